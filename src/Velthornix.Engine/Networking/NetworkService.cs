using Velthornix.Engine.Hosting;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Transport;

namespace Velthornix.Engine.Networking;

/// <summary>
/// One world's connection to the room networking service: the <see cref="RoomClient"/>, pumped once per frame in the
/// input phase, with rooms, properties, players, networked objects bound to <see cref="NetworkView"/>s, remote calls
/// dispatched to components, raised events and state streams. <see cref="Network"/> is the static facade over the
/// current world's service.
/// </summary>
/// <remarks>
/// Main thread only. Every event is raised inside the frame's network pump, except remote calls this client runs
/// itself, which run inside the sending call.
/// </remarks>
public sealed partial class NetworkService : IDisposable
{
    private static readonly WorldLocal<NetworkService?> s_services = new();

    private readonly EngineWorld _world;
    private readonly RoomClient _client;
    private readonly IRoomLog _log;
    private bool _disposed;

    private NetworkService(EngineWorld world, IClientTransport transport, RoomClientSettings? settings, IRoomLog? log)
    {
        _world = world;
        _log = log ?? EngineRoomLog.Instance;
        _client = new RoomClient(transport, settings, new EngineRoomClock(world.Clock), _log);
        _client.ObjectInstantiated += OnObjectInstantiated;
        _client.ObjectDestroyed += OnObjectDestroyed;
        _client.RpcReceived += OnRpcReceived;
        _client.JoinedRoom += BindSceneViews;
    }

    /// <summary>
    /// Creates the service of <paramref name="world"/> over <paramref name="transport"/> (LiteNetLib for a server,
    /// in-memory in tests) with the stored connection settings, and adds its pump to the world's frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">The world already has a network service.</exception>
    public static NetworkService Install(EngineWorld world, IClientTransport transport, RoomClientSettings? settings = null, IRoomLog? log = null)
    {
        if (s_services.Get(world) is not null)
        {
            throw new InvalidOperationException("This world already has a network service.");
        }

        var service = new NetworkService(world, transport, settings, log);
        s_services.Set(world, service);
        world.AddSystem(new NetworkSystem(service));
        return service;
    }

    /// <summary>The service of <paramref name="world"/>, or null when none is installed.</summary>
    public static NetworkService? For(EngineWorld world) => s_services.Get(world);

    /// <summary>The room client underneath.</summary>
    public RoomClient client => _client;

    /// <summary>The world this service belongs to.</summary>
    public EngineWorld world => _world;

    /// <summary>The connection state.</summary>
    public ClientState connectionState => _client.State;

    /// <summary>Connected to a server (or offline mode), in a room or not.</summary>
    public bool isConnected => _client.IsConnected;

    /// <summary>Connected and not waiting on a room operation.</summary>
    public bool isConnectedAndReady => _client.IsConnectedAndReady;

    /// <summary>Why the last connection ended.</summary>
    public DisconnectCause disconnectCause => _client.DisconnectCause;

    /// <summary>Offline mode: the same API with no server (switching on connects at once).</summary>
    public bool offlineMode
    {
        get => _client.OfflineMode;
        set => _client.OfflineMode = value;
    }

    /// <summary>True while in a room.</summary>
    public bool inRoom => _client.InRoom;

    /// <summary>The current room; null outside a room.</summary>
    public RoomInfo? room => _client.CurrentRoom;

    /// <summary>This client's player; null outside a room.</summary>
    public RoomPlayer? localPlayer => _client.LocalPlayer;

    /// <summary>The master client; null outside a room.</summary>
    public RoomPlayer? masterClient => _client.MasterClient;

    /// <summary>True when this client is the room's master client.</summary>
    public bool isMasterClient => _client.IsMasterClient;

    /// <summary>The room's players in actor-number order; empty outside a room.</summary>
    public RoomPlayer[] playerList => _client.CurrentRoom?.Players.Values.ToArray() ?? [];

    /// <summary>The room's players but this client, in actor-number order.</summary>
    public RoomPlayer[] otherPlayers => playerList.Where(p => !p.IsLocal).ToArray();

