using System.Numerics;
using Velthornix.Engine.Core;
using PhysicsApi = Velthornix.Engine.Physics.Physics;

namespace Velthornix.Engine.Tests.Physics;

/// <summary>
/// Colliders are found where their transforms put them: a static collider rests until its transform is written, every
/// way of writing it is seen at the next step, and one that was not written stays where it was; a trigger placed off
/// its body's centre searches around its place as the body turns.
/// </summary>
public sealed class StaticMoveTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    public sealed record Move(string Name, Action<GameObject> Apply, float Expected)
    {
        public override string ToString() => Name;
    }

    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    // A unit sphere whose centre sits 5 ahead of its object at the origin; a ray along x at z = Expected meets it
    // where it went (its near side at x = -1), and none meets it where it was.
    public static TheoryData<Move> Moves() =>
    [
        new("position", go => go.transform.position = new Vector3(0f, 0f, 20f), 25f),
        new("local position", go => go.transform.localPosition = new Vector3(0f, 0f, 20f), 25f),
        new("rotation", go => go.transform.rotation = HalfTurn, -5f),
        new("local rotation", go => go.transform.localRotation = HalfTurn, -5f),
        new("scale", go => go.transform.localScale = new Vector3(4f, 4f, 4f), 20f),
        new("position and rotation", go => go.transform.SetPositionAndRotation(new Vector3(0f, 0f, 20f), HalfTurn), 15f),
        new("local position and rotation", go => go.transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, 20f), HalfTurn), 15f),
        new("under a parent elsewhere", go =>
        {
            var parent = new GameObject("parent");
            parent.transform.position = new Vector3(0f, 0f, 40f);
            go.transform.SetParent(parent.transform, false);
        }, 45f),
        new("written with its own values", go => go.transform.position = go.transform.position, 5f),
    ];

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_static_collider_is_found_where_its_transform_was_written(Move move)
    {
        var rock = new GameObject("rock");
        var sphere = rock.AddComponent<Velthornix.Engine.Physics.SphereCollider>();
        sphere.radius = 1f;
        sphere.center = new Vector3(0f, 0f, 5f);
        _scene.Run(3);
        Assert.True(Hit(5f, out _), "found where it starts");
        move.Apply(rock);
        _scene.Run(2);
        Assert.True(Hit(move.Expected, out float x), $"found at z = {move.Expected}");
        Assert.True(x < 0f, $"met on its near side: {x}");
        if (move.Expected != 5f)
        {
            Assert.False(Hit(5f, out _), "gone from where it was");
        }
    }

    public sealed record HierarchyMove(string Name, Action<Transform, Transform> Before, Action<Transform, Transform> Apply, float Expected)
    {
        public override string ToString() => Name;
    }

    // The rock (its sphere 5 ahead of it) sits at the origin under a parent, itself under a grandparent; Before is
    // done and stepped first, then Apply, which writes only other transforms than the rock's or writes the rock after
    // it changed place in the hierarchy.
    public static TheoryData<HierarchyMove> HierarchyMoves() =>
    [
        new("its parent moves", (_, _) => { }, (rock, _) => rock.parent!.position = new Vector3(0f, 0f, 20f), 25f),
        new("its grandparent turns", (_, _) => { }, (_, grand) => grand.rotation = HalfTurn, -5f),
        new("its grandparent scales", (_, _) => { }, (_, grand) => grand.localScale = new Vector3(4f, 4f, 4f), 20f),
        new("taken to the root, then its old parent moves", (rock, _) => rock.SetParent(null, true),
            (_, grand) => grand.position = new Vector3(0f, 0f, 20f), 5f),
        new("taken to the root, then moved", (rock, _) => rock.SetParent(null, true),
            (rock, _) => rock.position = new Vector3(0f, 0f, 20f), 25f),
        new("taken to the root, then parented again under a moved parent", (rock, _) => rock.SetParent(null, true),
            (rock, grand) =>
            {
                grand.position = new Vector3(0f, 0f, 40f);
                rock.SetParent(grand, false);
            }, 45f),
    ];

    [Theory]
    [MemberData(nameof(HierarchyMoves))]
    public void A_static_collider_is_found_where_its_hierarchy_puts_it(HierarchyMove move)
    {
        var grand = new GameObject("grandparent").transform;
        var parent = new GameObject("parent").transform;
        parent.SetParent(grand, false);
        var rock = new GameObject("rock");
        rock.transform.SetParent(parent, false);
        var sphere = rock.AddComponent<Velthornix.Engine.Physics.SphereCollider>();
        sphere.radius = 1f;
        sphere.center = new Vector3(0f, 0f, 5f);
        _scene.Run(2);
        move.Before(rock.transform, grand);
        _scene.Run(2);
        Assert.True(Hit(5f, out _), "found where it starts");
        move.Apply(rock.transform, grand);
        _scene.Run(2);
        Assert.True(Hit(move.Expected, out float x), $"found at z = {move.Expected}");
        Assert.True(x < 0f, $"met on its near side: {x}");
        if (move.Expected != 5f)
        {
            Assert.False(Hit(5f, out _), "gone from where it was");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    public void A_trigger_placed_off_its_body_meets_what_is_at_its_turned_place(float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var carrier = new GameObject("carrier");
        carrier.transform.rotation = turn;
        carrier.AddComponent<Velthornix.Engine.Physics.Rigidbody>().isKinematic = true;
        var sensor = PhysicsScene.Sphere("sensor", Vector3.Zero, 3f, body: false, trigger: true);
        sensor.transform.SetParent(carrier.transform, false);
        sensor.transform.localPosition = new Vector3(0f, 0f, 20f);
        var onSensor = sensor.AddComponent<Recorder>();
        PhysicsScene.Sphere("mark", Vector3.Transform(new Vector3(0f, 0f, 20f), turn), 1f, body: false);
        if (degrees != 0f)
        {
            PhysicsScene.Sphere("decoy", new Vector3(0f, 0f, 20f), 1f, body: false);
        }
        _scene.Run(2);
        Assert.Equal(["TriggerEnter mark", "TriggerStay mark"], onSensor.Compact());
    }

    private static bool Hit(float z, out float x)
    {
        bool hit = PhysicsApi.Raycast(new Vector3(-100f, 0f, z), Vector3.UnitX, out var info, 200f, -1);
        x = info.point.X;
        return hit;
    }
}
