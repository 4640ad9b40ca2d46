using System.Text;

namespace Velthornix.Engine.Logging;

/// <summary>Appends each line to a log file, flushing after every line so a crash loses nothing written.</summary>
/// <remarks>The file is opened for the sink's lifetime; other processes may read it but not write it.</remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "velthornix.log";

    private readonly object _gate = new();
    private StreamWriter? _writer;

    /// <summary>Opens (creating if needed) <paramref name="fileName"/> in <paramref name="directory"/> for appending.</summary>
    /// <param name="directory">The folder of the file, for example the data directory's "logs"; created when missing.</param>
    /// <param name="fileName">The file's name inside <paramref name="directory"/>.</param>
    public FileLogSink(string directory, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        Directory.CreateDirectory(directory);
        FilePath = Path.GetFullPath(Path.Combine(directory, fileName));
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        lock (_gate)
            _writer?.WriteLine(entry.Line);
    }

    /// <summary>Closes the file; later writes are dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
