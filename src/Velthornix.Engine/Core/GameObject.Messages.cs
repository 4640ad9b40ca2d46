using Velthornix.Engine.Physics;

namespace Velthornix.Engine.Core;

public sealed partial class GameObject
{
    /// <summary>Raises a collision callback on every active behaviour of this object. Physics use.</summary>
    public void SendCollision(CollisionEvent kind, Collision collision)
    {
        foreach (var c in _components.ToArray())
        {
            if (c is Behaviour { isActiveAndEnabled: true } b)
            {
                switch (kind)
                {
                    case CollisionEvent.Enter: World.Invoke(b, x => x.OnCollisionEnter(collision), "OnCollisionEnter"); break;
                    case CollisionEvent.Stay: World.Invoke(b, x => x.OnCollisionStay(collision), "OnCollisionStay"); break;
                    case CollisionEvent.Exit: World.Invoke(b, x => x.OnCollisionExit(collision), "OnCollisionExit"); break;
                }
            }
        }
    }

    /// <summary>Raises a trigger callback on every active behaviour of this object. Physics use.</summary>
    public void SendTrigger(CollisionEvent kind, Collider other)
    {
        foreach (var c in _components.ToArray())
        {
            if (c is Behaviour { isActiveAndEnabled: true } b)
            {
                switch (kind)
                {
                    case CollisionEvent.Enter: World.Invoke(b, x => x.OnTriggerEnter(other), "OnTriggerEnter"); break;
                    case CollisionEvent.Stay: World.Invoke(b, x => x.OnTriggerStay(other), "OnTriggerStay"); break;
                    case CollisionEvent.Exit: World.Invoke(b, x => x.OnTriggerExit(other), "OnTriggerExit"); break;
                }
            }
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
