using System.Numerics;
using BenchmarkDotNet.Attributes;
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
/// One 1/60 s frame of a battle, headless, with one fixed step per frame: 8 bot ships (rigid bodies with the content's
/// flight drag, their flight model and bot pilot with its targeting sphere, alternate teams, so each pilot chases an
/// enemy) each with a radar and a sighting system that lock and aim at the enemies ahead, and a held gun firing 25
/// pooled charges a second (about 200 in flight), 300 static asteroid colliders, and the round manager. Target: at
/// most 0.5 ms and 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private const int Ships = 8;
    private const int Asteroids = 300;
    private const float Frame = 1f / 60f;

    private HeadlessHost _host = null!;

    private const bool Locking = true;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameLayers.Apply(_host.World);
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
        _host.Step(0f);

        var random = new SeededRandom(23);
        for (int i = 0; i < Asteroids; i++)
        {
            var rock = new GameObject("asteroid") { layer = GameLayers.World };
            rock.transform.position = new Vector3(random.Range(-400f, 400f), random.Range(-60f, 60f), random.Range(200f, 700f));
            rock.AddComponent<SphereCollider>().radius = random.Range(4f, 14f);
        }
        for (int i = 0; i < Ships; i++)
        {
            var go = new GameObject("ship") { layer = GameLayers.Ships };
            float angle = i * MathF.Tau / Ships;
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
            ship.weaponSlots = 1;
            ship.random = new SeededRandom(100 + i);
            ship.networkBehaviour = new CountingSide(i + 1, i % 2 == 0 ? Team.red : Team.blue);
            ship.Init();
            ship.SetObjectType((int)ResourceBuildManager.BuildType.ai);
            if (Locking)
            {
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
            }
            var gunObject = new GameObject("gun");
            gunObject.transform.SetParent(go.transform, false);
            var muzzle = new GameObject("muzzle");
            muzzle.transform.SetParent(gunObject.transform, false);
            muzzle.transform.localPosition = new Vector3(0f, 0f, 8f);
            var gun = gunObject.AddComponent<Gun>();
            gun.firePoint = [muzzle.transform];
            gun.turretGun = gunObject.transform;
            gun.trackingType = WeaponTurretTrackingType.STATIC;
            gun.chargeCount = int.MaxValue;
            gun.tempOfFire = 0.04f;
            gun.overHeating = 100f;
            gun.dispersion = 20f;
            gun.damageMin = 10f;
            gun.damageMax = 20f;
            var loaded = ResourceLoader.Instance.Load("charges/bolt", true);
            gun.charge = loaded.GetComponent<Charge>();
            gun.charge!.CompleteUsing();
            gun.Init(ship, 0);
            ship.weapons = [gun];
            go.AddComponent<HeldTrigger>().weapon = gun;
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
        foreach (var radar in EngineObject.FindObjectsOfType<Radar>())
        {
            radar.TargetLockedEvent += _ => locks++;
        }
        // Into the steady state: pools filled, every list at its size, the bots in their fights.
        _host.StepFrames(1200, Frame);
        int flying = EngineObject.FindObjectsOfType<Charge>().Count(c => c.IsFlying);
        int locked = EngineObject.FindObjectsOfType<Radar>().Count(r => r.currentTarget);
        Console.WriteLine($"// {flying} charges flying in the steady state, {locked} radars locked, {locks} locks in the 20 s before");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame.</summary>
    [Benchmark]
    public void BattleFrame() => _host.Step(Frame);
}
