using System.Security.Cryptography;
using System.Text.Json;

namespace Velthornix.Content.Sources;

/// <summary>
/// The source files of the content build, by their path in the repository ("content/localization/english.json",
/// "data/catalogue/game.json"). The build ships them inside its own assembly, so an executable can build its
/// content without a checkout of the repository.
/// </summary>
public sealed class ContentSources
{
    private const string ResourcePrefix = "velthornix-source:";
    private static readonly Lazy<ContentSources> s_embedded = new(LoadEmbedded);
    private readonly SortedDictionary<string, byte[]> _files;

    /// <summary>Sources over the given files (path to bytes).</summary>
    public ContentSources(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        _files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, bytes) in files)
        {
            _files[path.Replace('\\', '/')] = bytes.ToArray();
        }
    }

    /// <summary>The sources built into this assembly.</summary>
    public static ContentSources Embedded => s_embedded.Value;

    /// <summary>Every source path, in ordinal order.</summary>
    public IEnumerable<string> Paths => _files.Keys;

    /// <summary>The bytes of a source file.</summary>
    /// <exception cref="FileNotFoundException">No such source.</exception>
    public byte[] Read(string path)
        => _files.TryGetValue(path, out var bytes) ? bytes : throw new FileNotFoundException($"The content build has no source '{path}'.", path);

    /// <summary>The source files whose path starts with <paramref name="folder"/> + "/", in ordinal order.</summary>
    public IEnumerable<string> In(string folder) => _files.Keys.Where(p => p.StartsWith(folder + "/", StringComparison.Ordinal));

    /// <summary>A JSON source, parsed.</summary>
    /// <exception cref="InvalidDataException">The file is not valid JSON.</exception>
    public JsonDocument ReadJson(string path)
    {
        try
        {
            return JsonDocument.Parse(Read(path));
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Content source '{path}' is not valid JSON: {ex.Message}", ex);
        }
    }

    /// <summary>SHA-256 over every path and its bytes, in path order.</summary>
    public byte[] ComputeDigest()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (path, bytes) in _files)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(path));
            sha.AppendData(BitConverter.GetBytes(bytes.Length));
            sha.AppendData(bytes);
        }
        return sha.GetHashAndReset();
    }

    private static ContentSources LoadEmbedded()
    {
        var assembly = typeof(ContentSources).Assembly;
        var files = new List<KeyValuePair<string, byte[]>>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)))
        {
            using var s = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            files.Add(new(name[ResourcePrefix.Length..], copy.ToArray()));
        }
        return new ContentSources(files);
    }
}
