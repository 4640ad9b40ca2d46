using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;

namespace Velthornix.Benchmarks.Battle;

/// <summary>
/// The physics step of the <see cref="BattleScene"/> against a plain Jitter world of the same solids (the ships'
/// hulls and the asteroids, with their masses, inertia, damping, poses and velocities as the battle left them), both
/// stepped in turn in one process: each operation pushes every ship (a pull back to where it started plus a random
/// push, the same in both worlds) and steps the plain world and then the engine's (forces in, transforms out, its
/// bots' wide targeting spheres, contact and trigger bookkeeping, dispatch). The game's behaviours are switched off,
/// so the callbacks reach no game code. Measured in turn, a loaded machine slows both alike: the cleanup prints the
/// engine's time over Jitter's per block of steps (median and range); the engine should stay within 1.1 times.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BattlePhysicsBenchmark
{
    private const float Dt = 0.02f;
    private const int Block = 200;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private World _raw = null!;
    private readonly List<Rigidbody> _ships = new();
    private readonly List<RigidBody> _rawShips = new();
    private readonly List<Vector3> _homes = new();
    private Vector3[] _pushes = null!;
    private readonly BlockRatios _ratios = new(Block);
    private int _tick;

    [Params(8, 32)]
    public int Ships { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BattleScene.Build(Ships, 200);
        _physics = PhysicsWorld.For(_host.World);
        foreach (var b in EngineObject.FindObjectsOfType<Behaviour>())
        {
            b.enabled = false;
        }
        _raw = new World { Gravity = JVector.Zero, AllowDeactivation = false, SubstepCount = PhysicsWorld.SubstepCount };
        int solids = 0;
        foreach (var body in _physics.Jitter.RigidBodies)
        {
            var copy = Mirror(body);
            if (copy is null)
            {
                continue;
            }
            solids += copy.Shapes.Count;
            if (body.MotionType == MotionType.Dynamic)
            {
                _rawShips.Add(copy);
            }
        }
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
        {
            _ships.Add(rb);
            _homes.Add(rb.position);
        }
        if (_ships.Count != _rawShips.Count)
        {
            throw new InvalidOperationException($"{_ships.Count} engine bodies but {_rawShips.Count} plain ones.");
        }
        // The same ship gets the same push in both worlds: pair them by where they are.
        _rawShips.Sort((a, b) => Order(a.Position).CompareTo(Order(b.Position)));
        var order = Enumerable.Range(0, _ships.Count).OrderBy(i => Order(JitterOf(_ships[i].position))).ToArray();
        var ships = order.Select(i => _ships[i]).ToArray();
        var homes = order.Select(i => _homes[i]).ToArray();
        _ships.Clear();
        _ships.AddRange(ships);
        _homes.Clear();
        _homes.AddRange(homes);
        var random = new SeededRandom(31);
        _pushes = new Vector3[1024];
        for (int i = 0; i < _pushes.Length; i++)
        {
            _pushes[i] = random.InsideUnitSphere * 400f;
        }
        Console.WriteLine($"// {Ships} ships: {solids} solid shapes mirrored, {_physics.Jitter.RawData.ActiveContacts.Length} contacts");
        for (int i = 0; i < 100; i++)
        {
            StepBoth();
        }
        _ratios.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ratios.Print($"{Ships} ships: engine step / Jitter step");
        _host.Dispose();
        _raw.Dispose();
    }

    /// <summary>One step of each world, the plain one first.</summary>
    [Benchmark]
    public void StepBoth()
    {
        int n = _ships.Count;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++)
        {
            var raw = _rawShips[i];
            var f = Push(new Vector3(raw.Position.X, raw.Position.Y, raw.Position.Z), i);
            raw.AddForce(new JVector(f.X, f.Y, f.Z));
        }
        _raw.Step(Dt, false);
        long t1 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++)
        {
            _ships[i].AddForce(Push(_ships[i].position, i));
        }
        _physics.Step(Dt);
        _physics.DispatchEvents();
        long t2 = Stopwatch.GetTimestamp();
        _tick++;
        _ratios.Add(t2 - t1, t1 - t0);
    }

    // A random push plus a pull back to the ship's start, so the fleet keeps its place however long it runs.
    private Vector3 Push(Vector3 position, int i) => _pushes[(_tick + i * 13) & 1023] + (_homes[i] - position) * 20f;

    private static float Order(JVector p) => p.X * 1e-3f + p.Z;

    private static JVector JitterOf(Vector3 v) => new(v.X, v.Y, v.Z);

    // The solids of one engine body in a new plain body: spheres only (all the battle scene has); triggers stay out.
    private RigidBody? Mirror(RigidBody body)
    {
        var shapes = new List<RigidBodyShape>();
        foreach (var shape in body.Shapes)
        {
            if (shape is IColliderShape { Owner.isTrigger: true })
            {
                continue;
            }
            shapes.Add(shape switch
            {
                SphereShape sphere => new SphereShape(sphere.Radius),
                _ => throw new NotSupportedException($"The battle scene has no {shape.GetType().Name} to mirror."),
            });
        }
        if (shapes.Count == 0)
        {
            return null;
        }
        var copy = _raw.CreateRigidBody();
        copy.AffectedByGravity = false;
        foreach (var s in shapes)
        {
            copy.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        copy.Position = body.Position;
        copy.Orientation = body.Orientation;
        copy.MotionType = body.MotionType;
        if (body.MotionType == MotionType.Dynamic)
        {
            copy.SetMassInertia(body.InverseInertia, 1f / body.Mass, true);
            copy.Damping = body.Damping;
            copy.Velocity = body.Velocity;
            copy.AngularVelocity = body.AngularVelocity;
        }
        return copy;
    }
}
