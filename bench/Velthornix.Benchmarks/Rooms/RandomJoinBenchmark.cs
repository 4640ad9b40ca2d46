using BenchmarkDotNet.Attributes;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Benchmarks.Rooms;

/// <summary>
/// The cost of a random join that matches no room, on the single server thread, when every room lists the most
/// lobby keys the server allows: one operation is the request, the server's tick and the refusal back, over the
/// in-memory transport. "Indexed" expects a text (looked up in the lobby index); "Scanned" expects a map, which
/// every room must be compared against.
/// </summary>
[MemoryDiagnoser]
public class RandomJoinBenchmark
{
    private readonly ManualRoomClock _clock = new();
    private readonly List<RoomClient> _owners = [];
    private RoomServer _server = null!;
    private RoomClient _joiner = null!;
    private readonly Dictionary<string, object?> _indexedMiss = new() { ["rnk"] = "silver" };
    private readonly Dictionary<string, object?> _scannedMiss = new() { ["tp"] = new Dictionary<byte, object?> { [2] = 1, [1] = 1 } };

    [Params(40, 1000)]
    public int Rooms { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var network = new InMemoryNetwork();
        var settings = new RoomServerSettings { MaxPeers = Rooms + 1, MaxRooms = Rooms };
        _server = new RoomServer(network.CreateServerTransport(), settings, _clock);
        _server.Start();
        for (var i = 0; i <= Rooms; i++)
        {
            var client = new RoomClient(network.CreateClientTransport(), new RoomClientSettings { ServerAddress = "memory", ServerPort = _server.Port }, _clock)
            {
                NickName = $"p{i}",
            };
            client.ConnectUsingSettings();
            _owners.Add(client);
        }

        Step(() => _owners.All(c => c.State == ClientState.ConnectedToMaster));
        _joiner = _owners[^1];
        _owners.RemoveAt(_owners.Count - 1);
        var lobbyKeys = Enumerable.Range(0, settings.MaxLobbyKeys - 2).Select(k => $"key{k}").Append("rnk").Append("tp").ToArray();
        for (var r = 0; r < Rooms; r++)
        {
            var properties = lobbyKeys.ToDictionary(k => k, k => (object?)$"{k}-{r}");
            properties["rnk"] = "gold";
            properties["tp"] = new Dictionary<byte, object?> { [2] = 0, [1] = 0 };
            _owners[r].CreateRoom(null, new RoomOptions { MaxPlayers = 4, CustomRoomPropertiesForLobby = lobbyKeys, CustomRoomProperties = properties });
        }

        Step(() => _owners.All(c => c.InRoom));
    }

    [Benchmark]
    public void IndexedMiss() => JoinAndFail(_indexedMiss);

    [Benchmark]
    public void ScannedMiss() => JoinAndFail(_scannedMiss);

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _owners)
        {
            c.Dispose();
        }

        _joiner.Dispose();
        _server.Dispose();
    }

    private void JoinAndFail(Dictionary<string, object?> expected)
    {
        // A tick of server time per request keeps the joiner well inside its message allowance.
        _clock.Advance(10);
        _joiner.JoinRandomRoom(expected, 4);
        _server.Tick();
        _joiner.Service();
        if (_joiner.State != ClientState.ConnectedToMaster)
        {
            throw new InvalidOperationException("The random join should have been refused within one tick.");
        }
    }

    private void Step(Func<bool> done)
    {
        for (var i = 0; i < 100 && !done(); i++)
        {
            _clock.Advance(10);
            _server.Tick();
            foreach (var c in _owners)
            {
                c.Service();
            }

            _joiner?.Service();
        }

        if (!done())
        {
            throw new InvalidOperationException("Benchmark setup did not converge.");
        }
    }
}
