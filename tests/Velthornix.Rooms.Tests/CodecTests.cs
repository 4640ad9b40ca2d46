/*
 * Checks the wire format from single values up to whole messages, and the shortcuts that read
 * packets without building message objects. Good input is encoded, decoded and compared; bad input
 * must end in a ProtocolException. The shortcuts are tested against the ordinary decoder: both get
 * the same bytes and must agree on result and refusal. The sample tables feed the theories, and
 * one test compares the message samples with the enum so that a new message type cannot go without
 * a round trip.
 */
using System.Numerics;
using Velthornix.Rooms.Protocol;

namespace Velthornix.Rooms.Tests;

public sealed class CodecTests
{
    /// <summary>
    /// Covers scalars, arrays and maps, with extremes such as int.MinValue and double.Epsilon,
    /// empty and non-ASCII text, nulls inside containers and nested containers.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        null, (byte)200, true, false, (short)-32768, int.MinValue, long.MaxValue, 3.25f, double.Epsilon, "", "Ünïcødé текст",
        new Vector3(1, -2, 3.5f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new byte[] { 1, 2, 255 }, new[] { true, false }, new short[] { -1, 7 }, new[] { 1, 2, 3 }, new long[] { long.MinValue },
        new[] { 1.5f }, new[] { 2.5 }, new[] { "a", "" }, new object?[] { 1, "x", null, new object?[] { (byte)1 } },
        new Dictionary<byte, object?> { [2] = 0, [1] = 5 },
        new Dictionary<int, object?> { [1001] = "ship", [-1] = null },
        new Dictionary<string, object?> { ["nested"] = new Dictionary<string, object?> { ["k"] = new[] { 1 } } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_type_survives_a_round_trip_with_its_type(object? value)
    {
        using var w = new PacketWriter(4);
        ValueCodec.Write(w, value);
        var r = new PacketReader(w.WrittenSpan);
        var back = ValueCodec.Read(ref r, WireLimits.Default);
        // Fails if the reader stopped short, which catches a decoder that consumes fewer bytes
        // than were written.
        r.EnsureEnd();
        // The type is compared on its own as well, because a short that came back as an int would
        // change how later comparisons treat it.
        Assert.Equal(value?.GetType(), back?.GetType());
        Assert.True(ValueCodec.DeepEquals(value, back));

        // Skipping has to advance over exactly the bytes that reading consumes; otherwise the next
        // value in a packet would be read from the wrong position.
        var skip = new PacketReader(w.WrittenSpan);
        ValueCodec.Skip(ref skip, WireLimits.Default);
        Assert.Equal(w.Length, skip.Position);
    }

    [Fact]
    public void Unsupported_types_are_refused_at_the_sender()
    {
        using var w = new PacketWriter();
        // Only the listed shapes are supported: an int array can be written but a list of ints
        // cannot. The sender gets an ArgumentException, unlike the ProtocolException raised for
        // bad incoming bytes.
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(w, new List<int>()));
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(w, 1u));
    }

    [Fact]
    public void Deep_equality_ignores_map_order_but_not_types()
    {
        Assert.True(ValueCodec.DeepEquals(new Dictionary<byte, object?> { [1] = 0, [2] = 0 }, new Dictionary<byte, object?> { [2] = 0, [1] = 0 }));
        // Both sides are numerically 1, yet short and int differ. Expected values therefore have
        // to be given with the stored type.
        Assert.False(ValueCodec.DeepEquals((short)1, 1));
        Assert.False(ValueCodec.DeepEquals(new[] { 1 }, new[] { 2 }));
    }

    /// <summary>
    /// Shared by several samples below, so it must not be modified by a test.
    /// </summary>
    private static readonly Dictionary<string, object?> Table = new() { ["gm"] = 0, ["tp"] = new Dictionary<byte, object?> { [2] = 1 } };

