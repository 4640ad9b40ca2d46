using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Cameras;

namespace Velthornix.Content.Ships;

/// <summary>
/// The bundle "player": the local pilot's camera rig "player-camera" and the view modes "view-chase" (the default,
/// ship shown) and "view-cockpit" (ship hidden). The rig's first child carries the battle camera controller and its
/// game camera; its view-mode list holds the two modes, chase at index 0 and cockpit at 1.
/// </summary>
/// <remarks>
/// The rig is made by <see cref="BuildCameraRig"/> alone: more cameras (HUD, warp, cockpit) are more children added
/// there, more view modes are appended to <see cref="ViewModes"/>.
/// </remarks>
public sealed class PlayerBundle : IBundleSource
{
    /// <summary>The bundle's name.</summary>
    public const string Name = "player";

    /// <summary>The camera rig's template name.</summary>
    public const string CameraRig = "player-camera";

    /// <summary>The chase view's name.</summary>
    public const string ChaseView = "view-chase";

    /// <summary>The cockpit view's name.</summary>
    public const string CockpitView = "view-cockpit";

    /// <summary>The name of the rig's first child, the one with the camera controller.</summary>
    public const string ControllerChild = "PlayerCamera";

    /// <summary>The view modes in list order: name, whether the own ship is shown, whether it is the default.</summary>
    public static IReadOnlyList<(string Name, bool ShowShip, bool IsDefault)> ViewModes { get; } =
    [
        (ChaseView, true, true),
        (CockpitView, false, false),
    ];

    /// <inheritdoc />
    public string BundleName => Name;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var templates = new ContentTemplates();
        bundle.Add(CameraRig, AssetKind.Template, templates.Write(BuildCameraRig));
        foreach (var mode in ViewModes)
        {
            bundle.Add(mode.Name, AssetKind.Template, templates.Write(() =>
            {
                var root = new GameObject(mode.Name);
                Configure(root.AddComponent<PlayerCameraViewMode>(), mode.ShowShip, mode.IsDefault);
                return root;
            }));
        }
    }

    /// <summary>
    /// The camera rig: child 0 "PlayerCamera" with the <see cref="PlayerCameraController"/> and its game
    /// <see cref="Camera"/>, and under it one object per view mode, listed in the controller's order.
    /// </summary>
    public static GameObject BuildCameraRig()
    {
        var root = new GameObject(CameraRig);
        var controllerObject = new GameObject(ControllerChild);
        controllerObject.transform.SetParent(root.transform, false);
        var controller = controllerObject.AddComponent<PlayerCameraController>();
        var camera = controllerObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;

        foreach (var mode in ViewModes)
        {
            var modeObject = new GameObject(mode.Name);
            modeObject.transform.SetParent(controllerObject.transform, false);
            var viewMode = modeObject.AddComponent<PlayerCameraViewMode>();
            Configure(viewMode, mode.ShowShip, mode.IsDefault);
            controller.cameraViewModes.Add(viewMode);
        }
        return root;
    }

    private static void Configure(PlayerCameraViewMode mode, bool showShip, bool isDefault)
    {
        mode.showShip = showShip;
        mode.isDefault = isDefault;
    }
}
