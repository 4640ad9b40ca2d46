namespace Velthornix.Rooms.Server;

/// <summary>The kinds of rule a <see cref="RoomPropertyPolicy"/> assigns to a key.</summary>
public enum PropertyRule : byte
{
    /// <summary>Any member may write.</summary>
    Free,
    /// <summary>Only the master client may write.</summary>
    MasterOnly,
    /// <summary>Only the owner of the key's view (the master for room-owned views) may write.</summary>
    ViewOwner,
    /// <summary>No member may write.</summary>
    Refused,
}
