namespace Velthornix.Rooms;

/// <summary>Ready-made log sinks.</summary>
public static class RoomLog
{
    /// <summary>A sink that discards everything.</summary>
    public static IRoomLog None { get; } = new ActionLog(static _ => { });

    /// <summary>A sink that formats each line as "[level] message" and hands it to <paramref name="write"/>.</summary>
    public static IRoomLog FromAction(Action<string> write) => new ActionLog(write);

    private sealed class ActionLog(Action<string> write) : IRoomLog
    {
        public void Log(RoomLogLevel level, string message) => write($"[{level}] {message}");
    }
}
