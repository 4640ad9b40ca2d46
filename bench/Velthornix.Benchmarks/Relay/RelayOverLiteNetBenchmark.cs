using System.Buffers.Binary;
using System.Net;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using LiteNetLib;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Benchmarks.Relay;

/// <summary>
/// The room server's relay of state streams over LiteNetLib on loopback against a bare LiteNetLib relay in the same
/// process: 8 rooms of 8 clients, each client sending 1 or 10 state packets a round. One
/// operation is one server round (read the socket, relay every packet to the 7 others, send); the time is per relayed
/// message. Everything runs on the benchmark's thread (the library in its manual mode, on both sides), so the time is
/// the processor time of the path. The clients send before each round and drain after it, outside the measurement,
/// the same way for both servers. The bare relay forwards the bytes to the others of its room and nothing more; the
/// room server checks the sender and the view, walks the values, stamps the sender and its clock. BenchmarkDotNet runs
/// the four cases one after the other, so on a busy machine the ratios move with the load between them; prefer
/// <see cref="RelayComparison"/> there, which alternates the two servers round by round in processor time.
/// </summary>
[Config(typeof(Settings))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[MemoryDiagnoser]
public class RelayOverLiteNetBenchmark
{
    private const int Rooms = 8;
    private const int PlayersPerRoom = 8;

    private readonly List<ManualLiteNetClient> _bareClients = [];
    private readonly List<ManualLiteNetClient> _relayClients = [];
    private readonly List<byte[]> _barePackets = [];
    private readonly List<byte[]> _relayPackets = [];
    private readonly EventBasedNetListener _bareListener = new();
    private readonly List<NetPeer> _bareConnected = [];
    private NetManager _bare = null!;
    private long _bareLastUpdate;
    private RoomServer _server = null!;
    private ushort _sequence;
    private int _sent;

    private const int RelayedPerPacket = Rooms * PlayersPerRoom * (PlayersPerRoom - 1);
    private const string One = "1 packet per client per round";
    private const string Ten = "10 packets per client per round";

    [GlobalSetup]
    public void Setup()
    {
        SetupBare();
        SetupRelay();
    }

    [IterationSetup(Target = nameof(Bare1))]
    public void SendOneToBare() => SendRound(_bareClients, _barePackets, 1);

    [IterationSetup(Target = nameof(Bare10))]
    public void SendTenToBare() => SendRound(_bareClients, _barePackets, 10);

    [IterationSetup(Target = nameof(RoomServer1))]
    public void SendOneToRelay() => SendRound(_relayClients, _relayPackets, 1);

    [IterationSetup(Target = nameof(RoomServer10))]
    public void SendTenToRelay() => SendRound(_relayClients, _relayPackets, 10);

    [IterationCleanup(Targets = [nameof(Bare1), nameof(Bare10)])]
    public void DrainBare() => Drain(_bareClients);

    [IterationCleanup(Targets = [nameof(RoomServer1), nameof(RoomServer10)])]
    public void DrainRelay() => Drain(_relayClients);

    /// <summary>A bare LiteNetLib relay: every packet goes on to the others of its sender's room as it came.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = RelayedPerPacket), BenchmarkCategory(One)]
    public void Bare1() => BareRound();

    /// <summary>The room server's tick over its LiteNetLib transport.</summary>
    [Benchmark(OperationsPerInvoke = RelayedPerPacket), BenchmarkCategory(One)]
    public void RoomServer1() => _server.Tick();

    [Benchmark(Baseline = true, OperationsPerInvoke = RelayedPerPacket * 10), BenchmarkCategory(Ten)]
    public void Bare10() => BareRound();

    [Benchmark(OperationsPerInvoke = RelayedPerPacket * 10), BenchmarkCategory(Ten)]
    public void RoomServer10() => _server.Tick();

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _bareClients.Concat(_relayClients))
        {
            c.Dispose();
        }

        _bare.Stop();
        _server.Dispose();
    }

    private void BareRound()
    {
        _bare.PollEvents();
        var now = TimeProvider.System.GetTimestamp();
        _bare.ManualUpdate((float)TimeProvider.System.GetElapsedTime(_bareLastUpdate, now).TotalMilliseconds);
        _bareLastUpdate = now;
    }

    private void SendRound(List<ManualLiteNetClient> clients, List<byte[]> packets, int packetsPerClient)
    {
        for (var i = 0; i < clients.Count; i++)
        {
            var packet = packets[i];
            for (var k = 0; k < packetsPerClient; k++)
            {
                _sequence++;
                BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(5), _sequence);
                clients[i].Send(packet, Delivery.UnreliableSequenced);
            }

            clients[i].Flush();
        }

        _sent = packetsPerClient;
    }

    private void Drain(List<ManualLiteNetClient> clients)
    {
        var expected = _sent * (PlayersPerRoom - 1);
        var missing = 0;
        foreach (var c in clients)
        {
            c.Drain();
            c.Flush();
            missing += Math.Max(0, expected - c.Received);
            c.Received = 0;
        }

        if (missing > 0)
        {
            Console.WriteLine($"// {missing} of {expected * clients.Count} relayed packets did not arrive in their round");
        }
    }

    private void SetupBare()
    {
        // The library with the settings the room server's transport gives it: what differs is the room protocol.
        _bare = LiteNetServerTransport.CreateManager(_bareListener);
        _bareListener.ConnectionRequestEvent += request => request.AcceptIfKey(LiteNetDelivery.ConnectionKey);
        _bareListener.PeerConnectedEvent += peer =>
        {
            // The clients connect one after the other: the n-th connection joins room n / 8.
            _bareConnected.Add(peer);
            var room = (_bareConnected.Count - 1) / PlayersPerRoom;
            peer.Tag = room;
        };
        _bareListener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var data = reader.GetRemainingBytesSpan();
            var first = (int)peer.Tag * PlayersPerRoom;
            for (var i = first; i < first + PlayersPerRoom; i++)
            {
                var other = _bareConnected[i];
                if (other != peer)
                {
                    other.Send(data, method);
                }
            }
        };
        if (!_bare.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0))
        {
            throw new InvalidOperationException("The bare relay cannot listen.");
        }

        _bareLastUpdate = TimeProvider.System.GetTimestamp();
        for (var i = 0; i < Rooms * PlayersPerRoom; i++)
        {
            var client = new ManualLiteNetClient();
            client.Connect("127.0.0.1", _bare.LocalPort, 0);
            _bareClients.Add(client);
            Converge(() => _bareConnected.Count == i + 1 && client.Connected, BareRound, [client], []);
            _barePackets.Add(StatePacket(1000 * (i + 1) + 1));
        }
    }

    private void SetupRelay()
    {
        var settings = new RoomServerSettings { MaxPeers = 1000, MaxPeersPerAddress = 1000, MaxMessagesPerSecond = int.MaxValue, MaxBytesPerSecond = int.MaxValue };
        _server = new RoomServer(new LiteNetServerTransport(IPAddress.Loopback, 0, 2000, null, manualMode: true), settings);
        _server.Start();
        var clients = new List<RoomClient>();
        for (var i = 0; i < Rooms * PlayersPerRoom; i++)
        {
            var transport = new ManualLiteNetClient();
            var client = new RoomClient(transport, new RoomClientSettings { ServerAddress = "127.0.0.1", ServerPort = _server.Port }) { NickName = $"p{i}" };
            client.ConnectUsingSettings();
            _relayClients.Add(transport);
            clients.Add(client);
        }

        Converge(() => clients.All(c => c.State == ClientState.ConnectedToMaster), _server.Tick, _relayClients, clients);
        for (var r = 0; r < Rooms; r++)
        {
            clients[r * PlayersPerRoom].CreateRoom($"room{r}", new RoomOptions { MaxPlayers = PlayersPerRoom });
        }

        Converge(() => Enumerable.Range(0, Rooms).All(r => clients[r * PlayersPerRoom].InRoom), _server.Tick, _relayClients, clients);
        for (var i = 0; i < clients.Count; i++)
        {
            if (i % PlayersPerRoom != 0)
            {
                clients[i].JoinRoom($"room{i / PlayersPerRoom}");
            }
        }

        Converge(() => clients.All(c => c.InRoom), _server.Tick, _relayClients, clients);
        foreach (var client in clients)
        {
            var ship = client.Instantiate("ships/fighter", Vector3.Zero, Quaternion.Identity)!;
            _relayPackets.Add(StatePacket(ship.ViewId));
        }

        Converge(() => clients.All(c => c.NetworkObjects.Count == PlayersPerRoom), _server.Tick, _relayClients, clients);
    }

    /// <summary>Runs server rounds and client services until <paramref name="done"/>, within a bound.</summary>
    private static void Converge(Func<bool> done, Action serverRound, IReadOnlyList<ManualLiteNetClient> transports, IReadOnlyList<RoomClient> clients)
    {
        for (var i = 0; i < 10_000 && !done(); i++)
        {
            foreach (var c in clients)
            {
                c.Service();
            }

            foreach (var t in transports)
            {
                if (clients.Count == 0)
                {
                    t.Drain();
                }

                t.Flush();
            }

            serverRound();
        }

        if (!done())
        {
            throw new InvalidOperationException("Benchmark setup did not converge.");
        }
    }

    /// <summary>A ship's state update as the wire carries it: position, rotation and three counters.</summary>
    private static byte[] StatePacket(int viewId)
    {
        var packet = new byte[1 + 4 + 2 + 13 + 17 + 3 * 5];
        var s = packet.AsSpan();
        s[0] = 15; // State
        BinaryPrimitives.WriteInt32LittleEndian(s[1..], viewId);
        var o = 7;
        s[o++] = 9; // Vector3
        for (var k = 0; k < 3; k++, o += 4) { BinaryPrimitives.WriteSingleLittleEndian(s[o..], k + 0.5f); }
        s[o++] = 10; // Quaternion
        for (var k = 0; k < 4; k++, o += 4) { BinaryPrimitives.WriteSingleLittleEndian(s[o..], k == 3 ? 1f : 0f); }
        for (var k = 0; k < 3; k++)
        {
            s[o++] = 4; // Int
            BinaryPrimitives.WriteInt32LittleEndian(s[o..], k);
            o += 4;
        }

        return packet;
    }

    /// <summary>One server round per measurement, many of them: the clients' sends and drains sit between rounds.</summary>
    private sealed class Settings : ManualConfig
    {
        public Settings() =>
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(50).WithIterationCount(200).WithLaunchCount(1));
    }
}
