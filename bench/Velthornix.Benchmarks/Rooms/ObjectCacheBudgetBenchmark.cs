using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Benchmarks.Rooms;

/// <summary>
/// What a server costs in memory when peers fill it to its storage budget with the largest objects allowed: 260 peers
/// in rooms of their own each send 32 objects of about 8 KB encoded, which fills every room's cache (256 KiB) and
/// almost all of the server's 64 MiB, with nothing refused. One operation is the whole fill; "Allocated" is close
/// to what the server then holds (decoded instantiation data, the relayed messages, the cache records).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class ObjectCacheBudgetBenchmark
{
    private const int Peers = 260;
    private const int ObjectsPerPeer = 32;
    private readonly object?[] _data = [new string('x', 4000), new string('y', 4000)];
    private ManualRoomClock _clock = null!;
    private RoomServer _server = null!;
    private List<RoomClient> _clients = [];

    [IterationSetup]
    public void Setup()
    {
        _clock = new ManualRoomClock();
        var network = new InMemoryNetwork();
        _server = new RoomServer(network.CreateServerTransport(), new RoomServerSettings(), _clock);
        _server.Start();
        _clients = [];
        for (var i = 0; i < Peers; i++)
        {
            var client = new RoomClient(network.CreateClientTransport(), new RoomClientSettings { ServerAddress = "memory", ServerPort = _server.Port }, _clock);
            client.ConnectUsingSettings();
            _clients.Add(client);
        }

        Step(() => _clients.All(c => c.State == ClientState.ConnectedToMaster));
        foreach (var client in _clients)
        {
            client.CreateRoom(null, new RoomOptions { IsVisible = false });
        }

        Step(() => _clients.All(c => c.InRoom));
    }

    /// <summary>Every peer fills its room's cache; answers the bytes the server stores.</summary>
    [Benchmark]
    public long FillToStorageBudget()
    {
        for (var round = 0; round < ObjectsPerPeer; round++)
        {
            foreach (var client in _clients)
            {
                client.Instantiate("ships/fighter", Vector3.Zero, Quaternion.Identity, data: _data);
            }

            _clock.Advance(100);
            _server.Tick();
            foreach (var client in _clients)
            {
                client.Service();
            }
        }

        return _server.StoredBytes > new RoomServerSettings().MaxStoredBytes * 9 / 10
            ? _server.StoredBytes
            : throw new InvalidOperationException($"The server stored only {_server.StoredBytes} bytes.");
    }

    [IterationCleanup]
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
}
