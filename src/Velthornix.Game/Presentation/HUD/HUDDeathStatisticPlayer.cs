using System.Numerics;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>The kill tally between the pilot and one opponent: x = the pilot's kills of it, y = its kills of the pilot.</summary>
public sealed class HUDDeathStatisticPlayer(int userId)
{
    /// <summary>The opponent's network view id.</summary>
    public readonly int userId = userId;

    /// <summary>x: the pilot destroyed the opponent; y: the opponent destroyed the pilot.</summary>
    public Vector2 statistics;

    /// <summary>Adds to both counts.</summary>
    public void AddStats(int you, int foe) => statistics += new Vector2(you, foe);

    /// <summary>The opponent's view id.</summary>
    public int GetUserID() => userId;

    /// <summary>The tally.</summary>
    public Vector2 GetStats() => statistics;
}