    /// <summary>The pilot's sign-in tokens, sent with the next connection's greeting (empty: not signed in).</summary>
    public (string AccessToken, string VerifyToken) signInTokens
    {
        get => _client.SignIn;
        set => _client.SignIn = value;
    }

    /// <summary>The local nickname (sent to the room when changed).</summary>
    public string nickName
    {
        get => _client.NickName;
        set => _client.NickName = value;
    }

    /// <summary>Players connected to the server, as last reported.</summary>
    public int countOfPlayers => _client.CountOfPlayers;

    /// <summary>Rooms on the server, as last reported.</summary>
    public int countOfRooms => _client.CountOfRooms;

    /// <summary>Players in rooms on the server, as last reported.</summary>
    public int countOfPlayersInRooms => _client.CountOfPlayersInRooms;

    /// <summary>The server's region name, as it reported it; empty before the first welcome.</summary>
    public string cloudRegion => _client.Region;

    /// <summary>The server address, or "offline".</summary>
    public string serverAddress => _client.ServerAddress;

    /// <summary>The server's shared clock, in seconds.</summary>
    public double time => _client.ServerTime;

    /// <summary>The server's shared clock, in milliseconds.</summary>
    public long serverTimestampMs => _client.ServerTimeMs;

    /// <summary>The room server's round-trip time in milliseconds, as last measured; 0 before the first measurement and offline.</summary>
    public int GetPing() => (int)Math.Min(int.MaxValue, _client.RoundTripTimeMs);

    /// <summary>While false, received messages wait undelivered: no callback, no object created, no call run, no state read.</summary>
    public bool isMessageQueueRunning
    {
        get => _client.IsMessageQueueRunning;
        set => _client.IsMessageQueueRunning = value;
    }

    /// <summary>State-stream updates per second sent for each view this client controls.</summary>
    public int serializationRate
    {
        get => _client.SerializationRate;
        set => _client.SerializationRate = Math.Max(1, value);
    }

    /// <summary>Resends of an unanswered reliable packet before the connection counts as lost (applied on connect).</summary>
    public int resendLimit
    {
        get => _client.ResendLimit;
        set => _client.ResendLimit = value;
    }

    /// <summary>Connects with the stored settings; nothing when connected or connecting.</summary>
    public void ConnectUsingSettings() => _client.ConnectUsingSettings();

    /// <summary>Closes the connection.</summary>
    public void Disconnect() => _client.Disconnect();

    /// <summary>Creates a room (null name: the server picks one) and enters it.</summary>
    public bool CreateRoom(string? roomName, RoomOptions? options = null) => _client.CreateRoom(roomName, options);

    /// <summary>Joins the room of that name.</summary>
    public bool JoinRoom(string roomName) => _client.JoinRoom(roomName);

    /// <summary>Joins a random room matching the expected lobby properties and maximum players (0: any).</summary>
    public bool JoinRandomRoom(IReadOnlyDictionary<string, object?>? expectedProperties = null, byte expectedMaxPlayers = 0) =>
        _client.JoinRandomRoom(expectedProperties, expectedMaxPlayers);

    /// <summary>Leaves the room, by default as an inactive member.</summary>
    public bool LeaveRoom(bool becomeInactive = true) => _client.LeaveRoom(becomeInactive);

    /// <summary>Changes room properties; the local cache changes at once.</summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes) => _client.SetRoomProperties(changes);

    /// <summary>Changes room properties only while the keys of <paramref name="expected"/> hold those values (a check-and-set).</summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes, IReadOnlyDictionary<string, object?>? expected) =>
        _client.SetRoomProperties(changes, expected);

    /// <summary>Changes the local player's properties; the local cache changes at once.</summary>
    public bool SetPlayerCustomProperties(IReadOnlyDictionary<string, object?> changes) => _client.SetPlayerProperties(changes);

    /// <summary>Hands the master role to <paramref name="player"/> (master client only).</summary>
    public bool SetMasterClient(RoomPlayer player) => _client.SetMasterClient(player.ActorNumber);

