using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Velthornix.Rooms.Protocol;

/// <summary>Little-endian reader over one packet; every read past the end throws <see cref="ProtocolException"/>.</summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    /// <summary>Creates a reader over <paramref name="data"/>.</summary>
    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    /// <summary>Bytes consumed so far.</summary>
    public readonly int Position => _position;

    /// <summary>Bytes left.</summary>
    public readonly int Remaining => _data.Length - _position;

    /// <summary>The bytes between two positions of this packet.</summary>
    public readonly ReadOnlySpan<byte> Slice(int start, int end) => _data[start..end];

    /// <summary>Throws unless every byte has been read; trailing bytes mark a malformed packet.</summary>
    public readonly void EnsureEnd()
    {
        if (_position != _data.Length)
        {
            throw new ProtocolException("Trailing bytes after the message.");
        }
    }

    /// <summary>Reads one byte.</summary>
    public byte ReadByte() => Take(1)[0];

    /// <summary>Reads a boolean; any byte other than 0 or 1 is an error.</summary>
    public bool ReadBool()
    {
        var b = Take(1)[0];
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw new ProtocolException("Bad boolean."),
        };
    }

    /// <summary>Reads a 16-bit signed integer.</summary>
    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    /// <summary>Reads a 16-bit unsigned integer.</summary>
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    /// <summary>Reads a 32-bit signed integer.</summary>
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    /// <summary>Reads a 64-bit signed integer.</summary>
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>Reads a 32-bit float.</summary>
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>Reads a 64-bit float.</summary>
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>Reads three floats.</summary>
    public Vector3 ReadVector3()
    {
        var s = Take(12);
        return new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
    }

    /// <summary>Reads four floats.</summary>
    public Quaternion ReadQuaternion()
    {
        var s = Take(16);
        return new Quaternion(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[12..]));
    }

    /// <summary>Reads a text of at most <paramref name="maxBytes"/> UTF-8 bytes; invalid UTF-8 is an error.</summary>
    public string ReadString(int maxBytes)
    {
        var count = ReadUInt16();
        if (count > maxBytes)
        {
            throw new ProtocolException("Text longer than allowed.");
        }

        var bytes = Take(count);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("Text is not valid UTF-8.");
        }
    }

    /// <summary>Skips a text without decoding it (its bytes are still checked to be UTF-8).</summary>
    public void SkipString(int maxBytes)
    {
        var count = ReadUInt16();
        if (count > maxBytes)
        {
            throw new ProtocolException("Text longer than allowed.");
        }

        if (!System.Text.Unicode.Utf8.IsValid(Take(count)))
        {
            throw new ProtocolException("Text is not valid UTF-8.");
        }
    }

    /// <summary>Reads the next <paramref name="count"/> raw bytes.</summary>
    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > _data.Length - _position)
        {
            throw new ProtocolException("Packet truncated.");
        }

        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }
}
