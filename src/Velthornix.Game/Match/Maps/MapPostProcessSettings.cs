using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Match.Maps;

/// <summary>A map's post-process settings for the battle camera, on the root of a template in bundle "postprocessing".</summary>
public class MapPostProcessSettings : Component
{
    /// <summary>Colour grading on.</summary>
    public bool ColorGrading = true;

    /// <summary>Colour look-up table.</summary>
    public Texture2D? ColorGradingLutTexture;

    /// <summary>Second look-up table blended in.</summary>
    public Texture2D? ColorGradingLutBlendTexture;

    /// <summary>Blend amount.</summary>
    public float ColorGradingIntensity = 0.35f;

    /// <summary>Lens-dirt overlay.</summary>
    public Texture2D? DirtnessTexture;
}
