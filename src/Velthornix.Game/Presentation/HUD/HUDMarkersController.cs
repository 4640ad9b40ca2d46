using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>The HUD's target markers of the battle.</summary>
public partial class HUDMarkersController : SingletonBehaviour<HUDMarkersController>
{
    /// <summary>The current world's marker controller; none outside a battle.</summary>
    public static HUDMarkersController? Instance => Registered;

    /// <summary>The camera that renders the battle.</summary>
    public Camera? gameCamera;

    /// <summary>The local player's ship the markers are bound to.</summary>
    public SpaceShip? ship;

    /// <summary>Binds the markers to the local player's ship (the one the player controls fly).</summary>
    public virtual void Init() => ship = PlayerInput.Instance?.spaceShip;

    /// <summary>Shows a hit on the marker of <paramref name="owner"/>; nothing in the shell.</summary>
    public virtual void HitMarker(SpaceObject? owner)
    {
    }
}
