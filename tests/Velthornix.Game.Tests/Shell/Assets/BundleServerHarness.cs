using Velthornix.Content;
using Velthornix.Content.Bundles;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Shell.Assets;
using Velthornix.Services.Assets;

namespace Velthornix.Game.Tests.Shell.Assets;

/// <summary>
/// A content build served by the real asset server on loopback, and a device cache. Each <see cref="NewDevice"/>
/// is one start of the game: a new headless world with a manager over the same cache folder.
/// </summary>
internal sealed class BundleServerHarness : IAsyncDisposable
{
    private readonly string _root;
    private readonly List<HeadlessHost> _hosts = new();

    private BundleServerHarness(string root, AssetServer server, ContentBuildResult build)
    {
        _root = root;
        Server = server;
        Build = build;
    }

    public AssetServer Server { get; }

    public ContentBuildResult Build { get; private set; }

    public string ContentDir => Path.Combine(_root, "content");

    public string CacheDir => Path.Combine(_root, "cache");

    public static string Platform => ContentPlatform.Current;

    /// <summary>A small content set: factions and a text bundle "weapons" whose one asset reads <paramref name="weaponsText"/>.</summary>
    public static IReadOnlyList<IBundleSource> SmallContent(string weaponsText = "v1") => [new FactionsBundle(), new TextBundle("weapons", weaponsText)];

    public static async Task<BundleServerHarness> StartAsync(IReadOnlyList<IBundleSource>? bundles = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "velthornix-bundles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var build = ContentBuilder.Build(Path.Combine(root, "content"), Platform, bundles ?? SmallContent());
        var server = await AssetServer.StartAsync(new AssetServerOptions { ContentRoot = Path.Combine(root, "content") });
        return new BundleServerHarness(root, server, build);
    }

    /// <summary>Rebuilds the served content in place.</summary>
    public void Rebuild(IReadOnlyList<IBundleSource> bundles) => Build = ContentBuilder.Build(ContentDir, Platform, bundles);

    public int Requests(string bundleName) => Server.RequestCount(Platform + "/" + bundleName);

    /// <summary>A new world with a manager whose settings point at both roots; the settings come from the built-in resources.</summary>
    public Device NewDevice(bool assetBundles = true)
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        _hosts.Add(host);
        var settings = new AssetBundleSettings { assetBundles = assetBundles, bundlesUrl = Server.PrimaryRootUrl, bundlesUrlAlt = Server.AlternativeRootUrl };
        var builtin = new BuiltinResources();
        builtin.Add("", new BundleWriter().Add(AssetBundleManager.AssetBundleLocalSettingsFile, AssetKind.Text, settings.ToJson()).ToBytes());
        ShellContent.builtinResources = builtin;
        ShellContent.cache = new ContentCache(CacheDir);
        var manager = new GameObject("AssetBundleManager").AddComponent<AssetBundleManager>();
        return new Device(host, manager);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var h in _hosts)
        {
            h.Dispose();
        }
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A text bundle with one asset "data".</summary>
    public sealed class TextBundle(string name, string text) : IBundleSource
    {
        public string BundleName => name;

        public void AddAssets(BundleWriter bundle, ContentSources sources) => bundle.AddText("data", text);
    }
}

/// <summary>One start of the game: its world and manager, and what the download chain reported.</summary>
internal sealed class Device(HeadlessHost host, AssetBundleManager manager)
{
    public HeadlessHost Host { get; } = host;

    public AssetBundleManager Manager { get; } = manager;

    public List<(bool Success, AssetBundleErrors Error)> Results { get; } = new();

    public List<(float Progress, int Current, int Max, string Size, AssetBundlesLoadingState State)> Progress { get; } = new();

    /// <summary>Runs the download chain to its end (the network runs on its own threads).</summary>
    public (bool Success, AssetBundleErrors Error) Download()
    {
        int before = Results.Count;
        Manager.DownloadAssetBundles((ok, error) => Results.Add((ok, error)), (p, c, m, s, st) => Progress.Add((p, c, m, s, st)));
        Frames(() => Results.Count > before);
        return Results[^1];
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds.</summary>
    public void Frames(Func<bool> condition) => new Lockstep(Host).Eventually("the download chain reports", condition,
        detail: () => $"{Results.Count} results, last progress {(Progress.Count > 0 ? Progress[^1].State.ToString() : "none")}");
}
