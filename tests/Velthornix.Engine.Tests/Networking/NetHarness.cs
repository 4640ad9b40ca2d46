using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Engine.Tests.Networking;

/// <summary>Collects one client's (or the server's) room log; errors fail the test when the harness is disposed.</summary>
internal sealed class NetLog(string name) : IRoomLog
{
    public List<string> Lines { get; } = [];

    public List<string> Errors { get; } = [];

    public void Log(RoomLogLevel level, string message)
    {
        Lines.Add($"{name} [{level}] {message}");
        if (level == RoomLogLevel.Error)
        {
            Errors.Add(message);
        }
    }

    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}

/// <summary>One client: its own headless engine world with a network service over the in-memory transport.</summary>
internal sealed class NetPeer(string nickName, HeadlessHost host, NetworkService service, NetLog log)
{
    public string NickName { get; } = nickName;
    public HeadlessHost Host { get; } = host;
    public NetworkService Service { get; } = service;
    public NetLog Log { get; } = log;
    public int Actor => Service.client.LocalActorNumber;

    /// <summary>Makes this peer's world current (objects created by the calling test go into it) and returns its service.</summary>
    public NetworkService Use()
    {
        Host.World.MakeCurrent();
        return Service;
    }

    public NetworkView? View(int viewId) => Service.FindView(viewId);

    public T Probe<T>(int viewId) where T : class => View(viewId)?.GetComponent<T>() ?? throw new InvalidOperationException($"{NickName} has no view {viewId}.");
}

/// <summary>
/// A room server and engine clients in one process. A tick moves the server clock and every client's clock by 20 ms,
/// ticks the server and runs one frame of each client's world; nothing else moves. Every wait is bounded.
/// </summary>
internal sealed class NetHarness : IDisposable
{
    public const float FrameSeconds = 0.02f;
    private readonly InMemoryNetwork _network = new();
    private readonly ManualRoomClock _serverClock = new();
    private readonly InMemoryServerTransport _serverTransport;

    public NetHarness()
    {
        _serverTransport = _network.CreateServerTransport();
        Server = new RoomServer(_serverTransport, new RoomServerSettings(), _serverClock, ServerLog);
        Server.Start();
    }

    public RoomServer Server { get; }
    public NetLog ServerLog { get; } = new("server");
    public List<NetPeer> Peers { get; } = [];

    /// <summary>A client named <paramref name="nickName"/> with the test templates, connected to the server.</summary>
    public NetPeer AddPeer(string nickName, bool connect = true)
    {
        var host = new HeadlessHost();
        var log = new NetLog(nickName);
        var settings = new RoomClientSettings { ServerAddress = _serverTransport.Address, ServerPort = Server.Port, AppVersion = "test" };
        var service = NetworkService.Install(host.World, _network.CreateClientTransport(), settings, log);
        service.nickName = nickName;
        service.templateSource = new TestTemplates();
        var peer = new NetPeer(nickName, host, service, log);
        Peers.Add(peer);
        if (connect)
        {
            service.ConnectUsingSettings();
            RunUntil(() => service.connectionState == ClientState.ConnectedToMaster, $"{nickName} connected");
        }

        return peer;
    }

    /// <summary>Peers named P1..Pn in room "room": the first creates it (and is master), the others join in order.</summary>
    public List<NetPeer> StartRoom(int n, RoomOptions? options = null)
    {
        var peers = Enumerable.Range(1, n).Select(i => AddPeer($"P{i}")).ToList();
        peers[0].Service.CreateRoom("room", options);
        RunUntil(() => peers[0].Service.inRoom, "room created");
        foreach (var p in peers.Skip(1))
        {
            Join(p);
        }

        RunUntil(() => peers.All(p => p.Service.playerList.Length == n), "everyone sees everyone");
        return peers;
    }

    public void Join(NetPeer peer)
    {
        peer.Service.JoinRoom("room");
        RunUntil(() => peer.Service.inRoom, $"{peer.NickName} joined");
    }

