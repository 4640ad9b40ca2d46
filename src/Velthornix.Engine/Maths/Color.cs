using System.Globalization;

namespace Velthornix.Engine.Maths;

/// <summary>A linear RGBA colour with float channels, nominally in [0, 1].</summary>
/// <remarks>Channels are not clamped on construction or arithmetic; <see cref="Color32"/> clamps when it converts.</remarks>
[Serializable]
public struct Color : IEquatable<Color>
{
    /// <summary>Red channel.</summary>
    public float r;

    /// <summary>Green channel.</summary>
    public float g;

    /// <summary>Blue channel.</summary>
    public float b;

    /// <summary>Alpha (opacity) channel: 0 transparent, 1 opaque.</summary>
    public float a;

    /// <summary>Creates a colour from four channels.</summary>
    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Creates an opaque colour.</summary>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    /// <summary>Opaque white (1, 1, 1, 1).</summary>
    public static Color white => new(1f, 1f, 1f, 1f);

    /// <summary>Opaque black (0, 0, 0, 1).</summary>
    public static Color black => new(0f, 0f, 0f, 1f);

    /// <summary>Opaque red (1, 0, 0, 1).</summary>
    public static Color red => new(1f, 0f, 0f, 1f);

    /// <summary>Opaque green (0, 1, 0, 1).</summary>
    public static Color green => new(0f, 1f, 0f, 1f);

    /// <summary>Opaque blue (0, 0, 1, 1).</summary>
    public static Color blue => new(0f, 0f, 1f, 1f);

    /// <summary>Opaque yellow (1, 1, 0, 1).</summary>
    public static Color yellow => new(1f, 1f, 0f, 1f);

    /// <summary>Opaque cyan (0, 1, 1, 1).</summary>
    public static Color cyan => new(0f, 1f, 1f, 1f);

    /// <summary>Opaque magenta (1, 0, 1, 1).</summary>
    public static Color magenta => new(1f, 0f, 1f, 1f);

    /// <summary>Opaque mid grey (0.5, 0.5, 0.5, 1).</summary>
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Same as <see cref="gray"/>.</summary>
    public static Color grey => gray;

    /// <summary>Fully transparent black (0, 0, 0, 0).</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>This colour with its alpha replaced.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Interpolates every channel from <paramref name="from"/> to <paramref name="to"/>; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Mathf.Clamp01(t));

    /// <summary>Interpolates every channel without clamping <paramref name="t"/>.</summary>
    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.r + (to.r - from.r) * t,
        from.g + (to.g - from.g) * t,
        from.b + (to.b - from.b) * t,
        from.a + (to.a - from.a) * t);

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Every channel, alpha included, times a factor.</summary>
    public static Color operator *(Color color, float factor) => new(color.r * factor, color.g * factor, color.b * factor, color.a * factor);

    /// <summary>Every channel, alpha included, times a factor.</summary>
    public static Color operator *(float factor, Color color) => color * factor;

    /// <summary>Channel-wise sum, alpha included.</summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    /// <summary>Exact channel-wise equality.</summary>
    public static bool operator ==(Color x, Color y) => x.Equals(y);

    /// <summary>Exact channel-wise inequality.</summary>
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <inheritdoc />
    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>"RGBA(r, g, b, a)" with three decimals, invariant culture.</summary>
    public override readonly string ToString() => string.Format(
        CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}
