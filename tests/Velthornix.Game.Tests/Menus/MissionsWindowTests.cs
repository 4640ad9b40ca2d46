/*
 * Drives the missions window, its rows and the badge in a hangar reached by a harness pilot. The
 * first test puts missions straight into the pilot's profile and rebuilds the rows, so it covers
 * display and bad input without a claim or a start. The other two write missions to the backend,
 * refresh the profile, and press the rows' buttons while a proxy counts requests and fails chosen
 * ones. After each request they wait for its visible end, such as the overlay going, before they
 * compare credits, popup and rows. Rows are looked up again by mission id for nearly every step,
 * because a refresh or a paid claim rebuilds them.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Menus;
using Velthornix.Game.Menus.Missions;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// The missions window and badge of the shipped hangar: rows, areas, entries and the popup's rewards from a profile
/// held in memory; then, against the real backend with missions the harness wrote, the claim, a refused second
/// claim, refused and failed starts, and a start into the mission's room and battle scene.
/// </summary>
public sealed class MissionsWindowTests
{
    /// <summary>
    /// Reward kinds as the wire's numbers; the popup checks below tie 0, 4 and 5 to STANDING, CR
    /// and CRY.
    /// </summary>
    private const int Standing = 0, Exp = 1, Cr = 4, Cry = 5;

    /// <summary>
    /// Brings a new pilot to a hangar that has settled. The first refresh must be over before a
    /// test writes missions into the profile, or it could replace them, and a mission start needs
    /// the room service connected.
    /// </summary>
    private static HarnessClient Hangar(GameHarness h)
    {
        var pilot = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", pilot);
        h.Eventually("the hangar's first refresh completed and the room service is connected", () => pilot.Read(() =>
            UIBattleButton.Instance is { dataReady: true }) && pilot.Network.connectionState == ClientState.ConnectedToMaster,
            detail: pilot.Describe);
        return pilot;
    }

    /// <summary>
    /// Builds a mission with 100 CR and a standing of 10 with faction 0 unless told otherwise. Null
    /// for rewards or standing means these defaults, so a test that wants real nulls has to set
    /// them on the finished object.
    /// </summary>
    private static HttpMission Mission(string id, int type, bool finished, bool rewarded, int complexity = 75,
        HttpMissionReward[]? rewards = null, HttpMissionStanding? standing = null) => new()
        {
            id = id,
            type = type,
            complexity = complexity,
            finished = finished,
            rewarded = rewarded,
            rewards = rewards ?? [new HttpMissionReward { rewardType = Cr, rewardCount = 100 }],
            standing = standing ?? new HttpMissionStanding { fraction = 0, score = 10 },
        };

    /// <summary>
    /// Returns a copy of the list, so a caller can go through it after the window has rebuilt its
    /// own; the row objects in it are still those of the moment of the call.
    /// </summary>
    private static List<UIMissionItem> Rows(HarnessClient pilot) => pilot.Read(() => UIMissions.Instance!.missionList!.ToList());

    /// <summary>
    /// Looks at the area's own active flag and not at its parents', so it answers the same while
    /// the window is closed. A missing area counts as hidden.
    /// </summary>
    private static bool Shown(Component? area) => area is not null && area.gameObject.activeSelf;

    /// <summary>
    /// Drops the rich text markup, so the checks compare what a player reads. A missing label gives
    /// "(none)", which shows up plainly in a failed comparison.
    /// </summary>
    private static string Plain(Text? label) => label is null ? "(none)" : RichText.Parse(label.text).PlainText;

    [Fact]
    public async Task Rows_badge_entries_and_popup_follow_the_profiles_missions()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = Hangar(h);
        var window = pilot.Read(() => UIMissions.Instance!);
        var widget = pilot.Read(() => EngineObject.FindObjectsOfType<UIMissionsWidget>().Single());
        var log = pilot.Read(() => new WorldLogSink());
        try
        {
            // A rewarded, B open, C finished and not rewarded: listed B, C, A.
            HttpMission[] profile =
            [
                Mission("A", 0, finished: true, rewarded: true),
                Mission("B", 1, finished: false, rewarded: false),
                Mission("C", 2, finished: true, rewarded: false),
            ];
            pilot.Run(() =>
            {
                // The window rebuilds its rows from the profile, while the badge gets its missions
                // as an argument, so both have to be fed.
                UserManager.Instance!.userInfo.missions = profile;
                window.GenerateMissions();
                widget.HangarOnOnMissionsDataEvent(new HttpMissions(profile));
            });
            var rows = Rows(pilot);
            // Missions not yet rewarded keep their order in the profile, finished or not, and the
            // rewarded one goes last.
            Assert.Equal(["B", "C", "A"], rows.Select(r => r.missionReference!.id));
            pilot.Run(() =>
            {
                var (b, c, a) = (rows[0], rows[1], rows[2]);
                // Each state shows its own set of areas: an open row the start area alone, a
                // claimable row the reward area with the completed background, a rewarded row the
                // completed area without that background.
                Assert.True(Shown(b.startMissionTransform) && !Shown(b.getRewardTransform) && !Shown(b.missionCompletedRectTransform)
                    && !Shown(b.missionCompletedBackgroundRectTransform), "open row");
                Assert.True(!Shown(c.startMissionTransform) && Shown(c.getRewardTransform) && !Shown(c.missionCompletedRectTransform)
                    && Shown(c.missionCompletedBackgroundRectTransform), "claimable row");
                Assert.True(!Shown(a.startMissionTransform) && !Shown(a.getRewardTransform) && Shown(a.missionCompletedRectTransform)
                    && !Shown(a.missionCompletedBackgroundRectTransform), "rewarded row");
                Assert.Equal("Pirate captain (Difficulty 75%)", Plain(b.missionName));
                Assert.Equal(["1 - Destroy the captain's guard", "2 - Destroy the pirate captain"], b.tasksList.Select(t => Plain(t.description)));
                Assert.NotNull(b.icon!.sprite);
                Assert.True(Shown(widget.missionWidgetRect) && Shown(widget.outlineRectTransform), "badge and outline");
                // Counts missions not yet rewarded: open B and claimable C, but not A.
                Assert.Equal("2", widget.missionCount!.text);
            });

            // All rewarded: badge and outline hidden, the count 0.
            pilot.Run(() => widget.HangarOnOnMissionsDataEvent(new HttpMissions([Mission("A", 0, true, true), Mission("D", 3, true, true)])));
            pilot.Run(() => Assert.True(!Shown(widget.missionWidgetRect) && !Shown(widget.outlineRectTransform) && widget.missionCount!.text == "0"));

            // Rewards STANDING 50, CR 1000, CRY 5: the row shows CR, CRY and the faction's standing; the doubled popup
            // shows the faction with 100, "2 000 CR" and "10 CRY", in the mission's order.
            var rich = Mission("E", 3, finished: true, rewarded: false,
                rewards: [new() { rewardType = Standing, rewardCount = 50 }, new() { rewardType = Cr, rewardCount = 1000 }, new() { rewardType = Cry, rewardCount = 5 }],
                standing: new HttpMissionStanding { fraction = 1, score = 50 });
            pilot.Run(() =>
            {
                UserManager.Instance!.userInfo.missions = [rich];
                window.GenerateMissions();
            });
            var row = Rows(pilot).Single();
            pilot.Run(() =>
            {
                // The row moves standing behind CR and CRY although the mission lists it first,
                // and prints 1000 without a thousands separator, unlike the popup.
                Assert.Equal(["1000", "5", "50"], row.rewardList.Select(r => r.count!.text));
                Assert.Equal(Color.white, row.rewardList[0].count!.color);
                Assert.Equal(new Color(0f, 0.8f, 1f, 1f), row.rewardList[1].count!.color);
                Assert.Equal(Color.white, row.rewardList[2].count!.color);
                Assert.All(row.rewardList, r => Assert.NotNull(r.icon!.sprite));
                // The placeholder is cut out and the blank before it kept.
                Assert.Equal("1 - Collect the intelligence data ", Plain(row.tasksList[0].description));
            });
            var popup = pilot.Read(() => UIMissions.PopupRewards(rich, doubled: true));
            // Doubling gives 50 x 2 = 100, 1000 x 2 = 2000 and 5 x 2 = 10. The thousands are set
            // apart by a no-break space, so an ordinary space here would fail the comparison.
            Assert.Equal([(RewardType.STANDING, "MARS", 100), (RewardType.CR, "2\u00A0000 CR", 2000), (RewardType.CRY, "10 CRY", 10)],
                popup.Select(r => (r.rewardType, r.rewardName, r.rewardCount)));
            Assert.All(popup, r => Assert.NotNull(r.rewardIcon));
            // Asked for after the doubled list, so it also shows that doubling left the mission's
            // own counts alone.
            Assert.Equal([50, 1000, 5], pilot.Read(() => UIMissions.PopupRewards(rich, doubled: false)).Select(r => r.rewardCount));

            // Bad input: a type outside the mission types, a negative complexity, no rewards or standing, an unknown reward kind.
            var odd = Mission("F", 9, finished: false, rewarded: false, complexity: -5);
            // Set here and not through the helper, which would put its defaults in place of null.
            odd.rewards = null;
            odd.standing = null;
            // Taken before the rebuild, so the check below counts the warnings of this one
            // mission: one in all, however many of its fields are bad.
            int warningsBefore = log.Entries.Count(e => e.Level == LogLevel.Warning);
            pilot.Run(() =>
            {
                UserManager.Instance!.userInfo.missions = [odd];
                window.GenerateMissions();
            });
            row = Rows(pilot).Single();
            pilot.Run(() =>
            {
                Assert.Null(row.icon!.sprite);
                Assert.Null(row.industryIcon!.sprite);
                Assert.Empty(row.tasksList);
                Assert.Empty(row.rewardList);
                Assert.False(row.startGameButton!.interactable);
                // The complexity of -5 is shown as 0%, not as a negative number.
                Assert.EndsWith("(Difficulty 0%)", Plain(row.missionName), StringComparison.Ordinal);
                // Enabling the buttons for the whole window must pass over a row that has no
                // scenario to start.
                window.SetButtonsInteractible(true);
                Assert.False(row.startGameButton!.interactable, "a row without a scenario can't be started");
            });
            Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning) - warningsBefore);
            var unknown = Mission("G", 0, true, false, rewards: [new() { rewardType = 42, rewardCount = 7 }]);
            // Kind 42 is unknown, so the reward falls back to CR with an empty name and keeps its
            // count of 7.
            Assert.Equal([(RewardType.CR, "", 7)], pilot.Read(() => UIMissions.PopupRewards(unknown, false)).Select(r => (r.rewardType, r.rewardName, r.rewardCount)));
            // Null rewards give an empty list, even when doubled.
            Assert.Empty(pilot.Read(() => UIMissions.PopupRewards(odd, true)));
        }
        finally
        {
            pilot.Run(log.Dispose);
        }
    }
    /// <summary>
    /// Null means that no dialog is open, which is how the tests below assert that a refusal stayed
    /// silent.
    /// </summary>
    private static string? DialogTitle(HarnessClient client) =>
        client.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true } d ? d.labelText?.text : null);

    private static bool OverlayGone(HarnessClient pilot) => pilot.Read(() => UIGlobalOverlayProcessing.Instance!.alpha == 0f);

    /// <summary>
    /// Looks the row up afresh on each call, since a rebuild replaces the rows. Single throws if
    /// the id is absent or listed twice, so wait for the rows before using it.
    /// </summary>
    private static UIMissionItem Row(HarnessClient pilot, string id) => Rows(pilot).Single(r => r.missionReference!.id == id);

    /// <summary>
    /// Leaves out rows without a scenario, which stay disabled. With no startable row at all the
    /// answer is true, so the caller's profile needs an open mission for the result to mean
    /// anything.
    /// </summary>
    private static bool StartsEnabled(HarnessClient pilot) => pilot.Read(() => Rows(pilot).Where(r => r.scenario != null)
        .All(r => r.startGameButton!.interactable));

    // The names of the reward popup's rows as shown, or as its least form logs them when no popup is in the hangar.
    private static string Popup(HarnessClient pilot, WorldLogSink log) => pilot.Read(() =>
        UIGlobalRewardWindow.Instance is { rewardList: { } rows }
            ? string.Join("; ", rows.Select(r => r.itemName?.text))
            : log.Entries.LastOrDefault(e => e.Text.StartsWith(PopupLine, StringComparison.Ordinal)) is { } line
                ? string.Join("; ", line.Text[PopupLine.Length..].Split("; ").Select(r => r[(r.IndexOf(' ', StringComparison.Ordinal) + 1)..]))
                : "");

    /// <summary>
    /// Start of the log line that stands in for the popup. The helper above cuts this prefix,
    /// splits the rest at "; " and drops each entry's first word, so "x MARS; y 5 CRY" reads as
    /// "MARS; 5 CRY". The no-break space inside a number isn't taken for the end of a word.
    /// </summary>
    private const string PopupLine = "No reward popup to show: ";

    [Fact]
    public async Task On_the_backend_claims_pay_once_refused_starts_bring_the_buttons_back_and_a_start_enters_the_missions_battle()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var pilot = Hangar(h);
        var proxy = h.BackendProxy!;
        var log = pilot.Read(() => new WorldLogSink());
        try
        {
            // The first mission is finished and waits for its claim; the other two are open and
            // supply the start buttons. The ids come back in this order.
            var ids = h.SetMissions(pilot,
                new HarnessMission(3, 50, 1, [(Standing, 20), (Cr, 1000)], Finished: true),
                new HarnessMission(0, 75, 0, [(Exp, 10), (Standing, 5)]),
                new HarnessMission(1, 100, 0, [(Cry, 3), (Standing, 5)]));
            // The missions were written on the backend's side, so the client has to fetch the
            // profile before its rows can show them.
            h.RefreshProfile("the profile holds the written missions", pilot);
            h.Eventually("the rows follow the refresh", () => Rows(pilot).Select(r => r.missionReference!.id).SequenceEqual(ids));
            // Baseline for the checks that follow: unchanged after the refusal, 1000 more after
            // the first claim, and still 1000 more after the second.
            double credits = h.Pilot(pilot).Credits;

            // A refused claim: the overlay goes, the row stays claimable, nothing is paid and no popup opens.
            proxy.FailNext("/mission/reward", 1, ProxyFailure.Status, 409);
            pilot.Run(Row(pilot, ids[0]).OnClickGetReward);
            h.Eventually("the refusal arrives", () => proxy.Count("/mission/reward") == 1 && OverlayGone(pilot), detail: pilot.Describe);
            // Leaves time for a late payment or popup, which a check made right after the refusal
            // would miss.
            h.Steps.Run(1f);
            h.Check("the refused claim changed nothing", () => OverlayGone(pilot) && Shown(Row(pilot, ids[0]).getRewardTransform)
                && h.Pilot(pilot).Credits == credits && Popup(pilot, log) == "", () => Popup(pilot, log));

            // The claim: paid, then the popup and the rebuilt rows.
            var claimed = pilot.Read(() => Row(pilot, ids[0]).missionReference!);
            pilot.Run(Row(pilot, ids[0]).OnClickGetReward);
            // Both parts must hold at once: the credits paid and the popup listing standing before
            // credits, in the mission's order.
            h.Eventually("the claim is paid and the popup shows the faction and the credits",
                () => h.Pilot(pilot).Credits == credits + 1000 && Popup(pilot, log) == "MARS; 1\u00A0000 CR", detail: () => Popup(pilot, log));
            h.Eventually("the rows are rebuilt with the mission rewarded, the overlay gone",
                () => pilot.Read(() => Shown(Row(pilot, ids[0]).missionCompletedRectTransform)) && OverlayGone(pilot));

            // A second claim of the same mission is refused by the backend: the overlay goes and nothing more is paid.
            int claims = proxy.Count("/mission/reward");
            // The popup helper reads just the latest line, so a second popup with the same text
            // would look like the first; counting the lines tells them apart.
            int popups = log.Entries.Count(e => e.Text.StartsWith(PopupLine, StringComparison.Ordinal));
            // Calls the window directly with the mission kept from before the claim, because the
            // rebuilt row no longer offers its reward button.
            pilot.Run(() => UIMissions.Instance!.GetMissionReward(claimed, false));
            h.Eventually("the second claim is refused", () => proxy.Count("/mission/reward") == claims + 1 && OverlayGone(pilot));
            h.Steps.Run(1f);
            h.Check("the second claim paid nothing and showed no popup", () => h.Pilot(pilot).Credits == credits + 1000
                && log.Entries.Count(e => e.Text.StartsWith(PopupLine, StringComparison.Ordinal)) == popups && OverlayGone(pilot));

            // A start the backend refuses: the buttons come back, the overlay goes, no dialog.
            proxy.FailNext("/mission/start", 1, ProxyFailure.Status, 409);
            pilot.Run(Row(pilot, ids[1]).OnClickStartMission);
            h.Eventually("the refused start brings the buttons back", () => proxy.Count("/mission/start") == 1 && StartsEnabled(pilot)
                && OverlayGone(pilot), detail: pilot.Describe);
            // The failed start leaves its trace in analytics alone; the pilot must not have
            // entered a room.
            h.Check("no dialog, an analytics line, no room", () => DialogTitle(pilot) is null && pilot.Analytics.Events.Contains("Start mission error")
                && pilot.Read(() => pilot.Network.room) is null);

            // A start whose room the room server refuses (a ship the catalogue lacks has no rank): the buttons come back
            // with no notice, and the pilot stays in the hangar.
            string ship = pilot.Read(() => UserManager.Instance!.GetCurrentShipSet()!.shipId!);
            // This time the backend lets the start through, and it is the room that fails. The
            // ship set aside above is put back before the last start.
            h.SetPilot(pilot, 0, "no-such-ship");
            h.RefreshProfile("the shipset holds an unknown ship", pilot);
            pilot.Run(Row(pilot, ids[1]).OnClickStartMission);
            // Waits for the request first: the buttons are enabled and the overlay is gone before
            // the click too, so the next wait could otherwise pass before anything had happened.
            h.Eventually("the start reached the backend", () => proxy.Count("/mission/start") == 2);
            h.Eventually("the refused room brings the buttons back", () => StartsEnabled(pilot) && OverlayGone(pilot), detail: pilot.Describe);
            h.Check("no notice, no room, still in the hangar", () => DialogTitle(pilot) is null && pilot.Read(() => pilot.Network.room) is null
                && pilot.Read(() => SceneManager.GetActiveScene().name) == Utilities.MENU_SCENE, () => $"dialog '{DialogTitle(pilot)}'");

            // The start: the hidden room of the scenario's map, then the battle scene.
            h.SetPilot(pilot, 0, ship);
            h.RefreshProfile("the shipset holds its ship again", pilot);
            var row = Row(pilot, ids[1]);
            // Read before the click, while the row still exists; the room is then compared with
            // the scenario's own map number.
            int map = pilot.Read(() => row.scenario!.mMap);
            pilot.Run(row.OnClickStartMission);
            // The room is hidden from other players' lists and carries the map, the scenario's
            // name and the mission's id as properties.
            h.Eventually("the pilot sits in the mission's hidden room", () => pilot.Read(() => pilot.Network.room) is { IsVisible: false } r
                && Equals(r.CustomProperties["map"], map) && Equals(r.CustomProperties["scenario"], "KillPirates")
                && Equals(r.CustomProperties["missionid"], ids[1]), detail: pilot.Describe);
            h.Eventually("the mission's battle scene loads", () => pilot.Read(() => SceneManager.GetActiveScene().name) == Utilities.GAMEPLAY_SCENE,
                detail: pilot.Describe);
        }
        finally
        {
            pilot.Run(log.Dispose);
        }
    }
    /// <summary>
    /// Covers the claim paid double for an advertisement. The headless service is told whether an
    /// advertisement is ready and how watching it ends, and the proxy's counts show which requests
    /// followed.
    /// </summary>
    [Fact]
    public async Task A_doubled_claim_pays_twice_after_a_watched_advertisement_and_a_skipped_one_claims_nothing()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var pilot = Hangar(h);
        var proxy = h.BackendProxy!;
        var log = pilot.Read(() => new WorldLogSink());
        try
        {
            var ids = h.SetMissions(pilot, new HarnessMission(3, 50, 1, [(Standing, 20), (Cr, 1000)], Finished: true));
            string placement = AdsPlacementMethods.GetPlacementId(UIMissions.AdsPlacement);
            var ads = pilot.Read(() => (HeadlessAdvertisementService)PlatformServices.Advertisements);
            h.RefreshProfile("the profile holds the claimable mission", pilot);
            // Asks whether the mission is listed before looking up its row, which would throw if
            // it weren't there yet. Other missions may sit beside it, so the whole list isn't
            // compared.
            h.Eventually("its row is claimable (the backend tops the open missions up beside it)", () => pilot.Read(() => Rows(pilot).Any(r => r.missionReference!.id == ids[0]) && Shown(Row(pilot, ids[0]).getRewardTransform)));
            h.Check("no advertisement ready: no doubled claim", () => pilot.Read(() => !Shown(Row(pilot, ids[0]).getDoubleRewardButton)));

            // Readiness alone doesn't change the rows on screen; the refresh after it rebuilds
            // them with the second button.
            pilot.Run(() => ads.SetReady(placement, true));
            h.RefreshProfile("the rows are built again with the advertisement ready", pilot);
            h.Check("the doubled claim shows", () => pilot.Read(() => Shown(Row(pilot, ids[0]).getDoubleRewardButton)));
            double credits = h.Pilot(pilot).Credits;

            // Skipped: the start notice goes out, nothing is claimed and no overlay shows.
            pilot.Run(() => ads.SetResult(placement, ShowResult.Skipped));
            pilot.Run(Row(pilot, ids[0]).OnClickGetDoubleeward);
            // The start notice proves that the click was handled, so the second that follows is a
            // fair wait for a claim that must not come.
            h.Eventually("the start notice reaches the backend", () => proxy.Count("/advert/start") == 1);
            h.Steps.Run(1f);
            h.Check("the skipped advertisement claimed nothing", () => proxy.Count("/mission/advert") == 0 && OverlayGone(pilot)
                && h.Pilot(pilot).Credits == credits && Shown(Row(pilot, ids[0]).getRewardTransform));

            // Watched: the doubled claim pays twice and the popup shows the doubled rewards.
            pilot.Run(() => ads.SetResult(placement, ShowResult.Finished));
            pilot.Run(Row(pilot, ids[0]).OnClickGetDoubleeward);
            // The reward of 1000 CR is paid twice, and the popup shows the doubled amount and not
            // two entries.
            h.Eventually("the doubled claim is paid and shown", () => h.Pilot(pilot).Credits == credits + 2000
                && Popup(pilot, log) == "MARS; 2\u00A0000 CR", detail: () => Popup(pilot, log));
            // A doubled claim has its own request, so the plain one stays at zero. The
            // advertisement was shown twice, once skipped and once watched, yet led to a single
            // claim.
            h.Check("one doubled claim, the advertisement shown twice", () => proxy.Count("/mission/advert") == 1 && proxy.Count("/mission/reward") == 0
                && ads.Shown.Count(p => p == placement) == 2);
            h.Eventually("the row is rewarded, the overlay gone", () => pilot.Read(() => Shown(Row(pilot, ids[0]).missionCompletedRectTransform)) && OverlayGone(pilot));
        }
        finally
        {
            // The sink was made inside the pilot's world and is disposed there too, even when a
            // check has failed.
            pilot.Run(log.Dispose);
        }
    }
}
