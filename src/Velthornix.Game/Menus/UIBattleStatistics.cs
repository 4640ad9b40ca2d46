using System.Globalization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The pilot statistics panel: rank, experience, battles, wins, defeats, kills, deaths and efficiency, all-time or
/// weekly. Labels are written only when a figure changes.
/// </summary>
public class UIBattleStatistics : UIObject
{
    /// <summary>The rank number.</summary>
    public Text? rankLabel;

    /// <summary>Experience.</summary>
    public Text? expiriencesLabel;

    /// <summary>Battles.</summary>
    public Text? battlesCountLabel;

    /// <summary>Wins.</summary>
    public Text? winsCountLabel;

    /// <summary>Defeats.</summary>
    public Text? defeatsCountLabel;

    /// <summary>Kills.</summary>
    public Text? shipsDestroyedLabel;

    /// <summary>Deaths.</summary>
    public Text? shipsLostLabel;

    /// <summary>Kills in percent of kills and deaths, two decimals.</summary>
    public Text? battleEfficiencyLabel;

    /// <summary>The statistic shown.</summary>
    public HttpBattleStatistic? stats;

    // What the labels show, so a frame at rest writes nothing.
    private HttpBattleStatistic? _shown;
    private int _exp = -1, _battles = -1, _wins = -1, _loses = -1, _kills = -1, _deaths = -1;

    /// <summary>Shows the all-time statistic.</summary>
    protected override void OnEnable() => stats = UserManager.Instance?.userInfo.battleStatistic;

    /// <summary>The weekly/all-time switch.</summary>
    public void OnChangeWeekly(bool weekly)
    {
        var user = UserManager.Instance?.userInfo;
        stats = (weekly ? user?.weeklyBattleStatistic : user?.battleStatistic) ?? new HttpBattleStatistic();
    }

    /// <summary>Shows <paramref name="statistic"/>.</summary>
    public void OnBattleStatisticChange(HttpBattleStatistic statistic) => stats = statistic;

    /// <summary>Writes the figures that changed, while a statistic is set and the panel shows.</summary>
    protected override void Update()
    {
        if (stats is not { } s || canvasGroup is not { } group || !group || group.alpha <= 0f)
        {
            return;
        }
        int exp = UserManager.Instance?.userInfo.exp ?? 0;
        if (exp != _exp)
        {
            _exp = exp;
            Set(rankLabel, RankText(exp));
            Set(expiriencesLabel, MoneyText.Format(exp));
        }
        bool efficiency = false;
        Figure(battlesCountLabel, s.battles, ref _battles);
        Figure(winsCountLabel, s.wins, ref _wins);
        Figure(defeatsCountLabel, s.loses, ref _loses);
        efficiency |= Figure(shipsDestroyedLabel, s.kills, ref _kills);
        efficiency |= Figure(shipsLostLabel, s.deaths, ref _deaths);
        if (efficiency || !ReferenceEquals(_shown, s))
        {
            _shown = s;
            Set(battleEfficiencyLabel, EfficiencyText(s.kills, s.deaths));
        }
    }

    /// <summary>Kills in percent of kills and deaths, "F2"; "0.00" when both are 0.</summary>
    public static string EfficiencyText(int kills, int deaths) =>
        UIDetailedBattleResult.Efficiency(kills, deaths).ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The rank of <paramref name="exp"/>, its number read and written back as an integer.</summary>
    public static string RankText(int exp) =>
        int.TryParse(BackendManager.GetRank(exp).name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int rank)
            ? rank.ToString(CultureInfo.InvariantCulture)
            : "0";

    private static bool Figure(Text? label, int value, ref int shown)
    {
        if (value == shown)
        {
            return false;
        }
        shown = value;
        Set(label, value.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null && label)
        {
            label.text = text;
        }
    }
}
