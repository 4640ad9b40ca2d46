/*
 * Sets up the world in which ships are assembled in tests: a JSON catalogue, template bundles held
 * in memory and a log sink. The constructor loads the catalogue, builds ships, weapons, subsystems
 * and a charge as live objects, turns them into template bytes and publishes the bundles through
 * ShellContent. Battle then has ResourceBuildManager build a ship from a record id and mount the
 * modules on it. Catalogue and bundles are tied by path: "weapons/gun" is the asset "gun" in the
 * bundle "weapons", so a name changed on one side must be changed on the other.
 */
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Templates;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

/// <summary>A gun whose fire requests and special reloads a test can make and count.</summary>
public sealed class TestGun : Gun
{
    /// <summary>
    /// The two overrides below count calls and do not call the base methods, so a recharge shows up
    /// in these counters and does nothing else to the gun.
    /// </summary>
    public int specialRecharges;

    public int forceRecharges;

    /// <summary>
    /// Raises the inherited activation from outside the class, so a test can ask for fire without
    /// going through a ship.
    /// </summary>
    public void Request() => RaiseActivate();

    public override void SpecialRecharge() => specialRecharges++;

    public override void ForceRecharge() => forceRecharges++;
}

/// <summary>
/// A headless world with a small catalogue and built-in bundles: ships "s4" (4 weapon mounting points) and "s3" (3),
/// one special weapon "barrage", a gun, a launcher and one subsystem of every kind, a radar and a gun in the wrong
/// slots' kinds, a "sightingsystem" type spelled in lower case, and the placeholder modules.
/// </summary>
internal sealed class AssemblyHost : IDisposable
{
    /// <summary>
    /// Equals the mass of the physical model "p1" in the JSON below, which both buildable ships
    /// use; the two numbers must change together.
    /// </summary>
    public const float BaseMass = 100f;

