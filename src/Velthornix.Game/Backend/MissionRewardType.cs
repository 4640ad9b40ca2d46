namespace Velthornix.Game.Backend;

/// <summary>What a mission reward grants.</summary>
public enum MissionRewardType
{
    STANDING = 0,
    EXP = 1,
    REPAIRKIT = 2,
    SHIELDKIT = 3,
    CR = 4,
    CRY = 5,
}
