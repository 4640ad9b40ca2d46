using System.Buffers.Binary;
using System.Numerics;
using Velthornix.Rooms.Protocol;

namespace Velthornix.Rooms.Client;

/// <summary>
/// Reads the typed values of one received state update; a value of another type than asked is a protocol error. The
/// typed reads allocate nothing; <see cref="ReadValue"/> decodes any value (boxed).
/// </summary>
public sealed class StateStreamReader
{
    private readonly WireLimits _limits;
    private byte[] _data = [];
    private int _length;
    private int _position;

    internal StateStreamReader(WireLimits limits) => _limits = limits;

    /// <summary>True while values are left to read.</summary>
    public bool HasMore => _position < _length;

    /// <summary>The type of the next value.</summary>
    /// <exception cref="ProtocolException">No value is left.</exception>
    public ValueTag NextTag => HasMore ? (ValueTag)_data[_position] : throw new ProtocolException("State stream read past its end.");

    /// <summary>Reads an 8-bit value.</summary>
    public byte ReadByte() => Take(ValueTag.Byte, 1)[0];

    /// <summary>Reads a boolean.</summary>
    public bool ReadBool() => Take(ValueTag.Bool, 1)[0] switch
    {
        0 => false,
        1 => true,
        _ => throw new ProtocolException("Boolean out of range."),
    };

    /// <summary>Reads a 16-bit integer.</summary>
    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(ValueTag.Short, 2));

    /// <summary>Reads a 32-bit integer.</summary>
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(ValueTag.Int, 4));

    /// <summary>Reads a 64-bit integer.</summary>
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(ValueTag.Long, 8));

    /// <summary>Reads a 32-bit float.</summary>
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(ValueTag.Float, 4));

    /// <summary>Reads a 64-bit float.</summary>
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(ValueTag.Double, 8));

    /// <summary>Reads a vector.</summary>
    public Vector3 ReadVector3()
    {
        var s = Take(ValueTag.Vector3, 12);
        return new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
    }

    /// <summary>Reads a rotation.</summary>
    public Quaternion ReadQuaternion()
    {
        var s = Take(ValueTag.Quaternion, 16);
        return new Quaternion(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[12..]));
    }

    /// <summary>Reads a text.</summary>
    public string ReadString() => NextTag == ValueTag.String
        ? (string)ReadValue()!
        : throw new ProtocolException($"State stream holds {NextTag} where {ValueTag.String} was read.");

    /// <summary>Reads the next value whatever its type.</summary>
    public object? ReadValue()
    {
        if (!HasMore)
        {
            throw new ProtocolException("State stream read past its end.");
        }

        var r = new PacketReader(_data.AsSpan(_position, _length - _position));
        var value = ValueCodec.Read(ref r, _limits);
        _position += r.Position;
        return value;
    }

    internal void Reset(byte[] data, int length)
    {
        _data = data;
        _length = length;
        _position = 0;
    }

    private ReadOnlySpan<byte> Take(ValueTag tag, int size)
    {
        var found = NextTag;
        if (found != tag)
        {
            throw new ProtocolException($"State stream holds {found} where {tag} was read.");
        }

        if (_position + 1 + size > _length)
        {
            throw new ProtocolException("State stream value cut short.");
        }

        var span = _data.AsSpan(_position + 1, size);
        _position += 1 + size;
        return span;
    }
}
