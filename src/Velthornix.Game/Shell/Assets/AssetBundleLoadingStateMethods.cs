namespace Velthornix.Game.Shell.Assets;

/// <summary>The localisation terms of <see cref="AssetBundlesLoadingState"/>.</summary>
public static class AssetBundleLoadingStateMethods
{
    /// <summary>The term of a phase.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value outside the enumeration.</exception>
    public static string GetLocalizedStateName(this AssetBundlesLoadingState state) => state switch
    {
        AssetBundlesLoadingState.DownloadAndRewadManifest => "asset-bundles-readmanifest",
        AssetBundlesLoadingState.DownloadingAssetBundles => "asset-bundles-download",
        AssetBundlesLoadingState.CheckResources => "asset-bundles-decompression",
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };
}
