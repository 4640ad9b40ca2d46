using Velthornix.Engine.Logging;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>
/// The legacy screens' lines are debug lines, and the log's level is one for the whole process: the classes that
/// read them share this collection, so one never puts the level back while another reads.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DebugLines
{
    public const string Name = "legacy debug lines";

    /// <summary>Debug lines on and collected until the result is disposed.</summary>
    internal static DebugCapture Capture() => new();
}

/// <summary>A sink of debug lines; disposing it puts the default level back.</summary>
internal sealed class DebugCapture : IDisposable
{
    private readonly WorldLogSink _sink;

    public DebugCapture()
    {
        Log.MinimumLevel = LogLevel.Debug;
        _sink = new WorldLogSink();
    }

    public IReadOnlyList<LogEntry> Entries => _sink.Entries;

    public void Dispose()
    {
        _sink.Dispose();
        Log.MinimumLevel = Log.DefaultMinimumLevel;
    }
}
