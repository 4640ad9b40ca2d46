using Velthornix.Engine.Core;

namespace Velthornix.Game.Ships;

/// <summary>A module installed in one of a ship's slots; the ship hears of it through its installed event.</summary>
public class SpaceShipModule : Behaviour
{
}
