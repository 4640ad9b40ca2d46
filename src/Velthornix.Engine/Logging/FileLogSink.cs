using System.Text;

namespace Velthornix.Engine.Logging;

/// <summary>
/// Appends each line to a log file, flushing after every line so a crash loses nothing written. The log is capped:
/// when a line would take the file past <see cref="MaxFileBytes"/>, the file is rotated ("velthornix.log" becomes
/// "velthornix.1.log", "velthornix.1.log" becomes "velthornix.2.log", ...) and the oldest beyond
/// <see cref="MaxFiles"/> files in all is removed.
/// </summary>
/// <remarks>The file is opened for the sink's lifetime; other processes may read it but not write it.</remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "velthornix.log";

    /// <summary>The size a log file may reach before it is rotated: 10 MB.</summary>
    public const long DefaultMaxFileBytes = 10L * 1024 * 1024;

    /// <summary>How many files the log keeps, the current one included.</summary>
    public const int DefaultMaxFiles = 5;

    private static readonly UTF8Encoding s_encoding = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object _gate = new();
    private FileStream? _stream;
    private bool _disposed;

    /// <summary>Opens (creating if needed) <paramref name="fileName"/> in <paramref name="directory"/> for appending.</summary>
    /// <param name="directory">The folder of the file, for example the data directory's "logs"; created when missing.</param>
    /// <param name="fileName">The file's name inside <paramref name="directory"/>.</param>
    /// <param name="maxFileBytes">The size at which the file is rotated (a single longer line still goes in whole).</param>
    /// <param name="maxFiles">How many files are kept, the current one included (at least 1).</param>
    public FileLogSink(string directory, string fileName = DefaultFileName, long maxFileBytes = DefaultMaxFileBytes, int maxFiles = DefaultMaxFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFiles, 1);
        Directory.CreateDirectory(directory);
        FilePath = Path.GetFullPath(Path.Combine(directory, fileName));
        MaxFileBytes = maxFileBytes;
        MaxFiles = maxFiles;
        _stream = Open();
    }

    /// <summary>The full path of the current log file.</summary>
    public string FilePath { get; }

    /// <summary>The size at which the current file is rotated, in bytes.</summary>
    public long MaxFileBytes { get; }

    /// <summary>How many files are kept, the current one included.</summary>
    public int MaxFiles { get; }

    /// <summary>The path of the <paramref name="index"/>-th older file ("velthornix.1.log" for 1); the current file for 0.</summary>
    public string RotatedPath(int index)
    {
        if (index == 0)
        {
            return FilePath;
        }
        string folder = Path.GetDirectoryName(FilePath)!;
        return Path.Combine(folder, Path.GetFileNameWithoutExtension(FilePath) + "." + index + Path.GetExtension(FilePath));
    }

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        byte[] bytes = s_encoding.GetBytes(entry.Line + Environment.NewLine);
        lock (_gate)
        {
            if (_stream is null)
            {
                return;
            }
            if (_stream.Length > 0 && _stream.Length + bytes.Length > MaxFileBytes)
            {
                Rotate();
                if (_stream is null)
                {
                    return;
                }
            }
            _stream.Write(bytes);
            _stream.Flush();
        }
    }

    /// <summary>Closes the file; later writes are dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }

    private FileStream Open() => new(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);

    // Called under the gate with the current file full.
    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        try
        {
            File.Delete(RotatedPath(MaxFiles - 1));
            for (int i = MaxFiles - 2; i >= 0; i--)
            {
                if (File.Exists(RotatedPath(i)))
                {
                    File.Move(RotatedPath(i), RotatedPath(i + 1), overwrite: true);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old files could not be moved: the current file goes on growing rather than losing lines.
        }
        if (!_disposed)
        {
            _stream = Open();
        }
    }
}
