using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Game.Tests;

/// <summary>
/// The log is process-wide and tests run in parallel, so a test that reads log lines keeps only those written while
/// its own world is current; added to the log when created, removed when disposed.
/// </summary>
internal sealed class WorldLogSink : ILogSink, IDisposable
{
    private readonly EngineWorld _world = EngineWorld.Current;
    private readonly MemoryLogSink _entries = new();

    public WorldLogSink() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries => _entries.Entries;

    public void Write(LogEntry entry)
    {
        if (EngineWorld.HasCurrent && ReferenceEquals(EngineWorld.Current, _world))
        {
            _entries.Write(entry);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
