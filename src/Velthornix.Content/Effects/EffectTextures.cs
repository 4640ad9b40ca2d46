using Velthornix.Content.Imaging;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;

namespace Velthornix.Content.Effects;

/// <summary>
/// The effects' textures, drawn procedurally into the bundle "fxs": a soft dot (flames, glows), a spark (a bright
/// core with four thin rays), smoke (a soft, noisy puff) and a streak (bright along its middle, fading to both
/// edges, the same along its length: trails and beams). Materials name them by content path.
/// </summary>
public static class EffectTextures
{
    /// <summary>The bundle that holds them.</summary>
    public const string Bundle = "fxs";

    /// <summary>A round glow fading to its edge.</summary>
    public const string SoftDot = "tex-soft-dot";

    /// <summary>A bright core with four thin rays.</summary>
    public const string Spark = "tex-spark";

    /// <summary>A soft, irregular puff.</summary>
    public const string Smoke = "tex-smoke";

    /// <summary>A band bright along its middle, fading to both edges.</summary>
    public const string Streak = "tex-streak";

    /// <summary>Every texture's name.</summary>
    public static IReadOnlyList<string> Names { get; } = [SoftDot, Spark, Smoke, Streak];

    /// <summary>The content path of the texture <paramref name="name"/>.</summary>
    public static string PathOf(string name) => Bundle + "/" + name;

    /// <summary>A material drawing the texture <paramref name="name"/> with no tint.</summary>
    public static Material Material(string name) =>
        new(Color.white, name) { shader = null, mainTextureName = PathOf(name), transparent = true };

    /// <summary>Adds the textures to <paramref name="bundle"/>.</summary>
    public static void Add(BundleWriter bundle)
    {
        foreach (var name in Names)
        {
            bundle.Add(name, AssetKind.Texture, Draw(name));
        }
    }

    /// <summary>The PNG of the texture <paramref name="name"/>.</summary>
    public static byte[] Draw(string name)
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float a = name switch
                {
                    SoftDot => Smooth(1f - r) * Smooth(1f - r),
                    Spark => MathF.Max(Smooth(1f - r * 2.2f), MathF.Max(Ray(u, v), Ray(v, u)) * Smooth(1f - r)),
                    Smoke => Smooth(1f - r) * (0.55f + 0.45f * Mathf.PerlinNoise(x * 0.12f + 3.1f, y * 0.12f + 7.7f)),
                    _ => Smooth(1f - MathF.Abs(u)) * Smooth(1f - MathF.Abs(u)),
                };
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
            }
        }
        return PngEncoder.Encode(size, size, rgba);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // A thin ray along the first axis.
    private static float Ray(float along, float across) => Smooth(1f - MathF.Abs(across) * 14f) * Smooth(1f - MathF.Abs(along));
}
