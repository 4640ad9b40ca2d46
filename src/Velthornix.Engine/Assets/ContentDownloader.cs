using System.Globalization;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Assets;

/// <summary>
/// Fetches bundles by address: a versioned fetch is served from the <see cref="ContentCache"/> when that
/// version is stored and otherwise downloaded, checked against its version hash and only then stored; an
/// uncached fetch (the manifest) always downloads, with a time-out. Work runs off the main thread; every
/// result is handed to the world's main-thread queue.
/// </summary>
public sealed class ContentDownloader : IDisposable
{
    /// <summary>The time-out of a versioned fetch.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    private const int ChunkSize = 64 * 1024;
    private static readonly Logger s_log = Log.For("ContentDownloader");
    private readonly ContentCache? _cache;
    private readonly EngineWorld _world;
    private readonly HttpClient _http;
    private readonly bool _ownsHttp;
    private readonly CancellationTokenSource _disposed = new();

    /// <summary>Creates a downloader that stores into <paramref name="cache"/> (none: versioned fetches are not kept).</summary>
    /// <param name="cache">The content cache, or null.</param>
    /// <param name="world">The world whose main thread receives the results.</param>
    /// <param name="http">The HTTP client to use; a private one when null.</param>
    public ContentDownloader(ContentCache? cache, EngineWorld world, HttpClient? http = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _cache = cache;
        _world = world;
        _ownsHttp = http is null;
        _http = http ?? new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The cache in use, or null.</summary>
    public ContentCache? cache => _cache;

    /// <summary>Fetches version <paramref name="hash"/> of the bundle at <paramref name="url"/>.</summary>
    /// <param name="url">Absolute http or https address.</param>
    /// <param name="hash">The version hash the bundle must match.</param>
    /// <param name="bundleName">The name given to the opened bundle.</param>
    /// <exception cref="ArgumentException">The address is not absolute http(s), or the hash is zero.</exception>
    public BundleDownloadRequest Fetch(string url, Hash128 hash, string bundleName = "")
    {
        if (!hash.isValid)
        {
            throw new ArgumentException("A versioned fetch needs a non-zero version hash.", nameof(hash));
        }
        return Start(url, hash, DefaultTimeout, bundleName);
    }

    /// <summary>Downloads the bundle at <paramref name="url"/> without the cache; it fails after <paramref name="timeout"/>.</summary>
    /// <exception cref="ArgumentException">The address is not absolute http(s).</exception>
    public BundleDownloadRequest FetchUncached(string url, TimeSpan timeout, string bundleName = "")
        => Start(url, null, timeout, bundleName);

    private BundleDownloadRequest Start(string url, Hash128? hash, TimeSpan timeout, string bundleName)
    {
        var canonical = ContentCache.CanonicalUrl(url);
        var request = new BundleDownloadRequest(canonical, hash ?? default);
        var cancel = CancellationTokenSource.CreateLinkedTokenSource(_disposed.Token);
        request.Attach(cancel);
        _ = Task.Run(() => RunAsync(request, hash, timeout, bundleName, cancel));
        return request;
    }

    private async Task RunAsync(BundleDownloadRequest request, Hash128? hash, TimeSpan timeout, string bundleName, CancellationTokenSource cancel)
    {
        Bundle? bundle = null;
        string? error = null;
        bool fromCache = false;
        bool timedOut = false;
        try
        {
            byte[]? bytes = null;
            if (hash is { } cachedHash && _cache is not null && _cache.TryRead(request.url, cachedHash, out var stored))
            {
                bytes = stored;
                fromCache = true;
            }
            else
            {
                using var timer = new CancellationTokenSource(timeout);
                using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, timer.Token);
                try
                {
                    bytes = await DownloadAsync(request, linked.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (timer.IsCancellationRequested && !cancel.IsCancellationRequested)
                {
                    timedOut = true;
                    throw;
                }
                if (hash is { } expected)
                {
                    var actual = Hash128.Compute(bytes);
                    if (actual != expected)
                    {
                        error = $"Downloaded data does not match version hash {expected} (got {actual})";
                        bytes = null;
                    }
                }
            }
            if (bytes is not null)
            {
                bundle = OpenOrNull(bytes, bundleName, request.url);
                if (bundle is not null && !fromCache && hash is { } verified && _cache is not null)
                {
                    try
                    {
                        _cache.Store(request.url, verified, bytes);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        // The verified bundle is still used for this run; it is fetched again next time.
                        s_log.Warning($"Could not cache {request.url}: {ex.Message}");
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            error = timedOut
                ? string.Create(CultureInfo.InvariantCulture, $"Request timed out after {timeout.TotalSeconds:0.###} s")
                : "Request aborted";
        }
        catch (HttpRequestException ex)
        {
            error = ex.Message;
        }
        catch (IOException ex)
        {
            error = ex.Message;
        }
        finally
        {
            cancel.Dispose();
        }
        _world.MainThread.Post(() => request.Finish(bundle, error, fromCache));
    }

    private async Task<byte[]> DownloadAsync(BundleDownloadRequest request, CancellationToken token)
    {
        using var response = await _http.GetAsync(request.url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException(string.Create(CultureInfo.InvariantCulture,
                $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}"));
        }
        long announced = response.Content.Headers.ContentLength ?? -1;
        request.SetContentLength(announced);
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream(announced > 0 && announced < int.MaxValue ? (int)announced : 0);
        var chunk = new byte[ChunkSize];
        int read;
        while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            request.AddReceived(read, _world.MainThread);
        }
        if (announced >= 0 && buffer.Length != announced)
        {
            throw new IOException($"Received {buffer.Length} bytes where {announced} were announced.");
        }
        return buffer.ToArray();
    }

    private static Bundle? OpenOrNull(byte[] bytes, string bundleName, string url)
    {
        try
        {
            return Bundle.Open(bytes, bundleName);
        }
        catch (InvalidDataException ex)
        {
            s_log.Warning($"{url} is not a valid bundle: {ex.Message}");
            return null;
        }
    }

    /// <summary>Aborts every fetch in flight.</summary>
    public void Dispose()
    {
        _disposed.Cancel();
        if (_ownsHttp)
        {
            _http.Dispose();
        }
    }
}
