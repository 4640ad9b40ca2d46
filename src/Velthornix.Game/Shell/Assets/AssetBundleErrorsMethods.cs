namespace Velthornix.Game.Shell.Assets;

/// <summary>The localisation terms of <see cref="AssetBundleErrors"/>.</summary>
public static class AssetBundleErrorsMethods
{
    /// <summary>The term of a failure.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><see cref="AssetBundleErrors.AllRight"/> or a value outside the enumeration.</exception>
    public static string GetLocalizedStateName(this AssetBundleErrors state) => state switch
    {
        AssetBundleErrors.DownloadingError => "asset-bundles-download-error",
        AssetBundleErrors.ErrorNotEnoughtDiskSpace => "asset-bundles-error-not-enought-disk-space",
        AssetBundleErrors.RequiredInternetConnection => "asset-bundles-error-internet-connection",
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };
}
