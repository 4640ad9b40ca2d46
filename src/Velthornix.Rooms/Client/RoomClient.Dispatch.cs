/*
 * Carries packets from the transport to the game in two steps. The transport callbacks decode each
 * packet and put it in `_inbox`, except pongs, which adjust the clock at once. `Dispatch` later
 * drains `_inbox` in arrival order through `Handle`, which updates the client's room, players and
 * objects before raising the matching event. A join may be preceded by state parts, gathered in
 * `_joinParts` until the join message completes them. Relayed states travel in frames taken from
 * `_stateFrames` and pushed back after handling.
 */
using Velthornix.Rooms.Protocol;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Client;

public sealed partial class RoomClient
{
    /// <summary>
    /// Filled only while joining, and emptied by the join that uses it, by a failure while joining
    /// and by a disconnect, so parts of one attempt don't mix into another room.
    /// </summary>
    private readonly JoinParts _joinParts = new();
    /// <summary>
    /// Only greets the server; the state becomes `ConnectedToMaster` when the welcome that answers
    /// is dispatched.
    /// </summary>
    void IClientTransportHandler.OnConnected() =>
        SendMessage(new HelloMessage(Settings.AppVersion, _nickName, SignIn.AccessToken, SignIn.VerifyToken), Delivery.Reliable);

    void IClientTransportHandler.OnData(ReadOnlySpan<byte> data)
    {
        // Relayed states are most of the traffic: they go into pooled frames, not a decoded message each.
        if (!data.IsEmpty && data[0] == (byte)MessageType.StateRelay)
        {
            EnqueueStateFrame(data);
            return;
        }

        // Pongs come on a timer: read without a message object. The clock is kept in step even while the queue is paused.
        if (!data.IsEmpty && data[0] == (byte)MessageType.Pong)
        {
            long clientTimeMs, serverTimeMs;
            try
            {
                MessageCodec.ReadPong(data, Settings.Limits, out clientTimeMs, out serverTimeMs);
            }
            catch (ProtocolException e)
            {
                _log.Log(RoomLogLevel.Warning, $"Dropped an undecodable packet from the server: {e.Message}");
                return;
            }

            OnPong(clientTimeMs, serverTimeMs);
            return;
        }

        Message message;
        try
        {
            message = MessageCodec.Read(data, Settings.Limits);
        }
        catch (ProtocolException e)
        {
            _log.Log(RoomLogLevel.Warning, $"Dropped an undecodable packet from the server: {e.Message}");
            return;
        }

        // The clock offset is set on arrival, not in `Handle`, so time spent in the queue doesn't
        // shift it. Half of `long.MinValue` lies far in the past but can still be subtracted from
        // a current time without overflow.
        if (message is WelcomeMessage welcome)
        {
            _serverOffsetMs = welcome.ServerTimeMs - _clock.NowMs;
            _bestRttMs = long.MaxValue;
            _lastPingMs = long.MinValue / 2;
            RoundTripTimeMs = 0;
        }

        _inbox.Enqueue(message);
    }

    /// <summary>
    /// Estimates the server clock by assuming the reply took half the round trip. A ping sent at
    /// 1000 and answered at 1060 with server time 5000 gives a trip of 60 and an offset of 5000 +
    /// 30 - 1060 = 3970.
    /// </summary>
    private void OnPong(long clientTimeMs, long serverTimeMs)
    {
        var now = _clock.NowMs;
        var rtt = Math.Max(0, now - clientTimeMs);
        RoundTripTimeMs = rtt;
        // Slow samples make the halving unreliable, so they update only `RoundTripTimeMs`. With a
        // best trip of 40, one of 80 still moves the offset and one of 90 doesn't; trips up to 50
        // ms count whatever the best is.
        if (rtt <= _bestRttMs * 2 || rtt <= 50)
        {
            _bestRttMs = Math.Min(_bestRttMs, rtt);
            _serverOffsetMs = serverTimeMs + rtt / 2 - now;
        }
    }

