using Velthornix.Rooms.Protocol;

namespace Velthornix.Rooms.Server;

/// <summary>Tunables and bounds of a <see cref="RoomServer"/>.</summary>
public sealed record RoomServerSettings
{
    /// <summary>Length of one server tick in milliseconds when the server runs its own loop.</summary>
    public int TickMs { get; init; } = 10;

    /// <summary>Most connected peers; further connections are closed with <see cref="DisconnectCause.MaxCcuReached"/>.</summary>
    public int MaxPeers { get; init; } = 2000;

    /// <summary>
    /// Most peers connected from one address at once; further connections from it are closed with
    /// <see cref="DisconnectCause.MaxCcuReached"/>, so one machine cannot take every place.
    /// </summary>
    public int MaxPeersPerAddress { get; init; } = 32;

    /// <summary>
    /// Most connections that have not greeted yet, from all addresses together (below <see cref="MaxPeers"/>). A further
    /// one takes the place of the oldest un-greeted connection of the address that holds the most, which is closed with
    /// <see cref="DisconnectCause.MaxCcuReached"/>, so silent sockets spread over many addresses can't keep players out.
    /// </summary>
    public int MaxPendingPeers { get; init; } = 256;

    /// <summary>How long a connection may stay without greeting, in milliseconds, before it is dropped.</summary>
    public int GreetingTimeoutMs { get; init; } = 5000;

    /// <summary>Most rooms at once.</summary>
    public int MaxRooms { get; init; } = 1000;

    /// <summary>Largest maximum player count a room may ask for (0 in a request means this value).</summary>
    public int MaxPlayersPerRoom { get; init; } = 32;

    /// <summary>Most property keys in one room.</summary>
    public int MaxRoomPropertyKeys { get; init; } = 512;

    /// <summary>Most encoded bytes of all property values of one room.</summary>
    public int MaxRoomPropertyBytes { get; init; } = 64 * 1024;

    /// <summary>Most lobby-visible keys of one room (the game's rooms list eight).</summary>
    public int MaxLobbyKeys { get; init; } = 32;

    /// <summary>Most expected properties of one random join (the game expects one).</summary>
    public int MaxExpectedProperties { get; init; } = 16;

    /// <summary>Most encoded bytes of one player's properties.</summary>
    public int MaxPlayerPropertyBytes { get; init; } = 4 * 1024;

    /// <summary>Most networked objects cached in one room.</summary>
    public int MaxCachedObjectsPerRoom { get; init; } = 2048;

    /// <summary>Most encoded bytes of one networked object's instantiation data.</summary>
    public int MaxObjectDataBytes { get; init; } = 8 * 1024;

    /// <summary>Most encoded bytes of the cached objects of one room (template names and instantiation data).</summary>
    public int MaxCachedObjectBytesPerRoom { get; init; } = 256 * 1024;

    /// <summary>
    /// Most encoded bytes the whole server keeps for its rooms: room properties and cached objects of every room.
    /// A room property change or an instantiation beyond it is refused.
    /// </summary>
    public long MaxStoredBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Longest nickname, room name, template name or call name, in characters.</summary>
    public int MaxNameLength { get; init; } = 128;

    /// <summary>Most packets one peer may send per second before it is disconnected for flooding.</summary>
    public int MaxMessagesPerSecond { get; init; } = 1000;

    /// <summary>Most bytes one peer may send per second before it is disconnected for flooding.</summary>
    public int MaxBytesPerSecond { get; init; } = 512 * 1024;

    /// <summary>How often peers outside a room get the room, player and players-in-rooms counters, in milliseconds.</summary>
    public int StatsIntervalMs { get; init; } = 1000;

    /// <summary>The region name this server reports to every client in its welcome.</summary>
    public string Region { get; init; } = "local";

    /// <summary>Bounds applied to every decoded packet.</summary>
    public WireLimits Limits { get; init; } = WireLimits.Default;

    /// <summary>
    /// Names the pilot of a greeting's sign-in tokens (access token, verification token): the pilot's user id, or null
    /// when the tokens are unknown or do not match. Called on the server's thread; none: no greeting names a pilot.
    /// </summary>
    public Func<string, string, string?>? VerifyPilot { get; init; }

    /// <summary>Where the server publishes what each room saw (members, bots, teams, kill events, team points); none by default.</summary>
    public RoomRecords? Records { get; init; }

    /// <summary>The room property write policy.</summary>
    public RoomPropertyPolicy PropertyPolicy { get; init; } = RoomPropertyPolicy.Open;
}
