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
    private readonly ContentInputs? _inputs;

    /// <summary>Sources over the given files (path to bytes).</summary>
    public ContentSources(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        _files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, bytes) in files)
        {
            _files[path.Replace('\\', '/')] = bytes.ToArray();
        }
    }

    private ContentSources(SortedDictionary<string, byte[]> files, ContentInputs inputs)
    {
        _files = files;
        _inputs = inputs;
    }

    /// <summary>
    /// The same files as one bundle sees them: every file it reads or asks about and every folder it lists is noted
    /// in <paramref name="inputs"/>, so a later build can tell whether that bundle's sources changed.
    /// </summary>
    internal ContentSources Noting(ContentInputs inputs) => new(_files, inputs);

    /// <summary>The sources built into this assembly.</summary>
    public static ContentSources Embedded => s_embedded.Value;

    /// <summary>Every source path, in ordinal order (a bundle that lists them all depends on every source).</summary>
    public IEnumerable<string> Paths
    {
        get
        {
            _inputs?.NoteAll();
            return _files.Keys;
        }
    }

    /// <summary>Whether there is a source at <paramref name="path"/>.</summary>
    public bool Exists(string path)
    {
        _inputs?.NoteFile(path);
        return _files.ContainsKey(path);
    }

    /// <summary>The bytes of a source file.</summary>
    /// <exception cref="FileNotFoundException">No such source.</exception>
    public byte[] Read(string path)
    {
        _inputs?.NoteFile(path);
        return _files.TryGetValue(path, out var bytes) ? bytes : throw new FileNotFoundException($"The content build has no source '{path}'.", path);
    }

    /// <summary>The source files whose path starts with <paramref name="folder"/> + "/", in ordinal order.</summary>
    public IEnumerable<string> In(string folder)
    {
        _inputs?.NoteFolder(folder);
        return _files.Keys.Where(p => p.StartsWith(folder + "/", StringComparison.Ordinal));
    }

    /// <summary>
    /// SHA-256 over what <paramref name="inputs"/> names, as these sources hold it now: each noted file's bytes (or
    /// that it is missing), each noted folder's list of paths, and everything when the bundle listed every path.
    /// </summary>
    internal byte[] DigestOf(ContentInputs inputs)
    {
        if (inputs.All)
        {
            return ComputeDigest();
        }
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var folder in inputs.Folders)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes("folder " + folder + "\n"));
            foreach (var path in _files.Keys.Where(p => p.StartsWith(folder + "/", StringComparison.Ordinal)))
            {
                sha.AppendData(System.Text.Encoding.UTF8.GetBytes(path + "\n"));
            }
        }
        foreach (var path in inputs.Files)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes("file " + path + "\n"));
            if (_files.TryGetValue(path, out var bytes))
            {
                sha.AppendData(BitConverter.GetBytes(bytes.Length));
                sha.AppendData(bytes);
            }
            else
            {
                sha.AppendData("missing"u8);
            }
        }
        return sha.GetHashAndReset();
    }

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
