using Velthornix.Rooms.Protocol;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Server;

/// <summary>
/// The room server: rooms, random matching, actor numbers, the master client, relay of calls, events and state
/// streams, the object cache and the room properties. It stamps the real sender on everything it relays.
/// </summary>
/// <remarks>
/// Single-threaded: <see cref="Tick"/> (or the loop started by <see cref="StartLoop"/>) does all the work. A bad message
/// is dropped and logged; an undecodable packet or a flood disconnects its peer; no input can stop the server.
/// </remarks>
public sealed partial class RoomServer : IServerTransportHandler, IDisposable
{
    private readonly IServerTransport _transport;
    private readonly IRoomClock _clock;
    private readonly IRoomLog _log;
    private readonly long _epochMs;
    private readonly Dictionary<int, ServerPeer> _peers = [];
    // The same peers by transport id for the packet path: transports hand out small ids, so a table finds a packet's
    // sender without hashing; an id past the table's bound is found in _peers alone.
    private ServerPeer?[] _peerTable = new ServerPeer?[64];
    private const int PeerTableBound = 1 << 16;
    private readonly Dictionary<string, int> _peersPerAddress = new(StringComparer.Ordinal);
    private readonly Queue<ServerPeer> _awaitingGreeting = new();
    private readonly Dictionary<string, int> _pendingPerAddress = new(StringComparer.Ordinal);
    private int _pendingCount;
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly List<ServerRoom> _roomOrder = [];
    private readonly LobbyIndex _lobby = new();
    private long _roomSequence;
    private long _storedBytes;
    private readonly PacketWriter _writer = new(1024);
    private readonly PacketWriter _relay = new(1024);
    // Set once by Dispose; never disposed, since a loop that outlives the join may still be waiting on it.
    private readonly ManualResetEventSlim _stop = new();
    private long _lastStatsMs;
    private int _lastStatsRooms = -1;
    private int _lastStatsPlayers = -1;
    private int _lastStatsInRooms = -1;
    private Thread? _loop;
    private volatile bool _stopping;
    private bool _started;
    // The per-packet bounds, kept beside the server's other hot fields rather than read through the settings.
    private readonly WireLimits _limits;
    private readonly int _maxMessagesPerSecond;
    private readonly int _maxBytesPerSecond;

    /// <summary>Creates a server over <paramref name="transport"/>; call <see cref="Start"/> before ticking.</summary>
    public RoomServer(IServerTransport transport, RoomServerSettings? settings = null, IRoomClock? clock = null, IRoomLog? log = null)
    {
        _transport = transport;
        Settings = settings ?? new RoomServerSettings();
        _clock = clock ?? new StopwatchRoomClock();
        _log = log ?? RoomLog.None;
        _epochMs = _clock.NowMs;
        _limits = Settings.Limits;
        _maxMessagesPerSecond = Settings.MaxMessagesPerSecond;
        _maxBytesPerSecond = Settings.MaxBytesPerSecond;
    }

    /// <summary>The settings in force.</summary>
    public RoomServerSettings Settings { get; }

    /// <summary>The port clients connect to.</summary>
    public int Port => _transport.Port;

    /// <summary>The server's shared clock: milliseconds since it was created.</summary>
    public long ServerTimeMs => _clock.NowMs - _epochMs;

    /// <summary>Rooms that exist now.</summary>
    public int RoomCount => _roomOrder.Count;

    /// <summary>Encoded bytes kept for all rooms now: their properties and cached objects.</summary>
    public long StoredBytes => _storedBytes;

    /// <summary>Peers that have greeted the server.</summary>
    public int PlayerCount { get; private set; }

    /// <summary>Peers that are members of a room now.</summary>
    public int PlayersInRooms { get; private set; }

