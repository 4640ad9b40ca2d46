namespace Velthornix.Services;

/// <summary>
/// The data directory holds what signs players in (guest device ids in the database) and what they told support
/// (e-mail addresses): on Unix its folders are created readable by the owner only (0700) and these files 0600.
/// On Windows nothing changes: the user profile's access rules apply.
/// </summary>
public static class OwnerOnly
{
    /// <summary>rwx for the owner only.</summary>
    public const UnixFileMode DirectoryPermissions = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>rw for the owner only.</summary>
    public const UnixFileMode FilePermissions = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates a directory (and any missing parents) owner-only; an existing one is left as it is.</summary>
    public static void CreateDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, DirectoryPermissions);
        }
    }

    /// <summary>Makes existing files owner-only; missing ones are skipped.</summary>
    public static void RestrictFiles(params string[] paths)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var path in paths)
        {
            if (File.Exists(path))
            {
                File.SetUnixFileMode(path, FilePermissions);
            }
        }
    }

    /// <summary>
    /// Prepares an SQLite database file: created empty and owner-only when missing, made owner-only when present,
    /// with its write-ahead log and shared-memory files. SQLite gives those two the database file's mode when it
    /// creates them.
    /// </summary>
    public static void PrepareDatabase(string path)
    {
        if (!File.Exists(path))
        {
            using (File.Open(path, CreateOptions(FileMode.CreateNew)))
            {
            }
        }

        RestrictFiles(path, path + "-wal", path + "-shm", path + "-journal");
    }

    /// <summary>Options for a new file that only the owner may read.</summary>
    public static FileStreamOptions CreateOptions(FileMode mode = FileMode.Create)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FilePermissions;
        }

        return options;
    }
}
