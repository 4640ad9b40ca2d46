using System.Buffers.Binary;

namespace Velthornix.Engine.Audio;

/// <summary>Reads the format and length of a RIFF WAVE file from its "fmt " and "data" chunks.</summary>
internal static class WavReader
{
    public readonly record struct Info(int Channels, int Frequency, int BitsPerSample, long Samples);

    /// <exception cref="InvalidDataException">The file is not a WAVE file with PCM or float samples.</exception>
    public static Info Read(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("Not a WAVE file: the RIFF/WAVE header is missing.");
        }
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int o = 12;
        while (o + 8 <= b.Length)
        {
            var id = b.Slice(o, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(o + 4, 4));
            int body = o + 8;
            long available = b.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16)
                {
                    throw new InvalidDataException("WAVE format chunk is too short.");
                }
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 2)..]);
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(b[(body + 4)..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 12)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 14)..]);
                // 1: integer PCM, 3: IEEE float, 0xFFFE: extensible (the sub-format carries one of those).
                if (format is not (1 or 3 or 0xFFFE))
                {
                    throw new InvalidDataException($"WAVE format {format} is not supported (PCM or float only).");
                }
                if (channels == 0 || rate == 0 || blockAlign == 0 || bits == 0)
                {
                    throw new InvalidDataException("WAVE format chunk has a zero channel count, rate, block size or sample size.");
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("WAVE data chunk comes before the format chunk.");
                }
                // A streamed file may announce more (or 0xFFFFFFFF) than it holds: count what is there.
                long bytes = Math.Min(size, available);
                return new Info(channels, rate, bits, bytes / blockAlign);
            }
            // Chunks are padded to an even size.
            long next = body + size + (size & 1);
            if (next > b.Length)
            {
                break;
            }
            o = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "WAVE file has no data chunk." : "WAVE file has no format chunk.");
    }
}
