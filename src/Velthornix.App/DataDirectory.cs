namespace Velthornix.App;

/// <summary>Where the game keeps its files: preferences, logs, downloaded content.</summary>
internal static class DataDirectory
{
    /// <summary>The environment variable that names the data directory.</summary>
    public const string EnvironmentVariable = "VELTHORNIX_HOME";

    /// <summary>
    /// The directory given on the command line, else the environment's, else the user's local data folder +
    /// "velthornix"; created when missing. Throws when it cannot be created.
    /// </summary>
    public static string Resolve(string? fromCommandLine)
    {
        string? dir = fromCommandLine;
        if (string.IsNullOrWhiteSpace(dir))
        {
            dir = Environment.GetEnvironmentVariable(EnvironmentVariable);
        }
        if (string.IsNullOrWhiteSpace(dir))
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(local))
            {
                local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            dir = Path.Combine(local, "velthornix");
        }
        var full = Path.GetFullPath(dir);
        Directory.CreateDirectory(full);
        return full;
    }
}
