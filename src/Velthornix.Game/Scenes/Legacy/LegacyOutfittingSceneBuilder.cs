using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Legacy;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Scenes.Legacy;

/// <summary>
/// The scene "legacy-outfitting": the earlier outfitting window, dormant (no flow of the game loads it). The hangar's
/// bay, lit stand, camera rig and data hub; the global overlays; a main panel whose OUTFITTING hides it and opens the
/// window on its shipset list; the window over the hangar's shared panels in their places (the list's new-slot entry
/// opens a slot), with SHIPS and CONFIGURE on it and BACK beside it, so BACK stays while the window fades out for the
/// slot overview. The panels report to the live outfitting window only, which this scene has not: their picks and
/// presses do nothing here. Drawn from <see cref="UiLook"/>.
/// </summary>
public static class LegacyOutfittingSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "legacy-outfitting";

    /// <summary>The window's object name.</summary>
    public const string WindowName = "UIOutfittingOld";

    /// <summary>The name of OUTFITTING on the main panel.</summary>
    public const string OpenButtonName = "OutfittingButton";

    /// <summary>The names of the window's SHIPS and CONFIGURE.</summary>
    public const string ShipsButtonName = "ShipsButton";

    /// <inheritdoc cref="ShipsButtonName"/>
    public const string ConfigureButtonName = "ConfigureButton";

    private static readonly Vector2 s_topLeft = new(0f, 1f);
    private static readonly Vector2 s_controlSize = new(240f, 76f);

    /// <summary>Registers the scene's builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        // The window's depth rests on the global count of open windows. A window of the scene just left that was open
        // when it went is still counted (the daily bonus over the hangar, say) and would send Back down the wrong
        // branch: the count starts again from the windows that remain, the persistent dialogs.
        UIWindow.openedWindows = EngineObject.FindObjectsOfType<UIWindow>().Count(w => w.isOpen);
        HangarSceneBuilder.BuildLight();
        var bay = new HangarBay();
        bay.Build();
        var mount = HangarSceneBuilder.BuildStand(bay);
        var camera = HangarSceneBuilder.BuildRig(mount);
        GlobalOverlaysBuilder.Build();
        new GameObject("Hangar").AddComponent<HangarHub>();

        var world = EngineWorld.Current;
        Canvas canvas;
        using (world.SuspendActivation())
        {
            canvas = Screens.Canvas("Legacy Outfitting Canvas", 0);
            var main = Screens.Fill(canvas, "main");
            var mainPanel = main.gameObject.AddComponent<UIObject>();
            mainPanel.canvasGroup = Screens.Group(main, 1f);

            var root = Screens.Fill(canvas, WindowName);
            var window = root.gameObject.AddComponent<UIOutfittingOld>();
            window.canvasGroup = Screens.Group(root, 0f);
            window.hangarCamera = camera;
            window.main = mainPanel;
            var (list, info, overview) = OutfittingWindowBuilder.PlacePanels(root, out var newSlot);
            newSlot.onClick.AddListener(window.BuyNewShipset);
            window.itemsList = list;
            window.itemInfo = info;
            window.uiScreenModules = overview;
            UiLook.Button(root, ShipsButtonName, Caption("ships", "ships"), s_topLeft, new Vector2(410f, -170f), s_controlSize, window.ShowShipsList, out _);
            UiLook.Button(root, ConfigureButtonName, Caption("configure", "configure"), s_topLeft, new Vector2(670f, -170f), s_controlSize, window.ConfigureShip, out _);
            // Beside the window, not in it: the window fades out for the slot overview and BACK stays.
            window.backButton = OutfittingWindowBuilder.BackButton(canvas, window.OnBack);

            UiLook.Button(main, OpenButtonName, Caption("outfitting", "outfitting"), new Vector2(0f, 0.5f), new Vector2(150f, -20f), new Vector2(240f, 88f), () =>
            {
                mainPanel.Show(0f);
                window.ShowShipsets();
            }, out _);
        }
        world.ActivateTree(canvas.gameObject);
    }

    // The upper-cased translation where the tables have one, else the scene's own caption.
    private static string Caption(string term, string fallback) => OutfittingWindowBuilder.Term(term, fallback).ToUpperInvariant();
}
