using System.Buffers.Binary;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Assets;

/// <summary>A TrueType or OpenType font file, rasterised by the drawing layer.</summary>
public sealed class Font : EngineObject
{
    private readonly byte[] _bytes;

    private Font(byte[] bytes) => _bytes = bytes;

    /// <summary>The font file.</summary>
    public ReadOnlyMemory<byte> bytes => _bytes;

    /// <summary>A font over a TTF/OTF file.</summary>
    /// <exception cref="InvalidDataException">The bytes do not start with a TrueType or OpenType tag.</exception>
    public static Font FromBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 12)
        {
            throw new InvalidDataException("Not a font file: too short.");
        }
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        // 0x00010000 and "true": TrueType outlines; "OTTO": OpenType with CFF outlines.
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
        {
            throw new InvalidDataException("Not a font file: unknown tag.");
        }
        return new Font(bytes.ToArray());
    }
}
