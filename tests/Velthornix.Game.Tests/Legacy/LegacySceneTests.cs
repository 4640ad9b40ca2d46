/*
 * Checks the old main menu's scene in three respects: which panels are wired and for which menu
 * states, how the hangar stand builds and removes modules, and how the menu undoes previews and
 * ignores bad input. Each test builds a LegacyWorld and works through its Menu or its Stand. Menu
 * states are bit flags, so a panel or a camera look point can serve several states at once. Work
 * that takes time needs Run or Step before it is checked, while several callbacks are checked
 * without either, to prove that they come within the call.
 */
using Velthornix.Engine.Core;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>The shipped scene "legacy-main-menu": what it places, the stand's type table and the menu's preview undo rules.</summary>
public sealed class LegacySceneTests
{
    [Fact]
    public void The_shipped_scene_wires_every_panel_at_its_mask_and_one_mount_for_both_stands()
    {
        using var w = new LegacyWorld();
        var m = w.Menu;
        // The mask is the set of states a panel is tied to. Zero marks the panels tied to none.
        var masks = new (string Name, UIWidget? Panel, MenuState Mask)[]
        {
            ("missionsMenu", m.missionsMenu, MenuState.missions),
            ("playerInfo", m.playerInfo, MenuState.missions | MenuState.player),
            ("logsMenu", m.logsMenu, MenuState.player),
            ("shipInfo", m.shipInfo, MenuState.outfitting),
            ("modulesMenu", m.modulesMenu, MenuState.outfitting | MenuState.shipModulesList),
            ("moduleInfo", m.moduleInfo, MenuState.shipModulesList | MenuState.weaponViewer),
            ("shipShortInfo", m.shipShortInfo, MenuState.outfitting | MenuState.shipyard | MenuState.shipViewer),
            ("shipsMenu", m.shipsMenu, MenuState.shipyard),
            ("buyHttpShip", m.buyHttpShip, MenuState.shipyard),
            ("messages", m.messages, MenuState.messages),
            ("modulesList", m.modulesList, 0),
            ("shipsList", m.shipsList, 0),
            ("notValid", m.notValid, 0),
        };
        foreach (var (name, panel, mask) in masks)
        {
            Assert.True(panel is not null && panel, $"{name} is not set");
            // Compares the whole mask and not single bits, so a state too many fails just like a
            // missing one.
            Assert.True(panel!.widgetType == mask, $"{name} has mask {panel.widgetType}, not {mask}");
        }
        var others = new (string Name, Component? Part)[]
        {
            ("fade", m.fade), ("notification", m.notification), ("topbarInfo", m.topbarInfo), ("gameStats", m.gameStats),
            ("detailedInfo", m.detailedInfo), ("battlesCount", m.battlesCount), ("playerInBattles", m.playerInBattles),
            ("playerInQueue", m.playerInQueue), ("battleResult", m.battleResult), ("hangarCamera", m.hangarCamera),
        };
        Assert.All(others, o => Assert.True(o.Part is not null && o.Part, $"{o.Name} is not set"));
        Assert.Same(UINotification.Instance, m.notification);
        // The missions panel is held as a plain widget, so its type is proved first; the cast on
        // the next line relies on that.
        Assert.IsType<UICategory>(m.missionsMenu);
        Assert.Contains(((UICategory)m.missionsMenu!).menuUIElements, e => e is UIRandomCombats { menuState: MenuState.randomBattles });
        Assert.Single(m.missionsMenu!.GetComponentsInChildren<UITrainingMissions>(true));
        Assert.Single(m.missionsMenu.GetComponentsInChildren<UIDeveloperMissions>(true));
        // The sequence is compared in order, so moving an entry fails the test as well as removing
        // one.
        Assert.Equal([MenuState.missions, MenuState.player, MenuState.outfitting, MenuState.shipyard, MenuState.messages],
            m.menuUIElements.Select(e => e!.menuState));
        Assert.Equal("players-online", m.gameStats!.onlineDescriptionCode);

        // One mount: the legacy stand's and the builder's, which the camera's ship views use.
        Assert.NotNull(w.Stand.shipMountingPoint);
        Assert.Same(w.Stand.shipMountingPoint, HangarShipBuilder.getShipMountingPoint);
        var views = m.hangarCamera!.lookPoints.Select(p => p!.widgetType).ToList();
        foreach (var state in new[] { MenuState.missions, MenuState.player, MenuState.outfitting, MenuState.shipyard, MenuState.shipViewer, MenuState.weaponViewer })
        {
            // One shared bit is enough, so a single look point may cover several of these states.
            Assert.True(views.Any(v => (v & state) != 0), $"no look point for {state}");
        }
    }

