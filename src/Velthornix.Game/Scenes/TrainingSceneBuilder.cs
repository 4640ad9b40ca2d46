using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Match.Missions.Triggers;
using Velthornix.Game.Match.Tutorial;
using Velthornix.Game.Match.World;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes;

/// <summary>
/// The first-run tutorial "training-navigation": the tutorial panel (<see cref="TutorialMission"/>, which builds map 5
/// and spawns the pilot at group A's centre spot) with its 24 panels and action button, the hint overlay, the marked
/// points to aim at, the waypoints, the firing range and the triggers, the pilot's voice and the global overlays. The
/// scene's listener is the pilot's camera rig's.
/// </summary>
public static class TrainingSceneBuilder
{
    /// <summary>Where the pilot starts: map 5's group A centre, facing the other group along +Z.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0f, -450f);

    /// <summary>The marked points to aim at, from the start.</summary>
    public static readonly IReadOnlyList<Vector3> MarkedPoints = [new(-260f, 110f, 520f), new(280f, 50f, 540f), new(0f, -170f, 500f)];

    /// <summary>The waypoints, from the start.</summary>
    public static readonly IReadOnlyList<Vector3> PathPoints = [new(0f, 0f, 320f), new(140f, 40f, 700f), new(0f, 80f, 1080f)];

    /// <summary>The firing range's entry point, from the start.</summary>
    public static readonly Vector3 FiringRangeEntry = new(0f, 80f, 1420f);

    /// <summary>The firing range, from the start.</summary>
    public static readonly Vector3 FiringRange = new(0f, 80f, 1650f);

    /// <summary>The radius of a marked point's solid collider.</summary>
    public const float MarkedPointRadius = 30f;

    /// <summary>The radius of a waypoint's trigger volume.</summary>
    public const float WaypointRadius = 60f;

    /// <summary>Seconds after the last touch before the hints come back.</summary>
    public const float HintsComeBackAfter = 1.5f;

    /// <summary>The throttle the practice asks for (above it completes).</summary>
    public const float ThrottleTarget = 0.98f;

    /// <summary>The information panels, children of the tutorial panel, in field order.</summary>
    public static readonly IReadOnlyList<string> InfoPanels =
    [
        "welcome", "device", "direction", "throttle", "forsage", "stop", "navigation", "firingRange", "targetLocking", "aimming", "weaponsReloading",
        "lockAndHoldTrainingTarget", "attackTheTarget", "attackMovingTarget", "weaponOverheating", "trainingBattle", "endTutorial", "finish",
    ];

    /// <summary>The hint panels, children of the hint overlay.</summary>
    public static readonly IReadOnlyList<string> HintPanels =
        ["directionHelper", "throttleHelper", "forsageHelper", "stopHelper", "attackTheTargetHelper", "weaponsReloadingHelper"];

    /// <summary>The localisation term of a panel's text; its title is the term followed by "-title".</summary>
    public static string PanelTerm(string panel) => "tutorial-panel-" + panel;

    /// <summary>Registers the builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(Utilities.TRAINING_SCENE, Build);

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        GlobalOverlaysBuilder.Build();
        GameplaySceneBuilder.BuildVoice();
        var canvas = Screens.Canvas("Tutorial Canvas", 20);

        var start = new GameObject("Start").transform;
        start.SetPositionAndRotation(StartPosition, Quaternion.Identity);

