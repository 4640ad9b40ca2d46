using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>A gate's halo whose texture scrolls sideways.</summary>
public class FXGateHalo : Behaviour
{
    /// <summary>Scroll speed.</summary>
    public float speed = 0.1f;

    /// <summary>The halo's renderer.</summary>
    public MeshRenderer? m_renderer;

    /// <summary>The texture offset.</summary>
    public System.Numerics.Vector2 m_offset;

    /// <summary>Reads the start offset.</summary>
    protected override void Start()
    {
        if (m_renderer && m_renderer!.sharedMaterial is { } material)
        {
            m_offset = material.GetTextureOffset(Material.MainTexture);
        }
    }

    /// <summary>Scrolls the offset.</summary>
    protected override void Update()
    {
        m_offset.X -= Time.deltaTime * Effects.Finite(speed);
        m_renderer?.sharedMaterial?.SetTextureOffset(Material.MainTexture, m_offset);
    }
}
