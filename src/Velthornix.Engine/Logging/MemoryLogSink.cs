namespace Velthornix.Engine.Logging;

/// <summary>Keeps entries in memory, for tests and in-game diagnostics.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];

    /// <summary>A copy of the entries written so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToArray();
        }
    }

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        lock (_gate)
            _entries.Add(entry);
    }

    /// <summary>Forgets all entries.</summary>
    public void Clear()
    {
        lock (_gate)
            _entries.Clear();
    }
}
