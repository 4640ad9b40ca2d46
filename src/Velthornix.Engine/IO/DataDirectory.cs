namespace Velthornix.Engine.IO;

/// <summary>
/// Finds the folder that holds the player's preferences, logs, caches and local databases.
/// </summary>
public static class DataDirectory
{
    /// <summary>The environment variable that names the data directory when no explicit one is given.</summary>
    public const string EnvironmentVariable = "VELTHORNIX_HOME";

    /// <summary>The folder created under the user's data folder by default.</summary>
    public const string DefaultFolderName = "velthornix";

    /// <summary>
    /// The data directory, created when missing (owner-only on Unix): <paramref name="explicitPath"/> (for example from --home) when given,
    /// else the VELTHORNIX_HOME environment variable when set, else "velthornix" in the user's local data folder
    /// (on Linux $XDG_DATA_HOME, else ~/.local/share).
    /// </summary>
    /// <returns>The full path.</returns>
    public static string Resolve(string? explicitPath = null)
    {
        string path = Choose(
            explicitPath,
            Environment.GetEnvironmentVariable(EnvironmentVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));
        // It holds sign-in data and the local databases: created for the owner only (0700) on Unix.
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>The choice behind <see cref="Resolve"/>, without touching the file system or the environment.</summary>
    internal static string Choose(string? explicitPath, string? environmentValue, string? userDataFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
            return Path.GetFullPath(explicitPath);
        if (!string.IsNullOrWhiteSpace(environmentValue))
            return Path.GetFullPath(environmentValue);
        if (!string.IsNullOrWhiteSpace(userDataFolder))
            return Path.GetFullPath(Path.Combine(userDataFolder, DefaultFolderName));
        throw new InvalidOperationException(
            $"No data directory: pass --home or set {EnvironmentVariable}, since the user's data folder is unknown.");
    }
}
