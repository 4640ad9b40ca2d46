using System.Numerics;
using Jitter2.Dynamics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Physics;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="Rigidbody"/> with its colliders, or (with no owner) the
/// static body of one bodiless collider.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(PhysicsWorld world, RigidBody body, Rigidbody? owner, Transform transform)
    {
        World = world;
        Body = body;
        Owner = owner;
        Transform = transform;
    }

    public PhysicsWorld World { get; }

    public RigidBody Body { get; }

    /// <summary>The engine body, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    /// <summary>The transform that places the body.</summary>
    public Transform Transform { get; }

    public List<Collider> Colliders { get; } = new(1);

    /// <summary>The transform's world matrix as the physics last left it: a different one means someone moved it.</summary>
    public Matrix4x4 LastMatrix;

    /// <summary>The velocity at the start of the step, for the collisions' relative velocity.</summary>
    public Vector3 StartVelocity;

    public bool IsKinematic => Owner is { isKinematic: true };

    public bool IsDynamic => Owner is { isKinematic: false };
}
