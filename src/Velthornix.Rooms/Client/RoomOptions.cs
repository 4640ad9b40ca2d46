namespace Velthornix.Rooms.Client;

/// <summary>Options of a room to create.</summary>
public sealed record RoomOptions
{
    /// <summary>Most players; 0 lets the server apply its own bound.</summary>
    public byte MaxPlayers { get; init; }

    /// <summary>Whether random joins can find the room.</summary>
    public bool IsVisible { get; init; } = true;

    /// <summary>Whether anyone can join.</summary>
    public bool IsOpen { get; init; } = true;

    /// <summary>Whether a leaving player's networked objects are destroyed for everyone.</summary>
    public bool CleanupCacheOnLeave { get; init; } = true;

    /// <summary>The room's initial custom properties.</summary>
    public IReadOnlyDictionary<string, object?>? CustomRoomProperties { get; init; }

    /// <summary>The property keys that random joins can match on.</summary>
    public IReadOnlyList<string>? CustomRoomPropertiesForLobby { get; init; }
}
