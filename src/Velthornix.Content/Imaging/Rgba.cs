namespace Velthornix.Content.Imaging;

/// <summary>A straight-alpha colour with components from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static Rgba White => new(1f, 1f, 1f);

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public Rgba WithAlpha(float alpha) => this with { A = A * alpha };

    /// <summary>The colour mixed towards <paramref name="other"/> by <paramref name="t"/> (0: this, 1: other).</summary>
    public Rgba Mix(Rgba other, float t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    /// <summary>A colour from 8-bit components.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
