using System.Globalization;

namespace Velthornix.Game.Backend.Records;

/// <summary>A leaderboard: its entries in place order.</summary>
public class HttpBattleStatisticTop : HttpBaseResponse
{
    /// <summary>The rewards of places 1 to 10, in crystallit.</summary>
    public static readonly IReadOnlyList<int> Bounties = [2000, 1700, 1200, 500, 450, 400, 350, 300, 250, 200];

    private static readonly CultureInfo s_bountyCulture = CultureInfo.GetCultureInfo("ru");

    public HttpBattleStatisticTopEntity[]? top;

    /// <summary>
    /// One display row per entry, at the same index (a null entry leaves its row null): the place from 1, the pilot's
    /// name, battles, wins and kills, and for the first ten places the bounty ("N0" with Russian digit grouping, then " CRY").
    /// </summary>
    public UIBattleStatisticTopData?[] ToDisplayable()
    {
        var entries = top ?? [];
        var rows = new UIBattleStatisticTopData?[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry is null)
            {
                continue;
            }
            var row = new UIBattleStatisticTopData
            {
                number = i + 1,
                battles = entry.battles,
                kills = entry.kills,
                wins = entry.wins,
            };
            if (entry.characterId is not null)
            {
                row.name = entry.characterId.name;
            }
            if (i < Bounties.Count)
            {
                row.bounty = Bounties[i].ToString("N0", s_bountyCulture) + " CRY";
            }
            rows[i] = row;
        }
        return rows;
    }
}
