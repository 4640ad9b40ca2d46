using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Templates;
using Velthornix.Game.Match;
using Velthornix.Game.Match.World;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;
using Rotation = Velthornix.Engine.Maths.Rotation;

namespace Velthornix.Benchmarks.Battle;

/// <summary>
/// A headless battle for the frame benchmarks, one fixed step per 1/60 s frame: bot ships (rigid bodies with the
/// content's flight drag, their flight model and bot pilot with its targeting sphere, alternate teams, so each pilot
/// chases an enemy) each with a radar and a sighting system that lock and aim at the enemies ahead, held guns firing
/// pooled charges that live a second (so the charges in flight are the fleet's shots a second), 300 static asteroid
/// colliders, and the round manager.
/// </summary>
internal static class BattleScene
{
    public const int Asteroids = 300;
    public const float Frame = 1f / 60f;

    // A gun fires at most once a frame: faster fleets carry more guns, each below that.
    private const float ShotsPerGun = 40f;

    /// <summary>Builds the battle and runs it 20 s into its steady state (pools filled, every list at its size).</summary>
    public static HeadlessHost Build(int ships, int chargesInFlight)
    {
        var host = new HeadlessHost();
        GameLayers.Apply(host.World);
        Velthornix.Engine.Timing.Time.fixedDeltaTime = Frame;
        AIShipFighter.WorldRandom = new SeededRandom(5);
        new GameObject("round").AddComponent<PhotonNetworkBehaviour>();
        var charges = new BundleWriter();
        var template = new GameObject("bolt");
        var bolt = template.AddComponent<Projectile>();
        bolt.chargeSpeed = 600f;
        bolt.timeLife = 1f;
        charges.Add("bolt", AssetKind.Template, TemplateSerializer.SerializeToUtf8Bytes(template));
        EngineObject.DestroyImmediate(template);
        var builtin = new BuiltinResources();
        builtin.Add("charges", charges.ToBytes());
        ShellContent.builtinResources = builtin;
        host.Step(0f);

        float shotsPerShip = (float)chargesInFlight / ships;
        int guns = (int)MathF.Ceiling(shotsPerShip / ShotsPerGun);
        float tempOfFire = guns / shotsPerShip;
        var random = new SeededRandom(23);
        for (int i = 0; i < Asteroids; i++)
        {
            var rock = new GameObject("asteroid") { layer = GameLayers.World };
            rock.transform.position = new Vector3(random.Range(-400f, 400f), random.Range(-60f, 60f), random.Range(200f, 700f));
            rock.AddComponent<SphereCollider>().radius = random.Range(4f, 14f);
        }
        for (int i = 0; i < ships; i++)
        {
            var go = new GameObject("ship") { layer = GameLayers.Ships };
            float angle = i * MathF.Tau / ships;
            go.transform.SetPositionAndRotation(new Vector3(MathF.Cos(angle) * 150f, 0f, MathF.Sin(angle) * 150f), Rotation.Euler(0f, i * 45f, 0f));
            go.AddComponent<SphereCollider>().radius = 5f;
            var body = go.AddComponent<Rigidbody>();
            body.mass = 28f;
            // The flight drag of the content's ships: speed and spin settle under thrust, so the fights stay close.
            body.drag = 1f;
            body.angularDrag = 1f;
            var ship = go.AddComponent<SpaceShipFighter>();
            ship.rigidbody = body;
            var model = go.AddComponent<SpaceShipPhysicalBasedModel>();
            ship.spaceShipPhysicalBasedModel = model;
            model.flyMode = PhysicsFlyMode.Fighter;
            model.useAutoHorizont = true;
            model.autoHorizon = true;
            model.engiePower = 3080f;
            model.pitch = 85.7f;
            model.yaw = 68.56f;
            model.roll = 128.55f;
            model.maxPitch = 1464f;
            model.maxYaw = 1171.2f;
            model.maxRoll = 2049.6f;
            model.zAxisPower = new AnimationCurve(new Keyframe(0f, 0.1f), new Keyframe(0.5f, 0.4f), new Keyframe(1f, 0.6f));
            ship.weaponSlots = guns;
            ship.random = new SeededRandom(100 + i);
            ship.networkBehaviour = new CountingSide(i + 1, i % 2 == 0 ? Team.red : Team.blue);
            ship.Init();
            ship.SetObjectType((int)ResourceBuildManager.BuildType.ai);
            var radar = new GameObject("radar").AddComponent<Radar>();
            radar.transform.SetParent(go.transform, false);
            radar.lockingField = 0.5f;
            radar.lockingRange = 1500f;
            radar.lockingSpeed = 0.5f;
            var sighting = new GameObject("sighting").AddComponent<SightingSystem>();
            sighting.transform.SetParent(go.transform, false);
            ship.subsystems = [radar, sighting];
            radar.Init(ship, 0);
            sighting.Init(ship, 1);
            var weapons = new List<Weapon>(guns);
            for (int g = 0; g < guns; g++)
            {
                var gunObject = new GameObject("gun");
                gunObject.transform.SetParent(go.transform, false);
                gunObject.transform.localPosition = new Vector3((g - (guns - 1) * 0.5f) * 1.5f, 0f, 0f);
                var muzzle = new GameObject("muzzle");
                muzzle.transform.SetParent(gunObject.transform, false);
                muzzle.transform.localPosition = new Vector3(0f, 0f, 8f);
                var gun = gunObject.AddComponent<Gun>();
                gun.firePoint = [muzzle.transform];
                gun.turretGun = gunObject.transform;
                gun.trackingType = WeaponTurretTrackingType.STATIC;
                gun.chargeCount = int.MaxValue;
                gun.tempOfFire = tempOfFire;
                gun.overHeating = 100f;
                gun.dispersion = 20f;
                gun.damageMin = 10f;
                gun.damageMax = 20f;
                var loaded = ResourceLoader.Instance.Load("charges/bolt", true);
                gun.charge = loaded.GetComponent<Charge>();
                gun.charge!.CompleteUsing();
                gun.Init(ship, g);
                weapons.Add(gun);
            }
            ship.weapons = [.. weapons];
            go.AddComponent<HeldTrigger>().weapons = [.. weapons];
            // The targeting sphere a bot carries in battle: an enemy inside it becomes the pilot's target.
            var targeting = new GameObject("targeting");
            targeting.transform.SetParent(go.transform, false);
            targeting.AddComponent<SphereCollider>();
            targeting.AddComponent<AIAutoTargetExtension>().targetingRange = AIShipFighter.Difficulty(3).TargetingRange;
            var pilot = go.AddComponent<AIShipFighter>();
            pilot.ApplyDifficulty(3);
            pilot.Init(Vector3.Zero, 2000f);
        }
        int locks = 0;
        foreach (var r in EngineObject.FindObjectsOfType<Radar>())
        {
            r.TargetLockedEvent += _ => locks++;
        }
        host.StepFrames(1200, Frame);
        int flying = EngineObject.FindObjectsOfType<Charge>().Count(c => c.IsFlying);
        int locked = EngineObject.FindObjectsOfType<Radar>().Count(r => r.currentTarget);
        Console.WriteLine($"// {ships} ships: {flying} charges flying in the steady state, {locked} radars locked, {locks} locks in the 20 s before");
        return host;
    }
}
