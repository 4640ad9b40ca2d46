using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Game.Backend;
using Velthornix.Game.Hangar;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Scenes.Hangar;


namespace Velthornix.Game.Tests.Hangar.Outfitting;

/// <summary>
/// The outfitting window of the shipped hangar, walked with the pointer and Escape: each (level, action) gives the
/// next level, the panels shown and the camera's view; Back during a Back transition or the opening fade does nothing;
/// the viewer frames what each level has open; a candidate module leaves the stand with Back.
/// </summary>
public sealed class OutfittingNavigationTests
{
    private static Component? Open(UIOutfitting w) => w.main!.transform.Find("Places/outfitting/" + OutfittingWindowBuilder.OpenButtonName);

    private static Component? Configure(UIOutfitting w) => w.itemInfo!.configureShipsetButton?.transform;

    private static Component? Viewer(UIOutfitting w) => w.itemInfo!.viewerButton?.transform;

    private static Component? Back(UIOutfitting w) => w.backButton;

    private static Component? Slot(UIOutfitting w, bool weapon, int index) => (weapon ? w.uiScreenModules!.weaponLabel! : w.uiScreenModules!.subsystems!).m_buttons[index];

    private static Component? ShipLabel(UIOutfitting w) => w.uiScreenModules!.ship;

    private sealed record Move(string Name, Action<OutfittingPilot> Act, int Level, Func<OutfittingPilot, bool> Panels, Action<HangarCamera> Camera);

    // One walk from the closed window over every level and back to the main panel, with the pilot's starter ship.
    private static IEnumerable<Move> Walk()
    {
        bool Shipsets(OutfittingPilot p) => p.Alpha(w => w.itemsList) == 1f && p.Alpha(w => w.itemInfo) == 1f && p.Alpha(w => w.uiScreenModules) == 0f
            && p.Read(w => w.itemInfo!.m_mode == UIItemInfo.Mode.shipset && w.itemsList!.m_buttons.Length == UserManager.Instance!.userInfo.shipSets!.Length);
        bool Overview(OutfittingPilot p) => p.Alpha(w => w.uiScreenModules) == 1f && p.Alpha(w => w.itemsList) == 0f && p.Alpha(w => w.itemInfo) == 0f;
        bool Hidden(OutfittingPilot p) => p.Alpha(w => w.itemsList) == 0f && p.Alpha(w => w.itemInfo) == 0f && p.Alpha(w => w.uiScreenModules) == 0f;
        bool Modules(OutfittingPilot p, bool weapon) => p.Alpha(w => w.itemsList) == 1f && p.Alpha(w => w.uiScreenModules) == 0f
            && p.Read(w => w.itemInfo!.m_mode == UIItemInfo.Mode.module && w.m_currentSlotId == 0 && w.m_currentModule!.isWeapon == weapon
                && w.itemsList!.m_buttons.Where(b => b is not null).All(b => ((Velthornix.Game.Backend.Records.HttpModule)b!.m_params!).isWeapon == weapon));
        bool Ships(OutfittingPilot p) => p.Alpha(w => w.itemsList) == 1f && p.Alpha(w => w.uiScreenModules) == 0f
            && p.Read(w => w.itemInfo!.m_mode == UIItemInfo.Mode.ship && w.itemsList!.m_buttons.Length == BackendManager.GetAllShips().Count);
        static void ShipViewer(HangarCamera c, Vector3 rotation)
        {
            c.ActiveShipCameraOrbit(c.GetDefaultPosition(), rotation, -16.5f, 1.2f);
        }

        yield return new("OUTFITTING", p => p.Click("OUTFITTING", Open), 0, p => Shipsets(p) && p.Alpha(w => w.main) == 0f && p.Alpha(w => w.battleButton) == 0f, c => c.ShipsetsCamera());
        yield return new("configure a fitted shipset", p => p.Click("configure", Configure), 1, Overview, c => c.ActiveModulesCameraOrbit());
        yield return new("a weapon slot", p => p.Click("weapon slot 0", w => Slot(w, true, 0)), 2, p => Modules(p, true), c => c.OnWeaponSelect(0));
        yield return new("the viewer over a weapon slot", p => p.Click("viewer", Viewer), 3, Hidden, c => c.ActiveWeaponCameraOrbit(0, -12f));
        yield return new("the viewer at level 3", p => p.Run(w => w.Viewer()), 3, Hidden, c => c.ActiveWeaponCameraOrbit(0, -12f));
        yield return new("Back from the viewer", p => p.Click("Back", Back), 2, p => Modules(p, true), c => c.OnWeaponSelect(0));
        yield return new("Back from the module shop", p => p.Click("Back", Back), 1, Overview, c => c.ActiveModulesCameraOrbit());
        yield return new("a subsystem slot", p => p.Click("subsystem slot 0", w => Slot(w, false, 0)), 2, p => Modules(p, false), c => c.ShipsCamera());
        // The panel offers the viewer for weapons only; the window's viewer still frames the whole ship over a subsystem slot.
        yield return new("the viewer over a subsystem slot", p => p.Run(w => w.Viewer()), 3, Hidden, c => ShipViewer(c, new Vector3(0f, 120f, 0f)));
        yield return new("Escape from the viewer", p => p.Escape(), 2, p => Modules(p, false), c => c.ShipsCamera());
        yield return new("Escape from the module shop", p => p.Escape(), 1, Overview, c => c.ActiveModulesCameraOrbit());
        yield return new("the ship label", p => p.Click("ship label", ShipLabel), 2, Ships, c => c.ShipsCamera());
        yield return new("the viewer over the ship shop", p => p.Click("viewer", Viewer), 3, Hidden, c => ShipViewer(c, new Vector3(0f, 120f, 0f)));
        yield return new("Back from the ship viewer", p => p.Click("Back", Back), 2, Ships, c => c.ShipsCamera());
        yield return new("Back from the ship shop", p => p.Click("Back", Back), 1, Overview, c => c.ActiveModulesCameraOrbit());
        yield return new("Back from the overview", p => p.Click("Back", Back), 0, Shipsets, c => c.ShipsetsCamera());
        yield return new("the viewer over the shipsets", p => p.Click("viewer", Viewer), 1, Hidden, c =>
        {
            ShipViewer(c, Vector3.Zero);
            c.SetCameraRotation(new Vector3(30f, 120f, 0f));
        });
        yield return new("Back from that viewer: the shipset list", p => p.Click("Back", Back), 0, Shipsets, c => c.ShipsetsCamera());
        yield return new("Escape closes the window", p => p.Escape(), 0, p => p.Alpha(w => w) == 0f && p.Alpha(w => w.main) == 1f && p.Alpha(w => w.battleButton) == 1f
            && p.Read(w => !w.isOpen), c => c.DefaultCamera());
    }

