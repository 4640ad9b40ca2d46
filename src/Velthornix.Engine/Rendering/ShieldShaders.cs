namespace Velthornix.Engine.Rendering;

/// <summary>
/// The names the force-shield package gives its shaders and material properties: what the game's shield sets on
/// its working materials, and what the drawing layer reads.
/// </summary>
public static class ShieldShaders
{
    /// <summary>The shield's surface: a patterned bubble whose <see cref="Activation"/> reveals it.</summary>
    public const string Surface = "shield";

    /// <summary>The surface while it comes up or goes down (the rim of <see cref="Activation"/> glows).</summary>
    public const string SurfaceActivation = "shield-activation";

    /// <summary>The fresnel post pass over the shield.</summary>
    public const string PostProcess = "shield-post";

    /// <summary>The post pass while the shield comes up or goes down.</summary>
    public const string PostProcessActivation = "shield-post-activation";

    /// <summary>A hit flash.</summary>
    public const string Hit = "shield-hit";

    /// <summary>Float: activation progress, from below 0 (gone, by <see cref="ActivationRim"/>) to 1 (up).</summary>
    public const string Activation = "_ShieldActivation";

    /// <summary>Float: how far below 0 the activation runs when the shield goes down.</summary>
    public const string ActivationRim = "_ActivationRim";

    /// <summary>Colour: the fresnel rim's colour (the material's colour when absent).</summary>
    public const string FresnelColor = "_FresnelColor";

    /// <summary>Float: the fresnel exponent (3 when absent).</summary>
    public const string FresnelPower = "_FresnelPower";

    /// <summary>Float: the scale of the surface pattern.</summary>
    public const string PatternScale = "_PatternScale";

    /// <summary>Vector: a hit's centre in world space (xyz) and radius (w).</summary>
    public const string HitPosition = "_HitPosition";

    /// <summary>Colour: a hit's colour.</summary>
    public const string HitColor = "_HitColor";

    /// <summary>Float: a hit's progress, 0 (just struck) to 1 (faded).</summary>
    public const string HitProgress = "_HitProgress";
}
