using Velthornix.Rooms.Protocol;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Client;

/// <summary>
/// The game's handle on the room service: connection, rooms, properties, players, networked objects, remote calls,
/// raised events and state streams. In offline mode the same API runs with no server.
/// </summary>
/// <remarks>
/// Not thread-safe: call everything, <see cref="Service"/> included, from one thread (the engine's main thread, once per
/// frame). Every callback is raised inside <see cref="Service"/>, except remote calls that this client runs itself,
/// which run inside the sending call.
/// </remarks>
public sealed partial class RoomClient : IClientTransportHandler, IDisposable
{
    private readonly IClientTransport _networkTransport;
    private readonly IRoomClock _clock;
    private readonly IRoomLog _log;
    private readonly PacketWriter _writer = new(512);
    private readonly PacketWriter _stateWriter = new(256);
    private readonly Queue<Message> _inbox = new();
    private IClientTransport _transport;
    private long _serverOffsetMs;
    private long _lastPingMs;
    private long _bestRttMs = long.MaxValue;
    private long _nextSerializeMs;
    private string _nickName = "";

    /// <summary>Creates a client that connects through <paramref name="transport"/>.</summary>
    public RoomClient(IClientTransport transport, RoomClientSettings? settings = null, IRoomClock? clock = null, IRoomLog? log = null)
    {
        _networkTransport = transport;
        _transport = transport;
        Settings = settings ?? new RoomClientSettings();
        _clock = clock ?? new StopwatchRoomClock();
        _log = log ?? RoomLog.None;
        _stateStreamWriter = new StateStreamWriter(_stateWriter);
        _stateStreamReader = new StateStreamReader(Settings.Limits);
    }

    /// <summary>The stored connection settings.</summary>
    public RoomClientSettings Settings { get; set; }

    /// <summary>Resends of an unanswered reliable packet before the connection counts as lost; applied on connect.</summary>
    public int ResendLimit { get; set; } = 5;

    /// <summary>State-stream updates per second that this client sends for each view it controls.</summary>
    public int SerializationRate { get; set; } = 10;

    /// <summary>The connection state.</summary>
    public ClientState State { get; private set; } = ClientState.Initial;

    /// <summary>Why the last connection ended; <see cref="DisconnectCause.None"/> before any disconnect.</summary>
    public DisconnectCause DisconnectCause { get; private set; }

    /// <summary>Connected to a server (or in offline mode), in a room or not.</summary>
    public bool IsConnected => State is ClientState.ConnectedToMaster or ClientState.Joining or ClientState.Joined or ClientState.Leaving;

    /// <summary>Connected and not waiting on a room operation.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.Joined;

    /// <summary>True while in a room.</summary>
    public bool InRoom => State == ClientState.Joined && CurrentRoom is not null;

    /// <summary>The address of the server connected to, or "offline".</summary>
    public string ServerAddress => OfflineMode ? "offline" : $"{Settings.ServerAddress}:{Settings.ServerPort}";

    /// <summary>Rooms on the server, as last reported (counted while outside a room).</summary>
    public int CountOfRooms { get; private set; }

    /// <summary>Players connected to the server, as last reported (counted while outside a room).</summary>
    public int CountOfPlayers { get; private set; }

    /// <summary>Players in rooms on the server, as last reported (counted while outside a room).</summary>
    public int CountOfPlayersInRooms { get; private set; }

    /// <summary>The region name the server reported in its welcome; empty before the first welcome.</summary>
    public string Region { get; private set; } = "";

    /// <summary>The room this client is in; null outside a room.</summary>
    public RoomInfo? CurrentRoom { get; private set; }

    /// <summary>This client's player in the current room; null outside a room.</summary>
    public RoomPlayer? LocalPlayer { get; private set; }

    /// <summary>This client's actor number in the current room; 0 outside a room.</summary>
    public int LocalActorNumber => LocalPlayer?.ActorNumber ?? 0;

    /// <summary>The current master client's actor number; 0 outside a room.</summary>
    public int MasterClientActorNumber { get; private set; }