    /// <summary>
    /// Records refer to each other by id. The module "launcher", for instance, has the type
    /// "t-launch" and the detail "pr2", which gives it mass 7, 4 charges and damage from 10 to 30.
    /// Some records fail to resolve and must stay that way: "s-none" names a prefab in no bundle,
    /// "pr3" has a charge path containing "..", and "pr4" names a charge that is not bundled. Both
    /// "sight" records share one prefab and differ in the case of their type's name.
    /// </summary>
    public const string Json = """
    {
      "ranks": [{"_id": "r1", "exp": 0, "name": "1"}],
      "currencies": [{"_id": "c1", "name": "CR"}],
      "ships": [
        {"_id": "s4", "name": "four", "pathToPrefab": "ships/fighter4", "shipFighterId": "f1", "shipPhysicalBasedModelId": "p1"},
        {"_id": "s3", "name": "three", "pathToPrefab": "ships/fighter3", "shipFighterId": "f1", "shipPhysicalBasedModelId": "p1"},
        {"_id": "s-none", "name": "none", "pathToPrefab": "ships/missing", "shipFighterId": "f1", "shipPhysicalBasedModelId": "p1"}
      ],
      "shipfighters": [{"_id": "f1", "name": "f1", "weaponSlots": 4, "subsystemSlots": 4, "hullArmor": 500, "shieldCapacity": 100,
        "shieldRecoveryValue": 10, "shieldDamageFactor": 0.5, "hullArmorDamageFactor": 0.8, "forsageFuel": 30, "fuelConsumption": 10,
        "fuelRegeneration": 2, "onBoardFireResist": 0.7}],
      "shipphysicalbasedmodels": [{"_id": "p1", "name": "p1", "mass": 100, "enginePower": 50, "pitch": 1, "yaw": 2, "roll": 3,
        "maxPitch": 100, "maxYaw": 200, "maxRoll": 300, "forsagePower": 2, "forsageTime": 3}],
      "mouduletypes": [
        {"_id": "t-proj", "name": "projectile"}, {"_id": "t-launch", "name": "launcher"}, {"_id": "t-radar", "name": "radar"},
        {"_id": "t-sight", "name": "sightingSystem"}, {"_id": "t-sight-lc", "name": "sightingsystem"},
        {"_id": "t-eng", "name": "engineinjector"}, {"_id": "t-hull", "name": "hulloptimization"},
        {"_id": "t-ext", "name": "shieldextender"}, {"_id": "t-rech", "name": "shieldrecharger"},
        {"_id": "t-thr", "name": "thrustersinjector"}, {"_id": "t-ab", "name": "afterburnerinjector"}
      ],
      "modules": [
        {"_id": "gun", "name": "gun", "isWeapon": true, "moduleTypeId": "t-proj", "moduleDetailId": "pr1", "pathToPrefab": "weapons/gun"},
        {"_id": "launcher", "name": "launcher", "isWeapon": true, "moduleTypeId": "t-launch", "moduleDetailId": "pr2", "pathToPrefab": "weapons/launcher"},
        {"_id": "gun-bad-charge", "name": "gun-bad-charge", "isWeapon": true, "moduleTypeId": "t-proj", "moduleDetailId": "pr3", "pathToPrefab": "weapons/gun"},
        {"_id": "gun-no-charge", "name": "gun-no-charge", "isWeapon": true, "moduleTypeId": "t-proj", "moduleDetailId": "pr4", "pathToPrefab": "weapons/gun"},
        {"_id": "empty-w", "name": "empty-weapon", "isWeapon": true, "moduleTypeId": "t-proj", "moduleDetailId": "pr1", "pathToPrefab": "weapons/gun"},
        {"_id": "empty-s", "name": "empty-subsystem", "moduleTypeId": "t-radar", "moduleDetailId": "rd1", "pathToPrefab": "subsystems/radar"},
        {"_id": "radar", "name": "radar", "moduleTypeId": "t-radar", "moduleDetailId": "rd1", "pathToPrefab": "subsystems/radar"},
        {"_id": "sight", "name": "sight", "moduleTypeId": "t-sight", "moduleDetailId": "ss1", "pathToPrefab": "subsystems/sight"},
        {"_id": "sight-lc", "name": "sight-lc", "moduleTypeId": "t-sight-lc", "moduleDetailId": "ss1", "pathToPrefab": "subsystems/sight"},
        {"_id": "engine", "name": "engine", "moduleTypeId": "t-eng", "moduleDetailId": "ei1", "pathToPrefab": "subsystems/engine"},
        {"_id": "hull", "name": "hull", "moduleTypeId": "t-hull", "moduleDetailId": "ho1", "pathToPrefab": "subsystems/hull"},
        {"_id": "extender", "name": "extender", "moduleTypeId": "t-ext", "moduleDetailId": "se1", "pathToPrefab": "subsystems/extender"},
        {"_id": "recharger", "name": "recharger", "moduleTypeId": "t-rech", "moduleDetailId": "sr1", "pathToPrefab": "subsystems/recharger"},
        {"_id": "thrusters", "name": "thrusters", "moduleTypeId": "t-thr", "moduleDetailId": "ti1", "pathToPrefab": "subsystems/thrusters"},
        {"_id": "afterburner", "name": "afterburner", "moduleTypeId": "t-ab", "moduleDetailId": "ai1", "pathToPrefab": "subsystems/afterburner"}
      ],
      "projectiles": [
        {"_id": "pr1", "name": "gun", "mass": 5, "chargeCount": 100, "damageMin": 1, "damageMax": 3, "pathToCharge": "charges/bullet"},
        {"_id": "pr2", "name": "launcher", "mass": 7, "chargeCount": 4, "damageMin": 10, "damageMax": 30, "pathToCharge": "charges/bullet"},
        {"_id": "pr3", "name": "gun-bad-charge", "mass": 5, "chargeCount": 100, "pathToCharge": "charges/../bullet"},
        {"_id": "pr4", "name": "gun-no-charge", "mass": 5, "chargeCount": 100, "pathToCharge": "charges/absent"}
      ],
      "radars": [{"_id": "rd1", "name": "radar", "lockingSpeed": 2, "lockingRange": 1500, "lockingField": 0.4, "mass": 3}],
      "sightingsystems": [{"_id": "ss1", "name": "sight", "accuracy": 0.5, "mass": 2}],
      "engineinjectors": [{"_id": "ei1", "name": "engine", "boostFactor": 0.5, "mass": 4}],
      "hulloptimizations": [{"_id": "ho1", "name": "hull", "massFactor": 0.1, "mass": 1}],
      "shieldextenders": [{"_id": "se1", "name": "extender", "shield": 50, "mass": 6}],
      "shieldrechargers": [{"_id": "sr1", "name": "recharger", "boostFactor": 0.25, "mass": 2}],
      "thrustersinjectors": [{"_id": "ti1", "name": "thrusters", "boostFactor": 0.2, "mass": 1}],
      "afterburnerinjectors": [{"_id": "ai1", "name": "afterburner", "boostFactor": 0.5, "mass": 1}]
    }
    """;

