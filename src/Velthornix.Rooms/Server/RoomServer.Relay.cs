/*
 * Handles what a member sends to the rest of its room: creating and destroying networked objects,
 * remote calls, room events and state updates. Each handler looks up the sender's room first,
 * refuses the message when there is none or the sender lacks the right over the view, and
 * otherwise forwards it under the sender's actor number. Created objects are also cached, and the
 * cache, its creation order, the room's byte total and the server-wide _storedBytes must change
 * together. That cache is what a later joiner is sent.
 */
using Velthornix.Rooms.Protocol;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Refusals for a wrong view id or name length only go to Drop; an unknown template or a
    /// reached limit is also answered with OperationFailedMessage, so the client can tell that its
    /// object exists for nobody else. Nothing is stored until every check has passed.
    /// </summary>
    private void Instantiate(ServerPeer peer, InstantiateMessage m)
    {
        var room = peer.Room;
        if (room is null)
        {
            Drop(peer, m, "not in a room");
            return;
        }

        var roomOwned = ViewIds.IsRoomOwned(m.ViewId);
        // A room-owned id may be created only by the current master, another id only by the actor
        // that the id itself names.
        if (roomOwned ? room.MasterActor != peer.ActorNumber : ViewIds.OwnerActor(m.ViewId) != peer.ActorNumber)
        {
            Drop(peer, m, $"view id {m.ViewId} is not the sender's to create");
            return;
        }

        // The id is the cache key, so it stays taken until the object is destroyed or cleaned up
        // after its owner.
        if (room.Objects.ContainsKey(m.ViewId))
        {
            Drop(peer, m, $"view id {m.ViewId} is in use");
            return;
        }

        if (m.Template.Length > Settings.MaxNameLength)
        {
            Drop(peer, m, "template name too long");
            return;
        }

        if (!Settings.PropertyPolicy.MayInstantiate(m.Template))
        {
            Drop(peer, m, $"template '{m.Template}' is not one the room knows");
            Send(peer, new OperationFailedMessage(MessageType.Instantiate, (short)RoomErrorCode.InvalidOperation, "Unknown template."), Delivery.Reliable);
            return;
        }

        // The charge is template length plus encoded data, so a 4-character template with 20 bytes
        // of data costs 24. The same number is kept in the cached object, so that removal gives
        // back exactly what was added.
        var dataBytes = ValueCodec.EncodedSize(m.Data);
        var bytes = m.Template.Length + dataBytes;
        // The first limit that applies becomes the refusal text. The count uses >= because one
        // more object is about to be added, while the byte checks use > so that a total may land
        // exactly on its limit.
        var refusal = room.Objects.Count >= Settings.MaxCachedObjectsPerRoom ? "The room holds its most networked objects."
            : dataBytes > Settings.MaxObjectDataBytes ? "The instantiation data is too large."
            : room.ObjectBytes + bytes > Settings.MaxCachedObjectBytesPerRoom ? "The room's object cache is full."
            : _storedBytes + bytes > Settings.MaxStoredBytes ? "The server's room storage is full."
            : null;
        if (refusal is not null)
        {
            Drop(peer, m, refusal);
            Send(peer, new OperationFailedMessage(MessageType.Instantiate, (short)RoomErrorCode.LimitExceeded, refusal), Delivery.Reliable);
            return;
        }

        var relayed = new InstantiatedMessage(peer.ActorNumber, m.ViewId, m.Template, m.Position, m.Rotation, m.Group, m.Data, ServerTimeMs);
        // Owner 0 marks an object of the room itself. It matches no member, so the object survives
        // its creator's leaving and only the master can destroy it. The cached message is the
        // relayed one, so a late joiner sees the original creator and server time.
        room.AddObject(new CachedObject(m.ViewId, roomOwned ? 0 : peer.ActorNumber, relayed, bytes));
        room.ObjectOrder.Add(m.ViewId);
        room.ObjectBytes += bytes;
        _storedBytes += bytes;
        if (roomOwned)
        {
            Settings.Records?.RoomObject(room.Name, m.ViewId);
        }

        Broadcast(room, relayed, Delivery.Reliable, except: peer);
    }

    private void Destroy(ServerPeer peer, DestroyMessage m)
    {
        var room = peer.Room;
        if (room is null || !room.Objects.TryGetValue(m.ViewId, out var obj))
        {
            Drop(peer, m, $"no object with view id {m.ViewId}");
            return;
        }

        // The master may destroy any object in the room, another member only its own.
        if (obj.OwnerActor != peer.ActorNumber && room.MasterActor != peer.ActorNumber)
        {
            Drop(peer, m, $"only the owner or the master client may destroy view {m.ViewId}");
            return;
        }

        RemoveObject(room, m.ViewId);
        Broadcast(room, new DestroyedMessage(peer.ActorNumber, m.ViewId), Delivery.Reliable, except: peer);
    }

    /// <summary>
    /// Shared by Destroy and the cleanup in LeaveRoom; neither the lookup nor the totals change
    /// when the id is unknown. It sends nothing, so callers broadcast the DestroyedMessage
    /// themselves.
    /// </summary>
    private void RemoveObject(ServerRoom room, int viewId)
    {
        if (room.RemoveObject(viewId, out var obj))
        {
            room.ObjectOrder.Remove(viewId);
            room.ObjectBytes -= obj.Bytes;
            _storedBytes -= obj.Bytes;
        }
    }

    /// <summary>
    /// Relays a remote call. Calls to all or to the others speak for the view, so only its controller may send them;
    /// calls to one player, to the owner or to the master may come from any member. The sender has already run the
    /// call itself when it was among the receivers, so it never gets it back.
    /// </summary>
    private void RelayRpc(ServerPeer peer, RpcMessage m)
    {
        var room = peer.Room;
        if (room is null)
        {
            Drop(peer, m, "not in a room");
            return;
        }

        // The controller is 0 when the room does not know the view, so this has to be tested
        // before the comparison with the sender below.
        var controller = room.ControllerOf(m.ViewId);
        if (controller == 0)
        {
            Drop(peer, m, $"unknown view {m.ViewId}");
            return;
        }

        if (m.Method.Length > Settings.MaxNameLength)
        {
            Drop(peer, m, "call name too long");
            return;
        }

        if (m.Target is RpcTarget.All or RpcTarget.Others && controller != peer.ActorNumber)
        {
            Drop(peer, m, $"actor {peer.ActorNumber} does not control view {m.ViewId}");
            return;
        }

        var call = new RpcCallMessage(peer.ActorNumber, m.ViewId, m.Method, m.Args, ServerTimeMs);
        switch (m.Target)
        {
            // All and Others end in the same broadcast, because a sender that chose All has
            // already run the call locally.
            case RpcTarget.All or RpcTarget.Others:
                Broadcast(room, call, Delivery.Reliable, except: peer);
                return;
            case RpcTarget.MasterClient:
                SendToActor(room, peer, room.MasterActor, call);
                return;
            case RpcTarget.Owner:
                SendToActor(room, peer, controller, call);
                return;
            case RpcTarget.Player:
                // Checked here so that a call to an absent player is reported through Drop;
                // SendToActor would skip it without a trace.
                if (room.Member(m.TargetActor) is null)
                {
                    Drop(peer, m, $"no member {m.TargetActor}");
                    return;
                }

                SendToActor(room, peer, m.TargetActor, call);
                return;
        }
    }

    /// <summary>
    /// Sends nothing when the target is the sender itself or is no longer a member. An owner or
    /// master calling its own role therefore gets no echo.
    /// </summary>
    private void SendToActor(ServerRoom room, ServerPeer sender, int actor, Message message)
    {
        if (actor != sender.ActorNumber && room.Member(actor) is { } target)
        {
            Send(target, message, Delivery.Reliable);
        }
    }

    /// <summary>The room event code of a kill: attacker view id (32-bit), victim view id (32-bit), damage (16-bit).</summary>
    public const byte KillEventCode = 0;

    /// <summary>
    /// Any member may raise any event; no control over a view is needed. The content is passed on
    /// unread, except for the kill event, which may also be recorded.
    /// </summary>
    private void RelayEvent(ServerPeer peer, RaiseEventMessage m)
    {
        var room = peer.Room;
        if (room is null)
        {
            Drop(peer, m, "not in a room");
            return;
        }

        // A kill event counts for the room's record only from the client that decides for the victim, as the members
        // accept it; it is relayed either way.
        if (m.Code == KillEventCode && Settings.Records is { } records && m.Content is object?[] { Length: 3 } kill
            && kill[0] is int attacker && kill[1] is int victim && kill[2] is short damage && damage >= 0
            && room.ControllerOf(victim) == peer.ActorNumber)
        {
            // Reached only when the content has exactly the types int, int and short. A damage
            // sent as an int of 10 does not match, so that kill is relayed but not recorded.
            records.Kill(room.Name, peer.ActorNumber, attacker, victim, damage);
        }

        var message = new EventMessage(peer.ActorNumber, m.Code, m.Content, ServerTimeMs);
        var delivery = m.Reliable ? Delivery.Reliable : Delivery.Unreliable;
        switch (m.Receivers)
        {
            // Unlike a remote call, an event to All also goes back to its sender, and one to the
            // master reaches the sender when it is the master.
            case EventReceivers.All: Broadcast(room, message, delivery); break;
            case EventReceivers.Others: Broadcast(room, message, delivery, except: peer); break;
            case EventReceivers.MasterClient:
                if (room.Member(room.MasterActor) is { } master)
                {
                    Send(master, message, delivery);
                }

                break;
        }
    }

    /// <summary>Relays one state update to every other member; only the view's controller may send it. No allocation.</summary>
    private void RelayState(ServerPeer peer, int viewId, ushort sequence, ReadOnlySpan<byte> payload, long now)
    {
        var room = peer.Room;
        if (room is null)
        {
            _log.Log(RoomLogLevel.Warning, $"Dropped State from peer {peer.PeerId}: not in a room.");
            return;
        }

        // A peer streams the same view packet after packet: its last passed check stands until the room's control
        // changes (members, master, objects), so the check is made again only then.
        if (peer.ControlledView != viewId || peer.ControlledAt != room.ControlVersion || peer.ControlledIn != room)
        {
            // A failed check is not remembered, so each further packet for that view is checked
            // and logged again.
            if (!room.IsControlledBy(viewId, peer))
            {
                _log.Log(RoomLogLevel.Warning, $"Dropped State from actor {peer.ActorNumber}: does not control view {viewId}.");
                return;
            }

            // All three values are needed: the version tells of changes within one room, and the
            // room reference keeps an equal version number in another room from passing as the
            // same state.
            peer.ControlledView = viewId;
            peer.ControlledAt = room.ControlVersion;
            peer.ControlledIn = room;
        }

        // The packet is encoded once into the shared _relay buffer and the same bytes go to each
        // receiver. The span points into that buffer, so nothing may write to _relay until the
        // loop is done.
        _relay.Reset();
        _relay.WriteByte((byte)MessageType.StateRelay);
        MessageCodec.WriteStateRelay(_relay, peer.ActorNumber, viewId, sequence, now, payload);
        var packet = _relay.WrittenSpan;
        var sender = peer.PeerId;
        foreach (var peerId in room.MemberPeerIds)
        {
            if (peerId != sender)
            {
                _transport.Send(peerId, packet, Delivery.UnreliableSequenced);
            }
        }
    }
}
