using Velthornix.Engine.Core;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>One camera view mode of a ship: data on the root of a template ("view-chase", "view-cockpit" in bundle "player").</summary>
public class PlayerCameraViewMode : Component
{
    /// <summary>Whether the own ship is drawn in this view (false for the cockpit views).</summary>
    public bool showShip = true;

    /// <summary>The mode the camera starts in when no stored choice applies.</summary>
    public bool isDefault;
}
