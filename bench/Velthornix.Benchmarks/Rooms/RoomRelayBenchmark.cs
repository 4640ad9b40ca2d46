/*
 * Measures the server's relay path by using real clients only for preparation. Setup connects
 * them, fills the rooms and spawns one ship each, keeping a ready-made state packet per ship. The
 * measured method then writes those packets straight to the transports and polls with an empty
 * handler, so RoomClient's own processing stays out of the figures. Transports, clients and
 * packets are parallel lists: index i is the same player in each. Time moves only when Step or the
 * benchmark advances the shared manual clock.
 */
using System.Buffers.Binary;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Benchmarks.Rooms;

/// <summary>
/// The room server relaying state streams: 100 rooms of 8 clients, each client sending its ship's state 10 times per
/// second over the in-memory transport. One operation is 100 ms of server time: 800 updates in, 5600 relayed out;
/// the reported time and allocation are per relayed message.
/// </summary>
[MemoryDiagnoser]
public class RoomRelayBenchmark
{
    private const int Rooms = 100;
    private const int PlayersPerRoom = 8;
    private const int RelayedPerOperation = Rooms * PlayersPerRoom * (PlayersPerRoom - 1);

    private readonly ManualRoomClock _clock = new();
    private readonly List<InMemoryClientTransport> _transports = [];
    private readonly List<RoomClient> _clients = [];
    private readonly List<byte[]> _packets = [];
    private readonly DiscardHandler _discard = new();
    private RoomServer _server = null!;
    /// <summary>
    /// Shared by all streams, since each sends once per operation; after 65535 it wraps to 0.
    /// </summary>
    private ushort _sequence;

    [GlobalSetup]
    public void Setup()
    {
        var network = new InMemoryNetwork();
        _server = new RoomServer(network.CreateServerTransport(), new RoomServerSettings { MaxPeers = 1000 }, _clock);
        _server.Start();
        for (var i = 0; i < Rooms * PlayersPerRoom; i++)
        {
            var transport = network.CreateClientTransport();
            var client = new RoomClient(transport, new RoomClientSettings { ServerAddress = "memory", ServerPort = _server.Port }, _clock)
            {
                NickName = $"p{i}",
            };
            client.ConnectUsingSettings();
            _transports.Add(transport);
            _clients.Add(client);
        }

        Step(() => _clients.All(c => c.State == ClientState.ConnectedToMaster));
        for (var r = 0; r < Rooms; r++)
        {
            // The first client of each block of eight creates the room, so room 2 belongs to
            // client 16.
            _clients[r * PlayersPerRoom].CreateRoom($"room{r}", new RoomOptions { MaxPlayers = PlayersPerRoom });
        }

        Step(() => Enumerable.Range(0, Rooms).All(r => _clients[r * PlayersPerRoom].InRoom));
        for (var i = 0; i < _clients.Count; i++)
        {
            // Joins wait until the rooms exist. Client 13 has remainder 5, so it joins room 13 / 8
            // = 1.
            if (i % PlayersPerRoom != 0)
            {
                _clients[i].JoinRoom($"room{i / PlayersPerRoom}");
            }
        }

        Step(() => _clients.All(c => c.InRoom));
        foreach (var client in _clients)
        {
            var ship = client.Instantiate("ships/fighter", Vector3.Zero, Quaternion.Identity)!;
            _packets.Add(StatePacket(ship.ViewId));
        }

        // Measuring starts only once each client knows all eight ships of its room.
        Step(() => _clients.All(c => c.NetworkObjects.Count == PlayersPerRoom));
    }

    /// <summary>100 ms of server time: every client's update goes in, the server relays it to the 7 others.</summary>
    [Benchmark(OperationsPerInvoke = RelayedPerOperation)]
    public void RelayStateStreams()
    {
        _clock.Advance(100);
        _sequence++;
        for (var i = 0; i < _transports.Count; i++)
        {
            var packet = _packets[i];
            // Offset 5 follows the type byte and the four-byte view id; rewriting in place avoids
            // allocating a packet per send.
            BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(5), _sequence);
            _transports[i].Send(packet, Delivery.UnreliableSequenced);
        }

        _server.Tick();
        foreach (var transport in _transports)
        {
            transport.Poll(_discard);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }

        _server.Dispose();
    }

    private void Step(Func<bool> done)
    {
        // Allows at most 100 passes, or one second of manual time. The condition is tested again
        // afterwards, so success on the last pass still counts.
        for (var i = 0; i < 100 && !done(); i++)
        {
            _clock.Advance(10);
            _server.Tick();
            foreach (var c in _clients)
            {
                c.Service();
            }
        }

        if (!done())
        {
            throw new InvalidOperationException("Benchmark setup did not converge.");
        }
    }

    /// <summary>A ship's state update as the wire carries it: position, rotation and three counters.</summary>
    private static byte[] StatePacket(int viewId)
    {
        // Type, view id, sequence, then tagged values: 13 is a tag plus three floats, 17 a tag
        // plus four, and each counter takes 5, giving 52 bytes.
        var packet = new byte[1 + 4 + 2 + 13 + 17 + 3 * 5];
        var s = packet.AsSpan();
        s[0] = 15; // State
        BinaryPrimitives.WriteInt32LittleEndian(s[1..], viewId);
        // Starts past the sequence at bytes 5 and 6, which stay zero until the benchmark stamps
        // them.
        var o = 7;
        s[o++] = 9; // Vector3
        for (var k = 0; k < 3; k++, o += 4) { BinaryPrimitives.WriteSingleLittleEndian(s[o..], k + 0.5f); }
        s[o++] = 10; // Quaternion
        // Writes 0, 0, 0, 1, the identity rotation.
        for (var k = 0; k < 4; k++, o += 4) { BinaryPrimitives.WriteSingleLittleEndian(s[o..], k == 3 ? 1f : 0f); }
        for (var k = 0; k < 3; k++)
        {
            s[o++] = 4; // Int
            BinaryPrimitives.WriteInt32LittleEndian(s[o..], k);
            o += 4;
        }

        return packet;
    }

    private sealed class DiscardHandler : IClientTransportHandler
    {
        public void OnConnected() { }
        public void OnData(ReadOnlySpan<byte> data) { }
        public void OnDisconnected(DisconnectCause cause) { }
    }
}
