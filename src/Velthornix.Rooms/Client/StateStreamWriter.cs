using System.Numerics;
using Velthornix.Rooms.Protocol;

namespace Velthornix.Rooms.Client;

/// <summary>Writes typed values into one state update; the receiver reads them back in the same order.</summary>
public sealed class StateStreamWriter
{
    private readonly PacketWriter _writer;

    internal StateStreamWriter(PacketWriter writer) => _writer = writer;

    /// <summary>Values written so far.</summary>
    public int Count { get; private set; }

    /// <summary>Writes an 8-bit value.</summary>
    public void Write(byte value) { Tag(ValueTag.Byte); _writer.WriteByte(value); }

    /// <summary>Writes a boolean.</summary>
    public void Write(bool value) { Tag(ValueTag.Bool); _writer.WriteBool(value); }

    /// <summary>Writes a 16-bit integer.</summary>
    public void Write(short value) { Tag(ValueTag.Short); _writer.WriteInt16(value); }

    /// <summary>Writes a 32-bit integer.</summary>
    public void Write(int value) { Tag(ValueTag.Int); _writer.WriteInt32(value); }

    /// <summary>Writes a 64-bit integer.</summary>
    public void Write(long value) { Tag(ValueTag.Long); _writer.WriteInt64(value); }

    /// <summary>Writes a 32-bit float.</summary>
    public void Write(float value) { Tag(ValueTag.Float); _writer.WriteSingle(value); }

    /// <summary>Writes a 64-bit float.</summary>
    public void Write(double value) { Tag(ValueTag.Double); _writer.WriteDouble(value); }

    /// <summary>Writes a vector.</summary>
    public void Write(Vector3 value) { Tag(ValueTag.Vector3); _writer.WriteVector3(value); }

    /// <summary>Writes a rotation.</summary>
    public void Write(Quaternion value) { Tag(ValueTag.Quaternion); _writer.WriteQuaternion(value); }

    /// <summary>Writes a text.</summary>
    public void Write(string value) { Tag(ValueTag.String); _writer.WriteString(value); }

    /// <summary>Copies <paramref name="count"/> values already encoded (each a tag and its value) into the update.</summary>
    public void WriteEncoded(ReadOnlySpan<byte> values, int count)
    {
        Count += count;
        _writer.WriteBytes(values);
    }

    /// <summary>Writes any value the wire can carry.</summary>
    public void WriteValue(object? value)
    {
        Count++;
        ValueCodec.Write(_writer, value);
    }

    private void Tag(ValueTag tag)
    {
        Count++;
        _writer.WriteByte((byte)tag);
    }
}
