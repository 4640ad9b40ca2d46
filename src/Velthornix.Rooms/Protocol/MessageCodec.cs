/*
 * Turns message objects into packets and packets back into messages, with a type byte first and
 * the fields behind it in a fixed order. Write picks the field list by the message's runtime type
 * and Read picks it by the type byte, so both switches and their paired helpers must agree on the
 * order. Tables and freely typed values go through ValueCodec. Pings, pongs and state packets can
 * also bypass the message object through their own readers and field writers, which use the same
 * layout. The class keeps no state: the caller's writer, or a reader passed by ref, carries the
 * position.
 */
using System.Buffers.Binary;

namespace Velthornix.Rooms.Protocol;

/// <summary>Encodes and decodes whole packets: one message type byte, then that message's fields.</summary>
internal static class MessageCodec
{
    /// <summary>
    /// Appends to the writer without clearing it, so bytes already there stay in front of the type
    /// byte. Plain fields carry no name or tag on the wire; reordering, adding or dropping one in a
    /// case shifts everything after it unless the matching arm of Read changes too.
    /// </summary>
    public static void Write(PacketWriter w, Message message)
    {
        w.WriteByte((byte)message.Type);
        switch (message)
        {
            case HelloMessage m: w.WriteString(m.AppVersion); w.WriteString(m.Nickname); w.WriteString(m.AccessToken); w.WriteString(m.VerifyToken); break;
            case PingMessage m: WritePing(w, m.ClientTimeMs); break;
            // The name may be null, so it goes out behind a presence flag, which lets a client ask
            // for a room without naming it.
            case CreateRoomMessage m:
                WriteOptionalString(w, m.Name); w.WriteByte(m.MaxPlayers); w.WriteBool(m.IsVisible); w.WriteBool(m.IsOpen);
                w.WriteBool(m.CleanupCacheOnLeave); WriteStrings(w, m.LobbyKeys); ValueCodec.WriteTable(w, m.Properties);
                break;
            case JoinRoomMessage m: w.WriteString(m.Name); break;
            case JoinRandomMessage m: ValueCodec.WriteTable(w, m.ExpectedProperties); w.WriteByte(m.ExpectedMaxPlayers); break;
            case LeaveRoomMessage m: w.WriteBool(m.BecomeInactive); break;
            case SetRoomPropertiesMessage m: ValueCodec.WriteTable(w, m.Properties); break;
            case SetRoomPropertiesCheckedMessage m: ValueCodec.WriteTable(w, m.Properties); ValueCodec.WriteTable(w, m.Expected); break;
            case SetPlayerPropertiesMessage m: WriteOptionalString(w, m.Nickname); ValueCodec.WriteTable(w, m.Properties); break;
            case SetRoomFlagsMessage m: w.WriteBool(m.IsOpen); w.WriteBool(m.IsVisible); break;
            case SetMasterMessage m: w.WriteInt32(m.ActorNumber); break;
            // Data may be null here, and Read accepts that; the arguments of an Rpc, by contrast,
            // are refused on reading unless they are an array.
            case InstantiateMessage m:
                w.WriteInt32(m.ViewId); w.WriteString(m.Template); w.WriteVector3(m.Position); w.WriteQuaternion(m.Rotation);
                w.WriteByte(m.Group); ValueCodec.Write(w, m.Data);
                break;
            case DestroyMessage m: w.WriteInt32(m.ViewId); break;
            // TargetActor is written whatever Target is, because the reader takes it without
            // looking at the target first.
            case RpcMessage m:
                w.WriteInt32(m.ViewId); w.WriteString(m.Method); w.WriteByte((byte)m.Target); w.WriteInt32(m.TargetActor);
                ValueCodec.Write(w, m.Args);
                break;
            case RaiseEventMessage m:
                w.WriteByte(m.Code); ValueCodec.Write(w, m.Content); w.WriteByte((byte)m.Receivers); w.WriteBool(m.Reliable);
                break;
            // The payload goes last and has no length in front of it: the reader takes everything
            // up to the end of the packet, so no field can follow it.
            case StateMessage m: w.WriteInt32(m.ViewId); w.WriteUInt16(m.Sequence); w.WriteBytes(m.Payload); break;

            // From here on come the messages a client receives. Where they relay an action they
            // add what the requests above do not carry, such as Sender and ServerTimeMs.
            case WelcomeMessage m: w.WriteInt64(m.ServerTimeMs); w.WriteInt32(m.RoomCount); w.WriteInt32(m.PlayerCount); w.WriteInt32(m.PlayersInRooms); w.WriteString(m.Region); break;
            case PongMessage m: WritePong(w, m.ClientTimeMs, m.ServerTimeMs); break;
            case StatsMessage m: w.WriteInt32(m.RoomCount); w.WriteInt32(m.PlayerCount); w.WriteInt32(m.PlayersInRooms); break;
            case OperationFailedMessage m: w.WriteByte((byte)m.Operation); w.WriteInt16(m.Code); w.WriteString(m.Text); break;
            // The field order here is mirrored by ReadJoined, not by an inline arm in Read, so the
            // two must be changed together.
            case JoinedRoomMessage m:
                w.WriteString(m.RoomName); w.WriteBool(m.Created); w.WriteInt32(m.ActorNumber); w.WriteInt32(m.MasterActor);
                w.WriteByte(m.MaxPlayers); w.WriteBool(m.IsOpen); w.WriteBool(m.IsVisible); w.WriteBool(m.CleanupCacheOnLeave);
                WriteStrings(w, m.LobbyKeys); ValueCodec.WriteTable(w, m.Properties); WritePlayers(w, m.Players);
                break;
            case JoinStatePartMessage m: ValueCodec.WriteTable(w, m.Properties); WritePlayers(w, m.Players); break;
            // This message has no fields; the packet is the type byte alone, and Read refuses one
            // with anything after it.
            case LeftRoomMessage: break;
            case PlayerJoinedMessage m: WritePlayer(w, m.Player); break;
            case PlayerLeftMessage m: w.WriteInt32(m.ActorNumber); w.WriteBool(m.Inactive); break;
            case MasterChangedMessage m: w.WriteInt32(m.MasterActor); break;
            case RoomPropertiesChangedMessage m: w.WriteInt32(m.Sender); ValueCodec.WriteTable(w, m.Properties); break;
            case RoomPropertiesRefusedMessage m: ValueCodec.WriteTable(w, m.Current); break;
            case PlayerPropertiesChangedMessage m:
                w.WriteInt32(m.ActorNumber); WriteOptionalString(w, m.Nickname); ValueCodec.WriteTable(w, m.Properties);
                break;
            case RoomFlagsChangedMessage m: w.WriteBool(m.IsOpen); w.WriteBool(m.IsVisible); break;
            case InstantiatedMessage m:
                w.WriteInt32(m.Sender); w.WriteInt32(m.ViewId); w.WriteString(m.Template); w.WriteVector3(m.Position);
                w.WriteQuaternion(m.Rotation); w.WriteByte(m.Group); ValueCodec.Write(w, m.Data); w.WriteInt64(m.ServerTimeMs);
                break;
            case DestroyedMessage m: w.WriteInt32(m.Sender); w.WriteInt32(m.ViewId); break;
            case RpcCallMessage m:
                w.WriteInt32(m.Sender); w.WriteInt32(m.ViewId); w.WriteString(m.Method); ValueCodec.Write(w, m.Args);
                w.WriteInt64(m.ServerTimeMs);
                break;
            case EventMessage m: w.WriteInt32(m.Sender); w.WriteByte(m.Code); ValueCodec.Write(w, m.Content); w.WriteInt64(m.ServerTimeMs); break;
            // Delegates so that the relay layout is written in one place, whether the caller holds
            // a message object or only its separate fields.
            case StateRelayMessage m: WriteStateRelay(w, m.Sender, m.ViewId, m.Sequence, m.ServerTimeMs, m.Payload); break;
            // A message class without a case above ends here, after its type byte has already been
            // written. A new message therefore needs a case in this switch as well as an arm in
            // Read.
            default: throw new ArgumentException($"No encoder for {message.GetType().Name}.");
        }
    }

