using System.Numerics;
using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Ships;

/// <summary>
/// The ships of the current world's battle (every ship built for a player or a bot, not the hangar's display ship),
/// in the order they were set up; the battle world reads them through <see cref="BattleShips.Current"/>. The local
/// ship is the first whose network side is the local player's.
/// </summary>
public sealed class BattleShipRoster : IBattleShips
{
    private static readonly WorldLocal<BattleShipRoster> s_roster = new(static () => new BattleShipRoster());
    private readonly List<SpaceShip> _ships = [];

    /// <summary>The current world's roster.</summary>
    public static BattleShipRoster Current => s_roster.Value;

    /// <summary>The ships, in set-up order.</summary>
    public IReadOnlyList<SpaceShip> Ships => _ships;

    /// <inheritdoc/>
    public int ShipCount => _ships.Count;

    /// <inheritdoc/>
    public bool HasLocalShip => LocalShip() is not null;

    /// <inheritdoc/>
    public Vector3 LocalShipPosition => LocalShip()?.transform.position ?? Vector3.Zero;

    /// <inheritdoc/>
    public float LocalShipShieldCapacity => LocalShip()?.shieldCapacity ?? 0f;

    /// <inheritdoc/>
    public Vector3 GetShipPosition(int index) => _ships[index].transform.position;

    /// <inheritdoc/>
    public void RequestLocalSelfDamage(float damage)
    {
        var ship = LocalShip();
        if (ship is null)
        {
            return;
        }
        var network = ship.GetShipNetworkBehaviour();
        int id = network.GetNetworkId();
        network.CmdDamage(new AttackArgs(damage, Vector3.Zero, Vector3.Zero, id, id));
    }

    /// <inheritdoc/>
    public void AddOverGFX(float value) => LocalShip()?.AddOverGFX(value);

    /// <summary>The local player's ship, or null.</summary>
    public SpaceShip? LocalShip()
    {
        foreach (var ship in _ships)
        {
            if (ship && ship.GetShipNetworkBehaviour().isLocalPlayer)
            {
                return ship;
            }
        }
        return null;
    }

    internal void Add(SpaceShip ship)
    {
        if (!_ships.Contains(ship))
        {
            _ships.Add(ship);
        }
        BattleShips.Current ??= this;
    }

    internal void Remove(SpaceShip ship)
    {
        _ships.Remove(ship);
        if (_ships.Count == 0 && ReferenceEquals(BattleShips.Current, this))
        {
            BattleShips.Current = null;
        }
    }
}
