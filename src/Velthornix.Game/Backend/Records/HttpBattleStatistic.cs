/*
 * Carries one set of battle totals; battles is a field of its own, not summed from wins and loses.
 */
namespace Velthornix.Game.Backend.Records;

/// <summary>Battle statistics.</summary>
public class HttpBattleStatistic : HttpBaseResponse
{
    public int deaths;

    public int kills;

    public int loses;

    public int wins;

    public int battles;

    public string? characterId;
}
