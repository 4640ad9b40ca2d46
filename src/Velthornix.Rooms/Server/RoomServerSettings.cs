using Velthornix.Rooms.Protocol;

namespace Velthornix.Rooms.Server;

/// <summary>Tunables and bounds of a <see cref="RoomServer"/>.</summary>
public sealed record RoomServerSettings
{
    /// <summary>Length of one server tick in milliseconds when the server runs its own loop.</summary>
    public int TickMs { get; init; } = 10;

    /// <summary>Most connected peers; further connections are closed with <see cref="DisconnectCause.MaxCcuReached"/>.</summary>
    public int MaxPeers { get; init; } = 2000;

    /// <summary>Most rooms at once.</summary>
    public int MaxRooms { get; init; } = 1000;

    /// <summary>Largest maximum player count a room may ask for (0 in a request means this value).</summary>
    public int MaxPlayersPerRoom { get; init; } = 32;

    /// <summary>Most property keys in one room.</summary>
    public int MaxRoomPropertyKeys { get; init; } = 512;

    /// <summary>Most encoded bytes of all property values of one room.</summary>
    public int MaxRoomPropertyBytes { get; init; } = 64 * 1024;

    /// <summary>Most encoded bytes of one player's properties.</summary>
    public int MaxPlayerPropertyBytes { get; init; } = 4 * 1024;

    /// <summary>Most networked objects cached in one room.</summary>
    public int MaxCachedObjectsPerRoom { get; init; } = 2048;

    /// <summary>Longest nickname, room name, template name or call name, in characters.</summary>
    public int MaxNameLength { get; init; } = 128;

    /// <summary>Most packets one peer may send per second before it is disconnected for flooding.</summary>
    public int MaxMessagesPerSecond { get; init; } = 1000;

    /// <summary>Most bytes one peer may send per second before it is disconnected for flooding.</summary>
    public int MaxBytesPerSecond { get; init; } = 512 * 1024;

    /// <summary>How often peers outside a room get the room and player counters, in milliseconds.</summary>
    public int StatsIntervalMs { get; init; } = 1000;

    /// <summary>Bounds applied to every decoded packet.</summary>
    public WireLimits Limits { get; init; } = WireLimits.Default;

    /// <summary>The room property write policy.</summary>
    public RoomPropertyPolicy PropertyPolicy { get; init; } = RoomPropertyPolicy.Open;
}
