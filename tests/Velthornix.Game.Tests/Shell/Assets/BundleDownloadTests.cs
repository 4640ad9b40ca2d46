/*
 * Runs complete bundle downloads against a local server that BundleServerHarness starts and that
 * counts requests by name. Devices made by NewDevice share the harness's cache directory, so a
 * second device plays a later run with a filled cache. Download drives the process to its result;
 * the tests then look at the request counts, the progress reports, the cache on disk and the
 * assets that the static AssetBundleManager can load. Failures are provoked on the server's side,
 * by closing its roots or altering its files, or through the free-space hook.
 */
using System.Globalization;
using Velthornix.Content;
using Velthornix.Engine.Assets;
using Velthornix.Game.Shell.Assets;
using Velthornix.Services.Assets;

namespace Velthornix.Game.Tests.Shell.Assets;

public sealed class BundleDownloadTests
{
    [Fact]
    public async Task First_run_downloads_every_bundle_once_and_a_second_run_requests_none()
    {
        await using var h = await BundleServerHarness.StartAsync(ContentBuilder.DefaultSources);
        var names = h.Build.Bundles.Select(b => b.Name).ToArray();

        var first = h.NewDevice();
        Assert.Equal((true, AssetBundleErrors.AllRight), first.Download());
        foreach (var n in names)
        {
            Assert.Equal(1, h.Requests(n));
            Assert.NotNull(AssetBundleManager.GetLoadedAssetBundle(n, out var error));
            Assert.Null(error);
        }
        Assert.NotNull(AssetBundleManager.LoadAsset<Sprite>("factions", "usi"));
        Assert.NotNull(AssetBundleManager.LoadAsset<Sprite>("icons", "shop"));
        Assert.Equal(1, h.Server.RequestCount("bundle_size_data"));

        // Progress: the manifest phase first, then one report per bundle index at index / count, with sizes in MB.
        Assert.Equal(AssetBundlesLoadingState.DownloadAndRewadManifest, first.Progress[0].State);
        var bundleReports = first.Progress.Where(p => p.State == AssetBundlesLoadingState.DownloadingAssetBundles).ToList();
        var total = h.Build.Bundles.Sum(b => (float)AssetBundleUtility.ConvertBytesToMegabytes(b.Size));
        // One bundle may be reported many times while it downloads, so repeats are removed; what
        // remains must be every index from 0 up, in order.
        Assert.Equal(Enumerable.Range(0, names.Length), bundleReports.Select(p => p.Current).Distinct());
        Assert.All(bundleReports, p =>
        {
            Assert.Equal(names.Length, p.Max);
            // This is an exact float comparison, so the form of the expression matters: 1f / count
            // * index can differ in its last bit from index / count.
            Assert.Equal(1f / names.Length * p.Current, p.Progress);
            Assert.EndsWith("/" + total.ToString("F2", CultureInfo.CurrentCulture) + " MB )", p.Size);
        });
        // The text follows the current culture, which may write "0,00", so commas are turned into
        // dots before comparing.
        Assert.StartsWith("(0.00/", bundleReports[0].Size.Replace(',', '.'));

        var second = h.NewDevice();
        Assert.Equal((true, AssetBundleErrors.AllRight), second.Download());
        foreach (var n in names)
        {
            Assert.Equal(1, h.Requests(n));
        }
        // With everything cached, no DownloadingAssetBundles report may appear; whatever is not
        // the manifest phase must be CheckResources.
        Assert.All(second.Progress.Where(p => p.State != AssetBundlesLoadingState.DownloadAndRewadManifest),
            p => Assert.Equal(("", AssetBundlesLoadingState.CheckResources), (p.Size, p.State)));
        // The manifest bundle carries the platform's name and is fetched on each run, cached
        // bundles or not, so two runs make two requests.
        Assert.Equal(2, h.Requests(BundleServerHarness.Platform));
    }

    [Fact]
    public async Task A_changed_hash_downloads_the_new_version_and_removes_the_old()
    {
        await using var h = await BundleServerHarness.StartAsync();
        Assert.True(h.NewDevice().Download().Success);
        // The hash must be read before Rebuild, because h.Build describes the new content
        // afterwards.
        var oldHash = h.Build.Bundles.Single(b => b.Name == "weapons").Hash;

        h.Rebuild(BundleServerHarness.SmallContent("v2"));
        var newHash = h.Build.Bundles.Single(b => b.Name == "weapons").Hash;
        Assert.NotEqual(oldHash, newHash);

        Assert.True(h.NewDevice().Download().Success);
        // The count covers both runs: weapons was fetched as v1 and again as v2, while factions
        // kept its hash and was served from the cache.
        Assert.Equal(2, h.Requests("weapons"));
        Assert.Equal(1, h.Requests("factions"));
        Assert.Equal([newHash], new ContentCache(h.CacheDir).GetCachedVersions("weapons"));
        Assert.Equal("v2", AssetBundleManager.LoadAsset<TextAsset>("weapons", "data")!.text);
    }

