/*
 * Checks leaderboard rows and lists at two levels. The theories build a bare row or list on a
 * headless host, break one part of the set-up and expect an exception with a fixed message. The
 * long test starts the whole game and works on one window throughout, so its steps depend on their
 * order: each one starts from the rows, template path and open tab left by the step before. It
 * feeds the lists both directly through Display and through the hub's refresh, and lets frames run
 * where rows or tabs need time to settle.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// The pilots community window and its leaderboards: the row's and the list's set-up faults with their messages, the
/// shipped window with its shipped row template against the real services (rows, bounties, place colours, literal
/// names, both hub events), and a failing list inside a hub event.
/// </summary>
public sealed class PilotsCommunityTests
{
    // Each row field removed in turn, in the order they are checked.
    public static TheoryData<string, string> MissingRowParts => new()
    {
        { "background", "Background image component is null" },
        { "number", "Number text component is null" },
        { "name", "Name text component is null" },
        { "battles", "Battles text component is null" },
        { "wins", "Wins text component is null" },
        { "kills", "Kills text component is null" },
        { "bounty", "Bounty text component is null" },
        { "data", "Selected data is null" },
    };

    [Theory]
    [MemberData(nameof(MissingRowParts))]
    public void A_row_missing_a_part_fails_with_that_parts_message_before_any_later_check(string missing, string message)
    {
        using var host = new HeadlessHost();
        var row = Row();
        // Everything after the missing part is missing too: the message names the first.
        var order = new[] { "background", "number", "name", "battles", "wins", "kills", "bounty", "data" };
        // Clears the named part and those behind it. For "wins" that is winsText, killsText and
        // bountyText, while the background, number, name and battles stay, so a check made out of
        // order would give another message.
        foreach (var part in order.SkipWhile(p => p != missing))
        {
            switch (part)
            {
                case "background": row.background = null; break;
                case "number": row.numberText = null; break;
                case "name": row.nameText = null; break;
                case "battles": row.battlesText = null; break;
                case "wins": row.winsText = null; break;
                case "kills": row.killsText = null; break;
                case "bounty": row.bountyText = null; break;
            }
        }
        // "data" has no case in the switch above: the row stays whole and the null argument is the
        // only fault. In the other cases the data is valid, so the exception must come from the
        // row's own fields.
        var ex = Assert.Throws<InvalidOperationException>(() => row.Display(missing == "data" ? null! : new UIBattleStatisticTopData { number = 1 }));
        Assert.Equal(message, ex.Message);
    }

    public static TheoryData<string, string> ListFaults => new()
    {
        { "null path", "Template path null or empty" },
        { "empty path", "Template path null or empty" },
        { "no container", "Container is null" },
        { "no data", "Selected data is null" },
        { "no loader", "UIPilotsBattleStatystics is not initialized" },
        { "not a row", "Loaded object is not IDisplayable<UIBattleStatisticTopData>" },
    };

    [Theory]
    [MemberData(nameof(ListFaults))]
    public void A_list_set_up_wrongly_fails_with_its_message_and_shows_nothing(string fault, string message)
    {
        using var host = new HeadlessHost();
        var template = Row().gameObject;
        var list = new GameObject("list").AddComponent<UIPilotsBattleStatystics>();
        var container = new GameObject("rows").transform;
        // Faults other than the two path ones get a usable path, so that the path check passes and
        // the fault under test is reached.
        list.templatePath = fault switch { "null path" => null, "empty path" => "", _ => "ui/row" };
        list.container = fault == "no container" ? null : container;
        if (fault != "no loader")
        {
            // For "not a row" the provider hands out an object without the row component, so
            // loading succeeds and only the check of the loaded object can fail.
            list.Init(new Templates(fault == "not a row" ? new GameObject("plain") : template));
        }
        var data = fault == "no data" ? null : new UIBattleStatisticTopData?[] { new() { number = 1 } };
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => list.Display(data)).Message);
        // The exception alone is not enough: a list that failed halfway could leave a row behind
        // in the container.
        Assert.Equal(0, container.childCount);
        // Clean needs the container as well and reports its absence with the same message as
        // Display.
        if (fault == "no container")
        {
            Assert.Equal(message, Assert.Throws<InvalidOperationException>(list.Clean).Message);
        }
    }

    [Fact]
    public async Task The_shipped_community_window_shows_both_leaderboards_from_the_shipped_row_and_survives_a_failing_list()
    {
        await using var h = await GameHarness.StartAsync();
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        var window = client.Read(() => UIPilotsCommunity.Instance!);
        var pilots = client.Read(() => window.pilotsContainer!.GetComponent<UIPilotsBattleStatystics>()!);
        var weekly = client.Read(() => window.weeklyTopContainer!.GetComponent<UIPilotsBattleStatystics>()!);

        // The first refresh already drew both lists from the profile.
        client.Run(() =>
        {
            // Empty places come out of ToDisplayable as null and get no row, so the expected count
            // leaves them out.
            var profile = UserManager.Instance!.userInfo;
            Assert.Equal(profile.globalTop!.ToDisplayable().Count(r => r is not null), pilots.container!.childCount);
            Assert.Equal(profile.weeklyTop!.ToDisplayable().Count(r => r is not null), weekly.container!.childCount);
        });

        // Both hub events redraw their list from the profile: a window refresh after both lists were given three rows.
        client.Run(() =>
        {
            // Three is a marker: if a refresh did not redraw the lists, this count would still
            // stand. The NotEqual below confirms that the profile itself does not hold three
            // pilots, without which the comparison could pass by chance.
            UIBattleStatisticTopData[] three = [new() { number = 1 }, new() { number = 2 }, new() { number = 3 }];
            pilots.Display(three);
            weekly.Display(three);
        });
        h.Steps.RunFrames(1);
        bool refreshed = false;
        client.Run(() => HangarHub.UpdateHangarInfo(() => refreshed = true, 0f, false));
        h.Eventually("the window refresh calls back", () => refreshed, detail: client.Describe);
        client.Run(() =>
        {
            var profile = UserManager.Instance!.userInfo;
            // Counts pilotLines and not the container's children, because removed rows can remain
            // children until a frame has passed, as the Clean step further down allows for.
            Assert.Equal(profile.globalTop!.ToDisplayable().Count(r => r is not null), pilots.pilotLines.Count);
            Assert.Equal(profile.weeklyTop!.ToDisplayable().Count(r => r is not null), weekly.pilotLines.Count);
            Assert.NotEqual(3, pilots.pilotLines.Count);
        });

        // Twelve places, the first null, one name carrying markup and one too long, through the shipped row template.
        client.Run(() =>
        {
            var top = new HttpBattleStatisticTop
            {
                top = [.. Enumerable.Range(1, 12).Select(i => i == 1 ? null! : new HttpBattleStatisticTopEntity
                {
                    battles = 1000 + i, wins = i, kills = 12345, characterId = new HttpBaseObject { name = i switch { 2 => "<color=red>x", 3 => new string('n', 30), _ => "pilot" + i } },
                })],
            };
            // Place numbers follow the position in the array, not the count of filled entries:
            // with the first entry null, the rows start at number 2.
            pilots.Display(top.ToDisplayable());
            weekly.Display(top.ToDisplayable());
        });
        h.Steps.RunFrames(2);
        client.Run(() =>
        {
            foreach (var list in new[] { pilots, weekly })
            {
                // Index 0 is therefore place 2, index 1 place 3 and index 2 place 4; the checks
                // below rely on this shift.
                var rows = list.pilotLines.Select(l => l.GetComponent<UIBattleStatisticTopEntity>()!).ToArray();
                Assert.Equal(11, rows.Length);
                Assert.Equal(11, list.container!.childCount);
                Assert.Equal(Enumerable.Range(2, 11).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r.numberText!.text));
                // One bounty for each of places 2 to 12. Place 10 is the last one paid, with 200
                // CRY, and places 11 and 12 show an empty text.
                string[] bounties = ["1\u00A0700 CRY", "1\u00A0200 CRY", "500 CRY", "450 CRY", "400 CRY", "350 CRY", "300 CRY", "250 CRY", "200 CRY", "", ""];
                Assert.Equal(bounties, rows.Select(r => r.bountyText!.text));
                Assert.Equal("12\u00A0345", rows[0].killsText!.text);
                Assert.Equal("1\u00A0002", rows[0].battlesText!.text);
                // A zero-width space (U+200B) after the bracket keeps the text from being read as
                // a colour tag, while the name looks the same to the player.
                Assert.Equal("<\u200Bcolor=red>x", rows[0].nameText!.text);
                // The name of 30 letters is cut to 24, with no ellipsis added.
                Assert.Equal(new string('n', 24), rows[1].nameText!.text);
                Assert.Equal(rows[0].secondPlaceBackgroundColor, rows[0].background!.color);
                Assert.Equal(rows[1].thirdPlaceColor, rows[1].background!.color);
                // From place 4 on there is no colour of its own, so the row takes the common panel
                // colour.
                Assert.Equal(UiLook.PanelDeep, rows[2].background!.color);
                // Without a difference between the two colours, the check of the second place's
                // background could not tell it from the first's.
                Assert.NotEqual(rows[0].firstPlaceBackgroundColor, rows[0].secondPlaceBackgroundColor);
            }
        });

        // The first place's colour; then Clean leaves no row a frame later.
        client.Run(() => pilots.Display([new UIBattleStatisticTopData { number = 1, name = "first", bounty = "2\u00A0000 CRY" }]));
        Assert.Equal(client.Read(() => pilots.pilotLines[0].GetComponent<UIBattleStatisticTopEntity>()!.firstPlaceBackgroundColor),
            client.Read(() => pilots.pilotLines[0].GetComponent<Image>()!.color));
        client.Run(pilots.Clean);
        // Removed rows leave the container only once a frame has run, so the child count is not
        // read straight after Clean.
        h.Steps.RunFrames(1);
        Assert.Equal(0, client.Read(() => pilots.container!.childCount));

        // A list that fails inside the hub's event is logged by the window; the event's other listeners still hear it.
        using var log = client.Read(() => new WorldLogSink());
        // An exception thrown by one handler ends a plain multicast call before the later handlers
        // run. This flag is set by a handler added after the window's, so it shows that the
        // failure was caught on the way.
        bool heard = false;
        Action<HttpBattleStatisticTop> after = _ => heard = true;
        refreshed = false;
        client.Run(() =>
        {
            HangarHub.onWeeklyTopBattleStatisticDataEvent += after;
            // The empty path makes the weekly list throw the same message that the ListFaults
            // theory expects, this time from within the hub's event.
            weekly.templatePath = "";
            HangarHub.UpdateHangarInfo(() => refreshed = true, 0f, false);
        });
        h.Eventually("the refresh with a failing list calls back", () => refreshed, detail: client.Describe);
        client.Run(() =>
        {
            // The extra listener is removed and a working path put back, so that the tab steps
            // below run on an intact window.
            HangarHub.onWeeklyTopBattleStatisticDataEvent -= after;
            weekly.templatePath = "ui/leaderboard-row";
        });
        Assert.True(heard, "a failing list stopped the hub's other listeners");
        Assert.Contains(log.Entries, e => e.Text.Contains("Template path null or empty", StringComparison.Ordinal));

        // Tabs: opening starts on the pilots tab with its hint; a request during a switch is ignored.
        int before = client.Analytics.Events.Count;
        client.Run(() => window.ShowPilotsCommunityFromHangar());
        h.Steps.Run(1f);
        client.Run(() =>
        {
            // The hint is checked and dismissed only if it is open; the tab checks below do not
            // depend on it.
            if (UITutorialDialog.Instance is { isOpen: true } hint)
            {
                Assert.Equal(Terms.Of("tutorial-pilotscommunity-globaltop"), hint.contentText!.text);
                hint.OnActionButton();
            }
        });
        h.Steps.Run(0.5f);
        client.Run(() =>
        {
            // Both requests come in the same call, so the second one arrives while the switch to
            // the clans is still under way. Only "Show clans" may then appear among the events.
            window.ShowClans();
            window.ShowFriends();
        });
        h.Steps.Run(1f);
        // Skip leaves out the events logged before the window was opened; the order of the rest
        // matters too.
        Assert.Equal(["Show messages", "Show pilots", "Show clans"], client.Analytics.Events.Skip(before));
        Assert.True(client.Read(() => window.clansContainer!.alpha == 1f && window.friendsContainer!.alpha == 0f && window.pilotsContainer!.alpha == 0f));
    }

    /// <summary>
    /// Builds a row with the parts Display asks for, each text on its own object, so that a test
    /// can take away a single one.
    /// </summary>
    private static UIBattleStatisticTopEntity Row()
    {
        var row = new GameObject("row").AddComponent<UIBattleStatisticTopEntity>();
        row.background = row.gameObject.AddComponent<Image>();
        Text Label(string name) => new GameObject(name).AddComponent<Text>();
        (row.numberText, row.nameText, row.battlesText, row.winsText, row.killsText, row.bountyText) =
            (Label("n"), Label("name"), Label("b"), Label("w"), Label("k"), Label("bounty"));
        row.firstPlaceBackgroundColor = Color.red;
        return row;
    }

    /// <summary>
    /// Returns the same object for whatever path is asked, so a list's own path check is the only
    /// thing that can reject a path. Pooling and cleaning do nothing.
    /// </summary>
    private sealed class Templates(GameObject template) : IStorageProvider<GameObject>
    {
        public GameObject Load(string path, bool isReusable) => template;

        public void PutReusableInPool(GameObject reusable)
        {
        }

        public void CleanStorage()
        {
        }
    }
}
