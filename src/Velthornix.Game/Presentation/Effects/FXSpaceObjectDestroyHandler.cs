using Velthornix.Engine.Core;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The ship's destruction effect; display ships have it disabled.</summary>
public class FXSpaceObjectDestroyHandler : Behaviour
{
    /// <summary>The pooled effect spawned when the ship is destroyed.</summary>
    public string deathEffect = "ship-death";

    /// <summary>The ship the handler belongs to.</summary>
    public SpaceShip? owner;
}
