namespace Velthornix.Rooms;

/// <summary>Why a client's connection ended; <c>ToString()</c> gives the readable name.</summary>
public enum DisconnectCause : byte
{
    /// <summary>No disconnect has happened.</summary>
    None = 0,
    /// <summary>The client asked to disconnect.</summary>
    DisconnectByClientLogic = 1,
    /// <summary>The server closed the connection without a more specific reason.</summary>
    DisconnectByServerLogic = 2,
    /// <summary>The server could not be reached.</summary>
    ExceptionOnConnect = 3,
    /// <summary>The connection stopped answering within the resend limit.</summary>
    ClientTimeout = 4,
    /// <summary>The server stopped hearing from the client.</summary>
    ServerTimeout = 5,
    /// <summary>The server is full (peer limit reached).</summary>
    MaxCcuReached = 6,
    /// <summary>The client sent a packet the server could not decode.</summary>
    ProtocolViolation = 7,
    /// <summary>The client sent more than its allowed message rate.</summary>
    Flooding = 8,
    /// <summary>The client did not greet the server with its version and nickname first.</summary>
    HandshakeMissing = 9,
    /// <summary>The server is shutting down.</summary>
    ServerShutdown = 10,
}