    public AssemblyHost()
    {
        Host = new HeadlessHost();
        // The catalogue, the content and the objects made below belong to the current world, so
        // this world has to be current before any of them is set up.
        Host.World.MakeCurrent();
        BackendManager.LoadLocalFullGameData(BackendJson.Decode<HttpFullGameData>(Json)!);
        // TestGun is defined by the tests, so its type is registered by hand before any template
        // that contains it is loaded.
        ShellContent.componentTypes.Register(typeof(TestGun));
        var builtin = new BuiltinResources();
        // The two ships differ in their number of weapon mounting points alone; their records
        // share the fighter and the physical model.
        builtin.Add("ships", new BundleWriter()
            .Add("fighter4", AssetKind.Template, Template(Ship(4)))
            .Add("fighter3", AssetKind.Template, Template(Ship(3)))
            .ToBytes());
        // The gun and the launcher carry mass 0 in their templates, as the catalogue holds 5 and 7
        // for them. "barrage" has no module record, so its mass of 9 stands in the template. The
        // launcher is alone in fire group 1; the others are in group 0.
        builtin.Add("weapons", new BundleWriter()
            .Add("gun", AssetKind.Template, Template(Weapon("gun", 0, 0f)))
            .Add("launcher", AssetKind.Template, Template(Weapon("launcher", 1, 0f)))
            .Add("barrage", AssetKind.Template, Template(Weapon("barrage", 0, 9f)))
            .ToBytes());
        builtin.Add("subsystems", new BundleWriter()
            .Add("radar", AssetKind.Template, Template(Subsystem<Radar>("radar")))
            .Add("sight", AssetKind.Template, Template(Subsystem<SightingSystem>("sight")))
            .Add("engine", AssetKind.Template, Template(Subsystem<EngineInjector>("engine")))
            .Add("hull", AssetKind.Template, Template(Subsystem<HullOptimization>("hull")))
            .Add("extender", AssetKind.Template, Template(Subsystem<ShieldExtender>("extender")))
            .Add("recharger", AssetKind.Template, Template(Subsystem<ShieldRecharger>("recharger")))
            .Add("thrusters", AssetKind.Template, Template(Subsystem<ThrustersInjector>("thrusters")))
            .Add("afterburner", AssetKind.Template, Template(Subsystem<AfterburnerInjector>("afterburner")))
            .ToBytes());
        // "bullet" is the only charge in the bundle. Adding one named "absent" would make the
        // charge path of "pr4" resolve and defeat that record.
        var charge = new GameObject("bullet");
        charge.AddComponent<Charge>();
        builtin.Add("charges", new BundleWriter().Add("bullet", AssetKind.Template, Template(charge)).ToBytes());
        ShellContent.builtinResources = builtin;
        Log = new WorldLogSink();
    }

    public HeadlessHost Host { get; }

    public WorldLogSink Log { get; }

    /// <summary>
    /// Read again at each use, so a test gets the manager that is the instance at that moment and
    /// not one kept from an earlier world.
    /// </summary>
    public static ResourceBuildManager Builder => ResourceBuildManager.Instance;

