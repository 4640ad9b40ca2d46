using System.Numerics;
using System.Runtime.CompilerServices;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Protocol;

namespace Velthornix.Engine.Networking;

/// <summary>
/// One state update of a <see cref="NetworkView"/>: on the controlling client the observed components write typed
/// values into it (<see cref="isWriting"/>); on the others they read the same values back in the same order.
/// </summary>
/// <remarks>
/// The typed writes and reads (32-bit integers, floats, vectors, rotations, booleans, 16- and 8-bit integers) go
/// straight to and from the wire bytes and allocate nothing; <see cref="SendNext(object?)"/> and
/// <see cref="ReceiveNext()"/> take any wire value, boxed. A read of another type than was written, or past the end,
/// throws a <see cref="ProtocolException"/>: the service logs it and drops the rest of that update.
/// </remarks>
public sealed class NetworkStream
{
    private readonly PacketWriter _written = new(128);
    private StateStreamReader? _reader;

    /// <summary>True on the controlling client, while the state is being written.</summary>
    public bool isWriting { get; private set; }

    /// <summary>True on the receiving clients, while a received state is being read.</summary>
    public bool isReading => !isWriting;

    /// <summary>Values written so far in this update.</summary>
    public int Count { get; private set; }

    /// <summary>The values written so far, encoded as the wire carries them.</summary>
    internal ReadOnlySpan<byte> WrittenBytes => _written.WrittenSpan;

    /// <summary>Writes a value of a wire type (see <see cref="NetworkCallAttribute"/>).</summary>
    /// <exception cref="InvalidOperationException">The stream is being read.</exception>
    /// <exception cref="ArgumentException">The value cannot travel on the wire.</exception>
    public void SendNext(object? value)
    {
        EnsureWriting();
        if (!NetworkValues.IsWireValue(value))
        {
            throw new ArgumentException($"A {value!.GetType().Name} cannot travel in a state stream.", nameof(value));
        }

        ValueCodec.Write(_written, value);
        Count++;
    }

    /// <summary>Writes a 32-bit integer.</summary>
    public void SendNext(int value)
    {
        Tag(ValueTag.Int);
        _written.WriteInt32(value);
    }

    /// <summary>Writes a 64-bit float.</summary>
    public void SendNext(double value)
    {
        Tag(ValueTag.Double);
        _written.WriteDouble(value);
    }

    /// <summary>Writes a 32-bit float.</summary>
    public void SendNext(float value)
    {
        Tag(ValueTag.Float);
        _written.WriteSingle(value);
    }

    /// <summary>Writes a vector.</summary>
    public void SendNext(Vector3 value)
    {
        Tag(ValueTag.Vector3);
        _written.WriteVector3(value);
    }

    /// <summary>Writes a rotation.</summary>
    public void SendNext(Quaternion value)
    {
        Tag(ValueTag.Quaternion);
        _written.WriteQuaternion(value);
    }

    /// <summary>Writes a boolean.</summary>
    public void SendNext(bool value)
    {
        Tag(ValueTag.Bool);
        _written.WriteBool(value);
    }

    /// <summary>Writes a 16-bit integer.</summary>
    public void SendNext(short value)
    {
        Tag(ValueTag.Short);
        _written.WriteInt16(value);
    }

    /// <summary>Writes an 8-bit integer.</summary>
    public void SendNext(byte value)
    {
        Tag(ValueTag.Byte);
        _written.WriteByte(value);
    }

    /// <summary>Reads the next value whatever its type.</summary>
    /// <exception cref="InvalidOperationException">The stream is being written.</exception>
    public object? ReceiveNext() => Reader.ReadValue();

    /// <summary>Reads the next value as <typeparamref name="T"/> (with the lossless widenings of remote calls).</summary>
    public T ReceiveNext<T>()
    {
        // The typed reads for the common types, so a generic caller does not box either.
        if (typeof(T) == typeof(int))
        {
            var v = ReceiveInt32();
            return Unsafe.As<int, T>(ref v);
        }

        if (typeof(T) == typeof(float))
        {
            var v = ReceiveSingle();
            return Unsafe.As<float, T>(ref v);
        }

        if (typeof(T) == typeof(Vector3))
        {
            var v = ReceiveVector3();
            return Unsafe.As<Vector3, T>(ref v);
        }

        if (typeof(T) == typeof(Quaternion))
        {
            var v = ReceiveQuaternion();
            return Unsafe.As<Quaternion, T>(ref v);
        }

        if (typeof(T) == typeof(bool))
        {
            var v = ReceiveBool();
            return Unsafe.As<bool, T>(ref v);
        }

        var value = ReceiveNext();
        if (!NetworkValues.TryConvert(value, typeof(T), out var converted))
        {
            throw new ProtocolException($"State stream holds {value?.GetType().Name ?? "null"} where {typeof(T).Name} was read.");
        }

        return (T)converted!;
    }

    /// <summary>Writes <paramref name="value"/> when writing; replaces it with the next received value when reading.</summary>
    public void Serialize<T>(ref T value)
    {
        if (!isWriting)
        {
            value = ReceiveNext<T>();
            return;
        }

        switch (value)
        {
            case int i: SendNext(i); break;
            case float f: SendNext(f); break;
            case Vector3 v: SendNext(v); break;
            case Quaternion q: SendNext(q); break;
            case bool b: SendNext(b); break;
            default: SendNext((object?)value); break;
        }
    }

    /// <summary>Reads a vector.</summary>
    public Vector3 ReceiveVector3() => Reader.ReadVector3();

    /// <summary>Reads a rotation.</summary>
    public Quaternion ReceiveQuaternion() => Reader.ReadQuaternion();

    /// <summary>Reads a 32-bit integer (an 8- or 16-bit one widens).</summary>
    public int ReceiveInt32()
    {
        var reader = Reader;
        return reader.NextTag switch
        {
            ValueTag.Short => reader.ReadInt16(),
            ValueTag.Byte => reader.ReadByte(),
            _ => reader.ReadInt32(),
        };
    }

    /// <summary>Reads a 32-bit float (an 8- or 16-bit integer widens).</summary>
    public float ReceiveSingle()
    {
        var reader = Reader;
        return reader.NextTag switch
        {
            ValueTag.Short => reader.ReadInt16(),
            ValueTag.Byte => reader.ReadByte(),
            _ => reader.ReadSingle(),
        };
    }

    /// <summary>Reads a boolean.</summary>
    public bool ReceiveBool() => Reader.ReadBool();

    /// <summary>Reads a 64-bit float (a 32-bit float widens).</summary>
    public double ReceiveDouble()
    {
        var reader = Reader;
        return reader.NextTag == ValueTag.Float ? reader.ReadSingle() : reader.ReadDouble();
    }

    internal void BeginWrite()
    {
        isWriting = true;
        _reader = null;
        _written.Reset();
        Count = 0;
    }

    internal void BeginRead(StateStreamReader reader)
    {
        isWriting = false;
        _reader = reader;
        _written.Reset();
        Count = 0;
    }

    internal void End() => _reader = null;

    private StateStreamReader Reader => !isWriting && _reader is not null
        ? _reader
        : throw new InvalidOperationException("ReceiveNext on a stream that is being written.");

    private void EnsureWriting()
    {
        if (!isWriting)
        {
            throw new InvalidOperationException("SendNext on a stream that is being read.");
        }
    }

    private void Tag(ValueTag tag)
    {
        EnsureWriting();
        _written.WriteByte((byte)tag);
        Count++;
    }
}
