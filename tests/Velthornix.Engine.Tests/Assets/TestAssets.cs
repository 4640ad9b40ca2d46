using System.Buffers.Binary;
using System.Text;
using Velthornix.Engine.Assets;

namespace Velthornix.Engine.Tests.Assets;

/// <summary>Small, hand-made asset files for the tests.</summary>
internal static class TestAssets
{
    /// <summary>A PNG signature and IHDR chunk of the given size (the pixels are never decoded).</summary>
    public static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), (uint)height);
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    /// <summary>A WAVE file with <paramref name="frames"/> silent sample frames, and optionally an extra chunk before the data.</summary>
    public static byte[] Wav(int channels, int rate, int bits, int frames, bool extraChunk = false, ushort format = 1)
    {
        int blockAlign = channels * bits / 8;
        int dataSize = frames * blockAlign;
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        var bytes = s.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// An Ogg Vorbis stream: the identification header page, then one audio page per granule position given
    /// (-1 for a page on which no packet ends).
    /// </summary>
    public static byte[] Ogg(int channels, int rate, params long[] granules)
    {
        using var s = new MemoryStream();
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)rate);
        id[28] = 0xB8;
        id[29] = 1;
        WritePage(s, 0, 0, id);
        uint seq = 1;
        foreach (var g in granules)
        {
            WritePage(s, g, seq++, new byte[300]);
        }
        return s.ToArray();
    }

    private static void WritePage(Stream s, long granule, uint sequence, byte[] body)
    {
        var laces = new List<byte>();
        int left = body.Length;
        while (left >= 255)
        {
            laces.Add(255);
            left -= 255;
        }
        laces.Add((byte)left);
        var header = new byte[27];
        "OggS"u8.CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), 0x1234);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = (byte)laces.Count;
        s.Write(header);
        s.Write(laces.ToArray());
        s.Write(body);
    }

    /// <summary>The first bytes of a TrueType file.</summary>
    public static byte[] Ttf() => [0x00, 0x01, 0x00, 0x00, 0, 4, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4];

    /// <summary>A bundle with one asset of every kind but the manifest.</summary>
    public static BundleWriter EveryKind() => new BundleWriter()
        .Add("logo", AssetKind.Texture, Png(64, 32))
        .Add("icon", AssetKind.Sprite, Png(16, 16))
        .Add("click", AssetKind.Audio, Wav(1, 22050, 16, 11025))
        .Add("cube", AssetKind.Mesh, new MeshData(
            [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [], [new(0, 0), new(1, 0), new(0, 1)], [0, 1, 2]).ToBytes())
        .Add("hull", AssetKind.Material, Encoding.UTF8.GetBytes("{\"color\": \"#FF000080\", \"transparent\": true}"))
        .Add("sans", AssetKind.Font, Ttf())
        .AddText("settings", "{\"assetBundles\": true}")
        .AddText("ship", "{\"name\": \"ship\"}", AssetKind.Template);
}
