using Velthornix.Rooms.Protocol;

namespace Velthornix.Rooms.Client;

/// <summary>The stored connection settings of a <see cref="RoomClient"/> (deployment values).</summary>
public sealed record RoomClientSettings
{
    /// <summary>Host name or address of the room server.</summary>
    public string ServerAddress { get; init; } = "127.0.0.1";

    /// <summary>Port of the room server.</summary>
    public int ServerPort { get; init; } = 5055;

    /// <summary>The application version; random joins only find rooms created by the same version.</summary>
    public string AppVersion { get; init; } = "1";

    /// <summary>How often the client asks the server for its clock, in milliseconds.</summary>
    public int PingIntervalMs { get; init; } = 2000;

    /// <summary>Bounds applied to every packet the client decodes.</summary>
    public WireLimits Limits { get; init; } = WireLimits.Default;
}
