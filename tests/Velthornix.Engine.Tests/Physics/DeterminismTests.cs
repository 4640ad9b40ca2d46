/*
 * Checks that a physics run is reproducible to the last bit. RunScript builds a world from a seed,
 * lets Shaker push the bodies for 500 fixed steps, and returns the callback log together with the
 * bits of the poses. The test runs it twice with the same seed, one world after the other, and
 * requires equal results. One SeededRandom serves both the layout and the forces, so the order of
 * its draws is part of the script.
 */
using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;

namespace Velthornix.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>Pushes every body with seeded forces each fixed step.</summary>
    private sealed class Shaker : Behaviour
    {
        public SeededRandom Random = null!;
        public List<Rigidbody> Bodies = null!;

        protected internal override void FixedUpdate()
        {
            // Draws follow the list order, and the branch below depends only on the random stream,
            // so two runs consume the same numbers even if their poses drift apart. The pose
            // enters through rb.position, which carries a drift on into later steps.
            foreach (var rb in Bodies)
            {
                rb.AddForce(Random.InsideUnitSphere * 40f);
                rb.AddTorque(Random.InsideUnitSphere * 2f);
                if (Random.Value < 0.02f)
                {
                    rb.AddForceAtPosition(Random.OnUnitSphere * 5f, rb.position + Random.OnUnitSphere, ForceMode.Impulse);
                }
            }
        }
    }

    private static (List<string> Log, List<int> Poses) RunScript(int seed)
    {
        using var scene = new PhysicsScene();
        var random = new SeededRandom(seed);
        var bodies = new List<Rigidbody>();
        var recorders = new List<Recorder>();
        var hull = new MeshData(
            [new(0, 0, 2), new(-1, 0, -1), new(1, 0, -1), new(0, 0.5f, -1), new(0, -0.5f, -1)], [], [], []);
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector3(random.Range(-6f, 6f), random.Range(-6f, 6f), random.Range(-6f, 6f));
            GameObject go;
            // Indices 0, 6, 12 and 18 become mesh ships and the other twenty rocks, so both
            // collider kinds take part.
            if (i % 6 == 0)
            {
                go = new GameObject($"ship {i}");
                go.transform.position = at;
                go.AddComponent<MeshCollider>().sharedMesh = hull;
                go.AddComponent<Rigidbody>().mass = 3f;
            }
            else
            {
                go = PhysicsScene.Sphere($"rock {i}", at, random.Range(0.3f, 1f));
            }
            bodies.Add(go.GetComponent<Rigidbody>()!);
            recorders.Add(go.AddComponent<Recorder>());
        }
        PhysicsScene.Box("wall", new Vector3(0, -8, 0), new Vector3(20, 1, 20));
        recorders.Add(PhysicsScene.Sphere("zone", Vector3.Zero, 3f, body: false, trigger: true).AddComponent<Recorder>());
        var shaker = new GameObject("shaker").AddComponent<Shaker>();
        // Both fields start as null, so they have to be set before the first scene.Run reaches
        // FixedUpdate.
        shaker.Random = random;
        shaker.Bodies = bodies;
        var poses = new List<int>();
        for (int step = 0; step < 500; step++)
        {
            scene.Run();
            foreach (var rb in bodies)
            {
                var p = rb.position;
                var q = rb.rotation;
                // Raw bits make the comparison exact: there is no tolerance, and even 0 and -0
                // differ.
                poses.Add(BitConverter.SingleToInt32Bits(p.X));
                poses.Add(BitConverter.SingleToInt32Bits(p.Y));
                poses.Add(BitConverter.SingleToInt32Bits(p.Z));
                poses.Add(BitConverter.SingleToInt32Bits(q.W));
            }
        }
        var log = new List<string>();
        foreach (var r in recorders)
        {
            log.AddRange(r.Lines.Select(l => $"{r.name}: {l}"));
            log.AddRange(r.Collisions.Select(c => $"{r.name}: {c.Kind} {c.Other} {BitConverter.SingleToInt32Bits(c.Impulse.Length())}"));
        }
        return (log, poses);
    }

    [Fact]
    public void Two_worlds_running_one_seeded_script_give_bit_identical_poses_and_callbacks()
    {
        var first = RunScript(1234);
        var second = RunScript(1234);
        Assert.Contains(first.Log, l => l.Contains("Enter"));
        Assert.Contains(first.Log, l => l.Contains("TriggerEnter"));
        Assert.Equal(first.Poses, second.Poses);
        Assert.Equal(first.Log, second.Log);
    }
}
