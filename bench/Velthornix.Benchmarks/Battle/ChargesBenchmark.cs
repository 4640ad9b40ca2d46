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
/// One 1/60 s frame of a battle's weapons: 8 ships each holding the trigger of a gun that fires 25 pooled charges a
/// second with a life of 1 s, so about 200 charges fly in the steady state, each moved and ray-tested every frame
/// against 8 ship and 300 asteroid colliders; some hit and go back to the pool early. Colliders are static, so the
/// frame is the weapons' and charges' work over the engine's own frame. With <see cref="Locking"/> each ship also
/// carries a radar and a sighting system (teams alternate, so each ship locks a neighbour and aims its gun at it).
/// Target: at most 0.15 ms and 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class ChargesBenchmark
{
    private const int Ships = 8;
    private const int Asteroids = 300;
    private const float Frame = 1f / 60f;

    private HeadlessHost _host = null!;

    /// <summary>Ships lock and aim with a radar and a sighting system.</summary>
    [Params(false, true)]
    public bool Locking { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameLayers.Apply(_host.World);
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
            var ship = go.AddComponent<SpaceShipFighter>();
            ship.weaponSlots = 1;
            ship.random = new SeededRandom(100 + i);
            ship.networkBehaviour = new CountingSide(i + 1, i % 2 == 0 ? Team.red : Team.blue);
            ship.Init();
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
            go.AddComponent<HeldTrigger>().weapons = [gun];
        }
        // Into the steady state: pools filled, every list at its size.
        _host.StepFrames(1200, Frame);
        int flying = EngineObject.FindObjectsOfType<Charge>().Count(c => c.IsFlying);
        if (flying is < 150 or > 210)
        {
            throw new InvalidOperationException($"{flying} charges fly in the steady state, not about 200.");
        }
        int locked = EngineObject.FindObjectsOfType<Radar>().Count(r => r.currentTarget);
        Console.WriteLine($"// {flying} charges flying in the steady state, {locked} radars locked");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame.</summary>
    [Benchmark]
    public void WeaponsFrame() => _host.Step(Frame);
}
