/*
 * Encodes messages with the protocol's own writer and codecs, so a test can hand the bytes
 * straight to a transport without going through RoomClient.
 */
using Velthornix.Rooms.Protocol;

namespace Velthornix.Rooms.Tests;

/// <summary>Builds raw packets, to send what a well-behaved client would not.</summary>
internal sealed class PacketBuilder
{
    public byte[] Message(Message message)
    {
        using var w = new PacketWriter();
        MessageCodec.Write(w, message);
        return w.ToArray();
    }

    /// <summary>
    /// Values are written back to back in argument order, with no count added here.
    /// </summary>
    public byte[] State(int viewId, ushort sequence, params object?[] values)
    {
        using var payload = new PacketWriter();
        foreach (var v in values)
        {
            ValueCodec.Write(payload, v);
        }

        return Message(new StateMessage(viewId, sequence, payload.ToArray()));
    }
}
