using System.Net;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;
using Velthornix.Testing;

namespace Velthornix.Rooms.Tests;

/// <summary>
/// A room server and clients in one process, on a manual clock that each tick advances. Over the in-memory transport
/// nothing else moves; over LiteNetLib packets travel on the library's own threads, so a wait ticks while the clock
/// stays within a few seconds of real time and is bounded in real time. Every wait is bounded.
/// </summary>
internal sealed class RoomsHarness : IDisposable
{
    public const int TickMs = 10;

    /// <summary>How far the manual clock may run ahead of real time while a wait over LiteNetLib ticks, in seconds.</summary>
    public const double LiteNetLead = 5;

    /// <summary>
    /// The real-time bound of a wait over LiteNetLib: a bound for a hang, generous enough for a machine that many builds
    /// and test runs share.
    /// </summary>
    public static readonly TimeSpan LiteNetWithin = TimeSpan.FromMinutes(5);
    private readonly bool _liteNet;
    private readonly ManualRoomClock _manualClock = new();
    private readonly InMemoryNetwork _network = new();
    private readonly List<IClientTransport> _clientTransports = [];

    /// <param name="liteNet">Run over LiteNetLib on loopback instead of the in-memory transport.</param>
    public RoomsHarness(bool liteNet = false)
    {
        _liteNet = liteNet;
        Clock = _manualClock;
        ServerClock = _manualClock;
    }

    public IRoomClock Clock { get; }
    public IRoomClock ServerClock { get; }
    public RoomLines ServerLog { get; } = new("server");
    public List<RoomLines> ClientLogs { get; } = [];
    public RoomServer Server { get; private set; } = null!;
    public List<RoomClient> Clients { get; } = [];
    public string Address { get; private set; } = "";

    public RoomServer StartRoomServer(RoomServerSettings? settings = null)
    {
        IServerTransport transport = _liteNet
            ? new LiteNetServerTransport(IPAddress.Loopback, 0, log: ServerLog)
            : _network.CreateServerTransport();
        Address = _liteNet ? "127.0.0.1" : ((InMemoryServerTransport)transport).Address;
        Server = new RoomServer(transport, settings, ServerClock, ServerLog);
        Server.Start();
        return Server;
    }

    /// <summary>Creates <paramref name="n"/> clients named P1, P2, ... and waits until all are connected.</summary>
    public List<RoomClient> StartClients(int n)
    {
        var started = new List<RoomClient>();
        for (var i = 0; i < n; i++)
        {
            var client = CreateClient();
            client.ConnectUsingSettings();
            started.Add(client);
        }

        RunUntil(() => started.All(c => c.State == ClientState.ConnectedToMaster), "clients connected");
        return started;
    }

    public RoomClient CreateClient()
    {
        IClientTransport transport = _liteNet ? new LiteNetClientTransport() : _network.CreateClientTransport();
        _clientTransports.Add(transport);
        var log = new RoomLines($"P{Clients.Count + 1}");
        ClientLogs.Add(log);
        var client = new RoomClient(transport, new RoomClientSettings { ServerAddress = Address, ServerPort = Server.Port, AppVersion = "test" }, Clock, log)
        {
            NickName = $"P{Clients.Count + 1}",
        };
        Clients.Add(client);
        return client;
    }

    /// <summary>The raw transport of a client, to send bytes no well-behaved client would.</summary>
    public IClientTransport TransportOf(RoomClient client) => _clientTransports[Clients.IndexOf(client)];

    /// <summary>Moves the server's manual clock (also the in-memory clients' clock, which is the same).</summary>
    public void AdvanceServerClock(long ms) => _manualClock.Advance(ms);

    public void RunTicks(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _manualClock.Advance(TickMs);
            Server.Tick();
            foreach (var c in Clients)
            {
                c.Service();
            }
        }
    }

    /// <summary>
    /// Ticks until <paramref name="condition"/> holds; fails naming <paramref name="step"/> after the cap (over LiteNetLib,
    /// after <see cref="LiteNetWithin"/> of real time).
    /// </summary>
    public void RunUntil(Func<bool> condition, string step, int maxTicks = 0)
    {
        if (_liteNet)
        {
            var wait = new ClockLead(LiteNetLead, LiteNetWithin);
            while (!condition())
            {
                if (wait.Expired)
                {
                    Assert.Fail($"Step \"{step}\" did not complete within {wait}.\n{string.Join('\n', ServerLog.Lines.TakeLast(20))}");
                }
                wait.WaitToStep(TickMs / 1000.0, () => false);
                RunTicks(1);
                wait.Step(TickMs / 1000.0);
            }
            return;
        }

        var cap = maxTicks > 0 ? maxTicks : 200;
        for (var i = 0; i < cap; i++)
        {
            if (condition())
            {
                return;
            }

            RunTicks(1);
        }

        Assert.Fail($"Step \"{step}\" did not complete within {cap} ticks.\n{string.Join('\n', ServerLog.Lines.TakeLast(20))}");
    }

    public void Dispose()
    {
        foreach (var c in Clients)
        {
            c.Dispose();
        }

        Server?.Dispose();
        var errors = ServerLog.Errors.Concat(ClientLogs.SelectMany(l => l.Errors)).ToList();
        Assert.True(errors.Count == 0, "Errors were logged:\n" + string.Join('\n', errors));
    }
}
