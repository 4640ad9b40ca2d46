namespace Velthornix.Rooms;

/// <summary>Ready-made log sinks.</summary>
public static class RoomLog
{
    /// <summary>A sink that discards everything.</summary>
    public static IRoomLog None { get; } = new ActionLog(static _ => { });

    /// <summary>
    /// A sink that formats each line as "[level] message" and hands it to <paramref name="write"/>; lines below
    /// <paramref name="minimum"/> are left out.
    /// </summary>
    public static IRoomLog FromAction(Action<string> write, RoomLogLevel minimum = RoomLogLevel.Info) => new ActionLog(write, minimum);

    private sealed class ActionLog(Action<string> write, RoomLogLevel minimum = RoomLogLevel.Debug) : IRoomLog
    {
        public void Log(RoomLogLevel level, string message)
        {
            if (level >= minimum)
            {
                write($"[{level}] {message}");
            }
        }
    }
}
