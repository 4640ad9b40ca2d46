/*
 * Checks what the ship builder mounts, weighs, switches on and takes off again, using the small
 * catalogue and templates of AssemblyHost. Each test opens its own host first, then either runs
 * the whole battle assembly, builds a display ship, or builds a bare ship and mounts single
 * modules on it. The results are read from the ship's slot lists, its total mass and the count of
 * live weapon objects. Slot lists are positional: a slot that could not be filled stays as a null
 * entry, so the modules after it keep their index.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Ships;
using static Velthornix.Game.Tests.Ships.AssemblyHost;

namespace Velthornix.Game.Tests.Ships;

public sealed class ShipAssemblyTests
{
    private const string Empty = "";

    // Each slot's module, "-" for an empty slot.
    private static string Layout<T>(List<T?> list) where T : SpaceShipModule =>
        string.Join(",", list.Select((m, i) => m is null ? "-" : $"{m.gameObject.name.Split('/')[^1]}@{m.moduleId}"));

    /// <summary>
    /// The masses add up from a gun at 5, a launcher at 7, a radar at 3 and a sight at 2: the first
    /// row is 5 + 7 + 5 = 17. A module of the wrong kind for its list leaves the slot empty, so
    /// "radar" among the weapons and "gun" among the subsystems count for nothing and the third row
    /// adds 5 + 3 = 8. On s3 the fourth gun finds no mounting point, which leaves 15.
    /// </summary>
    public static TheoryData<string, string[], string[], string, string, float> Loadouts => new()
    {
        // ship, weapons, subsystems, weapon slots, subsystem slots, mass added
        { "s4", ["gun", "launcher", "empty-w", "gun"], [], "gun@0,launcher@1,-,gun@3", "", 17f },
        { "s4", ["gun", "empty-weapon", Empty, "gun"], [], "gun@0,-,-,gun@3", "", 10f },
        { "s4", ["radar", "gun"], ["gun", "radar"], "-,gun@1", "-,radar@1", 8f },
        { "s3", ["gun", "gun", "gun", "gun"], [], "gun@0,gun@1,gun@2,-", "", 15f },
        { "s4", [], ["sight", "sight-lc", "empty-s", "unknown-id"], "", "sight@0,-,-,-", 2f },
    };

    [Theory]
    [MemberData(nameof(Loadouts))]
    public void Every_slot_keeps_its_index_and_only_mounted_modules_count(string shipId, string[] weapons, string[] subsystems, string weaponLayout, string subsystemLayout, float added)
    {
        using var host = new AssemblyHost();

        var ship = Battle(shipId, weapons, subsystems);

        Assert.Equal(weaponLayout, Layout(ship.weapons));
        Assert.Equal(subsystemLayout, Layout(ship.subsystems));
        // The special weapon (mass 9) adds nothing.
        Assert.Equal("barrage@0", Layout(ship.specialWeapons));
        Assert.Equal(BaseMass + added, ship.mass);
        // The rigidbody has to carry the same total, or physics would move a ship of another
        // weight than the one reported.
        Assert.Equal(ship.mass, ship.GetRigidbody()!.mass);
        // A weapon without a mounting point is not left behind.
        Assert.Equal(ship.weapons.Count(w => w is not null) + 1, LiveWeapons());
    }

    [Fact]
    public void A_weapon_without_a_mounting_point_is_destroyed_and_never_initialised()
    {
        using var host = new AssemblyHost();
        var ship = Builder.BuildSpaceShipFighter("s3", ResourceBuildManager.BuildType.network)!;

        var weapon = Builder.BuildWeapon(ship, "gun", 3, ResourceBuildManager.BuildType.network, false);

        Assert.Null(weapon);
        // The list still grows up to the requested index: slot 3 leaves four empty entries, while
        // slot 0 in the next test leaves one.
        Assert.Equal([null, null, null, null], ship.weapons);
        // Zero rather than one, because the special weapon is not mounted by BuildSpaceShipFighter
        // alone.
        Assert.Equal(0, LiveWeapons());
        Assert.Equal(BaseMass, ship.mass);
    }

    [Theory]
    [InlineData("gun-bad-charge")]
    [InlineData("gun-no-charge")]
    public void A_gun_whose_charge_is_not_a_charge_or_does_not_load_is_not_built(string moduleId)
    {
        using var host = new AssemblyHost();
        var ship = Builder.BuildSpaceShipFighter("s4", ResourceBuildManager.BuildType.network)!;

        // Slot 0 of s4 takes a plain gun in the other tests, so a null here comes from the charge
        // and not from a missing mounting point.
        var weapon = Builder.BuildWeapon(ship, moduleId, 0, ResourceBuildManager.BuildType.network, false);

        Assert.Null(weapon);
        Assert.Equal([null], ship.weapons);
        Assert.Equal(0, LiveWeapons());
        Assert.Equal(BaseMass, ship.mass);
    }

    [Fact]
    public void The_battle_assembly_initialises_forwards_the_local_ships_requests_and_refills()
    {
        using var host = new AssemblyHost();
        var requests = new List<(bool, int)>();

        // The empty middle slot makes the launcher's request report 2, its slot, where its
        // position among the mounted weapons would be 1.
        var ship = Battle("s4", ["gun", Empty, "launcher"], ["extender"], (special, slot) => requests.Add((special, slot)));
        ((TestGun)ship.weapons[2]!).Request();
        ((TestGun)ship.specialWeapons[0]!).Request();

        Assert.All(ship.weapons.OfType<SpaceShipModule>().Concat(ship.specialWeapons.OfType<SpaceShipModule>()).Concat(ship.subsystems.OfType<SpaceShipModule>()), m => Assert.True(m.isInit && m.owner == ship));
        // The flag separates the two numberings: slot 2 of the ordinary weapons and slot 0 of the
        // special ones.
        Assert.Equal([(false, 2), (true, 0)], requests);
        Assert.Equal(1, ((TestGun)ship.specialWeapons[0]!).specialRecharges);
        Assert.True(ship.subsystems[0]!.gameObject.activeSelf);
        // The current shield equals the capacity with the extender mounted. Filling the ship
        // before its modules had changed the capacity would leave the two figures apart.
        Assert.Equal((150f, 150f, 500f), (ship.shieldCapacity, ship.currentShieldCapacity, ship.currentHullArmor));
    }

    [Fact]
    public void A_display_ship_and_its_modules_are_inert_and_keep_nothing_of_the_network()
    {
        using var host = new AssemblyHost();
        var shipset = new HttpShipset { shipId = "s4", weapons = ["gun", "launcher"], subsystems = ["radar", "sight"] };

        var ship = Builder.BuildFullConstructionSpaceShipFighter(shipset, ResourceBuildManager.BuildType.dummy)!;

        Assert.True(ship.GetRigidbody()!.isKinematic);
        Assert.False(ship.enabled);
        Assert.False(ship.GetComponent<FXSpaceObjectDestroyHandler>()!.enabled);
        Assert.False(ship.transform.Find("VFXs")!.gameObject.activeSelf);
        Assert.Null(ship.GetComponent<NetworkView>());
        Assert.Null(ship.GetComponent<NetworkTransformSync>());
        Assert.All(ship.weapons, w =>
        {
            // Searched for at any depth, whereas the ship's own VFXs above is looked up as a
            // direct child.
            Assert.False(ResourceBuildManager.FindChildRecurce(w!.transform, "VFXs")!.gameObject.activeSelf);
            Assert.False(w.GetComponent<FXWeaponAnimationHandler>()!.enabled);
            Assert.False(w.isInit);
        });
        Assert.All(ship.subsystems, s => Assert.False(s!.enabled));
        // Inert modules still weigh: 5 + 7 + 3 + 2 = 17, so a display ship shows the mass of its
        // loadout.
        Assert.Equal(BaseMass + 17f, ship.mass);
    }

    [Fact]
    public void A_battle_ships_modules_keep_their_effects_and_work()
    {
        using var host = new AssemblyHost();

        var ship = Battle("s4", ["gun"], ["radar"]);

        // Checks the whole parent chain, since an effect that is active itself would still be
        // hidden under an inactive parent.
        Assert.True(ResourceBuildManager.FindChildRecurce(ship.weapons[0]!.transform, "VFXs")!.gameObject.activeInHierarchy);
        Assert.True(ship.weapons[0]!.GetComponent<FXWeaponAnimationHandler>()!.enabled);
        Assert.True(ship.GetRadar()!.isActiveAndEnabled);
        Assert.NotNull(ship.GetComponent<NetworkView>());
    }

    [Fact]
    public void Disconnecting_takes_the_module_and_its_mass_off_but_leaves_its_effects()
    {
        using var host = new AssemblyHost();
        var ship = Battle("s4", ["gun", "launcher"], ["extender"]);
        // Kept before the disconnect, because the slot no longer leads to the object afterwards.
        var launcher = ship.weapons[1]!;

        Builder.DisconnectWeapon(ship, 1);
        // Slots 7 and 5 are beyond the lists; disconnecting them must change nothing and throw
        // nothing.
        Builder.DisconnectWeapon(ship, 7);
        Builder.DisconnectSubsystem(ship, 0);
        Builder.DisconnectSubsystem(ship, 5);
        // Destruction takes effect as the world steps, so the launcher is tested for being gone
        // only after this.
        host.Host.Step();

        // The slot is emptied and not removed, which keeps the indexes of the other slots valid.
        Assert.Equal("gun@0,-", Layout(ship.weapons));
        Assert.Equal("-", Layout(ship.subsystems));
        Assert.False(launcher);
        Assert.Equal(BaseMass + 5f, ship.mass);
        // Only the extender's mass is taken back; the capacity stays at the 150 it had while
        // mounted.
        Assert.Equal(150f, ship.shieldCapacity);
    }

    [Fact]
    public void A_swapped_module_takes_the_same_slot()
    {
        using var host = new AssemblyHost();
        var ship = Battle("s4", ["gun", "gun"], []);

        Builder.DisconnectWeapon(ship, 0);
        var launcher = Builder.BuildWeapon(ship, "launcher", 0, ResourceBuildManager.BuildType.network, false);

        // The new module goes into the emptied entry. Appending it would make three entries and
        // give the launcher index 2.
        Assert.Equal("launcher@0,gun@1", Layout(ship.weapons));
        Assert.Same(launcher, ship.weapons[0]);
        Assert.Equal(2, ship.weapons.Count);
    }

    /// <summary>
    /// Gathers the mass, shield, hull and flight figures in a fixed order, so two ships can be
    /// compared in one assertion with no tolerance.
    /// </summary>
    private static float[] Figures(SpaceShipFighter ship)
    {
        var m = ship.GetShipPhysicsModel()!;
        return [ship.mass, ship.GetRigidbody()!.mass, ship.shieldCapacity, ship.shieldRecoveryValue, ship.hullArmor,
            m.engiePower, m.pitch, m.yaw, m.roll, m.maxPitch, m.maxYaw, m.maxRoll, m.forsagePower, m.forsageTime];
    }

    /// <summary>
    /// Reapplying must end at the same figures whether or not the ship was set back to its
    /// catalogue values first. An effect added on top of one already applied would show in the row
    /// without ConfigureShip.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bot_taken_over_has_the_figures_of_a_fresh_assembly(bool configuredFirst)
    {
        using var host = new AssemblyHost();
        string[] weapons = ["gun", "launcher", Empty, "gun"];
        string[] subsystems = ["engine", "hull", "extender", "recharger", "thrusters", "afterburner", "radar", "hull"];
        var fresh = Figures(Battle("s4", weapons, subsystems));
        var ship = Battle("s4", weapons, subsystems);

        if (configuredFirst)
        {
            Builder.ConfigureShip(ship, "s4");
        }
        Builder.ReapplyModules(ship);

        Assert.Equal(fresh, Figures(ship));
        // Guards the comparison above: if the modules changed no figure, it would pass without
        // proving anything.
        Assert.NotEqual(Figures(Builder.BuildSpaceShipFighter("s4", ResourceBuildManager.BuildType.network)!), fresh);
    }

    [Fact]
    public void A_ship_without_a_template_is_none_and_logged()
    {
        using var host = new AssemblyHost();

        var ship = Builder.BuildSpaceShipFighter("s-none", ResourceBuildManager.BuildType.network);

        Assert.Null(ship);
        // The log has to name the template path, which the ship id alone does not reveal.
        Assert.Contains(host.Log.Entries, e => e.Text.Contains("ships/missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_child_is_found_depth_first_in_child_order()
    {
        using var host = new AssemblyHost();
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform);
        var deep = new GameObject("x");
        deep.transform.SetParent(a.transform);
        new GameObject("x").transform.SetParent(root.transform);

        // The nested x wins although another x is a direct child of root, because a comes first
        // and is searched to its bottom. A search level by level would return the other one.
        Assert.Same(deep.transform, ResourceBuildManager.FindChildRecurce(root.transform, "x"));
        // The starting transform itself is no candidate, so its own name finds nothing.
        Assert.Null(ResourceBuildManager.FindChildRecurce(root.transform, "root"));
    }
}
