using System.Numerics;
using Jitter2.Collision.Shapes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider joins the nearest <see cref="Rigidbody"/> on its object or above it
/// (several colliders under one body make a compound); with no body it is static and follows its transform. The
/// shape takes the transform's lossy scale.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class Collider : Component
{
    private protected static readonly Logger s_log = Log.For("Physics");
    // Templates keep the trigger flag, the enabled flag and the sphere's size (set before the collider first
    // registers, so a collider saved disabled stays out of the simulation until it is enabled).
    [Templates.SerializeField]
    private bool _isTrigger;
    [Templates.SerializeField]
    private bool _enabled = true;

    /// <summary>The body (dynamic, kinematic or the collider's own static one) the shape is attached to.</summary>
    internal BodyLink? Link;

    /// <summary>The body the collider last belonged to: exits after it left still reach the body's object.</summary>
    internal Rigidbody? LastOwner;

    /// <summary>The primitive shape; made on first registration and kept.</summary>
    internal RigidBodyShape? Inner;

    /// <summary>The primitive placed off the body's origin; made the first time the collider needs it.</summary>
    internal PlacedColliderShape? Placed;

    /// <summary>Registration number in its physics world: the order of callbacks and pairs, the same in every run.</summary>
    internal int Serial = -1;

    /// <summary>The layer list the physics keeps the collider in, and its place there (-1: in none).</summary>
    internal int ListedLayer;
    internal int ListedIndex = -1;

    /// <summary>How far from its body's origin the placed shape reaches at most.</summary>
    internal float Reach;

    /// <summary>The trigger's place in its physics' trigger list at the last overlap search.</summary>
    internal int TriggerIndex;

    /// <summary>A trigger's partners of the last step (the pairs it reports), in the order it reported them.</summary>
    internal readonly List<Collider> Partners = new();

    /// <summary>Where the collider sits relative to its body (body frame, unscaled) and its lossy scale.</summary>
    internal Vector3 PosePosition;
    internal Quaternion PoseRotation = Quaternion.Identity;
    internal Vector3 PoseScale = Vector3.One;

    /// <summary>The shape attached to the Jitter body.</summary>
    internal RigidBodyShape? Attached => (RigidBodyShape?)Placed ?? Inner;

    /// <summary>Whether the collider is a trigger volume (reports overlaps, does not collide).</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            Link?.World.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Whether the collider takes part in physics. Turning it off ends its contacts and overlaps.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Refresh();
        }
    }

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => Link?.Owner;

    /// <summary>True while the collider is registered with its world's physics.</summary>
    internal bool InWorld => Link is not null;

    /// <summary>Whether the collider should be in the simulation now.</summary>
    internal bool Wanted => !IsDestroyed && _enabled && gameObject.activeInHierarchy;

    /// <summary>The shape's centre in the collider's own (unscaled) frame.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>The shape's turn in the collider's frame (a capsule along X or Z).</summary>
    internal virtual Quaternion LocalTurn => Quaternion.Identity;

    /// <summary>True for shapes whose scale is carried by the placement (hulls), not by their dimensions.</summary>
    internal virtual bool ScalesByPlacement => false;

    /// <summary>Makes the primitive for <paramref name="scale"/>; null when the collider has nothing to collide with.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Sets the primitive's dimensions for <paramref name="scale"/> without allocating.</summary>
    internal abstract void Resize(RigidBodyShape shape, Vector3 scale);

    /// <summary>Called by the shapes when a dimension changes.</summary>
    private protected void OnGeometryChanged() => Link?.World.OnGeometryChanged(this);

    /// <summary>Stores a dimension and rebuilds the shape when it changed; one that is not finite is refused with a warning.</summary>
    private protected void SetSize(ref float field, float value, string what)
    {
        if (AcceptSize(float.IsFinite(value), value, what) && value != field)
        {
            field = value;
            OnGeometryChanged();
        }
    }

    /// <summary>Stores a dimension and rebuilds the shape when it changed; one that is not finite is refused with a warning.</summary>
    private protected void SetSize(ref Vector3 field, Vector3 value, string what)
    {
        if (AcceptSize(JitterMath.IsFinite(value), value, what) && value != field)
        {
            field = value;
            OnGeometryChanged();
        }
    }

    private bool AcceptSize<T>(bool finite, T value, string what)
    {
        if (!finite)
        {
            s_log.Warning($"{GetType().Name} on '{name}': {what} {value} is not finite; it stays as it was.");
        }
        return finite;
    }

    /// <summary>Enters or leaves the simulation to match the enabled flag and the object's active state.</summary>
    internal void Refresh()
    {
        bool want = Wanted;
        if (want && !InWorld)
        {
            PhysicsWorld.For(World).Register(this);
        }
        else if (!want && InWorld)
        {
            Link!.World.Unregister(this);
        }
    }

    internal override void OnActiveChanged(bool active) => Refresh();

    internal override void OnDestroyedInternal()
    {
        if (InWorld)
        {
            Link!.World.Unregister(this);
        }
    }

    /// <summary>The smallest dimension handed to the solver: a zero size would be refused there.</summary>
    private protected const float MinimumSize = 1e-4f;

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private protected static float AtLeastMinimum(float v) => v >= MinimumSize ? v : MinimumSize;
}