    /// <summary>Raises an event with a code and content for the receivers.</summary>
    public bool RaiseEvent(byte code, object? content, EventReceivers receivers = EventReceivers.Others, bool reliable = true)
    {
        if (!NetworkValues.IsWireValue(content))
        {
            _log.Log(RoomLogLevel.Warning, $"RaiseEvent {code}: the content cannot travel on the wire; nothing sent.");
            return false;
        }

        return _client.RaiseEvent(code, content, receivers, reliable);
    }

    /// <summary>The player with that actor number in the current room, or null.</summary>
    public RoomPlayer? FindPlayer(int actorNumber) => _client.FindPlayer(actorNumber);

    /// <summary>Connected and greeted by the server.</summary>
    public event Action? ConnectedToMaster { add => _client.ConnectedToMaster += value; remove => _client.ConnectedToMaster -= value; }

    /// <summary>The connection ended, with its cause.</summary>
    public event Action<DisconnectCause>? Disconnected { add => _client.Disconnected += value; remove => _client.Disconnected -= value; }

    /// <summary>A room this client asked for was created (<see cref="JoinedRoom"/> follows).</summary>
    public event Action? CreatedRoom { add => _client.CreatedRoom += value; remove => _client.CreatedRoom -= value; }

    /// <summary>Creating a room failed (code, text).</summary>
    public event Action<short, string>? CreateRoomFailed { add => _client.CreateRoomFailed += value; remove => _client.CreateRoomFailed -= value; }

    /// <summary>This client entered a room; scene views are bound before this is raised.</summary>
    public event Action? JoinedRoom { add => _client.JoinedRoom += value; remove => _client.JoinedRoom -= value; }

    /// <summary>Joining a room by name failed (code, text).</summary>
    public event Action<short, string>? JoinRoomFailed { add => _client.JoinRoomFailed += value; remove => _client.JoinRoomFailed -= value; }

    /// <summary>No room matched a random join (code, text).</summary>
    public event Action<short, string>? JoinRandomFailed { add => _client.JoinRandomFailed += value; remove => _client.JoinRandomFailed -= value; }

    /// <summary>This client left its room.</summary>
    public event Action? LeftRoom { add => _client.LeftRoom += value; remove => _client.LeftRoom -= value; }

    /// <summary>Another player entered the room.</summary>
    public event Action<RoomPlayer>? PlayerEnteredRoom { add => _client.PlayerEnteredRoom += value; remove => _client.PlayerEnteredRoom -= value; }

    /// <summary>Another player left the room.</summary>
    public event Action<RoomPlayer>? PlayerLeftRoom { add => _client.PlayerLeftRoom += value; remove => _client.PlayerLeftRoom -= value; }

    /// <summary>The master client changed; the argument is the new master. Views' <see cref="NetworkView.isMine"/> already follows.</summary>
    public event Action<RoomPlayer>? MasterClientSwitched { add => _client.MasterClientSwitched += value; remove => _client.MasterClientSwitched -= value; }

    /// <summary>Room properties changed; the argument holds the changed keys.</summary>
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesUpdated { add => _client.RoomPropertiesUpdated += value; remove => _client.RoomPropertiesUpdated -= value; }

    /// <summary>A player's properties or nickname changed.</summary>
    public event Action<RoomPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesUpdated { add => _client.PlayerPropertiesUpdated += value; remove => _client.PlayerPropertiesUpdated -= value; }

    /// <summary>A raised event arrived (code, content, sender as the server stamped it).</summary>
    public event Action<RoomEvent>? EventReceived { add => _client.EventReceived += value; remove => _client.EventReceived -= value; }

    /// <summary>Disconnects, drops the room client and removes the service from its world.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _client.Dispose();
        _views.Clear();
        _sceneViews.Clear();
        s_services.ClearIfSame(_world, this);
    }

    internal void Pump()
    {
        if (!_disposed)
        {
            _client.Service();
        }
    }
}