    [Fact]
    public void The_stand_builds_each_module_type_by_its_exact_name_into_its_slot_and_nothing_outside_the_slots()
    {
        using var w = new LegacyWorld();
        bool loaded = false;
        // Loading the ship is not immediate. The callback sets the flag during the run that
        // follows, and loadedShip is read only after that.
        w.Stand.ResetShip(() => loaded = true);
        w.Run(1.1f);
        Assert.True(loaded);
        var ship = w.Stand.loadedShip!;
        Assert.NotNull(ship);
        // Makes sure that slot 0 exists for subsystems even if the current ship has none;
        // otherwise those types would be refused as outside the ship's slots.
        ship.subsystemSlots = Math.Max(ship.subsystemSlots, 1);
        string[] types = [CatalogueNames.Projectile, CatalogueNames.Launcher, CatalogueNames.Radar, CatalogueNames.SightingSystem, CatalogueNames.ShieldExtender,
            CatalogueNames.ShieldRecharger, CatalogueNames.EngineInjector, CatalogueNames.ThrustersInjector, CatalogueNames.AfterburnerInjector, CatalogueNames.HullOptimization];
        foreach (string type in types)
        {
            // Module throws when the catalogue has nothing of the type, and that one exception
            // skips the type. The stand's own calls sit outside the try, so an error from them
            // still fails the test.
            HttpModule module;
            try
            {
                module = LegacyWorld.Module(type);
            }
            catch (InvalidOperationException)
            {
                continue; // the shipped catalogue has no module of this type
            }
            bool weapon = ResourceBuildManager.IsWeaponType(type);
            int calls = 0;
            w.Stand.SetModuleToSlot(module, 0, () => calls++);
            // No step lies between the call and this check, so the callback must run exactly once
            // and before SetModuleToSlot returns.
            Assert.Equal(1, calls);
            // A slot beyond the end of the list reads as null instead of throwing, so a module
            // that was not built fails with the message that names its type.
            var built = weapon ? (Component?)ship.weapons.ElementAtOrDefault(0) : ship.subsystems.ElementAtOrDefault(0);
            Assert.True(built is not null && built, $"{type} was not built into slot 0");
            w.Stand.RemoveModuleFormSlot(module, 0);
            // The removal is checked only after a step, and either a null entry or a destroyed
            // object counts as removed.
            w.Step();
            built = weapon ? ship.weapons.ElementAtOrDefault(0) : ship.subsystems.ElementAtOrDefault(0);
            Assert.True(built is null || !built, $"{type} was not taken out of slot 0");
        }

        // A name that differs only in case, an unknown ship, no ship, a slot outside the ship's: nothing is built, the callback runs.
        var sighting = LegacyWorld.Module(CatalogueNames.SightingSystem);
        // Name and detail id come from a real module, while the type id is one made up for this
        // check.
        var wrongCase = new HttpModule { _id = "x", name = sighting.name, moduleTypeId = "wrong-case", moduleDetailId = sighting.moduleDetailId };
        // Counts over the whole scene and not just the ship's slots, so a part built and left
        // loose somewhere would show up too.
        int before = EngineObject.FindObjectsOfType<Subsystem>().Length + EngineObject.FindObjectsOfType<Weapon>().Length;
        int callbacks = 0;
        w.Stand.SetModuleToSlot(wrongCase, 0, () => callbacks++);
        w.Stand.SetModuleToSlot(LegacyWorld.Module(CatalogueNames.Projectile), 9, () => callbacks++);
        w.Stand.SetModuleToSlot(LegacyWorld.Module(CatalogueNames.Radar), 9, () => callbacks++);
        // The step lets anything that was wrongly begun appear before the second count.
        w.Step();
        Assert.Equal(3, callbacks);
        Assert.Equal(before, EngineObject.FindObjectsOfType<Subsystem>().Length + EngineObject.FindObjectsOfType<Weapon>().Length);

        // The placeholder ship and an unknown ship keep the stand as it is and call back at once.
        foreach (var shipId in new[] { BackendManager.GetAllShips().First(s => s.name == CatalogueNames.EmptyShip)._id, "no-such-ship" })
        {
            bool at = false;
            w.Stand.LoadShip(new HttpShipset { shipId = shipId }, () => at = true);
            // Checked without running the world, which is what "at once" means here; a callback on
            // a later step would fail.
            Assert.True(at, $"{shipId} did not call back at once");
            Assert.Same(ship, w.Stand.loadedShip);
        }
        w.Stand.RemoveShip();
        w.Step();
        // Starts the count again for the last case, a stand with no ship on it, where the callback
        // must still run once.
        callbacks = 0;
        w.Stand.SetModuleToSlot(LegacyWorld.Module(CatalogueNames.Projectile), 0, () => callbacks++);
        Assert.Equal(1, callbacks);
        Assert.Null(w.Stand.loadedHttpShip);
    }