    public void Tick(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            _serverClock.Advance((long)(FrameSeconds * 1000));
            Server.Tick();
            foreach (var p in Peers)
            {
                p.Host.Step(FrameSeconds);
            }
        }
    }

    public void RunUntil(Func<bool> condition, string step, int maxTicks = 200)
    {
        for (var i = 0; i < maxTicks; i++)
        {
            if (condition())
            {
                return;
            }

            Tick();
        }

        Assert.Fail($"Step \"{step}\" did not complete within {maxTicks} ticks.\n{string.Join('\n', Peers.SelectMany(p => p.Log.Lines).TakeLast(20))}");
    }

    public void Dispose()
    {
        foreach (var p in Peers)
        {
            p.Service.Dispose();
            p.Host.Dispose();
        }

        Server.Dispose();
        var errors = ServerLog.Errors.Concat(Peers.SelectMany(p => p.Log.Errors)).ToList();
        Assert.True(errors.Count == 0, "Errors were logged:\n" + string.Join('\n', errors));
    }
}

/// <summary>
/// The game side of the tests: "ship" (a view observing a <see cref="ShipProbe"/>, sent on change) and "crate" (a view
/// observing a <see cref="NetworkTransformSync"/>). Copies are handed back inactive, as the game's source does.
/// </summary>
internal sealed class TestTemplates : INetworkTemplateSource
{
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(templateName);
        go.SetActive(false);
        go.transform.position = position;
        go.transform.rotation = rotation;
        var view = go.AddComponent<NetworkView>();
        switch (templateName)
        {
            case "ship":
                view.observedComponents.Add(go.AddComponent<ShipProbe>());
                view.synchronization = ViewSynchronization.UnreliableOnChange;
                break;
            case "crate":
                view.observedComponents.Add(go.AddComponent<NetworkTransformSync>());
                view.synchronization = ViewSynchronization.Unreliable;
                break;
            default:
                EngineObject.DestroyImmediate(go);
                return null;
        }

        return go;
    }

    public void Destroy(GameObject instance) => EngineObject.Destroy(instance);
}

/// <summary>What one received remote call delivered.</summary>
internal sealed record ReceivedCall(string Method, object?[] Args, int Sender);

/// <summary>A ship-like component: remote calls of the wire types, score counters in the state stream, and what its view knew on waking.</summary>
internal sealed class ShipProbe : Behaviour, INetworkObservable
{
    public List<ReceivedCall> Calls { get; } = [];
    public int Kills { get; set; }
    public int Deaths { get; set; }
    public int Reads { get; private set; }
    public int WokenWithViewId { get; private set; } = -1;
    public object?[]? WokenWithData { get; private set; }

    public void SerializeState(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.isWriting)
        {
            stream.SendNext(Kills);
            stream.SendNext(Deaths);
        }
        else
        {
            Kills = stream.ReceiveInt32();
            Deaths = stream.ReceiveInt32();
            Reads++;
        }
    }

    [NetworkCall]
    public void RpcFire(bool fire, NetworkMessageInfo info) => Calls.Add(new("RpcFire", [fire], info.senderActorNumber));

    [NetworkCall]
    public void RpcDamage(short damage, Vector3 direction, Vector3 point, int attacker, int receiver, NetworkMessageInfo info) =>
        Calls.Add(new("RpcDamage", [damage, direction, point, attacker, receiver], info.senderActorNumber));

    [NetworkCall]
    private void RpcThrottle(float throttle) => Calls.Add(new("RpcThrottle", [throttle], 0));

    [NetworkCall]
    public void RpcScores(long total, double ratio, int[] slots) => Calls.Add(new("RpcScores", [total, ratio, slots], 0));

    [NetworkCall]
    public void RpcBoom() => throw new InvalidOperationException("boom");

    /// <summary>Not marked: the network must never reach it.</summary>
    public void Explode(bool now) => Calls.Add(new("Explode", [now], 0));

    protected internal override void Awake()
    {
        var view = GetComponent<NetworkView>()!;
        WokenWithViewId = view.viewID;
        WokenWithData = view.instantiationData;
    }
}
