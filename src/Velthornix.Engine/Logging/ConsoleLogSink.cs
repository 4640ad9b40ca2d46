namespace Velthornix.Engine.Logging;

/// <summary>Writes each line to the standard error stream.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly TextWriter _writer;

    /// <summary>A sink over the process's standard error.</summary>
    public ConsoleLogSink()
#pragma warning disable RS0030 // The log's console sink is the one engine type that writes the console.
        : this(Console.Error)
#pragma warning restore RS0030
    {
    }

    /// <summary>A sink over <paramref name="writer"/> (for hosts that redirect the console).</summary>
    public ConsoleLogSink(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
    }

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        lock (_gate)
            _writer.WriteLine(entry.Line);
    }
}
