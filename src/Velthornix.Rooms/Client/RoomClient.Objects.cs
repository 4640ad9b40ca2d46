using System.Numerics;
using Velthornix.Rooms.Protocol;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Client;

public sealed partial class RoomClient
{
    private readonly Dictionary<int, NetworkObject> _objects = [];
    private readonly Dictionary<int, NetworkObject> _sceneViews = [];
    private readonly StateStreamWriter _stateStreamWriter;
    private readonly StateStreamReader _stateStreamReader;
    private readonly Stack<StateFrameMessage> _stateFrames = new();

    /// <summary>Every networked object and scene view known on this client, by view id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> NetworkObjects => _objects;

    /// <summary>
    /// Creates a networked object owned by the local player from template <paramref name="prefabName"/>; every member,
    /// and every later joiner, creates it too. Null when not in a room, out of view ids, or the pool has no such template.
    /// </summary>
    public NetworkObject? Instantiate(string prefabName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null)
    {
        if (!InRoom)
        {
            _log.Log(RoomLogLevel.Warning, "Instantiate needs a room.");
            return null;
        }

        return InstantiateWithId(FreeViewId(LocalActorNumber), prefabName, position, rotation, group, data);
    }

    /// <summary>Creates a room-owned networked object (view id 1 to 999, controlled by the master); master client only.</summary>
    public NetworkObject? InstantiateRoomObject(string prefabName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null)
    {
        if (!IsMasterClient)
        {
            _log.Log(RoomLogLevel.Warning, "Only the master client may create room objects.");
            return null;
        }

        return InstantiateWithId(FreeViewId(0), prefabName, position, rotation, group, data);
    }

    /// <summary>
    /// Declares a view that exists in the scene on every client (a room-owned id, 1 to 999) so that it can send and
    /// receive calls and state; the master client controls it.
    /// </summary>
    public NetworkObject RegisterSceneView(int viewId, IStateStreamHandler? handler = null)
    {
        if (!ViewIds.IsRoomOwned(viewId))
        {
            throw new ArgumentOutOfRangeException(nameof(viewId), "Scene views take room-owned ids, 1 to 999.");
        }

        if (!_objects.TryGetValue(viewId, out var view))
        {
            view = new NetworkObject(this, viewId, "", 0, Vector3.Zero, Quaternion.Identity, 0, null, ServerTimeMs, isSceneView: true);
            _objects[viewId] = view;
            _sceneViews[viewId] = view;
        }

        view.StateHandler = handler;
        return view;
    }

    /// <summary>Destroys a networked object for everyone; its owner or the master client only.</summary>
    public bool Destroy(NetworkObject obj)
    {
        if (!InRoom || !_objects.ContainsKey(obj.ViewId) || obj.IsSceneView)
        {
            return false;
        }

        if (!obj.IsOwnedByMe && !IsMasterClient)
        {
            _log.Log(RoomLogLevel.Warning, $"Cannot destroy view {obj.ViewId}: neither its owner nor the master client.");
            return false;
        }

        SendMessage(new DestroyMessage(obj.ViewId), Delivery.Reliable);
        RemoveObject(obj);
        return true;
    }

    /// <summary>
    /// Sends a remote call through view <paramref name="viewId"/>. When this client is among the receivers (all; the
    /// master, the owner or the named player being this client) it runs the call before returning.
    /// </summary>
    public bool Rpc(int viewId, string methodName, RpcTarget target, params object?[] args) =>
        SendRpc(viewId, methodName, target, 0, args);

    /// <summary>Sends a remote call through view <paramref name="viewId"/> to the player <paramref name="actorNumber"/>.</summary>
    public bool RpcToPlayer(int viewId, string methodName, int actorNumber, params object?[] args) =>
        SendRpc(viewId, methodName, RpcTarget.Player, actorNumber, args);

    private bool SendRpc(int viewId, string methodName, RpcTarget target, int actorNumber, object?[] args)
    {
        if (!InRoom)
        {
            return false;
        }

        var runHere = target switch
        {
            RpcTarget.All => true,
            RpcTarget.MasterClient => IsMasterClient,
            RpcTarget.Owner => _objects.TryGetValue(viewId, out var obj) ? obj.IsMine : ViewIds.IsRoomOwned(viewId) && IsMasterClient,
            RpcTarget.Player => actorNumber == LocalActorNumber,
            _ => false,
        };

        // Encoding first: an argument the wire cannot carry fails the call before anything runs.
        _writer.Reset();
        MessageCodec.Write(_writer, new RpcMessage(viewId, methodName, target, actorNumber, args));
        if (target == RpcTarget.All || !runHere)
        {
            _transport.Send(_writer.WrittenSpan, Delivery.Reliable);
        }

        if (runHere)
        {
            Raise(RpcReceived, new RpcCall(viewId, methodName, args, LocalActorNumber, ServerTimeMs));
        }

        return true;
    }

