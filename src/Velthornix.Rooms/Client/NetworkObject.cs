using System.Numerics;

namespace Velthornix.Rooms.Client;

/// <summary>A networked object (its view): view id, template, owner and controller, and the pool's instance.</summary>
public sealed class NetworkObject
{
    private readonly RoomClient _client;

    internal NetworkObject(RoomClient client, int viewId, string prefabName, int ownerActor, Vector3 position,
        Quaternion rotation, byte group, object?[]? data, long serverTimeMs, bool isSceneView)
    {
        _client = client;
        ViewId = viewId;
        PrefabName = prefabName;
        OwnerActorNumber = ownerActor;
        Position = position;
        Rotation = rotation;
        Group = group;
        InstantiationData = data;
        InstantiatedAtMs = serverTimeMs;
        IsSceneView = isSceneView;
    }

    /// <summary>The view id: actor number x 1000 + k, or 1 to 999 for room-owned objects.</summary>
    public int ViewId { get; }

    /// <summary>The template id the object was created from (empty for scene views).</summary>
    public string PrefabName { get; }

    /// <summary>Owning actor, 0 for room-owned objects.</summary>
    public int OwnerActorNumber { get; }

    /// <summary>The owner, while in the room.</summary>
    public RoomPlayer? Owner => _client.FindPlayer(OwnerActorNumber);

    /// <summary>The actor that speaks for the object: the owner while in the room, otherwise the master client.</summary>
    public int ControllerActorNumber =>
        OwnerActorNumber != 0 && _client.FindPlayer(OwnerActorNumber) is not null ? OwnerActorNumber : _client.MasterClientActorNumber;

    /// <summary>The controlling player.</summary>
    public RoomPlayer? Controller => _client.FindPlayer(ControllerActorNumber);

    /// <summary>True when this client controls the object (it sends its state and speaks for it).</summary>
    public bool IsMine => _client.LocalActorNumber != 0 && ControllerActorNumber == _client.LocalActorNumber;

    /// <summary>True when this client owns the object.</summary>
    public bool IsOwnedByMe => OwnerActorNumber != 0 && OwnerActorNumber == _client.LocalActorNumber;

    /// <summary>True for room-owned objects (no player owner).</summary>
    public bool IsRoomObject => OwnerActorNumber == 0;

    /// <summary>True for views that exist in the scene on every client instead of being instantiated.</summary>
    public bool IsSceneView { get; }

    /// <summary>Position given at instantiation.</summary>
    public Vector3 Position { get; }

    /// <summary>Rotation given at instantiation.</summary>
    public Quaternion Rotation { get; }

    /// <summary>Interest group given at instantiation.</summary>
    public byte Group { get; }

    /// <summary>Instantiation data given by the creator.</summary>
    public object?[]? InstantiationData { get; }

    /// <summary>Server time of the instantiation, in milliseconds.</summary>
    public long InstantiatedAtMs { get; }

    /// <summary>The object made by the prefab pool; null without a pool and for scene views.</summary>
    public object? Instance { get; internal set; }

    /// <summary>The state-stream handler of this view, if any.</summary>
    public IStateStreamHandler? StateHandler { get; set; }

    internal ushort SendSequence { get; set; }

    internal ushort LastReceivedSequence { get; set; }

    internal bool HasReceived { get; set; }
}
