using System.Numerics;

namespace Velthornix.Content.Imaging;

/// <summary>
/// A square RGBA image that shapes are painted onto, anti-aliased by 4x4 samples per pixel and blended with
/// straight alpha ("over"). Painting is exact arithmetic on the same inputs, so an image is reproducible.
/// </summary>
public sealed class Canvas
{
    private const int Samples = 4;
    private readonly float[] _pixels;

    /// <summary>A transparent canvas of <paramref name="size"/> x <paramref name="size"/> pixels.</summary>
    public Canvas(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        Size = size;
        _pixels = new float[size * size * 4];
    }

    /// <summary>Width and height in pixels.</summary>
    public int Size { get; }

    /// <summary>Paints <paramref name="shape"/> in <paramref name="color"/>.</summary>
    public Canvas Fill(Shape shape, Rgba color)
    {
        ArgumentNullException.ThrowIfNull(shape);
        PaintRows(shape, _ => color);
        return this;
    }

    /// <summary>Paints <paramref name="shape"/> with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public Canvas FillGradient(Shape shape, Rgba top, Rgba bottom)
    {
        ArgumentNullException.ThrowIfNull(shape);
        PaintRows(shape, y => top.Mix(bottom, Size == 1 ? 0f : (float)y / (Size - 1)));
        return this;
    }

    // Each row is sampled and blended on its own, several rows at once: a pixel's value depends only on its own samples
    // and what was under it, so the image is the same as painted row after row (shapes are pure tests of a point).
    private void PaintRows(Shape shape, Func<int, Rgba> rowColor)
    {
        float step = 1f / (Size * Samples);
        Parallel.For(0, Size, y =>
        {
            var color = rowColor(y);
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        if (shape.Contains(new Vector2((x * Samples + sx + 0.5f) * step, (y * Samples + sy + 0.5f) * step)))
                        {
                            hits++;
                        }
                    }
                }
                if (hits > 0)
                {
                    Blend(x, y, color, color.A * hits / (Samples * Samples));
                }
            }
        });
    }

    /// <summary>The image as 8-bit RGBA, rows top to bottom.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(_pixels[i] * 255f), 0, 255);
        }
        return bytes;
    }

    /// <summary>The image as a PNG file.</summary>
    public byte[] ToPng() => PngEncoder.Encode(Size, Size, ToRgba());

    private void Blend(int x, int y, Rgba c, float alpha)
    {
        int i = (y * Size + x) * 4;
        float da = _pixels[i + 3];
        float outA = alpha + da * (1f - alpha);
        if (outA <= 0f)
        {
            return;
        }
        _pixels[i] = (c.R * alpha + _pixels[i] * da * (1f - alpha)) / outA;
        _pixels[i + 1] = (c.G * alpha + _pixels[i + 1] * da * (1f - alpha)) / outA;
        _pixels[i + 2] = (c.B * alpha + _pixels[i + 2] * da * (1f - alpha)) / outA;
        _pixels[i + 3] = outA;
    }
}
