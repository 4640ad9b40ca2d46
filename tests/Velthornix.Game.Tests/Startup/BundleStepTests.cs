/*
 * Runs the bundle download step of the start-up chain first against addresses that refuse
 * connections, then against a local bundle server. The failure must open a dialog and hold the
 * chain back; the retry must download and continue once.
 */
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Tests.Shell.Assets;

namespace Velthornix.Game.Tests.Startup;

public sealed class BundleStepTests
{
    [Fact]
    public async Task A_failed_bundle_download_shows_its_error_and_the_retry_downloads_again_and_goes_on()
    {
        await using var server = await BundleServerHarness.StartAsync();
        using var host = new StartupHost();
        ShellContent.builtinResources = new BuiltinResources();
        ShellContent.cache = new ContentCache(server.CacheDir);
        string refusing = LoopbackHttpServer.RefusingUrl() + "/";
        var manager = new GameObject("AssetBundleManager").AddComponent<AssetBundleManager>();
        manager.settings = new AssetBundleSettings { assetBundles = true, bundlesUrl = refusing, bundlesUrlAlt = refusing };
        var chain = new GameObject("Start").AddComponent<StartingManager>();
        chain.enabled = false;
        int continued = 0;
        chain.DownloadAssetBundles(() => continued++);

        host.Pump("a failure dialog opens", () => StartupHost.DialogOpen);
        Assert.Equal(("ERROR", "RETRY"), (StartupHost.DialogTitle, StartupHost.DialogAction));
        Assert.Contains("Download asset bundles has error!", host.Analytics.Events);
        Assert.Equal(0, continued);

        // Changed before the press, so the retry reads the new address. The alternate address
        // still refuses, which means the bundles have to come from the primary one.
        manager.settings.bundlesUrl = server.Server.PrimaryRootUrl;
        host.PressAction();
        host.Pump("the chain goes on after the retry", () => continued > 0);
        Assert.Equal(1, continued);
        // One request in total: the failed attempt went to the refusing address and never reached
        // this server.
        Assert.Equal(1, server.Requests("weapons"));
        Assert.Contains("Download asset bundles is finished!", host.Analytics.Events);
    }
}