    /// <summary>One sample of every message type.</summary>
    public static TheoryData<object> Messages => new()
    {
        new HelloMessage("1.0", "Pilot"),
        new PingMessage(123),
        new CreateRoomMessage(null, 4, false, true, true, ["gm", "rnk"], Table),
        new CreateRoomMessage("named", 0, true, false, false, [], []),
        new JoinRoomMessage("room"),
        new JoinRandomMessage(new() { ["rnk"] = "1" }, 4),
        new LeaveRoomMessage(true),
        new SetRoomPropertiesMessage(new() { ["time"] = 12.5, ["gone"] = null }),
        new SetRoomPropertiesCheckedMessage(new() { ["tp"] = new Dictionary<byte, object?> { [2] = 1 } }, new() { ["tp"] = new Dictionary<byte, object?> { [2] = 0 } }),
        new SetPlayerPropertiesMessage("New", Table),
        new SetPlayerPropertiesMessage(null, []),
        new SetRoomFlagsMessage(false, true),
        new SetMasterMessage(3),
        new InstantiateMessage(1001, "ships/a", Vector3.One, Quaternion.Identity, 0, ["x", 1]),
        new InstantiateMessage(5, "crates/b", Vector3.Zero, Quaternion.Identity, 2, null),
        new DestroyMessage(1001),
        new RpcMessage(1001, "RpcDamage", RpcTarget.Owner, 0, [(short)37, Vector3.UnitX, Vector3.UnitY, 1001, 2001]),
        new RpcMessage(1001, "X", RpcTarget.Player, 3, []),
        new RaiseEventMessage(0, new object?[] { 1, 2, (short)3 }, EventReceivers.All, true),
        new StateMessage(1001, 65535, [(byte)ValueTag.Int, 1, 0, 0, 0]),
        new StateMessage(7, 1, []),
        new WelcomeMessage(99, 2, 5, 3, "eu-west"),
        new PongMessage(1, 2),
        new StatsMessage(3, 4, 2),
        new OperationFailedMessage(MessageType.JoinRandom, 6, "No match found."),
        new JoinedRoomMessage("r", true, 1, 1, 4, true, false, true, ["gm"], Table, [new PlayerEntry(1, "A", []), new PlayerEntry(2, "B", Table)]),
        new JoinStatePartMessage(Table, [new PlayerEntry(3, "C", Table)]),
        new LeftRoomMessage(),
        new PlayerJoinedMessage(new PlayerEntry(2, "B", Table)),
        new PlayerLeftMessage(2, true),
        new MasterChangedMessage(2),
        new RoomPropertiesChangedMessage(2, Table),
        new RoomPropertiesRefusedMessage(new() { ["tp"] = null }),
        new PlayerPropertiesChangedMessage(2, "B2", []),
        new RoomFlagsChangedMessage(false, false),
        new InstantiatedMessage(1, 1001, "ships/a", Vector3.One, Quaternion.Identity, 0, null, 5000),
        new DestroyedMessage(1, 1001),
        new RpcCallMessage(1, 1001, "RpcFire", [true], 5000),
        new EventMessage(1, 0, null, 5000),
        new StateRelayMessage(1, 1001, 2, 5000, [(byte)ValueTag.Bool, 1]),
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_type_round_trips(object sample)
    {
        var message = (Message)sample;
        var bytes = new PacketBuilder().Message(message);
        // The first byte of a packet is the message type, and the decoder chooses the message
        // class from it.
        Assert.Equal((byte)message.Type, bytes[0]);
        var back = MessageCodec.Read(bytes, WireLimits.Default);
        Assert.Equal(message.GetType(), back.GetType());
        // Comparing the second encoding with the first covers nested arrays and tables without
        // comparing the messages field by field.
        Assert.Equal(bytes, new PacketBuilder().Message(back));
    }

    [Fact]
    public void The_sample_covers_every_message_id()
    {
        // Each row is an array with the message in its first slot. An enum member without a sample
        // makes the two sets differ and fails the test.
        var covered = Messages.Cast<object[]>().Select(row => ((Message)row[0]).Type).ToHashSet();
        Assert.Equal(Enum.GetValues<MessageType>().ToHashSet(), covered);
    }

    [Fact]
    public void The_relay_fast_path_reads_what_the_message_encoder_wrote()
    {
        var bytes = new PacketBuilder().State(1001, 9, new Vector3(1, 2, 3), 7);
        // Reads only the header and hands back the rest as payload, so a relay can pass the values
        // on without decoding them.
        MessageCodec.ReadStateHeader(bytes, WireLimits.Default, out var viewId, out var sequence, out var payload);
        using var w = new PacketWriter();
        // The type byte is the caller's job: WriteStateRelay continues after it, and without it
        // the decoder below would take the first header byte for a message type.
        w.WriteByte((byte)MessageType.StateRelay);
        MessageCodec.WriteStateRelay(w, 4, viewId, sequence, 777, payload);
        var relay = Assert.IsType<StateRelayMessage>(MessageCodec.Read(w.WrittenSpan, WireLimits.Default));
        Assert.Equal((4, 1001, (ushort)9, 777L), (relay.Sender, relay.ViewId, relay.Sequence, relay.ServerTimeMs));
        Assert.Equal(payload.ToArray(), relay.Payload);
    }

    /// <summary>
    /// A state payload is a run of tagged values with no count in front. The refused rows put the
    /// bad value after a good one, so the walk has to get past the first value to find it. The last
    /// row cuts two bytes from each end of the nested packet, leaving just the value.
    /// </summary>
    public static TheoryData<string, byte[]> StatePayloads => new()
    {
        { "a ship's state", Encoded(new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1), 7, 2.5f, (short)3, true) },
        { "every fixed width", Encoded(null, (byte)1, false, (short)2, 3, 4L, 5f, 6.0, Vector3.One, Quaternion.Identity) },
        { "fixed and sized values mixed", Encoded(1, "name", new[] { 1, 2 }, (byte)9, new object?[] { 1, "x" }, new Dictionary<int, object?> { [1] = 2f }, false) },
        { "bad boolean", [(byte)ValueTag.Int, 1, 0, 0, 0, (byte)ValueTag.Bool, 2] },
        { "unknown tag after a value", [(byte)ValueTag.Byte, 1, 99] },
        { "invalid UTF-8 after a value", [(byte)ValueTag.Null, (byte)ValueTag.String, 2, 0, 0xC3, 0x28] },
        { "nesting too deep after a value", [(byte)ValueTag.Short, 1, 0, .. Nested(20)[2..^2]] },
    };

