namespace Velthornix.Services.Battle;

/// <summary>The <c>killType</c> values of kill reports.</summary>
public enum BattleKillKind
{
    /// <summary>The reported party destroyed the target.</summary>
    Kill = 0,

    /// <summary>The reported party damaged the target before another destroyed it.</summary>
    Assist = 1,

    /// <summary>The ship destroyed itself.</summary>
    Suicide = 2,
}
