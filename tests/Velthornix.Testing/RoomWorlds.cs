using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Testing;

/// <summary>One client of <see cref="RoomWorlds"/>: a headless engine world with a network service over the in-memory transport.</summary>
public sealed class RoomWorld
{
    internal RoomWorld(string name, HeadlessHost host, NetworkService service, RoomLines log)
    {
        Name = name;
        Host = host;
        Service = service;
        Log = log;
    }

    /// <summary>The client's nickname.</summary>
    public string Name { get; }

    /// <summary>The client's engine.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The client's network service.</summary>
    public NetworkService Service { get; }

    /// <summary>The client's room log.</summary>
    public RoomLines Log { get; }

    /// <summary>The client's actor number in its room (0 outside one).</summary>
    public int Actor => Service.client.LocalActorNumber;

    /// <summary>Makes this client's world current, so objects the test makes go into it; returns the world.</summary>
    public EngineWorld Use()
    {
        Host.World.MakeCurrent();
        return Host.World;
    }

    /// <summary>Runs <paramref name="action"/> with this client's world current, then restores the previous one.</summary>
    public T In<T>(Func<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var before = EngineWorld.HasCurrent ? EngineWorld.Current : null;
        Use();
        try
        {
            return action();
        }
        finally
        {
            before?.MakeCurrent();
        }
    }

    /// <summary>Runs <paramref name="action"/> with this client's world current.</summary>
    public void In(Action action) => In(() =>
    {
        action();
        return 0;
    });

    /// <inheritdoc/>
    public override string ToString() => $"{Name} (actor {Actor})";
}

/// <summary>
/// The lines of one room log; errors are kept apart so the harness can fail on them. Safe to write from the
/// transport's own threads; readers get a copy.
/// </summary>
public sealed class RoomLines(string name) : IRoomLog
{
    private readonly Lock _lock = new();
    private readonly List<string> _lines = [];
    private readonly List<string> _errors = [];

    /// <summary>Every line so far, prefixed with the log's name and level.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lock)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>The error lines so far.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_lock)
            {
                return [.. _errors];
            }
        }
    }

    /// <inheritdoc/>
    public void Log(RoomLogLevel level, string message)
    {
        lock (_lock)
        {
            _lines.Add($"{name} [{level}] {message}");
            if (level == RoomLogLevel.Error)
            {
                _errors.Add(message);
            }
        }
    }

    /// <summary>True when a line holds <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (_lock)
        {
            return _lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
        }
    }
}

/// <summary>
/// A room server and several engine clients in one process over the in-memory transport, each client a headless
/// world of its own. A frame moves the server's clock and every client's by <see cref="FrameSeconds"/>, ticks the
/// server, then runs one frame of each world; nothing else moves. Every wait is bounded by frames, and an error in any
/// room log fails the test when the harness is disposed.
/// </summary>
public sealed class RoomWorlds : IDisposable
{
    /// <summary>The length of one frame, in seconds of every clock.</summary>
    public const float FrameSeconds = 0.02f;

    private readonly InMemoryNetwork _network = new();
    private readonly ManualRoomClock _serverClock = new();
    private readonly InMemoryServerTransport _serverTransport;
    private readonly List<RoomWorld> _clients = [];

    /// <summary>Starts a server with <paramref name="settings"/> (the battle room policy when null).</summary>
    public RoomWorlds(RoomServerSettings? settings = null)
    {
        _serverTransport = _network.CreateServerTransport();
        Server = new RoomServer(_serverTransport, settings ?? new RoomServerSettings { PropertyPolicy = BattleRoomKeys.Policy() }, _serverClock, ServerLog);
        Server.Start();
        Steps = new Lockstep(FrameSeconds)
        {
            BeforeFrame = () =>
            {
                _serverClock.Advance((long)(FrameSeconds * 1000));
                Server.Tick();
            },
        };
    }

    /// <summary>Packets the server sent and received so far.</summary>
    public (long Sent, long Received) ServerPackets => (_serverTransport.PacketsSent, _serverTransport.PacketsReceived);

    /// <summary>The room server.</summary>
    public RoomServer Server { get; }

    /// <summary>The server's log.</summary>
    public RoomLines ServerLog { get; } = new("server");

    /// <summary>The frames and named steps of the test.</summary>
    public Lockstep Steps { get; }

    /// <summary>The clients, in the order they were added.</summary>
    public IReadOnlyList<RoomWorld> Clients => _clients;

    /// <summary>
    /// A client named <paramref name="name"/>, connected to the server; <paramref name="setUp"/> runs in its world
    /// before it connects (to install a template source, for example).
    /// </summary>
    public RoomWorld AddClient(string name, Action<NetworkService>? setUp = null)
    {
        var host = new HeadlessHost();
        var log = new RoomLines(name);
        var settings = new RoomClientSettings { ServerAddress = _serverTransport.Address, ServerPort = Server.Port, AppVersion = "test" };
        host.World.MakeCurrent();
        var service = NetworkService.Install(host.World, _network.CreateClientTransport(), settings, log);
        service.nickName = name;
        setUp?.Invoke(service);
        var client = new RoomWorld(name, host, service, log);
        _clients.Add(client);
        Steps.Add(host);
        service.ConnectUsingSettings();
        Until($"{name} connects", () => service.connectionState == ClientState.ConnectedToMaster);
        return client;
    }

    /// <summary>
    /// Clients P1..Pn in the room "room": P1 creates it with <paramref name="properties"/> as its creation table and
    /// is the master; the others join in order.
    /// </summary>
    public IReadOnlyList<RoomWorld> StartRoom(int n, Action<NetworkService>? setUp = null, IReadOnlyDictionary<string, object?>? properties = null)
    {
        var clients = Enumerable.Range(1, n).Select(i => AddClient($"P{i}", setUp)).ToList();
        clients[0].Service.CreateRoom("room", new RoomOptions
        {
            MaxPlayers = (byte)Math.Max(4, n),
            CustomRoomProperties = properties?.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal),
        });
        Until("the room is created", () => clients[0].Service.inRoom);
        foreach (var c in clients.Skip(1))
        {
            c.Service.JoinRoom("room");
            Until($"{c.Name} joins", () => c.Service.inRoom);
        }

        Until("everyone sees everyone", () => clients.All(c => c.Service.playerList.Length == n));
        return clients;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Frames(int frames) => Steps.RunFrames(frames);

    /// <summary>Runs frames for at least <paramref name="seconds"/> of every clock.</summary>
    public void Run(float seconds) => Steps.Run(seconds);

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public void Until(string name, Func<bool> condition, int maxFrames = 300) =>
        Steps.Until(name, condition, maxFrames, () => string.Join('\n', _clients.SelectMany(c => c.Log.Lines).Concat(ServerLog.Lines).TakeLast(20)));

    /// <summary>The client leaves: its service is disposed and its world no longer stepped.</summary>
    public void Drop(RoomWorld client)
    {
        ArgumentNullException.ThrowIfNull(client);
        Steps.Remove(client.Host);
        client.Service.Dispose();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Service.Dispose();
            c.Host.Dispose();
        }

        Server.Dispose();
        var errors = ServerLog.Errors.Concat(_clients.SelectMany(c => c.Log.Errors)).ToList();
        if (errors.Count > 0)
        {
            throw new InvalidOperationException("Errors were logged:\n" + string.Join('\n', errors));
        }
    }
}
