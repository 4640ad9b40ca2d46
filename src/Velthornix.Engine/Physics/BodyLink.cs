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

    /// <summary>Whether a collider sits on another transform than the body's (its place is checked every step).</summary>
    public bool HasChildColliders;

    public void RefreshChildColliders()
    {
        HasChildColliders = false;
        foreach (var c in Colliders)
        {
            if (!ReferenceEquals(c.transform, Transform))
            {
                HasChildColliders = true;
            }
        }
    }

    /// <summary>The transform's world matrix as the physics last left it: a different one means someone moved it.</summary>
    public Matrix4x4 LastMatrix;

    /// <summary>For a root transform, its local values as the physics last left them (cheaper than the matrix).</summary>
    public Vector3 LastPosition;
    public Quaternion LastRotation;
    public Vector3 LastScale;
    public bool RememberedLocal;

    /// <summary>The transform's count of local changes when it was remembered.</summary>
    public int LastChanges;

    // Whether the remembered values equal themselves (none is NaN, which differs from everything, itself included).
    private bool _lastComparable;

    /// <summary>Whether someone moved, turned or scaled the transform since <see cref="Remember"/>.</summary>
    public bool TransformChanged()
    {
        var t = Transform;
        if (RememberedLocal && t.parent is null)
        {
            // Untouched since: the same local values (a root's pose is its local values).
            if (t.LocalChanges == LastChanges && _lastComparable)
            {
                return false;
            }
            return t.localPosition != LastPosition || t.localRotation != LastRotation || t.localScale != LastScale;
        }
        return t.localToWorldMatrix != LastMatrix || RememberedLocal;
    }

    private static bool NoNaN(Vector3 v) => !float.IsNaN(v.X) && !float.IsNaN(v.Y) && !float.IsNaN(v.Z);

    /// <summary>Notes the transform as it is now.</summary>
    public void Remember()
    {
        var t = Transform;
        if (t.parent is null)
        {
            LastPosition = t.localPosition;
            LastRotation = t.localRotation;
            LastScale = t.localScale;
            LastChanges = t.LocalChanges;
            _lastComparable = NoNaN(LastPosition) && NoNaN(LastScale)
                && NoNaN(new Vector3(LastRotation.X, LastRotation.Y, LastRotation.Z)) && !float.IsNaN(LastRotation.W);
            RememberedLocal = true;
        }
        else
        {
            LastMatrix = t.localToWorldMatrix;
            RememberedLocal = false;
        }
    }

    /// <summary>
    /// The overlap search for which the body's pose, a collider's place in it, size, layer or membership last
    /// changed: at that search the trigger pairs on this body are tested again, the others keep their last answer.
    /// </summary>
    public int ChangedFor = -1;

    /// <summary>The Jitter body's pose when the last step ended.</summary>
    public Jitter2.LinearMath.JVector SteppedPosition;
    public Jitter2.LinearMath.JQuaternion SteppedOrientation;

    /// <summary>The velocity at the start of the step, for the collisions' relative velocity.</summary>
    public Vector3 StartVelocity;

    /// <summary>Set once a pose that is not finite was refused, until the transform is finite again.</summary>
    public bool RefusedPose;

    /// <summary>Whether the transform's pose can go to the solver; warns once while it cannot.</summary>
    public bool PoseIsFinite(Logging.Logger log)
    {
        var t = Transform;
        var p = t.position;
        var q = t.rotation;
        if (JitterMath.IsFinite(p) && JitterMath.IsFinite(q) && JitterMath.IsFinite(t.lossyScale))
        {
            RefusedPose = false;
            return true;
        }
        if (!RefusedPose)
        {
            RefusedPose = true;
            log.Warning($"'{t.name}': position {p} or rotation is not finite; the physics keeps the body where it was.");
        }
        return false;
    }

    public bool IsKinematic => Owner is { isKinematic: true };

    public bool IsDynamic => Owner is { isKinematic: false };
}
