namespace Velthornix.Game.Backend.Records;

/// <summary>One display row of a leaderboard; a new row leaves every field at its default.</summary>
public class UIBattleStatisticTopData
{
    /// <summary>The place, from 1.</summary>
    public int number;

    /// <summary>The pilot's name.</summary>
    public string? name;

    public int battles;

    public int wins;

    public int kills;

    /// <summary>The place's reward as shown, or none.</summary>
    public string? bounty;
}
