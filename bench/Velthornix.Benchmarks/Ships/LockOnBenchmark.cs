using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match;
using Velthornix.Game.Match.World;
using Velthornix.Game.Ships;

namespace Velthornix.Benchmarks.Ships;

/// <summary>
/// One late phase of 8 bots in four facing pairs, each holding a lock on the other: every radar keeps its lock (one
/// line-of-sight ray, the field test) and leads the target for its two guns, and every sighting system aims the guns.
/// Target: within the battle frame's 0.12 ms share for charges, radar and sighting, and 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class LockOnBenchmark
{
    private const int Ships = 8;

    private HeadlessHost _host = null!;
    private readonly BenchRadar[] _radars = new BenchRadar[Ships];
    private readonly BenchSighting[] _sightings = new BenchSighting[Ships];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameLayers.Apply(_host.World);
        for (int i = 0; i < Ships; i++)
        {
            int pair = i / 2;
            bool front = i % 2 == 0;
            var go = new GameObject("bot") { layer = GameLayers.Ships };
            go.transform.position = new Vector3(pair * 300f, 0f, front ? 0f : 150f);
            go.transform.rotation = front ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            go.AddComponent<SphereCollider>().radius = 3f;
            var ship = go.AddComponent<SpaceShipFighter>();
            ship.SetObjectType((int)ResourceBuildManager.BuildType.ai);
            ship.Init();
            ship.velocity = new Vector3(20f, 5f, front ? 40f : -40f);
            ((OfflineShipNetworkSide)ship.GetShipNetworkBehaviour()).team = front ? Team.red : Team.blue;
            for (int g = 0; g < 2; g++)
            {
                var gun = Module<Weapon>(go);
                gun.charge = new GameObject("charge").AddComponent<Charge>();
                gun.charge.chargeSpeed = 600f;
                gun.firePoint.Add(gun.transform);
                ship.weapons.Add(gun);
            }
            var radar = Module<BenchRadar>(go);
            radar.lockingField = 0.2f;
            radar.lockingRange = 1000f;
            radar.lockingSpeed = 0.01f;
            ship.subsystems.Add(radar);
            radar.Init(ship, 0);
            var sighting = Module<BenchSighting>(go);
            ship.subsystems.Add(sighting);
            sighting.Init(ship, 1);
            _radars[i] = radar;
            _sightings[i] = sighting;
        }
        _host.StepFrames(5, 0.02f);
        if (_radars.Any(r => r.currentTarget is null))
        {
            throw new InvalidOperationException("Every bot should hold a lock.");
        }
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < Ships; i++)
        {
            _radars[i].Late();
            _sightings[i].Late();
        }
    }

    private static T Module<T>(GameObject ship) where T : SpaceShipModule, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(ship.transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>The radar with its late phase callable.</summary>
    public sealed class BenchRadar : Radar
    {
        /// <summary>Runs the late phase.</summary>
        public void Late() => LateUpdate();
    }

    /// <summary>The sighting system with its late phase callable.</summary>
    public sealed class BenchSighting : SightingSystem
    {
        /// <summary>Runs the late phase.</summary>
        public void Late() => LateUpdate();
    }
}