    private NetworkObject? InstantiateWithId(int viewId, string prefabName, Vector3 position, Quaternion rotation, byte group, object?[]? data)
    {
        if (viewId == 0)
        {
            _log.Log(RoomLogLevel.Warning, "No free view id left.");
            return null;
        }

        // Refuse data the wire cannot carry before anything is created, so a failure leaves no object behind.
        if (data is not null && !ValueCodec.IsSupported(data))
        {
            _log.Log(RoomLogLevel.Warning, $"Instantiation data of '{prefabName}' holds a value the wire cannot carry.");
            return null;
        }

        var owner = ViewIds.IsRoomOwned(viewId) ? 0 : LocalActorNumber;
        var obj = new NetworkObject(this, viewId, prefabName, owner, position, rotation, group, data, ServerTimeMs, isSceneView: false);
        if (PrefabPool is not null)
        {
            obj.Instance = PrefabPool.Instantiate(prefabName, position, rotation);
            if (obj.Instance is null)
            {
                return null;
            }
        }

        SendMessage(new InstantiateMessage(viewId, prefabName, position, rotation, group, data), Delivery.Reliable);
        _objects[viewId] = obj;
        Raise(ObjectInstantiated, obj);
        return obj;
    }

    private int FreeViewId(int actorNumber)
    {
        for (var k = 1; k < ViewIds.PerActor; k++)
        {
            var id = actorNumber == 0 ? k : ViewIds.ForActor(actorNumber, k);
            if (!_objects.ContainsKey(id))
            {
                return id;
            }
        }

        return 0;
    }

    private void OnInstantiated(InstantiatedMessage m)
    {
        if (_objects.ContainsKey(m.ViewId))
        {
            _log.Log(RoomLogLevel.Warning, $"View {m.ViewId} instantiated twice; the second is ignored.");
            return;
        }

        var owner = ViewIds.IsRoomOwned(m.ViewId) ? 0 : m.Sender;
        var obj = new NetworkObject(this, m.ViewId, m.Template, owner, m.Position, m.Rotation, m.Group, m.Data, m.ServerTimeMs, isSceneView: false);
        if (PrefabPool is not null)
        {
            obj.Instance = PrefabPool.Instantiate(m.Template, m.Position, m.Rotation);
            if (obj.Instance is null)
            {
                _log.Log(RoomLogLevel.Warning, $"No template \"{m.Template}\" for view {m.ViewId}; the object is skipped.");
                return;
            }
        }

        _objects[m.ViewId] = obj;
        Raise(ObjectInstantiated, obj);
    }

    private void RemoveObject(NetworkObject obj)
    {
        if (!_objects.Remove(obj.ViewId))
        {
            return;
        }

        _sceneViews.Remove(obj.ViewId);
        if (obj.Instance is { } instance && PrefabPool is { } pool)
        {
            Guard(() => pool.Destroy(instance));
        }

        Raise(ObjectDestroyed, obj);
    }

    private void SendStates()
    {
        foreach (var obj in _objects.Values)
        {
            if (obj.StateHandler is not { } handler || !obj.IsMine)
            {
                continue;
            }

            _stateWriter.Reset();
            _stateWriter.WriteByte((byte)MessageType.State);
            _stateWriter.WriteInt32(obj.ViewId);
            _stateWriter.WriteUInt16(++obj.SendSequence);
            var header = _stateWriter.Length;
            var before = _stateStreamWriter.Count;
            // Guarded in place: a closure here would cost an allocation per view and send.
            try
            {
                handler.OnWriteState(_stateStreamWriter);
            }
            catch (Exception e)
            {
                _log.Log(RoomLogLevel.Error, $"A room callback failed: {e}");
            }

            if (_stateStreamWriter.Count != before && _stateWriter.Length > header)
            {
                _transport.Send(_stateWriter.WrittenSpan, Delivery.UnreliableSequenced);
            }
        }
    }

    private void OnState(int sender, int viewId, ushort sequence, long serverTimeMs, byte[] payload, int length)
    {
        if (!_objects.TryGetValue(viewId, out var obj) || obj.StateHandler is not { } handler)
        {
            return;
        }

        // Sequenced: an update older than the last one read is dropped (16-bit sequence with wrap-around).
        if (obj.HasReceived && (short)(sequence - obj.LastReceivedSequence) <= 0)
        {
            return;
        }

        obj.HasReceived = true;
        obj.LastReceivedSequence = sequence;
        _stateStreamReader.Reset(payload, length);
        try
        {
            handler.OnReadState(_stateStreamReader, new StateInfo(sender, serverTimeMs));
        }
        catch (ProtocolException e)
        {
            _log.Log(RoomLogLevel.Warning, $"State of view {viewId} from actor {sender} unreadable: {e.Message}");
        }
        catch (Exception e)
        {
            _log.Log(RoomLogLevel.Error, $"State handler of view {viewId} failed: {e}");
        }
    }
}
