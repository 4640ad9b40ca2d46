using System.Buffers;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Physics;

namespace Velthornix.Engine.Core;

public sealed partial class GameObject
{
    private static readonly Logger s_messageLog = Log.For("Engine");

    /// <summary>Raises a collision callback on every active behaviour of this object. Physics use; allocates nothing.</summary>
    public void SendCollision(CollisionEvent kind, Collision collision)
    {
        var callback = PhysicsCallbacksOf.Collision(kind);
        if ((_physicsReceivers & callback) == 0)
        {
            return;
        }
        if (SoleReceiver(callback, out var only))
        {
            if (only is not null)
            {
                CallCollision(only, kind, collision);
            }
            return;
        }
        var snapshot = Snapshot(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (Receives(snapshot[i], callback) is { } b)
                {
                    CallCollision(b, kind, collision);
                }
            }
        }
        finally
        {
            Release(snapshot, count);
        }
    }

    /// <summary>Raises a trigger callback on every active behaviour of this object. Physics use; allocates nothing.</summary>
    public void SendTrigger(CollisionEvent kind, Collider other)
    {
        var callback = PhysicsCallbacksOf.Trigger(kind);
        if ((_physicsReceivers & callback) == 0)
        {
            return;
        }
        if (SoleReceiver(callback, out var only))
        {
            if (only is not null)
            {
                CallTrigger(only, kind, other);
            }
            return;
        }
        var snapshot = Snapshot(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (Receives(snapshot[i], callback) is { } b)
                {
                    CallTrigger(b, kind, other);
                }
            }
        }
        finally
        {
            Release(snapshot, count);
        }
    }

    /// <summary>Whether a behaviour of the object overrides the collision callback of <paramref name="kind"/>.</summary>
    internal bool ReceivesCollision(CollisionEvent kind) => (_physicsReceivers & PhysicsCallbacksOf.Collision(kind)) != 0;

    /// <summary>Whether a behaviour of the object overrides the trigger callback of <paramref name="kind"/>.</summary>
    internal bool ReceivesTrigger(CollisionEvent kind) => (_physicsReceivers & PhysicsCallbacksOf.Trigger(kind)) != 0;

    // Only active behaviours whose type overrides the callback are called: the others' empty base methods do nothing.
    private static Behaviour? Receives(Component c, PhysicsCallbacks callback) =>
        c is Behaviour { isActiveAndEnabled: true } b && (b.Traits.Physics & callback) != 0 ? b : null;

    /// <summary>
    /// True when at most one behaviour's type takes the callback: <paramref name="only"/> is that one if it is active
    /// (else null), and it is called straight away. With more, a callback may add, remove, enable or disable
    /// components before the next is looked at, so they are walked from a pooled snapshot.
    /// </summary>
    private bool SoleReceiver(PhysicsCallbacks callback, out Behaviour? only)
    {
        Behaviour? found = null;
        var components = _components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (b.Traits.Physics & callback) != 0)
            {
                if (found is not null)
                {
                    only = null;
                    return false;
                }
                found = b;
            }
        }
        only = found is { isActiveAndEnabled: true } ? found : null;
        return true;
    }

    private Component[] Snapshot(out int count)
    {
        count = _components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(snapshot);
        return snapshot;
    }

    private static void Release(Component[] snapshot, int count)
    {
        Array.Clear(snapshot, 0, count);
        ArrayPool<Component>.Shared.Return(snapshot);
    }

    // Direct calls (no delegate, no closure) keep the physics callbacks free of allocations.
    private static void CallCollision(Behaviour b, CollisionEvent kind, Collision collision)
    {
        try
        {
            switch (kind)
            {
                case CollisionEvent.Enter: b.OnCollisionEnter(collision); break;
                case CollisionEvent.Stay: b.OnCollisionStay(collision); break;
                case CollisionEvent.Exit: b.OnCollisionExit(collision); break;
            }
        }
        catch (Exception ex)
        {
            s_messageLog.Error($"OnCollision{kind} of {b.GetType().Name} on '{b.name}' failed: {ex}");
        }
    }

    private static void CallTrigger(Behaviour b, CollisionEvent kind, Collider other)
    {
        try
        {
            switch (kind)
            {
                case CollisionEvent.Enter: b.OnTriggerEnter(other); break;
                case CollisionEvent.Stay: b.OnTriggerStay(other); break;
                case CollisionEvent.Exit: b.OnTriggerExit(other); break;
            }
        }
        catch (Exception ex)
        {
            s_messageLog.Error($"OnTrigger{kind} of {b.GetType().Name} on '{b.name}' failed: {ex}");
        }
    }
}

/// <summary>The stage of a contact or trigger overlap.</summary>
public enum CollisionEvent
{
    /// <summary>The contact began in this step.</summary>
    Enter,

    /// <summary>The contact continues.</summary>
    Stay,

    /// <summary>The contact ended in this step.</summary>
    Exit,
}
