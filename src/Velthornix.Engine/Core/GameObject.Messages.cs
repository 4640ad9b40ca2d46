using System.Buffers;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Physics;

namespace Velthornix.Engine.Core;

public sealed partial class GameObject
{
    private static readonly Logger s_messageLog = Log.For("Engine");

    /// <summary>Raises a collision callback on every active behaviour of this object. Physics use; allocates nothing.</summary>
    public void SendCollision(CollisionEvent kind, Collision collision) =>
        SendToActiveBehaviours(kind, collision, static (b, k, c) => CallCollision(b, k, c));

    /// <summary>Raises a trigger callback on every active behaviour of this object. Physics use; allocates nothing.</summary>
    public void SendTrigger(CollisionEvent kind, Collider other) =>
        SendToActiveBehaviours(kind, other, static (b, k, o) => CallTrigger(b, k, o));

    // Walks a pooled snapshot, so a callback may add or remove components; the static callbacks allocate nothing.
    private void SendToActiveBehaviours<TArg>(CollisionEvent kind, TArg arg, Action<Behaviour, CollisionEvent, TArg> call)
    {
        if (!HasActiveBehaviour())
        {
            return;
        }
        int count = _components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (snapshot[i] is Behaviour { isActiveAndEnabled: true } b)
                {
                    call(b, kind, arg);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    private bool HasActiveBehaviour()
    {
        foreach (var c in _components)
        {
            if (c is Behaviour { isActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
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
