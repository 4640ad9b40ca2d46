namespace Velthornix.Engine.Maths;

/// <summary>An RGBA colour with one byte per channel.</summary>
[Serializable]
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red channel.</summary>
    public byte r;

    /// <summary>Green channel.</summary>
    public byte g;

    /// <summary>Blue channel.</summary>
    public byte b;

    /// <summary>Alpha channel: 0 transparent, 255 opaque.</summary>
    public byte a;

    /// <summary>Creates a colour from four byte channels.</summary>
    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Each channel clamped to [0, 1] and rounded to the nearest of 0..255.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>Each channel divided by 255.</summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Channel-wise equality.</summary>
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    /// <summary>Channel-wise inequality.</summary>
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    /// <inheritdoc />
    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>"RGBA(r, g, b, a)" with byte values.</summary>
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";

    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f, MidpointRounding.AwayFromZero);
}
