using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// One camera view mode of a ship: data on the root of a template ("view-chase", "view-cockpit" in bundle "player").
/// A ship lists its modes; the first one marked <see cref="isDefault"/> is the view while the ship is dead.
/// </summary>
public class PlayerCameraViewMode : Component
{
    /// <summary>y: offset along the ship's up axis; z: offset along its forward axis (negative is behind); x is not used.</summary>
    public Vector3 cameraPosition;

    /// <summary>Asset name of the cockpit in the bundle "cockpits".</summary>
    public string cockpitMeshName = "defaultCockpit";

    /// <summary>How the position follows the ship.</summary>
    public PlayerCameraTranslationType moveType = PlayerCameraTranslationType.SMOOTH;

    /// <summary>How the rotation is set.</summary>
    public PlayerCameraViewType viewType = PlayerCameraViewType.FIXED;

    /// <summary>Rate of the velocity lag, per second.</summary>
    public float moveSmoothSpeed = 7f;

    /// <summary>Rate of the rotation follow, per second.</summary>
    public float rotateSmoothSpeed = 5f;

    /// <summary>Keeps the ship's roll in this view even with auto horizon on.</summary>
    public bool forceDisableAutoHorizon;

    /// <summary>Whether the own ship is drawn in this view (false for the cockpit views).</summary>
    public bool showShip = true;

    /// <summary>Whether the cockpit interior is shown in this view.</summary>
    public bool showCockpit = true;

    /// <summary>The view used while the ship is dead.</summary>
    public bool isDefault;

    /// <summary>The view's offsets.</summary>
    public Vector3 GetCameraPostion() => cameraPosition;

    /// <summary>The rate of the velocity lag.</summary>
    public float GetCameraMoveSmooth() => moveSmoothSpeed;

    /// <summary>The rate of the rotation follow.</summary>
    public float GetCameraRotateSmooth() => rotateSmoothSpeed;

    /// <summary>Whether the own ship is drawn.</summary>
    public bool GetShowShipMode() => showShip;

    /// <summary>Whether the cockpit interior is shown.</summary>
    public bool GetShowCockpit() => showCockpit;

    /// <summary>Whether the ship's roll is kept whatever the auto horizon says.</summary>
    public bool GetForceDisableAutohorizon() => forceDisableAutoHorizon;

    /// <summary>The cockpit's asset name.</summary>
    public string GetCockpitName() => cockpitMeshName;

    /// <summary>How the position follows the ship.</summary>
    public PlayerCameraTranslationType GetTranslationType() => moveType;

    /// <summary>How the rotation is set.</summary>
    public PlayerCameraViewType GetViewType() => viewType;

    /// <summary>Whether this is the view while the ship is dead.</summary>
    public bool IsDefault() => isDefault;
}
