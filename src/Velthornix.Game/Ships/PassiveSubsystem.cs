using Velthornix.Engine.Maths;

namespace Velthornix.Game.Ships;

/// <summary>
/// The figures shared by the passive subsystems: each one changes its ship's figures once, when it is installed, and
/// never undoes the change.
/// </summary>
public static class PassiveSubsystem
{
    /// <summary>The multiplier of a boost: 1 + the factor clamped to 0.01..1 (so 1.01 to 2; a factor that is not finite counts as 0).</summary>
    public static float Boost(float boostFactor) => 1f + (float.IsFinite(boostFactor) ? Mathf.Clamp(boostFactor, 0.01f, 1f) : 0.01f);

    /// <summary>The share of the mass a hull optimisation leaves: 1 - the factor clamped to 0.01..1 (a factor that is not finite counts as 0).</summary>
    public static float MassLeft(float massFactor) => float.IsFinite(massFactor) ? Mathf.Clamp(1f - massFactor, 0.01f, 1f) : 1f;
}
