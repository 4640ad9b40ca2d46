/*
 * Runs the hub's static update operations inside a started game client and observes them from
 * outside. A test brings the client to the hangar, subscribes a log to the hub's events through
 * Record, notes how often each backend path has been asked, then starts an operation with
 * client.Run and waits for its effect with Eventually. Results are judged by the growth in those
 * counts, the order of the log, the identity of the loaded ship and the opacity of the overlays.
 * The proxies in front of the backend and battle servers supply the failures.
 */
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Hangar;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Tests.Hangar;

/// <summary>
/// The hangar's data hub against the real services, through the harness's proxies: what each update operation asks
/// the backend, which events it raises in which order, whether it rebuilds the stand, and how a failed step is retried.
/// </summary>
public sealed class HangarHubTests
{
    // The full bundle's seven side-by-side fetches, then the battles.
    private static readonly string[] s_seven =
        ["character", "battlestatistic", "battlestatistic/weekly", "battlestatistic/global", "tournament/weekly", "mission/available", "shipset"];

    /// <summary>
    /// The battles come last because their fetch starts only once the seven others have succeeded.
    /// The list also supplies the keys for the request counts, so a path missing here would go
    /// unchecked.
    /// </summary>
    private static readonly string[] s_all = [.. s_seven, "battle"];

    /// <summary>
    /// The two flags can't be worked out from the paths: "shipset" fetches yet leaves the stand
    /// alone, while "outfitting" fetches nothing yet rebuilds it and raises no completion event.
    /// </summary>
    public static TheoryData<string, string[], bool, bool> Operations => new()
    {
        // operation, paths asked once each (every other hub path not at all), stand asked to show the current shipset
        // (the test forgets the shown record first, so asking rebuilds), data-complete raised
        { "window refresh", s_all, true, true },
        { "shipset", ["character", "shipset"], false, true },
        { "battle notification", ["character", "battlestatistic", "battle"], true, true },
        { "outfitting", [], true, false },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public async Task An_update_asks_its_paths_raises_its_events_in_order_and_completes_after_its_callback(
        string operation, string[] paths, bool rebuilds, bool completes)
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        var log = Record(client);
        // Reaching the hangar includes its first refresh.
        Assert.True(client.Read(() => HangarShipBuilder.loadedShip is not null), "the stand is empty");
        var proxy = h.BackendProxy!;
        // The counts already include the requests made on the way to the hangar, so only their
        // growth from here on says anything about the operation.
        var before = s_all.ToDictionary(p => p, proxy.Count);
        var shipBefore = client.Read(() => HangarShipBuilder.loadedShip);
        // Record subscribed before these baselines were taken, so anything logged since then is
        // dropped to leave just the operation's own events.
        log.Clear();

        bool called = false;
        client.Run(() =>
        {
            // Without this, a stand already showing the same record could keep its ship object,
            // and the reference comparison at the end could not tell an operation that asks the
            // stand from one that doesn't.
            HangarShipBuilder.ResetShipHash();
            Action callback = () =>
            {
                called = true;
                log.Add("callback");
            };
            switch (operation)
            {
                case "window refresh": HangarHub.UpdateHangarInfo(callback, 0f, false); break;
                case "shipset": HangarHub.UpdateForShipset(callback); break;
                case "battle notification": HangarHub.UpdateForBattleNotification(callback); break;
                default: HangarHub.UpdateForOutfitting(callback); break;
            }
        });
        h.Eventually($"{operation} calls back", () => called, detail: client.Describe);
        // The extra second gives a repeated callback, a stray fetch or a late event time to show
        // up, and the overlay time to fade out.
        h.Steps.Run(1f);

        // Compares the whole table, so a path that should not be asked counts as much as one that
        // should. For "shipset", character and shipset grow by 1 and the other six by 0.
        Assert.Equal(s_all.ToDictionary(p => p, p => before[p] + (paths.Contains(p) ? 1 : 0)), s_all.ToDictionary(p => p, proxy.Count));
        var events = log.ToList();
        Assert.Equal(completes ? 1 : 0, events.Count(e => e == "complete"));
        Assert.Single(events, e => e == "callback");
        if (completes)
        {
            // The callback strictly before the data-complete event, and the battles after every other record.
            Assert.Equal("complete", events[^1]);
            Assert.Equal("callback", events[^2]);
        }
        if (paths.Contains("battle"))
        {
            Assert.Equal("battles", events.Last(e => e is not ("callback" or "complete")));
        }
        if (operation == "outfitting")
        {
            // No fetch: a character record built from the profile, before the callback.
            Assert.Equal(["character", "callback"], events);
        }
        else
        {
            // Both sides are sorted, as side-by-side fetches may be answered in any order. The
            // battles have their own check above, and the weekly statistic is left out of both
            // sides. For "battle notification" what remains is "character" and "statistic".
            Assert.Equal(paths.Where(p => p is not ("battle" or "battlestatistic/weekly")).Select(Event).Order(),
                events.Where(e => e is not ("callback" or "complete" or "battles" or "weekly")).Order());
        }
        var shipAfter = client.Read(() => HangarShipBuilder.loadedShip);
        Assert.True(shipAfter is not null, "the stand is empty");
        // A rebuild makes a new ship object, so identity tells it apart from a stand left as it
        // was, even when both show the same ship.
        Assert.Equal(rebuilds, !ReferenceEquals(shipBefore, shipAfter));
        Assert.True(client.Read(() => UIGlobalOverlayProcessing.Instance!.alpha) == 0f, "the processing overlay stayed up");
    }

