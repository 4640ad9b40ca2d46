using Velthornix.Engine.Core;

namespace Velthornix.Game.Ships;

/// <summary>The local player's controls on the local player's ship.</summary>
public partial class PlayerInput : SingletonBehaviour<PlayerInput>
{
    /// <summary>The controls of the current world's local player; none outside a battle.</summary>
    public static PlayerInput? Instance => Registered;

    /// <summary>The ship the controls fly.</summary>
    public SpaceShipFighter? spaceShip;

    /// <summary>Binds the controls to <paramref name="ship"/>.</summary>
    public virtual void Init(SpaceShipFighter ship) => spaceShip = ship;
}
