namespace Velthornix.Game.Shell.Assets;

/// <summary>The phase the download chain reports progress for.</summary>
public enum AssetBundlesLoadingState
{
    /// <summary>Fetching and reading the manifest.</summary>
    DownloadAndRewadManifest = 0,

    /// <summary>Downloading bundles that are not cached.</summary>
    DownloadingAssetBundles = 1,

    /// <summary>Every bundle comes from the cache; they are only opened and checked.</summary>
    CheckResources = 2,
}
