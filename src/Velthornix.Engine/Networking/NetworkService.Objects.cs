using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;

namespace Velthornix.Engine.Networking;

public sealed partial class NetworkService
{
    private readonly Dictionary<int, NetworkView> _views = [];
    private readonly Dictionary<int, NetworkView> _sceneViews = [];
    private INetworkTemplateSource? _templateSource;

    /// <summary>
    /// The game's source of networked object templates. Until one is installed, objects of the room are kept as
    /// records only and nothing is created.
    /// </summary>
    public INetworkTemplateSource? templateSource
    {
        get => _templateSource;
        set
        {
            _templateSource = value;
            _client.PrefabPool = value is null ? null : new TemplatePool(value);
        }
    }

    /// <summary>The bound views of this client, by view id.</summary>
    public IReadOnlyDictionary<int, NetworkView> views => _views;

    /// <summary>The bound view with that id, or null.</summary>
    public NetworkView? FindView(int viewId) => _views.TryGetValue(viewId, out var v) && v ? v : null;

    /// <summary>
    /// Creates an object owned by the local player from template <paramref name="templateName"/>; every member of the
    /// room, and every later joiner, creates it too, with the same view id, owner and data. Null (logged) outside a
    /// room, without a template source or template, out of view ids, or when the data cannot travel.
    /// </summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        Create(templateName, position, rotation, group, data, roomObject: false);

    /// <summary>Creates a room-owned object (view id 1 to 999), controlled by whoever is master; master client only.</summary>
    public GameObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        Create(templateName, position, rotation, group, data, roomObject: true);

    /// <summary>Destroys a networked object for everyone; its owner or the master client only. False (logged) otherwise.</summary>
    public bool Destroy(GameObject gameObject)
    {
        var view = gameObject ? gameObject.GetComponent<NetworkView>() : null;
        if (view is null || view.networkObject is not { } obj || !ReferenceEquals(view.Service, this))
        {
            _log.Log(RoomLogLevel.Warning, $"Destroy: '{(gameObject ? gameObject.name : "null")}' is not a networked object of this client.");
            return false;
        }

        return _client.Destroy(obj);
    }

    /// <summary>Destroys the networked object of <paramref name="view"/> for everyone.</summary>
    public bool Destroy(NetworkView view) => Destroy(view.gameObject);

    internal void AddSceneView(NetworkView view)
    {
        var id = view.sceneViewId;
        if (!ViewIds.IsRoomOwned(id))
        {
            _log.Log(RoomLogLevel.Error, $"Scene view '{view.name}' has id {id}; scene views take 1 to {ViewIds.MaxRoomViewId}.");
            return;
        }

        if (_sceneViews.TryGetValue(id, out var other) && other && !ReferenceEquals(other, view))
        {
            _log.Log(RoomLogLevel.Error, $"Scene view id {id} is used by '{other.name}' and '{view.name}'; the second is ignored.");
            return;
        }

        _sceneViews[id] = view;
        view.Watch(this);
        if (_client.InRoom)
        {
            BindSceneView(view);
        }
    }

    internal void Forget(NetworkView view)
    {
        if (view.networkObject is { } obj && _views.TryGetValue(obj.ViewId, out var bound) && ReferenceEquals(bound, view))
        {
            _views.Remove(obj.ViewId);
        }

        if (_sceneViews.TryGetValue(view.sceneViewId, out var scene) && ReferenceEquals(scene, view))
        {
            _sceneViews.Remove(view.sceneViewId);
        }

        view.Unbind();
    }

    private GameObject? Create(string templateName, Vector3 position, Quaternion rotation, byte group, object?[]? data, bool roomObject)
    {
        if (_templateSource is null)
        {
            _log.Log(RoomLogLevel.Warning, $"Instantiate \"{templateName}\": no template source is installed.");
            return null;
        }

        // Checked before anything is created: data the wire refuses would fail the send after the object exists.
        if (data is not null && !NetworkValues.IsWireValue(data))
        {
            _log.Log(RoomLogLevel.Warning, $"Instantiate \"{templateName}\": the instantiation data cannot travel on the wire.");
            return null;
        }

        var obj = roomObject
            ? _client.InstantiateRoomObject(templateName, position, rotation, group, data)
            : _client.Instantiate(templateName, position, rotation, group, data);
        return obj?.Instance as GameObject;
    }

    private void BindSceneViews()
    {
        foreach (var view in _sceneViews.Values.ToArray())
        {
            if (view)
            {
                BindSceneView(view);
            }
        }
    }

    private void BindSceneView(NetworkView view)
    {
        var id = view.sceneViewId;
        if (_views.TryGetValue(id, out var bound) && bound && !ReferenceEquals(bound, view))
        {
            _log.Log(RoomLogLevel.Error, $"Scene view id {id} of '{view.name}' is taken by the room object '{bound.name}'.");
            return;
        }

        var obj = _client.RegisterSceneView(id, view.StateHandler);
        view.Bind(this, obj);
        _views[id] = view;
    }

    private void OnObjectInstantiated(NetworkObject obj)
    {
        if (obj.Instance is not GameObject go || !go)
        {
            return;
        }

        var view = go.GetComponent<NetworkView>();
        if (view is null)
        {
            _log.Log(RoomLogLevel.Warning, $"Template \"{obj.PrefabName}\" has no NetworkView; view {obj.ViewId} cannot take calls or state.");
        }
        else
        {
            view.Bind(this, obj);
            _views[obj.ViewId] = view;
        }

        // The source hands back an inactive copy so that its components wake with the view already bound.
        if (!go.activeSelf)
        {
            go.SetActive(true);
        }
    }

    private void OnObjectDestroyed(NetworkObject obj)
    {
        if (_views.TryGetValue(obj.ViewId, out var view) && ReferenceEquals(view.networkObject, obj))
        {
            _views.Remove(obj.ViewId);
            view.Unbind();
        }
    }
}
