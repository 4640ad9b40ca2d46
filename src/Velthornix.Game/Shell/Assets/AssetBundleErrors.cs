namespace Velthornix.Game.Shell.Assets;

/// <summary>How the bundle download chain ended.</summary>
public enum AssetBundleErrors
{
    /// <summary>Every bundle is there.</summary>
    AllRight = 0,

    /// <summary>The manifest, the size list or a bundle could not be fetched.</summary>
    DownloadingError = 1,

    /// <summary>Not enough free space for the bundles not yet cached.</summary>
    ErrorNotEnoughtDiskSpace = 2,

    /// <summary>An internet connection is needed (callers' value; the chain does not produce it).</summary>
    RequiredInternetConnection = 3,
}
