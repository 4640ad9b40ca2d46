using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Content.Sound;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Content.Ships;

/// <summary>
/// The bundle "player": the local pilot's camera rig "player-camera" and the view modes "view-chase" (the default,
/// ship shown), "view-cockpit" (ship hidden, the cockpit interior on the pivot) and "view-orbit" (turned by the pilot).
/// The rig's first child carries the battle camera controller and its game camera with the HUD and warp cameras under
/// it; its view-mode list holds the modes in that order; the cockpit interior is built under "CockpitRoot".
/// </summary>
/// <remarks>
/// The rig is made by <see cref="BuildCameraRig(AudioClip?, AudioClip?)"/> alone: more cameras (HUD, warp, cockpit) are more children added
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

    /// <summary>The orbit view's name.</summary>
    public const string OrbitView = "view-orbit";

    /// <summary>The view modes in list order: name, whether the own ship is shown, whether it is the default.</summary>
    public static IReadOnlyList<(string Name, bool ShowShip, bool IsDefault)> ViewModes { get; } =
    [
        (ChaseView, true, true),
        (CockpitView, false, false),
        (OrbitView, true, false),
    ];

    /// <summary>The rig's children besides the controller's: the cockpit root, the HUD camera and the warp camera.</summary>
    public const string CockpitRoot = "CockpitRoot";

    /// <summary>The HUD camera's object, under the controller.</summary>
    public const string HudCamera = "HUDCamera";

    /// <summary>The warp camera's object, under the controller (off until a warp).</summary>
    public const string WarpCamera = "WarpCamera";

    /// <summary>The HUD's crate pick-up sound.</summary>
    public const string HudPickupSound = "hud-pickup";

    /// <summary>The HUD's kit use sound.</summary>
    public const string HudKitSound = "hud-kit-use";

    /// <summary>The layers the game camera leaves to the cockpit's own camera.</summary>
    public const int CockpitLayer = 13;

    /// <inheritdoc />
    public string BundleName => Name;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var templates = new ContentTemplates();
        var pickupBytes = PickupSound();
        var pickup = templates.Asset(AudioClip.FromBytes(HudPickupSound, pickupBytes), Name, HudPickupSound);
        bundle.Add(pickup.name, AssetKind.Audio, pickupBytes);
        var kitBytes = KitSound();
        var kitUse = templates.Asset(AudioClip.FromBytes(HudKitSound, kitBytes), Name, HudKitSound);
        bundle.Add(kitUse.name, AssetKind.Audio, kitBytes);
        var rigSounds = PlayerRigEffects.AddSounds(templates, bundle, Name);
        bundle.Add(CameraRig, AssetKind.Template, templates.Write(() => BuildCameraRig(pickup, kitUse, rigSounds)));
        foreach (var mode in ViewModes)
        {
            bundle.Add(mode.Name, AssetKind.Template, templates.Write(() =>
            {
                var root = new GameObject(mode.Name);
                Configure(root.AddComponent<PlayerCameraViewMode>(), mode.Name, mode.ShowShip, mode.IsDefault);
                return root;
            }));
        }
    }

    /// <summary>
    /// The camera rig: child 0 "PlayerCamera" with the <see cref="PlayerCameraController"/> and its game
    /// <see cref="Camera"/>, and under it one object per view mode, listed in the controller's order.
    /// </summary>
    public static GameObject BuildCameraRig() => BuildCameraRig(null, null);

    /// <summary>The camera rig with the HUD's pick-up and kit sounds.</summary>
    public static GameObject BuildCameraRig(AudioClip? hudPickup, AudioClip? hudKitUse) => BuildCameraRig(hudPickup, hudKitUse, null);

    /// <summary>The camera rig with the HUD's pick-up and kit sounds and the rig's own (warp, near passes).</summary>
    internal static GameObject BuildCameraRig(AudioClip? hudPickup, AudioClip? hudKitUse, PlayerRigEffects.Sounds? rigSounds)
    {
        var root = new GameObject(CameraRig);
        var controllerObject = new GameObject(ControllerChild);
        controllerObject.transform.SetParent(root.transform, false);
        var controller = controllerObject.AddComponent<PlayerCameraController>();
        CameraLens.Add(controllerObject, 1f, CameraClearFlags.Skybox, ~(1 << CockpitLayer), farClipPlane: 12000f);

        var cockpitRoot = new GameObject(CockpitRoot);
        cockpitRoot.transform.SetParent(root.transform, false);
        controller.cockpitTransformRoot = cockpitRoot.transform;

        var hud = new GameObject(HudCamera);
        hud.transform.SetParent(controllerObject.transform, false);
        var hudCamera = CameraLens.Add(hud, 10f, CameraClearFlags.Depth, 1 << LayerMask.NameToLayer("UI"));
        hud.AddComponent<HUDCameraController>();

        PlayerHudMarkers.Build(root, controllerObject.GetComponent<Camera>()!, hud.GetComponent<Camera>());

        var warp = new GameObject(WarpCamera);
        warp.transform.SetParent(controllerObject.transform, false);
        CameraLens.Add(warp, 2f, CameraClearFlags.Skybox, 36375, farClipPlane: 12000f, enabled: false);

        foreach (var mode in ViewModes)
        {
            var modeObject = new GameObject(mode.Name);
            modeObject.transform.SetParent(controllerObject.transform, false);
            var viewMode = modeObject.AddComponent<PlayerCameraViewMode>();
            Configure(viewMode, mode.Name, mode.ShowShip, mode.IsDefault);
            controller.cameraViewModes.Add(viewMode);
        }
        var hudBuilder = root.AddComponent<HUDCanvasBuilder>();
        hudBuilder.gameCamera = controllerObject.GetComponent<Camera>();
        hudBuilder.hudCamera = hudCamera;
        hudBuilder.pickupSound = hudPickup;
        hudBuilder.kitSound = hudKitUse;
        PlayerRigEffects.Add(root, controllerObject, hudCamera, warp.GetComponent<Camera>()!, rigSounds);
        return root;
    }

    // A rising blip.
    private static byte[] PickupSound() => new Synth(0.4f)
        .Tone(Waveform.Sine, 0f, 0.25f, 660f, 990f, 0.5f, 0.005f, 0.15f)
        .Normalize(0.6f).ToWav();

    // A soft upward sweep.
    private static byte[] KitSound() => new Synth(0.5f)
        .Tone(Waveform.Triangle, 0f, 0.4f, 440f, 880f, 0.5f, 0.01f, 0.25f)
        .Normalize(0.6f).ToWav();

    // Chase: behind and above with the lag; cockpit: on the pivot with the interior; orbit: turned by the pilot.
    internal static void Configure(PlayerCameraViewMode mode, string name, bool showShip, bool isDefault)
    {
        mode.showShip = showShip;
        mode.isDefault = isDefault;
        mode.cockpitMeshName = "defaultCockpit";
        switch (name)
        {
            case CockpitView:
                mode.moveType = PlayerCameraTranslationType.STATIC;
                mode.showCockpit = true;
                mode.rotateSmoothSpeed = 12f;
                break;
            case OrbitView:
                mode.viewType = PlayerCameraViewType.ORBIT;
                mode.cameraPosition = new System.Numerics.Vector3(0f, 3f, -22f);
                mode.showCockpit = false;
                break;
            default:
                mode.cameraPosition = new System.Numerics.Vector3(0f, 3.5f, -14f);
                mode.showCockpit = false;
                break;
        }
    }
}
