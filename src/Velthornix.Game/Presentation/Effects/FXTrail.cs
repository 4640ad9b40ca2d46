using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>An engine trail whose texture scrolls at a slightly random speed.</summary>
public class FXTrail : Behaviour
{
    /// <summary>The object that carries the trail renderer; this object when not set.</summary>
    public GameObject? trail;

    /// <summary>Texture scroll speed.</summary>
    public float speed = -1f;

    /// <summary>The texture offset.</summary>
    public Vector2 offset;

    /// <summary>The speed factor drawn at start.</summary>
    public float randSpeed;

    /// <summary>Starts or stops emission of the trail renderer found on <see cref="trail"/>'s object.</summary>
    public virtual void StateTrail(bool enable)
    {
        var renderer = Renderer();
        if (renderer is not null)
        {
            renderer.emitting = enable;
        }
    }

    /// <summary>Draws the start offset and speed factor.</summary>
    protected override void Start()
    {
        offset = new Vector2(Effects.Range(-1f, 1f), 0f);
        randSpeed = Effects.Range(0.75f, 1f);
    }

    /// <summary>Scrolls the texture.</summary>
    protected override void Update()
    {
        offset.X += Time.deltaTime * randSpeed * Effects.Finite(speed);
        var renderer = Renderer();
        if (renderer is not null)
        {
            renderer.textureOffset = offset;
            if (renderer.material is { } material)
            {
                material.mainTextureOffset = offset;
            }
        }
    }

    private TrailRenderer? Renderer() => (trail ? trail! : gameObject).GetComponent<TrailRenderer>();
}
