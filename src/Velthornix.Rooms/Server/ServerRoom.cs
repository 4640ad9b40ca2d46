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
    public int MasterActor { get; set; }
    public List<ServerPeer> Members { get; } = [];
    public Dictionary<int, CachedObject> Objects { get; } = [];
    public List<int> ObjectOrder { get; } = [];
    public int ObjectBytes { get; set; }
    public long Sequence { get; init; }

    public ServerPeer? Member(int actorNumber)
    {
        foreach (var m in Members)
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
        if (Objects.TryGetValue(viewId, out var obj))
        {
            return obj.OwnerActor != 0 && Member(obj.OwnerActor) is not null ? obj.OwnerActor : MasterActor;
        }

        return viewId is >= 1 and <= ViewIds.MaxRoomViewId ? MasterActor : 0;
    }

    /// <summary>The owner a view id names (its actor prefix), or 0 for a room-owned id.</summary>
    public int OwnerOf(int viewId) =>
        Objects.TryGetValue(viewId, out var obj) ? obj.OwnerActor : ViewIds.OwnerActor(viewId);
}

/// <summary>A networked object in a room's cache, replayed to late joiners.</summary>
internal sealed record CachedObject(int ViewId, int OwnerActor, InstantiatedMessage Message, int Bytes);
