/*
 * Builds ships from the real catalogue and content bundles and compares them with the backend
 * records. The bundles are written once and shared, while each test makes its own host, log,
 * catalogue and resources before it asks ResourceBuildManager for a ship. One test deals the
 * modules out over the ships until each has been fitted, and the other fits a single subsystem and
 * measures what it changes. Both cover the display build and the network build and end by
 * requiring a log without warnings.
 */
using Velthornix.Content;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Content.Weapons;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;
using Velthornix.Game.Tests.Backend;

namespace Velthornix.Game.Tests.Ships;

/// <summary>Every catalogue ship assembled from the shipped content, as a display copy and as an offline battle ship.</summary>
public sealed class CatalogueAssemblyTests
{
    /// <summary>
    /// Packing the content is done on first use and the bytes are kept for all later cases. They
    /// are only read afterwards, and each test loads them into resources of its own.
    /// </summary>
    private static readonly Lazy<(string Name, byte[] Bytes)[]> s_bundles = new(() =>
        new IBundleSource[] { new ShipsBundle(), new SubsystemsBundle(), new WeaponsBundle(), new ChargesBundle() }
            .Select(source =>
            {
                var writer = new BundleWriter();
                source.AddAssets(writer, ContentSources.Embedded);
                return (source.BundleName, writer.ToBytes());
            })
            .ToArray());

    /// <summary>
    /// The tolerance is a thousandth of the expected value but never below 0.001. An expected 200
    /// may be off by 0.2, an expected 0.5 by 0.001.
    /// </summary>
    private static void AssertClose(double expected, float actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= 1e-3 * Math.Max(1.0, Math.Abs(expected)), $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Tells whether a module should produce a weapon in its slot. The empty placeholder, a module
    /// without a type, and types other than projectile and launcher give false, and the type is
    /// looked up only when there is an id.
    /// </summary>
    private static bool Fires(HttpModule module) =>
        module.name != CatalogueNames.EmptyWeapon && module.moduleTypeId is { } type && BackendManager.GetModuleType(type).name is CatalogueNames.Projectile or CatalogueNames.Launcher;

    [Theory]
    [InlineData(ResourceBuildManager.BuildType.dummy)]
    [InlineData(ResourceBuildManager.BuildType.network)]
    public void Every_ship_with_loadouts_covering_every_module_has_its_records_figures(ResourceBuildManager.BuildType type)
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        // Opened before the catalogue is loaded, so warnings from loading count in the final check
        // too.
        using var log = new WorldLogSink();
        BackendManager.LoadLocalFullGameData(ShipsetHost.ShippedCatalogue());
        var resources = new BuiltinResources();
        foreach (var (name, bytes) in s_bundles.Value)
        {
            resources.Add(name, bytes);
        }
        ShellContent.builtinResources = resources;
        var weaponModules = BackendManager.GetWeaponModules();
        var subsystemModules = BackendManager.GetSubsystemModules();
        var ships = BackendManager.GetAllShips().Where(s => s.name != CatalogueNames.EmptyShip).ToList();
        // Holds ids, so a module fitted twice still counts once.
        var used = new HashSet<string>();
        // These run on across ships and rounds and are not reset, which deals the modules out in
        // turn. With five weapons and two slots per ship, the first ship gets 0 and 1, the second
        // 2 and 3, the third 4 and 0.
        int nextWeapon = 0, nextSubsystem = 0;
        var builder = ResourceBuildManager.Instance;

        for (int round = 0; used.Count < weaponModules.Count + subsystemModules.Count; round++)
        {
            // Stops the test after four rounds when some module is never reached, where the loop
            // would otherwise not end.
            Assert.True(round < 4, "the loadouts never cover every module");
            foreach (var record in ships)
            {
                var fighter = BackendManager.GetShipFighter(record.shipFighterId);
                var model = BackendManager.GetShipPhysicalBasedModel(record.shipPhysicalBasedModelId);
                var weapons = Enumerable.Range(0, fighter.weaponSlots).Select(_ => weaponModules[nextWeapon++ % weaponModules.Count]).ToArray();
                var subsystems = Enumerable.Range(0, fighter.subsystemSlots).Select(_ => subsystemModules[nextSubsystem++ % subsystemModules.Count]).ToArray();
                used.UnionWith(weapons.Concat(subsystems).Select(m => m._id!));
                var ids = (weapons.Select(m => m._id!).ToArray(), subsystems.Select(m => m._id!).ToArray());

                SpaceShipFighter ship;
                // The display ship is built complete in one call. The battle ship is built first
                // and its modules are fitted by a second call.
                if (type == ResourceBuildManager.BuildType.dummy)
                {
                    ship = builder.BuildFullConstructionSpaceShipFighter(new HttpShipset { shipId = record._id, weapons = ids.Item1, subsystems = ids.Item2 }, type)!;
                }
                else
                {
                    ship = builder.BuildSpaceShipFighter(record._id, type)!;
                    builder.BuildBattleModules(ship, ids.Item1, ids.Item2, null);
                }
                Assert.True(ship is not null, record.name);

                // Each slot holds its module exactly when the module is one of its kind.
                for (int i = 0; i < weapons.Length; i++)
                {
                    // Checks both directions: a firing module must fill its slot, and any other
                    // module must leave it null. A missing weapon and an unexpected one both fail.
                    Assert.True(Fires(weapons[i]) == ship.weapons[i] is not null, $"{record.name} weapon slot {i}: {weapons[i].name}");
                    if (ship.weapons[i] is { } weapon)
                    {
                        // The module's detail id leads to the projectile record whose damage the
                        // built weapon must carry.
                        var projectile = BackendManager.GetProjectile(weapons[i].moduleDetailId);
                        AssertClose(projectile.damageMax, weapon.damageMax, $"{record.name} {weapons[i].name} damageMax");
                        Assert.NotNull(weapon.charge);
                    }
                }
                for (int i = 0; i < subsystems.Length; i++)
                {
                    Assert.True((subsystems[i].name != CatalogueNames.EmptySubsystem) == ship.subsystems[i] is not null, $"{record.name} subsystem slot {i}: {subsystems[i].name}");
                }
                // The hangar's display shows no special weapon.
                Assert.Equal(type == ResourceBuildManager.BuildType.dummy ? 0 : ship.specialWeaponIds.Count, ship.specialWeapons.Count(w => w is not null));

                AssertClose(fighter.hullArmor, ship.hullArmor, $"{record.name} hull");
                if (type != ResourceBuildManager.BuildType.dummy)
                {
                    // The physics body must carry the ship's mass including its modules. This is
                    // checked for the battle build only.
                    AssertClose(ship.mass, ship.GetRigidbody()!.mass, $"{record.name} body mass");
                }
                // Removes the ship at once, so ships do not pile up in the world over the rounds.
                Velthornix.Engine.Core.EngineObject.DestroyImmediate(ship.gameObject);
            }
        }
        // Pins the number of different modules in the shipped catalogue, so adding or removing one
        // there means changing this number.
        Assert.Equal(73, used.Count);
        Assert.DoesNotContain(log.Entries, e => e.Level >= Velthornix.Engine.Logging.LogLevel.Warning);
    }

