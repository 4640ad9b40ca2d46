namespace Velthornix.Services.Backend.Api;

/// <summary>
/// The limits of the requests that need no sign-in, per running backend: guest sign-ins of new devices per address,
/// of known devices per device, support reports per address, and the support store's number of reports and bytes,
/// reserved in the same step that checks them.
/// </summary>
internal sealed class RequestLimits(BackendOptions options, TimeProvider time)
{
    private readonly object _supportGate = new();
    private bool _supportLoaded;
    private int _supportReports;
    private long _supportBytes;

    public WindowCounter NewDevicesPerAddress { get; } = new(options.GuestSignInsPerAddress, options.GuestSignInWindow, time);

    public WindowCounter SignInsPerKnownDevice { get; } = new(options.GuestSignInsPerDevice, options.GuestSignInWindow, time);

    public WindowCounter SupportPerAddress { get; } = new(options.SupportReportsPerAddress, options.SupportReportWindow, time);

    /// <summary>
    /// Takes a place for a report of <paramref name="bytes"/> in the store under <paramref name="directory"/>; false
    /// when it holds its most reports or bytes. The first call counts what the store already holds.
    /// </summary>
    public bool TryReserveReport(string directory, long bytes)
    {
        lock (_supportGate)
        {
            if (!_supportLoaded)
            {
                foreach (var report in Directory.Exists(directory) ? Directory.GetDirectories(directory) : [])
                {
                    if (report.EndsWith(".partial", StringComparison.Ordinal))
                    {
                        continue;
                    }
                    _supportReports++;
                    _supportBytes += Directory.GetFiles(report).Sum(f => new FileInfo(f).Length);
                }
                _supportLoaded = true;
            }

            if (_supportReports >= options.MaxSupportReports || _supportBytes + bytes > options.MaxSupportBytes)
            {
                return false;
            }

            _supportReports++;
            _supportBytes += bytes;
            return true;
        }
    }

    /// <summary>Gives back a place taken by <see cref="TryReserveReport"/> whose report was not stored.</summary>
    public void ReleaseReport(long bytes)
    {
        lock (_supportGate)
        {
            _supportReports--;
            _supportBytes -= bytes;
        }
    }
}

/// <summary>At most a number of takes per key in each fixed window of a clock; thread-safe, keys of past windows forgotten as they pile up.</summary>
internal sealed class WindowCounter(int limit, TimeSpan window, TimeProvider time)
{
    private const int MaxKeys = 100_000;
    private readonly Dictionary<string, (long Start, int Count)> _counts = new(StringComparer.Ordinal);
    private readonly long _start = time.GetTimestamp();

    private long NowMs => (long)time.GetElapsedTime(_start).TotalMilliseconds;

    /// <summary>Counts one take for <paramref name="key"/>; false (and nothing counted) when its window's limit is reached.</summary>
    public bool TryTake(string key)
    {
        long now = NowMs;
        long length = (long)window.TotalMilliseconds;
        lock (_counts)
        {
            if (_counts.Count >= MaxKeys)
            {
                foreach (var (k, v) in _counts.ToArray())
                {
                    if (now - v.Start >= length)
                    {
                        _counts.Remove(k);
                    }
                }
            }

            var (start, count) = _counts.TryGetValue(key, out var entry) && now - entry.Start < length ? entry : (now, 0);
            if (count >= limit)
            {
                _counts[key] = (start, count);
                return false;
            }

            _counts[key] = (start, count + 1);
            return true;
        }
    }
}
