using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Tests.Logging;

/// <summary>Tests that change the process-wide log (sinks, clock, level) run alone in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "Global log";
}

/// <summary>Registers a memory sink for one test, with every level on, and restores the log's global settings afterwards.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.MinimumLevel = LogLevel.Debug;
        Log.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<LogEntry> From(string source) => Sink.Entries.Where(e => e.Source == source).ToArray();

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        Log.Clock = null!;
        Log.MinimumLevel = Log.DefaultMinimumLevel;
    }
}
