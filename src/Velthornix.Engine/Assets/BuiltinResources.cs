using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Assets;

/// <summary>
/// The assets that ship with the application, addressed by the same content paths as downloaded bundles:
/// bundle name + "/" + asset name (a path without "/" names an asset of the root bundle, registered under the
/// empty name). Paths are resolved only as keys of this index, never as file paths.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class BuiltinResources
{
    /// <summary>The file extension of a bundle in a resources folder.</summary>
    public const string BundleExtension = ".bundle";

    private static readonly Logger s_log = Log.For("BuiltinResources");
    private readonly Dictionary<string, Bundle> _bundles = new(StringComparer.Ordinal);

    /// <summary>
    /// Indexes a resources folder: every "*.bundle" file below it is a bundle whose name is its path relative
    /// to the folder, without the extension, with "/" separators. Files whose names are not valid bundle names
    /// are skipped with a warning; a file that is not a bundle fails.
    /// </summary>
    /// <exception cref="InvalidDataException">A bundle file is not a bundle.</exception>
    public static BuiltinResources FromDirectory(string directory)
    {
        var resources = new BuiltinResources();
        var root = Path.GetFullPath(directory);
        foreach (var file in Directory.EnumerateFiles(root, "*" + BundleExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            var bundleName = relative[..^BundleExtension.Length];
            var problem = ContentName.CheckBundleName(bundleName);
            if (problem is not null)
            {
                s_log.Warning($"Skipping built-in bundle file '{relative}': {problem}.");
                continue;
            }
            resources.Add(bundleName, Bundle.Open(File.ReadAllBytes(file), bundleName));
        }
        return resources;
    }

    /// <summary>Registers a bundle under <paramref name="bundleName"/> ("" for root assets); replaces any earlier one.</summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public void Add(string bundleName, Bundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (bundleName.Length > 0)
        {
            ContentName.RequireBundleName(bundleName, nameof(bundleName));
        }
        _bundles[bundleName] = bundle;
    }

    /// <summary>Registers the bundle file <paramref name="bytes"/> (an embedded resource, for instance).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a bundle.</exception>
    public void Add(string bundleName, byte[] bytes) => Add(bundleName, Bundle.Open(bytes, bundleName));

    /// <summary>The names of the indexed bundles.</summary>
    public IReadOnlyCollection<string> bundleNames => _bundles.Keys;

    /// <summary>The bundle registered under a name, or null.</summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public Bundle? GetBundle(string bundleName)
    {
        if (bundleName.Length > 0)
        {
            ContentName.RequireBundleName(bundleName, nameof(bundleName));
        }
        return _bundles.GetValueOrDefault(bundleName);
    }

    /// <summary>The asset at <paramref name="path"/> of type <typeparamref name="T"/>, or null when there is none.</summary>
    /// <exception cref="ArgumentException">The path or one of its parts is not valid.</exception>
    public T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> of <paramref name="type"/> (or derived), or null.</summary>
    /// <exception cref="ArgumentException">The path or one of its parts is not valid.</exception>
    public EngineObject? Load(string path, Type type)
    {
        var (bundleName, assetName) = ContentName.SplitPath(path);
        return _bundles.TryGetValue(bundleName, out var bundle) ? bundle.LoadAsset(assetName, type) : null;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> in the bundle (the "folder") <paramref name="bundleName"/>; empty when there is none.</summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public T[] LoadAll<T>(string bundleName) where T : EngineObject
        => GetBundle(bundleName)?.LoadAllAssets<T>() ?? Array.Empty<T>();

    /// <summary>Starts an asynchronous load; it completes on the main thread in a later frame, with null when there is no such asset.</summary>
    /// <exception cref="ArgumentException">The path or one of its parts is not valid.</exception>
    public AssetLoadRequest LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    /// <inheritdoc cref="LoadAsync{T}(string)"/>
    public AssetLoadRequest LoadAsync(string path, Type type)
    {
        ContentName.SplitPath(path);
        ArgumentNullException.ThrowIfNull(type);
        var request = new AssetLoadRequest();
        EngineWorld.Current.MainThread.Post(() => request.Finish(Load(path, type), null));
        return request;
    }
}