    /// <summary>The current master client.</summary>
    public RoomPlayer? MasterClient => FindPlayer(MasterClientActorNumber);

    /// <summary>True when this client is the master client of its room.</summary>
    public bool IsMasterClient => InRoom && MasterClientActorNumber == LocalActorNumber;

    /// <summary>The server's shared clock in milliseconds, as estimated by this client.</summary>
    public long ServerTimeMs => _clock.NowMs + _serverOffsetMs;

    /// <summary>
    /// The round trip of the last answered clock ping, in milliseconds (pings go out every
    /// <see cref="RoomClientSettings.PingIntervalMs"/> while connected); 0 until the first answer on a connection.
    /// </summary>
    public long RoundTripTimeMs { get; private set; }

    /// <summary>The server's shared clock in seconds.</summary>
    public double ServerTime => ServerTimeMs / 1000.0;

    /// <summary>
    /// While false, received messages are kept, not dispatched: no callback, no object created, no state read.
    /// Receiving goes on; setting it true again dispatches the backlog in order on the next <see cref="Service"/>.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>The source of templates for networked objects; null keeps objects as records only.</summary>
    public IPrefabPool? PrefabPool { get; set; }

    /// <summary>
    /// The pilot's sign-in tokens (the backend's access token and its verification token), sent with the greeting so
    /// the server knows which pilot each actor is; empty when not signed in. A change applies to the next connection.
    /// </summary>
    public (string AccessToken, string VerifyToken) SignIn { get; set; } = ("", "");

    /// <summary>The local player's nickname; sent with the greeting, and a later change goes to the server (and the room) at once.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value;
            if (LocalPlayer is not null)
            {
                LocalPlayer.NickName = value;
            }

