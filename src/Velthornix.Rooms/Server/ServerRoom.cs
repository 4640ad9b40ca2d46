using Velthornix.Rooms.Protocol;

namespace Velthornix.Rooms.Server;

/// <summary>One room on the server: members in join order, properties, the object cache.</summary>
internal sealed class ServerRoom(string name, string appVersion)
{
    private string[] _lobbyKeys = [];
    private HashSet<string> _lobbyKeySet = new(StringComparer.Ordinal);

    public string Name { get; } = name;
    public string AppVersion { get; } = appVersion;
    public byte MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public bool CleanupCacheOnLeave { get; set; }
    public string[] LobbyKeys
    {
        get => _lobbyKeys;
        init
        {
            _lobbyKeys = value;
            _lobbyKeySet = new HashSet<string>(value, StringComparer.Ordinal);
        }
    }

    /// <summary>The index entries this room holds in the server's lobby index: lobby key to the indexed value.</summary>
    public Dictionary<string, string> LobbyEntries { get; } = new(StringComparer.Ordinal);

    public bool IsLobbyKey(string key) => _lobbyKeySet.Contains(key);
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> PropertySizes { get; } = new(StringComparer.Ordinal);
    public int PropertyBytes { get; set; }
    public int NextActorNumber { get; set; } = 1;
    private int _masterActor;

    public int MasterActor
    {
        get => _masterActor;
        set
        {
            _masterActor = value;
            ControlVersion++;
        }
    }

    /// <summary>
    /// Moves on with every change that can change who speaks for a view: members, master, cached objects. A peer's
    /// remembered control check holds while the version it was made at is current.
    /// </summary>
    public int ControlVersion { get; private set; }
    private readonly List<ServerPeer> _members = [];
    private readonly List<int> _memberPeerIds = [];

    /// <summary>The members in join order.</summary>
    public IReadOnlyList<ServerPeer> Members => _members;

    /// <summary>The members' transport peer ids, in the order of <see cref="Members"/>: what a relay sends to.</summary>
    public ReadOnlySpan<int> MemberPeerIds => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_memberPeerIds);

    public void AddMember(ServerPeer peer)
    {
        _members.Add(peer);
        _memberPeerIds.Add(peer.PeerId);
        ControlVersion++;
    }

    public void RemoveMember(ServerPeer peer)
    {
        var i = _members.IndexOf(peer);
        if (i >= 0)
        {
            _members.RemoveAt(i);
            _memberPeerIds.RemoveAt(i);
            ControlVersion++;
        }
    }
    private readonly Dictionary<int, CachedObject> _objects = [];

    /// <summary>The cached objects by view id; changed only through <see cref="AddObject"/> and <see cref="RemoveObject"/>.</summary>
    public IReadOnlyDictionary<int, CachedObject> Objects => _objects;

    public void AddObject(CachedObject obj)
    {
        _objects[obj.ViewId] = obj;
        ControlVersion++;
    }

    public bool RemoveObject(int viewId, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out CachedObject obj)
    {
        if (!_objects.Remove(viewId, out obj))
        {
            return false;
        }

        ControlVersion++;
        return true;
    }
    public List<int> ObjectOrder { get; } = [];
    public int ObjectBytes { get; set; }
    public long Sequence { get; init; }

    public ServerPeer? Member(int actorNumber)
    {
        foreach (var m in _members)
        {
            if (m.ActorNumber == actorNumber)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>
    /// The actor that speaks for a view: its owner while in the room, otherwise the master. Views 1 to 999 are
    /// room-owned (scene views need no instantiation); a player view id must be instantiated to count. 0 = unknown.
    /// </summary>
    public int ControllerOf(int viewId)
    {
        if (_objects.TryGetValue(viewId, out var obj))
        {
            return obj.OwnerActor != 0 && Member(obj.OwnerActor) is not null ? obj.OwnerActor : MasterActor;
        }

        return viewId is >= 1 and <= ViewIds.MaxRoomViewId ? MasterActor : 0;
    }

    /// <summary>
    /// Whether <paramref name="member"/> (a member of this room) speaks for the view: <see cref="ControllerOf"/> without
    /// the member search when the member owns the view.
    /// </summary>
    public bool IsControlledBy(int viewId, ServerPeer member)
    {
        if (_objects.TryGetValue(viewId, out var obj))
        {
            if (obj.OwnerActor == member.ActorNumber)
            {
                return true;
            }

            return (obj.OwnerActor != 0 && Member(obj.OwnerActor) is not null ? obj.OwnerActor : MasterActor) == member.ActorNumber;
        }

        return viewId is >= 1 and <= ViewIds.MaxRoomViewId && MasterActor == member.ActorNumber;
    }

    /// <summary>The owner a view id names (its actor prefix), or 0 for a room-owned id.</summary>
    public int OwnerOf(int viewId) =>
        _objects.TryGetValue(viewId, out var obj) ? obj.OwnerActor : ViewIds.OwnerActor(viewId);
}

/// <summary>A networked object in a room's cache, replayed to late joiners.</summary>
internal sealed record CachedObject(int ViewId, int OwnerActor, InstantiatedMessage Message, int Bytes);