    /// <summary>A ship of record <paramref name="shipId"/> built for battle, with the modules assembled.</summary>
    public static SpaceShipFighter Battle(string shipId, string[] weapons, string[] subsystems, Action<bool, int>? forwarding = null)
    {
        // The result is taken as not null, so shipId must name a record whose prefab is bundled,
        // such as "s4" or "s3", and not "s-none".
        var ship = Builder.BuildSpaceShipFighter(shipId, ResourceBuildManager.BuildType.network)!;
        Builder.BuildBattleModules(ship, weapons, subsystems, forwarding);
        return ship;
    }

    /// <summary>Weapons of the world outside the loader's templates.</summary>
    public static int LiveWeapons() =>
        EngineObject.FindObjectsOfType<Weapon>(includeInactive: true).Count(w => w.transform.root.GetComponent<ResourceLoader>() is null);

    public void Dispose()
    {
        // The sink goes before the host, while the world it logs for still exists.
        Log.Dispose();
        Host.Dispose();
    }

    /// <summary>
    /// Turns a live object tree into template bytes and uses the tree up. It is destroyed
    /// immediately because no frame is stepped during set-up; a model left alive would be found by
    /// searches such as LiveWeapons.
    /// </summary>
    private static byte[] Template(GameObject root)
    {
        var bytes = TemplateSerializer.SerializeToUtf8Bytes(root);
        EngineObject.DestroyImmediate(root);
        return bytes;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        // With false the child keeps its local transform, so it sits at the parent's origin
        // wherever the parent is.
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>
    /// Builds the model of a fighter with everything assembly relies on: physics, network
    /// components, a hull renderer, a pickup trigger and the mounting points.
    /// </summary>
    private static GameObject Ship(int mountingPoints)
    {
        var root = new GameObject("fighter");
        root.AddComponent<Rigidbody>();
        root.AddComponent<NetworkView>();
        root.AddComponent<NetworkTransformSync>();
        root.AddComponent<FXSpaceObjectDestroyHandler>();
        var ship = root.AddComponent<SpaceShipFighter>();
        root.AddComponent<SpaceShipPhysicalBasedModel>();
        Child(root, "hull").AddComponent<MeshRenderer>().sharedMaterial = new Material { shader = "Standard" };
        Child(root, "VFXs");
        var pickup = Child(root, "pickup").AddComponent<SphereCollider>();
        pickup.isTrigger = true;
        // Starts switched off; the start of the local player is expected to switch it on, so the
        // template must not do so already.
        pickup.enabled = false;
        // The length of this array tells the two ships apart: 4 gives weapon-0 to weapon-3, 3
        // stops at weapon-2. The shared fighter record says 4 weapon slots for both.
        ship.weaponMountingPoints = [.. Enumerable.Range(0, mountingPoints).Select(i => Child(root, $"weapon-{i}").transform)];
        ship.subsystemsMountingPoint = Child(root, "subsystems").transform;
        ship.specialWeaponMountingPoints = [Child(root, "special-0").transform];
        // Names the asset "barrage" of the weapons bundle; there is no module with that id in the
        // catalogue.
        ship.specialWeaponIds = ["barrage"];
        // Comes last, after all the children and mounting points are in place, because it prepares
        // the ship from the parts it has by then.
        ship.PrepareTemplate();
        return root;
    }

    private static GameObject Weapon(string name, int fireGroup, float mass)
    {
        var root = new GameObject(name);
        var gun = root.AddComponent<TestGun>();
        gun.fireGroup = fireGroup;
        gun.mass = mass;
        root.AddComponent<FXWeaponAnimationHandler>();
        Child(root, "barrel").AddComponent<MeshRenderer>().sharedMaterial = new Material { shader = "Standard" };
        Child(Child(root, "muzzle"), "VFXs");
        // Must follow the creation of the barrel, so that the barrel's renderer is among those the
        // gun keeps for showing and hiding.
        gun.ChacheMeshRenderers();
        return root;
    }

    /// <summary>
    /// The object carries the bare component. Its figures, such as the radar's locking range of
    /// 1500, are in the catalogue and not in the template.
    /// </summary>
    private static GameObject Subsystem<T>(string name) where T : Subsystem, new()
    {
        var root = new GameObject(name);
        root.AddComponent<T>();
        return root;
    }
}
