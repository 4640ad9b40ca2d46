namespace Velthornix.Engine.Rendering;

/// <summary>
/// What each graphics quality level (<see cref="QualitySettings"/>) lets the renderer draw. Level 0 is the one
/// a software GL target can hold at 60 frames per second at 1280x720: no shield post pass, and at most
/// <see cref="LowParticleCap"/> particles per system.
/// </summary>
public static class RenderQuality
{
    /// <summary>Particles one system may hold at level 0.</summary>
    public const int LowParticleCap = 64;

    /// <summary>A level clamped to the levels there are (0..<see cref="QualitySettings.maxLevel"/>).</summary>
    public static int Clamp(int level) => Math.Clamp(level, 0, QualitySettings.maxLevel);

    /// <summary>The most particles one system may hold at <paramref name="level"/>.</summary>
    public static int ParticleCap(int level) => Clamp(level) == 0 ? LowParticleCap : int.MaxValue;

    /// <summary>Whether the shield's fresnel post pass runs at <paramref name="level"/>.</summary>
    public static bool ShieldPostPass(int level) => Clamp(level) >= 1;

    /// <summary>The particle cap at the current quality level.</summary>
    public static int CurrentParticleCap => ParticleCap(QualitySettings.GetQualityLevel());
}