    /// <summary>
    /// The second column is a key for the switch in the test, which turns it into the one figure
    /// allowed to differ. A key missing from the switch would mean that no figure may differ.
    /// </summary>
    public static TheoryData<string, string?> SubsystemEffects => new()
    {
        // The figure a fitted module of the type raises in battle (for the hull optimisation: lowers the mass);
        // none: only its mass shows.
        { CatalogueNames.Radar, null },
        { CatalogueNames.SightingSystem, null },
        { CatalogueNames.ShieldExtender, "shield" },
        { CatalogueNames.ShieldRecharger, "recovery" },
        { CatalogueNames.EngineInjector, "engine" },
        { CatalogueNames.ThrustersInjector, "pitch" },
        { CatalogueNames.AfterburnerInjector, "afterburner" },
        { CatalogueNames.HullOptimization, "lighter" },
    };

    [Theory]
    [MemberData(nameof(SubsystemEffects))]
    public void A_fitted_subsystem_adds_its_mass_on_display_and_its_effect_in_battle(string typeName, string? effect)
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        using var log = new WorldLogSink();
        BackendManager.LoadLocalFullGameData(ShipsetHost.ShippedCatalogue());
        var resources = new BuiltinResources();
        foreach (var (name, bytes) in s_bundles.Value)
        {
            resources.Add(name, bytes);
        }
        ShellContent.builtinResources = resources;
        var builder = ResourceBuildManager.Instance;
        // The ship needs at least one subsystem slot, because the module under test goes into slot
        // 0.
        var record = BackendManager.GetAllShips().First(s => s.name != CatalogueNames.EmptyShip && BackendManager.GetShipFighter(s.shipFighterId).subsystemSlots > 0);
        var module = BackendManager.GetSubsystemModules().First(m => m.name != CatalogueNames.EmptySubsystem && BackendManager.GetModuleType(m.moduleTypeId!).name == typeName);
        int slots = BackendManager.GetShipFighter(record.shipFighterId).subsystemSlots;
        string[] bare = [.. Enumerable.Repeat(CatalogueNames.EmptySubsystemId, slots)];
        // Same length as the bare loadout. With three slots it is the module followed by two
        // placeholders, so the module is the only difference between the two.
        string[] fitted = [module._id!, .. bare.Skip(1)];