    [Fact]
    public async Task Two_overlapping_refreshes_each_run_their_bundle_and_complete_once()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        var log = Record(client);
        var proxy = h.BackendProxy!;
        var before = s_all.ToDictionary(p => p, proxy.Count);
        log.Clear();
        int first = 0, second = 0;
        // Both calls are made in one Run, so the second starts while the first still has its
        // fetches out. Neither may join or cancel the other: each path is asked twice, and each
        // callback runs once.
        client.Run(() =>
        {
            HangarHub.UpdateHangarInfo(() => first++, 0f, false);
            HangarHub.UpdateHangarInfo(() => second++, 0f, false);
        });
        h.Eventually("both refreshes call back", () => first > 0 && second > 0, detail: client.Describe);
        h.Steps.Run(1f);
        Assert.Equal((1, 1), (first, second));
        Assert.Equal(2, log.Count(e => e == "complete"));
        Assert.All(s_all, p => Assert.Equal(before[p] + 2, proxy.Count(p)));
    }

    /// <summary>
    /// Mixes failures among the side-by-side fetches with failures of the battles that follow, and
    /// error statuses with answers that can't be decoded; the same recovery is expected of them
    /// all.
    /// </summary>
    public static TheoryData<string, string, ProxyFailure> FailingSteps => new()
    {
        { "window refresh", "mission/available", ProxyFailure.Status },
        { "window refresh", "battle", ProxyFailure.Undecodable },
        { "shipset", "shipset", ProxyFailure.Status },
        { "shipset", "character", ProxyFailure.Undecodable },
        { "battle notification", "battlestatistic", ProxyFailure.Status },
        { "battle notification", "battle", ProxyFailure.Status },
    };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public async Task A_failed_step_shows_the_dialog_and_retry_runs_the_full_bundle_then_the_failed_bundles_completion_once(
        string operation, string failing, ProxyFailure kind)
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        var log = Record(client);
        // Reaching the hangar includes its first refresh.
        Assert.True(client.Read(() => HangarShipBuilder.loadedShip is not null), "the stand is empty");
        var proxy = h.BackendProxy!;
        var shipBefore = client.Read(() => HangarShipBuilder.loadedShip);
        // Only the next request to this path fails, so the retry's own request gets through.
        proxy.FailNext(failing, 1, kind);
        int callbacks = 0;
        client.Run(() =>
        {
            switch (operation)
            {
                // Nothing is shown beforehand for this case, so the overlay check below also
                // proves that the window refresh puts the overlay up by itself.
                case "window refresh": HangarHub.UpdateHangarInfo(() => callbacks++, 0f, false); break;
                case "shipset":
                    // Its callers put the overlay up themselves.
                    UIGlobalOverlayProcessing.Show("", 1f, 0.1f);
                    HangarHub.UpdateForShipset(() => callbacks++);
                    break;
                default:
                    UIGlobalOverlayProcessing.Show("", 1f, 0.1f);
                    HangarHub.UpdateForBattleNotification(() => callbacks++);
                    break;
            }
        });
        h.Eventually("the failure dialog shows", () => client.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true }), detail: client.Describe);
        h.Steps.Run(1f);
        // The callback must wait for the retry, even though the bundle's other fetches may have
        // succeeded.
        Assert.Equal(0, callbacks);
        Assert.True(client.Read(() => UIGlobalOverlayProcessing.Instance!.alpha) == 1f, "the processing overlay came down while the dialog shows");

        // Counted again after the failure, so that the figures below cover the retry alone and not
        // the requests of the failed bundle.
        var before = s_all.ToDictionary(p => p, proxy.Count);
        log.Clear();
        // Pressing the dialog's action button is what starts the retry.
        client.Run(() => UIGlobalDialogWindow.Instance!.OnActionButton());
        h.Eventually("the retried bundle calls back", () => callbacks > 0, detail: client.Describe);
        h.Steps.Run(3f);

        Assert.Equal(1, callbacks);
        Assert.Single(log.ToList(), e => e == "complete");
        // The retry is the full bundle: all eight fetches once, whatever bundle failed.
        Assert.All(s_all, p => Assert.Equal(before[p] + 1, proxy.Count(p)));
        // Distinct keeps first appearances in order, so this shows that a character record came
        // before the completion, however often either was raised.
        Assert.Equal(["character", "complete"], log.Where(e => e is "character" or "complete").Distinct().ToArray());
        var shipAfter = client.Read(() => HangarShipBuilder.loadedShip);
        // The shipset bundle's completion rebuilds nothing, even after a full retry.
        Assert.Equal(operation != "shipset", !ReferenceEquals(shipBefore, shipAfter));
        Assert.True(client.Read(() => UIGlobalOverlayProcessing.Instance!.alpha) == 0f, "the processing overlay stayed up");
    }

    [Fact]
    public async Task Seven_failing_steps_show_one_dialog_whose_retry_runs_one_bundle_and_one_callback()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        var log = Record(client);
        var proxy = h.BackendProxy!;
        // Each of the seven fails once, so a single bundle produces seven failures that must share
        // one dialog.
        foreach (var path in s_seven)
        {
            proxy.FailNext(path, 1);
        }
        var before = s_all.ToDictionary(p => p, proxy.Count);
        int callbacks = 0;
        client.Run(() => HangarHub.UpdateHangarInfo(() => callbacks++, 0f, true));
        // Waits for the counts as well as the dialog, since the dialog can open on the first
        // failure while other requests are still to come.
        h.Eventually("the seven fetches have failed", () => s_seven.All(p => proxy.Count(p) == before[p] + 1)
            && client.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true }), detail: client.Describe);
        h.Steps.Run(1f);
        // With none of the seven done, the battles must not have been asked.
        Assert.Equal(before["battle"], proxy.Count("battle"));

        client.Run(() => UIGlobalDialogWindow.Instance!.OnActionButton());
        h.Eventually("the retry calls back", () => callbacks > 0, detail: client.Describe);
        h.Steps.Run(3f);
        Assert.Equal(1, callbacks);
        // The baseline dates from before the first try, so each of the seven shows 2 requests, the
        // failed one and the retry, and the battles show 1.
        Assert.All(s_all, p => Assert.Equal(before[p] + (p == "battle" ? 1 : 2), proxy.Count(p)));
        // Had the other failures queued dialogs of their own, one would be open now that the first
        // has been dismissed.
        Assert.False(client.Read(() => UIGlobalDialogWindow.Instance!.isOpen), "a second dialog is left");
    }

    [Fact]
    public async Task A_lost_battle_server_is_reached_again_after_waits_of_1_2_4_8_8_seconds_and_success_lifts_only_the_reconnecting_overlay()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        // The processing overlay must be down first, so that finding it up at the end can be put
        // down to the lock this test takes itself.
        h.Eventually("the battle server is connected through the proxy", () => client.Read(() => BattlesClient.Instance is { Connected: true })
            && client.Read(() => UIGlobalOverlayProcessing.Instance!.alpha) == 0f, detail: client.Describe);
        var failures = new List<float>();
        var attempts = new List<float>();
        client.Run(() =>
        {
            // A false value arrives both for the lost connection and for each refused attempt. So
            // failures[0] is the loss, and failures[i + 1] is the refusal of attempts[i].
            BattlesClient.connectEvent += c =>
            {
                if (!c)
                {
                    failures.Add(Engine.Timing.Time.time);
                }
            };
            HangarHub.reconnectAttempted += () => attempts.Add(Engine.Timing.Time.time);
            // A purchase's lock, held through the reconnection.
            UIGlobalOverlayProcessing.Show("", 1f, 0f);
        });

        var proxy = h.BattleProxy!;
        // Refusing has to be switched on before the drop, or the first attempt could get through.
        proxy.Refuse = true;
        proxy.Drop();
        h.Eventually("the connection is lost", () => failures.Count == 1, detail: client.Describe);
        float lost = failures[0];
        h.Steps.Run(0.5f);
        var (alpha, text) = client.Read(() => (UIGlobalOverlayReconnect.Instance!.alpha, UIGlobalOverlayReconnect.Instance.label!.text));
        // Half a second into a fade of about one second the overlay should be near half opacity;
        // the wide range allows for the step in which the loss was noticed.
        Assert.InRange(alpha, 0.3f, 0.7f);
        Assert.Equal(Engine.Localization.LocalizationManager.GetTermTranslation("reconnecting"), client.Read(() => text));
        // Seven failures are the loss plus six refusals. The waits between the attempts add up to
        // 23 seconds, well within the limit.
        h.Eventually("six attempts have been refused", () => failures.Count >= 7, within: TimeSpan.FromMinutes(2), detail: client.Describe);

        // The first attempt as the overlay has faded in, then waits of 1, 2, 4, 8 and 8 seconds of game time after
        // each refusal. Attempts are timed as they start and refusals as they arrive, so a slow refusal on a busy
        // machine doesn't move the figures.
        Assert.InRange(attempts[0] - lost, 0.95f, 1.3f);
        float[] expected = [1f, 2f, 4f, 8f, 8f];
        // Each wait runs from a refusal to the start of the next attempt. For i = 2, attempts[3]
        // must start between 3.95 and 4.3 seconds after failures[3]. The last wait repeats 8
        // instead of doubling to 16, which shows the cap.
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(failures[i + 1] >= attempts[i], $"attempt {i + 1} was refused before it started");
            Assert.InRange(attempts[i + 1] - failures[i + 1], expected[i] - 0.05f, expected[i] + 0.3f);
        }
        Assert.True(client.Read(() => UIGlobalOverlayReconnect.Instance!.alpha) == 1f, "the reconnecting overlay is not up");

        // The client may be in the middle of an 8-second wait when the proxy starts accepting
        // again, so success can take that long to come.
        proxy.Refuse = false;
        h.Eventually("the battle server is reached again", () => client.Read(() => BattlesClient.Instance is { Connected: true }),
            within: TimeSpan.FromMinutes(1), detail: client.Describe);
        h.Steps.Run(1f);
        Assert.True(client.Read(() => UIGlobalOverlayReconnect.Instance!.alpha) == 0f, "the reconnecting overlay outlived the connection");
        // The two overlays are separate: reconnecting may clear its own, but the lock taken above
        // belongs to its holder and must still be fully up.
        Assert.True(client.Read(() => UIGlobalOverlayProcessing.Instance!.alpha) == 1f, "the reconnection lifted the purchase's lock");
        Assert.True(lost > 0f);
    }

    /// <summary>
    /// Translates a backend path into the name Record logs for its event. A path with no entry
    /// comes back unchanged, so it would match no logged name and fail the comparison. The battles
    /// and the weekly statistic are filtered out by the caller before they get here.
    /// </summary>
    private static string Event(string path) => path switch
    {
        "character" => "character",
        "battlestatistic" => "statistic",
        "battlestatistic/global" => "globalTop",
        "tournament/weekly" => "weeklyTop",
        "mission/available" => "missions",
        "shipset" => "shipsets",
        _ => path,
    };

    // Every hub event's name, in the order raised, from the client's world.
    private static SynchronizedList Record(HarnessClient client)
    {
        var log = new SynchronizedList();
        // The events are static and belong to the client's world, so the handlers have to be
        // attached from inside it, not from the test's own code.
        client.Run(() =>
        {
            HangarHub.onCharacterDataEvent += _ => log.Add("character");
            HangarHub.onBattleStatisticDataEvent += _ => log.Add("statistic");
            HangarHub.onWeeklyBattleStatisticDataEvent += _ => log.Add("weekly");
            HangarHub.onGlobalTopBattleStatisticDataEvent += _ => log.Add("globalTop");
            HangarHub.onWeeklyTopBattleStatisticDataEvent += _ => log.Add("weeklyTop");
            HangarHub.onMissionsDataEvent += _ => log.Add("missions");
            HangarHub.onShipsetsDataEvent += _ => log.Add("shipsets");
            HangarHub.onBattlesDataEvent += _ => log.Add("battles");
            // No operation here expects this event. It is logged all the same, and as the event
            // comparison doesn't filter it out, raising it would fail the test.
            HangarHub.onTransactionsDataEvent += _ => log.Add("transactions");
            HangarHub.onDataProcessComplete += () => log.Add("complete");
        });
        return log;
    }

    /// <summary>
    /// Takes a lock around each access to its list, so that event handlers can add entries while
    /// the test is reading or clearing them.
    /// </summary>
    private sealed class SynchronizedList
    {
        private readonly List<string> _items = [];

        public void Add(string item)
        {
            lock (_items)
            {
                _items.Add(item);
            }
        }

        public void Clear()
        {
            lock (_items)
            {
                _items.Clear();
            }
        }

        public bool Contains(string item)
        {
            lock (_items)
            {
                return _items.Contains(item);
            }
        }

        /// <summary>
        /// The predicate runs while the lock is held, so it should stay as cheap as the string
        /// comparisons used here.
        /// </summary>
        public int Count(Func<string, bool> match)
        {
            lock (_items)
            {
                return _items.Count(match);
            }
        }

        /// <summary>
        /// Returns a copy made under the lock; the caller can go through it at leisure, and later
        /// events don't change it.
        /// </summary>
        public List<string> ToList()
        {
            lock (_items)
            {
                return [.. _items];
            }
        }

        /// <summary>
        /// Where is evaluated lazily, after any lock would have been released, so it filters a
        /// snapshot and not the live list.
        /// </summary>
        public IEnumerable<string> Where(Func<string, bool> match) => ToList().Where(match);
    }
}
