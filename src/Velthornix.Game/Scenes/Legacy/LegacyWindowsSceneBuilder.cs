using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Legacy;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Scenes.Legacy;

/// <summary>
/// The scene "legacy-windows": the older, animator-driven window set, dormant (no flow of the game loads it). The
/// bay and its lit stand with the ship manager on its mounting point and the glue that puts the current shipset on
/// it; a camera rig looking at the stand; the global overlays; and on one canvas the window set: its manager, the
/// ship list, the shipyard and outfitting controls, the slot panel, the player statistics, the fade image, the
/// four windows, the confirm and info windows and the loader, drawn from <see cref="UiLook"/>.
/// </summary>
/// <remarks>
/// The slot panel is created before the stand manager, so it is subscribed when the manager announces the first
/// load; the stand glue subscribes on creation for the same reason.
/// </remarks>
public static class LegacyWindowsSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "legacy-windows";

    // One view: the camera's direction from the stand and its distance (the rig starts at the second point).
    private static readonly (Vector3 Side, float Distance, MenuState Widget)[] s_lookPoints =
    [
        (Vector3.Normalize(new Vector3(-0.5f, 0.2f, 0.85f)), 13f, (MenuState)0),
        (Vector3.Normalize(new Vector3(-0.5f, 0.2f, 0.85f)), 13f, (MenuState)0),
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
        var standObject = mount.parent!.gameObject;
        var stand = standObject.AddComponent<HangarShipManager>();
        stand.shipMountingPoint = mount;
        standObject.AddComponent<OldHangarStand>().stand = stand;
        HangarSceneBuilder.BuildRig(mount, s_lookPoints.Length, static i => s_lookPoints[i]);
        GlobalOverlaysBuilder.Build();

        var world = EngineWorld.Current;
        var canvas = Screens.Canvas("Legacy Windows", 0);
        using (world.SuspendActivation())
        {
            LegacyWindowPanels.Build(canvas);
        }
        world.ActivateTree(canvas.gameObject);

        // Last: its first frame announces the current shipset to the slot panel and the stand glue.
        new GameObject("OldHangarManager").AddComponent<OldHangarManager>();
    }
}
