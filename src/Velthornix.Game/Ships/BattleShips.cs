using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Ships;

/// <summary>The ships of the current world's battle, or null when there are none (outside a battle, or before they exist).</summary>
public static class BattleShips
{
    private static readonly WorldLocal<IBattleShips?> s_current = new();

    /// <summary>The current world's ships, or null.</summary>
    public static IBattleShips? Current
    {
        get => EngineWorld.HasCurrent ? s_current.Value : null;
        set => s_current.Value = value;
    }
}
