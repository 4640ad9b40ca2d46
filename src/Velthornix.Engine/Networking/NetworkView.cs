using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Templates;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;

namespace Velthornix.Engine.Networking;

/// <summary>
/// The network identity of one object: its view id, owner and controller, the remote calls sent through it and the
/// state stream of its observed components. Objects made by <see cref="NetworkService.Instantiate"/> get their view
/// bound before they wake; a view placed in a scene with a scene view id (1 to 999) is bound while in a room and is
/// controlled by the master client.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class NetworkView : Behaviour
{
    private static readonly Logger s_log = Log.For("Network");

    [SerializeField]
    private int _sceneViewId;

    [SerializeField]
    private List<Component> _observed = [];

    [SerializeField]
    private ViewSynchronization _synchronization = ViewSynchronization.UnreliableOnChange;

    private NetworkService? _service;
    private NetworkObject? _object;
    private ViewStateHandler? _stateHandler;

    /// <summary>The view id: actor number x 1000 + k for a player's object, 1 to 999 for room-owned and scene views; 0 while unbound.</summary>
    public int viewID => _object?.ViewId ?? 0;

    /// <summary>The fixed id of a view that is part of a scene (1 to 999); 0 for instantiated objects. Set before the view wakes.</summary>
    public int sceneViewId
    {
        get => _sceneViewId;
        set => _sceneViewId = value;
    }

    /// <summary>True while the view is bound to a networked object of the current room.</summary>
    public bool isBound => _object is not null;

    /// <summary>The owner's actor number; 0 for room-owned objects, scene views and unbound views.</summary>
    public int ownerActorNr => _object?.OwnerActorNumber ?? 0;

    /// <summary>The owning player while in the room; null for room-owned objects and when the owner has left.</summary>
    public RoomPlayer? owner => _object?.Owner;

    /// <summary>True when the object has an owner and that owner is in the room.</summary>
    public bool isOwnerActive => owner is not null;

    /// <summary>The actor that speaks for the object: the owner while in the room, otherwise the master client.</summary>
    public int controllerActorNr => _object?.ControllerActorNumber ?? 0;

    /// <summary>The controlling player.</summary>
    public RoomPlayer? controller => _object?.Controller;

    /// <summary>True when this client controls the object (writes its state, speaks for it); false while unbound.</summary>
    public bool isMine => _object?.IsMine ?? false;

    /// <summary>True for room-owned objects and scene views (no player owner).</summary>
    public bool isRoomObject => _object is { IsRoomObject: true };

    /// <summary>True for a view that is part of a scene rather than instantiated.</summary>
    public bool isSceneView => _object?.IsSceneView ?? _sceneViewId != 0;

    /// <summary>The data given by the creator at instantiation; null when none was given.</summary>
    public object?[]? instantiationData => _object?.InstantiationData;

    /// <summary>The interest group given at instantiation.</summary>
    public byte group => _object?.Group ?? 0;

    /// <summary>The template the object was created from; empty for scene views.</summary>
    public string templateName => _object?.PrefabName ?? "";

    /// <summary>The components whose state is streamed (each implements <see cref="INetworkObservable"/>), in stream order.</summary>
    public List<Component> observedComponents => _observed;

    /// <summary>Whether and how the observed components' state is streamed.</summary>
    public ViewSynchronization synchronization
    {
        get => _synchronization;
        set
        {
            _synchronization = value;
            AttachStateHandler();
        }
    }

    /// <summary>The networked object behind the view; null while unbound.</summary>
    public NetworkObject? networkObject => _object;

    /// <summary>
    /// Sends a remote call of the method <paramref name="methodName"/> (marked <see cref="NetworkCallAttribute"/>) to
    /// the components of this object on the clients <paramref name="target"/> names. When this client is among them
    /// (<see cref="RpcTarget.All"/>; the owner, the master or the named player being this client) the method runs here
    /// before this call returns. False (and logged) when unbound or when an argument cannot travel.
    /// </summary>
    public bool RPC(string methodName, RpcTarget target, params object?[] args)
    {
        if (target == RpcTarget.Player)
        {
            s_log.Warning($"RPC {methodName}: name the receiving player with the RoomPlayer overload.");
            return false;
        }

        return Send(methodName, target, null, args);
    }

    /// <summary>Sends a remote call to one player (this client runs it at once when <paramref name="player"/> is itself).</summary>
    public bool RPC(string methodName, RoomPlayer player, params object?[] args) => Send(methodName, RpcTarget.Player, player, args);

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (_object is null && _sceneViewId != 0)
        {
            NetworkService.For(World)?.AddSceneView(this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => _service?.Forget(this);

    internal void Bind(NetworkService service, NetworkObject obj)
    {
        _service = service;
        _object = obj;
        AttachStateHandler();
    }

    internal void Unbind()
    {
        if (_object is not null && ReferenceEquals(_object.StateHandler, _stateHandler))
        {
            _object.StateHandler = null;
        }

        _object = null;
    }

    internal void Watch(NetworkService service) => _service = service;

    internal NetworkService? Service => _service;

    internal ViewStateHandler StateHandler => _stateHandler ??= new ViewStateHandler(this);

    private void AttachStateHandler()
    {
        if (_object is not null)
        {
            _object.StateHandler = _synchronization == ViewSynchronization.Off ? null : StateHandler;
        }
    }

    private bool Send(string methodName, RpcTarget target, RoomPlayer? player, object?[] args)
    {
        if (_service is null || _object is null)
        {
            s_log.Warning($"RPC {methodName} on '{name}': the view is not bound to a networked object.");
            return false;
        }

        return _service.SendRpc(this, _object.ViewId, methodName, target, player?.ActorNumber ?? 0, args ?? [null]);
    }
}
