using System.Globalization;

namespace Velthornix.Engine.IO;

/// <summary>
/// Holds a data directory for one running program: a lock file in it whose byte range is locked while the program
/// runs (the operating system releases it when the process ends, however it ends), and which names the holder's
/// process id for the message a second program gets.
/// </summary>
/// <remarks>
/// On Linux the lock is a POSIX record lock, which the holding process loses when it closes any handle to the file:
/// nothing in the holding process may open the lock file besides this class.
/// </remarks>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The lock file's name inside the data directory.</summary>
    public const string FileName = "instance.lock";

    // The locked byte lies past the process id, so a program that is refused can still read the id.
    private const long LockOffset = 4096;

    private readonly FileStream _stream;

    private DataDirectoryLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock of <paramref name="dataDirectory"/>.</summary>
    /// <exception cref="DataDirectoryInUseException">Another running program holds it.</exception>
    /// <exception cref="DataDirectoryNotWritableException">The lock file can't be created or written in the directory.</exception>
    public static DataDirectoryLock Acquire(string dataDirectory)
    {
        string directory = Path.GetFullPath(dataDirectory);
        string path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            throw new DataDirectoryNotWritableException(directory, ex);
        }

        try
        {
            // Byte-range locks are advisory on Linux and mandatory on Windows; macOS has none through this API, and
            // there two programs are not kept apart.
            if (!OperatingSystem.IsMacOS())
            {
                stream.Lock(LockOffset, 1);
            }
        }
        catch (IOException)
        {
            int? holder = ReadHolder(stream);
            stream.Dispose();
            throw new DataDirectoryInUseException(directory, holder);
        }

        try
        {
            byte[] id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(id);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            stream.Dispose();
            throw new DataDirectoryNotWritableException(directory, ex);
        }

        return new DataDirectoryLock(stream);
    }

    /// <summary>Releases the lock; the file stays, so a program starting now never locks a file that is being removed.</summary>
    public void Dispose() => _stream.Dispose();

    private static int? ReadHolder(FileStream stream)
    {
        try
        {
            stream.Position = 0;
            var buffer = new byte[32];
            int read = stream.Read(buffer);
            string text = System.Text.Encoding.ASCII.GetString(buffer, 0, read).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}

/// <summary>The data directory is held by another running program.</summary>
public sealed class DataDirectoryInUseException(string directory, int? processId)
    : IOException($"the data directory {directory} is already in use by process {processId?.ToString(CultureInfo.InvariantCulture) ?? "(unknown)"}.")
{
    /// <summary>The process that holds it, when its lock file names one.</summary>
    public int? ProcessId { get; } = processId;
}

/// <summary>The data directory exists but this program can't write in it.</summary>
public sealed class DataDirectoryNotWritableException(string directory, Exception inner)
    : IOException($"the data directory {directory} can't be written ({inner.Message}).", inner);