    void IClientTransportHandler.OnDisconnected(DisconnectCause cause)
    {
        // Messages not yet dispatched are dropped, so none of them is handled after the connection
        // has ended.
        _inbox.Clear();
        _joinParts.Clear();
        // Read before `ClearRoom` sets `CurrentRoom` to null. `LeftRoom` is raised only if there
        // was a room, and ahead of `Disconnected`; state and cause are already set for both
        // callbacks.
        var wasInRoom = CurrentRoom is not null;
        if (wasInRoom)
        {
            ClearRoom();
        }

        State = ClientState.Disconnected;
        DisconnectCause = cause;
        _log.Log(RoomLogLevel.Info, $"Disconnected from the room server: {cause}.");
        if (wasInRoom)
        {
            Raise(LeftRoom);
        }

        Raise(Disconnected, cause);
    }

    private void EnqueueStateFrame(ReadOnlySpan<byte> data)
    {
        int sender, viewId;
        ushort sequence;
        long time;
        ReadOnlySpan<byte> payload;
        try
        {
            MessageCodec.ReadStateRelayHeader(data, Settings.Limits, out sender, out viewId, out sequence, out time, out payload);
        }
        catch (ProtocolException e)
        {
            _log.Log(RoomLogLevel.Warning, $"Dropped an undecodable packet from the server: {e.Message}");
            return;
        }

        var frame = _stateFrames.Count > 0 ? _stateFrames.Pop() : new StateFrameMessage();
        if (frame.Buffer.Length < payload.Length)
        {
            // Growing to at least double keeps slowly rising payload sizes from allocating each
            // time: a buffer of 100 becomes 200 for a payload of 120, and 500 for one of 500.
            frame.Buffer = new byte[Math.Max(payload.Length, frame.Buffer.Length * 2)];
        }

        // The span is valid only during the transport's call, so the payload is copied. A reused
        // buffer may be longer than the payload; `Length` marks the valid bytes.
        payload.CopyTo(frame.Buffer);
        frame.Length = payload.Length;
        frame.Sender = sender;
        frame.ViewId = viewId;
        frame.Sequence = sequence;
        frame.ServerTimeMs = time;
        _inbox.Enqueue(frame);
    }

    private void Dispatch()
    {
        // The flag is tested before each message, so pausing the queue from a callback leaves the
        // rest queued in order.
        while (IsMessageQueueRunning && _inbox.TryDequeue(out var message))
        {
            try
            {
                Handle(message);
            }
            catch (ProtocolException e)
            {
                _log.Log(RoomLogLevel.Warning, $"Dropped {message.Type}: {e.Message}");
            }
        }
    }

