using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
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
        Handle = body.Handle;
        Owner = owner;
        Transform = transform;
    }

    public PhysicsWorld World { get; }

    public RigidBody Body { get; }

    /// <summary>The body's handle, kept while the body is in the world: its data one step nearer than through the body.</summary>
    public readonly JHandle<RigidBodyData> Handle;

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

    // Whether the remembered values equal themselves (none is NaN, which differs from everything, itself included);
    // the scale's part on its own, for the step's own writes, which leave the scale as it is.
    private bool _lastComparable;
    private bool _scaleComparable;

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

    /// <summary>
    /// Whether only a write to the transform itself can change its pose: a root remembered with values that compare
    /// (a child also moves with its ancestors, and a NaN value is never equal to what was remembered).
    /// </summary>
    public bool RestsUntilWritten => RememberedLocal && _lastComparable && Transform.parent is null;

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
            _scaleComparable = NoNaN(LastScale);
            _lastComparable = NoNaN(LastPosition) && _scaleComparable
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
    /// Moves a root transform that was remembered as a root to the stepped pose and remembers it: as
    /// <see cref="Transform.SetLocalPositionAndRotation"/> then <see cref="Remember"/>, without reading back what is
    /// known (the scale is untouched, so its part of the comparison stays).
    /// </summary>
    public void MoveRoot(Vector3 position, Quaternion rotation)
    {
        var t = Transform;
        var q = t.SetSteppedPose(position, rotation);
        LastPosition = position;
        LastRotation = q;
        LastChanges = t.LocalChanges;
        // A sum is NaN when a term is (or infinities of both signs meet: then the values are compared, as for a NaN).
        _lastComparable = _scaleComparable && !float.IsNaN(position.X + position.Y + position.Z + q.X + q.Y + q.Z + q.W);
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

    /// <summary>The owner's kind as the physics last took it (<see cref="PhysicsWorld.UpdateMotion"/>): read in every step.</summary>
    public bool Kinematic;

    public bool IsKinematic => Kinematic;

    public bool IsDynamic => Owner is not null && !Kinematic;
}
