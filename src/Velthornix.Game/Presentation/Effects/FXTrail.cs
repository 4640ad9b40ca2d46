using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>An engine trail of the ship.</summary>
public class FXTrail : Behaviour
{
    /// <summary>The object that carries the trail renderer; this object when not set.</summary>
    public GameObject? trail;

    /// <summary>Starts or stops emission of the trail renderer found on <see cref="trail"/>'s object.</summary>
    public virtual void StateTrail(bool enable)
    {
        var renderer = (trail ? trail! : gameObject).GetComponent<TrailRenderer>();
        if (renderer is not null)
        {
            renderer.emitting = enable;
        }
    }
}
