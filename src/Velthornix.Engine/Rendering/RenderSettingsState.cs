using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>The render settings of one world; read and written through <see cref="RenderSettings"/>.</summary>
public sealed class RenderSettingsState
{
    /// <summary>Source of ambient light.</summary>
    public AmbientMode ambientMode { get; set; } = AmbientMode.Trilight;

    /// <summary>The gradient's sky colour; also the flat ambient colour (one setting).</summary>
    public Color ambientSkyColor { get; set; } = new(0.21f, 0.23f, 0.26f, 1f);

    /// <summary>The gradient's horizon colour.</summary>
    public Color ambientEquatorColor { get; set; } = new(0.11f, 0.12f, 0.13f, 1f);

    /// <summary>The gradient's ground colour.</summary>
    public Color ambientGroundColor { get; set; } = new(0.05f, 0.04f, 0.03f, 1f);

    /// <summary>Whether fog is drawn.</summary>
    public bool fog { get; set; }

    /// <summary>How fog thickens.</summary>
    public FogMode fogMode { get; set; } = FogMode.Exponential;

    /// <summary>The fog's colour.</summary>
    public Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Density of exponential fog, per world unit.</summary>
    public float fogDensity { get; set; } = 0.01f;

    /// <summary>Where linear fog starts, in world units from the camera.</summary>
    public float fogStartDistance { get; set; }

    /// <summary>Where linear fog is full, in world units from the camera.</summary>
    public float fogEndDistance { get; set; } = 300f;

    /// <summary>The sun; when null the first enabled light is used.</summary>
    public Light? sun { get; set; }

    /// <summary>
    /// The sky-box material, drawn behind cameras that clear to the sky box: its <see cref="Material.color"/> at the
    /// top of the view fading to its <see cref="Material.emission"/> at the bottom. Without one the sky fades
    /// from the ambient sky colour to the equator colour.
    /// </summary>
    public Material? skybox { get; set; }

    /// <summary>The sun in effect: <see cref="sun"/> when it is enabled, else the first enabled light.</summary>
    internal Light? EffectiveSun(RenderRegistry registry)
    {
        if (sun is { } s && s && s.isActiveAndEnabled)
        {
            return s;
        }
        return registry.Lights.Count > 0 ? registry.Lights[0] : null;
    }
}
