/*
 * Checks that sphere, box, capsule and mesh colliders take the size, offset and scale their
 * objects give them, by measuring them from outside with raycasts. Each test builds its objects,
 * steps the scene so that the shapes match them, and casts from 10 units off the origin, so the
 * hit distance tells where the surface lies.
 */
using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using PhysicsApi = Velthornix.Engine.Physics.Physics;

namespace Velthornix.Engine.Tests.Physics;

public sealed class ShapeTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The eight corners at plus and minus 1 make a cube of side 2. Only the first array of the
    /// mesh is filled, so the collider has to build its hull from points alone.
    /// </summary>
    private static MeshData Cube()
    {
        var corners = new List<Vector3>();
        foreach (var x in new[] { -1f, 1f })
        {
            foreach (var y in new[] { -1f, 1f })
            {
                foreach (var z in new[] { -1f, 1f })
                {
                    corners.Add(new Vector3(x, y, z));
                }
            }
        }
        // Repeated and inner points do not change the hull.
        corners.Add(Vector3.Zero);
        corners.Add(new Vector3(1, 1, 1));
        return new MeshData(corners.ToArray(), [], [], []);
    }

    // Each shape sits at the origin; a ray along +z from z = -10 meets its near face at -extent, one along -x
    // from x = 10 its side at +side.
    public static TheoryData<string, Action<GameObject>, Vector3, float, float> Shapes => new()
    {
        { "sphere scaled by its largest axis", go => go.AddComponent<SphereCollider>().radius = 1f, new(1, 2, 1), 2f, 2f },
        { "sphere off its centre", go => go.AddComponent<SphereCollider>().center = new Vector3(0, 0, -0.25f), Vector3.One, 0.75f, MathF.Sqrt(0.25f - 0.0625f) },
        { "box scaled per axis", go => go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2), new(1, 1, 3), 3f, 1f },
        { "capsule along z", go => { var c = go.AddComponent<CapsuleCollider>(); c.direction = 2; c.height = 4f; c.radius = 0.5f; }, Vector3.One, 2f, 0.5f },
        { "capsule along x", go => { var c = go.AddComponent<CapsuleCollider>(); c.direction = 0; c.height = 4f; c.radius = 0.5f; }, Vector3.One, 0.5f, 2f },
        { "mesh hull scaled", go => go.AddComponent<MeshCollider>().sharedMesh = Cube(), new(2, 1, 1.5f), 1.5f, 2f },
    };

    /// <summary>
    /// The sphere of radius 1 scaled (1, 2, 1) grows to 2 on all axes, also those scaled by 1. The
    /// one shifted by -0.25 reaches -0.75, and the side ray cuts it off its centre, at the root of
    /// 0.5² - 0.25², about 0.43. A capsule's height of 4 includes its caps, so it reaches 2 along
    /// its direction and 0.5 across.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_take_their_size_placement_and_lossy_scale(string why, Action<GameObject> build, Vector3 scale, float extent, float side)
    {
        var holder = new GameObject("holder");
        holder.transform.localScale = scale;
        var go = new GameObject("shape");
        // The scale sits on the parent, so the collider must use the combined scale. Passing false
        // keeps the child's own scale at 1; keeping its world pose would cancel the parent's.
        go.transform.SetParent(holder.transform, false);
        build(go);
        _scene.Run();
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var front, 100f, -1), why);
        Assert.Equal(10f - extent, front.distance, 2);
        Assert.True(PhysicsApi.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var flank, 100f, -1), why);
        Assert.Equal(10f - side, flank.distance, 2);
    }

    /// <summary>
    /// Covers a zero radius, a zero size and a zero scale. The ray runs through all three centres,
    /// so it can meet even a tiny shape, and the dot at z = 0 comes first.
    /// </summary>
    [Fact]
    public void Zero_sizes_and_a_zero_scale_give_tiny_shapes_instead_of_failing_in_the_solver()
    {
        PhysicsScene.Sphere("dot", Vector3.Zero, 0f);
        PhysicsScene.Box("flat", new Vector3(0, 0, 5), Vector3.Zero);
        var squashed = PhysicsScene.Sphere("squashed", new Vector3(0, 0, 10), 1f, body: false);
        squashed.transform.localScale = Vector3.Zero;
        _scene.Run(2);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit, 100f, -1));
        Assert.Equal("dot", hit.collider.name);
    }

    [Fact]
    public void A_static_collider_follows_its_transform_and_a_new_scale()
    {
        var go = PhysicsScene.Box("rock", Vector3.Zero, Vector3.One);
        _scene.Run();
        go.transform.position = new Vector3(0, 0, 5);
        go.transform.localScale = new Vector3(1, 1, 4);
        _scene.Run();
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit, 100f, -1));
        // Scaled by 4, the unit box reaches 2 either way from z = 5, so its near face is at 3,
        // which is 13 from the ray's start.
        Assert.Equal(13f, hit.distance, 2);
    }
}
