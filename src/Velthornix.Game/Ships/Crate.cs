using Velthornix.Engine.Core;

namespace Velthornix.Game.Ships;

/// <summary>A crate floating in the battle that a ship can pick up.</summary>
public class Crate : Behaviour
{
}
