using System.Buffers.Binary;

namespace Velthornix.Engine.Raylib.Fonts;

/// <summary>
/// The metrics of a TrueType/OpenType file read straight from its tables: units per em, the horizontal header's
/// ascender, descender and line gap, each glyph's advance, and the character map. They do not depend on the size
/// a font atlas is rasterised at, so text measured with them is laid out the same at every size and scale.
/// </summary>
internal sealed class TrueTypeFile
{
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _numberOfHMetrics;
    private readonly int _cmapSubtable;
    private readonly int _cmapFormat;
    private readonly float _unitsPerEm;

    private TrueTypeFile(byte[] data, int head, int hhea, int hmtx, int cmap)
    {
        _data = data;
        _hmtx = hmtx;
        _unitsPerEm = Math.Max(16, U16(head + 18));
        AscentPerEm = S16(hhea + 4) / _unitsPerEm;
        DescentPerEm = -S16(hhea + 6) / _unitsPerEm;
        LineGapPerEm = Math.Max(0, (int)S16(hhea + 8)) / _unitsPerEm;
        _numberOfHMetrics = U16(hhea + 34);
        (_cmapSubtable, _cmapFormat) = PickCmap(cmap);
    }

    /// <summary>The file's bytes.</summary>
    public byte[] Data => _data;

    /// <summary>Height above the baseline, in ems.</summary>
    public float AscentPerEm { get; }

    /// <summary>Depth below the baseline (positive), in ems.</summary>
    public float DescentPerEm { get; }

    /// <summary>Extra space between lines, in ems.</summary>
    public float LineGapPerEm { get; }

    /// <summary>Parses the tables this needs; null when the file is not a usable font.</summary>
    public static TrueTypeFile? TryParse(byte[] data)
    {
        try
        {
            if (data.Length < 12)
            {
                return null;
            }
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + i * 16;
                if (rec + 16 > data.Length)
                {
                    return null;
                }
                uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec));
                int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8)));
                int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12)));
                if (offset < 0 || length < 0 || (long)offset + length > data.Length)
                {
                    return null;
                }
                switch (tag)
                {
                    case 0x68656164: head = offset; break; // head
                    case 0x68686561: hhea = offset; break; // hhea
                    case 0x686D7478: hmtx = offset; break; // hmtx
                    case 0x636D6170: cmap = offset; break; // cmap
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            {
                return null;
            }
            var file = new TrueTypeFile(data, head, hhea, hmtx, cmap);
            return file._cmapSubtable < 0 || file._numberOfHMetrics == 0 ? null : file;
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The glyph of a code point; 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        try
        {
            return _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>The advance of a glyph, in ems.</summary>
    public float AdvancePerEm(int glyph)
    {
        int i = Math.Min(glyph, _numberOfHMetrics - 1);
        int at = _hmtx + i * 4;
        return at + 2 <= _data.Length ? U16(at) / _unitsPerEm : 0f;
    }

    private (int Offset, int Format) PickCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec);
            int encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            // Full Unicode (format 12) beats the basic plane (format 4); Windows and Unicode platforms only.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank)
            {
                (best, bestFormat, bestRank) = (sub, format, rank);
            }
        }
        return (best, bestFormat);
    }

    private int Format4(int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        int t = _cmapSubtable;
        int segX2 = U16(t + 6);
        int ends = t + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int end = U16(ends + mid * 2);
            int start = U16(starts + mid * 2);
            if (codepoint > end)
            {
                lo = mid + 1;
            }
            else if (codepoint < start)
            {
                hi = mid - 1;
            }
            else
            {
                int delta = S16(deltas + mid * 2);
                int rangeAt = ranges + mid * 2;
                int range = U16(rangeAt);
                if (range == 0)
                {
                    return (codepoint + delta) & 0xFFFF;
                }
                int glyph = U16(rangeAt + range + (codepoint - start) * 2);
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
        }
        return 0;
    }

    private int Format12(int codepoint)
    {
        int t = _cmapSubtable;
        long groups = U32(t + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = t + 16 + (int)mid * 12;
            long start = U32(g), end = U32(g + 4);
            if (codepoint < start)
            {
                hi = mid - 1;
            }
            else if (codepoint > end)
            {
                lo = mid + 1;
            }
            else
            {
                return (int)(U32(g + 8) + (codepoint - start));
            }
        }
        return 0;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
