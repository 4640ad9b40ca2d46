namespace Velthornix.Game.Match.Missions;

/// <summary>The kinds of mission the backend hands out; a member's name is its scenario's name.</summary>
public enum MissionType
{
    /// <summary>Destroy a pirate fleet.</summary>
    KillPirates = 0,

    /// <summary>Destroy a boss and its escort.</summary>
    KillBoss = 1,

    /// <summary>Defend a convoy.</summary>
    ConvoyDefence = 2,

    /// <summary>Defend a base.</summary>
    BaseDefence = 3,
}