    /// <summary>
    /// Writes the values back to back with no count or separator, the form in which a state payload
    /// carries them.
    /// </summary>
    private static byte[] Encoded(params object?[] values)
    {
        using var w = new PacketWriter();
        foreach (var v in values)
        {
            ValueCodec.Write(w, v);
        }

        return w.ToArray();
    }

    /// <summary>The state walk steps over fixed-width values by width: it must accept and refuse exactly what walking value by value does, every cut short included.</summary>
    [Theory]
    [MemberData(nameof(StatePayloads))]
    public void The_state_walk_refuses_what_the_value_by_value_walk_refuses(string what, byte[] payload)
    {
        // The name only labels the row in the test output; reading it here keeps the parameter in
        // use.
        Assert.False(string.IsNullOrEmpty(what));
        // Tries every prefix, down to the empty one. For the 7 bytes of "bad boolean", 7 is
        // refused for the value 2, 6 for a missing byte, 5 is accepted as one whole int, 4 to 1
        // are cut short, and 0 is accepted because there is nothing to walk.
        for (var length = payload.Length; length >= 0; length--)
        {
            var values = payload[..length];
            Assert.Equal(WalkOneByOne(values), Outcome(() => ValueCodec.SkipAll(values, WireLimits.Default)));
        }

        // Turns a walk into text so that the reason for a refusal is compared too. Any exception
        // other than ProtocolException escapes and fails the test.
        static string Outcome(Action walk)
        {
            try
            {
                walk();
                return "accepted";
            }
            catch (ProtocolException e)
            {
                return e.Message;
            }
        }

        // The reference result: skips one value at a time until no bytes remain, so an empty
        // payload is accepted.
        static string WalkOneByOne(byte[] values) => Outcome(() =>
        {
            var r = new PacketReader(values);
            while (r.Remaining > 0)
            {
                ValueCodec.Skip(ref r, WireLimits.Default);
            }
        });
    }

    /// <summary>
    /// A ping is the type byte plus one 8-byte time, 9 bytes in all; a pong carries two times, 17
    /// bytes. The bad rows are shorter than that or one byte too long.
    /// </summary>
    public static TheoryData<string, byte[]> TimerPackets => new()
    {
        { "ping", new PacketBuilder().Message(new PingMessage(-123456789012)) },
        { "pong", new PacketBuilder().Message(new PongMessage(5, 987654321098)) },
        { "truncated ping", [(byte)MessageType.Ping, 1, 2, 3] },
        { "ping with trailing bytes", [(byte)MessageType.Ping, 1, 0, 0, 0, 0, 0, 0, 0, 9] },
        { "truncated pong", [(byte)MessageType.Pong, 1, 0, 0, 0, 0, 0, 0, 0, 2] },
        { "pong with trailing bytes", [(byte)MessageType.Pong, 1, 0, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 9] },
    };