        var helpersRect = Screens.Place(canvas, "Hints", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1000f, 110f));
        Screens.FadeClips(helpersRect, 0.2f);
        var helpers = helpersRect.gameObject.AddComponent<TutorialHelpersContainer>();
        helpers.switchActiveObjects = false;
        helpers.activationTime = HintsComeBackAfter;
        var hints = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var name in HintPanels)
        {
            var hint = Screens.Fill(helpersRect, name);
            Screens.Label(Screens.Panel(hint), "Text", Tr(PanelTerm(name)), ScreenTheme.ButtonSize, TextAnchor.MiddleCenter, 12f).color = ScreenTheme.Accent;
            hint.gameObject.SetActive(false);
            hints[name] = hint.gameObject;
        }

        // The panel's object takes its fade clips before the tutorial wakes on it, and keeps its children's states
        // to itself: the tutorial switches one panel on at a time.
        var panelRect = Screens.Place(canvas, "Tutorial Panel", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(1160f, 400f));
        Screens.FadeClips(panelRect, 0.3f);
        panelRect.gameObject.SetActive(false);
        var tutorial = panelRect.gameObject.AddComponent<TutorialMission>();
        tutorial.switchActiveObjects = false;
        tutorial.startPosition = start;
        tutorial.helpers = helpers;
        var fill = Screens.Panel(panelRect);
        var info = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var name in InfoPanels)
        {
            var page = Screens.Fill(fill, name, 24f);
            page.offsetMin = new Vector2(24f, 110f);
            var title = Screens.Fill(page, "Title");
            title.anchorMin = new Vector2(0f, 1f);
            title.offsetMin = new Vector2(0f, -60f);
            Screens.Title(title, Tr(PanelTerm(name) + "-title"));
            var body = Screens.Fill(page, "Text");
            body.offsetMax = new Vector2(0f, -72f);
            Screens.Label(body, Tr(PanelTerm(name)), ScreenTheme.BodySize, TextAnchor.UpperCenter);
            page.gameObject.SetActive(false);
            info[name] = page.gameObject;
        }
        var buttonRect = Screens.Place(fill, "Action Button", new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(360f, 76f));
        var button = Screens.Button(buttonRect, Tr("tutorial-next"), null, out var buttonLabel);
        var action = buttonRect.gameObject.AddComponent<UIActionButton>();
        action.button = button;
        action.buttonText = buttonLabel;
        action.switchActiveObjects = false;
        tutorial.actionButton = action;
        AssignPanels(tutorial, info, hints);

        BuildTriggers(tutorial);
        panelRect.gameObject.SetActive(true);
    }

    private static void AssignPanels(TutorialMission t, Dictionary<string, GameObject> info, Dictionary<string, GameObject> hints)
    {
        (t.welcome, t.device, t.direction, t.throttle, t.forsage, t.stop) = (info["welcome"], info["device"], info["direction"], info["throttle"], info["forsage"], info["stop"]);
        (t.navigation, t.firingRange, t.targetLocking, t.aimming) = (info["navigation"], info["firingRange"], info["targetLocking"], info["aimming"]);
        (t.lockAndHoldTrainingTarget, t.attackTheTarget, t.attackMovingTarget) = (info["lockAndHoldTrainingTarget"], info["attackTheTarget"], info["attackMovingTarget"]);
        (t.weaponOverheating, t.trainingBattle, t.endTutorial, t.finish) = (info["weaponOverheating"], info["trainingBattle"], info["endTutorial"], info["finish"]);
        t.weaponsReloading = info["weaponsReloading"];
        (t.directionHelper, t.throttleHelper, t.forsageHelper, t.stopHelper) = (hints["directionHelper"], hints["throttleHelper"], hints["forsageHelper"], hints["stopHelper"]);
        (t.attackTheTargetHelper, t.weaponsReloadingHelper) = (hints["attackTheTargetHelper"], hints["weaponsReloadingHelper"]);
    }

    private static void BuildTriggers(TutorialMission tutorial)
    {
        var triggers = new GameObject("Tutorial Triggers");
        var marked = new Material(new Color(1f, 0.75f, 0.2f, 1f), "Marked point") { emission = new Color(1f, 0.6f, 0.1f, 1f) };
        var waypoint = new Material(new Color(0.3f, 0.85f, 1f, 1f), "Waypoint") { emission = new Color(0.2f, 0.7f, 1f, 1f) };
        var range = new Material(new Color(1f, 0.3f, 0.25f, 1f), "Firing range") { emission = new Color(0.9f, 0.2f, 0.1f, 1f) };

        var direction = Child(triggers, "Direction").AddComponent<TutorialPlayerDirection>();
        for (int i = 0; i < MarkedPoints.Count; i++)
        {
            // Solid colliders on the layer "ai", tagged "info": the look ray finds them, nothing else collides with them.
            var point = Marker(triggers, "Marked Point " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), StartPosition + MarkedPoints[i], MarkedPointRadius, marked);
            point.layer = GameLayers.Ai;
            point.tag = PlayerDirectionTrigger.InfoTag;
            point.AddComponent<SphereCollider>().radius = 0.5f;
            point.SetActive(false);
            direction.activationTargets.Add(point);
        }
        tutorial.directionTrigger = direction;

        var throttle = Child(triggers, "Throttle").AddComponent<ThrottleTrigger>();
        throttle.targetValue = ThrottleTarget;
        throttle.sign = true;
        tutorial.throttleTrigger = throttle;
        var stop = Child(triggers, "Stop").AddComponent<ThrottleTrigger>();
        stop.targetValue = 0.01f;
        tutorial.stopTrigger = stop;
        tutorial.forsageTrigger = Child(triggers, "Forsage").AddComponent<ForsageTrigger>();
        tutorial.shipDestroyTrigger = Child(triggers, "Ship Destroy").AddComponent<ShipDeathTrigger>();
        tutorial.lockTrigger = Child(triggers, "Lock").AddComponent<LockTargetTrigger>();
        tutorial.reloadTrigger = Child(triggers, "Reload").AddComponent<ReloadTrigger>();

        var path = Child(triggers, "Path").AddComponent<PathPointController>();
        for (int i = 0; i < PathPoints.Count; i++)
        {
            path.pathPoints.Add(Waypoint(triggers, "Path Point " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), StartPosition + PathPoints[i], waypoint));
        }
        tutorial.pathPointController = path;
        tutorial.fireRangePoint = Waypoint(triggers, "Firing Range Point", StartPosition + FiringRangeEntry, range);
        var fireRange = Child(triggers, "Firing Range").transform;
        fireRange.SetPositionAndRotation(StartPosition + FiringRange, Velthornix.Engine.Maths.Rotation.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        tutorial.fireRange = fireRange;
    }

    // A waypoint: a trigger volume the local ship flies into, hidden until its route shows it.
    private static PathPointTrigger Waypoint(GameObject parent, string name, Vector3 position, Material material)
    {
        var go = Marker(parent, name, position, WaypointRadius, material);
        var volume = go.AddComponent<SphereCollider>();
        volume.radius = 0.5f;
        volume.isTrigger = true;
        var point = go.AddComponent<PathPointTrigger>();
        go.SetActive(false);
        return point;
    }

    private static GameObject Marker(GameObject parent, string name, Vector3 position, float radius, Material material)
    {
        var go = Child(parent, name);
        go.transform.position = position;
        go.transform.localScale = new Vector3(radius * 2f);
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.CreateSphere(16, 10);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static string Tr(string term) => LocalizationManager.GetTermTranslation(term);
}
