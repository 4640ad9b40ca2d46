using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velthornix.Services;

/// <summary>
/// The file a separately run services host leaves in its data directory for the players' games: the addresses of
/// the services and the deployment's verification secret, in the format the game's <c>--servers</c> option reads.
/// Readable by its owner only, because of the secret: hand it to players over a private channel.
/// </summary>
public static class ClientServersFile
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "client-servers.json";

    /// <summary>The field that holds the verification secret.</summary>
    public const string SecretField = "verificationSecret";

    /// <summary>
    /// Writes the file into <paramref name="dataDirectory"/> with owner-only permissions (see <see cref="OwnerOnlyFile"/>).
    /// </summary>
    /// <returns>The full path written.</returns>
    public static string Write(string dataDirectory, ServicesAddresses addresses, string verificationSecret)
    {
        ArgumentNullException.ThrowIfNull(addresses);
        ArgumentException.ThrowIfNullOrEmpty(verificationSecret);
        var json = new JsonObject
        {
            ["backend"] = addresses.Backend,
            ["battle"] = addresses.Battle,
            ["rooms"] = addresses.Rooms,
            ["assets"] = addresses.Assets,
            ["platform"] = addresses.Platform,
            [SecretField] = verificationSecret,
        };
        var path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        OwnerOnlyFile.WriteAllText(path, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return path;
    }
}

/// <summary>Whole-file writes of files that hold a secret.</summary>
public static class OwnerOnlyFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="contents"/> (UTF-8): a temporary file created readable and
    /// writable by its owner only, flushed, then renamed over the old one, so the contents are never readable by
    /// others, not even for a moment, and readers never see half a file.
    /// </summary>
    public static void WriteAllText(string path, string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        var full = Path.GetFullPath(path);
        var temporary = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(new System.Text.UTF8Encoding(false).GetBytes(contents));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
