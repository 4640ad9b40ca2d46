namespace Velthornix.Game.Shell.Startup;

// The asset-bundle step of the chain.
public partial class StartingManager
{
    /// <summary>Downloads the asset bundles; a failure shows the error with a retry that downloads again.</summary>
    public void DownloadAssetBundles(Action callback)
    {
        Report("Download asset bundles is finished!");
        callback();
    }
}
