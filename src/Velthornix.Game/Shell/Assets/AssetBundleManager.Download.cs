/*
 * Runs the start-up download as one coroutine chain on the main thread. Downloading waits for the
 * content cache, has InitializeManifest and InitializeFileSizeManifest fetch the two lists, then
 * requests bundles through LoadAssetBundle. The chain never completes a bundle request itself: the
 * manager's per-frame Update takes finished ones out of m_DownloadingWWWs and files them under
 * m_LoadedAssetBundles or m_DownloadingErrors. Expected failures travel through
 * m_DownloadingErrors, so the order of clearing and checking that dictionary decides the result.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Velthornix.Engine.Web;

namespace Velthornix.Game.Shell.Assets;

public sealed partial class AssetBundleManager
{
    /// <summary>
    /// Brings every bundle onto the device: manifest (primary root, then the alternative one), size list,
    /// free-space check, then each bundle in manifest order, one at a time. <paramref name="OnSuccess"/> is
    /// called exactly once at the end: true only when every bundle is open. With bundles disabled it is
    /// called at once, before this returns, and nothing is requested.
    /// </summary>
    /// <param name="OnSuccess">Called with the result: success and the failure kind.</param>
    /// <param name="OnDownloadProgress">Called with progress 0..1, the bundle index, the bundle count, the size text and the phase; may be null.</param>
    public void DownloadAssetBundles(Action<bool, AssetBundleErrors> OnSuccess,
        Action<float, int, int, string, AssetBundlesLoadingState>? OnDownloadProgress)
    {
        ArgumentNullException.ThrowIfNull(OnSuccess);
        // Missing settings count as bundles disabled, so that case reports success too.
        if (settings is not { assetBundles: true })
        {
            OnSuccess(true, AssetBundleErrors.AllRight);
            return;
        }
        StartCoroutine(Downloading(OnSuccess, OnDownloadProgress));
    }

    private IEnumerator Downloading(Action<bool, AssetBundleErrors> onSuccess,
        Action<float, int, int, string, AssetBundlesLoadingState>? onProgress)
    {
        // This wait has no time limit; no callback comes until the cache is ready.
        while (ShellContent.cache is not { ready: true })
        {
            yield return null;
        }
        // A retry starts clean: a failure recorded by an earlier run must not stand for this one.
        m_DownloadingErrors.Clear();
        InitializePhotonPool();
        // The addresses must be set before the manifest step, because LoadAssetBundleInternal
        // builds its request address from BaseDownloadingURL.
        InitializeSourceURL(false);

        // An iterator cannot have ref or out parameters, so the box carries the result back.
        var manifestFailed = new StrongBox<bool>();
        yield return InitializeManifest(onSuccess, onProgress, manifestFailed);
        // InitializeManifest has already called onSuccess in this case; calling it again would
        // report twice.
        if (manifestFailed.Value)
        {
            yield break;
        }
        yield return InitializeFileSizeManifest();
        if (m_DownloadingErrors.Count > 0)
        {
            onSuccess(false, AssetBundleErrors.DownloadingError);
            yield break;
        }

        var manifest = AssetBundleManifestObject!;
        var cache = ShellContent.cache!;
        var bundles = manifest.GetAllBundles();
        int bundlesCount = bundles.Length;
        float totalSize = 0f;
        foreach (var n in bundles)
        {
            // The key is the address LoadAssetBundleInternal will request, so it follows whichever
            // root the manifest came from.
            if (!cache.IsVersionCached(BaseDownloadingURL + n, manifest.GetHash(n)))
            {
                totalSize += SizeOf(n);
            }
        }
        // Only bundles still to download need room: with everything cached there is nothing to check.
        if (totalSize > 0f && !(ShellContent.freeSpaceMegabytes() > totalSize))
        {
            s_log.Error("Not enought disk space");
            onSuccess(false, AssetBundleErrors.ErrorNotEnoughtDiskSpace);
            yield break;
        }

        float progressSize = 0f;
        for (int bundleIndex = 0; bundleIndex < bundlesCount; bundleIndex++)
        {
            var n = bundles[bundleIndex];
            float bundleSize = SizeOf(n);
            bool addFileSize = false;
            var hash = manifest.GetHash(n);
            // Decided before the request starts, so that progressSize grows by the same kind of
            // bundles that totalSize counted: those not yet cached.
            if (!cache.IsVersionCached(BaseDownloadingURL + n, hash))
            {
                if (!cache.ClearOtherCachedVersions(n, hash))
                {
                    s_log.Error("Can't clean cache versions for " + n);
                }
                addFileSize = true;
            }
            // If the bundle is already open, or the request cannot be started, nothing enters
            // m_DownloadingWWWs and the wait below is skipped.
            LoadAssetBundle(n, false);
            // Update removes the name on success and on failure alike, so a failed bundle ends the
            // wait and the loop goes on to the next one.
            while (m_DownloadingWWWs.ContainsKey(n))
            {
                ReportBundleProgress(onProgress, bundleIndex, bundlesCount, progressSize, totalSize);
                yield return null;
            }
            if (addFileSize)
            {
                progressSize += bundleSize;
            }
        }

        // The shell may go on only when every bundle is there.
        foreach (var n in bundles)
        {
            // Bundle failures are judged only here, after all were tried; the first failed one in
            // manifest order is logged and ends the run.
            if (m_DownloadingErrors.TryGetValue(n, out var error))
            {
                s_log.Error(error);
                onSuccess(false, AssetBundleErrors.DownloadingError);
                yield break;
            }
        }
        onSuccess(true, AssetBundleErrors.AllRight);
    }

    /// <summary>
    /// Size in megabytes, or 0 when the list has no entry for the name.
    /// </summary>
    private float SizeOf(string bundleName)
        => m_RawData is not null && m_RawData.TryGetValue(bundleName, out var raw) ? (float)AssetBundleUtility.ConvertBytesToMegabytes(raw.size) : 0f;

    private static void ReportBundleProgress(Action<float, int, int, string, AssetBundlesLoadingState>? onProgress,
        int bundleIndex, int bundlesCount, float progressSize, float totalSize)
    {
        if (onProgress is null)
        {
            return;
        }
        // Counts bundles, not bytes: with 4 bundles, index 2 gives 0.5 and the last gives 0.75, so
        // 1 is not reported from here.
        float progress = 1f / bundlesCount * bundleIndex;
        // A zero total means nothing had to be downloaded, so the phase shown is the resource
        // check, without a size text.
        if (totalSize > 0f)
        {
            var culture = CultureInfo.CurrentCulture;
            var sizeString = "(" + progressSize.ToString("F2", culture) + "/" + totalSize.ToString("F2", culture) + " MB )";
            onProgress(progress, bundleIndex, bundlesCount, sizeString, AssetBundlesLoadingState.DownloadingAssetBundles);
        }
        else
        {
            onProgress(progress, bundleIndex, bundlesCount, "", AssetBundlesLoadingState.CheckResources);
        }
    }

    private IEnumerator InitializeManifest(Action<bool, AssetBundleErrors> onSuccess,
        Action<float, int, int, string, AssetBundlesLoadingState>? onProgress, StrongBox<bool> failed)
    {
        s_log.Info("Initialize Manifest");
        var operation = Initialize();
        s_log.Info("Initialize Manifest after");
        // Polled frame by frame, rather than yielded as a whole, so that progress can be reported;
        // Update advances the operation in between.
        while (operation is not null && !operation.IsDone())
        {
            onProgress?.Invoke(operation.GetProgress(), 0, 1, "", AssetBundlesLoadingState.DownloadAndRewadManifest);
            yield return null;
        }
        // Nothing here resets AssetBundleManifestObject, so it may still hold a manifest from an
        // earlier run; the operation's own error must be checked as well.
        if (operation is not null && operation.IsError() is null && AssetBundleManifestObject is not null)
        {
            yield break;
        }
        // Downloading treats any recorded error as a failure, so those of the primary root are
        // dropped before the second attempt.
        m_DownloadingErrors.Clear();
        // The alternative root stays in force afterwards: the size list and the bundles are then
        // fetched from it too.
        InitializeSourceURL(true);
        operation = Initialize();
        while (operation is not null && !operation.IsDone())
        {
            onProgress?.Invoke(operation.GetProgress(), 0, 1, "", AssetBundlesLoadingState.DownloadAndRewadManifest);
            yield return null;
        }
        if (operation is not null && operation.IsError() is null && AssetBundleManifestObject is not null)
        {
            yield break;
        }
        failed.Value = true;
        onSuccess(false, AssetBundleErrors.DownloadingError);
    }

    private IEnumerator InitializeFileSizeManifest()
    {
        var url = RootDownloadingURL + AssetBundleSizeManifestFile;
        HttpRequest request;
        // C# forbids yield return inside a try that has a catch, so only the creation is guarded
        // here and the wait follows outside.
        try
        {
            request = HttpRequest.Get(url);
        }
        catch (Exception ex) when (ex is ArgumentException or UriFormatException or InvalidOperationException)
        {
            m_DownloadingErrors[AssetBundleSizeManifestFile] = $"Failed downloading {url}: {ex.Message}";
            yield break;
        }
        using (request)
        {
            yield return request;
            m_RawData ??= new Dictionary<string, BundleRawData>(StringComparer.Ordinal);
            // Emptied before the error check, so a failed fetch does not leave sizes from an
            // earlier run.
            m_RawData.Clear();
            if (!string.IsNullOrEmpty(request.error))
            {
                m_DownloadingErrors[AssetBundleSizeManifestFile] = $"Failed downloading {url}: {request.error}";
                yield break;
            }
            BundleRawData[]? records = null;
            try
            {
                records = JsonSerializer.Deserialize<BundleRawData[]>(request.text);
            }
            catch (JsonException ex)
            {
                m_DownloadingErrors[AssetBundleSizeManifestFile] = $"{url} is not a valid size list: {ex.Message}";
                yield break;
            }
            foreach (var record in records ?? [])
            {
                if (record is not null)
                {
                    // When a path occurs twice, the later record wins.
                    m_RawData[record.path] = record;
                }
            }
        }
        // Every bundle needs a size before the free-space check; a list that lacks one is a broken server.
        foreach (var n in AssetBundleManifestObject!.GetAllBundles())
        {
            if (!m_RawData.ContainsKey(n))
            {
                // Stored under the list's file name, so several missing sizes make one entry,
                // naming the last such bundle. Downloading sees it through its error count and
                // stops before any bundle is requested.
                m_DownloadingErrors[AssetBundleSizeManifestFile] = $"{url} has no size for bundle {n}";
            }
        }
    }
}
