using Velthornix.Engine.Core;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// The battle camera on the first child of the "player-camera" rig: it follows the local player's ship in one of the
/// ship's view modes. The battle camera of the current world is <see cref="Instance"/>; none until it exists.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class PlayerCameraController : SingletonBehaviour<PlayerCameraController>
{
    /// <summary>The battle camera of the current world, or null.</summary>
    public static PlayerCameraController? Instance => Registered;

    /// <summary>The view modes of the ship followed.</summary>
    public List<PlayerCameraViewMode> cameraViewModes = [];

    /// <summary>The active view mode, or none.</summary>
    public PlayerCameraViewMode? currentViewMode;

    /// <summary>The ship followed, or none before <see cref="Init"/>.</summary>
    public SpaceShipFighter? ship;

    /// <summary>Raised on each view-mode change.</summary>
    public event Action<PlayerCameraViewMode>? OnViewModeChangeEvent;

    /// <summary>Binds the camera to the local player's ship.</summary>
    public virtual void Init(SpaceShipFighter inputShip) => ship = inputShip;

    /// <summary>Switches to the view mode at <paramref name="index"/>, clamped to the list; raises <see cref="OnViewModeChangeEvent"/>.</summary>
    public virtual void ChangeViewMode(int index)
    {
        if (cameraViewModes.Count == 0)
        {
            return;
        }
        currentViewMode = cameraViewModes[Math.Clamp(index, 0, cameraViewModes.Count - 1)];
        OnViewModeChangeEvent?.Invoke(currentViewMode);
    }
}
