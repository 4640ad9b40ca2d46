using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Physics;

/// <summary>One contact point of a collision.</summary>
/// <param name="point">The contact point in world space.</param>
/// <param name="normal">The contact normal, pointing from the other collider towards the receiving one.</param>
/// <param name="separation">The distance between the shapes along the normal (negative while they overlap).</param>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>
/// A collision between two colliders, passed to the collision callbacks after the physics step. The world reuses
/// one instance for every callback: it is valid inside the callback only; copy what you keep.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);
    private Collider? _collider;

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider collider => _collider!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; private set; }

    /// <summary>The other object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other object's transform.</summary>
    public Transform transform => collider.transform;

    /// <summary>The velocity of the other body relative to the receiving one, at the start of the step.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>
    /// The normal impulse the contact gave the receiving body in this step (summed over the solver's substeps and
    /// contact points), pointing away from the other collider. Zero on exit.
    /// </summary>
    public Vector3 impulse { get; private set; }

    /// <summary>The contact points (none on exit).</summary>
    public IReadOnlyList<ContactPoint> contacts => _contacts;

    /// <summary>The number of contact points.</summary>
    public int contactCount => _contacts.Count;

    /// <summary>The contact point at <paramref name="index"/>.</summary>
    public ContactPoint GetContact(int index) => _contacts[index];

    internal List<ContactPoint> ContactList => _contacts;

    internal void Set(Collider other, Vector3 relative, Vector3 impulseOnReceiver)
    {
        _collider = other;
        rigidbody = other.attachedRigidbody;
        relativeVelocity = relative;
        impulse = impulseOnReceiver;
        _contacts.Clear();
    }

    internal void Clear()
    {
        _collider = null;
        rigidbody = null;
        _contacts.Clear();
    }
}
