using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Ships;

/// <summary>What a ship asks of the round manager about respawning and where it comes back.</summary>
public interface IShipRoundRules
{
    /// <summary>Killed ships may come back (not offline, not in a mission).</summary>
    bool RespawnIsAllowed();

    /// <summary>The round is being played.</summary>
    bool RoundIsPlaying();

    /// <summary>Places a respawning ship at a respawn spot of its team.</summary>
    void AncorPlayerToRepawn(SpaceShip ship);
}

/// <summary>The round rules of the running world; none until a round manager sets them (then no ship respawns).</summary>
public static class ShipRoundRules
{
    private static readonly WorldLocal<IShipRoundRules?> s_current = new();

    /// <summary>The current world's round rules, or null.</summary>
    public static IShipRoundRules? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    /// <summary>Clears the current world's rules while they are still <paramref name="rules"/>.</summary>
    public static void ClearIfSame(IShipRoundRules rules) => s_current.ClearIfSame(rules);
}
