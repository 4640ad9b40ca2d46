using Velthornix.Engine.Maths;

namespace Velthornix.Content.Weapons;

/// <summary>
/// How each weapon family looks and flies: its glow colour, the shape of its turret (barrel length and radius, the
/// number of muzzles), and its charge: the kind (bolt with a trail, ray, missile), speed and impact effects.
/// </summary>
internal static class WeaponLooks
{
    /// <summary>The least distance a charge flies before its life ends.</summary>
    public const float Range = 1600f;

    /// <summary>The kinds of charge.</summary>
    public enum ChargeKind
    {
        /// <summary>A projectile with a trail.</summary>
        Bolt,

        /// <summary>A ray drawn from the muzzle.</summary>
        Ray,

        /// <summary>A guided missile with a threat marker.</summary>
        Missile,
    }

    /// <summary>One family's look.</summary>
    public sealed record Look(Color Glow, float BarrelLength, float BarrelRadius, int Muzzles, ChargeKind Kind, float Speed, string MetalFx, string GroundFx);

    /// <summary>Sparks where a shot meets metal.</summary>
    public const string HitSparks = "fxs/hit-sparks";

    /// <summary>Dust where a shot meets rock.</summary>
    public const string HitDust = "fxs/hit-dust";

    /// <summary>A plasma splash.</summary>
    public const string HitPlasma = "fxs/hit-plasma";

    /// <summary>A ray's burn mark.</summary>
    public const string HitBeam = "fxs/hit-beam";

    /// <summary>A missile's explosion.</summary>
    public const string ExplosionMissile = "fxs/explosion-missile";

    /// <summary>Every impact effect the charges name.</summary>
    public static IReadOnlyList<string> Effects { get; } = [HitSparks, HitDust, HitPlasma, HitBeam, ExplosionMissile];

    private static readonly Dictionary<string, Look> s_looks = new(StringComparer.Ordinal)
    {
        ["gatling-gun"] = new(new Color(1f, 0.75f, 0.25f, 1f), 1.8f, 0.09f, 1, ChargeKind.Bolt, 900f, HitSparks, HitDust),
        ["machine-gun"] = new(new Color(1f, 0.9f, 0.35f, 1f), 1.5f, 0.07f, 1, ChargeKind.Bolt, 1000f, HitSparks, HitDust),
        ["autocannon"] = new(new Color(1f, 0.55f, 0.15f, 1f), 2.2f, 0.14f, 1, ChargeKind.Bolt, 800f, HitSparks, HitDust),
        ["dual-autocannon"] = new(new Color(1f, 0.45f, 0.2f, 1f), 2.0f, 0.12f, 2, ChargeKind.Bolt, 800f, HitSparks, HitDust),
        ["pulse-laser"] = new(new Color(1f, 0.2f, 0.25f, 1f), 1.9f, 0.1f, 1, ChargeKind.Ray, 1500f, HitBeam, HitBeam),
        ["plasma-cannon"] = new(new Color(0.3f, 1f, 0.7f, 1f), 2.1f, 0.18f, 1, ChargeKind.Bolt, 600f, HitPlasma, HitPlasma),
        ["particle-accelerator"] = new(new Color(0.7f, 0.35f, 1f, 1f), 2.8f, 0.16f, 1, ChargeKind.Ray, 1200f, HitBeam, HitBeam),
        ["rail-gun"] = new(new Color(0.45f, 0.8f, 1f, 1f), 3.4f, 0.12f, 1, ChargeKind.Bolt, 2000f, HitSparks, HitDust),
        ["missile-launcher"] = new(new Color(1f, 0.95f, 0.85f, 1f), 1.2f, 0.2f, 4, ChargeKind.Missile, 300f, ExplosionMissile, ExplosionMissile),
    };

    /// <summary>The look of <paramref name="family"/>.</summary>
    /// <exception cref="InvalidDataException">The family has no look.</exception>
    public static Look Of(string family) => s_looks.TryGetValue(family, out var look)
        ? look
        : throw new InvalidDataException($"The weapon family '{family}' has no look ({string.Join(", ", s_looks.Keys)}).");
}