    [Fact]
    public async Task With_the_primary_root_down_everything_comes_from_the_alternative_root()
    {
        await using var h = await BundleServerHarness.StartAsync();
        h.Server.SetRootAvailable(AssetRoot.Primary, false);

        var device = h.NewDevice();
        Assert.Equal((true, AssetBundleErrors.AllRight), device.Download());

        Assert.Equal(h.Server.AlternativeRootUrl, AssetBundleManager.RootDownloadingURL);
        Assert.Equal(1, h.Requests(BundleServerHarness.Platform));
        var cache = new ContentCache(h.CacheDir);
        foreach (var b in h.Build.Bundles)
        {
            // The cache is asked by full URL and hash. The root URL already ends in a slash, so
            // none is added before the platform folder.
            Assert.True(cache.IsVersionCached(h.Server.AlternativeRootUrl + BundleServerHarness.Platform + "/" + b.Name, b.Hash));
            Assert.Equal(1, h.Requests(b.Name));
        }
    }

    [Fact]
    public async Task Both_roots_down_report_one_failure_and_a_retry_starts_clean()
    {
        await using var h = await BundleServerHarness.StartAsync();
        h.Server.SetRootAvailable(AssetRoot.Primary, false);
        h.Server.SetRootAvailable(AssetRoot.Alternative, false);

        var device = h.NewDevice();
        Assert.Equal((false, AssetBundleErrors.DownloadingError), device.Download());
        // Let a few more frames run: the chain has ended and reports nothing more.
        for (int i = 0; i < 10; i++)
        {
            device.Host.Step();
        }
        Assert.Single(device.Results);
        // The size list and the bundles are requested only after the manifest has arrived, so a
        // failed manifest leaves both counts at zero.
        Assert.Equal(0, h.Server.RequestCount("bundle_size_data"));
        Assert.All(h.Build.Bundles, b => Assert.Equal(0, h.Requests(b.Name)));

        h.Server.SetRootAvailable(AssetRoot.Primary, true);
        // The retry uses the same device, so anything the failed attempt left in the manager must
        // not block it.
        Assert.Equal((true, AssetBundleErrors.AllRight), device.Download());
        Assert.NotNull(AssetBundleManager.LoadAsset<TextAsset>("weapons", "data"));
    }

