using System.Buffers.Binary;
using System.Text;

namespace Velthornix.Game.Match.Older;

/// <summary>
/// The byte writer of the older networking layer: little-endian fixed-size values, unsigned integers packed seven
/// bits a byte, and strings as their packed UTF-8 length plus one followed by the bytes (0 for none).
/// </summary>
public sealed class OlderNetworkWriter
{
    private byte[] _buffer;

    /// <summary>A writer with room for <paramref name="capacity"/> bytes before it grows.</summary>
    public OlderNetworkWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    /// <summary>Bytes written so far.</summary>
    public int Length { get; private set; }

    /// <summary>The bytes written so far.</summary>
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, Length);

    /// <summary>A copy of the bytes written so far.</summary>
    public byte[] ToArray() => WrittenSpan.ToArray();

    /// <summary>Forgets what was written; the buffer is kept.</summary>
    public void Reset() => Length = 0;

    /// <summary>Writes one byte.</summary>
    public void Write(byte value) => Reserve(1)[0] = value;

    /// <summary>Writes a boolean as one byte (1 or 0).</summary>
    public void Write(bool value) => Write(value ? (byte)1 : (byte)0);

    /// <summary>Writes an unsigned 16-bit integer.</summary>
    public void Write(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    /// <summary>Writes a 32-bit float.</summary>
    public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    /// <summary>Writes a 128-bit hash as 16 bytes, low half first.</summary>
    public void Write(UInt128 value)
    {
        var span = Reserve(16);
        BinaryPrimitives.WriteUInt64LittleEndian(span, (ulong)value);
        BinaryPrimitives.WriteUInt64LittleEndian(span[8..], (ulong)(value >> 64));
    }

    /// <summary>Writes a 32-bit value packed seven bits a byte; a negative int is written as its unsigned bits.</summary>
    public void WritePackedUInt32(uint value)
    {
        while (value >= 0x80)
        {
            Write((byte)(value | 0x80));
            value >>= 7;
        }
        Write((byte)value);
    }

    /// <summary>Writes a string (none and empty are told apart).</summary>
    public void Write(string? value)
    {
        if (value is null)
        {
            WritePackedUInt32(0);
            return;
        }
        int count = Encoding.UTF8.GetByteCount(value);
        WritePackedUInt32((uint)count + 1);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>Writes an array of strings: an unsigned 16-bit count, then the items (a missing array as count 0).</summary>
    /// <exception cref="ArgumentException">More than 65535 items.</exception>
    public void Write(string?[]? values)
    {
        int count = values?.Length ?? 0;
        Write(CheckedCount(count));
        for (int i = 0; i < count; i++)
        {
            Write(values![i]);
        }
    }

    /// <summary>Checks that <paramref name="count"/> items fit an unsigned 16-bit count.</summary>
    /// <exception cref="ArgumentException">More than 65535 items.</exception>
    public static ushort CheckedCount(int count) => count <= ushort.MaxValue
        ? (ushort)count
        : throw new ArgumentException($"An array of {count} items doesn't fit the 16-bit count of the wire format.");

    private Span<byte> Reserve(int count)
    {
        if (Length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        }
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
