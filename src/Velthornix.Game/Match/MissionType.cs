namespace Velthornix.Game.Match;

/// <summary>The kinds of mission; a member's name is the name of its scenario.</summary>
public enum MissionType
{
    /// <summary>Destroy the pirates.</summary>
    KillPirates = 0,

    /// <summary>Destroy the boss.</summary>
    KillBoss = 1,

    /// <summary>Defend the convoy.</summary>
    ConvoyDefence = 2,

    /// <summary>Defend the base.</summary>
    BaseDefence = 3,
}
