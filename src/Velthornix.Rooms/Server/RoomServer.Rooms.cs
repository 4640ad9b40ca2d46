/*
 * Runs the life of a room: creating, joining by name or at random, leaving, and changing its
 * flags, its master and its players' properties. The three ways in do their own checks and then
 * meet in Enter, which assigns the actor number and sends the room's state; LeaveRoom undoes this
 * and closes the room with its last member. A room is held in _rooms by name, in _roomOrder by
 * creation and in the _lobby index, and these three must be changed together. Its stored bytes
 * count towards the server-wide _storedBytes until it closes.
 */
using Velthornix.Rooms.Protocol;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Answers a refused create or join. The client gets the operation, code and text; the log gets
    /// only the code.
    /// </summary>
    private void Fail(ServerPeer peer, MessageType operation, RoomErrorCode code, string text)
    {
        _log.Log(RoomLogLevel.Info, $"{operation} of peer {peer.PeerId} refused: {code}.");
        Send(peer, new OperationFailedMessage(operation, (short)code, text), Delivery.Reliable);
    }

    /// <summary>
    /// Checks run before anything is stored, and the room is registered only once its properties
    /// are in, so a refused creation leaves no room behind. The creator then enters as the first
    /// member and becomes master.
    /// </summary>
    private void CreateRoom(ServerPeer peer, CreateRoomMessage m)
    {
        if (peer.Room is not null)
        {
            Fail(peer, m.Type, RoomErrorCode.InvalidOperation, "Already in a room.");
            return;
        }

        if (_roomOrder.Count >= Settings.MaxRooms)
        {
            Fail(peer, m.Type, RoomErrorCode.TooManyRooms, "The server holds too many rooms.");
            return;
        }

        // Zero asks for the server's maximum: with a limit of 16, a request of 0 gives 16 and one
        // of 20 is refused. The later casts to byte rely on that limit being at most 255.
        var max = m.MaxPlayers == 0 ? Settings.MaxPlayersPerRoom : m.MaxPlayers;
        if (max > Settings.MaxPlayersPerRoom || (m.Name?.Length ?? 0) > Settings.MaxNameLength)
        {
            Fail(peer, m.Type, RoomErrorCode.LimitExceeded, "Room options out of bounds.");
            return;
        }

        // Duplicates are removed before counting, so a key listed twice uses up one place.
        var lobbyKeys = m.LobbyKeys.Distinct(StringComparer.Ordinal).ToArray();
        if (lobbyKeys.Length > Settings.MaxLobbyKeys || lobbyKeys.Any(k => k.Length > Settings.MaxNameLength))
        {
            Fail(peer, m.Type, RoomErrorCode.LimitExceeded, $"A room lists at most {Settings.MaxLobbyKeys} lobby keys.");
            return;
        }

        // A non-null result is the reason for refusal, and it is sent to the client as it stands.
        if (Settings.PropertyPolicy.CheckCreation(m.Properties, (byte)max) is { } why)
        {
            Fail(peer, m.Type, RoomErrorCode.InvalidOperation, why);
            return;
        }

        // Unnamed rooms get an unguessable name, so an invisible room cannot be joined by guessing it.
        var name = string.IsNullOrEmpty(m.Name) ? Guid.NewGuid().ToString("N") : m.Name;
        if (_rooms.ContainsKey(name))
        {
            Fail(peer, m.Type, RoomErrorCode.RoomNameTaken, "A room with that name exists.");
            return;
        }

        // The sequence number rises with each room built, so comparing two of them tells which
        // room is older; JoinRandom depends on this. A creation that fails below leaves a gap,
        // which does not disturb the order.
        var room = new ServerRoom(name, peer.AppVersion)
        {
            MaxPlayers = (byte)max,
            IsOpen = m.IsOpen,
            IsVisible = m.IsVisible,
            CleanupCacheOnLeave = m.CleanupCacheOnLeave,
            LobbyKeys = lobbyKeys,
            Sequence = ++_roomSequence,
        };

        foreach (var (key, value) in m.Properties)
        {
            // Null means absent, so such entries are skipped rather than stored.
            if (value is not null && !StoreProperty(room, key, value))
            {
                // StoreProperty has already added the earlier entries to the server total. The
                // room is discarded here, so its share must be given back or it would stay counted
                // for good.
                _storedBytes -= room.PropertyBytes;
                Fail(peer, m.Type, RoomErrorCode.LimitExceeded, "Room properties too large.");
                return;
            }
        }

        _rooms[name] = room;
        // The record is opened before Enter reports the first player to it.
        Settings.Records?.Opened(name, room.Sequence, room.Properties);
        _roomOrder.Add(room);
        _lobby.Add(room);
        _log.Log(RoomLogLevel.Info, $"Room {name} created by peer {peer.PeerId} (max {max}, visible {m.IsVisible}).");
        Enter(peer, room, created: true);
    }

    /// <summary>
    /// Visibility is not checked: a hidden room can be joined by anyone who knows its name.
    /// </summary>
    private void JoinRoom(ServerPeer peer, JoinRoomMessage m)
    {
        if (peer.Room is not null)
        {
            Fail(peer, m.Type, RoomErrorCode.InvalidOperation, "Already in a room.");
            return;
        }

        if (!_rooms.TryGetValue(m.Name, out var room))
        {
            Fail(peer, m.Type, RoomErrorCode.RoomNotFound, "No such room.");
            return;
        }

        if (!room.IsOpen)
        {
            Fail(peer, m.Type, RoomErrorCode.RoomClosed, "The room is closed.");
            return;
        }

        if (room.Members.Count >= room.MaxPlayers)
        {
            Fail(peer, m.Type, RoomErrorCode.RoomFull, "The room is full.");
            return;
        }

        Enter(peer, room, created: false);
    }

    private void JoinRandom(ServerPeer peer, JoinRandomMessage m)
    {
        if (peer.Room is not null)
        {
            Fail(peer, m.Type, RoomErrorCode.InvalidOperation, "Already in a room.");
            return;
        }

        if (m.ExpectedProperties.Count > Settings.MaxExpectedProperties)
        {
            Fail(peer, m.Type, RoomErrorCode.LimitExceeded, $"A random join expects at most {Settings.MaxExpectedProperties} properties.");
            return;
        }

        // The lobby index narrows the search to the rooms that hold the rarest expected value; the first match in
        // creation order wins, as a scan of every room would find.
        ServerRoom? found = null;
        // Null means the index could not narrow the search, so the whole list is scanned; an empty
        // result means that no room can match.
        var candidates = _lobby.Candidates(m.ExpectedProperties);
        if (candidates is null)
        {
            found = _roomOrder.FirstOrDefault(room => Matches(room, peer, m));
        }
        else
        {
            foreach (var room in candidates)
            {
                // Candidates come in no assumed order, so the lowest sequence is kept. With
                // matching rooms 7, 3 and 5, room 7 is taken, then replaced by 3, and 5 is passed
                // over without running Matches.
                if ((found is null || room.Sequence < found.Sequence) && Matches(room, peer, m))
                {
                    found = room;
                }
            }
        }

        if (found is null)
        {
            Fail(peer, m.Type, RoomErrorCode.NoMatchFound, "No match found.");
            return;
        }

        Enter(peer, found, created: false);
    }

    /// <summary>Open, visible, same version, not full, the expected maximum, and every expected key lobby-visible and equal.</summary>
    private static bool Matches(ServerRoom room, ServerPeer peer, JoinRandomMessage m)
    {
        if (!room.IsOpen || !room.IsVisible || room.AppVersion != peer.AppVersion || room.Members.Count >= room.MaxPlayers)
        {
            return false;
        }

        // An expected maximum of 0 accepts a room of any size.
        if (m.ExpectedMaxPlayers != 0 && room.MaxPlayers != m.ExpectedMaxPlayers)
        {
            return false;
        }

        foreach (var (key, expected) in m.ExpectedProperties)
        {
            // A key the room does not list for the lobby fails the match even if its value is
            // equal, so a search cannot reveal unlisted properties.
            if (!room.IsLobbyKey(key)
                || !ValueCodec.DeepEquals(room.Properties.GetValueOrDefault(key), expected))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The caller must have checked that the peer is in no room and that this one has space.
    /// Membership and master are settled before the state is sent, so the joiner finds itself in
    /// the player list and sees the right master.
    /// </summary>
    private void Enter(ServerPeer peer, ServerRoom room, bool created)
    {
        peer.Room = room;
        // Numbers only count up within a room, so a player who leaves and returns gets a new one
        // and does not take over the old one's objects.
        peer.ActorNumber = room.NextActorNumber++;
        room.AddMember(peer);
        PlayersInRooms++;
        // Zero means that no master has been chosen yet, which holds for the first member of a new
        // room.
        if (room.MasterActor == 0)
        {
            room.MasterActor = peer.ActorNumber;
        }

        Settings.Records?.Joined(room.Name, peer.ActorNumber, peer.UserId, room.MasterActor == peer.ActorNumber);

        SendJoinState(peer, room, created);

        // Late joiners get the cached objects in creation order.
        foreach (var viewId in room.ObjectOrder)
        {
            Send(peer, room.Objects[viewId].Message, Delivery.Reliable);
        }

        Broadcast(room, new PlayerJoinedMessage(new PlayerEntry(peer.ActorNumber, peer.Nickname, peer.Properties)), Delivery.Reliable, except: peer);
        _log.Log(RoomLogLevel.Info, $"Peer {peer.PeerId} joined room {room.Name} as actor {peer.ActorNumber}.");
    }

    /// <summary>
    /// Sends a joining player the room's state: one <see cref="JoinedRoomMessage"/> when it fits a packet, otherwise the
    /// properties and players in <see cref="JoinStatePartMessage"/>s first, each within the packet bound, and then a
    /// <see cref="JoinedRoomMessage"/> that completes them.
    /// </summary>
    private void SendJoinState(ServerPeer peer, ServerRoom room, bool created)
    {
        var players = room.Members.Select(p => new PlayerEntry(p.ActorNumber, p.Nickname, p.Properties)).ToArray();
        var joined = new JoinedRoomMessage(room.Name, created, peer.ActorNumber, room.MasterActor, room.MaxPlayers, room.IsOpen,
            room.IsVisible, room.CleanupCacheOnLeave, room.LobbyKeys, room.Properties, players);
        // Encoding into _writer measures the message, and when it fits, the same bytes are sent
        // without encoding again.
        Encode(joined);
        if (_writer.Length <= Settings.Limits.MaxMessageBytes)
        {
            _transport.Send(peer.PeerId, _writer.WrittenSpan, Delivery.Reliable);
            return;
        }

        // Message id and the two counts; each entry then adds its own encoded size.
        const int partOverhead = 1 + 2 + 2;
        var budget = Settings.Limits.MaxMessageBytes - partOverhead;
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal);
        var partPlayers = new List<PlayerEntry>();
        var used = 0;

        // Sends the collected entries as one part and starts the next; with nothing collected it
        // sends nothing. The dictionary is cleared and reused, so Send must have finished encoding
        // it on return, while the players are copied into an array.
        void Flush()
        {
            if (properties.Count > 0 || partPlayers.Count > 0)
            {
                Send(peer, new JoinStatePartMessage(properties, [.. partPlayers]), Delivery.Reliable);
                properties.Clear();
                partPlayers.Clear();
                used = 0;
            }
        }

        foreach (var (key, value) in room.Properties)
        {
            // Sizes count UTF-8 bytes, not characters: the key "map" with a value of 5 encoded
            // bytes takes 2 + 3 + 5 = 10.
            var size = 2 + System.Text.Encoding.UTF8.GetByteCount(key) + ValueCodec.EncodedSize(value);
            // With a budget of 1195, entries of 700 and 400 share a part at 1100; a third of 200
            // would make 1300, so the part is flushed and the third starts the next at 200.
            if (used + size > budget)
            {
                Flush();
            }

            properties[key] = value;
            used += size;
        }

        // The used count carries over from the properties, so the first players can fill up the
        // last property part.
        foreach (var player in players)
        {
            var size = 4 + 2 + System.Text.Encoding.UTF8.GetByteCount(player.Nickname) + 2
                + player.Properties.Sum(kv => 2 + System.Text.Encoding.UTF8.GetByteCount(kv.Key) + ValueCodec.EncodedSize(kv.Value));
            if (used + size > budget)
            {
                Flush();
            }

            partPlayers.Add(player);
            used += size;
        }

        Flush();
        Send(peer, joined with { Properties = [], Players = [] }, Delivery.Reliable);
    }

    /// <summary>
    /// The peer must be in a room. The inactive flag is only passed on to the remaining members,
    /// while notifyLeaver also decides whether the record calls this a drop.
    /// </summary>
    private void LeaveRoom(ServerPeer peer, bool inactive, bool notifyLeaver)
    {
        var room = peer.Room!;
        // The peer is removed first, so none of the broadcasts below reach it. Its actor number is
        // saved before being reset, because cleanup and messages still need it.
        room.RemoveMember(peer);
        PlayersInRooms--;
        peer.Room = null;
        peer.ControlledIn = null;
        var actor = peer.ActorNumber;
        peer.ActorNumber = 0;
        peer.Properties = [];
        peer.PropertyBytes = 0;
        if (notifyLeaver)
        {
            Send(peer, new LeftRoomMessage(), Delivery.Reliable);
        }

        // A member that did not leave lost its connection.
        Settings.Records?.Left(room.Name, actor, dropped: !notifyLeaver);
        if (room.Members.Count == 0)
        {
            Settings.Records?.Ended(room.Name);
            _rooms.Remove(room.Name);
            _roomOrder.Remove(room);
            _lobby.Remove(room);
            // The whole room goes at once, so its properties and objects are given back in one
            // step instead of being removed one by one.
            _storedBytes -= room.PropertyBytes + room.ObjectBytes;
            _log.Log(RoomLogLevel.Info, $"Room {room.Name} closed: last player left.");
            return;
        }

        if (room.CleanupCacheOnLeave)
        {
            // Iterates over a copy, because RemoveObject takes ids out of ObjectOrder during the
            // loop. Room-owned objects have owner 0 and stay.
            foreach (var viewId in room.ObjectOrder.ToArray())
            {
                if (room.Objects[viewId].OwnerActor == actor)
                {
                    RemoveObject(room, viewId);
                    Broadcast(room, new DestroyedMessage(actor, viewId), Delivery.Reliable);
                }
            }
        }

        Broadcast(room, new PlayerLeftMessage(actor, inactive), Delivery.Reliable);
        if (room.MasterActor == actor)
        {
            // The next master is the member with the lowest actor number.
            room.MasterActor = room.Members.Min(p => p.ActorNumber);
            Settings.Records?.MasterChanged(room.Name, room.MasterActor);
            Broadcast(room, new MasterChangedMessage(room.MasterActor), Delivery.Reliable);
            _log.Log(RoomLogLevel.Info, $"Room {room.Name}: master left, actor {room.MasterActor} is master now.");
        }
    }

    private void SetRoomFlags(ServerPeer peer, SetRoomFlagsMessage m)
    {
        var room = peer.Room;
        if (room is null || room.MasterActor != peer.ActorNumber)
        {
            Drop(peer, m, "only the master client may open, close, show or hide the room");
            return;
        }

        room.IsOpen = m.IsOpen;
        room.IsVisible = m.IsVisible;
        Broadcast(room, new RoomFlagsChangedMessage(m.IsOpen, m.IsVisible), Delivery.Reliable);
    }

    /// <summary>
    /// The sender must be master and the new master a current member. The broadcast includes the
    /// sender, so the old master learns of the change the same way as the others.
    /// </summary>
    private void SetMaster(ServerPeer peer, SetMasterMessage m)
    {
        var room = peer.Room;
        if (room is null || room.MasterActor != peer.ActorNumber)
        {
            Drop(peer, m, "only the master client may hand over the master role");
            return;
        }

        if (room.Member(m.ActorNumber) is null)
        {
            Drop(peer, m, "no such member");
            return;
        }

        room.MasterActor = m.ActorNumber;
        Settings.Records?.MasterChanged(room.Name, m.ActorNumber);
        Broadcast(room, new MasterChangedMessage(m.ActorNumber), Delivery.Reliable);
    }

    /// <summary>
    /// Also works outside a room: the values are then only stored, and reach the others in the
    /// player entry on joining. LeaveRoom clears the properties but keeps the nickname.
    /// </summary>
    private void SetPlayerProperties(ServerPeer peer, SetPlayerPropertiesMessage m)
    {
        if (m.Nickname is { Length: var n } && n > Settings.MaxNameLength)
        {
            Drop(peer, m, "nickname too long");
            return;
        }

        // Changes are merged into a copy, so a refusal for size leaves the stored properties as
        // they were. A null value deletes its key.
        var merged = new Dictionary<string, object?>(peer.Properties, StringComparer.Ordinal);
        foreach (var (key, value) in m.Properties)
        {
            if (value is null) { merged.Remove(key); }
            else { merged[key] = value; }
        }

        var size = merged.Sum(kv => kv.Key.Length + ValueCodec.EncodedSize(kv.Value));
        if (size > Settings.MaxPlayerPropertyBytes)
        {
            Drop(peer, m, "player properties too large");
            return;
        }

        peer.Properties = merged;
        peer.PropertyBytes = size;
        if (m.Nickname is not null)
        {
            peer.Nickname = m.Nickname;
        }

        if (peer.Room is { } room)
        {
            // Only the change is sent, with its nulls, so receivers have to merge it the same way;
            // a null nickname means that it stays the same.
            Broadcast(room, new PlayerPropertiesChangedMessage(peer.ActorNumber, m.Nickname, m.Properties), Delivery.Reliable);
        }
    }
}
