using System.Buffers.Binary;

namespace Velthornix.Engine.Assets;

/// <summary>Reads the size of a PNG image from its header chunk, without decoding the pixels.</summary>
public static class PngInfo
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The width and height, in pixels, given in the IHDR chunk.</summary>
    /// <exception cref="InvalidDataException">The bytes do not start with a PNG signature and an IHDR chunk, or the size is zero.</exception>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> png)
    {
        // Signature (8), chunk length (4), "IHDR" (4), width (4), height (4).
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG image: the signature is missing.");
        }
        if (!png.Slice(12, 4).SequenceEqual("IHDR"u8) || BinaryPrimitives.ReadUInt32BigEndian(png.Slice(8, 4)) < 8)
        {
            throw new InvalidDataException("Not a PNG image: the first chunk is not IHDR.");
        }
        uint width = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        uint height = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
        {
            throw new InvalidDataException($"PNG image has an invalid size {width}x{height}.");
        }
        return ((int)width, (int)height);
    }
}
