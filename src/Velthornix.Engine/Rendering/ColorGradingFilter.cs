using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A colour-grading pass of the camera on the same object: every pixel the camera drew goes through the look-up
/// table <see cref="lutTexture"/>, blended by <see cref="blendAmount"/> towards <see cref="lutBlendTexture"/>.
/// A table that is missing counts as the identity, so a filter with neither leaves the view as it is (and the
/// renderer skips the pass).
/// </summary>
/// <remarks>
/// Main thread only. Tables are strip images (<see cref="ColorLut"/>'s layout); a texture that is not such a strip
/// counts as missing, with one warning from the renderer. <see cref="Grade"/> is the reference of the pass.
/// </remarks>
public sealed class ColorGradingFilter : Behaviour
{
    /// <summary>The look-up table, or none (identity).</summary>
    public Texture2D? lutTexture;

    /// <summary>The table blended in by <see cref="blendAmount"/>, or none (identity).</summary>
    public Texture2D? lutBlendTexture;

    /// <summary>How far the result goes from <see cref="lutTexture"/>'s towards <see cref="lutBlendTexture"/>'s, 0..1.</summary>
    public float blendAmount;

    /// <summary><see cref="blendAmount"/> clamped to 0..1; a value that is not finite counts as 0.</summary>
    public float EffectiveBlendAmount => float.IsFinite(blendAmount) ? Math.Clamp(blendAmount, 0f, 1f) : 0f;

    /// <summary>Whether the pass changes nothing: no table, or only a blend table blended in by 0.</summary>
    public bool IsIdentity => lutTexture == null && (lutBlendTexture == null || EffectiveBlendAmount == 0f);

    /// <summary>
    /// The graded colour: <paramref name="lut"/>'s colour blended by <paramref name="amount"/> (0..1) towards
    /// <paramref name="blendLut"/>'s, a missing table being the identity. Alpha is kept.
    /// </summary>
    public static Color Grade(Color color, ColorLut? lut, ColorLut? blendLut, float amount)
    {
        float t = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;
        var a = lut?.Sample(color) ?? color;
        if (t == 0f)
        {
            return a;
        }
        var b = blendLut?.Sample(color) ?? color;
        return Color.LerpUnclamped(a, b, t) with { a = color.a };
    }
}