            if (IsConnected)
            {
                SendMessage(new SetPlayerPropertiesMessage(value, []), Delivery.Reliable);
            }
        }
    }

    /// <summary>The connection was made and the server greeted back.</summary>
    public event Action? ConnectedToMaster;

    /// <summary>The connection ended.</summary>
    public event Action<DisconnectCause>? Disconnected;

    /// <summary>A room this client asked to create was created (<see cref="JoinedRoom"/> follows).</summary>
    public event Action? CreatedRoom;

    /// <summary>Creating a room failed, with the server's code and text.</summary>
    public event Action<short, string>? CreateRoomFailed;

    /// <summary>This client entered a room (also right after creating it).</summary>
    public event Action? JoinedRoom;

    /// <summary>Joining a room by name failed.</summary>
    public event Action<short, string>? JoinRoomFailed;

    /// <summary>No room matched a random join.</summary>
    public event Action<short, string>? JoinRandomFailed;

    /// <summary>This client left its room (on request, or because the connection ended).</summary>
    public event Action? LeftRoom;

    /// <summary>Another player entered the room.</summary>
    public event Action<RoomPlayer>? PlayerEnteredRoom;

    /// <summary>Another player left the room.</summary>
    public event Action<RoomPlayer>? PlayerLeftRoom;

    /// <summary>The master client changed; the argument is the new master.</summary>
    public event Action<RoomPlayer>? MasterClientSwitched;

    /// <summary>Room properties changed (by any member, this one included); the argument holds the changed keys.</summary>
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesUpdated;

    /// <summary>The server refused this client's property change; the cache now holds the room's values again.</summary>
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesRefused;

    /// <summary>A player's properties or nickname changed.</summary>
    public event Action<RoomPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesUpdated;

    /// <summary>A networked object was created on this client (by anyone, this client included).</summary>
    public event Action<NetworkObject>? ObjectInstantiated;

    /// <summary>A networked object was destroyed on this client.</summary>
    public event Action<NetworkObject>? ObjectDestroyed;

    /// <summary>A remote call is to run on this client.</summary>
    public event Action<RpcCall>? RpcReceived;

    /// <summary>A raised event arrived.</summary>
    public event Action<RoomEvent>? EventReceived;

    /// <summary>Starts connecting with the stored settings; nothing when already connected or connecting.</summary>
    public void ConnectUsingSettings()
    {
        if (OfflineMode || State is not (ClientState.Initial or ClientState.Disconnected))
        {
            return;
        }

        State = ClientState.Connecting;
        DisconnectCause = DisconnectCause.None;
        _transport.Connect(Settings.ServerAddress, Settings.ServerPort, ResendLimit);
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows on a later <see cref="Service"/>.</summary>
    public void Disconnect()
    {
        if (State is ClientState.Initial or ClientState.Disconnected)
        {
            return;
        }

        State = ClientState.Disconnecting;
        _transport.Disconnect();
    }

    /// <summary>
    /// Receives everything that arrived, dispatches it unless the queue is paused, sends the state streams that are
    /// due and keeps the clock in step. Call once per frame.
    /// </summary>
    public void Service()
    {
        if (OfflineMode)
        {
            PumpOffline();
        }
        else
        {
            _transport.Poll(this);
        }

        Dispatch();
        var now = _clock.NowMs;
        if (IsConnected && !OfflineMode && now - _lastPingMs >= Settings.PingIntervalMs)
        {
            _lastPingMs = now;
            _writer.Reset();
            _writer.WriteByte((byte)MessageType.Ping);
            MessageCodec.WritePing(_writer, now);
            _transport.Send(_writer.WrittenSpan, Delivery.Unreliable);
        }

        if (InRoom && now >= _nextSerializeMs)
        {
            _nextSerializeMs = now + 1000 / Math.Max(1, SerializationRate);
            SendStates();
        }
    }

    /// <summary>Creates a room with <paramref name="name"/> (null: the server names it) and enters it.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        if (!CanStartRoomOperation("CreateRoom"))
        {
            return false;
        }

        options ??= new RoomOptions();
        State = ClientState.Joining;
        SendMessage(new CreateRoomMessage(name, options.MaxPlayers, options.IsVisible, options.IsOpen, options.CleanupCacheOnLeave,
            [.. options.CustomRoomPropertiesForLobby ?? []], Copy(options.CustomRoomProperties)), Delivery.Reliable);
        return true;
    }

    /// <summary>Joins the room named <paramref name="name"/>.</summary>
    public bool JoinRoom(string name)
    {
        if (!CanStartRoomOperation("JoinRoom"))
        {
            return false;
        }

        State = ClientState.Joining;
        SendMessage(new JoinRoomMessage(name), Delivery.Reliable);
        return true;
    }

    /// <summary>
    /// Joins a random open, visible room whose lobby-visible properties hold every expected value and whose maximum
    /// player count equals <paramref name="expectedMaxPlayers"/> (0: any); <see cref="JoinRandomFailed"/> when none fits.
    /// </summary>
    public bool JoinRandomRoom(IReadOnlyDictionary<string, object?>? expectedProperties = null, byte expectedMaxPlayers = 0)
    {
        if (!CanStartRoomOperation("JoinRandomRoom"))
        {
            return false;
        }

        State = ClientState.Joining;
        SendMessage(new JoinRandomMessage(Copy(expectedProperties), expectedMaxPlayers), Delivery.Reliable);
        return true;
    }

    /// <summary>
    /// Leaves the room; by default as an inactive member. Rooms keep no seat for inactive members, so both ways free
    /// the seat; the flag travels to the others with the leave.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (!InRoom)
        {
            return false;
        }

        State = ClientState.Leaving;
        SendMessage(new LeaveRoomMessage(becomeInactive), Delivery.Reliable);
        return true;
    }

    /// <summary>Changes room properties: the local cache changes at once; a null value removes the key.</summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (CurrentRoom is null || !InRoom)
        {
            return false;
        }

        var copy = Copy(changes);
        Merge(CurrentRoom.Props, copy);
        SendMessage(new SetRoomPropertiesMessage(copy), Delivery.Reliable);
        return true;
    }

    /// <summary>
    /// Changes room properties only if every key of <paramref name="expected"/> still holds its value there (null =
    /// absent) when the server applies it: a check-and-set. The local cache changes at once; a refused change
    /// (another value stored, or the write policy) restores it through <see cref="RoomPropertiesRefused"/>.
    /// </summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes, IReadOnlyDictionary<string, object?>? expected)
    {
        if (expected is null || expected.Count == 0)
        {
            return SetRoomProperties(changes);
        }

        if (CurrentRoom is null || !InRoom)
        {
            return false;
        }

        var copy = Copy(changes);
        var expectedCopy = Copy(expected);
        Merge(CurrentRoom.Props, copy);
        SendMessage(new SetRoomPropertiesCheckedMessage(copy, expectedCopy), Delivery.Reliable);
        return true;
    }

    /// <summary>Changes the local player's properties: the local cache changes at once; a null value removes the key.</summary>
    public bool SetPlayerProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (LocalPlayer is null)
        {
            return false;
        }

        var copy = Copy(changes);
        Merge(LocalPlayer.Props, copy);
        SendMessage(new SetPlayerPropertiesMessage(null, copy), Delivery.Reliable);
        return true;
    }

    /// <summary>Hands the master role to <paramref name="actorNumber"/>; only the master client may.</summary>
    public bool SetMasterClient(int actorNumber)
    {
        if (!IsMasterClient || FindPlayer(actorNumber) is null)
        {
            _log.Log(RoomLogLevel.Warning, "SetMasterClient: only the master client can hand over to a member.");
            return false;
        }

        SendMessage(new SetMasterMessage(actorNumber), Delivery.Reliable);
        return true;
    }

    /// <summary>Raises an event with <paramref name="code"/> and <paramref name="content"/> for <paramref name="receivers"/>.</summary>
    public bool RaiseEvent(byte code, object? content, EventReceivers receivers = EventReceivers.Others, bool reliable = true)
    {
        if (!InRoom)
        {
            return false;
        }

        SendMessage(new RaiseEventMessage(code, content, receivers, reliable), reliable ? Delivery.Reliable : Delivery.Unreliable);
        return true;
    }

    /// <summary>The player with that actor number in the current room, or null.</summary>
    public RoomPlayer? FindPlayer(int actorNumber) =>
        CurrentRoom is not null && CurrentRoom.Members.TryGetValue(actorNumber, out var p) ? p : null;

    /// <inheritdoc/>
    public void Dispose()
    {
        _transport.Disconnect();
        _networkTransport.Dispose();
        ShutDownOffline();
        _writer.Dispose();
        _stateWriter.Dispose();
    }

    internal void SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (!IsMasterClient)
        {
            _log.Log(RoomLogLevel.Warning, "Only the master client may open, close, show or hide the room.");
            return;
        }

        CurrentRoom!.OpenFlag = isOpen;
        CurrentRoom.VisibleFlag = isVisible;
        SendMessage(new SetRoomFlagsMessage(isOpen, isVisible), Delivery.Reliable);
    }

    private bool CanStartRoomOperation(string operation)
    {
        if (State != ClientState.ConnectedToMaster)
        {
            _log.Log(RoomLogLevel.Warning, $"{operation} needs a connection outside a room (state {State}).");
            return false;
        }

        return true;
    }

    private void SendMessage(Message message, Delivery delivery)
    {
        _writer.Reset();
        MessageCodec.Write(_writer, message);
        _transport.Send(_writer.WrittenSpan, delivery);
    }

    private static Dictionary<string, object?> Copy(IReadOnlyDictionary<string, object?>? table)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (table is not null)
        {
            foreach (var (k, v) in table)
            {
                if (!ValueCodec.IsSupported(v))
                {
                    throw new ArgumentException($"Property {k}: type {v!.GetType().Name} cannot travel on the wire.");
                }

                copy[k] = v;
            }
        }

        return copy;
    }

    private static void Merge(Dictionary<string, object?> target, IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (k, v) in changes)
        {
            if (v is null)
            {
                target.Remove(k);
            }
            else
            {
                target[k] = v;
            }
        }
    }
}
