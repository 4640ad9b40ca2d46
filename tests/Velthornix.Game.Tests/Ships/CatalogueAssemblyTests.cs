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
    private static readonly Lazy<(string Name, byte[] Bytes)[]> s_bundles = new(() =>
        new IBundleSource[] { new ShipsBundle(), new SubsystemsBundle(), new WeaponsBundle(), new ChargesBundle() }
            .Select(source =>
            {
                var writer = new BundleWriter();
                source.AddAssets(writer, ContentSources.Embedded);
                return (source.BundleName, writer.ToBytes());
            })
            .ToArray());

    private static void AssertClose(double expected, float actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= 1e-3 * Math.Max(1.0, Math.Abs(expected)), $"{what}: expected {expected}, got {actual}");

    private static bool Fires(HttpModule module) =>
        module.name != CatalogueNames.EmptyWeapon && module.moduleTypeId is { } type && BackendManager.GetModuleType(type).name is CatalogueNames.Projectile or CatalogueNames.Launcher;

    [Theory]
    [InlineData(ResourceBuildManager.BuildType.dummy)]
    [InlineData(ResourceBuildManager.BuildType.network)]
    public void Every_ship_with_loadouts_covering_every_module_has_its_records_figures(ResourceBuildManager.BuildType type)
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
        var weaponModules = BackendManager.GetWeaponModules();
        var subsystemModules = BackendManager.GetSubsystemModules();
        var ships = BackendManager.GetAllShips().Where(s => s.name != CatalogueNames.EmptyShip).ToList();
        var used = new HashSet<string>();
        int nextWeapon = 0, nextSubsystem = 0;
        var builder = ResourceBuildManager.Instance;

        for (int round = 0; used.Count < weaponModules.Count + subsystemModules.Count; round++)
        {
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
                    Assert.True(Fires(weapons[i]) == ship.weapons[i] is not null, $"{record.name} weapon slot {i}: {weapons[i].name}");
                    if (ship.weapons[i] is { } weapon)
                    {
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

                // The figures the records give, with the fitted modules' masses and, in battle, their effects.
                double mass = model.mass, shield = fighter.shieldCapacity, recovery = fighter.shieldRecoveryValue;
                double engine = model.enginePower, maxPitch = model.maxPitch, forsagePower = model.forsagePower;
                bool battle = type != ResourceBuildManager.BuildType.dummy;
                foreach (var module in weapons.Where(Fires))
                {
                    mass += BackendManager.GetProjectile(module.moduleDetailId).mass;
                }
                foreach (var module in subsystems.Where(m => m.name != CatalogueNames.EmptySubsystem))
                {
                    switch (BackendManager.GetModuleType(module.moduleTypeId!).name)
                    {
                        case CatalogueNames.Radar:
                            mass += BackendManager.GetRadar(module.moduleDetailId).mass;
                            break;
                        case CatalogueNames.SightingSystem:
                            mass += BackendManager.GetSightingSystem(module.moduleDetailId).mass;
                            break;
                        case CatalogueNames.HullOptimization:
                            var hull = BackendManager.GetHullOptimization(module.moduleDetailId);
                            mass += hull.mass;
                            mass *= battle ? PassiveSubsystem.MassLeft((float)hull.massFactor) : 1.0;
                            break;
                        case CatalogueNames.ShieldExtender:
                            var extender = BackendManager.GetShieldExtender(module.moduleDetailId);
                            mass += extender.mass;
                            shield += battle ? extender.shield : 0.0;
                            break;
                        case CatalogueNames.ShieldRecharger:
                            var recharger = BackendManager.GetShieldRecharger(module.moduleDetailId);
                            mass += recharger.mass;
                            recovery *= battle ? PassiveSubsystem.Boost((float)recharger.boostFactor) : 1.0;
                            break;
                        case CatalogueNames.EngineInjector:
                            var injector = BackendManager.GetEngineInjector(module.moduleDetailId);
                            mass += injector.mass;
                            engine *= battle ? PassiveSubsystem.Boost((float)injector.boostFactor) : 1.0;
                            break;
                        case CatalogueNames.ThrustersInjector:
                            var thrusters = BackendManager.GetThrustersInjector(module.moduleDetailId);
                            mass += thrusters.mass;
                            maxPitch *= battle ? PassiveSubsystem.Boost((float)thrusters.boostFactor) : 1.0;
                            break;
                        case CatalogueNames.AfterburnerInjector:
                            var afterburner = BackendManager.GetAfterburnerInjector(module.moduleDetailId);
                            mass += afterburner.mass;
                            forsagePower = battle ? ((forsagePower - 1.0) * PassiveSubsystem.Boost((float)afterburner.boostFactor)) + 1.0 : forsagePower;
                            break;
                    }
                }
                var flight = ship.GetShipPhysicsModel()!;
                AssertClose(fighter.hullArmor, ship.hullArmor, $"{record.name} hull");
                AssertClose(mass, ship.mass, $"{record.name} mass");
                AssertClose(shield, ship.shieldCapacity, $"{record.name} shield");
                AssertClose(recovery, ship.shieldRecoveryValue, $"{record.name} shield recovery");
                AssertClose(engine, flight.engiePower, $"{record.name} engine");
                AssertClose(maxPitch, flight.maxPitch, $"{record.name} max pitch");
                AssertClose(forsagePower, flight.forsagePower, $"{record.name} afterburner power");
                if (battle)
                {
                    AssertClose(mass, ship.GetRigidbody()!.mass, $"{record.name} body mass");
                }
                Velthornix.Engine.Core.EngineObject.DestroyImmediate(ship.gameObject);
            }
        }
        Assert.Equal(73, used.Count);
        Assert.DoesNotContain(log.Entries, e => e.Level >= Velthornix.Engine.Logging.LogLevel.Warning);
    }
}