    /// <summary>Decodes one packet; any fault (unknown id, bad field, trailing bytes) throws <see cref="ProtocolException"/>.</summary>
    public static Message Read(ReadOnlySpan<byte> packet, WireLimits limits)
    {
        // The size is checked before a byte is decoded; a packet of exactly MaxMessageBytes still
        // passes.
        if (packet.Length > limits.MaxMessageBytes)
        {
            throw new ProtocolException("Packet larger than allowed.");
        }

        var r = new PacketReader(packet);
        // The cast succeeds for any byte, defined or not; the last arm of the switch is what
        // refuses an unknown id.
        var type = (MessageType)r.ReadByte();
        var s = limits.MaxStringBytes;
        // C# evaluates constructor arguments from left to right, and each read moves the reader
        // on, so the argument order in every arm is the wire order. Swapping two arguments of the
        // same type would still compile but would exchange their values. Helpers get the reader by
        // ref so that their progress is seen here.
        Message message = type switch
        {
            MessageType.Hello => new HelloMessage(r.ReadString(s), r.ReadString(s), r.ReadString(s), r.ReadString(s)),
            MessageType.Ping => new PingMessage(r.ReadInt64()),
            MessageType.CreateRoom => new CreateRoomMessage(ReadOptionalString(ref r, s), r.ReadByte(), r.ReadBool(), r.ReadBool(),
                r.ReadBool(), ReadStrings(ref r, limits), ValueCodec.ReadTable(ref r, limits)),
            MessageType.JoinRoom => new JoinRoomMessage(r.ReadString(s)),
            MessageType.JoinRandom => new JoinRandomMessage(ValueCodec.ReadTable(ref r, limits), r.ReadByte()),
            MessageType.LeaveRoom => new LeaveRoomMessage(r.ReadBool()),
            MessageType.SetRoomProperties => new SetRoomPropertiesMessage(ValueCodec.ReadTable(ref r, limits)),
            MessageType.SetRoomPropertiesChecked => new SetRoomPropertiesCheckedMessage(ValueCodec.ReadTable(ref r, limits), ValueCodec.ReadTable(ref r, limits)),
            MessageType.SetPlayerProperties => new SetPlayerPropertiesMessage(ReadOptionalString(ref r, s), ValueCodec.ReadTable(ref r, limits)),
            MessageType.SetRoomFlags => new SetRoomFlagsMessage(r.ReadBool(), r.ReadBool()),
            MessageType.SetMaster => new SetMasterMessage(r.ReadInt32()),
            MessageType.Instantiate => new InstantiateMessage(r.ReadInt32(), r.ReadString(s), r.ReadVector3(), r.ReadQuaternion(),
                r.ReadByte(), ReadArgs(ref r, limits, allowNull: true)),
            MessageType.Destroy => new DestroyMessage(r.ReadInt32()),
            MessageType.Rpc => new RpcMessage(r.ReadInt32(), r.ReadString(s), ReadTarget(ref r), r.ReadInt32(), ReadArgs(ref r, limits, false)!),
            MessageType.RaiseEvent => new RaiseEventMessage(r.ReadByte(), ValueCodec.Read(ref r, limits), ReadReceivers(ref r), r.ReadBool()),
            MessageType.State => ReadState(packet, limits),

            MessageType.Welcome => new WelcomeMessage(r.ReadInt64(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadString(s)),
            MessageType.Pong => new PongMessage(r.ReadInt64(), r.ReadInt64()),
            MessageType.Stats => new StatsMessage(r.ReadInt32(), r.ReadInt32(), r.ReadInt32()),
            MessageType.OperationFailed => new OperationFailedMessage((MessageType)r.ReadByte(), r.ReadInt16(), r.ReadString(s)),
            MessageType.JoinedRoom => ReadJoined(ref r, limits),
            MessageType.JoinStatePart => new JoinStatePartMessage(ValueCodec.ReadTable(ref r, limits), ReadPlayers(ref r, limits)),
            MessageType.LeftRoom => new LeftRoomMessage(),
            MessageType.PlayerJoined => new PlayerJoinedMessage(ReadPlayer(ref r, limits)),
            MessageType.PlayerLeft => new PlayerLeftMessage(r.ReadInt32(), r.ReadBool()),
            MessageType.MasterChanged => new MasterChangedMessage(r.ReadInt32()),
            MessageType.RoomPropertiesChanged => new RoomPropertiesChangedMessage(r.ReadInt32(), ValueCodec.ReadTable(ref r, limits)),
            MessageType.RoomPropertiesRefused => new RoomPropertiesRefusedMessage(ValueCodec.ReadTable(ref r, limits)),
            MessageType.PlayerPropertiesChanged => new PlayerPropertiesChangedMessage(r.ReadInt32(), ReadOptionalString(ref r, s), ValueCodec.ReadTable(ref r, limits)),
            MessageType.RoomFlagsChanged => new RoomFlagsChangedMessage(r.ReadBool(), r.ReadBool()),
            MessageType.Instantiated => new InstantiatedMessage(r.ReadInt32(), r.ReadInt32(), r.ReadString(s), r.ReadVector3(),
                r.ReadQuaternion(), r.ReadByte(), ReadArgs(ref r, limits, allowNull: true), r.ReadInt64()),
            MessageType.Destroyed => new DestroyedMessage(r.ReadInt32(), r.ReadInt32()),
            MessageType.RpcCall => new RpcCallMessage(r.ReadInt32(), r.ReadInt32(), r.ReadString(s), ReadArgs(ref r, limits, false)!, r.ReadInt64()),
            MessageType.Event => new EventMessage(r.ReadInt32(), r.ReadByte(), ValueCodec.Read(ref r, limits), r.ReadInt64()),
            MessageType.StateRelay => ReadStateRelay(packet, limits),
            _ => throw new ProtocolException($"Unknown message id {(byte)type}."),
        };

        // State packets are exempt because their arms parse the packet again with a reader of
        // their own, which leaves this one just behind the type byte. Their payload runs to the
        // end of the packet and is walked in full, so trailing bytes are checked there as payload
        // values.
        if (type is not (MessageType.State or MessageType.StateRelay))
        {
            r.EnsureEnd();
        }

        return message;
    }

    /// <summary>Reads a client state packet without allocating; the payload's values are checked by walking them.</summary>
    public static void ReadStateHeader(ReadOnlySpan<byte> packet, WireLimits limits, out int viewId, out ushort sequence, out ReadOnlySpan<byte> payload)
    {
        // Size and type are checked here because this method can be called directly, without Read
        // having looked at the packet.
        if (packet.Length > limits.MaxMessageBytes)
        {
            throw new ProtocolException("Packet larger than allowed.");
        }

        var r = new PacketReader(packet);
        if (r.ReadByte() != (byte)MessageType.State)
        {
            throw new ProtocolException("Not a state packet.");
        }

        viewId = r.ReadInt32();
        sequence = r.ReadUInt16();
        // One type byte, four bytes of view id and two of sequence put the payload at offset 7. An
        // empty rest is passed on to SkipAll like any other.
        var start = r.Position;
        ValueCodec.SkipAll(packet[start..], limits);

        // The payload is a view into the packet, not a copy, so it is valid only as long as the
        // packet's memory keeps its content; ReadState copies it for that reason.
        payload = packet[start..];
    }

    /// <summary>Writes the fields of a ping after its type byte.</summary>
    public static void WritePing(PacketWriter w, long clientTimeMs) => w.WriteInt64(clientTimeMs);

    /// <summary>Writes the fields of a pong after its type byte.</summary>
    public static void WritePong(PacketWriter w, long clientTimeMs, long serverTimeMs)
    {
        w.WriteInt64(clientTimeMs);
        w.WriteInt64(serverTimeMs);
    }

    /// <summary>Reads a ping packet without allocating: the same checks as <see cref="Read"/>.</summary>
    public static long ReadPing(ReadOnlySpan<byte> packet, WireLimits limits)
    {
        var r = Open(packet, limits, MessageType.Ping);
        var clientTimeMs = r.ReadInt64();
        // A ping is exactly 9 bytes, the type byte and one 64-bit time; a tenth byte is refused
        // here.
        r.EnsureEnd();
        return clientTimeMs;
    }

    /// <summary>Reads a pong packet without allocating: the same checks as <see cref="Read"/>.</summary>
    public static void ReadPong(ReadOnlySpan<byte> packet, WireLimits limits, out long clientTimeMs, out long serverTimeMs)
    {
        // The client's time comes before the server's, as in WritePong; both are 64-bit, so a swap
        // would go unnoticed by the checks.
        var r = Open(packet, limits, MessageType.Pong);
        clientTimeMs = r.ReadInt64();
        serverTimeMs = r.ReadInt64();
        r.EnsureEnd();
    }

    /// <summary>
    /// Does the size and type checks shared by ReadPing and ReadPong and returns a reader standing
    /// on the first field. The caller still has to call EnsureEnd once it has read its fields.
    /// </summary>
    private static PacketReader Open(ReadOnlySpan<byte> packet, WireLimits limits, MessageType type)
    {
        if (packet.Length > limits.MaxMessageBytes)
        {
            throw new ProtocolException("Packet larger than allowed.");
        }

        var r = new PacketReader(packet);
        if (r.ReadByte() != (byte)type)
        {
            throw new ProtocolException($"Not a {type} packet.");
        }

        return r;
    }

    /// <summary>Writes the fields of a relayed state packet after its type byte.</summary>
    public static void WriteStateRelay(PacketWriter w, int sender, int viewId, ushort sequence, long serverTimeMs, ReadOnlySpan<byte> payload)
    {
        // Reserves the fixed 18-byte header in one step: sender at 0, view id at 4, sequence at 8
        // and server time at 10. The offsets and the little-endian order must match what
        // ReadStateRelayHeader and ReadStateRelay read field by field.
        var header = w.Extend(4 + 4 + 2 + 8);
        BinaryPrimitives.WriteInt32LittleEndian(header, sender);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], viewId);
        BinaryPrimitives.WriteUInt16LittleEndian(header[8..], sequence);
        BinaryPrimitives.WriteInt64LittleEndian(header[10..], serverTimeMs);
        w.WriteBytes(payload);
    }

    /// <summary>
    /// Copies the payload into an array of its own, so the message can outlive the packet buffer.
    /// </summary>
    private static StateMessage ReadState(ReadOnlySpan<byte> packet, WireLimits limits)
    {
        ReadStateHeader(packet, limits, out var viewId, out var sequence, out var payload);
        return new StateMessage(viewId, sequence, payload.ToArray());
    }

    /// <summary>
    /// Reads a relayed state packet without allocating: its header fields and its payload (a span of
    /// <paramref name="packet"/>), whose values are checked by walking them.
    /// </summary>
    public static void ReadStateRelayHeader(ReadOnlySpan<byte> packet, WireLimits limits, out int sender, out int viewId, out ushort sequence,
        out long serverTimeMs, out ReadOnlySpan<byte> payload)
    {
        if (packet.Length > limits.MaxMessageBytes)
        {
            throw new ProtocolException("Packet larger than allowed.");
        }

        var r = new PacketReader(packet);
        if (r.ReadByte() != (byte)MessageType.StateRelay)
        {
            throw new ProtocolException("Not a relayed state packet.");
        }

        sender = r.ReadInt32();
        viewId = r.ReadInt32();
        sequence = r.ReadUInt16();
        serverTimeMs = r.ReadInt64();
        // With the type byte and the 18 header bytes read, the payload starts at offset 19.
        var start = r.Position;
        ValueCodec.SkipAll(packet[start..], limits);

        payload = packet[start..];
    }

    /// <summary>
    /// Repeats neither the size nor the type check, since its only caller, Read, has done both; the
    /// first ReadByte just steps over the type byte.
    /// </summary>
    private static StateRelayMessage ReadStateRelay(ReadOnlySpan<byte> packet, WireLimits limits)
    {
        var r = new PacketReader(packet);
        r.ReadByte();
        var sender = r.ReadInt32();
        var viewId = r.ReadInt32();
        var sequence = r.ReadUInt16();
        var time = r.ReadInt64();
        var start = r.Position;
        ValueCodec.SkipAll(packet[start..], limits);

        return new StateRelayMessage(sender, viewId, sequence, time, packet[start..].ToArray());
    }

    /// <summary>
    /// Reads into locals in wire order, with the player list last, inside the constructor call.
    /// That call runs after all the other reads, so the list is still taken from behind the
    /// property table.
    /// </summary>
    private static JoinedRoomMessage ReadJoined(ref PacketReader r, WireLimits limits)
    {
        var s = limits.MaxStringBytes;
        var name = r.ReadString(s);
        var created = r.ReadBool();
        var actor = r.ReadInt32();
        var master = r.ReadInt32();
        var max = r.ReadByte();
        var open = r.ReadBool();
        var visible = r.ReadBool();
        var cleanup = r.ReadBool();
        var lobby = ReadStrings(ref r, limits);
        var props = ValueCodec.ReadTable(ref r, limits);
        return new JoinedRoomMessage(name, created, actor, master, max, open, visible, cleanup, lobby, props, ReadPlayers(ref r, limits));
    }

    /// <summary>
    /// The count travels as an unsigned 16-bit number, so the array must hold no more than 65535
    /// entries, and the receiver's MaxCollectionCount may set a lower bound.
    /// </summary>
    private static void WritePlayers(PacketWriter w, PlayerEntry[] players)
    {
        w.WriteUInt16((ushort)players.Length);
        foreach (var p in players)
        {
            WritePlayer(w, p);
        }
    }

    private static PlayerEntry[] ReadPlayers(ref PacketReader r, WireLimits limits)
    {
        int count = r.ReadUInt16();
        // Compares the announced count with the bytes left before the array is allocated, so a
        // short packet cannot demand a large one. With 60 bytes left, a count of 10 is refused
        // because 70 is more than 60, while 8 goes on to be read. The product stays far within
        // int, as the count is at most 65535.
        if (count > limits.MaxCollectionCount || count * 7 > r.Remaining)
        {
            throw new ProtocolException("Too many players.");
        }

        var players = new PlayerEntry[count];
        for (var i = 0; i < count; i++)
        {
            players[i] = ReadPlayer(ref r, limits);
        }

        return players;
    }

    private static void WritePlayer(PacketWriter w, PlayerEntry p)
    {
        w.WriteInt32(p.ActorNumber);
        w.WriteString(p.Nickname);
        ValueCodec.WriteTable(w, p.Properties);
    }

    /// <summary>
    /// The arguments are read from left to right, which gives the order WritePlayer uses: number,
    /// nickname, properties.
    /// </summary>
    private static PlayerEntry ReadPlayer(ref PacketReader r, WireLimits limits) =>
        new(r.ReadInt32(), r.ReadString(limits.MaxStringBytes), ValueCodec.ReadTable(ref r, limits));

    /// <summary>
    /// Accepts byte values up to RpcTarget.Player and throws for larger ones, so a target numbered
    /// above Player would be refused until this bound is moved.
    /// </summary>
    private static RpcTarget ReadTarget(ref PacketReader r)
    {
        var b = r.ReadByte();
        return b <= (byte)RpcTarget.Player ? (RpcTarget)b : throw new ProtocolException("Unknown call target.");
    }

    /// <summary>
    /// Values 0 to 2 map to All, Others and MasterClient; 3 and above throw. A receiver group added
    /// after MasterClient needs this bound raised.
    /// </summary>
    private static EventReceivers ReadReceivers(ref PacketReader r)
    {
        var b = r.ReadByte();
        return b <= (byte)EventReceivers.MasterClient ? (EventReceivers)b : throw new ProtocolException("Unknown receivers.");
    }

    /// <summary>
    /// Decodes one value of any type and then insists on an array. Null passes only with allowNull,
    /// as for instantiation data; for calls it falls through to the exception, which is why those
    /// callers can apply the null-forgiving operator to the result.
    /// </summary>
    private static object?[]? ReadArgs(ref PacketReader r, WireLimits limits, bool allowNull)
    {
        var value = ValueCodec.Read(ref r, limits);
        return value switch
        {
            object?[] a => a,
            null when allowNull => null,
            _ => throw new ProtocolException("Arguments must be an array."),
        };
    }

    /// <summary>
    /// Writes a presence flag and then the text only if there is one: null takes just the flag, and
    /// the reader must not expect a text after it.
    /// </summary>
    private static void WriteOptionalString(PacketWriter w, string? value)
    {
        w.WriteBool(value is not null);
        if (value is not null)
        {
            w.WriteString(value);
        }
    }

    private static string? ReadOptionalString(ref PacketReader r, int max) => r.ReadBool() ? r.ReadString(max) : null;

    private static void WriteStrings(PacketWriter w, string[] values)
    {
        w.WriteUInt16((ushort)values.Length);
        foreach (var v in values)
        {
            w.WriteString(v);
        }
    }

    private static string[] ReadStrings(ref PacketReader r, WireLimits limits)
    {
        int count = r.ReadUInt16();
        // The same guard as in ReadPlayers, at two bytes per text: a count of 50 needs at least
        // 100 bytes left, or the packet is refused before the array is allocated.
        if (count > limits.MaxCollectionCount || count * 2 > r.Remaining)
        {
            throw new ProtocolException("Too many texts.");
        }

        var values = new string[count];
        for (var i = 0; i < count; i++)
        {
            // The count limit bounds the number of texts, while MaxStringBytes is passed on to
            // bound each one separately.
            values[i] = r.ReadString(limits.MaxStringBytes);
        }

        return values;
    }

}