    private void Handle(Message message)
    {
        // Room messages are guarded by `CurrentRoom`; those that arrive with no room match no case
        // and are ignored without a log entry.
        switch (message)
        {
            case WelcomeMessage m:
                CountOfRooms = m.RoomCount;
                CountOfPlayers = m.PlayerCount;
                CountOfPlayersInRooms = m.PlayersInRooms;
                Region = m.Region;
                State = ClientState.ConnectedToMaster;
                Raise(ConnectedToMaster);
                break;
            case StatsMessage m:
                CountOfRooms = m.RoomCount;
                CountOfPlayers = m.PlayerCount;
                CountOfPlayersInRooms = m.PlayersInRooms;
                break;
            case OperationFailedMessage m:
                OnOperationFailed(m);
                break;
            case JoinStatePartMessage m when State == ClientState.Joining:
                // A large room's state comes in parts ahead of the join itself.
                foreach (var (key, value) in m.Properties)
                {
                    _joinParts.Properties[key] = value;
                }

                _joinParts.Players.AddRange(m.Players);
                break;
            case JoinedRoomMessage m:
                OnJoinedRoom(m);
                break;
            case LeftRoomMessage:
                // Without a room there is nothing to leave, so a repeated message raises no second
                // `LeftRoom`.
                if (CurrentRoom is not null)
                {
                    ClearRoom();
                    State = ClientState.ConnectedToMaster;
                    Raise(LeftRoom);
                }

                break;
            case PlayerJoinedMessage m when CurrentRoom is not null:
            {
                var player = new RoomPlayer(this, m.Player.ActorNumber, m.Player.Nickname, m.Player.Properties, false);
                CurrentRoom.Members[player.ActorNumber] = player;
                Raise(PlayerEnteredRoom, player);
                break;
            }
            case PlayerLeftMessage m when CurrentRoom is not null:
                if (CurrentRoom.Members.Remove(m.ActorNumber, out var left))
                {
                    Raise(PlayerLeftRoom, left);
                }

                break;
            case MasterChangedMessage m when CurrentRoom is not null:
                // The number is stored even when it resolves to no player; only the event is then
                // left out.
                MasterClientActorNumber = m.MasterActor;
                if (MasterClient is { } master)
                {
                    Raise(MasterClientSwitched, master);
                }

                break;
            case RoomPropertiesChangedMessage m when CurrentRoom is not null:
                Merge(CurrentRoom.Props, m.Properties);
                Raise(RoomPropertiesUpdated, (IReadOnlyDictionary<string, object?>)m.Properties);
                break;
            case RoomPropertiesRefusedMessage m when CurrentRoom is not null:
                Merge(CurrentRoom.Props, m.Current);
                Raise(RoomPropertiesRefused, (IReadOnlyDictionary<string, object?>)m.Current);
                break;
            case PlayerPropertiesChangedMessage m when FindPlayer(m.ActorNumber) is { } p:
                // A null nickname means it is unchanged.
                if (m.Nickname is not null)
                {
                    p.NickName = m.Nickname;
                }

                if (!p.IsLocal || m.Properties.Count > 0)
                {
                    Merge(p.Props, m.Properties);
                }

                Raise(PlayerPropertiesUpdated, p, (IReadOnlyDictionary<string, object?>)m.Properties);
                break;
            case RoomFlagsChangedMessage m when CurrentRoom is not null:
                CurrentRoom.OpenFlag = m.IsOpen;
                CurrentRoom.VisibleFlag = m.IsVisible;
                break;
            case InstantiatedMessage m when CurrentRoom is not null:
                OnInstantiated(m);
                break;
            case DestroyedMessage m when CurrentRoom is not null:
                if (_objects.TryGetValue(m.ViewId, out var obj))
                {
                    RemoveObject(obj);
                }

                break;
            case RpcCallMessage m when CurrentRoom is not null:
                Raise(RpcReceived, new RpcCall(m.ViewId, m.Method, m.Args, m.Sender, m.ServerTimeMs));
                break;
            case EventMessage m when CurrentRoom is not null:
                Raise(EventReceived, new RoomEvent(m.Code, m.Content, m.Sender, m.ServerTimeMs));
                break;
            case StateRelayMessage m when CurrentRoom is not null:
                OnState(m.Sender, m.ViewId, m.Sequence, m.ServerTimeMs, m.Payload, m.Payload.Length);
                break;
            case StateFrameMessage f:
                try
                {
                    if (CurrentRoom is not null)
                    {
                        OnState(f.Sender, f.ViewId, f.Sequence, f.ServerTimeMs, f.Buffer, f.Length);
                    }
                }
                finally
                {
                    // The frame goes back even when there is no room or `OnState` throws. Its
                    // buffer is overwritten by a later state, so nothing may hold on to it past
                    // this point.
                    _stateFrames.Push(f);
                }

                break;
        }
    }

