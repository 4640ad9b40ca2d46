/*
 * Supplies the totals that HttpBattleStatisticTop.ToDisplayable copies into a row; the place comes
 * from the array index.
 */
namespace Velthornix.Game.Backend.Records;

/// <summary>One leaderboard place.</summary>
public class HttpBattleStatisticTopEntity : HttpBaseObject
{
    public int deaths;

    public int kills;

    public int loses;

    public int wins;

    public int battles;

    /// <summary>
    /// A nested record, not an id text; when null, the displayed row gets no name.
    /// </summary>
    public HttpBaseObject? characterId;
}
