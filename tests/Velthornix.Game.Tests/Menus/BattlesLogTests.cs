/*
 * Exercises the battles log, the statistics panel and the bonus highlight on a test world with its
 * own preferences and user. The log keeps a seen date in the preferences and a static unread flag,
 * and raises a static event; the cases rebuild its rows while it is closed or open and check how
 * these three move. The constructor collects the raised battles in a list, and disposal must
 * detach that handler again.
 */
using Velthornix.Engine.UI;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.ScreenBuilder;

namespace Velthornix.Game.Tests.Menus;

/// <summary>The battles log's rows, its seen date and unread mark, the statistics panel and the bonus highlight.</summary>
public sealed class BattlesLogTests : IDisposable
{
    private readonly ResultsWorld _world = new();
    private readonly UIBattlesLog _log;
    /// <summary>
    /// Holds the battles passed to the event in order, so a case can check both how often it was
    /// raised and with which battle.
    /// </summary>
    private readonly List<HttpBattle?> _raised = [];

    public BattlesLogTests()
    {
        _log = HangarResultsBuilder.BuildBattlesLog(Screens.Fill(_world.Canvas, "Page"));
        UIBattlesLog.unreadedBattleEvent += _raised.Add;
    }

    public void Dispose()
    {
        // The event is static and outlives this instance; a handler left attached would keep
        // filling this list during later tests. The same method on the same list gives an equal
        // delegate, so the removal finds it.
        UIBattlesLog.unreadedBattleEvent -= _raised.Add;
        _world.Dispose();
    }

    private static HttpBattle Battle(string id, string date, bool bonus = true, bool win = true) => new() { _id = id, date = date, bonus = bonus, win = win };

    /// <summary>
    /// Dates are compared and stored in whole seconds: 10:00:05.700 is stored as 10:00:05, and
    /// 10:00:00.900 does not count as newer than a stored 10:00:00. A battle date that fails to
    /// parse is skipped with a warning and the next one decides. An unreadable stored date also
    /// warns, then counts as nothing seen.
    /// </summary>
    public static TheoryData<string, string?, string[], string?, bool, int> Seen => new()
    {
        // case, stored seen date, battle dates newest first, stored after, unread, warnings
        { "nothing seen yet", null, ["2026-12-28T10:00:05.700Z", "2026-12-27T09:00:00Z"], "2026-12-28T10:00:05Z", true, 0 },
        { "a newer battle", "2026-12-27T09:00:00Z", ["2026-12-28T10:00:00Z"], "2026-12-28T10:00:00Z", true, 0 },
        { "nothing newer", "2026-12-28T10:00:00Z", ["2026-12-28T10:00:00.900Z", "2026-12-27T09:00:00Z"], "2026-12-28T10:00:00Z", false, 0 },
        { "an older list never moves it back", "2026-12-29T00:00:00Z", ["2026-12-28T10:00:00Z"], "2026-12-29T00:00:00Z", false, 0 },
        { "a date that does not parse", "2026-12-27T09:00:00Z", ["not a date", "2026-12-28T10:00:00Z"], "2026-12-28T10:00:00Z", true, 1 },
        { "an unreadable stored date", "28/12/2026 10:00", ["2026-12-27T09:00:00Z"], "2026-12-27T09:00:00Z", true, 1 },
    };

    [Theory]
    [MemberData(nameof(Seen))]
    public void While_closed_the_log_moves_its_seen_date_forward_only_and_marks_itself_unread(string name, string? stored, string[] dates, string? after, bool unread, int warnings)
    {
        if (stored is not null)
        {
            // The key is left out when the row has no stored date, which sets up the first run.
            _world.Preferences.SetString(UIBattlesLog.SeenKey, stored);
        }
        var battles = dates.Select((d, i) => Battle("b" + i, d)).ToArray();

        _log.CreateButtons(new HttpBattles(battles));

        Assert.Equal(dates.Length, _log.buttons.Count);
        Assert.True(after == (_world.Preferences.HasKey(UIBattlesLog.SeenKey) ? _world.Preferences.GetString(UIBattlesLog.SeenKey) : null), name);
        Assert.Equal(unread, UIBattlesLog.unreaded);
        // The event carries the first battle of the list, even in the row where that battle's date
        // does not parse and the second one moved the seen date.
        Assert.Equal(unread ? [battles[0]] : [], _raised);
        Assert.Equal(warnings, _world.Warnings(nameof(UIBattlesLog)));
    }

