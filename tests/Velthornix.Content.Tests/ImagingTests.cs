/*
 * Tests the hand-written image and sound encoders at the level of bytes and pixels. The PNG is
 * taken apart here with FindChunk and the library's zlib stream and compared with the canvas's own
 * RGBA pixels, while the WAV is read back through the engine's AudioClip. The painting tests work
 * on ToRgba alone, with colours worked out by hand.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Velthornix.Content.Imaging;
using Velthornix.Content.Sound;

namespace Velthornix.Content.Tests;

public sealed class ImagingTests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    public void Crc32_matches_the_png_reference_values(string text, uint expected)
        => Assert.Equal(expected, PngEncoder.Crc32(System.Text.Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void Png_round_trips_its_pixels()
    {
        var canvas = new Canvas(8).Fill(Shape.Circle(0.5f, 0.5f, 0.3f), new Rgba(1f, 0f, 0f));
        var rgba = canvas.ToRgba();
        var png = canvas.ToPng();

        // The eight-byte PNG signature, followed directly by the header chunk.
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        // The width sits at offset 16: 8 bytes of signature, 4 of chunk length and 4 of chunk type
        // come before it.
        Assert.Equal(8, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        var idat = FindChunk(png, "IDAT");
        using var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte and 8 pixels of 4 bytes, so 33 bytes, and 264 for the 8
        // rows.
        Assert.Equal(8 * (1 + 8 * 4), rows.Length);
        for (int y = 0; y < 8; y++)
        {
            // Filter type 0 leaves the row as it is, which is why the 32 bytes after it can be
            // compared directly with the canvas.
            Assert.Equal(0, rows[y * 33]);
            Assert.Equal(rgba.AsSpan(y * 32, 32).ToArray(), rows.AsSpan(y * 33 + 1, 32).ToArray());
        }
        // Centre opaque red, corner transparent.
        Assert.Equal(255, rgba[(4 * 8 + 4) * 4]);
        // Pixel (4, 4) starts at byte (4 * 8 + 4) * 4 = 144, and its alpha is the fourth byte,
        // 147.
        Assert.Equal(255, rgba[(4 * 8 + 4) * 4 + 3]);
        Assert.Equal(0, rgba[3]);
    }

    // A 4-pixel canvas samples each pixel 4 x 4 times; the rectangle's right edge at x = 0.3125 covers the second column's
    // first sample column of four, so that pixel is a quarter covered.
    public static TheoryData<string, int, int, byte[]> PaintedPixels => new()
    {
        { "inside the rectangle: its colour, opaque", 0, 1, [255, 0, 0, 255] },
        { "a quarter of the samples inside: a quarter of the alpha", 1, 1, [255, 0, 0, 64] },
        { "outside: untouched", 3, 1, [0, 0, 0, 0] },
        { "top row of the gradient: the top colour", 0, 0, [255, 0, 0, 255] },
        { "bottom row of the gradient: the bottom colour", 0, 3, [0, 0, 255, 255] },
    };

    [Theory]
    [MemberData(nameof(PaintedPixels))]
    public void A_painted_pixel_is_the_share_of_its_samples_in_the_shape(string what, int x, int y, byte[] expected)
    {
        // Covers rows 1 and 2 of the four. In column 1 it holds 4 of the 16 samples, and a quarter
        // of 255 is 63.75, which rounds to 64.
        var rectangle = Shape.Polygon(new(0f, 0.25f), new(0.3125f, 0.25f), new(0.3125f, 0.75f), new(0f, 0.75f));
        var column = Shape.Polygon(new(0f, 0f), new(0.25f, 0f), new(0.25f, 1f), new(0f, 1f));
        // The row chooses the painting: rows 0 and 3 test the gradient and the others the plain
        // fill, so new cases must pick y accordingly.
        var rgba = (y is 0 or 3
            ? new Canvas(4).FillGradient(column, new Rgba(1f, 0f, 0f), new Rgba(0f, 0f, 1f))
            : new Canvas(4).Fill(rectangle, new Rgba(1f, 0f, 0f))).ToRgba();
        Assert.True(expected.AsSpan().SequenceEqual(rgba.AsSpan((y * 4 + x) * 4, 4)), $"{what}: {string.Join(",", rgba[((y * 4 + x) * 4)..((y * 4 + x) * 4 + 4)])}");
    }

    [Fact]
    public void Fills_blend_in_the_order_they_are_painted_on_every_row()
    {
        // Half-transparent green over opaque blue on a canvas of many rows: each pixel is green over blue, never blue over
        // green, whichever rows are painted first within a fill.
        var everywhere = Shape.Polygon(new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f));
        // Half of 255 is 127.5, which rounds to 128 for both green and blue. In the wrong order
        // the opaque blue would hide the green and give 0, 0, 255.
        var rgba = new Canvas(64).Fill(everywhere, new Rgba(0f, 0f, 1f)).Fill(everywhere, new Rgba(0f, 1f, 0f, 0.5f)).ToRgba();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            Assert.Equal([0, 128, 128, 255], rgba[i..(i + 4)]);
        }
    }

    [Fact]
    public void Wav_header_describes_mono_16_bit_pcm()
    {
        var wav = new Synth(0.5f).Tone(Waveform.Sine, 0f, 0.5f, 440f, 440f, 1f).ToWav();
        var clip = Engine.Audio.AudioClip.FromBytes("t", wav);
        Assert.Equal(1, clip.channels);
        Assert.Equal(Synth.Frequency, clip.frequency);
        Assert.Equal(16, clip.bitsPerSample);
        Assert.Equal(0.5f, clip.length, 3);
    }

    /// <summary>
    /// Walks the chunks after the signature. Each has a 4-byte length, a 4-byte type, the data and
    /// a 4-byte CRC, so the next one starts 12 + len bytes on. Returns the data of the first match
    /// only, which is enough while the pixels fit in a single IDAT chunk.
    /// </summary>
    private static byte[] FindChunk(byte[] png, string type)
    {
        int o = 8;
        while (o < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(o));
            if (System.Text.Encoding.ASCII.GetString(png, o + 4, 4) == type)
            {
                return png.AsSpan(o + 8, len).ToArray();
            }
            o += 12 + len;
        }
        throw new InvalidDataException(type + " missing");
    }
}
