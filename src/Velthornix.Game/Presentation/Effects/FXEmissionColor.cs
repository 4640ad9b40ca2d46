using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>A pulsing emission colour; it runs only at quality 2 in the hangar.</summary>
public class FXEmissionColor : Behaviour
{
    /// <summary>The material colour written.</summary>
    public const string EmissionColor = "_EmissionColor";

    /// <summary>The renderers pulsed.</summary>
    public List<MeshRenderer> renderers = [];

    /// <summary>The colour at the start of a pulse.</summary>
    public Color colorStart = Color.black;

    /// <summary>The colour at the end of a pulse.</summary>
    public Color colorEnd = Color.white;

    /// <summary>Seconds of one way of the pulse.</summary>
    public float duration = 0.2f;

    /// <summary>The brightness factor.</summary>
    public float glowMultiplier = 1f;

    /// <summary>The last blended colour.</summary>
    public Color lerpedColor;

    /// <summary>Whether the pulse runs.</summary>
    public bool enableEmission = true;

    /// <summary>Decides once whether the pulse runs: quality 2 in the hangar.</summary>
    protected override void Start() => enableEmission = Effects.Quality == 2 && Utilities.IsMainMenu();

    /// <summary>Writes the pulse's colour to every renderer's material.</summary>
    protected override void Update()
    {
        float d = Effects.Finite(duration, 0.2f);
        if (!enableEmission || d <= 0f)
        {
            return;
        }
        lerpedColor = Color.Lerp(colorStart, colorEnd, Mathf.PingPong(Time.time, d) / d);
        var value = lerpedColor * Effects.Finite(glowMultiplier, 1f);
        foreach (var renderer in renderers)
        {
            if (renderer && renderer.sharedMaterial is { } material)
            {
                material.SetColor(EmissionColor, value);
            }
        }
    }
}
