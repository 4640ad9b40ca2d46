/*
 * Drives the battle result window and the runner of parked tasks inside a test world that supplies
 * the user, ads, preferences and log. The constructor builds the world and then the window on its
 * canvas, and xUnit makes a new instance for each case, so every case starts with its own pair. A
 * case sets the user and ad state first, opens the window or runs the tasks, lets the world settle
 * where a fade or dialog is involved, and then reads labels, buttons and log entries.
 */
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes.Hangar;

namespace Velthornix.Game.Tests.Menus;

/// <summary>The result window's figures, columns and buttons, and the runner of parked push tasks.</summary>
public sealed class BattleResultTests : IDisposable
{
    private readonly ResultsWorld _world = new();
    private readonly UIDetailedBattleResult _window;

    public BattleResultTests() => _window = HangarResultsBuilder.BuildBattleResult(_world.Canvas);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Advanced pay is one and a half times the base, and a taken bonus adds the base once more to
    /// either column: 100 gives 100 and 150 without it, 200 and 250 with it. A bonus button needs a
    /// ready video, and premium decides which of the two shows. The activate button depends on
    /// premium alone.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, string, string, string, string> Rows => new()
    {
        // kills, deaths, bonus taken, premium, video ready; efficiency, standard CR, advanced CR, buttons
        // (standard bonus / advanced bonus / interactable / activate: "S-+A")
        { 2, 1, false, false, true, "66.7%", "+ 100 CR", "+ 150 CR", "S+A" },
        { 0, 0, false, false, false, "0%", "+ 100 CR", "+ 150 CR", "+A" },
        { 3, 0, true, true, true, "100%", "+ 200 CR", "+ 250 CR", "B-" },
        { 1, 3, true, false, true, "25%", "+ 200 CR", "+ 250 CR", "S-A" },
        { 1, 2, false, true, false, "33.3%", "+ 100 CR", "+ 150 CR", "+" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_battle_fills_the_window_by_outcome_bonus_premium_and_video(int kills, int deaths, bool bonus, bool premium, bool ready,
        string efficiency, string standardCR, string advancedCR, string buttons)
    {
        // User and ad state must be in place before Open, since the columns and buttons asserted
        // below depend on it.
        _world.Users.userInfo.premium = premium;
        _world.Users.userInfo.name = "Pilot";
        _world.Ads.SetReady("rewardedVideo", ready);
        // A draw such as 0:0 is not a win here, so that row expects the defeat label. No duration
        // is set, which is why "0:00" is expected further down.
        var battle = new HttpBattle { _id = "b1", win = kills > deaths, kills = kills, deaths = deaths, credits = 100, exp = 50, bonus = bonus, date = "2026-12-28T10:20:30.000Z" };

        _window.Open(battle);
        _world.Settle();

        Assert.Same(battle, _window.battle);
        Assert.Equal(1f, _window.alpha);
        Assert.Equal(efficiency, _window.efficiencyLabel!.text);
        // The colour runs from red to green with the share of kills: 2 kills and 1 death give red
        // 0.333 and green 0.667. Without kills or deaths the share is 0, which avoids dividing by
        // zero and expects pure red.
        float share = kills + deaths == 0 ? 0f : (float)kills / (kills + deaths);
        Assert.Equal(1f - share, _window.efficiencyLabel.color.r, 3);
        Assert.Equal(share, _window.efficiencyLabel.color.g, 3);
        Assert.Equal(standardCR, _window.standardCRLabel!.text);
        Assert.Equal(advancedCR, _window.advancedCRLabel!.text);
        Assert.Equal(bonus ? "+ 100 EXP" : "+ 50 EXP", _window.standardExpLabel!.text);
        Assert.Equal(bonus ? "+ 125 EXP" : "+ 75 EXP", _window.advancedExpLabel!.text);
        Assert.Equal("0:00", _window.durationLabel!.text);
        Assert.Equal("Pilot", _window.pilotLabel!.text);
        // Hour, minute and day stay open so that a conversion to local time passes in any time
        // zone. 28 December at 10:20 stays within December 2026 whichever zone is applied, so
        // month and year can be fixed.
        Assert.Matches(@"^\d\d:\d\d:30 \d\d\.12\.2026$", _window.dateLabel!.text);
        Assert.Equal(kills > deaths, _window.victoryLabel!.activeSelf);
        Assert.NotEqual(kills > deaths, _window.defeatLabel!.activeSelf);
        // Only the column that applies to the user keeps its own colour; the other takes the
        // deactivated one.
        Assert.Equal(premium ? _window.advancedTextColor : _window.deactivatedTextColor, _window.advancedCRLabel.color);
        Assert.Equal(premium ? _window.deactivatedTextColor : _window.standardTextColor, _window.standardCRLabel.color);
        Assert.Equal(!premium, _window.standardBackground!.activeSelf);

        // The plus or minus comes from the row's own bonus flag, not from the window; the button's
        // real interactable state is compared separately below.
        string shown = (_window.standardBonusButton!.gameObject.activeSelf ? "S" : "") + (_window.advancedBonusButton!.gameObject.activeSelf ? "B" : "")
            + (!bonus ? "+" : "-") + (_window.activateAdvancedButton!.gameObject.activeSelf ? "A" : "");
        Assert.Equal(buttons, shown);
        Assert.Equal(!bonus, _window.standardBonusButton.interactable);
        Assert.Equal(!bonus, _window.standartButtonBlick!.activeSelf);
    }

    [Fact]
    public void A_date_that_does_not_parse_shows_a_dash_and_one_warning()
    {
        _window.Open(new HttpBattle { _id = "b1", date = "yesterday-ish" });

        Assert.Equal("\u2014", _window.dateLabel!.text);
        Assert.Equal(1, _world.Warnings(nameof(UIDetailedBattleResult)));
    }

    /// <summary>
    /// An id must be text of at most 64 characters and belong to a battle in the profile; otherwise
    /// nothing opens and one warning is logged. A key without a handler is passed over without a
    /// warning from this window, and the battle after it still opens.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>, string?, int> Tasks => new()
    {
        // case, parked tasks, battle opened, warnings
        { "a known battle", new() { ["battleId"] = "b2" }, "b2", 0 },
        { "a battle the profile lacks", new() { ["battleId"] = "zz" }, null, 1 },
        { "a value that is not text", new() { ["battleId"] = 42 }, null, 1 },
        { "an id past 64 characters", new() { ["battleId"] = new string('b', 65) }, null, 1 },
        { "the weekly top without a community window", new() { ["weeklyTournament"] = "1" }, null, 0 },
        { "an unknown key, then a battle", new() { ["unknown"] = "x", ["battleId"] = "b1" }, "b1", 0 },
    };

    [Theory]
    [MemberData(nameof(Tasks))]
    public void Parked_tasks_run_once_and_the_table_is_always_replaced(string name, Dictionary<string, object> tasks, string? opened, int warnings)
    {
        _world.Users.userInfo.battles = [new HttpBattle { _id = "b1", date = "2026-12-27T10:00:00Z" }, new HttpBattle { _id = "b2", date = "2026-12-28T10:00:00Z" }];
        // The row's dictionary is copied so that the table under test is a separate instance, and
        // the row's own count can still be compared with the log at the end.
        var parked = new Dictionary<string, object>(tasks, StringComparer.Ordinal);
        _world.Application.scheduledTasks = parked;

        _window.RunScheduledTasks();

        // The case name goes into the message because a bare comparison of ids would not tell
        // which row failed.
        Assert.True(opened == _window.battle?._id, $"{name}: opened {_window.battle?._id ?? "nothing"}");
        Assert.Empty(_world.Application.scheduledTasks);
        // An empty table is not enough: the runner must put a new instance in place rather than
        // clear the old one.
        Assert.NotSame(parked, _world.Application.scheduledTasks);
        Assert.Equal(warnings, _world.Warnings(nameof(UIDetailedBattleResult)));
        Assert.Contains(_world.Log.Entries, e => e.Text == "Sheduled tasks count " + tasks.Count);
    }

    [Fact]
    public void A_failing_task_is_logged_and_the_rest_still_run_before_the_table_is_replaced()
    {
        _world.Application.scheduledTasks = new(StringComparer.Ordinal) { ["first"] = "x", ["second"] = "y" };
        var ran = new List<string>();

        // The first handler throws while the second records its value, so "y" in the list proves
        // that the exception stayed within its own task and that the parked value reached its
        // handler.
        Velthornix.Game.Shell.ScheduledTaskRunner.Run(new Dictionary<string, Action<object?>>
        {
            ["first"] = _ => throw new InvalidOperationException("broken"),
            ["second"] = value => ran.Add((string)value!),
        });

        Assert.Equal(["y"], ran);
        Assert.Empty(_world.Application.scheduledTasks);
        Assert.Single(_world.Log.Entries, e => e.Text.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Share_and_the_licence_show_the_not_available_notice()
    {
        _window.Share();
        _world.Settle();
        Assert.Equal("NOT AVAILABLE YET", _world.Dialog());
        // The first notice is hidden and seen to be gone, so the second assertion can only be met
        // by a notice from the licence call.
        Velthornix.Game.Shell.UI.UIGlobalDialogWindow.Hide();
        _world.Settle();
        Assert.Null(_world.Dialog());

        _window.ActivateAdvancedLicense();
        _world.Settle();
        Assert.Equal("NOT AVAILABLE YET", _world.Dialog());
    }
}
