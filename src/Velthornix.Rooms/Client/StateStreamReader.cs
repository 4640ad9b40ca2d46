using System.Numerics;
using Velthornix.Rooms.Protocol;

namespace Velthornix.Rooms.Client;

/// <summary>Reads the typed values of one received state update; a value of another type than asked is a protocol error.</summary>
public sealed class StateStreamReader
{
    private readonly WireLimits _limits;
    private byte[] _data = [];
    private int _position;

    internal StateStreamReader(WireLimits limits) => _limits = limits;

    /// <summary>True while values are left to read.</summary>
    public bool HasMore => _position < _data.Length;

    /// <summary>Reads an 8-bit value.</summary>
    public byte ReadByte() => Expect<byte>(ValueTag.Byte);

    /// <summary>Reads a boolean.</summary>
    public bool ReadBool() => Expect<bool>(ValueTag.Bool);

    /// <summary>Reads a 16-bit integer.</summary>
    public short ReadInt16() => Expect<short>(ValueTag.Short);

    /// <summary>Reads a 32-bit integer.</summary>
    public int ReadInt32() => Expect<int>(ValueTag.Int);

    /// <summary>Reads a 64-bit integer.</summary>
    public long ReadInt64() => Expect<long>(ValueTag.Long);

    /// <summary>Reads a 32-bit float.</summary>
    public float ReadSingle() => Expect<float>(ValueTag.Float);

    /// <summary>Reads a 64-bit float.</summary>
    public double ReadDouble() => Expect<double>(ValueTag.Double);

    /// <summary>Reads a vector.</summary>
    public Vector3 ReadVector3() => Expect<Vector3>(ValueTag.Vector3);

    /// <summary>Reads a rotation.</summary>
    public Quaternion ReadQuaternion() => Expect<Quaternion>(ValueTag.Quaternion);

    /// <summary>Reads a text.</summary>
    public string ReadString() => Expect<string>(ValueTag.String);

    /// <summary>Reads the next value whatever its type.</summary>
    public object? ReadValue()
    {
        if (!HasMore)
        {
            throw new ProtocolException("State stream read past its end.");
        }

        var r = new PacketReader(_data.AsSpan(_position));
        var value = ValueCodec.Read(ref r, _limits);
        _position += r.Position;
        return value;
    }

    internal void Reset(byte[] data)
    {
        _data = data;
        _position = 0;
    }

    private T Expect<T>(ValueTag tag)
    {
        if (HasMore && _data[_position] != (byte)tag)
        {
            throw new ProtocolException($"State stream holds {(ValueTag)_data[_position]} where {tag} was read.");
        }

        return (T)ReadValue()!;
    }
}
