using System.Collections.Concurrent;
using System.Globalization;
using LiteNetLib;

namespace Velthornix.Rooms.Transport;

/// <summary>
/// Takes over LiteNetLib's own diagnostic output, which would otherwise go to standard output from the library's
/// socket threads (a host whose standard output is not read would block there once the pipe is full). Lines become
/// <see cref="RoomLogLevel.Debug"/> lines of the transports that listen, at most <see cref="LinesPerSecond"/> a second
/// in all; the rest are counted and reported as one line.
/// </summary>
/// <remarks>
/// The library's logger is process-wide: every LiteNetLib transport installs this one. The library writes from its
/// own threads, so lines are queued and handed to a transport's log on that transport's poll, on the tick thread.
/// </remarks>
internal sealed class LiteNetLog : INetLogger
{
    /// <summary>Most library lines passed on per second, over all transports.</summary>
    public const int LinesPerSecond = 10;

    /// <summary>Most lines waiting in one transport's queue between two polls.</summary>
    private const int MaxQueued = 64;

    // Process-wide, as the library's own logger slot it fills: one instance for every transport.
    private static readonly LiteNetLog s_instance = new();
    private static readonly Lock s_installLock = new();
    private readonly Lock _lock = new();
    private readonly List<Listener> _listeners = [];
    private readonly StopwatchRoomClock _clock = new();
    private long _windowStartMs;
    private int _linesInWindow;
    private int _suppressed;

    /// <summary>Makes this bridge LiteNetLib's logger (once per process); nothing of the library reaches standard output.</summary>
    public static void Install()
    {
        lock (s_installLock)
        {
            if (!ReferenceEquals(NetDebug.Logger, s_instance))
            {
                NetDebug.Logger = s_instance;
            }
        }
    }

    /// <summary>Starts passing library lines to <paramref name="log"/>; dispose the result to stop.</summary>
    public static Listener Listen(IRoomLog log)
    {
        Install();
        var listener = new Listener(s_instance, log);
        lock (s_instance._lock)
        {
            s_instance._listeners.Add(listener);
        }

        return listener;
    }

    /// <inheritdoc />
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        lock (_lock)
        {
            if (_clock.NowMs - _windowStartMs >= 1000)
            {
                _windowStartMs = _clock.NowMs;
                _linesInWindow = 0;
                if (_suppressed > 0)
                {
                    Publish($"LiteNetLib: {_suppressed} more lines in the last second were not logged.");
                    _suppressed = 0;
                }
            }

            if (_linesInWindow >= LinesPerSecond)
            {
                _suppressed++;
                return;
            }

            _linesInWindow++;
            Publish($"LiteNetLib {level}: {Format(str, args)}");
        }
    }

    private void Publish(string line)
    {
        foreach (var listener in _listeners)
        {
            listener.Enqueue(line);
        }
    }

    private static string Format(string text, object[]? args)
    {
        if (args is not { Length: > 0 })
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    /// <summary>One transport's share of the library's lines.</summary>
    internal sealed class Listener(LiteNetLog owner, IRoomLog log) : IDisposable
    {
        private readonly ConcurrentQueue<string> _lines = new();
        private int _count;

        public void Enqueue(string line)
        {
            if (Interlocked.Increment(ref _count) > MaxQueued)
            {
                Interlocked.Decrement(ref _count);
                return;
            }

            _lines.Enqueue(line);
        }

        /// <summary>Writes the queued lines to the log; call on the thread that owns the log.</summary>
        public void Drain()
        {
            while (_lines.TryDequeue(out var line))
            {
                Interlocked.Decrement(ref _count);
                log.Log(RoomLogLevel.Debug, line);
            }
        }

        public void Dispose()
        {
            lock (owner._lock)
            {
                owner._listeners.Remove(this);
            }
        }
    }
}
