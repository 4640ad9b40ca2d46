using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velthornix.Engine.Physics;

/// <summary>A Jitter shape that knows the engine collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal static class ColliderShapes
{
    /// <summary>
    /// A proxy's pair tag (<see cref="SphereColliderShape.Tag"/>), or <see cref="ShapeTag.None"/> for one that is no
    /// collider's shape. Read for every pair of boxes the tree meets in every step: it lies on the shape itself, which
    /// Jitter has just read, not on the collider and its object.
    /// </summary>
    public static ShapeTag TagOf(IDynamicTreeProxy proxy) => proxy switch
    {
        SphereColliderShape s => s.Tag,
        HullColliderShape h => h.Tag,
        PlacedColliderShape p => p.Tag,
        BoxColliderShape b => b.Tag,
        CapsuleColliderShape c => c.Tag,
        _ => ShapeTag.None,
    };

    /// <summary>Sets the collider's tag on its primitive and its placed wrapper, from its trigger flag, layer and body.</summary>
    public static void Retag(Collider c)
    {
        var tag = ShapeTag.For(c);
        SetTag(c.Inner, tag);
        SetTag(c.Placed, tag);
    }

    private static void SetTag(RigidBodyShape? shape, ShapeTag tag)
    {
        switch (shape)
        {
            case SphereColliderShape s:
                s.Tag = tag;
                break;
            case HullColliderShape h:
                h.Tag = tag;
                break;
            case PlacedColliderShape p:
                p.Tag = tag;
                break;
            case BoxColliderShape b:
                b.Tag = tag;
                break;
            case CapsuleColliderShape c:
                c.Tag = tag;
                break;
        }
    }
}

internal sealed class SphereColliderShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>What the physics' pair filter and this box read of the collider.</summary>
    public ShapeTag Tag = ShapeTag.For(owner);

    /// <inheritdoc cref="ColliderBounds.Of"/>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (Tag.Trigger)
        {
            ColliderBounds.Of(position, out box);
            return;
        }
        base.CalculateBoundingBox(orientation, position, out box);
    }
}

internal sealed class BoxColliderShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>What the physics' pair filter and this box read of the collider.</summary>
    public ShapeTag Tag = ShapeTag.For(owner);

    /// <inheritdoc cref="ColliderBounds.Of"/>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (Tag.Trigger)
        {
            ColliderBounds.Of(position, out box);
            return;
        }
        base.CalculateBoundingBox(orientation, position, out box);
    }
}

internal sealed class CapsuleColliderShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>What the physics' pair filter and this box read of the collider.</summary>
    public ShapeTag Tag = ShapeTag.For(owner);

    /// <inheritdoc cref="ColliderBounds.Of"/>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (Tag.Trigger)
        {
            ColliderBounds.Of(position, out box);
            return;
        }
        base.CalculateBoundingBox(orientation, position, out box);
    }
}

internal sealed class HullColliderShape(Collider owner, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>What the physics' pair filter and this box read of the collider.</summary>
    public ShapeTag Tag = ShapeTag.For(owner);

    /// <inheritdoc cref="ColliderBounds.Of"/>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (Tag.Trigger)
        {
            ColliderBounds.Of(position, out box);
            return;
        }
        base.CalculateBoundingBox(orientation, position, out box);
    }
}

/// <summary>A collider's shape placed off its body's origin, turned, or (for hulls) scaled.</summary>
internal sealed class PlacedColliderShape(Collider owner, RigidBodyShape inner) : TransformedShape(inner, JVector.Zero, JMatrix.Identity), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>What the physics' pair filter and this box read of the collider.</summary>
    public ShapeTag Tag = ShapeTag.For(owner);

    /// <inheritdoc cref="ColliderBounds.Of"/>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (Tag.Trigger)
        {
            ColliderBounds.Of(position, out box);
            return;
        }
        base.CalculateBoundingBox(orientation, position, out box);
    }
}

/// <summary>
/// What the physics' pair filter reads of a collider, kept on its shapes: the trigger flag, the layer, and whether it
/// stands alone as a static body. The physics sets it again whenever one of them changes (<see cref="ColliderShapes.Retag"/>).
/// </summary>
internal readonly struct ShapeTag
{
    private const int TriggerBit = 1 << 8;
    private const int StaticBit = 1 << 9;
    private const int NoneBit = 1 << 10;
    private readonly int _bits;

    private ShapeTag(int bits) => _bits = bits;

    /// <summary>The tag of a proxy that is no collider's shape.</summary>
    public static ShapeTag None => new(NoneBit);

    public static ShapeTag For(Collider c) =>
        new(c.gameObject.layer | (c.isTrigger ? TriggerBit : 0) | (c.Link is { Owner: null } ? StaticBit : 0));

    public int Layer => _bits & 0xFF;

    public bool Trigger => (_bits & TriggerBit) != 0;

    public bool Static => (_bits & StaticBit) != 0;

    public bool IsNone => (_bits & NoneBit) != 0;
}

/// <summary>
/// The bounds of collider shapes. A trigger's shape shows Jitter's tree only the point of its body's origin: wide
/// sensing volumes stay out of the solids' tree, where every ray and pair search would have to pass through them.
/// Triggers are found by their true bounds (<see cref="True"/>) from the engine's own list of triggers.
/// </summary>
internal static class ColliderBounds
{
    /// <summary>The box a trigger's shape shows the tree: the point at <paramref name="position"/>.</summary>
    public static void Of(in JVector position, out JBoundingBox box) => box = new JBoundingBox(position, position);

    /// <summary>
    /// A trigger's box for its overlap search: <see cref="True"/>, or for a sphere (a wide sensing sphere, at its
    /// body's origin or placed in its body; a turn leaves a sphere as it is) straight from its centre and radius, a
    /// hair wider than the support's (which rounds the radius either way), so it holds whatever that box held. What
    /// it holds is tested exactly.
    /// </summary>
    public static JBoundingBox Search(RigidBodyShape shape, in JQuaternion orientation, in JVector position)
    {
        switch (shape)
        {
            case SphereColliderShape sphere:
                return Around(position, sphere.Radius);
            case PlacedColliderShape { Owner: { ScalesByPlacement: false, Inner: SphereColliderShape sphere } } placed:
                return Around(position + JVector.Transform(placed.Translation, orientation), sphere.Radius);
            default:
                return True(shape, orientation, position);
        }
    }

    private static JBoundingBox Around(in JVector centre, float radius)
    {
        float r = radius * (1f + 1e-5f) + 1e-5f;
        var extent = new JVector(r, r, r);
        return new JBoundingBox(centre - extent, centre + extent);
    }

    /// <summary>The shape's true world box at a body pose, from its support in the six axis directions.</summary>
    public static JBoundingBox True(RigidBodyShape shape, in JQuaternion orientation, in JVector position)
    {
        var min = JVector.Zero;
        var max = JVector.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            var d = axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ;
            var local = JVector.ConjugatedTransform(d, orientation);
            shape.SupportMap(local, out var far);
            shape.SupportMap(-local, out var near);
            float hi = JVector.Dot(JVector.Transform(far, orientation), d);
            float lo = JVector.Dot(JVector.Transform(near, orientation), d);
            if (axis == 0)
            {
                min.X = lo;
                max.X = hi;
            }
            else if (axis == 1)
            {
                min.Y = lo;
                max.Y = hi;
            }
            else
            {
                min.Z = lo;
                max.Z = hi;
            }
        }
        return new JBoundingBox(min + position, max + position);
    }

    public static bool Overlap(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
