using System.Buffers.Binary;

namespace Velthornix.Engine.Audio;

/// <summary>
/// Reads the channels and rate of an Ogg Vorbis file from the identification header in its first page, and
/// its length from the granule position (the sample count) of the stream's last page.
/// </summary>
internal static class OggVorbisReader
{
    public readonly record struct Info(int Channels, int Frequency, long Samples);

    private const int PageHeaderSize = 27;

    /// <exception cref="InvalidDataException">The file is not an Ogg Vorbis stream, or a page is cut short.</exception>
    public static Info Read(ReadOnlySpan<byte> b)
    {
        if (!TryPage(b, 0, out var first))
        {
            throw new InvalidDataException("Not an Ogg file: the first page is incomplete.");
        }
        // Identification header: type 1, "vorbis", version (4), channels (1), rate (4), bit rates (12), block sizes (1), framing (1).
        var packet = b.Slice(first.BodyStart, first.BodyLength);
        if (packet.Length < 30 || packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("Ogg stream is not Vorbis: the identification header is missing.");
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(packet[7..]) != 0)
        {
            throw new InvalidDataException("Vorbis version is not 0.");
        }
        int channels = packet[11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(packet[12..]);
        if (channels == 0 || rate == 0 || rate > int.MaxValue)
        {
            throw new InvalidDataException("Vorbis identification header has a zero channel count or rate.");
        }
        long granule = 0;
        int o = 0;
        while (o < b.Length)
        {
            if (!TryPage(b, o, out var page))
            {
                throw new InvalidDataException($"Ogg page at byte {o} is incomplete.");
            }
            // -1 marks a page on which no packet ends; it carries no position.
            if (page.Serial == first.Serial && page.Granule >= 0)
            {
                granule = page.Granule;
            }
            o = page.BodyStart + page.BodyLength;
        }
        return new Info(channels, (int)rate, granule);
    }

    private readonly record struct Page(long Granule, uint Serial, int BodyStart, int BodyLength);

    private static bool TryPage(ReadOnlySpan<byte> b, int o, out Page page)
    {
        page = default;
        if (o + PageHeaderSize > b.Length || !b.Slice(o, 4).SequenceEqual("OggS"u8) || b[o + 4] != 0)
        {
            return false;
        }
        long granule = BinaryPrimitives.ReadInt64LittleEndian(b[(o + 6)..]);
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(b[(o + 14)..]);
        int segments = b[o + 26];
        int tableEnd = o + PageHeaderSize + segments;
        if (tableEnd > b.Length)
        {
            return false;
        }
        int bodyLength = 0;
        foreach (var lace in b[(o + PageHeaderSize)..tableEnd])
        {
            bodyLength += lace;
        }
        if (tableEnd + bodyLength > b.Length)
        {
            return false;
        }
        page = new Page(granule, serial, tableEnd, bodyLength);
        return true;
    }
}