    [Theory]
    [MemberData(nameof(TimerPackets))]
    public void The_ping_and_pong_fast_paths_read_and_refuse_what_the_message_decoder_does(string what, byte[] packet)
    {
        // Stays null when the ordinary decoder refuses the packet, and the branches below then
        // require the same refusal from the shortcut.
        Message? decoded = null;
        try
        {
            decoded = MessageCodec.Read(packet, WireLimits.Default);
        }
        catch (ProtocolException)
        {
        }

        // Chooses the shortcut by type byte rather than by the decoded message, since a refused
        // packet has none.
        if (packet[0] == (byte)MessageType.Ping)
        {
            if (decoded is PingMessage ping)
            {
                Assert.Equal(ping.ClientTimeMs, MessageCodec.ReadPing(packet, WireLimits.Default));
            }
            else
            {
                Assert.Throws<ProtocolException>(() => MessageCodec.ReadPing(packet, WireLimits.Default));
            }
        }
        else if (decoded is PongMessage pong)
        {
            MessageCodec.ReadPong(packet, WireLimits.Default, out var client, out var server);
            Assert.Equal((pong.ClientTimeMs, pong.ServerTimeMs), (client, server));
        }
        else
        {
            Assert.Throws<ProtocolException>(() => MessageCodec.ReadPong(packet, WireLimits.Default, out _, out _));
        }

        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Each packet has one defect. Counts and lengths are two bytes, low byte first: 0xFF, 0x03
    /// announces 1023 ints with none following, and 0xFF, 0xFF announces 65535 bytes of text with
    /// one present. In the UTF-8 row, 0xC3 opens a two-byte character that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "empty", [] },
        { "unknown id", [0xEE] },
        { "truncated int", [(byte)MessageType.SetMaster, 1, 2] },
        { "trailing bytes", [(byte)MessageType.SetMaster, 1, 0, 0, 0, 9] },
        { "bad bool", [(byte)MessageType.LeaveRoom, 7] },
        { "text longer than the packet", [(byte)MessageType.JoinRoom, 0xFF, 0xFF, 65] },
        { "invalid UTF-8", [(byte)MessageType.JoinRoom, 2, 0, 0xC3, 0x28] },
        { "array count beyond the packet", [(byte)MessageType.SetRoomProperties, 1, 0, 1, 0, 65, (byte)ValueTag.IntArray, 0xFF, 0x03] },
        { "unknown value tag", [(byte)MessageType.RaiseEvent, 0, 99, 0, 1] },
        { "unknown call target", [(byte)MessageType.Rpc, 1, 0, 0, 0, 1, 0, 65, 9, 0, 0, 0, 0, (byte)ValueTag.ObjectArray, 0, 0] },
        { "call arguments not an array", [(byte)MessageType.Rpc, 1, 0, 0, 0, 1, 0, 65, 0, 0, 0, 0, 0, (byte)ValueTag.Int, 0, 0, 0, 0] },
        { "state payload with a bad tag", [(byte)MessageType.State, 1, 0, 0, 0, 1, 0, 77] },
        { "repeated table key", [(byte)MessageType.SetRoomProperties, 2, 0, 1, 0, 65, 0, 1, 0, 65, 0] },
        { "nesting too deep", Nested(20) },
    };

    /// <summary>
    /// Builds an event packet whose data is arrays of one element inside each other around a null.
    /// Each level takes 3 bytes, a tag and a count of 1, so depth 20 gives 2 + 60 + 1 + 2 = 65
    /// bytes.
    /// </summary>
    private static byte[] Nested(int depth)
    {
        var bytes = new List<byte> { (byte)MessageType.RaiseEvent, 0 };
        for (var i = 0; i < depth; i++)
        {
            bytes.AddRange([(byte)ValueTag.ObjectArray, 1, 0]);
        }

        bytes.Add((byte)ValueTag.Null);
        // These two bytes complete the event after its data, which leaves the depth as the only
        // reason to refuse the packet.
        bytes.AddRange([0, 1]);
        return [.. bytes];
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Undecodable_packets_are_refused(string what, byte[] packet)
    {
        Assert.False(string.IsNullOrEmpty(what));
        Assert.Throws<ProtocolException>(() => MessageCodec.Read(packet, WireLimits.Default));
    }

    [Fact]
    public void Packets_larger_than_the_limit_are_refused()
    {
        var limits = WireLimits.Default with { MaxMessageBytes = 64 };
        // The text alone takes 100 bytes against a limit of 64. The packet is otherwise well
        // formed, so only its size can cause the refusal.
        var big = new PacketBuilder().Message(new JoinRoomMessage(new string('x', 100)));
        Assert.Throws<ProtocolException>(() => MessageCodec.Read(big, limits));
    }
}
