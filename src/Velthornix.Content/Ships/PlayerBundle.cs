using Velthornix.Content.Imaging;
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
/// The rig is made by <see cref="BuildCameraRig(HudAssets?)"/> alone: more cameras (HUD, warp, cockpit) are more children added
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

    /// <summary>The ticker's sound when a target is locked.</summary>
    public const string HudLockedSound = "hud-target-locked";

    /// <summary>The ticker's sound while the locked target is within range.</summary>
    public const string HudInRangeSound = "hud-in-range";

    /// <summary>The ticker's sound while an enemy locks onto the pilot.</summary>
    public const string HudThreatSound = "hud-threat";

    /// <summary>The fire button's look for manual fire.</summary>
    public const string FireButtonSprite = "hud-fire";

    /// <summary>The fire button's look for automatic fire.</summary>
    public const string FireAutoButtonSprite = "hud-fire-auto";

    /// <summary>The layers the game camera leaves to the cockpit's own camera.</summary>
    public const int CockpitLayer = 13;

    /// <inheritdoc />
    public string BundleName => Name;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var templates = new ContentTemplates();
        AudioClip Clip(string name, byte[] bytes)
        {
            bundle.Add(name, AssetKind.Audio, bytes);
            return templates.Asset(AudioClip.FromBytes(name, bytes), Name, name);
        }
        Sprite Picture(string name, byte[] png)
        {
            bundle.Add(name, AssetKind.Sprite, png);
            return templates.Asset(Sprite.Create(Texture2D.FromPng(png)), Name, name);
        }
        var assets = new HudAssets(
            Clip(HudPickupSound, PickupSound()),
            Clip(HudKitSound, KitSound()),
            Clip(HudLockedSound, LockedSound()),
            Clip(HudInRangeSound, InRangeSound()),
            Clip(HudThreatSound, ThreatSound()),
            Picture(FireButtonSprite, FireButton(automatic: false)),
            Picture(FireAutoButtonSprite, FireButton(automatic: true)));
        var rigSounds = PlayerRigEffects.AddSounds(templates, bundle, Name);
        var icons = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // Each icon is painted on a canvas of its own: side by side, then added in order.
        var pictures = new byte[HudIcons.All.Count][];
        Parallel.For(0, pictures.Length, i => pictures[i] = HudIcons.All[i].Paint());
        for (int i = 0; i < pictures.Length; i++)
        {
            icons[HudIcons.All[i].Name] = Picture(HudIcons.All[i].Name, pictures[i]);
        }
        bundle.Add(CameraRig, AssetKind.Template, templates.Write(() => BuildCameraRig(assets, rigSounds, icons)));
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
    public static GameObject BuildCameraRig() => BuildCameraRig(null);

    /// <summary>The camera rig with the HUD's sounds and fire-button looks (none without <paramref name="assets"/>).</summary>
    public static GameObject BuildCameraRig(HudAssets? assets) => BuildCameraRig(assets, null);

    /// <summary>
    /// The camera rig with the HUD's sounds and fire-button looks, the rig's own sounds (warp, near passes) and the HUD's
    /// other pictures by asset name (see <see cref="HudIcons"/>).
    /// </summary>
    internal static GameObject BuildCameraRig(HudAssets? assets, PlayerRigEffects.Sounds? rigSounds, IReadOnlyDictionary<string, Sprite>? hudIcons = null)
    {
        var root = new GameObject(CameraRig);
        var controllerObject = new GameObject(ControllerChild);
        controllerObject.transform.SetParent(root.transform, false);
        var controller = controllerObject.AddComponent<PlayerCameraController>();
        CameraLens.Add(controllerObject, 1f, CameraClearFlags.Skybox, ~(1 << CockpitLayer), farClipPlane: 12000f);
        // The battle's ears ride with the view; the HUD switches them off while the ship is down.
        controllerObject.AddComponent<AudioListener>();

        var cockpitRoot = new GameObject(CockpitRoot);
        cockpitRoot.transform.SetParent(root.transform, false);
        controller.cockpitTransformRoot = cockpitRoot.transform;

        var hud = new GameObject(HudCamera);
        hud.transform.SetParent(controllerObject.transform, false);
        var hudCamera = CameraLens.Add(hud, 10f, CameraClearFlags.Depth, 1 << LayerMask.NameToLayer("UI"));
        hud.AddComponent<HUDCameraController>();

        PlayerHudMarkers.Build(root, controllerObject.GetComponent<Camera>()!, hud.GetComponent<Camera>(), assets);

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
        hudBuilder.pickupSound = assets?.Pickup;
        hudBuilder.kitSound = assets?.KitUse;
        hudBuilder.fireButtonSprite = assets?.FireButton;
        hudBuilder.fireAutoButtonSprite = assets?.FireAutoButton;
        if (hudIcons is not null)
        {
            hudBuilder.missilesIcon = hudIcons.GetValueOrDefault("hud-missiles");
            hudBuilder.specialIcon = hudIcons.GetValueOrDefault("hud-special");
            hudBuilder.targetIcon = hudIcons.GetValueOrDefault("hud-target");
            hudBuilder.repairKitIcon = hudIcons.GetValueOrDefault("hud-repair-kit");
            hudBuilder.shieldKitIcon = hudIcons.GetValueOrDefault("hud-shield-kit");
            hudBuilder.shieldIcon = hudIcons.GetValueOrDefault("hud-shield");
            hudBuilder.hullIcon = hudIcons.GetValueOrDefault("hud-hull");
            hudBuilder.aimIcon = hudIcons.GetValueOrDefault("hud-aim");
        }
        PlayerRigEffects.Add(root, controllerObject, hudCamera, warp.GetComponent<Camera>()!, rigSounds);
        return root;
    }

    // A rising blip.
    private static byte[] PickupSound() => new Synth(0.4f)
        .Tone(Waveform.Sine, 0f, 0.25f, 660f, 990f, 0.5f, 0.005f, 0.15f)
        .Normalize(0.6f).ToWav();

    // Two quick rising pips.
    private static byte[] LockedSound() => new Synth(0.35f)
        .Tone(Waveform.Square, 0f, 0.1f, 880f, 880f, 0.35f, 0.003f, 0.04f)
        .Tone(Waveform.Square, 0.15f, 0.12f, 1320f, 1320f, 0.35f, 0.003f, 0.05f)
        .Normalize(0.5f).ToWav();

    // A steady high beep, four times.
    private static byte[] InRangeSound() => Beeps(4, 0.3f, 1760f, Waveform.Sine);

    // A low two-tone warble, three times.
    private static byte[] ThreatSound() => Beeps(3, 0.5f, 520f, Waveform.Square);

    private static byte[] Beeps(int count, float period, float hz, Waveform wave)
    {
        var synth = new Synth(count * period);
        for (int i = 0; i < count; i++)
        {
            synth.Tone(wave, i * period, period * 0.45f, hz, hz * 0.8f, 0.35f, 0.004f, 0.05f);
        }
        return synth.Normalize(0.5f).ToWav();
    }

    // The fire buttons: a crosshair on the plate; the automatic one ringed by a second, broken circle.
    private static byte[] FireButton(bool automatic)
    {
        var accent = new Rgba(1f, 0.45f, 0.3f);
        var mark = Shape.Ring(0.5f, 0.5f, 0.2f, 0.16f)
            .Or(Shape.Line(new(0.5f, 0.2f), new(0.5f, 0.38f), 0.04f))
            .Or(Shape.Line(new(0.5f, 0.62f), new(0.5f, 0.8f), 0.04f))
            .Or(Shape.Line(new(0.2f, 0.5f), new(0.38f, 0.5f), 0.04f))
            .Or(Shape.Line(new(0.62f, 0.5f), new(0.8f, 0.5f), 0.04f));
        if (automatic)
        {
            mark = mark.Or(Shape.Arc(0.5f, 0.5f, 0.34f, 0.3f, 0.3f, 2.8f)).Or(Shape.Arc(0.5f, 0.5f, 0.34f, 0.3f, 3.45f, 5.95f));
        }
        return IconPainter.Icon(mark, accent);
    }

    // A soft upward sweep.
    private static byte[] KitSound() => new Synth(0.5f)
        .Tone(Waveform.Triangle, 0f, 0.4f, 440f, 880f, 0.5f, 0.01f, 0.25f)
        .Normalize(0.6f).ToWav();

    /// <summary>The rig's HUD sounds and fire-button looks, as content assets.</summary>
    public sealed record HudAssets(AudioClip Pickup, AudioClip KitUse, AudioClip Locked, AudioClip InRange, AudioClip Threat, Sprite FireButton, Sprite FireAutoButton);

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
