namespace Velthornix.Game.Backend.Battle;

/// <summary>What a kill report says about its <c>userId</c>.</summary>
public enum BattleKillType
{
    /// <summary>Destroyed the target.</summary>
    KILL = 0,

    /// <summary>Damaged the target before another destroyed it.</summary>
    ASSIST = 1,

    /// <summary>The ship destroyed itself.</summary>
    SUCIDE = 2,
}
