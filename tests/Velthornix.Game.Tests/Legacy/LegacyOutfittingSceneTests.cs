/*
 * Exercises the earlier outfitting window as the shipped scene places it, and ends with the empty
 * outfitting screen of the old main menu. Each test builds its own LegacyWorld, finds the window
 * through Window, drives it by button presses or direct calls, and runs the world forward so that
 * fades and camera moves can finish before the checks. The recurring check is a tuple of mode,
 * open-window count and alpha, because the window can be invisible and still be counted open. The
 * count, the hangar camera and the ship on the stand are reached through static members, so a
 * world has to be disposed before the next one is built. Sharing the DebugLines collection keeps
 * these tests from running in parallel with others in that collection.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.UI;
using Scene = Velthornix.Game.Scenes.Legacy.LegacyOutfittingSceneBuilder;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>
/// The shipped scene "legacy-outfitting" from the shipped bundles: every reference of the earlier outfitting window,
/// the shared panels left without the live window, the controls bound to their operations; and the old main menu's
/// empty outfitting screen.
/// </summary>
[Collection(DebugLines.Name)]
public sealed class LegacyOutfittingSceneTests
{
    /// <summary>
    /// The search includes inactive objects, so a closed window is found as well. The
    /// null-forgiving mark only quiets the compiler: a scene without the window returns null here,
    /// and the first test is the one that reports it plainly.
    /// </summary>
    private static UIOutfittingOld Window() => EngineObject.FindObjectOfType<UIOutfittingOld>(includeInactive: true)!;

    /// <summary>
    /// A missing child and a child without a Button both end in the same exception, which names the
    /// control and its parent instead of failing later on a null reference.
    /// </summary>
    private static Button Control(Transform parent, string name) =>
        parent.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no control {name} under {parent.name}");

    [Fact]
    public void The_shipped_scene_sets_every_reference_leaves_the_panels_without_the_live_window_and_starts_closed()
    {
        using var w = new LegacyWorld(sceneName: Scene.SceneName);
        var window = Window();
        Assert.NotNull(window);
        Assert.Equal(Scene.WindowName, window.name);
        // The camera is tested for null and then through its own conversion to bool, since an
        // engine object can be a non-null reference and still count as absent. The identity check
        // then ties the window to the one shared camera.
        Assert.True(window.hangarCamera is not null && window.hangarCamera && ReferenceEquals(window.hangarCamera, HangarCamera.Instance), "the window drives no hangar camera");
        // Pairing each part with its name lets one loop check them all and still say which
        // reference the scene left unset.
        var parts = new (string Name, Component? Part)[]
        {
            ("backButton", window.backButton), ("itemsList", window.itemsList), ("itemInfo", window.itemInfo),
            ("uiScreenModules", window.uiScreenModules), ("main", window.main),
        };
        Assert.All(parts, p => Assert.True(p.Part is not null && p.Part, $"{p.Name} is not set"));
        // The panels fade with the window; BACK stands beside it, so it stays while the window fades for the overview.
        foreach (var panel in new Component[] { window.itemsList!, window.itemInfo!, window.uiScreenModules! })
        {
            Assert.True(panel.transform.IsChildOf(window.transform), $"{panel.name} is not in the window");
        }
        Assert.False(window.backButton!.transform.IsChildOf(window.transform), "BACK fades out with the window");
        // The main panel drops to alpha 0 when the window opens, the opposite of what the window
        // does, so it cannot be one of the window's children.
        Assert.False(window.main!.transform.IsChildOf(window.transform));

        // No live window: the panels report to nobody.
        Assert.Null(EngineObject.FindObjectOfType<UIOutfitting>(includeInactive: true));
        Assert.Null(window.itemsList!.uiOutfitting);
        Assert.Null(window.itemInfo!.uiOutfitting);
        Assert.Null(window.uiScreenModules!.ship!.uiOutfitting);
        Assert.Null(window.uiScreenModules.weaponLabel!.uiOutfitting);
        Assert.Null(window.uiScreenModules.subsystems!.uiOutfitting);

        // The hangar's hub, stand and rig.
        Assert.NotNull(Velthornix.Game.Hangar.Hangar.m_instance);
        Assert.NotNull(HangarShipBuilder.getShipMountingPoint);
        Assert.True(window.hangarCamera!.lookPoints.Length >= 4, "the rig has no stand views");

        // Closed at first, nothing counted open, the main panel up.
        Assert.Equal(UIOutfittingOld.Mode.shipset, window.m_mode);
        Assert.False(window.isOpen);
        Assert.Equal(0f, window.alpha);
        // The count is static, so zero also requires that no window from an earlier world is still
        // counted.
        Assert.Equal(0, UIWindow.openedWindows);
        Assert.Equal(1f, window.main.alpha);
        Assert.Equal(0f, window.backButton.alpha);
    }

    /// <summary>
    /// Walks the whole chain by presses alone. The count goes 0, 1 for the shipset list, 2 for the
    /// ship list, then stays at 2 through configure and the first Back, since those two only turn
    /// the viewer on and off.
    /// </summary>
    [Fact]
    public void Each_control_runs_its_operation_outfitting_ships_configure_back_and_the_lists_new_slot_entry()
    {
        using var w = new LegacyWorld(sceneName: Scene.SceneName);
        var window = Window();
        var canvas = window.transform.parent!;

        Control(window.main!.transform, Scene.OpenButtonName).onClick.Invoke();
        w.Run(1f);
        Assert.Equal(0f, window.main.alpha);
        Assert.True(window.isOpen);
        // The mode was already shipset while the window was closed, so only the count, the alpha
        // and isOpen show that the press worked.
        Assert.Equal((UIOutfittingOld.Mode.shipset, 1, 1f), (window.m_mode, UIWindow.openedWindows, window.alpha));

        Control(window.transform, Scene.ShipsButtonName).onClick.Invoke();
        w.Run(1f);
        Assert.Equal((UIOutfittingOld.Mode.ship, 2, 1f), (window.m_mode, UIWindow.openedWindows, window.alpha));

        Control(window.transform, Scene.ConfigureButtonName).onClick.Invoke();
        w.Run(1f);
        // Configuring turns the viewer on: the window fades to 0 but keeps its place in the count,
        // so the count is 2 with nothing of the window's own alpha left.
        Assert.Equal((UIOutfittingOld.Mode.modules, 2, 0f), (window.m_mode, UIWindow.openedWindows, window.alpha));
        Assert.True(window.m_viewer);
        // The modules panel is a child of the window, yet it holds its own alpha of 1 while the
        // window's is 0.
        Assert.Equal(1f, window.uiScreenModules!.alpha);
        Assert.Equal(1f, window.backButton!.alpha);

        // BACK is looked up under the canvas because it stands beside the window, not inside it.
        Control(canvas, "BackButton").onClick.Invoke();
        w.Run(1f);
        Assert.Equal((UIOutfittingOld.Mode.ship, 2, 1f), (window.m_mode, UIWindow.openedWindows, window.alpha));
        Assert.False(window.m_viewer);

        // The list's new-slot entry asks for the slot with its price.
        Control(canvas, "BackButton").onClick.Invoke();
        w.Run(1f);
        Assert.Equal(UIOutfittingOld.Mode.shipset, window.m_mode);
        // The entry's button may sit on an inactive child, hence the search that includes inactive
        // ones.
        var newSlot = window.itemsList!.buyNewSlot!.GetComponentInChildren<Button>(true)!;
        newSlot.onClick.Invoke();
        w.Step(2);
        var dialog = UIGlobalDialogWindow.Instance!;
        Assert.True(dialog.isOpen);
        // The expected text is built for one shipset, which gives the credit price of the second
        // slot; with two or more the text would name crystallit instead.
        Assert.Equal(UIOutfittingOld.NewSlotContent(1), dialog.contentText!.text);
    }

    [Fact]
    public void The_old_main_menu_holds_the_empty_outfitting_screen_over_its_ship_panel_and_modules_menu_and_a_press_only_logs()
    {
        // With no scene name given, the world comes up with the old main menu, which w.Menu
        // exposes.
        using var w = new LegacyWorld();
        var screen = EngineObject.FindObjectOfType<UIOutfittingScreen>(includeInactive: true);
        Assert.NotNull(screen);
        Assert.Same(w.Menu.shipInfo, screen.shipWidgetExtended);
        Assert.Same(w.Menu.modulesMenu, screen.modulesMenu);
        Assert.Equal(UIMenuController.MenuState.outfitting, screen.widgetType);

        // Capture starts after the world is built, so lines logged while the scene loads cannot
        // satisfy the search below.
        using var log = DebugLines.Capture();
        screen.SetInfo(w.Users.GetCurrentShipSet(), null);
        screen.OnButtonPressed(UIModuleActionButton.ButtonType.weapon, new Dictionary<string, string> { ["params"] = "57a7129b4c3bbe3c24f539e7", ["slot"] = "1" });
        var line = Assert.Single(log.Entries, e => e.Text.Contains("type weapon", StringComparison.Ordinal)).Text;
        // The first "params" is the line's own label and the second is a key of the table, whose
        // pairs follow as key=value joined by a comma and a space.
        Assert.EndsWith("type weapon params params=57a7129b4c3bbe3c24f539e7, slot=1", line, StringComparison.Ordinal);
        Assert.StartsWith(UILog.Prefix(screen), line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_live_panel_press_reports_to_no_window_logs_it_and_changes_nothing()
    {
        using var w = new LegacyWorld(sceneName: Scene.SceneName);
        var window = Window();
        Control(window.main!.transform, Scene.OpenButtonName).onClick.Invoke();
        w.Run(1f);
        // Opened only after the window is up, so the capture holds the lines of the presses and
        // not those of the opening.
        using var log = DebugLines.Capture();
        var shipset = w.Users.GetCurrentShipSet()!;
        // The button list can hold null entries, so the first real one is taken.
        var entry = window.itemsList!.m_buttons.First(b => b is not null)!;
        entry.OnButtonPressed();
        window.uiScreenModules!.ship!.OnShipButtonPressed();
        // Uses the weapon fitted in slot 0, so the current shipset must have at least one weapon
        // or the index throws.
        window.uiScreenModules.weaponLabel!.OnButtonPressed(0, BackendManager.GetModule(shipset.weapons![0]));
        w.Run(0.5f);
        Assert.Equal((UIOutfittingOld.Mode.shipset, 1, 1f), (window.m_mode, UIWindow.openedWindows, window.alpha));
        // The panel's buy and sell of the ship it shows in the ship list.
        window.ShowShipsList();
        w.Run(1f);
        window.itemInfo!.Buy();
        window.itemInfo.Sell();
        w.Run(0.5f);
        // Keeps the lines that end in the no-window text and reduces each to the reporting class:
        // the part before the first " - " is cut out and its last word taken, so "a b UIItemInfo -
        // c" gives UIItemInfo.
        var lines = log.Entries.Where(e => e.Text.EndsWith(UIOutfitting.NoWindowLine, StringComparison.Ordinal)).Select(e => e.Text.Split(" - ")[0].Split(' ').Last()).ToList();
        // The names come in the order of the calls above. UIItemInfo stands twice, once for Buy
        // and once for Sell.
        Assert.Equal(["UIItemsList", "UIScreenShipLabel", "UIScreenModuleLabel", "UIItemInfo", "UIItemInfo"], lines);
        Assert.Equal((UIOutfittingOld.Mode.ship, 2, 1f), (window.m_mode, UIWindow.openedWindows, window.alpha));
        // The pattern also passes when there is no dialog instance; only an open dialog fails it.
        Assert.False(UIGlobalDialogWindow.Instance is { isOpen: true });
    }
    /// <summary>
    /// The modes are read from the enum, so a new mode gets both an on and an off case without an
    /// edit here. It would then meet the default arm of the test's switch, which expects the ships
    /// camera.
    /// </summary>
    public static TheoryData<UIOutfittingOld.Mode, bool> ViewerCases()
    {
        var cases = new TheoryData<UIOutfittingOld.Mode, bool>();
        foreach (var mode in Enum.GetValues<UIOutfittingOld.Mode>())
        {
            cases.Add(mode, true);
            cases.Add(mode, false);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(ViewerCases))]
    public void The_viewer_sets_the_camera_by_mode_and_keeps_the_window_counted_open_behind_it(UIOutfittingOld.Mode mode, bool show)
    {
        using var w = new LegacyWorld(sceneName: Scene.SceneName);
        var window = Window();
        window.ShowShipsets();
        w.Run(1f);
        // The mode is written straight into the field after a normal opening. That puts the viewer
        // to the test in modes whose usual route would also change the count, the panels and the
        // camera.
        window.m_mode = mode;
        int before = UIWindow.openedWindows;
        bool called = false;
        // Slot 1 is passed rather than 0, so that the weapon views expected below prove that the
        // slot number reaches the camera.
        window.Viewer(1, show, () => called = true);
        w.Run(1f);
        Assert.True(called);
        Assert.Equal(show, window.m_viewer);
        Assert.True(window.isOpen);
        Assert.Equal(before, UIWindow.openedWindows);
        // The window's alpha is the reverse of show, while BACK stays at 1 in both cases, since it
        // is the way out of the viewer.
        Assert.Equal((show ? 0f : 1f, 1f), (window.alpha, window.backButton!.alpha));
        // The expected view is written as the camera call that would produce it. The default arm
        // takes the off cases of ship and modules, which both return to the ships camera.
        Action<HangarCamera> view = (mode, show) switch
        {
            (UIOutfittingOld.Mode.shipset or UIOutfittingOld.Mode.ship, true) => c => c.ActiveShipCameraOrbit(UIOutfittingOld.ShipViewerDistance),
            (UIOutfittingOld.Mode.modules, true) => c => c.ActiveModulesCameraOrbit(UIOutfittingOld.ModulesViewerDistance),
            (UIOutfittingOld.Mode.module, true) => c => c.ActiveWeaponCameraOrbit(1, UIOutfittingOld.WeaponViewerDistance),
            (UIOutfittingOld.Mode.shipset, false) => c => c.ShipsetsCamera(),
            (UIOutfittingOld.Mode.module, false) => c => c.OnWeaponSelect(1),
            _ => c => c.ShipsCamera(),
        };
        Assert.True(Velthornix.Game.Tests.Hangar.Outfitting.OutfittingPilot.Is(window.hangarCamera!, view),
            $"{mode} {show}: {Velthornix.Game.Tests.Hangar.Outfitting.OutfittingPilot.Pose(window.hangarCamera!)}");
    }

    [Fact]
    public void Picks_preview_a_shipset_or_a_ship_on_the_stand_a_module_pick_does_nothing_and_a_subsystem_list_keeps_the_camera()
    {
        using var w = new LegacyWorld(sceneName: Scene.SceneName);
        var window = Window();
        window.ShowShipsets();
        w.Run(1f);
        var ships = LegacyWorld.Ships();
        // A shipset made from a catalogue ship gets an id of its own, so the pick is a separate
        // object that the identity checks below can recognise.
        var other = new HttpShipset(ships[1]) { _id = "set-2" };
        window.OnShipsetSelect(other);
        w.Run(1.5f);
        Assert.Same(other, HangarShipBuilder.loadedHttpShip);
        Assert.Same(other, window.itemInfo!.m_compareItemHash);
        Assert.True(Velthornix.Game.Tests.Hangar.Outfitting.OutfittingPilot.Is(window.hangarCamera!, c => c.ShipsetsCamera()));
        Assert.Equal((UIOutfittingOld.Mode.shipset, 1), (window.m_mode, UIWindow.openedWindows));

        window.OnShipSelect(ships[2]);
        w.Run(1.5f);
        // The stand holds a shipset and not the picked ship itself, so the two are compared by
        // ship id; the info panel keeps the very ship object.
        Assert.Equal(ships[2]._id, HangarShipBuilder.loadedHttpShip?.shipId);
        Assert.Same(ships[2], window.itemInfo.m_compareItemHash);
        Assert.True(Velthornix.Game.Tests.Hangar.Outfitting.OutfittingPilot.Is(window.hangarCamera!, c => c.ShipsCamera()));

        var stand = HangarShipBuilder.loadedHttpShip;
        // The ship on the stand was noted just before, so the checks after this call show that a
        // module pick replaced neither it nor the item in the info panel.
        window.OnModuleSelect(LegacyWorld.Module(CatalogueNames.Projectile));
        w.Run(0.5f);
        Assert.Same(stand, HangarShipBuilder.loadedHttpShip);
        Assert.Same(ships[2], window.itemInfo.m_compareItemHash);

        // A subsystem slot's list: every subsystem module, the camera where it was.
        window.ShowShipsList();
        w.Run(1f);
        window.ConfigureShip();
        w.Run(1f);
        // The pose is taken as text after the configure view has settled, to be compared once the
        // subsystem list is open.
        string pose = Velthornix.Game.Tests.Hangar.Outfitting.OutfittingPilot.Pose(window.hangarCamera!);
        window.OnShipModuleSelect(0, LegacyWorld.Module(CatalogueNames.Radar));
        w.Run(1f);
        // Three lists are now counted: shipsets, ships and modules. The alpha is back at 1 because
        // the list replaces the configure view, in which the window was faded out.
        Assert.Equal((UIOutfittingOld.Mode.module, 3, 1f), (window.m_mode, UIWindow.openedWindows, window.alpha));
        Assert.Equal(pose, Velthornix.Game.Tests.Hangar.Outfitting.OutfittingPilot.Pose(window.hangarCamera!));
        // The catalogue's empty placeholder module is left out of the expected number, and null
        // entries are left out of the buttons.
        int subsystems = BackendManager.GetSubsystemModules().Count(m => !Placeholders.IsEmptyModule(m));
        Assert.Equal(subsystems, window.itemsList!.m_buttons.Count(b => b is not null));
    }

    [Fact]
    public void Back_with_the_viewer_on_over_a_module_list_turns_it_off_and_takes_one_from_the_count()
    {
        using var w = new LegacyWorld(sceneName: Scene.SceneName);
        var window = Window();
        window.ShowShipsets();
        w.Run(1f);
        window.ShowShipsList();
        w.Run(1f);
        window.ConfigureShip();
        w.Run(1f);
        var gun = LegacyWorld.Module(CatalogueNames.Projectile);
        window.OnShipModuleSelect(0, gun);
        w.Run(1f);
        // Turning the viewer on over the module list hides the window but leaves the count at 3,
        // the starting point for the Back calls below.
        window.Viewer(0, true);
        w.Run(1f);
        Assert.Equal((UIOutfittingOld.Mode.module, 3, 0f), (window.m_mode, UIWindow.openedWindows, window.alpha));

        // Two Back calls with no time run between them. Together they take the count only from 3
        // to 2 and leave the mode at module, and the block on Back must be lifted once the fade
        // has run.
        window.OnBack();
        window.OnBack();
        w.Run(1f);
        // The module list again (its own select is refused in module mode), one fewer counted, Back free again.
        Assert.Equal((UIOutfittingOld.Mode.module, 2, 1f), (window.m_mode, UIWindow.openedWindows, window.alpha));
        Assert.False(window.m_viewer);
        Assert.False(window.m_blockBackButton);
        // The slot and module last chosen must survive the return, because they belong to the list
        // that is on screen again.
        Assert.Equal((0, gun), (window.m_lastSlotId, window.m_lastModule));
    }
}