    /// <summary>Starts the transport.</summary>
    public void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _transport.Start();
        _log.Log(RoomLogLevel.Info, $"Room server listening on {_transport.Endpoint}.");
    }

    /// <summary>Runs one tick: every packet received since the last tick is handled, counters go out when due.</summary>
    public void Tick()
    {
        try
        {
            _transport.Poll(this);
            var now = ServerTimeMs;
            DropSilentPeers(now);
            if (now - _lastStatsMs >= Settings.StatsIntervalMs)
            {
                _lastStatsMs = now;
                SendStats();
            }
        }
        catch (Exception e)
        {
            _log.Log(RoomLogLevel.Error, $"Server tick failed: {e}");
        }
    }

    /// <summary>
    /// Starts a background loop that ticks every <see cref="RoomServerSettings.TickMs"/> of the server's clock (the
    /// real one unless another was given); a late loop catches up at most a few ticks and drops the rest.
    /// </summary>
    public void StartLoop()
    {
        Start();
        if (_loop is not null)
        {
            return;
        }

        _loop = new Thread(RunLoop) { IsBackground = true, Name = "room-server" };
        _loop.Start();
    }

    /// <summary>Stops the loop, closes every connection and the transport.</summary>
    public void Dispose()
    {
        _stopping = true;
        _stop.Set();
        _loop?.Join(TimeSpan.FromSeconds(5));
        foreach (var peer in _peers.Values.ToList())
        {
            _transport.Disconnect(peer.PeerId, DisconnectCause.ServerShutdown);
        }

        _transport.Dispose();
        _writer.Dispose();
        _relay.Dispose();
    }

    private void RunLoop()
    {
        var next = _clock.NowMs;
        long lastWarning = -60_000;
        while (!_stopping)
        {
            var now = _clock.NowMs;
            var steps = 0;
            while (now >= next && steps < 3)
            {
                Tick();
                next += Settings.TickMs;
                steps++;
            }

            if (now >= next)
            {
                next = now + Settings.TickMs;
                if (now - lastWarning > 60_000)
                {
                    lastWarning = now;
                    _log.Log(RoomLogLevel.Warning, "Room server can't keep up; dropping ticks.");
                }
            }

            var wait = next - _clock.NowMs;
            if (wait > 0)
            {
                _stop.Wait((int)Math.Min(wait, Settings.TickMs));
            }
        }
    }

    void IServerTransportHandler.OnPeerConnected(int peerId, string address)
    {
        var fromAddress = _peersPerAddress.GetValueOrDefault(address);
        if (fromAddress >= Settings.MaxPeersPerAddress)
        {
            _log.Log(RoomLogLevel.Warning, $"Peer {peerId} refused: {fromAddress} connections from its address already.");
            _transport.Disconnect(peerId, DisconnectCause.MaxCcuReached);
            return;
        }

        // Un-greeted connections yield their places to newcomers rather than keep them out.
        if ((_pendingCount >= Settings.MaxPendingPeers || _peers.Count >= Settings.MaxPeers) && _pendingCount > 0)
        {
            YieldOldestPending();
        }

        if (_peers.Count >= Settings.MaxPeers)
        {
            _log.Log(RoomLogLevel.Warning, $"Peer {peerId} refused: server full.");
            _transport.Disconnect(peerId, DisconnectCause.MaxCcuReached);
            return;
        }

        var now = ServerTimeMs;
        var peer = new ServerPeer(peerId, address) { WindowStartMs = now, ConnectedMs = now, Pending = true };
        _peers[peerId] = peer;
        SetPeerTable(peerId, peer);
        _peersPerAddress[address] = fromAddress + 1;
        _pendingPerAddress[address] = _pendingPerAddress.GetValueOrDefault(address) + 1;
        _pendingCount++;
        _awaitingGreeting.Enqueue(peer);
        _log.Log(RoomLogLevel.Info, $"Peer {peerId} connected.");
    }

    /// <summary>Closes the oldest un-greeted connection of the address that holds the most of them.</summary>
    private void YieldOldestPending()
    {
        var fullest = _pendingPerAddress.MaxBy(a => a.Value).Key;
        foreach (var peer in _awaitingGreeting)
        {
            if (peer.Pending && peer.Address == fullest && _peers.TryGetValue(peer.PeerId, out var current) && current == peer)
            {
                Kick(peer, DisconnectCause.MaxCcuReached, "its place went to a newer connection before it greeted");
                // The place is free now: the transport's disconnect report may come later.
                _peers.Remove(peer.PeerId);
                SetPeerTable(peer.PeerId, null);
                if (_peersPerAddress.TryGetValue(peer.Address, out var n))
                {
                    if (n <= 1) { _peersPerAddress.Remove(peer.Address); }
                    else { _peersPerAddress[peer.Address] = n - 1; }
                }

                return;
            }
        }
    }

    /// <summary>The peer no longer holds a pending place (it greeted, or is being closed).</summary>
    private void EndPending(ServerPeer peer)
    {
        if (!peer.Pending)
        {
            return;
        }

        peer.Pending = false;
        _pendingCount--;
        if (_pendingPerAddress.TryGetValue(peer.Address, out var n))
        {
            if (n <= 1) { _pendingPerAddress.Remove(peer.Address); }
            else { _pendingPerAddress[peer.Address] = n - 1; }
        }
    }

    /// <summary>Connections that have not greeted within the greeting time-out are closed (oldest first).</summary>
    private void DropSilentPeers(long now)
    {
        while (_awaitingGreeting.TryPeek(out var peer) && now - peer.ConnectedMs >= Settings.GreetingTimeoutMs)
        {
            _awaitingGreeting.Dequeue();
            if (!peer.Greeted && !peer.Closing && _peers.TryGetValue(peer.PeerId, out var current) && current == peer)
            {
                Kick(peer, DisconnectCause.HandshakeMissing, "did not greet in time");
            }
        }
    }

    void IServerTransportHandler.OnPeerDisconnected(int peerId, DisconnectCause cause)
    {
        if (!_peers.Remove(peerId, out var peer))
        {
            return;
        }

        SetPeerTable(peerId, null);

        EndPending(peer);

        if (_peersPerAddress.TryGetValue(peer.Address, out var fromAddress))
        {
            if (fromAddress <= 1) { _peersPerAddress.Remove(peer.Address); }
            else { _peersPerAddress[peer.Address] = fromAddress - 1; }
        }

        if (peer.Greeted)
        {
            PlayerCount--;
        }

        if (peer.Room is not null)
        {
            LeaveRoom(peer, inactive: false, notifyLeaver: false);
        }

        _log.Log(RoomLogLevel.Info, $"Peer {peerId} ({peer.Nickname}) disconnected: {cause}.");
    }

    void IServerTransportHandler.OnPeerData(int peerId, ReadOnlySpan<byte> data)
    {
        var peer = (uint)peerId < (uint)_peerTable.Length ? _peerTable[peerId] : _peers.GetValueOrDefault(peerId);
        if (peer is null || peer.Closing)
        {
            return;
        }

        // One clock reading per packet: the flood window and a relayed state's stamp share it.
        var now = ServerTimeMs;
        if (IsFlooding(peer, data.Length, now))
        {
            Kick(peer, DisconnectCause.Flooding, "sent more than its message allowance");
            return;
        }

        try
        {
            if (data.Length > 0 && data[0] == (byte)MessageType.State)
            {
                // The hot path: relayed without building a message object.
                MessageCodec.ReadStateHeader(data, _limits, out var viewId, out var sequence, out var payload);
                if (!peer.Greeted)
                {
                    Kick(peer, DisconnectCause.HandshakeMissing, "sent state before greeting");
                    return;
                }

                RelayState(peer, viewId, sequence, payload, now);
                return;
            }

            if (data.Length > 0 && data[0] == (byte)MessageType.Ping && peer.Greeted)
            {
                // Every client pings on a timer: answered without building a message object either way.
                var clientTimeMs = MessageCodec.ReadPing(data, _limits);
                _writer.Reset();
                _writer.WriteByte((byte)MessageType.Pong);
                MessageCodec.WritePong(_writer, clientTimeMs, ServerTimeMs);
                _transport.Send(peer.PeerId, _writer.WrittenSpan, Delivery.Unreliable);
                return;
            }

            var message = MessageCodec.Read(data, _limits);
            Handle(peer, message);
        }
        catch (ProtocolException e)
        {
            Kick(peer, DisconnectCause.ProtocolViolation, $"sent an undecodable packet ({e.Message})");
        }
        catch (Exception e)
        {
            _log.Log(RoomLogLevel.Error, $"Message from peer {peerId} failed: {e}");
        }
    }

    private void SetPeerTable(int peerId, ServerPeer? peer)
    {
        if ((uint)peerId >= PeerTableBound)
        {
            return;
        }

        if (peerId >= _peerTable.Length)
        {
            if (peer is null)
            {
                return;
            }

            Array.Resize(ref _peerTable, Math.Min(PeerTableBound, Math.Max(_peerTable.Length * 2, peerId + 1)));
        }

        _peerTable[peerId] = peer;
    }

    private bool IsFlooding(ServerPeer peer, int bytes, long now)
    {
        if (now - peer.WindowStartMs >= 1000)
        {
            peer.WindowStartMs = now;
            peer.WindowMessages = 0;
            peer.WindowBytes = 0;
        }

        peer.WindowMessages++;
        peer.WindowBytes += bytes;
        return peer.WindowMessages > _maxMessagesPerSecond || peer.WindowBytes > _maxBytesPerSecond;
    }

    private void Kick(ServerPeer peer, DisconnectCause cause, string why)
    {
        peer.Closing = true;
        EndPending(peer);
        _log.Log(RoomLogLevel.Warning, $"Disconnecting peer {peer.PeerId} ({peer.Nickname}): {why}.");
        _transport.Disconnect(peer.PeerId, cause);
    }

    private void Drop(ServerPeer peer, Message message, string why) =>
        _log.Log(RoomLogLevel.Warning, $"Dropped {message.Type} from peer {peer.PeerId} ({peer.Nickname}): {why}.");

    private void Handle(ServerPeer peer, Message message)
    {
        if (!peer.Greeted)
        {
            if (message is HelloMessage hello)
            {
                Greet(peer, hello);
            }
            else
            {
                Kick(peer, DisconnectCause.HandshakeMissing, $"sent {message.Type} before greeting");
            }

            return;
        }

        switch (message)
        {
            case HelloMessage: Drop(peer, message, "already greeted"); break;
            case PingMessage m: Send(peer, new PongMessage(m.ClientTimeMs, ServerTimeMs), Delivery.Unreliable); break;
            case CreateRoomMessage m: CreateRoom(peer, m); break;
            case JoinRoomMessage m: JoinRoom(peer, m); break;
            case JoinRandomMessage m: JoinRandom(peer, m); break;
            case LeaveRoomMessage m:
                if (peer.Room is null) { Drop(peer, message, "not in a room"); }
                else { LeaveRoom(peer, m.BecomeInactive, notifyLeaver: true); }
                break;
            case SetRoomPropertiesMessage m: SetRoomProperties(peer, m.Properties, null); break;
            case SetRoomPropertiesCheckedMessage m: SetRoomProperties(peer, m.Properties, m.Expected); break;
            case SetPlayerPropertiesMessage m: SetPlayerProperties(peer, m); break;
            case SetRoomFlagsMessage m: SetRoomFlags(peer, m); break;
            case SetMasterMessage m: SetMaster(peer, m); break;
            case InstantiateMessage m: Instantiate(peer, m); break;
            case DestroyMessage m: Destroy(peer, m); break;
            case RpcMessage m: RelayRpc(peer, m); break;
            case RaiseEventMessage m: RelayEvent(peer, m); break;
            default:
                // A server-to-client id from a client is decodable but meaningless.
                Drop(peer, message, "not a client message");
                break;
        }
    }

    private void Greet(ServerPeer peer, HelloMessage hello)
    {
        if (hello.Nickname.Length > Settings.MaxNameLength || hello.AppVersion.Length > Settings.MaxNameLength)
        {
            Kick(peer, DisconnectCause.ProtocolViolation, "greeted with an oversized name");
            return;
        }

        if (Settings.VerifyPilot is { } verify && hello.AccessToken.Length > 0)
        {
            try
            {
                peer.UserId = verify(hello.AccessToken, hello.VerifyToken);
            }
            catch (Exception e)
            {
                _log.Log(RoomLogLevel.Error, $"Checking the sign-in of peer {peer.PeerId} failed: {e.Message}");
            }

            if (peer.UserId is null)
            {
                _log.Log(RoomLogLevel.Warning, $"Peer {peer.PeerId} greeted with a sign-in the backend does not know; it plays unverified.");
            }
        }

        peer.Greeted = true;
        EndPending(peer);
        peer.AppVersion = hello.AppVersion;
        peer.Nickname = hello.Nickname;
        PlayerCount++;
        _log.Log(RoomLogLevel.Info, $"Peer {peer.PeerId} greeted as \"{hello.Nickname}\" (version {hello.AppVersion}).");
        Send(peer, new WelcomeMessage(ServerTimeMs, RoomCount, PlayerCount, PlayersInRooms, Settings.Region), Delivery.Reliable);
    }

    private void SendStats()
    {
        if (RoomCount == _lastStatsRooms && PlayerCount == _lastStatsPlayers && PlayersInRooms == _lastStatsInRooms)
        {
            return;
        }

        _lastStatsRooms = RoomCount;
        _lastStatsPlayers = PlayerCount;
        _lastStatsInRooms = PlayersInRooms;
        Encode(new StatsMessage(RoomCount, PlayerCount, PlayersInRooms));
        foreach (var peer in _peers.Values)
        {
            if (peer.Greeted && peer.Room is null)
            {
                _transport.Send(peer.PeerId, _writer.WrittenSpan, Delivery.Reliable);
            }
        }
    }

    private void Encode(Message message)
    {
        _writer.Reset();
        MessageCodec.Write(_writer, message);
    }

    private void Send(ServerPeer peer, Message message, Delivery delivery)
    {
        Encode(message);
        _transport.Send(peer.PeerId, _writer.WrittenSpan, delivery);
    }

    /// <summary>Sends one message to every member of a room, except <paramref name="except"/> when given.</summary>
    private void Broadcast(ServerRoom room, Message message, Delivery delivery, ServerPeer? except = null)
    {
        Encode(message);
        var skip = except?.PeerId;
        foreach (var peerId in room.MemberPeerIds)
        {
            if (peerId != skip)
            {
                _transport.Send(peerId, _writer.WrittenSpan, delivery);
            }
        }
    }
}
