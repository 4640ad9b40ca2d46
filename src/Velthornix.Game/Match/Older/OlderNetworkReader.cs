using System.Buffers.Binary;
using System.Text;

namespace Velthornix.Game.Match.Older;

/// <summary>
/// The byte reader of the older networking layer, mirroring <see cref="OlderNetworkWriter"/>. Truncated input, a
/// packed value longer than five bytes or a count past the bytes left fails with an <see cref="InvalidDataException"/>
/// naming what was being read; nothing is read past the end.
/// </summary>
public ref struct OlderNetworkReader
{
    private readonly ReadOnlySpan<byte> _data;

    /// <summary>A reader over <paramref name="data"/>.</summary>
    public OlderNetworkReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        Position = 0;
    }

    /// <summary>Bytes read so far.</summary>
    public int Position { get; private set; }

    /// <summary>Bytes left to read.</summary>
    public readonly int Remaining => _data.Length - Position;

    /// <summary>Reads one byte.</summary>
    public byte ReadByte() => Take(1, "a byte")[0];

    /// <summary>Reads a boolean.</summary>
    public bool ReadBoolean() => ReadByte() != 0;

    /// <summary>Reads an unsigned 16-bit integer.</summary>
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, "a 16-bit integer"));

    /// <summary>Reads a 32-bit float.</summary>
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4, "a float"));

    /// <summary>Reads a 128-bit hash.</summary>
    public UInt128 ReadHash128()
    {
        var span = Take(16, "a 128-bit hash");
        ulong low = BinaryPrimitives.ReadUInt64LittleEndian(span);
        ulong high = BinaryPrimitives.ReadUInt64LittleEndian(span[8..]);
        return new UInt128(high, low);
    }

    /// <summary>Reads a packed 32-bit value.</summary>
    public uint ReadPackedUInt32()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Take(1, "a packed integer")[0];
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }
        throw new InvalidDataException($"A packed integer at byte {Position} is longer than five bytes.");
    }

    /// <summary>Reads a packed 32-bit value as an int (the unsigned bits).</summary>
    public int ReadPackedInt32() => unchecked((int)ReadPackedUInt32());

    /// <summary>Reads a string, or none.</summary>
    public string? ReadString()
    {
        uint n = ReadPackedUInt32();
        if (n == 0)
        {
            return null;
        }
        if (n - 1 > (uint)Remaining)
        {
            throw new InvalidDataException($"A string of {n - 1} bytes at byte {Position} runs past the {Remaining} bytes left.");
        }
        return Encoding.UTF8.GetString(Take((int)(n - 1), "a string"));
    }

    /// <summary>Reads an array of strings (count 0 reads as an empty array; a missing item as an empty string).</summary>
    public string[] ReadStringArray()
    {
        int count = ReadCount(1, "string array");
        var values = new string[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = ReadString() ?? "";
        }
        return values;
    }

    /// <summary>
    /// Reads an unsigned 16-bit count of items of at least <paramref name="leastItemBytes"/> bytes each, refusing a
    /// count the bytes left can't hold.
    /// </summary>
    public int ReadCount(int leastItemBytes, string what)
    {
        int count = ReadUInt16();
        if ((long)count * leastItemBytes > Remaining)
        {
            throw new InvalidDataException($"A {what} of {count} items at byte {Position} runs past the {Remaining} bytes left.");
        }
        return count;
    }

    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (count > Remaining)
        {
            throw new InvalidDataException($"Truncated input: {what} at byte {Position} needs {count} bytes, {Remaining} left.");
        }
        var span = _data.Slice(Position, count);
        Position += count;
        return span;
    }
}
