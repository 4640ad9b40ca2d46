/*
 * Checks placement of game objects in space and in the tree: Euler order and read-back, world and
 * local coordinates under a parent, turning, sibling order, path lookup and layers. xUnit builds a
 * new instance of the class for each test case, so a headless host is made before the case creates
 * its objects and is disposed after it. Expected values are worked out by hand, except in the
 * random test, which keeps a plain list in step with the real children and compares the two.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, strictly below eps, because rotations by 90 degrees go through
    /// floating-point sines and leave tiny remainders where the expected vector has zeros.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> RotationCases => new()
    {
        // Euler degrees, direction rotated, expected result (left-handed, Y up, Z forward)
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },   // yaw right
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },  // pitch down
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },   // roll
        // Z first, then X, then Y: roll 90 turns X to Y, pitch 90 turns Y to Z, yaw 90 turns Z to X.
        { new Vector3(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Euler_angles_apply_z_then_x_then_y(Vector3 euler, Vector3 direction, Vector3 expected)
    {
        Near(expected, Vector3.Transform(direction, Rotation.Euler(euler)));
    }

    /// <summary>
    /// The last case reads back as (45, 315, 350). Keep X strictly between -90 and 90 in new cases:
    /// beyond that a second triple describes the same rotation, and the exact comparisons at the
    /// end could fail on a correct result.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, 270f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(45f, -45f, 350f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var read = t.eulerAngles;
        Assert.All(new[] { read.X, read.Y, read.Z }, v => Assert.InRange(v, 0f, 360f));
        // Same rotation, whatever the representation.
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(read)) < 0.01f);
        // C# % keeps the sign of the left operand, so the added turn is needed: -10 % 360 is -10,
        // plus 360 is 350.
        float Wrap(float a) => ((a % 360f) + 360f) % 360f;
        Assert.Equal(Wrap(x), read.X, 2);
        Assert.Equal(Wrap(y), read.Y, 2);
        Assert.Equal(Wrap(z), read.Z, 2);
    }

    [Fact]
    public void Hierarchy_composes_position_rotation_and_scale()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(0, 0, 1);

        // Scale applies first, then rotation, then translation: (0,0,1) doubles to (0,0,2), yaw 90
        // turns it to (2,0,0), and the parent's position makes it (12,0,0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // A direction is only rotated and keeps length 1, while a vector is also scaled and comes
        // out with length 2; neither picks up the parent's position of 10.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformVector(new Vector3(2, 0, 0)));

        // Moving the parent moves the child (cached matrices invalidated).
        parent.position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.position);
    }

    [Fact]
    public void SetParent_keeps_world_placement_when_asked()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5, 5, 5);
        parent.eulerAngles = new Vector3(0, 45, 0);
        var child = new GameObject("c").transform;
        child.position = new Vector3(1, 2, 3);
        // The parent is yawed by 45 degrees, so keeping the child's world position and forward
        // forces new local values; the local ones carried over unchanged would land elsewhere.
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), child.position);
        Near(Vector3.UnitZ, child.forward);

        var other = new GameObject("o").transform;
        // With false the local position, still zero, is kept, so the object jumps to the parent's
        // origin at (5,5,5).
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(5, 5, 5), other.position);
        // The child already hangs under the parent, so this link would close a loop in the tree;
        // it must be refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void LookAt_and_Rotate()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.forward);
        // The target differs from the position only in X, so forward must be exactly +X while up
        // stays +Y.
        t.LookAt(new Vector3(11, 1, 1));
        Near(Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);

        t.rotation = Quaternion.Identity;
        t.Rotate(0, 90, 0);
        t.Rotate(90, 0, 0, Space.Self); // pitch about its own (now world -Z... no: its own X) axis
        // After the yaw, forward is world +X. A pitch about the world X axis would leave it there,
        // so pointing down proves that the second turn used the object's own axis.
        Near(-Vector3.UnitY, t.forward);
        t.rotation = Quaternion.Identity;
        t.Rotate(Vector3.UnitY, 90, Space.World);
        Near(Vector3.UnitX, t.forward);
    }

    [Fact]
    public void Sibling_order_and_find_by_path()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        a.SetParent(root);
        b.SetParent(root);
        c.SetParent(b);
        Assert.Equal(1, b.GetSiblingIndex());
        // Moves b from index 1 to 0 ahead of a, which must not disturb the path lookups below:
        // they go by name, and c is found under b only.
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Same(c, root.Find("b/c"));
        Assert.Null(root.Find("a/c"));
        Assert.True(c.IsChildOf(root));
        Assert.Same(root, c.root);
    }

    // Children taken out, put back and moved at random keep the order a plain list kept the same way gives, with
    // each child listed once: moves to the place a child already has (the last child sent to the end, as a pool
    // does with what it is handed back), indices past either end, and the parent's first and last children.
    [Theory]
    [InlineData(31, 6)]
    [InlineData(32, 40)]
    public void Children_keep_their_order_through_parenting_and_sibling_moves(int seed, int objects)
    {
        var random = new SeededRandom(seed);
        var parent = new GameObject("parent").transform;
        var expected = new List<Transform>();
        var all = new List<Transform>();
        for (int i = 0; i < objects; i++)
        {
            all.Add(new GameObject("o" + i).transform);
        }
        for (int step = 0; step < 3000; step++)
        {
            var t = all[random.Range(0, all.Count)];
            bool child = t.parent is not null;
            // Reaches from below zero to past the end, so that clamping is exercised on both
            // sides.
            int index = random.Range(-2, expected.Count + 3);
            // What happens depends on the draw and on whether t is a child now. A detached object
            // is attached on 0 to 2 and otherwise left alone; a child is detached on 0 to 4, so
            // the list keeps growing and shrinking.
            switch (random.Range(0, 8))
            {
                case < 3 when !child:
                    t.SetParent(parent, true);
                    expected.Add(t);
                    break;
                case < 5 when child:
                    t.SetParent(null, false);
                    expected.Remove(t);
                    break;
                case 5 when child:
                    t.SetSiblingIndex(index);
                    expected.Remove(t);
                    // The clamp uses the count after the removal, as the moved child no longer
                    // takes a place: with three children and index 5, two remain and t goes in at
                    // 2, the end. Index -2 becomes 0.
                    expected.Insert(Math.Clamp(index, 0, expected.Count), t);
                    break;
                case 6 when child:
                    t.SetAsLastSibling();
                    expected.Remove(t);
                    expected.Add(t);
                    break;
                case 7 when child:
                    Assert.Equal(expected.IndexOf(t), t.GetSiblingIndex());
                    break;
            }
        }
        Assert.Equal(expected, Enumerable.Range(0, parent.childCount).Select(parent.GetChild));
        // Checks the link from the child's side too: a detached object must have no parent, and an
        // attached one must report the place the list gives it. -1 stands for detached on both
        // sides.
        Assert.All(all, t => Assert.Equal(expected.Contains(t) ? expected.IndexOf(t) : -1, t.parent is null ? -1 : t.GetSiblingIndex()));
    }

    [Fact]
    public void Layers_by_number_and_name()
    {
        LayerMask.SetLayerName(9, "ships");
        Assert.Equal(9, LayerMask.NameToLayer("ships"));
        Assert.Equal("ships", LayerMask.LayerToName(9));
        Assert.Equal(-1, LayerMask.NameToLayer("no such layer"));
        // A mask has one bit per layer number, so "ships" gives bit 9 (512) and "Default" bit 0
        // (1), together 513.
        Assert.Equal((1 << 9) | 1, LayerMask.GetMask("ships", "Default"));
        var go = new GameObject("g") { layer = 9 };
        Assert.Equal(9, go.layer);
        // 32 is one past the last bit of a 32-bit mask, so it must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
    }
}
