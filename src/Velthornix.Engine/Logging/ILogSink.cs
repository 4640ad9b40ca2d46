namespace Velthornix.Engine.Logging;

/// <summary>A destination for log lines.</summary>
/// <remarks>
/// <see cref="Write"/> may be called from any thread, concurrently; implementations synchronise themselves.
/// An exception thrown by a sink is swallowed so logging never breaks its caller.
/// </remarks>
public interface ILogSink
{
    /// <summary>Records one entry.</summary>
    void Write(LogEntry entry);
}
