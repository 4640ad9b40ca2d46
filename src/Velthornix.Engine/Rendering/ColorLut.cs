using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A colour look-up table of <see cref="size"/>³ entries, in the strip layout the colour-grading pass samples:
/// an image <see cref="size"/>² pixels wide and <see cref="size"/> high, made of <see cref="size"/> square slices
/// side by side, one per blue step; inside a slice red grows to the right and green downwards (row 0 is the top).
/// <see cref="Sample"/> is the reference of what the drawing layer's shader does with such a texture.
/// </summary>
public sealed class ColorLut
{
    private readonly Color[] _entries;

    private ColorLut(int size, Color[] entries)
    {
        this.size = size;
        _entries = entries;
    }

    /// <summary>Entries per channel (2 or more).</summary>
    public int size { get; }

    /// <summary>The table that leaves every colour as it is.</summary>
    public static ColorLut Identity(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        var entries = new Color[size * size * size];
        float step = 1f / (size - 1);
        for (int b = 0; b < size; b++)
        {
            for (int g = 0; g < size; g++)
            {
                for (int r = 0; r < size; r++)
                {
                    entries[Index(size, r, g, b)] = new Color(r * step, g * step, b * step, 1f);
                }
            }
        }
        return new ColorLut(size, entries);
    }

    /// <summary>A table over the pixels of a strip image (RGBA bytes, rows from the top).</summary>
    /// <exception cref="ArgumentException">The image is not a strip of square slices (width = height²).</exception>
    public static ColorLut FromStrip(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (height < 2 || width != height * height || rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"A look-up strip is N² x N pixels (N at least 2); this one is {width}x{height} with {rgba.Length} bytes.");
        }
        int n = height;
        var entries = new Color[n * n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                entries[Index(n, x % n, y, x / n)] = new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, 1f);
            }
        }
        return new ColorLut(n, entries);
    }

    /// <summary>The table's colour for <paramref name="color"/>, interpolated between its entries; alpha is kept.</summary>
    public Color Sample(Color color)
    {
        int n = size;
        float fr = Math.Clamp(Finite(color.r), 0f, 1f) * (n - 1);
        float fg = Math.Clamp(Finite(color.g), 0f, 1f) * (n - 1);
        float fb = Math.Clamp(Finite(color.b), 0f, 1f) * (n - 1);
        int r0 = Math.Min((int)fr, n - 2), g0 = Math.Min((int)fg, n - 2), b0 = Math.Min((int)fb, n - 2);
        float tr = fr - r0, tg = fg - g0, tb = fb - b0;
        Color Lerp2(int b) => Color.LerpUnclamped(
            Color.LerpUnclamped(_entries[Index(n, r0, g0, b)], _entries[Index(n, r0 + 1, g0, b)], tr),
            Color.LerpUnclamped(_entries[Index(n, r0, g0 + 1, b)], _entries[Index(n, r0 + 1, g0 + 1, b)], tr),
            tg);
        var c = Color.LerpUnclamped(Lerp2(b0), Lerp2(b0 + 1), tb);
        return c with { a = color.a };
    }

    /// <summary>The strip image of the table (RGBA bytes, rows from the top), as the drawing layer uploads it.</summary>
    public byte[] ToStrip()
    {
        int n = size;
        var rgba = new byte[n * n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n * n; x++)
            {
                var c = _entries[Index(n, x % n, y, x / n)];
                int i = (y * n * n + x) * 4;
                rgba[i] = ToByte(c.r);
                rgba[i + 1] = ToByte(c.g);
                rgba[i + 2] = ToByte(c.b);
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    private static int Index(int n, int r, int g, int b) => (b * n + g) * n + r;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