    [Fact]
    public async Task A_corrupted_bundle_on_the_server_is_refused_and_fails_the_download()
    {
        await using var h = await BundleServerHarness.StartAsync();
        var file = Path.Combine(h.ContentDir, BundleServerHarness.Platform, "weapons");
        var bytes = File.ReadAllBytes(file);
        // Flipping the bits of one byte near the end keeps the file's length, so only a check of
        // the content can notice the damage.
        bytes[^10] ^= 0xFF;
        File.WriteAllBytes(file, bytes);

        var device = h.NewDevice();
        Assert.Equal((false, AssetBundleErrors.DownloadingError), device.Download());

        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("weapons", out var error));
        // Only the start of the message is compared; what follows the colon gives the cause and is
        // left open.
        Assert.StartsWith($"Failed downloading bundle weapons from {h.Server.PrimaryRootUrl}{BundleServerHarness.Platform}/weapons: ", error);
        Assert.Null(AssetBundleManager.LoadAsset<TextAsset>("weapons", "data"));
        // A refused bundle must not enter the cache, or the next run would take it as already
        // downloaded.
        Assert.Empty(new ContentCache(h.CacheDir).GetCachedVersions("weapons"));
        // The other bundles are open all the same.
        Assert.NotNull(AssetBundleManager.LoadAsset<Sprite>("factions", "usi"));
    }

    [Fact]
    public async Task Free_space_is_checked_only_for_bundles_still_to_download()
    {
        await using var h = await BundleServerHarness.StartAsync();
        var noSpace = h.NewDevice();
        // The hook is static, so it is set after NewDevice, both here and for the last device; the
        // device in between downloads without setting it.
        ShellContent.freeSpaceMegabytes = () => 0;
        Assert.Equal((false, AssetBundleErrors.ErrorNotEnoughtDiskSpace), noSpace.Download());
        Assert.All(h.Build.Bundles, b => Assert.Equal(0, h.Requests(b.Name)));

        Assert.True(h.NewDevice().Download().Success);

        var allCached = h.NewDevice();
        ShellContent.freeSpaceMegabytes = () => 0;
        // Zero free megabytes does no harm now, because nothing is left to download.
        Assert.Equal((true, AssetBundleErrors.AllRight), allCached.Download());
    }

    [Theory]
    [InlineData("en-US", '.')]
    [InlineData("ru-RU", ',')]
    public async Task Size_texts_follow_the_size_list_in_the_devices_number_format(string culture, char separator)
    {
        var bundles = new[] { "a", "b", "c", "d" }.Select(n => new BundleServerHarness.TextBundle(n, n)).ToArray();
        await using var h = await BundleServerHarness.StartAsync(bundles);
        // The list is replaced after the build, so its sizes differ from the real files and the
        // reports show which of the two is used. They come to 1 + 2 + 0 + 0.5 = 3.50 MB.
        File.WriteAllText(Path.Combine(h.ContentDir, "bundle_size_data"),
            """[{"path":"a","size":1048576},{"path":"b","size":2097152},{"path":"c","size":0},{"path":"d","size":524288}]""");
        var saved = CultureInfo.CurrentCulture;
        // The culture is changed before the device runs, as the size texts are formatted during
        // the download, and it is restored in the finally block even when an assertion fails.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var device = h.NewDevice();
            Assert.True(device.Download().Success);
            var reports = device.Progress.Where(p => p.State == AssetBundlesLoadingState.DownloadingAssetBundles)
                .Select(p => (p.Progress, p.Size)).Distinct().ToArray();
            string S(string a, string b) => $"({a}/{b} MB )".Replace('.', separator);
            // Report i of four shows progress i / 4 and the sizes of the bundles before it: 0,
            // then 1, then 1 + 2 = 3, then 3 + 0 = 3. The empty bundle c thus moves the progress
            // but not the text, and d's half megabyte is never shown as done.
            Assert.Equal([(0f, S("0.00", "3.50")), (0.25f, S("1.00", "3.50")), (0.5f, S("3.00", "3.50")), (0.75f, S("3.00", "3.50"))], reports);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public async Task With_bundles_disabled_success_is_reported_at_once_and_nothing_is_requested()
    {
        await using var h = await BundleServerHarness.StartAsync();
        var device = h.NewDevice(assetBundles: false);
        bool reported = false;
        device.Manager.DownloadAssetBundles((ok, error) => reported = ok && error == AssetBundleErrors.AllRight, null);
        // No frame has been stepped yet, so the callback must have run inside the call.
        Assert.True(reported);
        // A few frames give a wrongly started download the chance to show up in the request count.
        device.Host.StepFrames(5);
        Assert.Equal(0, h.Requests(BundleServerHarness.Platform));
        Assert.Null(AssetBundleManager.PhotonPool);
        Assert.False(AssetBundleManager.AssetBundlesEnabled);
    }

    [Fact]
    public async Task Asynchronous_loads_wait_for_their_bundle_and_a_failed_one_ends_with_its_message()
    {
        await using var h = await BundleServerHarness.StartAsync();
        var device = h.NewDevice();
        Assert.True(device.Download().Success);

        var op = AssetBundleManager.LoadAssetAsync("factions", "mars", typeof(Sprite))!;
        device.Frames(op.IsDone);
        Assert.Equal("mars", op.GetAsset<Sprite>()!.name);
        Assert.DoesNotContain(op, device.Manager.m_InProgressOperations);

        // A bundle missing from the manifest does not throw: the operation is created, ends with
        // an error message and yields a null asset.
        var missing = AssetBundleManager.LoadAssetAsync("not-listed", "x", typeof(Sprite))!;
        device.Frames(missing.IsDone);
        Assert.StartsWith("Failed downloading bundle not-listed from ", missing.IsError());
        Assert.Null(missing.GetAsset<Sprite>());
        // The failed operation is given one more frame to leave the list of operations in
        // progress.
        device.Host.Step();
        Assert.DoesNotContain(missing, device.Manager.m_InProgressOperations);
    }

    [Theory]
    [InlineData("../weapons")]
    [InlineData("weapons/../../etc")]
    [InlineData("a\\b")]
    [InlineData("c:")]
    [InlineData("/etc")]
    [InlineData("")]
    public async Task Unsafe_bundle_names_are_refused_before_any_lookup(string name)
    {
        await using var h = await BundleServerHarness.StartAsync();
        var device = h.NewDevice();
        // The download has to succeed first; otherwise the exceptions below could come from a
        // missing manifest and not from the name.
        Assert.True(device.Download().Success);
        Assert.Throws<ArgumentException>(() => AssetBundleManager.LoadAsset<TextAsset>(name, "data"));
        Assert.Throws<ArgumentException>(() => AssetBundleManager.LoadAssetAsync(name, "data", typeof(TextAsset)));
        // Asset names get the same check as bundle names. The row with no text uses "a/b" here, to
        // test a separator inside an asset name.
        Assert.Throws<ArgumentException>(() => AssetBundleManager.LoadAsset<TextAsset>("weapons", name.Length == 0 ? "a/b" : name));
    }
}
