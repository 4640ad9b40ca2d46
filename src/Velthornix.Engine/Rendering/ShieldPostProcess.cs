using Velthornix.Engine.Core;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// The fresnel post pass of the camera on the same object: after its scene, the registered
/// <see cref="ShieldSurface"/>s on its layers add their rim light, scaled by <see cref="intensity"/>.
/// </summary>
/// <remarks>Main thread only. Skipped at quality level 0, where the software GL target needs the time.</remarks>
public sealed class ShieldPostProcess : Behaviour
{
    /// <summary>Factor on the rim light (not finite or negative: 1 or 0).</summary>
    public float intensity = 1f;

    /// <summary>Whether the pass runs at the current quality level.</summary>
    public static bool RunsAtCurrentQuality => RenderQuality.ShieldPostPass(QualitySettings.GetQualityLevel());

    /// <summary><see cref="intensity"/> as drawn.</summary>
    public float EffectiveIntensity => float.IsFinite(intensity) ? Math.Max(0f, intensity) : 1f;
}