    [Fact]
    public async Task Each_level_and_action_gives_its_level_panels_and_camera_view()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = OutfittingPilot.InHangar(h);
        foreach (var move in Walk())
        {
            move.Act(pilot);
            pilot.Settle(move.Name);
            Assert.True(move.Level == pilot.Level, $"{move.Name}: level {pilot.Level}, not {move.Level}");
            Assert.True(move.Panels(pilot), $"{move.Name}: panels list {pilot.Alpha(w => w.itemsList)}, info {pilot.Alpha(w => w.itemInfo)}, overview {pilot.Alpha(w => w.uiScreenModules)}, window {pilot.Alpha(w => w)}, main {pilot.Alpha(w => w.main)}; {pilot.Client.Describe()}");
            Assert.True(pilot.CameraIs(move.Camera), $"{move.Name}: the camera stands at {pilot.CameraPose()}");
        }
        Assert.Single(pilot.Client.Analytics.Events, e => e == UIOutfitting.ShowEvent);
    }

    [Fact]
    public async Task Back_is_ignored_during_a_Back_transition_and_the_opening_fade_and_a_candidate_leaves_the_stand()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = OutfittingPilot.InHangar(h);

        // Escape while the main panel fades out and again while the window fades in: nothing, and the window opens in full.
        pilot.Click("OUTFITTING", Open);
        pilot.Escape();
        h.Until("the window fades in", () => pilot.Read(w => w.isOpen && w.showProcess is not null), 60);
        pilot.Escape();
        pilot.Settle("the window opened with Escape pressed during its fade");
        Assert.True(pilot.Read(w => w.isOpen && w.alpha == 1f), "Escape during the opening fade closed the window");
        Assert.Equal(0, pilot.Level);

        // A candidate gun on the stand, then Back twice in a row: the second press does nothing.
        pilot.Click("configure", Configure);
        pilot.Settle("overview");
        pilot.Click("weapon slot 0", w => Slot(w, true, 0));
        pilot.Settle("module shop");
        var installed = pilot.Read(w => w.m_currentModule!);
        var (installedGun, installedLook) = Mounted(pilot);
        // A candidate built from another template than the installed gun, so the stand shows the difference.
        int candidate = pilot.Read(w => Array.FindIndex(w.itemsList!.m_buttons, b => b is not null
            && ((Velthornix.Game.Backend.Records.HttpModule)b.m_params!).pathToPrefab != installed.pathToPrefab));
        pilot.Click("a candidate", w => w.itemsList!.m_buttons[candidate]);
        pilot.Settle("candidate picked");
        var picked = pilot.Read(w => w.m_selectedModule!);
        var (candidateGun, candidateLook) = Mounted(pilot);
        Assert.NotSame(installedGun, candidateGun);
        Assert.NotEqual(installedLook, candidateLook);

        // Through the viewer and back: the installed module stays the window's, the candidate is compared and fitted.
        pilot.Click("viewer", Viewer);
        pilot.Settle("viewer");
        pilot.Click("Back", Back);
        pilot.Settle("back from the viewer");
        Assert.Same(installed, pilot.Read(w => w.m_currentModule));
        Assert.Same(picked, pilot.Read(w => w.m_selectedModule));
        Assert.Same(picked, pilot.Read(w => w.itemInfo!.m_lastProcessedItem));
        Assert.Equal(candidateLook, Mounted(pilot).Look);

        // Back twice in a row: the second press does nothing; the candidate leaves the stand, the slot's own gun returns.
        pilot.Click("Back", Back);
        pilot.Click("Back", Back);
        pilot.Settle("one Back");
        Assert.Equal(1, pilot.Level);
        Assert.Equal(installedLook, Mounted(pilot).Look);

        // Closing: the stand keeps the profile's shipset.
        pilot.Escape();
        pilot.Settle("shipsets");
        pilot.Escape();
        pilot.Settle("closed");
        Assert.False(pilot.Read(w => w.isOpen));
        Assert.Equal(installedLook, Mounted(pilot).Look);
    }

    // The weapon the stand ship carries in slot 0 and the name of the template it was built from.
    private static (object? Gun, string Look) Mounted(OutfittingPilot pilot) => pilot.Client.Read(() =>
        HangarShipBuilder.loadedShip is { } ship && ship.weapons.Count > 0 && ship.weapons[0] is { } gun && gun ? ((object?)gun, gun.gameObject.name) : (null, ""));
}
