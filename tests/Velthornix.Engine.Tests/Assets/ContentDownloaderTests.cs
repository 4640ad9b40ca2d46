/*
 * Checks downloading bundles over HTTP and keeping them in a cache on disk, keyed by bundle name
 * and content hash. Each test has its own cache folder, loopback server and HeadlessHost. The
 * usual path is to publish bytes with Set, start a Fetch, run frames through Await until the
 * request is done, and then look at the request, the cache and the server's request count. Without
 * those frames a request would not complete, since results arrive through the host's main-thread
 * queue.
 */
using Velthornix.Engine.Assets;
using Velthornix.Engine.Hosting;
using Velthornix.Testing;

namespace Velthornix.Engine.Tests.Assets;

public sealed class ContentDownloaderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vx-cache-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackHttpServer _server = new();
    private readonly HeadlessHost _host = new();
    private readonly ContentCache _cache;
    private readonly ContentDownloader _downloader;

    public ContentDownloaderTests()
    {
        _cache = new ContentCache(_dir);
        _downloader = new ContentDownloader(_cache, _host.World);
    }

    /// <summary>
    /// The downloader goes first, while the host and the server it works with still exist. The
    /// folder is deleted last.
    /// </summary>
    public void Dispose()
    {
        _downloader.Dispose();
        _host.Dispose();
        _server.Dispose();
        Directory.Delete(_dir, true);
    }

    private string Url(string path) => _server.BaseUrl + "/" + path;

    /// <summary>Runs frames until the request is done: the network answers on its own threads, through the main-thread queue.</summary>
    private void Await(BundleDownloadRequest request) => new Lockstep(_host).Eventually($"{request.url} finishes", () => request.isDone);

    /// <summary>
    /// Builds a small bundle whose only content is the text, with its hash. The same text gives the
    /// same bytes and hash, and another text gives another version.
    /// </summary>
    private static (byte[] Bytes, Hash128 Hash) Version(string text)
    {
        var bytes = new BundleWriter().AddText("version", text).ToBytes();
        return (bytes, Hash128.Compute(bytes));
    }

    [Fact]
    public void First_fetch_downloads_and_caches_then_the_cache_serves_without_a_request()
    {
        var (bytes, hash) = Version("1");
        _server.Set("Linux/ui", bytes);
        Assert.False(_cache.IsVersionCached(Url("Linux/ui"), hash));

        var first = _downloader.Fetch(Url("Linux/ui"), hash, "ui");
        int thread = -1;
        // Records where the callback runs: it must be the thread that steps the frames, not a
        // network thread.
        first.completed += _ => thread = Environment.CurrentManagedThreadId;
        Await(first);

        Assert.Null(first.error);
        Assert.False(first.fromCache);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal((long)bytes.Length, first.downloadedBytes);
        Assert.Equal(bytes.Length, first.contentLength);
        Assert.Equal(1f, first.progress);
        Assert.Equal("1", first.bundle!.LoadAsset<TextAsset>("version")!.text);
        Assert.True(_cache.IsVersionCached(Url("Linux/ui"), hash));

        var second = _downloader.Fetch(Url("Linux/ui"), hash, "ui");
        Await(second);

        Assert.True(second.fromCache);
        Assert.Equal("ui", second.bundle!.name);
        // The count is still 1 after two fetches, so the second was answered from the cache alone.
        Assert.Equal(1, _server.RequestCount("Linux/ui"));
    }

    [Fact]
    public void A_changed_hash_downloads_the_new_version_and_the_old_one_can_be_cleared()
    {
        var (v1, h1) = Version("1");
        var (v2, h2) = Version("2");
        _server.Set("Linux/ships/hd", v1);
        Await(_downloader.Fetch(Url("Linux/ships/hd"), h1));
        _server.Set("Linux/ships/hd", v2);

        Assert.False(_cache.IsVersionCached(Url("Linux/ships/hd"), h2));
        // The version to keep need not be cached yet: h2 is only fetched below, and h1 is removed
        // all the same. The cache knows the bundle as "ships/hd", the address path without its
        // first segment "Linux".
        Assert.True(_cache.ClearOtherCachedVersions("ships/hd", h2));
        var updated = _downloader.Fetch(Url("Linux/ships/hd"), h2);
        Await(updated);

        Assert.Equal("2", updated.bundle!.LoadAsset<TextAsset>("version")!.text);
        Assert.Equal(new[] { h2 }, _cache.GetCachedVersions("ships/hd"));
        Assert.Equal(2, _server.RequestCount("Linux/ships/hd"));
        // A name that was never stored gives an empty list, not an exception.
        Assert.Empty(_cache.GetCachedVersions("hd/other"));
    }

    [Fact]
    public void Clearing_other_versions_keeps_the_named_one_and_leaves_other_bundles()
    {
        var (v1, h1) = Version("1");
        var (v2, h2) = Version("2");
        _server.Set("a/ui", v1);
        _server.Set("b/ui", v2);
        _server.Set("a/maps", v1);
        // "a/ui" and "b/ui" differ only in the first segment, so both versions are stored under
        // the one bundle name "ui".
        Await(_downloader.Fetch(Url("a/ui"), h1));
        Await(_downloader.Fetch(Url("b/ui"), h2));
        Await(_downloader.Fetch(Url("a/maps"), h1));

        // The order of cached versions is not part of the check, so both sides are sorted as text.
        Assert.Equal(new[] { h1, h2 }.Select(h => h.ToString()).Order(), _cache.GetCachedVersions("ui").Select(h => h.ToString()).Order());
        Assert.True(_cache.ClearOtherCachedVersions("ui", h2));

        Assert.Equal(new[] { h2 }, _cache.GetCachedVersions("ui"));
        // "maps" has the same hash as the removed "ui" version, so this shows that clearing also
        // goes by bundle name.
        Assert.True(_cache.IsVersionCached(Url("a/maps"), h1));
    }

    [Fact]
    public void Bytes_that_do_not_match_the_hash_are_refused_and_not_cached()
    {
        var (good, hash) = Version("1");
        var corrupted = good.ToArray();
        // XOR with 0xFF flips every bit, so the byte is sure to change while the length stays the
        // same. Only the hash can reveal it.
        corrupted[^10] ^= 0xFF;
        _server.Set("Linux/ui", corrupted);

        var request = _downloader.Fetch(Url("Linux/ui"), hash);
        Await(request);

        Assert.Contains("does not match version hash", request.error);
        Assert.Null(request.bundle);
        Assert.False(_cache.IsVersionCached(Url("Linux/ui"), hash));
        Assert.Empty(_cache.GetCachedVersions("ui"));
    }

    [Fact]
    public void A_damaged_cached_file_is_fetched_again()
    {
        var (bytes, hash) = Version("1");
        _server.Set("Linux/ui", bytes);
        Await(_downloader.Fetch(Url("Linux/ui"), hash));
        // Single also checks that the first fetch stored exactly one bundle file.
        var stored = Directory.EnumerateFiles(_dir, "*.bundle", SearchOption.AllDirectories).Single();
        File.WriteAllBytes(stored, [1, 2, 3]);

        var again = _downloader.Fetch(Url("Linux/ui"), hash);
        Await(again);

        Assert.False(again.fromCache);
        Assert.NotNull(again.bundle);
        Assert.Equal(2, _server.RequestCount("Linux/ui"));
        // The new download must replace the damaged file at the same path, or each later fetch
        // would need the network again.
        Assert.Equal(bytes, File.ReadAllBytes(stored));
    }

    [Fact]
    public void Failures_carry_an_error_text_and_no_bundle()
    {
        var (_, hash) = Version("1");
        var missing = _downloader.Fetch(Url("Linux/nothing"), hash);
        Await(missing);
        Assert.Equal("HTTP/1.1 404 Not Found", missing.error);
        Assert.Null(missing.bundle);

        var notBundle = "just text"u8.ToArray();
        _server.Set("Linux/text", notBundle);
        // The hash is computed from the text itself, so the hash check passes and only opening it
        // as a bundle fails. In that case error stays null, so callers have to check bundle as
        // well.
        var invalid = _downloader.Fetch(Url("Linux/text"), Hash128.Compute(notBundle));
        Await(invalid);
        Assert.Null(invalid.error);
        Assert.Null(invalid.bundle);
        Assert.Empty(_cache.GetCachedVersions("text"));
    }

    [Fact]
    public void An_uncached_fetch_times_out_and_a_served_one_is_not_stored()
    {
        _server.Hang("Linux/Linux");
        var stuck = _downloader.FetchUncached(Url("Linux/Linux"), TimeSpan.FromMilliseconds(200));
        Await(stuck);
        Assert.StartsWith("Request timed out", stuck.error);
        Assert.Null(stuck.bundle);

        var (bytes, _) = Version("manifest");
        _server.Set("alt/Linux/Linux", bytes);
        var served = _downloader.FetchUncached(Url("alt/Linux/Linux"), TimeSpan.FromSeconds(5));
        Await(served);
        Assert.Null(served.error);
        Assert.NotNull(served.bundle);
        // Neither the request that timed out nor the one that was served may leave a file in the
        // cache folder.
        Assert.Empty(Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_aborted_fetch_reports_it()
    {
        _server.Hang("Linux/slow");
        var request = _downloader.Fetch(Url("Linux/slow"), Version("1").Hash);
        request.Abort();
        // An aborted request still has to reach isDone, or this wait would not end well.
        Await(request);
        Assert.Equal("Request aborted", request.error);
    }

    /// <summary>
    /// The refusal comes straight from the Fetch call as an exception, not later through the
    /// request's error. The rows cover other schemes, a relative path and an empty address.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("Linux/ui")]
    [InlineData("")]
    public void Only_http_addresses_are_fetched(string url)
        => Assert.Throws<ArgumentException>(() => _downloader.Fetch(url, Version("1").Hash));

    [Fact]
    public void Cache_file_names_never_come_from_the_address()
    {
        var (bytes, hash) = Version("1");
        // %2f is an encoded slash. The server does not decode paths, so the key has to be written
        // just as it appears in the request.
        _server.Set("Linux/..%2f..%2fescape", bytes);
        Await(_downloader.Fetch(Url("Linux/..%2f..%2fescape"), hash));

        var files = Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories).ToArray();
        // The separator is part of the prefix, so a sibling folder whose name merely starts with
        // _dir would not pass.
        Assert.All(files, f => Assert.StartsWith(_dir + Path.DirectorySeparatorChar, Path.GetFullPath(f)));
        Assert.All(files, f => Assert.DoesNotContain("..", Path.GetRelativePath(_dir, f)));
        Assert.Contains(files, f => f.EndsWith(hash + ".bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void Free_space_is_given_in_whole_megabytes()
    {
        long mb = _cache.GetFreeSpaceMegabytes();
        // Other programs can write to the disk between the two readings, hence the tolerance of 64
        // megabytes.
        Assert.Equal(new DriveInfo(_dir).AvailableFreeSpace / (1024 * 1024), mb, tolerance: 64);
    }
}
