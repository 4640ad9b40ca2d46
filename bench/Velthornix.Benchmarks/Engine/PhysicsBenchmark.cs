using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;

namespace Velthornix.Benchmarks.Engine;

/// <summary>
/// One 0.02 s physics step of a battle field: 300 asteroid spheres and 8 convex ships, every body pushed by a force
/// and a torque each step. The engine's layer (forces in, transforms out, contact and trigger bookkeeping, dispatch)
/// against a plain Jitter world of the same shapes, masses, damping and settings. The layer should stay within 1.1
/// times Jitter's time, and neither should allocate. A second benchmark casts 200 rays with mask 768 ("world" and
/// "ships") through the same field. <see cref="BothInTurn"/> steps the two worlds one after the other in each
/// operation, so a loaded machine slows both alike: its cleanup prints the engine's time over Jitter's per block of
/// steps (median and range); the engine should stay within 1.1 times.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const int Asteroids = 300;
    private const int Ships = 8;
    private const int Rays = 200;
    private const float Dt = 0.02f;

    // Close enough that neighbours touch now and then: the contact bookkeeping is part of the measure.
    private const float Spacing = 4.2f;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<Rigidbody> _bodies = new();
    private World _raw = null!;
    private readonly List<RigidBody> _rawBodies = new();
    private Vector3[] _forces = null!;
    private Vector3[] _rayOrigins = null!;
    private Vector3[] _rayDirections = null!;
    private int _tick;

    private const int Block = 200;
    private readonly BlockRatios _ratios = new(Block);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _physics = PhysicsWorld.For(_host.World);
        _raw = new World { Gravity = JVector.Zero, AllowDeactivation = false, SubstepCount = PhysicsWorld.SubstepCount };
        var random = new SeededRandom(17);
        var hull = ShipHull(random);
        var hullPoints = hull.positions.Select(p => new JVector(p.X, p.Y, p.Z)).ToArray();
        // 300 asteroids then 8 ships on an 11 x 3 x 10 lattice, jittered.
        for (int i = 0; i < Asteroids + Ships; i++)
        {
            var at = new Vector3(i % 11 * Spacing, i / 11 % 3 * Spacing, i / 33 * Spacing) + random.InsideUnitSphere;
            bool ship = i >= Asteroids;
            float radius = random.Range(1f, 2.2f);
            var go = new GameObject(ship ? "ship" : "asteroid") { layer = ship ? 9 : 8 };
            go.transform.position = at;
            var rb = go.AddComponent<Rigidbody>();
            RigidBody raw = _raw.CreateRigidBody();
            raw.AffectedByGravity = false;
            raw.Position = new JVector(at.X, at.Y, at.Z);
            if (ship)
            {
                go.AddComponent<MeshCollider>().sharedMesh = hull;
                raw.AddShape(new PointCloudShape(hullPoints), MassInertiaUpdateMode.Preserve);
                rb.mass = 20f;
            }
            else
            {
                go.AddComponent<SphereCollider>().radius = radius;
                raw.AddShape(new SphereShape(radius), MassInertiaUpdateMode.Preserve);
                rb.mass = radius * radius * radius;
            }
            rb.drag = 0.5f;
            rb.angularDrag = 0.5f;
            raw.SetMassInertia(rb.mass);
            float d = 0.5f * Dt / (1f + 0.5f * Dt);
            raw.Damping = (d, d);
            _bodies.Add(rb);
            _rawBodies.Add(raw);
        }
        _forces = new Vector3[1024];
        for (int i = 0; i < _forces.Length; i++)
        {
            _forces[i] = random.InsideUnitSphere * 30f;
        }
        _rayOrigins = new Vector3[Rays];
        _rayDirections = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            _rayOrigins[i] = new Vector3(random.Range(0f, 10f * Spacing), random.Range(0f, 2f * Spacing), random.Range(0f, 10f * Spacing));
            _rayDirections[i] = random.OnUnitSphere;
        }
        // Past the first steps: lists, pair tables and the tree have their working size.
        for (int i = 0; i < 50; i++)
        {
            OurStep();
            RawStep();
        }
        if (_physics.Jitter.RawData.ActiveContacts.Length == 0)
        {
            throw new InvalidOperationException("The field has no contacts: the benchmark would not measure their bookkeeping.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ratios.Print("engine step / Jitter step");
        _host.Dispose();
        _raw.Dispose();
    }

    /// <summary>Plain Jitter: forces added to the bodies, one single-threaded step.</summary>
    [Benchmark(Baseline = true)]
    public void RawStep()
    {
        int n = _rawBodies.Count;
        for (int i = 0; i < n; i++)
        {
            var f = Spring(_rawBodies[i].Position, i);
            var t = _forces[(_tick + i * 7) & 1023] * 0.1f;
            _rawBodies[i].AddForce(new JVector(f.X, f.Y, f.Z));
            _rawBodies[i].Torque += new JVector(t.X, t.Y, t.Z);
        }
        _tick++;
        _raw.Step(Dt, false);
    }

    /// <summary>The engine's layer: forces through <see cref="Rigidbody"/>, one step with its syncs, then the callbacks.</summary>
    [Benchmark]
    public void OurStep()
    {
        int n = _bodies.Count;
        for (int i = 0; i < n; i++)
        {
            var rb = _bodies[i];
            var p = rb.position;
            var f = Spring(new JVector(p.X, p.Y, p.Z), i);
            rb.AddForce(f);
            rb.AddTorque(_forces[(_tick + i * 7) & 1023] * 0.1f);
        }
        _tick++;
        _physics.Step(Dt);
        _physics.DispatchEvents();
    }

    /// <summary>Plain Jitter's step and then the engine's, each timed on its own.</summary>
    [Benchmark]
    public void BothInTurn()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        RawStep();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        OurStep();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        _ratios.Add(t2 - t1, t1 - t0);
    }

    /// <summary>200 rays of 500 through the field, mask 768.</summary>
    [Benchmark]
    public int Rays200()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            if (_physics.Raycast(_rayOrigins[i], _rayDirections[i], out _, 500f, 768))
            {
                hits++;
            }
        }
        return hits;
    }

    /// <summary>The same 200 rays through the plain Jitter field, without masks: the cost of the tree and the shapes alone.</summary>
    [Benchmark]
    public int RawRays200()
    {
        int hits = 0;
        var tree = _raw.DynamicTree;
        for (int i = 0; i < Rays; i++)
        {
            var o = _rayOrigins[i];
            var d = _rayDirections[i];
            if (tree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(d.X, d.Y, d.Z), 500f, null, null, out _, out _, out _))
            {
                hits++;
            }
        }
        return hits;
    }

    // A random push plus a pull back towards the lattice, so the field keeps its shape however long it runs.
    private Vector3 Spring(JVector position, int i)
    {
        var home = new Vector3(i % 11 * Spacing, i / 11 % 3 * Spacing, i / 33 * Spacing);
        return _forces[(_tick + i) & 1023] + (home - new Vector3(position.X, position.Y, position.Z)) * 5f;
    }

    private static MeshData ShipHull(SeededRandom random)
    {
        var points = new Vector3[40];
        for (int i = 0; i < points.Length; i++)
        {
            var p = random.OnUnitSphere;
            points[i] = new Vector3(p.X * 1.5f, p.Y * 0.5f, p.Z * 3f);
        }
        return new MeshData(points, [], [], []);
    }
}
