using System.Numerics;

namespace Velthornix.Game.Ships;

/// <summary>
/// What the battle world reads of the ships and asks of the local one: every ship's position, and the local
/// player's ship's position, full shield capacity, damage request and view shake. The ships of a battle provide it
/// through <see cref="BattleShips.Current"/>.
/// </summary>
public interface IBattleShips
{
    /// <summary>Number of ships of the battle (every ship network adapter).</summary>
    int ShipCount { get; }

    /// <summary>The position of ship <paramref name="index"/> (0 to <see cref="ShipCount"/> - 1).</summary>
    Vector3 GetShipPosition(int index);

    /// <summary>Whether the local player's ship (its adapter and its ship) exists.</summary>
    bool HasLocalShip { get; }

    /// <summary>The local ship's position.</summary>
    Vector3 LocalShipPosition { get; }

    /// <summary>The local ship's full shield capacity.</summary>
    float LocalShipShieldCapacity { get; }

    /// <summary>
    /// Sends the local ship's damage request: an attack record of <paramref name="damage"/> with attack point and
    /// direction zero and the ship's own network id as receiver and attacker.
    /// </summary>
    void RequestLocalSelfDamage(float damage);

    /// <summary>The local ship's view shake and cockpit effect of strength <paramref name="value"/>.</summary>
    void AddOverGFX(float value);
}