    private void OnOperationFailed(OperationFailedMessage m)
    {
        // Only a failure during a join resets the state; in any other state it is left as it is.
        if (State == ClientState.Joining)
        {
            State = ClientState.ConnectedToMaster;
            _joinParts.Clear();
        }

        _log.Log(RoomLogLevel.Info, $"{m.Operation} failed: {(RoomErrorCode)m.Code} ({m.Text}).");
        switch (m.Operation)
        {
            case MessageType.CreateRoom: Raise(CreateRoomFailed, m.Code, m.Text); break;
            case MessageType.JoinRoom: Raise(JoinRoomFailed, m.Code, m.Text); break;
            case MessageType.JoinRandom: Raise(JoinRandomFailed, m.Code, m.Text); break;
        }
    }

    private void OnJoinedRoom(JoinedRoomMessage m)
    {
        var properties = m.Properties;
        IEnumerable<PlayerEntry> players = m.Players;
        // Parts come first and the join message last, so its value wins for a key present in both.
        // Both collections are built anew because the parts are cleared right after.
        if (_joinParts.Players.Count > 0 || _joinParts.Properties.Count > 0)
        {
            properties = new Dictionary<string, object?>(_joinParts.Properties, StringComparer.Ordinal);
            foreach (var (key, value) in m.Properties)
            {
                properties[key] = value;
            }

            players = [.. _joinParts.Players, .. m.Players];
            _joinParts.Clear();
        }

        var room = new RoomInfo(this, m.RoomName, m.MaxPlayers, m.IsOpen, m.IsVisible, m.CleanupCacheOnLeave, m.LobbyKeys, properties);
        foreach (var p in players)
        {
            var isLocal = p.ActorNumber == m.ActorNumber;
            room.Members[p.ActorNumber] = new RoomPlayer(this, p.ActorNumber, isLocal ? _nickName : p.Nickname, p.Properties, isLocal);
        }

        CurrentRoom = room;
        // Relies on the player list containing this client's own entry, as the indexer throws for
        // a missing key.
        LocalPlayer = room.Members[m.ActorNumber];
        MasterClientActorNumber = m.MasterActor;
        State = ClientState.Joined;
        _nextSerializeMs = _clock.NowMs;
        // Raised once room, local player, master and state are set, so callbacks can use them; the
        // creator gets `CreatedRoom` before `JoinedRoom`.
        if (m.Created)
        {
            Raise(CreatedRoom);
        }

        Raise(JoinedRoom);
    }

    private void ClearRoom()
    {
        // Loops over a copy so that `RemoveObject` can change `_objects` meanwhile, and runs
        // before the room and local player are reset, so owners can still be looked up during
        // removal.
        foreach (var obj in _objects.Values.ToList())
        {
            RemoveObject(obj);
        }

        _objects.Clear();
        _sceneViews.Clear();
        CurrentRoom = null;
        LocalPlayer = null;
        MasterClientActorNumber = 0;
    }

    /// <summary>
    /// An event with no subscriber does nothing. Subscribers share one guarded call, so an
    /// exception in one skips those after it for that event.
    /// </summary>
    private void Raise(Action? handler) => Guard(() => handler?.Invoke());

    private void Raise<T>(Action<T>? handler, T arg) => Guard(() => handler?.Invoke(arg));

    private void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b) => Guard(() => handler?.Invoke(a, b));

    /// <summary>A failing game callback is logged and does not stop the dispatch of the rest.</summary>
    private void Guard(Action action)
    {
        try
        {
            // Exceptions of callbacks, `ProtocolException` included, end here and don't reach the
            // catch in `Dispatch`.
            action();
        }
        catch (Exception e)
        {
            _log.Log(RoomLogLevel.Error, $"A room callback failed: {e}");
        }
    }

    /// <summary>The parts of a room's state received ahead of the join that completes them.</summary>
    private sealed class JoinParts
    {
        public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
        public List<PlayerEntry> Players { get; } = [];

        public void Clear()
        {
            Properties.Clear();
            Players.Clear();
        }
    }
}
