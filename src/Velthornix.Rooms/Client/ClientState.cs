namespace Velthornix.Rooms.Client;

/// <summary>The client's connection state.</summary>
public enum ClientState : byte
{
    /// <summary>Never connected.</summary>
    Initial,
    /// <summary>Connecting and greeting the server.</summary>
    Connecting,
    /// <summary>Connected, in no room: rooms can be created and joined.</summary>
    ConnectedToMaster,
    /// <summary>A create or join request is on its way.</summary>
    Joining,
    /// <summary>In a room.</summary>
    Joined,
    /// <summary>A leave request is on its way.</summary>
    Leaving,
    /// <summary>Closing the connection.</summary>
    Disconnecting,
    /// <summary>The connection has ended; <see cref="RoomClient.DisconnectCause"/> tells why.</summary>
    Disconnected,
}
