using Velthornix.Engine.Routines;

namespace Velthornix.Engine.Assets;

/// <summary>
/// A bundle being fetched by <see cref="ContentDownloader"/>: from the content cache when its version is
/// there, else over HTTP. Progress, completion and the result change only on the main thread, during the
/// frame after the network or disk work finishes; <see cref="downloadedBytes"/> counts live.
/// </summary>
public sealed class BundleDownloadRequest : AsyncOperation
{
    private long _downloadedBytes;
    private long _contentLength = -1;
    private int _progressPosted;
    private CancellationTokenSource? _cancel;

    internal BundleDownloadRequest(string url, Hash128 hash)
    {
        this.url = url;
        this.hash = hash;
    }

    /// <summary>The address fetched.</summary>
    public string url { get; }

    /// <summary>The version hash the bytes must match; the zero hash for an uncached fetch.</summary>
    public Hash128 hash { get; }

    /// <summary>The failure text once done (HTTP status, time-out, hash mismatch, abort), or null.</summary>
    public string? error { get; private set; }

    /// <summary>
    /// The opened bundle once done and successful; null on failure, and also when the bytes arrived intact but
    /// are not a bundle.
    /// </summary>
    public Bundle? bundle { get; private set; }

    /// <summary>True when the bundle came from the content cache and no request was made.</summary>
    public bool fromCache { get; private set; }

    /// <summary>Bytes received so far (updated from the network thread).</summary>
    public long downloadedBytes => Interlocked.Read(ref _downloadedBytes);

    /// <summary>The size the server announced, or -1 when it announced none.</summary>
    public long contentLength => Interlocked.Read(ref _contentLength);

    /// <summary>Stops the fetch; it completes with the error "Request aborted".</summary>
    public void Abort()
    {
        Aborted = true;
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    internal bool Aborted { get; private set; }

    internal void Attach(CancellationTokenSource cancel) => _cancel = cancel;

    internal void SetContentLength(long length) => Interlocked.Exchange(ref _contentLength, length);

    /// <summary>Counts received bytes and, unless an update is already queued, queues a progress update.</summary>
    internal void AddReceived(int count, Threading.MainThreadQueue queue)
    {
        Interlocked.Add(ref _downloadedBytes, count);
        if (Interlocked.Exchange(ref _progressPosted, 1) == 0)
        {
            queue.Post(() =>
            {
                Volatile.Write(ref _progressPosted, 0);
                long total = contentLength;
                if (!isDone && total > 0)
                {
                    progress = Math.Clamp((float)((double)downloadedBytes / total), 0f, 0.99f);
                }
            });
        }
    }

    internal void Finish(Bundle? opened, string? failure, bool cached)
    {
        bundle = opened;
        error = failure;
        fromCache = cached;
        Complete();
    }
}
