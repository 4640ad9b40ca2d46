/*
 * Builds the world that HUD tests run in and tears it down again. The constructor works in a fixed
 * order: host and screen, preferences, a first frame, the ship with its input, then the canvas and
 * the HUD parts wired to each other. Tests drive it through Step and read the exposed parts, and
 * RecordingHud collects voice cues so that they can be asserted. Dispose has to run, because it
 * clears the current preferences and removes the temporary folder.
 */
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation.HUD;

/// <summary>A HUD root that records its voice cues instead of playing them.</summary>
internal sealed class RecordingHud : HUDController
{
    /// <summary>
    /// Holds the cue ids in the order they were requested, with repeats kept.
    /// </summary>
    public List<string> Cues { get; } = [];

    /// <summary>
    /// The chance is ignored and the base method is not called, so a cue that would play only now
    /// and then is still recorded each time, which keeps tests repeatable.
    /// </summary>
    protected override void Cue(string voiceId, float chance) => Cues.Add(voiceId);
}

/// <summary>
/// A headless battle world (screen 1600x1000, frames of 1/32 s) with preferences, the local ship and its controls,
/// and a HUD canvas holding the root, its gauges, the presets and the steering cursor.
/// </summary>
internal sealed class HudRootWorld : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary floating point, so adding up frames builds no rounding
    /// drift: 32 frames are exactly 1 s.
    /// </summary>
    public const float Dt = 1f / 32f;
    /// <summary>
    /// The random suffix gives each world its own folder, so saved preferences do not leak from one
    /// test to another.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "vx-hud-" + Guid.NewGuid().ToString("N"));

    public HudRootWorld(Action<Preferences>? prefs = null)
    {
        Host = new HeadlessHost();
        Screen.SetSize(Host.World, 1600, 1000);
        UISystem.For(Host.World).ScreenSize = new Vector2(1600f, 1000f);
        Directory.CreateDirectory(_home);
        Preferences.Current = Preferences.Open(_home);
        // The callback runs before the first frame and before the ship, input and HUD exist, so
        // they start with the test's settings already in place.
        prefs?.Invoke(Preferences.Current);
        Host.Step(Dt);
        Ship = CameraWorld.MakeShip("local", 1001, local: true);
        // Shield and hull start at 100, which lets a test read a remaining amount directly as a
        // percentage of the shield capacity.
        Ship.shieldCapacity = 100f;
        Ship.currentShieldCapacity = 100f;
        Ship.currentHullArmor = 100f;
        Input = new GameObject("input").AddComponent<PlayerInput>();
        Input.Init(Ship);

        var canvas = new GameObject("hud");
        canvas.AddComponent<Canvas>();
        Group = canvas.AddComponent<CanvasGroup>();
        Presets = canvas.AddComponent<HUDCustomizeController>();
        Presets.presetList = HUDCustomizeController.DefaultPresets();
        Hud = canvas.AddComponent<RecordingHud>();
        Hud.HUDCanvasGroup = Group;
        Hud.customizeController = Presets;
        Hud.animator = canvas.AddComponent<Animator>();
        Hud.shield = Gauge(canvas, "shield");
        Hud.structure = Gauge(canvas, "structure");
        Hud.speed = Child(canvas, "speed").AddComponent<Text>();
        Hud.fireImage = Child(canvas, "fire").AddComponent<Image>();
        Hud.fireMissilesImage = Child(canvas, "missiles").AddComponent<Image>();
        Hud.specialWeaponButton = Child(canvas, "special").AddComponent<Image>();

        var surface = Child(canvas, "steering");
        // Anchors from zero to one stretch the steering surface over its whole parent, so its area
        // follows the canvas size.
        RectTransform.Of(surface).anchorMin = Vector2.Zero;
        RectTransform.Of(surface).anchorMax = Vector2.One;
        Cursor = surface.AddComponent<HUDControlCursor>();
        Cursor.cursorImage = RectTransform.Of(Child(surface, "cursor"));
        Hud.controlCursor = Cursor;
        Throttle = Child(canvas, "throttle").AddComponent<HUDThrottleButton>();
        Hud.throttle = Throttle;
    }

    public HeadlessHost Host { get; }

    public SpaceShipFighter Ship { get; }

    public PlayerInput Input { get; }

    public CanvasGroup Group { get; }

    public HUDCustomizeController Presets { get; }

    public RecordingHud Hud { get; }

    public HUDControlCursor Cursor { get; }

    public HUDThrottleButton Throttle { get; }

    /// <summary>
    /// Parenting with false keeps the local values instead of the world position. The result of
    /// RectTransform.Of is dropped, as the call is made for its effect on the object.
    /// </summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        RectTransform.Of(go);
        return go;
    }

    public static HUDAngleMarker Gauge(GameObject parent, string name)
    {
        var go = Child(parent, name);
        go.AddComponent<Image>();
        var gauge = go.AddComponent<HUDAngleMarker>();
        gauge.valueText = Child(go, "value").AddComponent<Text>();
        return gauge;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames, Dt);

    public void Dispose()
    {
        // The preferences are let go and the host is shut down before their folder is deleted. An
        // IOException from the delete is swallowed, so a file still in use leaves a folder behind
        // rather than failing the test.
        Preferences.Current = null;
        Host.Dispose();
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