        // Builds one ship, copies its figures and destroys it, so the four builds do not influence
        // each other. Weapons are left out to keep their mass out of the comparison.
        Figures Build(ResourceBuildManager.BuildType type, string[] subsystems)
        {
            SpaceShipFighter ship;
            if (type == ResourceBuildManager.BuildType.dummy)
            {
                ship = builder.BuildFullConstructionSpaceShipFighter(new HttpShipset { shipId = record._id, weapons = [], subsystems = subsystems }, type)!;
            }
            else
            {
                ship = builder.BuildSpaceShipFighter(record._id, type)!;
                builder.BuildBattleModules(ship, [], subsystems, null);
            }
            // Makes sure the module really was fitted, since otherwise a comparison showing no
            // effect would prove nothing.
            Assert.Equal(subsystems[0] != CatalogueNames.EmptySubsystemId, ship.subsystems[0] is not null);
            var flight = ship.GetShipPhysicsModel()!;
            var figures = new Figures(ship.mass, ship.shieldCapacity, ship.shieldRecoveryValue, flight.engiePower, flight.maxPitch, flight.forsagePower);
            Velthornix.Engine.Core.EngineObject.DestroyImmediate(ship.gameObject);
            return figures;
        }

        var displayBare = Build(ResourceBuildManager.BuildType.dummy, bare);
        var display = Build(ResourceBuildManager.BuildType.dummy, fitted);
        var battleBare = Build(ResourceBuildManager.BuildType.network, bare);
        var battle = Build(ResourceBuildManager.BuildType.network, fitted);

        // On display the module is only carried: its mass (none for some types), nothing else changes.
        Assert.True(display.Mass >= displayBare.Mass, $"display mass {display.Mass} under {displayBare.Mass}");
        // Copying the mass across takes it out of the comparison, so the other five figures must
        // match exactly, without tolerance.
        Assert.Equal(displayBare with { Mass = display.Mass }, display);
        // Without modules both builds must agree, so a later difference between display and battle
        // comes from the module.
        Assert.Equal(displayBare, battleBare);

        // In battle the same mass, and the one figure the type works on moves.
        var expected = effect switch
        {
            "shield" => display with { Shield = battle.Shield },
            "recovery" => display with { Recovery = battle.Recovery },
            "engine" => display with { Engine = battle.Engine },
            "pitch" => display with { Pitch = battle.Pitch },
            "afterburner" => display with { Afterburner = battle.Afterburner },
            "lighter" => display with { Mass = battle.Mass },
            _ => display,
        };
        // The expected record is the display one with the single permitted figure taken from
        // battle. That figure cannot fail here, but the others must be equal. With no effect
        // named, all six must match.
        Assert.Equal(expected, battle);
        if (effect == "lighter")
        {
            // The hull optimisation has to bring the mass below that of the same loadout on
            // display, where the module is merely carried.
            Assert.True(battle.Mass < display.Mass, $"battle mass {battle.Mass} under {display.Mass}");
        }
        else if (effect is not null)
        {
            // The equality above lets the permitted figure stay unchanged, so this demands that it
            // moved, and the next check that it did not go down.
            Assert.NotEqual(display, battle);
            Assert.True(battle.Shield >= display.Shield && battle.Recovery >= display.Recovery && battle.Engine >= display.Engine
                && battle.Pitch >= display.Pitch && battle.Afterburner >= display.Afterburner, $"{typeName} lowered a figure: {battle} against {display}");
        }
        Assert.DoesNotContain(log.Entries, e => e.Level >= Velthornix.Engine.Logging.LogLevel.Warning);
    }

    /// <summary>
    /// A record, so that equality covers all the figures and a copy can replace just one. They are
    /// filled by position and share one type, so a swapped order would still compile.
    /// </summary>
    private sealed record Figures(float Mass, float Shield, float Recovery, float Engine, float Pitch, float Afterburner);
}