    [Fact]
    public void A_full_fade_in_reads_the_log_and_rows_built_while_open_move_nothing()
    {
        // A battle whose bonus is not taken raises the warning mark and shows the row's bonus
        // button in place of its label.
        _log.CreateButtons(new HttpBattles([Battle("b1", "2026-12-27T09:00:00Z", bonus: false, win: false)]));
        Assert.True(UIBattlesLog.unreaded);
        Assert.True(_log.bonusesWarning!.gameObject.activeSelf);
        var row = _log.buttons[0];
        // Only the length is compared, because the digits may shift with the local time zone.
        Assert.Equal("BATTLE - 27.12.2026 09:00:00".Length, row.dateLabel!.text.Length);
        Assert.Equal("DEFEAT", row.statusLabel!.text);
        Assert.True(row.bonusButton!.gameObject.activeSelf);
        Assert.False(row.bonusLabel!.gameObject.activeSelf);

        // Starting the fade is not enough to count as read; the flag clears only once the fade in
        // has finished.
        _log.Show(1f, 0.2f, null);
        Assert.True(UIBattlesLog.unreaded, "cleared before the fade ended");
        _world.Settle();
        Assert.True(_log.isOpen);
        Assert.False(UIBattlesLog.unreaded);

        // The newer battle would mark a closed log unread. While open, the seen date stays at 27
        // December and the flag stays clear. Two children for two battles show that the earlier
        // row was removed, not added to.
        _log.CreateButtons(new HttpBattles([Battle("b2", "2026-12-28T10:00:00Z"), Battle("b1", "2026-12-27T09:00:00Z")]));
        Assert.Equal("2026-12-27T09:00:00Z", _world.Preferences.GetString(UIBattlesLog.SeenKey));
        Assert.False(UIBattlesLog.unreaded);
        Assert.Equal(2, _log.buttons.Count);
        Assert.Equal(2, _log.transform.GetChild(0).childCount);

        // Closing takes effect at the call, without waiting for the fade out, so the next rows are
        // built on a closed log.
        _log.Show(0f, 0.2f, null);
        Assert.False(_log.isOpen);
        // With a battle already parked for opening, a newer battle still sets the unread flag but
        // raises no event. The list is cleared first because the first build had already raised
        // one.
        _world.Application.scheduledTasks["battleId"] = "b9";
        _raised.Clear();
        _log.CreateButtons(new HttpBattles([Battle("b3", "2026-12-29T10:00:00Z")]));
        Assert.True(UIBattlesLog.unreaded);
        Assert.Empty(_raised);
        Assert.False(_log.bonusesWarning.gameObject.activeSelf);
    }

    [Fact]
    public void A_row_opens_its_battle_in_the_result_window()
    {
        var window = HangarResultsBuilder.BuildBattleResult(_world.Canvas);
        var battle = Battle("b1", "2026-12-27T09:00:00Z");
        _log.Show(1f, 0f, null);
        _log.CreateButtons(new HttpBattles([battle]));

        // Nothing here hands the window to the log; the click alone must find it and pass on the
        // same battle object.
        _log.buttons[0].GetComponent<Button>()!.onClick.Invoke();

        Assert.Same(battle, window.battle);
    }

    [Theory]
    [InlineData(0, 0, "0.00")]
    [InlineData(2, 1, "66.67")]
    [InlineData(5, 0, "100.00")]
    public void The_statistics_panel_writes_its_figures_and_the_efficiency_with_two_decimals(int kills, int deaths, string efficiency)
    {
        var panel = HangarResultsBuilder.BuildBattleStatistics(Screens.Fill(_world.Canvas, "Stats"));
        // With no weekly record on the user, switching to weekly must still leave the panel with a
        // statistics object.
        _world.Users.userInfo.weeklyBattleStatistic = null;
        panel.OnChangeWeekly(true);
        Assert.NotNull(panel.stats);
        panel.Show(1f, 0f, null);
        panel.OnBattleStatisticChange(new HttpBattleStatistic { kills = kills, deaths = deaths, battles = 7, wins = 4, loses = 3 });
        // The labels are read only after one step of the world.
        _world.Step();

        Assert.Equal(efficiency, panel.battleEfficiencyLabel!.text);
        Assert.Equal(["7", "4", "3", kills.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            [panel.battlesCountLabel!.text, panel.winsCountLabel!.text, panel.defeatsCountLabel!.text, panel.shipsDestroyedLabel!.text]);
    }

    [Fact]
    public void The_bonus_highlight_shows_while_a_battle_bonus_is_open()
    {
        var dot = HangarResultsBuilder.BuildPilotBonusHighlight(Screens.Fill(_world.Canvas, "Button"));
        Assert.False(dot.gameObject.activeSelf);

        // One battle with its bonus still open among others is enough to show the mark; once every
        // bonus is taken it hides again.
        dot.Show(new HttpBattles([Battle("b1", "", bonus: true), Battle("b2", "", bonus: false)]));
        Assert.True(dot.gameObject.activeSelf);
        dot.Show(new HttpBattles([Battle("b1", "", bonus: true)]));
        Assert.False(dot.gameObject.activeSelf);
    }
}
