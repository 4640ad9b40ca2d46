using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// Forwards the clip event "OnAnimationEvent" of its object to another object as the event <see cref="methodName"/>,
/// delivered to that object's components through the animation event registry.
/// </summary>
public class AnimationEventHandlerProxy : Behaviour
{
    /// <summary>The clip event this proxy handles.</summary>
    public const string EventName = "OnAnimationEvent";

    /// <summary>A component of the object that receives the event.</summary>
    public Component? receiver;

    /// <summary>The event name delivered to the receiver's object.</summary>
    public string methodName = "";

    static AnimationEventHandlerProxy() => AnimationEventRegistry.Register<AnimationEventHandlerProxy>(EventName, static (p, _) => p.OnAnimationEvent());

    /// <summary>Logs the forward and delivers <see cref="methodName"/> to the receiver's object; logs an error when no component handles it.</summary>
    public void OnAnimationEvent()
    {
        if (receiver is null || !receiver)
        {
            UILog.Error(this, "no receiver for " + methodName);
            return;
        }
        UILog.Debug(this, "animation event " + methodName + " to " + receiver.gameObject.name);
        if (AnimationEventRegistry.Dispatch(receiver.gameObject, new AnimationEvent(0f, methodName), EventName) == 0)
        {
            UILog.Error(this, "no component of " + receiver.gameObject.name + " handles " + methodName);
        }
    }
}