    [Fact]
    public void Leaving_a_viewer_undoes_its_preview_for_every_other_state_and_the_same_state_again_switches_the_panels()
    {
        using var w = new LegacyWorld();
        var m = w.Menu;
        int shipBacks = 0;
        // The event is the visible sign that a ship preview was undone, so counting it shows a
        // double undo that the flag alone would hide.
        m.ShipsBackRequested += () => shipBacks++;
        var states = new[] { MenuState.unknown, MenuState.missions, MenuState.outfitting, MenuState.shipyard, MenuState.shipViewer, MenuState.weaponViewer, MenuState.shipModulesList };
        foreach (var next in states)
        {
            // A ship preview: undone for every state but the ship viewer, once.
            m.isShipChanged = true;
            // Back to zero for each state, since the round before usually left a 1 here.
            shipBacks = 0;
            m.SwitchPanels(next);
            Assert.Equal(next == MenuState.shipViewer ? 0 : 1, shipBacks);
            Assert.Equal(next == MenuState.shipViewer, m.isShipChanged);
            // With the ship viewer as the next state the preview rightly stays on, so it is
            // cleared by hand; otherwise the module half below would undo it as well.
            m.isShipChanged = false;

            // A module preview: undone for every state but the weapon viewer.
            m.isModuleChanged = true;
            // The menu was already switched to this state a moment ago, so this also shows that a
            // repeated state still undoes the module preview.
            m.SwitchPanels(next);
            Assert.Equal(next == MenuState.weaponViewer, m.isModuleChanged);
            m.isModuleChanged = false;
        }

        // Both previews at once, from a state whose own switch would undo them again: each undo runs once, no recursion.
        m.isShipChanged = true;
        m.isModuleChanged = true;
        shipBacks = 0;
        // States arrive as text holding the flag's number; 16 is outfitting, as the last check of
        // this test confirms.
        m.OnMenuStateChange("16");
        Assert.Equal(1, shipBacks);
        Assert.False(m.isShipChanged || m.isModuleChanged);

        // The current state again still switches the panels: a hidden panel of it is shown again.
        w.Run(2f);
        // Hides a panel behind the menu's back, after the earlier switch has had two seconds to
        // settle, so that the menu's state and the panel disagree.
        m.shipInfo!.Hide(0f, true, null);
        w.Run(1f);
        Assert.False(m.shipInfo.isShow);
        m.OnMenuStateChange("16");
        // Read straight after the call: isShow turns true at once, without waiting for a fade.
        Assert.True(m.shipInfo.isShow);
        Assert.Equal(MenuState.outfitting, m.currentMenuState);
    }

    [Fact]
    public void Text_that_is_no_state_or_slot_is_ignored_and_nothing_throws_out_of_a_press()
    {
        using var w = new LegacyWorld();
        var m = w.Menu;
        // Gives the menu a known state, so that an ignored text can be told from one that changed
        // it.
        m.OnMenuStateChange("16");
        // In turn a word, an empty text, a number above the int limit of 2,147,483,647, and a real
        // state name with more text after it.
        foreach (var text in new[] { "sixteen", "", "99999999999", "shipModulesList;drop" })
        {
            m.OnMenuStateChange(text);
            Assert.Equal(MenuState.outfitting, m.currentMenuState);
        }
        int slot = m.m_moduleSlotId;
        // The tables hold no slot at all, a slot that is not a number, and a negative slot; none
        // of them may replace the slot id already stored.
        foreach (var table in new Dictionary<string, string>[] { new() { ["params"] = "x" }, new() { ["params"] = "x", ["slot"] = "one" }, new() { ["slot"] = "-1" } })
        {
            m.OnModulesButtonPressed(UIModuleActionButton.ButtonType.weapon, table);
            Assert.Equal(slot, m.m_moduleSlotId);
        }
        // An id that matches no battle must leave the result panel closed and must not throw.
        m.OnBattleInfoButton("no-such-battle");
        Assert.False(m.battleResult!.isShow);
    }
}
