using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velthornix.Engine.Physics;

/// <summary>A Jitter shape that knows the engine collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class SphereColliderShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class BoxColliderShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleColliderShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class HullColliderShape(Collider owner, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A collider's shape placed off its body's origin, turned, or (for hulls) scaled.</summary>
internal sealed class PlacedColliderShape(Collider owner, RigidBodyShape inner) : TransformedShape(inner, JVector.Zero, JMatrix.Identity), IColliderShape
{
    public Collider Owner { get; } = owner;
}
