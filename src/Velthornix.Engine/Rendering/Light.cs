using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A directional light (a sun): it shines along its transform's forward axis. The scene's sun is
/// <see cref="RenderSettings.sun"/>, or else the first enabled light.
/// </summary>
public sealed class Light : Behaviour
{
    [Templates.SerializeField]
    private Color _color = Color.white;

    [Templates.SerializeField]
    private float _intensity = 1f;

    /// <summary>The light's colour (RGBA, 0..1).</summary>
    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Brightness multiplier of <see cref="color"/>.</summary>
    public float intensity
    {
        get => _intensity;
        set => _intensity = value;
    }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.For(World).Lights.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.For(World).Lights.Remove(this);
}
