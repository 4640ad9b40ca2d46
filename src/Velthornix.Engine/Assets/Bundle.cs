using System.IO.Compression;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Assets;

/// <summary>
/// An opened bundle: its index and the assets in it, loaded on demand by name or all of a type. Each asset is
/// decoded once; later loads return the same object. Assets are looked up only as keys of the index.
/// </summary>
/// <remarks>Main thread only (asynchronous loads complete through the world's main-thread queue).</remarks>
public sealed class Bundle : EngineObject
{
    private static readonly Logger s_log = Log.For("Bundle");
    private readonly byte[] _bytes;
    private readonly List<BundleIndexEntry> _entries;
    private readonly Dictionary<string, List<BundleIndexEntry>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<BundleIndexEntry, EngineObject> _loaded = new();
    private ZipArchive? _zip;

    private Bundle(string bundleName, byte[] bytes, ZipArchive zip, List<BundleIndexEntry> entries)
    {
        name = bundleName;
        _bytes = bytes;
        _zip = zip;
        _entries = entries;
        foreach (var e in entries)
        {
            if (!_byName.TryGetValue(e.Name, out var list))
            {
                _byName[e.Name] = list = new List<BundleIndexEntry>(1);
            }
            list.Add(e);
        }
    }

    /// <summary>Opens a bundle file held in memory.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a bundle (not a zip, no or bad index, a listed file missing).</exception>
    public static Bundle Open(byte[] bytes, string bundleName = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException)
        {
            throw new InvalidDataException($"'{bundleName}' is not a bundle: {ex.Message}", ex);
        }
        try
        {
            var indexEntry = zip.GetEntry(BundleFormat.IndexEntryName)
                ?? throw new InvalidDataException($"'{bundleName}' is not a bundle: it has no {BundleFormat.IndexEntryName}.");
            var entries = BundleFormat.ReadIndex(ReadEntry(indexEntry));
            foreach (var e in entries)
            {
                if (zip.GetEntry(e.File) is null)
                {
                    throw new InvalidDataException($"Bundle '{bundleName}' lists '{e.File}' but does not contain it.");
                }
            }
            return new Bundle(bundleName, bytes, zip, entries);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    /// <summary>The bundle's index, in file order.</summary>
    public IReadOnlyList<BundleIndexEntry> entries => _entries;

    /// <summary>The size of the bundle file in bytes.</summary>
    public long size => _bytes.LongLength;

    /// <summary>The names of every asset in the bundle, in index order, each once.</summary>
    public string[] GetAllAssetNames() => _byName.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();

    /// <summary>True when the bundle holds an asset of that name.</summary>
    public bool Contains(string assetName) => _byName.ContainsKey(ContentName.RequireSingleName(assetName, nameof(assetName)));

    /// <summary>The asset of that name and type, or null when the bundle has none (or is unloaded).</summary>
    /// <exception cref="ArgumentException">The name is not a valid asset name.</exception>
    public T? LoadAsset<T>(string assetName) where T : EngineObject => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>The asset of that name whose type is <paramref name="type"/> or derives from it, or null.</summary>
    /// <exception cref="ArgumentException">The name is not a valid asset name.</exception>
    public EngineObject? LoadAsset(string assetName, Type type)
    {
        ContentName.RequireSingleName(assetName, nameof(assetName));
        ArgumentNullException.ThrowIfNull(type);
        if (_zip is null || !_byName.TryGetValue(assetName, out var candidates))
        {
            return null;
        }
        foreach (var e in candidates)
        {
            if (type.IsAssignableFrom(AssetDecoder.TypeOf(e.Kind)))
            {
                return Get(e);
            }
        }
        return null;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> (or derived), in index order.</summary>
    public T[] LoadAllAssets<T>() where T : EngineObject => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Every asset whose type is <paramref name="type"/> or derives from it, in index order.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_zip is null)
        {
            return Array.Empty<EngineObject>();
        }
        var result = new List<EngineObject>();
        foreach (var e in _entries)
        {
            if (type.IsAssignableFrom(AssetDecoder.TypeOf(e.Kind)) && Get(e) is { } obj)
            {
                result.Add(obj);
            }
        }
        return result.ToArray();
    }

    /// <summary>Starts an asynchronous load of an asset; it completes on the main thread in a later frame.</summary>
    /// <exception cref="ArgumentException">The name is not a valid asset name.</exception>
    public AssetLoadRequest LoadAssetAsync<T>(string assetName) where T : EngineObject => LoadAssetAsync(assetName, typeof(T));

    /// <inheritdoc cref="LoadAssetAsync{T}(string)"/>
    public AssetLoadRequest LoadAssetAsync(string assetName, Type type)
    {
        ContentName.RequireSingleName(assetName, nameof(assetName));
        ArgumentNullException.ThrowIfNull(type);
        var request = new AssetLoadRequest();
        EngineWorld.Current.MainThread.Post(() => request.Finish(LoadAsset(assetName, type), null));
        return request;
    }

    /// <summary>Starts an asynchronous load of every asset of a type; it completes on the main thread in a later frame.</summary>
    public AssetLoadRequest LoadAllAssetsAsync(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var request = new AssetLoadRequest();
        EngineWorld.Current.MainThread.Post(() =>
        {
            var all = LoadAllAssets(type);
            request.Finish(all.Length > 0 ? all[0] : null, all);
        });
        return request;
    }

    /// <summary>
    /// Closes the bundle: later loads return nothing. With <paramref name="unloadAllLoadedObjects"/> the assets
    /// already taken from it are destroyed too; otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _zip?.Dispose();
        _zip = null;
        if (unloadAllLoadedObjects)
        {
            foreach (var obj in _loaded.Values)
            {
                obj.IsDestroyed = true;
            }
        }
        _loaded.Clear();
    }

    private EngineObject? Get(BundleIndexEntry e)
    {
        if (_loaded.TryGetValue(e, out var cached))
        {
            return cached;
        }
        try
        {
            var obj = AssetDecoder.Decode(e, ReadEntry(_zip!.GetEntry(e.File)!));
            _loaded[e] = obj;
            return obj;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or System.Text.Json.JsonException or FormatException)
        {
            s_log.Error($"Asset '{e.Name}' ({e.Kind}) of bundle '{name}' could not be read: {ex.Message}");
            return null;
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        using var copy = new MemoryStream(entry.Length > 0 && entry.Length < int.MaxValue ? (int)entry.Length : 0);
        s.CopyTo(copy);
        return copy.ToArray();
    }
}
