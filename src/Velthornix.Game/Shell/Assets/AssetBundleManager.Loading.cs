using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Engine.Templates;

namespace Velthornix.Game.Shell.Assets;

public sealed partial class AssetBundleManager
{
    /// <summary>The asset of that name and type from an opened bundle; null when the bundle is not open or has a recorded failure.</summary>
    /// <exception cref="ArgumentException">A name is not valid.</exception>
    public static T? LoadAsset<T>(string assetBundleName, string assetName) where T : EngineObject
    {
        ContentName.RequireSingleName(assetName, nameof(assetName));
        return GetLoadedAssetBundle(assetBundleName, out _)?.m_AssetBundle.LoadAsset<T>(assetName);
    }

    /// <summary>The asset of that name whose type is <paramref name="type"/> or derives from it, or null (as <see cref="LoadAsset{T}"/>).</summary>
    /// <exception cref="ArgumentException">A name is not valid.</exception>
    public static EngineObject? LoadAsset(string assetBundleName, string assetName, Type type)
    {
        ContentName.RequireSingleName(assetName, nameof(assetName));
        return GetLoadedAssetBundle(assetBundleName, out _)?.m_AssetBundle.LoadAsset(assetName, type);
    }

    /// <summary>Every asset of type <typeparamref name="T"/> of an opened bundle, or null.</summary>
    /// <exception cref="ArgumentException">The name is not valid.</exception>
    public static T[]? LoadAllAssets<T>(string assetBundleName) where T : EngineObject
        => GetLoadedAssetBundle(assetBundleName, out _)?.m_AssetBundle.LoadAllAssets<T>();

