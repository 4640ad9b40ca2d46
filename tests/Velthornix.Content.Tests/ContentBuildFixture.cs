using Velthornix.Engine.Logging;

namespace Velthornix.Content.Tests;

/// <summary>One build of the game's content, shared by the tests that only read it, with the lines it logged.</summary>
public sealed class ContentBuildFixture : IDisposable
{
    private readonly TempDir _dir = new();

    public ContentBuildFixture()
    {
        using var log = new FlowLogSink();
        Result = ContentBuilder.Build(_dir.Path, ContentPlatform.Linux);
        Logged = log.Entries;
    }

    public ContentBuildResult Result { get; }

    public string Root => _dir.Path;

    /// <summary>Every line the build wrote (its private worlds run on the build's own flow).</summary>
    public IReadOnlyList<LogEntry> Logged { get; }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The log is process-wide and tests run in parallel: this sink keeps only the lines written on the flow that
    /// made it (and the tasks that flow starts).
    /// </summary>
    private sealed class FlowLogSink : ILogSink, IDisposable
    {
        private static readonly AsyncLocal<FlowLogSink?> s_owner = new();
        private readonly MemoryLogSink _entries = new();

        public FlowLogSink()
        {
            s_owner.Value = this;
            Log.AddSink(this);
        }

        public IReadOnlyList<LogEntry> Entries => _entries.Entries;

        public void Write(LogEntry entry)
        {
            if (ReferenceEquals(s_owner.Value, this))
            {
                _entries.Write(entry);
            }
        }

        public void Dispose()
        {
            Log.RemoveSink(this);
            s_owner.Value = null;
        }
    }
}
