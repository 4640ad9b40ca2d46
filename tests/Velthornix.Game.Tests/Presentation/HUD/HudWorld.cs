/*
 * Sets up the scene for tests of HUD target markers: a host with screen and layers, a local ship
 * with controls, two cameras riding on that ship, and a marker controller with its template. Tests
 * add further ships through the static MakeShip, advance time with Run and look at Markers. The
 * world must exist before MakeShip is called, since the constructor is what starts the host and
 * applies the layers. Dispose ends the host and removes the preferences folder.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Match;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation.HUD;

/// <summary>
/// A headless battle world for the HUD: a local ship at the origin looking along +z with its pilot controls, the
/// game and HUD cameras on it, and a marker controller with a small marker template.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    /// <summary>
    /// The step is 0.05 s, so 20 frames make one second of simulated time.
    /// </summary>
    public const float Frame = 0.05f;
    private readonly string _home = Path.Combine(Path.GetTempPath(), "vx-hud-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The size goes to both the screen and the UI system, which have to agree for projected marker
    /// positions to match the canvas.
    /// </summary>
    public HudWorld(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        Directory.CreateDirectory(_home);
        Preferences.Current = Preferences.Open(_home);
        Screen.SetSize(Host.World, width, height);
        UISystem.For(Host.World).ScreenSize = new Vector2(width, height);
        // Layers are applied before the first ship is made, because MakeShip puts its object on
        // the ships layer.
        GameLayers.Apply(Host.World);
        // A frame of zero length lets the host run once without moving the clock.
        Host.Step(0f);

        Local = MakeShip("local", 1001, Team.blue, local: true);
        var controls = Local.gameObject.AddComponent<PlayerInput>();
        controls.Init(Local);

        var cams = new GameObject("cameras");
        // Parented without keeping the world position, the camera sits at the ship's origin, looks
        // along its forward axis and turns with it. The HUD camera is mounted the same way, so
        // both share one view.
        cams.transform.SetParent(Local.transform, false);
        GameCamera = cams.AddComponent<Camera>();
        var hudGo = new GameObject("hud-camera");
        hudGo.transform.SetParent(Local.transform, false);
        HudCamera = hudGo.AddComponent<Camera>();

        var canvas = new GameObject("hud").AddComponent<Canvas>();
        Markers = canvas.gameObject.AddComponent<HUDMarkersController>();
        Markers.gameCamera = GameCamera;
        Markers.hudCamera = HudCamera;
        Markers.MarkersCanvas = canvas.gameObject.AddComponent<CanvasGroup>();
        Markers.markerTemplate = MarkerTemplate(canvas.transform);
    }

    public HeadlessHost Host { get; }

    public SpaceShipFighter Local { get; }

    public Camera GameCamera { get; }

    public Camera HudCamera { get; }

    public HUDMarkersController Markers { get; }

    /// <summary>
    /// Builds each part the marker refers to as a child of one root, so that a copy of the root
    /// carries the whole marker with it.
    /// </summary>
    private static RectTransform MarkerTemplate(Transform parent)
    {
        var root = new GameObject("marker-template");
        root.transform.SetParent(parent, false);
        var rt = RectTransform.Of(root);
        var marker = root.AddComponent<HUDTargetMarker>();
        marker.marker = Child(root, "frame").transform;
        marker.helperPivot = Child(root, "arrow").transform;
        marker.preemptionMarker = RectTransform.Of(Child(root, "lead"));
        marker.targetName = Child(root, "name").AddComponent<Text>();
        marker.targetDistance = Child(root, "distance").AddComponent<Text>();
        marker.lockingProgress = Child(root, "gauge").AddComponent<Image>();
        marker.m_health = Child(root, "hull").AddComponent<Image>();
        marker.m_shield = Child(root, "shield").AddComponent<Image>();
        // The two lists hold just the name and the hull image. Code that walks them leaves the
        // distance text and the shield image alone.
        marker.m_makerTexts = [marker.targetName];
        marker.m_makerImages = [marker.m_health];
        // Switched off last, after the wiring, so the template itself does not act as a marker on
        // screen.
        root.SetActive(false);
        return rt;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        RectTransform.Of(go);
        return go;
    }

    /// <summary>A ship on "ships" with a sphere collider of radius 5 (unless told otherwise) at <paramref name="position"/>.</summary>
    public static SpaceShipFighter MakeShip(string name, int viewId, Team team, bool local = false, Vector3 position = default, bool collider = true)
    {
        var go = new GameObject(name) { layer = GameLayers.Ships };
        go.transform.position = position;
        if (collider)
        {
            go.AddComponent<SphereCollider>().radius = 5f;
        }
        var ship = go.AddComponent<SpaceShipFighter>();
        // The network side and the hull and shield limits are set before Init, so the ship
        // initialises with them. Every ship that is not local is marked as an own bot.
        ship.networkBehaviour = new FakeShipSide(viewId, local, team) { OwnBot = !local };
        ship.hullArmor = 100f;
        ship.shieldCapacity = 50f;
        ship.Init();
        return ship;
    }

    /// <summary>
    /// Time is rounded to whole frames: 0.12 s is 2.4 frames and runs 2, and 0.02 s runs none.
    /// Rounding also keeps a quotient just below a whole number from losing a frame.
    /// </summary>
    public void Run(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    public void Dispose()
    {
        // Same order as the set-up in reverse: preferences, host, then the folder. A failed delete
        // raising IOException is ignored so that it cannot hide the test's own result.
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