    /// <summary>Starts an asynchronous load: the bundle is requested, and the operation loads the asset once it is open.</summary>
    /// <exception cref="ArgumentException">A name is not valid.</exception>
    public static AssetBundleLoadAssetOperation? LoadAssetAsync(string assetBundleName, string assetName, Type type)
    {
        ContentName.RequireSingleName(assetName, nameof(assetName));
        var manager = Instance;
        if (manager is null)
        {
            s_log.Error("No AssetBundleManager in the scene.");
            return null;
        }
        assetBundleName = RemapVariantName(assetBundleName);
        LoadAssetBundle(assetBundleName, false);
        var operation = new AssetBundleLoadAssetOperationFull(assetBundleName, assetName, type);
        manager.m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Starts loading a scene once its bundle is open.</summary>
    /// <exception cref="ArgumentException">The bundle name is not valid.</exception>
    public static AssetBundleLoadOperation? LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive)
    {
        var manager = Instance;
        if (manager is null)
        {
            s_log.Error("No AssetBundleManager in the scene.");
            return null;
        }
        assetBundleName = RemapVariantName(assetBundleName);
        LoadAssetBundle(assetBundleName, false);
        var operation = new AssetBundleLoadLevelOperation(assetBundleName, levelName, isAdditive);
        manager.m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Loads a scene-object template asynchronously and places a copy of it in the scene.</summary>
    public Coroutine InstantiateGameObjectAsync(string assetBundleName, string assetName)
        => StartCoroutine(InstantiateGameObjectRoutine(assetBundleName, assetName));

    private static System.Collections.IEnumerator InstantiateGameObjectRoutine(string assetBundleName, string assetName)
    {
        float started = Time.realtimeSinceStartup;
        var operation = LoadAssetAsync(assetBundleName, assetName, typeof(TemplateAsset));
        if (operation is null)
        {
            yield break;
        }
        yield return operation;
        var template = operation.GetAsset<TemplateAsset>();
        if (template is not null)
        {
            var copy = TemplateSerializer.Deserialize(template.bytes, ShellContent.componentTypes, ContentAssetResolver.Instance)
                .Instantiate(Engine.Hosting.EngineWorld.Current, ContentAssetResolver.Instance);
            copy.name = assetName;
        }
        s_log.Info($"{assetName} was {(template is null ? "not " : "")}loaded successfully in {Time.realtimeSinceStartup - started} seconds");
    }

    /// <summary>
    /// The opened bundle of that name. A recorded failure fills <paramref name="error"/> and gives null; a
    /// bundle that is not open (yet) gives null.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName, out string? error)
    {
        ContentName.RequireBundleName(assetBundleName, nameof(assetBundleName));
        error = null;
        s_log.Debug("Try get bundle" + assetBundleName);
        var manager = Instance;
        if (manager is null)
        {
            return null;
        }
        if (manager.m_DownloadingErrors.TryGetValue(assetBundleName, out var recorded))
        {
            error = recorded;
            return null;
        }
        if (manager.m_LoadedAssetBundles.TryGetValue(assetBundleName, out var bundle))
        {
            return bundle;
        }
        s_log.Debug("Bundle is null" + assetBundleName);
        return null;
    }

    /// <summary>Starts the manifest operation for the running platform's folder.</summary>
    public static AssetBundleLoadManifestOperation? Initialize() => Initialize(AssetBundleUtility.GetPlatformName());

    /// <summary>Requests the manifest bundle <paramref name="manifestAssetBundleName"/> and starts the operation that reads its manifest.</summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public static AssetBundleLoadManifestOperation? Initialize(string manifestAssetBundleName)
    {
        var manager = Instance;
        if (manager is null)
        {
            s_log.Error("No AssetBundleManager in the scene.");
            return null;
        }
        LoadAssetBundle(manifestAssetBundleName, true);
        var operation = new AssetBundleLoadManifestOperation(manifestAssetBundleName, AssetBundleManifestFile, typeof(BundleManifest));
        manager.m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Requests a bundle: counts one more holder when it is open, joins a request in flight, else starts one.</summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public static void LoadAssetBundle(string assetBundleName, bool isLoadingAssetBundleManifest = false)
    {
        ContentName.RequireBundleName(assetBundleName, nameof(assetBundleName));
        s_log.Info("Loading Asset Bundle " + (isLoadingAssetBundleManifest ? "Manifest: " : ": ") + assetBundleName);
        if (!isLoadingAssetBundleManifest && AssetBundleManifestObject is null)
        {
            s_log.Error("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
            return;
        }
        Instance?.LoadAssetBundleInternal(assetBundleName, isLoadingAssetBundleManifest);
    }

    /// <summary>Starts the request for a bundle; true when a new request was started.</summary>
    private bool LoadAssetBundleInternal(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var loaded))
        {
            loaded.m_ReferencedCount++;
            return false;
        }
        if (m_DownloadingWWWs.ContainsKey(assetBundleName))
        {
            return false;
        }
        var url = BaseDownloadingURL + assetBundleName;
        s_log.Info("Loading asset bundle internal" + BaseDownloadingURL);
        // A new request replaces the failure recorded for an earlier one.
        m_DownloadingErrors.Remove(assetBundleName);
        var downloader = ShellContent.downloader;
        try
        {
            if (downloader is null)
            {
                throw new InvalidOperationException("no content cache is set up");
            }
            BundleDownloadRequest request;
            if (isLoadingAssetBundleManifest)
            {
                request = downloader.FetchUncached(url, TimeSpan.FromSeconds(ManifestDownloadTimeout), assetBundleName);
            }
            else
            {
                var hash = AssetBundleManifestObject!.GetHash(assetBundleName);
                if (!hash.isValid)
                {
                    throw new InvalidOperationException("the manifest does not list it");
                }
                request = downloader.Fetch(url, hash, assetBundleName);
            }
            m_DownloadingWWWs[assetBundleName] = request;
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            m_DownloadingErrors[assetBundleName] = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Failed downloading bundle {0} from {1}: {2}", assetBundleName, url, ex.Message);
            return false;
        }
    }

    /// <summary>Lets go of one holder of a bundle; the last one closes it (assets already taken stay usable).</summary>
    /// <exception cref="ArgumentException">The name is not a valid bundle name.</exception>
    public static void UnloadAssetBundle(string assetBundleName) => Instance?.UnloadAssetBundleInternal(assetBundleName);

    private void UnloadAssetBundleInternal(string assetBundleName)
    {
        var bundle = GetLoadedAssetBundle(assetBundleName, out _);
        if (bundle is null)
        {
            return;
        }
        if (--bundle.m_ReferencedCount == 0)
        {
            bundle.m_AssetBundle.Unload(false);
            m_LoadedAssetBundles.Remove(assetBundleName);
            s_log.Info(assetBundleName + " has been unloaded successfully");
        }
    }

    /// <summary>
    /// The bundle to use for a requested name: among the manifest's variant bundles whose name before "."
    /// matches, the one whose variant comes first in <see cref="ActiveVariants"/>; the name itself when none.
    /// </summary>
    public static string RemapVariantName(string assetBundleName)
    {
        var variants = AssetBundleManifestObject?.GetAllBundlesWithVariant() ?? [];
        var baseName = assetBundleName.Split('.')[0];
        int best = int.MaxValue;
        int bestIndex = -1;
        var active = ActiveVariants;
        for (int i = 0; i < variants.Length; i++)
        {
            var parts = variants[i].Split('.');
            if (parts[0] != baseName)
            {
                continue;
            }
            int found = parts.Length > 1 ? Array.IndexOf(active, parts[1]) : -1;
            int score = found >= 0 ? found : int.MaxValue - 1;
            if (score < best)
            {
                best = score;
                bestIndex = i;
            }
        }
        if (bestIndex < 0)
        {
            return assetBundleName;
        }
        if (best == int.MaxValue - 1)
        {
            s_log.Warning("Ambigious asset bundle variant chosen because there was no matching active variant: " + variants[bestIndex]);
        }
        return variants[bestIndex];
    }

    /// <summary>The per-frame step: takes finished requests in, then advances the load operations.</summary>
    protected override void Update()
    {
        List<string>? finished = null;
        foreach (var (bundleName, request) in m_DownloadingWWWs)
        {
            if (!request.isDone)
            {
                continue;
            }
            if (request.error is { } error)
            {
                m_DownloadingErrors[bundleName] = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Failed downloading bundle {0} from {1}: {2}", bundleName, request.url, error);
            }
            else if (request.bundle is not { } bundle)
            {
                m_DownloadingErrors[bundleName] = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "{0} is not a valid asset bundle.", bundleName);
            }
            else
            {
                s_log.Info("Downloading " + bundleName + " is done at frame " + Time.frameCount);
                m_LoadedAssetBundles[bundleName] = new LoadedAssetBundle(bundle);
            }
            (finished ??= new List<string>()).Add(bundleName);
        }
        if (finished is not null)
        {
            foreach (var bundleName in finished)
            {
                m_DownloadingWWWs.Remove(bundleName);
            }
        }
        for (int i = 0; i < m_InProgressOperations.Count;)
        {
            if (m_InProgressOperations[i].Update())
            {
                i++;
            }
            else
            {
                m_InProgressOperations.RemoveAt(i);
            }
        }
    }
}
