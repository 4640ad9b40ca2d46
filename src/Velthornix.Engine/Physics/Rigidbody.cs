using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Physics;

/// <summary>
/// A simulated body: mass, drag, velocities and forces. Its colliders (on its object and on children without a
/// body of their own) give its shape and its inertia. There is no gravity, no sleeping and no cap on angular speed.
/// A kinematic body follows its transform and pushes dynamic bodies; a dynamic body moves its transform after each
/// fixed step. Forces and impulses act at the next fixed step.
/// </summary>
/// <remarks>Main thread only. Values that are not finite (and a mass that is not positive) are refused with a warning.</remarks>
public sealed class Rigidbody : Component
{
    private static readonly Logger s_log = Log.For("Physics");
    // Saved in templates: a body keeps its mass, drag and kind.
    [Templates.SerializeField]
    private float _mass = 1f;
    [Templates.SerializeField]
    private float _drag;
    [Templates.SerializeField]
    private float _angularDrag = 0.05f;
    [Templates.SerializeField]
    private bool _isKinematic;
    [Templates.SerializeField]
    private Vector3 _gyrationRadii;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>The Jitter body while the body is in the simulation.</summary>
    internal BodyLink? Link;

    /// <summary>World-space force and torque of the next step (per second), and impulses.</summary>
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingAngularImpulse;
    internal bool HasPending;

    /// <summary>The mass; must be positive and finite.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                s_log.Warning($"Rigidbody on '{name}': mass {value} is not a positive finite number; it stays {_mass}.");
                return;
            }
            _mass = value;
            Link?.World.UpdateMass(Link);
        }
    }

    /// <summary>Linear drag per second: each 0.02 s step divides the velocity by (1 + 0.02 drag). Negative gives 0.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = value >= 0f ? value : 0f;
            Link?.World.UpdateDamping(Link);
        }
    }

    /// <summary>Angular drag per second, as <see cref="drag"/> for the angular velocity. Negative gives 0.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value >= 0f ? value : 0f;
            Link?.World.UpdateDamping(Link);
        }
    }

    /// <summary>
    /// How the mass is spread: the radii of gyration about the body's own x, y and z axes through its origin, in
    /// metres. With all three positive the inertia about each axis is the mass times its radius squared, so it follows
    /// the mass; the zero vector (the default) takes the inertia from the solid colliders' shapes, as a body of uniform
    /// density. A value with a negative or non-finite component is refused with a warning.
    /// </summary>
    public Vector3 gyrationRadii
    {
        get => _gyrationRadii;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                s_log.Warning($"Rigidbody on '{name}': radii of gyration {value} are not finite and at least 0; they stay {_gyrationRadii}.");
                return;
            }
            _gyrationRadii = value;
            Link?.World.UpdateMass(Link);
        }
    }

    /// <summary>Whether the body uses <see cref="gyrationRadii"/> rather than its colliders for its inertia.</summary>
    internal bool HasGyrationRadii => _gyrationRadii.X > 0f && _gyrationRadii.Y > 0f && _gyrationRadii.Z > 0f;

    /// <summary>Whether the body follows its transform instead of being moved by forces and contacts.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            Link?.World.UpdateMotion(Link);
        }
    }

    /// <summary>The linear velocity in world space.</summary>
    public Vector3 velocity
    {
        get => Link is null ? _velocity : JitterMath.ToN(Link.Handle.Data.Velocity);
        set
        {
            if (!Accept(value, "velocity"))
            {
                return;
            }
            _velocity = value;
            if (Link is not null && !_isKinematic)
            {
                Link.Body.Velocity = JitterMath.ToJ(value);
            }
        }
    }

    /// <summary>The angular velocity in world space, radians per second (the axis by the left-hand rule of the frame).</summary>
    public Vector3 angularVelocity
    {
        get => Link is null ? _angularVelocity : JitterMath.ToN(Link.Handle.Data.AngularVelocity);
        set
        {
            if (!Accept(value, "angularVelocity"))
            {
                return;
            }
            _angularVelocity = value;
            if (Link is not null && !_isKinematic)
            {
                Link.Body.AngularVelocity = JitterMath.ToJ(value);
            }
        }
    }

    /// <summary>The body's position; setting it moves the body and its transform at once.</summary>
    public Vector3 position
    {
        get => Link is null ? transform.position : JitterMath.ToN(Link.Handle.Data.Position);
        set
        {
            if (!Accept(value, "position"))
            {
                return;
            }
            transform.position = value;
            if (Link is not null)
            {
                Link.World.Teleport(Link);
            }
        }
    }

    /// <summary>The body's rotation; setting it turns the body and its transform at once.</summary>
    public Quaternion rotation
    {
        get => Link is null ? transform.rotation : JitterMath.ToN(Link.Handle.Data.Orientation);
        set
        {
            if (!JitterMath.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                s_log.Warning($"Rigidbody on '{name}': rotation {value} is not a finite rotation; it is ignored.");
                return;
            }
            transform.rotation = value;
            if (Link is not null)
            {
                Link.World.Teleport(Link);
            }
        }
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - position);

    /// <summary>Adds a world-space force (or impulse) through the body's origin.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force, "force") || _isKinematic)
        {
            return;
        }
        if (mode == ForceMode.Impulse)
        {
            PendingImpulse += force;
        }
        else
        {
            PendingForce += force;
        }
        HasPending = true;
    }

    /// <summary>Adds a force (or impulse) given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Accept(force, "force"))
        {
            AddForce(Vector3.Transform(force, rotation), mode);
        }
    }

    /// <summary>Adds a world-space torque (or angular impulse): +X pitches the nose down, +Y yaws right, +Z lifts the right wing.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(torque, "torque") || _isKinematic)
        {
            return;
        }
        if (mode == ForceMode.Impulse)
        {
            PendingAngularImpulse += torque;
        }
        else
        {
            PendingTorque += torque;
        }
        HasPending = true;
    }

    /// <summary>Adds a torque (or angular impulse) given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Accept(torque, "torque"))
        {
            AddTorque(Vector3.Transform(torque, rotation), mode);
        }
    }

    /// <summary>Adds a world-space force (or impulse) at a world point: off the origin it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force, "force") || !Accept(worldPosition, "force position"))
        {
            return;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPosition - position, force), mode);
    }

    internal float Mass => _mass;

    internal float Drag => _drag;

    internal float AngularDrag => _angularDrag;

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Keeps the velocities while the body leaves the simulation.</summary>
    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    internal void ClearPending()
    {
        PendingForce = PendingTorque = PendingImpulse = PendingAngularImpulse = Vector3.Zero;
        HasPending = false;
    }

    private bool Accept(Vector3 v, string what)
    {
        if (JitterMath.IsFinite(v))
        {
            return true;
        }
        s_log.Warning($"Rigidbody on '{name}': {what} {v} is not finite; it is ignored.");
        return false;
    }

    internal override void OnActiveChanged(bool active) => Refresh();

    internal override void OnDestroyedInternal()
    {
        if (Link is not null)
        {
            Link.World.UnregisterBody(this);
        }
    }

    internal void Refresh()
    {
        bool want = !IsDestroyed && gameObject.activeInHierarchy;
        if (want && Link is null)
        {
            PhysicsWorld.For(World).RegisterBody(this);
        }
        else if (!want && Link is not null)
        {
            Link.World.UnregisterBody(this);
        }
    }
}
