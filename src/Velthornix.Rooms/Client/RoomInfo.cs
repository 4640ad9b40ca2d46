namespace Velthornix.Rooms.Client;

/// <summary>The room this client is in, with its cached custom properties.</summary>
public sealed class RoomInfo
{
    private readonly RoomClient _client;
    internal readonly Dictionary<string, object?> Props;
    internal readonly SortedDictionary<int, RoomPlayer> Members = [];

    internal RoomInfo(RoomClient client, string name, byte maxPlayers, bool isOpen, bool isVisible, bool cleanup,
        string[] lobbyKeys, Dictionary<string, object?> properties)
    {
        _client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        OpenFlag = isOpen;
        VisibleFlag = isVisible;
        CleanupCacheOnLeave = cleanup;
        LobbyKeys = lobbyKeys;
        Props = new Dictionary<string, object?>(properties, StringComparer.Ordinal);
    }

    /// <summary>The room's name (assigned by the server when created without one).</summary>
    public string Name { get; }

    /// <summary>Most players.</summary>
    public byte MaxPlayers { get; }

    /// <summary>Whether a leaving player's networked objects are destroyed for everyone.</summary>
    public bool CleanupCacheOnLeave { get; }

    /// <summary>The keys random joins match on.</summary>
    public IReadOnlyList<string> LobbyKeys { get; }

    /// <summary>Players in the room now.</summary>
    public int PlayerCount => Members.Count;

    /// <summary>The members by actor number.</summary>
    public IReadOnlyDictionary<int, RoomPlayer> Players => Members;

    /// <summary>The cached custom properties; kept up to date by the service.</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties => Props;

    /// <summary>Whether newcomers may join; only the master client may change it.</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => _client.SetRoomFlags(value, VisibleFlag);
    }

    /// <summary>Whether random joins can find the room; only the master client may change it.</summary>
    public bool IsVisible
    {
        get => VisibleFlag;
        set => _client.SetRoomFlags(OpenFlag, value);
    }

    /// <summary>Changes properties: the cache changes at once, the server merges and copies them to every member.</summary>
    public void SetCustomProperties(IReadOnlyDictionary<string, object?> changes) => _client.SetRoomProperties(changes);

    internal bool OpenFlag { get; set; }

    internal bool VisibleFlag { get; set; }
}
