namespace Velthornix.Rooms.Server;

/// <summary>Why the server refused a room operation (create, join, random join).</summary>
public enum RoomErrorCode : short
{
    /// <summary>The request made no sense in the client's state (already in a room, not in one).</summary>
    InvalidOperation = 1,
    /// <summary>No room has that name.</summary>
    RoomNotFound = 2,
    /// <summary>The room is closed to newcomers.</summary>
    RoomClosed = 3,
    /// <summary>The room holds its maximum number of players.</summary>
    RoomFull = 4,
    /// <summary>A room with that name exists already.</summary>
    RoomNameTaken = 5,
    /// <summary>No open, visible room matches the expected properties and maximum player count.</summary>
    NoMatchFound = 6,
    /// <summary>The server holds its maximum number of rooms.</summary>
    TooManyRooms = 7,
    /// <summary>A bound was exceeded (properties too large, bad maximum player count).</summary>
    LimitExceeded = 8,
}
