/*
 * Decodes a screenshot into a flat byte array so that tests can inspect pixels or cut out regions
 * for text recognition. Load is the way in, as the constructor is private: it checks the
 * signature, walks the chunks, inflates the collected image data and undoes each row's filter,
 * with Paeth as one of the predictors. Rgb indexes the finished array, and DistinctColours samples
 * a region through Rgb.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velthornix.EndToEnd.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG, enough to inspect the game's screenshots.</summary>
internal sealed class PngImage
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    public byte[] Pixels { get; }

    /// <summary>The pixel at (x, y) from the top-left, as 0xRRGGBB.</summary>
    public int Rgb(int x, int y)
    {
        // Pixels lie row by row, Channels bytes each: in an RGBA picture 100 wide, (2, 1) starts
        // at byte (100 + 2) * 4 = 408. Keep x below Width, as a larger x lands in the next row.
        // Alpha is left out of the result.
        int i = (y * Width + x) * Channels;
        return Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2];
    }

    /// <summary>
    /// How many distinct colours the region holds, every second pixel read and each colour cut to coarse buckets (4 bits
    /// a channel), so the sky's noise doesn't count: a lit 3D ship shows many, a flat backdrop few.
    /// </summary>
    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                int c = Rgb(x, y);
                // Keeps the top four bits of each channel: 0x1F2A3C and 0x102030 both become 0x123
                // and count once.
                seen.Add(((c >> 20) & 0xF) << 8 | ((c >> 12) & 0xF) << 4 | ((c >> 4) & 0xF));
            }
        }
        return seen.Count;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(s_signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    byte depth = body[8], colorType = body[9], interlace = body[12];
                    // The unfiltering below relies on one byte per sample and on rows stored top
                    // to bottom, so other depths and interlacing are refused. Colour type 2 is
                    // RGB, 6 is RGBA.
                    if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                    {
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}.");
                    }
                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The IDAT chunks together hold one zlib stream, cut at arbitrary points, so
                    // they are joined before inflating.
                    idat.Write(body);
                    break;
            }
            if (type == "IEND")
            {
                break;
            }
            // Length, type and checksum take 4 bytes each around the body; a 13-byte IHDR moves
            // pos from 8 to 33. The checksum is not verified.
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("The PNG has no header.");
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one extra leading byte, which names its filter.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, taken from bytes already restored, hence the fixed
                // row and byte order. Neighbours outside the picture count as zero.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = y > 0 && i >= channels ? prev[i - channels] : 0;
                int pred = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The cast wraps modulo 256, as the format requires: 200 + 100 gives 44.
                cur[i] = (byte)(line[i] + pred);
            }
        }
        return new PngImage(width, height, channels, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 15, p is 15 and c wins at distance 0. Ties go to a, then b;
        // another order would decode wrong pixels.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
