using System.Collections.Concurrent;
using System.Globalization;

namespace Velthornix.Engine.Logging;

/// <summary>
/// The process-wide log: named <see cref="Logger"/>s write lines that go to every registered <see cref="ILogSink"/>.
/// A line reads: the local time as "MM/dd/yy H:mm:ss zzz", " - ", the source's name, ": ", the text.
/// </summary>
/// <remarks>
/// Thread-safe. The host adds its sinks at start-up (console, file); with no sinks lines are dropped.
/// Callers never pass secrets (passwords, tokens, keys) to the log.
/// </remarks>
public static class Log
{
    /// <summary>The time stamp pattern; "/" and ":" are taken literally whatever the current culture.</summary>
    public const string TimePattern = "MM/dd/yy H:mm:ss zzz";

    // Process-wide by nature: the loggers, sinks, clock and level serve every world and every server in the process.
    private static readonly Func<DateTimeOffset> s_systemClock = static () => TimeProvider.System.GetLocalNow();
    private static readonly ConcurrentDictionary<string, Logger> s_loggers = new(StringComparer.Ordinal);
    private static readonly object s_sinkGate = new();
    private static volatile ILogSink[] s_sinks = [];
    private static volatile Func<DateTimeOffset> s_clock = s_systemClock;
    private static volatile int s_minimumLevel = (int)DefaultMinimumLevel;

    /// <summary>
    /// The level below which lines are dropped unless <see cref="MinimumLevel"/> is set: <see cref="LogLevel.Info"/>,
    /// so routine traffic (polls, heartbeats, bytes sent and received) logged at <see cref="LogLevel.Debug"/> is off.
    /// </summary>
    public const LogLevel DefaultMinimumLevel = LogLevel.Info;

    /// <summary>The source of time stamps: local wall time unless replaced (tests set a fixed clock). Setting null restores the wall clock.</summary>
    public static Func<DateTimeOffset> Clock
    {
        get => s_clock;
        set => s_clock = value ?? s_systemClock;
    }

    /// <summary>Lines below this level are dropped. Default: <see cref="DefaultMinimumLevel"/>.</summary>
    public static LogLevel MinimumLevel
    {
        get => (LogLevel)s_minimumLevel;
        set => s_minimumLevel = (int)value;
    }

    /// <summary>The logger named <paramref name="name"/> (one shared instance per name).</summary>
    public static Logger For(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_loggers.GetOrAdd(name, static n => new Logger(n));
    }

    /// <summary>The logger named after <typeparamref name="T"/>'s class name (without namespace).</summary>
    public static Logger For<T>() => TypeLogger<T>.Instance;

    /// <summary>Starts sending lines to <paramref name="sink"/>; adding the same sink twice has no effect.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_sinkGate)
        {
            if (Array.IndexOf(s_sinks, sink) >= 0)
                return;
            s_sinks = [.. s_sinks, sink];
        }
    }

    /// <summary>Stops sending lines to <paramref name="sink"/>.</summary>
    /// <returns>Whether the sink was registered.</returns>
    public static bool RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_sinkGate)
        {
            int index = Array.IndexOf(s_sinks, sink);
            if (index < 0)
                return false;
            ILogSink[] sinks = s_sinks;
            s_sinks = [.. sinks.AsSpan(0, index), .. sinks.AsSpan(index + 1)];
            return true;
        }
    }

    /// <summary>Formats <paramref name="time"/> with <see cref="TimePattern"/> in its own offset, for example "03/07/26 9:05:01 +01:00".</summary>
    public static string FormatTime(DateTimeOffset time) => time.ToString(TimePattern, CultureInfo.InvariantCulture);

    /// <summary>Builds a full line: <see cref="FormatTime"/>, " - ", <paramref name="source"/>, ": ", <paramref name="text"/>.</summary>
    public static string FormatLine(DateTimeOffset time, string source, string text) =>
        string.Concat(FormatTime(time), " - ", source, ": ", text);

    /// <summary>Whether lines of <paramref name="level"/> are written: at or above <see cref="MinimumLevel"/> and at least one sink registered.</summary>
    public static bool IsEnabled(LogLevel level) => (int)level >= s_minimumLevel && s_sinks.Length > 0;

    /// <summary>Writes one line from <paramref name="source"/> to every sink.</summary>
    public static void Write(LogLevel level, string source, string text)
    {
        if (!IsEnabled(level))
            return;

        ILogSink[] sinks = s_sinks;
        DateTimeOffset time;
        try
        {
            time = s_clock();
        }
        catch (Exception)
        {
            // A broken test clock must not turn logging into a crash.
            time = s_systemClock();
        }

        text ??= string.Empty;
        var entry = new LogEntry(time, level, source, text, FormatLine(time, source, text));
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // Nowhere safe to report a failing sink; the other sinks still get the line.
            }
        }
    }

    private static class TypeLogger<T>
    {
        public static readonly Logger Instance = For(typeof(T).Name);
    }
}
