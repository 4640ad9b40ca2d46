/*
 * Fetches the asset bundles between the opening screen fade and the first-run tutorial, and turns
 * the download's progress into the loading text. The chain moves on only through the callback, so
 * a failed download holds it until the player retries.
 */
using System.Globalization;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Shell.Startup;

// The asset-bundle step of the chain.
public partial class StartingManager
{
    /// <summary>Downloads the asset bundles; a failure shows the error with a retry that downloads again.</summary>
    public void DownloadAssetBundles(Action callback)
    {
        var bundles = AssetBundleManager.Instance;
        if (bundles is null)
        {
            s_log.Warning("No asset-bundle manager; the chain goes on with the built-in content.");
            callback();
            return;
        }
        // The second argument feeds the loading text meanwhile: progress 0.5 on bundle 2 of 5 ends
        // it in "(2/5)" and a bold "50%".
        bundles.DownloadAssetBundles((success, error) =>
        {
            if (success)
            {
                Report("Download asset bundles is finished!");
                callback();
                return;
            }
            Report("Download asset bundles has error!");
            // A failure can still carry AllRight, which names no error, so the dialog then has a
            // title but no text.
            string content = error == AssetBundleErrors.AllRight ? "" : Terms.Of(error.GetLocalizedStateName());
            ShellOverlays.Notify(Terms.Upper("error"), content, Terms.Upper("retry"), () => DownloadAssetBundles(callback));
        }, OnBundlesDownloadProgress);
    }

    /// <summary>Writes the bundle download's progress into the loading text.</summary>
    public void OnBundlesDownloadProgress(float progress, int currentBundle, int maxBundles, string sizeString, AssetBundlesLoadingState loadingState) =>
        ShellOverlays.SetLoadingText(Terms.Of(loadingState.GetLocalizedStateName()) + " " + sizeString + " ("
            + currentBundle.ToString(CultureInfo.InvariantCulture) + "/" + maxBundles.ToString(CultureInfo.InvariantCulture)
            + ") <b>" + Percent(progress) + "%</b>");
}
