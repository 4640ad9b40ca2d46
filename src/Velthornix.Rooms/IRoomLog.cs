namespace Velthornix.Rooms;

/// <summary>Severity of a line logged by the room service.</summary>
public enum RoomLogLevel
{
    /// <summary>Transport chatter (the network library's own diagnostics), rate-limited; hosts usually leave it out.</summary>
    Debug,
    /// <summary>Routine events: connects, rooms created and closed.</summary>
    Info,
    /// <summary>Dropped messages, refused writes, disconnected peers: the service keeps running.</summary>
    Warning,
    /// <summary>A fault of the service itself (an exception caught inside a tick).</summary>
    Error,
}

/// <summary>Sink for the room service's log lines; the host decides where they go.</summary>
/// <remarks>Called on the thread that runs the server tick or the client's <c>Service()</c>.</remarks>
public interface IRoomLog
{
    /// <summary>Writes one line.</summary>
    void Log(RoomLogLevel level, string message);
}
