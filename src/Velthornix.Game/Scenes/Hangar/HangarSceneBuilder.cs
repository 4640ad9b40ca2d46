using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Hangar;
using Velthornix.Game.Match;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The "hangar" scene, the one place that places hangar objects: the bay (floor, wall panels, light strips, an
/// opening onto space with a ship flying past), the lit stand with its mounting point, the camera rig with its look
/// points, the data hub, the drag field under the panels, the main panel with BATTLE and the pilot's top bar, the
/// search window and the global overlays. Windows of later work add themselves through their own builder files in
/// this folder and their buttons in the places the main panel and the top bar leave.
/// </summary>
public static class HangarSceneBuilder
{
    /// <summary>The stand's mounting point, in world space.</summary>
    public static readonly Vector3 MountPosition = new(0f, 2.6f, 0f);

    /// <summary>The main panel's id.</summary>
    public const string MainPanel = "main";

    /// <summary>The fly-by clip's length, seconds.</summary>
    public const float FlybyLength = 30f;

    /// <summary>When, in the fly-by clip, the ship passes the opening's middle and its sound plays.</summary>
    public const float FlybyPass = 5f;

    /// <summary>The places the main panel leaves for the buttons of later windows, top to bottom.</summary>
    public static IReadOnlyList<string> MainPanelPlaces { get; } = ["outfitting", "store", "daily-bonus", "missions", "community"];

    /// <summary>The places the top bar leaves for the buttons of later windows, left to right.</summary>
    public static IReadOnlyList<string> TopBarPlaces { get; } = ["messages", "profile", "settings"];

    // Where the camera sits, as a direction from the stand, for the default views; and its distance per view.
    private static readonly Vector3 s_defaultSide = Vector3.Normalize(new Vector3(-0.5f, 0.13f, 0.85f));
    private const float InterceptorDistance = 10.5f;
    private const float FrigateDistance = 16f;
    private const float DestroyerDistance = 27f;

    /// <summary>Registers the scene's builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(Utilities.MENU_SCENE, Build);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        BuildLight();
        var bay = new HangarBay();
        bay.Build();
        var mount = BuildStand(bay);
        var camera = BuildRig(mount);
        BuildFlyby(bay);
        GlobalOverlaysBuilder.Build();

        var hub = new GameObject("Hangar");
        hub.AddComponent<HangarHub>();
        hub.AddComponent<GameNetworking>();

        // The interface's objects are woken together once built, so each component finds its references set.
        var world = EngineWorld.Current;
        Canvas canvas;
        RectTransform topBar;
        using (world.SuspendActivation())
        {
            canvas = Screens.Canvas("Hangar Canvas", 0);
            BuildControlField(canvas, camera);
            topBar = BuildPanels(canvas, camera);
            HangarResultsBuilder.Build(canvas);
        }
        world.ActivateTree(canvas.gameObject);
        UIGameSearchWindow.Build(Screens.Canvas("Search Canvas", 10));
        HangarProfileMenus.Build(topBar);
        HangarMissionsBuilder.BuildWindow();
        HangarStoreBuilder.Build(canvas);
    }

    /// <summary>The bay's ambient light, fog, sky and sun (also the legacy main menu's).</summary>
    internal static void BuildLight()
    {
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.34f, 0.40f, 0.52f, 1f);
        RenderSettings.ambientEquatorColor = new Color(0.18f, 0.21f, 0.27f, 1f);
        RenderSettings.ambientGroundColor = new Color(0.08f, 0.09f, 0.11f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Exponential;
        RenderSettings.fogColor = new Color(0.03f, 0.05f, 0.09f, 1f);
        RenderSettings.fogDensity = 0.004f;
        var sky = new Material(new Color(0.01f, 0.02f, 0.05f, 1f), "hangar-sky") { shader = "sky" };
        sky.colors["top"] = new Color(0.01f, 0.01f, 0.04f, 1f);
        sky.colors["horizon"] = new Color(0.05f, 0.07f, 0.16f, 1f);
        sky.colors["bottom"] = new Color(0.01f, 0.01f, 0.03f, 1f);
        sky.colors["nebulaA"] = new Color(0.35f, 0.12f, 0.45f, 1f);
        sky.colors["nebulaB"] = new Color(0.08f, 0.35f, 0.55f, 1f);
        sky.floats["nebulaStrength"] = 0.7f;
        sky.floats["nebulaScale"] = 1.6f;
        sky.floats["seed"] = 17f;
        sky.floats["starDensity"] = 0.9f;
        sky.floats["starBrightness"] = 1.2f;
        RenderSettings.skybox = sky;

        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.color = new Color(1f, 0.96f, 0.9f, 1f);
        sun.intensity = 1.15f;
        sunObject.transform.rotation = Rotation.Euler(48f, 150f, 0f);
        RenderSettings.sun = sun;
    }

    /// <summary>The lit stand with its ship builder and mounting point (also the legacy main menu's); returns the mount.</summary>
    internal static Transform BuildStand(HangarBay bay)
    {
        var stand = new GameObject("Stand");
        stand.AddComponent<HangarShipBuilder>();
        HangarBay.Part(stand, "Pedestal", PrimitiveMeshes.CreateCylinder(48), bay.Metal, new Vector3(0f, 0f, 0f), new Vector3(8f, 0.45f, 8f));
        HangarBay.Part(stand, "Plate", PrimitiveMeshes.CreateCylinder(48), bay.Plate, new Vector3(0f, 0.9f, 0f), new Vector3(6.4f, 0.06f, 6.4f));
        HangarBay.Part(stand, "Ring", PrimitiveMeshes.CreateCylinder(48), bay.Glow, new Vector3(0f, 0.05f, 0f), new Vector3(8.6f, 0.05f, 8.6f));
        HangarBay.Part(stand, "Core", PrimitiveMeshes.CreateCylinder(32), bay.Glow, new Vector3(0f, 1.0f, 0f), new Vector3(2.2f, 0.04f, 2.2f));
        var mount = new GameObject("shipMountingPoint");
        mount.transform.SetParent(stand.transform, false);
        mount.transform.localPosition = MountPosition;
        stand.GetComponent<HangarShipBuilder>()!.shipMountingPoint = mount.transform;
        return mount.transform;
    }

    // The stand views (2 the ship shop, 3 the shipset list) follow the field-of-view follower, whose distance is the
    // framed ship's size: their root stands on the target, so the camera sits that distance out along the view.
    internal static HangarCamera BuildRig(Transform mount) => BuildRig(mount, 8, static i => i switch
    {
        2 => (Vector3.Normalize(new Vector3(0.95f, 0.2f, 0.3f)), HangarCamera.DefaultDistance, MenuState.shipyard),
        3 => (Vector3.Normalize(new Vector3(-0.3f, 0.35f, 0.9f)), HangarCamera.DefaultDistance, MenuState.outfitting),
        6 => (s_defaultSide, FrigateDistance, (MenuState)0),
        7 => (s_defaultSide, DestroyerDistance, (MenuState)0),
        _ => (s_defaultSide, InterceptorDistance, i == 1 ? MenuState.randomBattles : (MenuState)0),
    });

    /// <summary>
    /// The camera rig around <paramref name="mount"/> with <paramref name="count"/> look points, each given as the
    /// direction from the stand the camera looks from, its distance and the menu states it is the view of.
    /// </summary>
    internal static HangarCamera BuildRig(Transform mount, int count, Func<int, (Vector3 Side, float Distance, MenuState Widget)> lookPoint)
    {
        var target = new GameObject("defaultTargetPoint");
        target.transform.position = mount.position + new Vector3(0f, 0.3f, 0f);

        var points = new UICameraLookPoint[count];
        for (int i = 0; i < points.Length; i++)
        {
            var (side, distance, widget) = lookPoint(i);
            var go = new GameObject("LookPoint" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var point = go.AddComponent<UICameraLookPoint>();
            point.widgetType = widget;
            // The rig's camera sits the default distance behind the root along the root's forward: the root goes
            // where that puts the camera at this view's distance from the target, looking at it.
            var forward = -side;
            go.transform.position = target.transform.position + side * distance + forward * HangarCamera.DefaultDistance;
            go.transform.rotation = Rotation.LookRotation(forward);
            points[i] = point;
        }

        var root = new GameObject("HangarCameraRig");
        root.transform.position = points[1].transform.position;
        root.transform.rotation = points[1].transform.rotation;
        var fov = root.AddComponent<TargetFieldOfView>();
        fov.m_AutoTargetPlayer = false;
        fov.m_UpdateType = UpdateType.LateUpdate;
        fov.requiredDistance = HangarCamera.DefaultDistance;
        var container = new GameObject("cameraContainer");
        container.transform.SetParent(root.transform, false);
        var distanceChild = new GameObject("cameraDistance");
        distanceChild.transform.SetParent(container.transform, false);
        distanceChild.transform.localPosition = new Vector3(0f, 0f, -HangarCamera.DefaultDistance);
        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cameraObject.transform.SetParent(distanceChild.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.fieldOfView = 40f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 3000f;
        cameraObject.AddComponent<AudioListener>();
        var handheld = cameraObject.AddComponent<HandHeldCam>();
        handheld.m_AutoTargetPlayer = false;
        handheld.m_UpdateType = UpdateType.LateUpdate;
        handheld.m_RotationRange = new Vector2(50f, 70f);
        handheld.m_FollowSpeed = 0.5f;
        handheld.m_SwaySpeed = 0.35f;
        handheld.m_BaseSwayAmount = 0.25f;
        handheld.m_TrackingSwayAmount = 0.3f;
        handheld.SetTarget(target.transform);

        var rig = root.AddComponent<HangarCamera>();
        rig.handheldController = handheld;
        rig.targetFieldOfView = fov;
        rig.cameraContainer = container;
        rig.cameraDistance = distanceChild;
        rig.defaultTargetPoint = target;
        rig.lookPoints = points;
        rig.rootPosition = root.transform.localPosition;
        rig.rootRotation = root.transform.localEulerAngles;
        return rig;
    }

    private static void BuildFlyby(HangarBay bay)
    {
        var flyer = new GameObject("Flyby");
        flyer.transform.position = new Vector3(-260f, 30f, -160f);
        flyer.transform.rotation = Rotation.Euler(0f, 90f, -12f);
        bay.SmallShip(flyer);
        var source = flyer.AddComponent<AudioSource>();
        source.clip = ShellSeams.Assets.Load("sounds", "hangar-flyby", typeof(AudioClip)) as AudioClip;
        source.playOnAwake = false;
        source.volume = 0.6f;
        var sound = flyer.AddComponent<HangarAnimation>();
        sound._hangarFlySound = source;
        var clip = new AnimationClip("hangar-flyby") { length = FlybyLength, wrapMode = WrapMode.Loop };
        // Across the opening in ten seconds, then out of sight until the clip comes round again.
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, -260f, 10f, 260f));
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 22f, 10f, 38f));
        clip.AddEvent(new AnimationEvent(FlybyPass, HangarAnimation.PlaySoundEvent));
        var animation = flyer.AddComponent<LegacyAnimation>();
        animation.AddClip(clip);
        animation.clip = clip;
        animation.wrapMode = WrapMode.Loop;
        animation.playAutomatically = true;
    }

    private static void BuildControlField(Canvas canvas, HangarCamera camera)
    {
        var field = Screens.Fill(canvas, "UICameraControlField");
        var image = field.gameObject.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 0f);
        field.gameObject.AddComponent<UICameraControlField>().hangarCamera = camera;
    }

    // Returns the top bar's panel.
    private static RectTransform BuildPanels(Canvas canvas, HangarCamera camera)
    {
        var panels = new GameObject("UIPanels");
        panels.transform.SetParent(canvas.transform, false);
        var switcher = panels.AddComponent<UIPanelsBehaviour>();
        switcher.openMainMenuOnStart = true;

        var main = Screens.Fill(canvas, MainPanel);
        main.gameObject.AddComponent<UIMain>();
        Faded(main);
        BuildMainPanel(main);
        switcher.PanelsList.Add(new UIPanel { Panel = main.gameObject, isMainPanel = true });
        OutfittingWindowBuilder.Build(canvas, main, main.transform.Find("BattleButton")!.GetComponent<UIObject>()!, camera);

        return BuildTopBar(Screens.Fill(canvas, "TopBar"));
    }

    private static void BuildMainPanel(RectTransform main)
    {
        // The places of later windows' buttons: a column on the left.
        var column = Screens.Place(main, "Places", new Vector2(0f, 0.5f), new Vector2(150f, -20f), new Vector2(240f, 600f));
        Screens.List(column, UiLook.Spacing);
        foreach (var place in MainPanelPlaces)
        {
            Screens.Entry(column, place, 96f);
        }

        string label = LocalizationManager.GetTermTranslation("battle").ToUpperInvariant();
        var battle = UiLook.Button(main, "BattleButton", label.Length > 0 ? label : "BATTLE", new Vector2(1f, 0f), new Vector2(-250f, 110f), new Vector2(400f, 130f), null, out _, main: true);
        Faded(battle);
        var control = battle.gameObject.AddComponent<UIBattleButton>();
        control.button = battle;
        battle.onClick.AddListener(control.Search);

        HangarMissionsBuilder.BuildMainPanel(main);
    }

    private static RectTransform BuildTopBar(RectTransform bar)
    {
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(0f, 110f);
        bar.anchoredPosition = Vector2.Zero;
        var fill = UiLook.Panel(bar, UiLook.PanelDeep);
        // The pilot's panel and the top bar's buttons are built with the profile menus (HangarProfileMenus).
        var places = Screens.Place(fill, "Places", new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(360f, 80f));
        Screens.Row(places, UiLook.Spacing);
        foreach (var place in TopBarPlaces)
        {
            Screens.Entry(places, place, 80f).gameObject.AddComponent<LayoutElement>().preferredWidth = 110f;
        }

        return fill;
    }

    // A canvas group and fading object, so a window can fade the element out and back in.
    private static void Faded(Component element)
    {
        var group = Screens.Group(element, 1f);
        element.gameObject.AddComponent<UIObject>().canvasGroup = group;
    }
}
