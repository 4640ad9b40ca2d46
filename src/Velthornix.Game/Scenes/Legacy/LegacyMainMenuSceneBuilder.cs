using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Legacy;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Scenes.Legacy;

/// <summary>
/// The scene "legacy-main-menu": the older generation of the hangar, dormant (no flow of the game loads it). The
/// bay and its lit stand, whose ship manager and ship builder share one mounting point; the camera rig with look
/// points for the menu states; the start-up manager; the global overlays (the menu's notification panel is the
/// global one); and the legacy main menu with its panels, each shown by its menu-state mask, drawn from
/// <see cref="UiLook"/>. The scene holds no pilots community window.
/// </summary>
public static class LegacyMainMenuSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "legacy-main-menu";

    /// <summary>The menu states the top-level entries stand for, top to bottom, with their terms.</summary>
    public static IReadOnlyList<(MenuState State, string Term)> MenuEntries { get; } =
    [
        (MenuState.missions, "missions"),
        (MenuState.player, "pilot"),
        (MenuState.outfitting, "outfitting"),
        (MenuState.shipyard, "shipyard"),
        (MenuState.messages, "messages"),
    ];

    // The views by menu state: the camera's direction from the stand and its distance.
    private static readonly (Vector3 Side, float Distance, MenuState Widget)[] s_lookPoints =
    [
        (Vector3.Normalize(new Vector3(-0.5f, 0.13f, 0.85f)), 12f, (MenuState)0),
        (Vector3.Normalize(new Vector3(-0.5f, 0.13f, 0.85f)), 12f, MenuState.missions),
        (Vector3.Normalize(new Vector3(0.6f, 0.25f, 0.75f)), 13f, MenuState.player),
        (Vector3.Normalize(new Vector3(-0.3f, 0.35f, 0.9f)), 14f, MenuState.outfitting),
        (Vector3.Normalize(new Vector3(0.95f, 0.2f, 0.3f)), 15f, MenuState.shipyard),
        (Vector3.Normalize(new Vector3(0f, 0.3f, 1f)), 16f, MenuState.shipViewer),
        (Vector3.Normalize(new Vector3(-0.8f, 0.4f, 0.4f)), 9f, MenuState.weaponViewer),
    ];

    /// <summary>Registers the scene's builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        HangarSceneBuilder.BuildLight();
        var bay = new HangarBay();
        bay.Build();
        var mount = HangarSceneBuilder.BuildStand(bay);
        var stand = mount.parent!.gameObject.AddComponent<HangarShipManager>();
        stand.shipMountingPoint = mount;
        var camera = HangarSceneBuilder.BuildRig(mount, s_lookPoints.Length, static i => s_lookPoints[i]);
        GlobalOverlaysBuilder.Build();

        var world = EngineWorld.Current;
        Canvas canvas;
        var manager = new GameObject("HangarManager");
        using (world.SuspendActivation())
        {
            manager.AddComponent<HangarManager>().hangarShipManager = stand;
            canvas = Screens.Canvas("Legacy Main Menu", 0);
            LegacyMenuPanels.Build(canvas, camera);
        }
        world.ActivateTree(manager);
        world.ActivateTree(canvas.gameObject);
    }
}
