using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Physics;

/// <summary>One contact point of a collision.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>A collision between two colliders, passed to the collision callbacks after the physics step.</summary>
public sealed class Collision
{
    /// <summary>Creates a collision record.</summary>
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 impulse, IReadOnlyList<ContactPoint> contacts)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
        this.contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other object's transform.</summary>
    public Transform transform => collider.transform;

    /// <summary>Relative linear velocity of the two bodies at the contact.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>The total impulse applied to resolve the contact.</summary>
    public Vector3 impulse { get; }

    /// <summary>The contact points.</summary>
    public IReadOnlyList<ContactPoint> contacts { get; }
}
