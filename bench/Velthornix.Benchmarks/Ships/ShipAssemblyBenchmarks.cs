/*
 * Compares the cost of ships by stepping three separate worlds: one with assembled ships, one with
 * bare bodies and one empty. Setup decodes a small catalogue, serializes hand-built objects into
 * template bundles and registers them, and only then can Assemble build a ship from catalogue ids.
 * The worlds take turns as the current one, so each benchmark makes its own world current before
 * touching it. Frame reuses the eight ships kept in a list, while AssembleOne builds and destroys
 * a ninth that never enters that list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Templates;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Benchmarks.Ships;

/// <summary>
/// The battle ship's costs: one ship built from its records with a full loadout (4 guns, a special weapon, 4
/// subsystems) and destroyed again, and one frame of a world of 8 such ships in which every ship takes a hit,
/// against a frame of a world of 8 bare rigid bodies at the same places (the difference is the ships' share) and of
/// an empty world. A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ShipAssemblyBenchmarks
{
    /// <summary>
    /// Records refer to each other by id: ship "s" names fighter "f" and physics model "p", and a
    /// module names its type and its detail record. Paths read as bundle/asset and must match the
    /// names registered in Setup, so "weapons/gun" is asset "gun" in bundle "weapons". The hull
    /// armor of 1000000000 dwarfs the 2 carried by each hit, so the ships last through a long run
    /// of frames.
    /// </summary>
    private const string Catalogue = """
    {
      "ranks": [{"_id": "r1", "exp": 0, "name": "1"}],
      "currencies": [{"_id": "c1", "name": "CR"}],
      "ships": [{"_id": "s", "name": "s", "pathToPrefab": "ships/fighter", "shipFighterId": "f", "shipPhysicalBasedModelId": "p"}],
      "shipfighters": [{"_id": "f", "name": "f", "weaponSlots": 4, "subsystemSlots": 4, "hullArmor": 1000000000, "shieldCapacity": 100,
        "shieldRecoveryValue": 10, "shieldDamageFactor": 1, "hullArmorDamageFactor": 1, "forsageFuel": 30, "fuelConsumption": 10,
        "fuelRegeneration": 2, "onBoardFireResist": 1}],
      "shipphysicalbasedmodels": [{"_id": "p", "name": "p", "mass": 100, "enginePower": 50, "pitch": 1, "yaw": 1, "roll": 1,
        "maxPitch": 100, "maxYaw": 100, "maxRoll": 100, "forsagePower": 2, "forsageTime": 3}],
      "mouduletypes": [{"_id": "t-proj", "name": "projectile"}, {"_id": "t-radar", "name": "radar"},
        {"_id": "t-eng", "name": "engineinjector"}, {"_id": "t-ext", "name": "shieldextender"}, {"_id": "t-hull", "name": "hulloptimization"}],
      "modules": [
        {"_id": "gun", "name": "gun", "isWeapon": true, "moduleTypeId": "t-proj", "moduleDetailId": "pr", "pathToPrefab": "weapons/gun"},
        {"_id": "radar", "name": "radar", "moduleTypeId": "t-radar", "moduleDetailId": "rd", "pathToPrefab": "subsystems/radar"},
        {"_id": "engine", "name": "engine", "moduleTypeId": "t-eng", "moduleDetailId": "ei", "pathToPrefab": "subsystems/engine"},
        {"_id": "extender", "name": "extender", "moduleTypeId": "t-ext", "moduleDetailId": "se", "pathToPrefab": "subsystems/extender"},
        {"_id": "hull", "name": "hull", "moduleTypeId": "t-hull", "moduleDetailId": "ho", "pathToPrefab": "subsystems/hull"}
      ],
      "projectiles": [{"_id": "pr", "name": "gun", "mass": 5, "chargeCount": 100, "damageMin": 1, "damageMax": 3, "pathToCharge": "charges/bullet"}],
      "radars": [{"_id": "rd", "name": "radar", "lockingSpeed": 2, "lockingRange": 1500, "lockingField": 0.4, "mass": 3}],
      "sightingsystems": [],
      "engineinjectors": [{"_id": "ei", "name": "engine", "boostFactor": 0.5, "mass": 4}],
      "hulloptimizations": [{"_id": "ho", "name": "hull", "massFactor": 0.1, "mass": 1}],
      "shieldextenders": [{"_id": "se", "name": "extender", "shield": 50, "mass": 6}],
      "shieldrechargers": [],
      "thrustersinjectors": [],
      "afterburnerinjectors": []
    }
    """;

    /// <summary>
    /// Module ids from the catalogue, not template names. The four entries fill the fighter's four
    /// weapon slots and the template's four mounting points.
    /// </summary>
    private static readonly string[] s_weapons = ["gun", "gun", "gun", "gun"];
    /// <summary>
    /// One of each kind, filling the four subsystem slots.
    /// </summary>
    private static readonly string[] s_subsystems = ["radar", "engine", "extender", "hull"];

    private HeadlessHost _host = null!;
    private HeadlessHost _empty = null!;
    private HeadlessHost _bodies = null!;
    /// <summary>
    /// Holds only the ships made in Setup, so the load of Frame stays at eight however often
    /// AssembleOne runs.
    /// </summary>
    private readonly List<SpaceShipFighter> _ships = [];
    private AttackArgs _hit;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new HeadlessHost();
        _empty.Step();
        _bodies = new HeadlessHost();
        // New game objects go to the current world, so this must come before the bodies are
        // created.
        _bodies.World.MakeCurrent();
        for (int i = 0; i < 8; i++)
        {
            var body = new GameObject("body");
            body.AddComponent<Rigidbody>().mass = 100f;
            // Same spacing as the ships below, from x = 0 to x = 350, so both worlds give the
            // physics the same layout.
            body.transform.position = new Vector3(i * 50f, 0f, 0f);
        }
        _bodies.Step();
        _host = new HeadlessHost();
        // The template sources and the ships are created from here on, and belong in this world.
        _host.World.MakeCurrent();
        // The records must be loaded before the first Assemble, which looks up its ids in them.
        BackendManager.LoadLocalFullGameData(BackendJson.Decode<HttpFullGameData>(Catalogue)!);
        var builtin = new BuiltinResources();
        builtin.Add("ships", new BundleWriter().Add("fighter", AssetKind.Template, Template(Ship())).ToBytes());
        // "barrage" has no catalogue record; the ship template asks for it through its special
        // weapon ids.
        builtin.Add("weapons", new BundleWriter()
            .Add("gun", AssetKind.Template, Template(Weapon("gun")))
            .Add("barrage", AssetKind.Template, Template(Weapon("barrage")))
            .ToBytes());
        builtin.Add("subsystems", new BundleWriter()
            .Add("radar", AssetKind.Template, Template(Module<Radar>("radar")))
            .Add("engine", AssetKind.Template, Template(Module<EngineInjector>("engine")))
            .Add("extender", AssetKind.Template, Template(Module<ShieldExtender>("extender")))
            .Add("hull", AssetKind.Template, Template(Module<HullOptimization>("hull")))
            .ToBytes());
        // The projectile record points here with "charges/bullet".
        var charge = new GameObject("bullet");
        charge.AddComponent<Charge>();
        builtin.Add("charges", new BundleWriter().Add("bullet", AssetKind.Template, Template(charge)).ToBytes());
        // Must be set before the loop below, because assembling a ship loads its templates from
        // these bundles.
        ShellContent.builtinResources = builtin;
        for (int i = 0; i < 8; i++)
        {
            var ship = Assemble();
            ship.Init();
            ship.transform.position = new Vector3(i * 50f, 0f, 0f);
            _ships.Add(ship);
        }
        // Built once and reused for each hit, so Frame doesn't construct it while being measured.
        _hit = new AttackArgs(2f, Vector3.Zero, Vector3.Zero, 0, 99);
        // Every path (first hit of an attacker, regeneration, the silence of other ships) has run once.
        Frame();
        // The second pass hits ships that have already been hit, unlike the first.
        Frame();
        // Runs building and destroying a complete ship once before timing.
        AssembleOne();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _empty.Dispose();
        _bodies.Dispose();
    }

    /// <summary>One ship and its full loadout built from the records (the templates already loaded), then destroyed.</summary>
    [Benchmark]
    public float AssembleOne()
    {
        // The mass is read before the ship is destroyed, and returning it gives the benchmark a
        // result that depends on the assembly.
        var ship = Assemble();
        float mass = ship.mass;
        EngineObject.DestroyImmediate(ship.gameObject);
        return mass;
    }

    /// <summary>One frame of 8 ships, each hit once.</summary>
    [Benchmark]
    public void Frame()
    {
        // Another benchmark or Setup may have left a different world current.
        _host.World.MakeCurrent();
        for (int i = 0; i < _ships.Count; i++)
        {
            // The hits land before the step, so the same frame's updates already see them.
            _ships[i].ApplyDamage(_hit);
        }
        _host.Step();
    }

    /// <summary>One frame of 8 bare rigid bodies: the physics under <see cref="Frame"/>.</summary>
    [Benchmark]
    public void BodiesFrame()
    {
        _bodies.World.MakeCurrent();
        _bodies.Step();
    }

    /// <summary>One frame of an empty world.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _empty.World.MakeCurrent();
        _empty.Step();
    }

    /// <summary>
    /// Builds a ship with its modules in the ships' world but doesn't call Init; Setup does that
    /// for the ships it keeps. It relies on the records and bundles being registered, as a null
    /// ship is not handled here.
    /// </summary>
    private SpaceShipFighter Assemble()
    {
        _host.World.MakeCurrent();
        var builder = ResourceBuildManager.Instance;
        var ship = builder.BuildSpaceShipFighter("s", ResourceBuildManager.BuildType.network)!;
        builder.BuildBattleModules(ship, s_weapons, s_subsystems, null);
        return ship;
    }

    /// <summary>
    /// Consumes its argument: the source object is destroyed once serialized, so it doesn't stay in
    /// the ships' world and add to the frames measured there.
    /// </summary>
    private static byte[] Template(GameObject root)
    {
        var bytes = TemplateSerializer.SerializeToUtf8Bytes(root);
        EngineObject.DestroyImmediate(root);
        return bytes;
    }

    /// <summary>
    /// Passing false keeps the child's local transform, so it sits at the parent's origin.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    private static GameObject Ship()
    {
        var root = new GameObject("fighter");
        root.AddComponent<Rigidbody>();
        var ship = root.AddComponent<SpaceShipFighter>();
        root.AddComponent<SpaceShipPhysicalBasedModel>();
        Child(root, "hull").AddComponent<MeshRenderer>().sharedMaterial = new Material { shader = "Standard" };
        // Makes children weapon-0 to weapon-3, one mounting point for each entry of the weapon
        // loadout.
        ship.weaponMountingPoints = [.. Enumerable.Range(0, 4).Select(i => Child(root, $"weapon-{i}").transform)];
        ship.subsystemsMountingPoint = Child(root, "subsystems").transform;
        ship.specialWeaponMountingPoints = [Child(root, "special-0").transform];
        // Must match the asset name "barrage" in the weapons bundle; its single entry pairs with
        // the single special mounting point.
        ship.specialWeaponIds = ["barrage"];
        // Comes last, when the children and mounting points it may need are in place.
        ship.PrepareTemplate();
        return root;
    }

    /// <summary>
    /// Serves both "gun" and "barrage", which differ only in name. The barrel gives each weapon a
    /// renderer of its own.
    /// </summary>
    private static GameObject Weapon(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<Gun>();
        Child(root, "barrel").AddComponent<MeshRenderer>().sharedMaterial = new Material { shader = "Standard" };
        return root;
    }

    /// <summary>
    /// The type argument decides which subsystem the template carries; the name only labels its
    /// root object.
    /// </summary>
    private static GameObject Module<T>(string name) where T : Subsystem, new()
    {
        var root = new GameObject(name);
        root.AddComponent<T>();
        return root;
    }
}
