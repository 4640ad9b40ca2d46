using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velthornix.Engine.IO;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Assets;

/// <summary>
/// Downloaded bundles kept in a directory between runs, one file per address and version hash. A version is
/// stored only after its bytes have been checked against its hash, and checked again when it is read back.
/// </summary>
/// <remarks>
/// Layout: one folder per address, named from the address's last path segment (reduced to letters, digits, "-" and "_")
/// plus 16 hex digits of the address's SHA-256, holding a file "url" with the address and one
/// file per version, named by the version hash in hex + ".bundle". No name from outside is used as a path.
/// Safe to call from any thread; the file system is the only shared state.
/// </remarks>
public sealed class ContentCache
{
    private const string UrlFileName = "url";
    private const string VersionExtension = ".bundle";
    private static readonly Logger s_log = Log.For("ContentCache");

    /// <summary>Opens (creating if needed) a cache in <paramref name="directory"/>.</summary>
    public ContentCache(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        this.directory = Path.GetFullPath(directory);
        Directory.CreateDirectory(this.directory);
    }

    /// <summary>The cache directory.</summary>
    public string directory { get; }

    /// <summary>True once the cache can be used (it is ready as soon as it is opened).</summary>
    public bool ready => true;

    /// <summary>True when the version <paramref name="hash"/> of the bundle at <paramref name="url"/> is stored.</summary>
    public bool IsVersionCached(string url, Hash128 hash) => File.Exists(VersionPath(url, hash));

    /// <summary>The stored versions of a bundle, over every address whose path ends with its name.</summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public IReadOnlyList<Hash128> GetCachedVersions(string bundleName)
    {
        ContentName.RequireBundleName(bundleName, nameof(bundleName));
        var result = new List<Hash128>();
        foreach (var folder in FoldersOf(bundleName))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + VersionExtension))
            {
                if (Hash128.TryParse(Path.GetFileNameWithoutExtension(file), out var h) && !result.Contains(h))
                {
                    result.Add(h);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Removes every stored version of a bundle except <paramref name="keep"/>; false when some file could not
    /// be removed (the rest are removed all the same).
    /// </summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public bool ClearOtherCachedVersions(string bundleName, Hash128 keep)
    {
        ContentName.RequireBundleName(bundleName, nameof(bundleName));
        bool ok = true;
        foreach (var folder in FoldersOf(bundleName))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + VersionExtension).ToArray())
            {
                if (Hash128.TryParse(Path.GetFileNameWithoutExtension(file), out var h) && h == keep)
                {
                    continue;
                }
                ok &= TryDelete(file);
            }
        }
        return ok;
    }

    /// <summary>Removes every stored version of a bundle; false when some file could not be removed.</summary>
    public bool ClearAllCachedVersions(string bundleName) => ClearOtherCachedVersions(bundleName, default);

    /// <summary>Removes everything stored; false when something could not be removed.</summary>
    public bool ClearCache()
    {
        bool ok = true;
        foreach (var folder in Directory.EnumerateDirectories(directory).ToArray())
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                s_log.Warning($"Could not remove cache folder {folder}: {ex.Message}");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>Free space of the drive that holds the cache, in whole megabytes (MiB, rounded down).</summary>
    public long GetFreeSpaceMegabytes() => new DriveInfo(directory).AvailableFreeSpace / (1024L * 1024L);

    /// <summary>
    /// Reads a stored version back; false when it is absent or no longer matches its hash (a damaged file is
    /// removed so that it is downloaded again).
    /// </summary>
    internal bool TryRead(string url, Hash128 hash, out byte[] bytes)
    {
        var path = VersionPath(url, hash);
        bytes = Array.Empty<byte>();
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s_log.Warning($"Could not read cached {url}: {ex.Message}");
            return false;
        }
        if (Hash128.Compute(bytes) != hash)
        {
            s_log.Warning($"Cached {url} no longer matches its version hash {hash}; it is removed.");
            TryDelete(path);
            bytes = Array.Empty<byte>();
            return false;
        }
        return true;
    }

    /// <summary>Stores a version whose bytes match <paramref name="hash"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes do not match the hash.</exception>
    internal void Store(string url, Hash128 hash, byte[] bytes)
    {
        if (Hash128.Compute(bytes) != hash)
        {
            throw new InvalidDataException($"Refusing to cache {url}: its bytes do not match {hash}.");
        }
        var folder = FolderOf(url);
        Directory.CreateDirectory(folder);
        var urlFile = Path.Combine(folder, UrlFileName);
        if (!File.Exists(urlFile))
        {
            AtomicFile.WriteAllText(urlFile, CanonicalUrl(url));
        }
        AtomicFile.WriteAllBytes(Path.Combine(folder, hash + VersionExtension), bytes);
    }

    private string VersionPath(string url, Hash128 hash) => Path.Combine(FolderOf(url), hash + VersionExtension);

    private string FolderOf(string url)
    {
        var canonical = CanonicalUrl(url);
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(canonical));
        var key = Convert.ToHexStringLower(digest, 0, 8);
        var segment = new Uri(canonical).Segments[^1];
        return Path.Combine(directory, Sanitize(Uri.UnescapeDataString(segment)) + "-" + key);
    }

    private IEnumerable<string> FoldersOf(string bundleName)
    {
        var suffix = "/" + bundleName;
        foreach (var folder in Directory.EnumerateDirectories(directory))
        {
            string? url;
            try
            {
                url = File.ReadAllText(Path.Combine(folder, UrlFileName));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && Uri.UnescapeDataString(uri.AbsolutePath).EndsWith(suffix, StringComparison.Ordinal))
            {
                yield return folder;
            }
        }
    }

    /// <summary>The address without fragment; only absolute http and https addresses are accepted.</summary>
    internal static string CanonicalUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"'{url}' is not an absolute http or https address.", nameof(url));
        }
        return uri.GetComponents(UriComponents.HttpRequestUrl, UriFormat.UriEscaped);
    }

    private static string Sanitize(string segment)
    {
        var sb = new StringBuilder(Math.Min(segment.Length, 32));
        foreach (char c in segment)
        {
            if (sb.Length == 32)
            {
                break;
            }
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        return sb.Length == 0 ? "bundle" : sb.ToString().ToLower(CultureInfo.InvariantCulture);
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s_log.Warning($"Could not remove cached file {file}: {ex.Message}");
            return false;
        }
    }
}
