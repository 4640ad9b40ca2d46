/*
 * Checks the process-wide log from the call on a named logger to the line in a sink: time stamp,
 * level filter, exception text, failing sinks, concurrent writers and the file sink's appending
 * and rotation. The capture registers a memory sink and lowers the minimum level to Debug before
 * each test; its Dispose removes the sink and resets clock and level, so tests may change those
 * freely. Sinks that a test adds itself must be removed by that test. The log is shared, hence the
 * collection that runs alone.
 */
using System.Globalization;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Tests.Logging;

[Collection(LogCollection.Name)]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Month, day and hour have one digit each, which shows that the stamp pads the first two but
    /// not the hour. The explicit offset keeps the result independent of the machine's time zone.
    /// </summary>
    private static readonly DateTimeOffset s_fixedTime = new(2026, 3, 7, 9, 5, 1, TimeSpan.FromHours(1));
    private readonly LogCapture _capture = new();

    public void Dispose() => _capture.Dispose();

    /// <summary>
    /// In .NET format strings "/" stands for the culture's date separator, a dot in German, and
    /// some cultures use another default calendar, such as the Persian one for fa-IR. Formatting
    /// with the current culture would therefore change the stamp.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    [InlineData("ja-JP")]
    [InlineData("")]
    public void Time_stamp_keeps_slashes_and_gregorian_dates_in_every_culture(string cultureName)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
            Assert.Equal("03/07/26 9:05:01 +01:00", Log.FormatTime(s_fixedTime));
            // -330 minutes is -05:30, which covers a negative offset with a half hour.
            Assert.Equal("12/31/25 23:59:59 -05:30", Log.FormatTime(new DateTimeOffset(2025, 12, 31, 23, 59, 59, TimeSpan.FromMinutes(-330))));
        }
        finally
        {
            // Restored in finally, so that a failed assertion does not leave the foreign culture
            // to code that runs later in the same context.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Line_is_stamp_dash_source_colon_text_with_the_injected_clock()
    {
        Log.Clock = () => s_fixedTime;
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Log.For("AsyncTCPClient").Info("initialization");
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        LogEntry entry = Assert.Single(_capture.From("AsyncTCPClient"));
        Assert.Equal("03/07/26 9:05:01 +01:00 - AsyncTCPClient: initialization", entry.Line);
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.Equal(s_fixedTime, entry.Time);
    }

    [Fact]
    public void Levels_below_the_minimum_are_dropped()
    {
        Logger log = Log.For("LevelTest");
        // Set after the logger was obtained, so the logger has to consult the level at the time of
        // the call and not keep the one from its creation.
        Log.MinimumLevel = LogLevel.Warning;
        log.Debug("d");
        log.Info("i");
        log.Warning("w");
        log.Error("e");
        Assert.Equal(new[] { LogLevel.Warning, LogLevel.Error }, _capture.From("LevelTest").Select(e => e.Level));
    }

    [Fact]
    public void Error_with_exception_writes_message_and_full_stack()
    {
        Exception caught;
        try
        {
            ThrowNested();
            // Never reached, as ThrowNested always throws, but the compiler needs it: without it,
            // caught would count as possibly unassigned after the try.
            throw new InvalidOperationException("unreachable");
        }
        catch (Exception e)
        {
            caught = e;
        }

        Logger log = Log.For("ErrorTest");
        log.Error(caught);
        log.Error("while loading", caught);

        IReadOnlyList<LogEntry> entries = _capture.From("ErrorTest");
        Assert.Equal(2, entries.Count);
        foreach (LogEntry entry in entries)
        {
            Assert.Equal(LogLevel.Error, entry.Level);
            Assert.Contains("outer failure", entry.Line);
            Assert.Contains("inner failure", entry.Line);
            // The exception has to be really thrown to have a stack trace. Both method names must
            // appear, ThrowInner's coming from the inner exception, so writing only the outer
            // message or stack is not enough.
            Assert.Contains(nameof(ThrowNested), entry.Line);
            Assert.Contains(nameof(ThrowInner), entry.Line);
        }

        Assert.StartsWith("while loading" + Environment.NewLine, entries[1].Text);
    }

    [Fact]
    public void Loggers_are_shared_per_name_and_typed_ones_use_the_class_name()
    {
        Assert.Same(Log.For("Same"), Log.For("Same"));
        Assert.Equal(nameof(LogTests), Log.For<LogTests>().Name);
        Log.For<LogTests>().Debug("typed");
        Assert.Single(_capture.From(nameof(LogTests)));
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_others_or_the_caller()
    {
        var broken = new ThrowingSink();
        Log.AddSink(broken);
        try
        {
            Log.For("Resilience").Warning("still here");
        }
        finally
        {
            // Removal sits in finally because the sink list is process-wide: a sink left behind
            // would go on throwing in later tests. True means that it was registered; the second
            // removal below gives false.
            Assert.True(Log.RemoveSink(broken));
        }

        Assert.Single(_capture.From("Resilience"));
        Assert.False(Log.RemoveSink(broken));
    }

    [Fact]
    public void Concurrent_writers_lose_no_lines_and_file_lines_stay_whole()
    {
        string directory = Path.Combine(Path.GetTempPath(), "vx-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block closes the file before it is read back, and the sink is taken off
            // the log before that, so no entry reaches a closed file.
            using (var file = new FileLogSink(Path.Combine(directory, "logs")))
            {
                Log.AddSink(file);
                try
                {
                    Parallel.For(0, 8, thread =>
                    {
                        Logger log = Log.For("Worker");
                        for (int i = 0; i < 250; i++)
                            log.Info($"thread {thread} line {i}");
                    });
                }
                finally
                {
                    Log.RemoveSink(file);
                }
            }

            // 8 writers with 250 lines each give 2000. The memory count shows that none was lost
            // on the way to the sinks; the file is then checked on its own.
            Assert.Equal(2000, _capture.From("Worker").Count);
            string[] lines = File.ReadAllLines(Path.Combine(directory, "logs", FileLogSink.DefaultFileName));
            Assert.Equal(2000, lines.Length);
            // Anchored at both ends, so two writers' text mixed within one line fails the match.
            // The distinct count then rules out one line being written twice in place of another.
            Assert.All(lines, line => Assert.Matches(@"^\d\d/\d\d/\d\d \d{1,2}:\d\d:\d\d [+-]\d\d:\d\d - Worker: thread \d line \d+$", line));
            Assert.Equal(2000, lines.Distinct().Count());
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void File_sink_appends_across_restarts()
    {
        string directory = Path.Combine(Path.GetTempPath(), "vx-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            Log.Clock = () => s_fixedTime;
            foreach (string text in new[] { "first run", "second run" })
            {
                // Disposed at the end of each pass, so the second sink opens a file that the first
                // has closed, as after a restart.
                using var file = new FileLogSink(directory);
                Log.AddSink(file);
                Log.For("Restart").Info(text);
                Log.RemoveSink(file);
            }

            Assert.Equal(
                new[] { "03/07/26 9:05:01 +01:00 - Restart: first run", "03/07/26 9:05:01 +01:00 - Restart: second run" },
                File.ReadAllLines(Path.Combine(directory, FileLogSink.DefaultFileName)));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void Debug_lines_are_off_by_default()
    {
        Assert.Equal(LogLevel.Info, Log.DefaultMinimumLevel);
        // Needed because the capture has lowered the level to Debug for the test.
        Log.MinimumLevel = Log.DefaultMinimumLevel;
        Log.For("Poll").Debug("mailbox collected");
        Log.For("Poll").Info("started");
        Assert.Equal(["started"], _capture.From("Poll").Select(e => e.Text));
    }

    [Fact]
    public void File_sink_rotates_at_its_cap_and_keeps_the_newest_files()
    {
        string directory = Path.Combine(Path.GetTempPath(), "vx-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Lines of 100 bytes with the line end; 350 bytes per file hold three.
            static LogEntry Line(int n) => new(s_fixedTime, LogLevel.Info, "Cap", "", $"line {n:D3} ".PadRight(100 - Environment.NewLine.Length, '.'));
            using (var file = new FileLogSink(directory, "game.log", maxFileBytes: 350, maxFiles: 3))
            {
                for (int n = 1; n <= 20; n++)
                {
                    file.Write(Line(n));
                }
                Assert.Equal(Path.Combine(directory, "game.2.log"), file.RotatedPath(2));
            }
            using (var reopened = new FileLogSink(directory, "game.log", maxFileBytes: 350, maxFiles: 3))
            {
                reopened.Write(Line(21));
            }

            Assert.Equal(["game.1.log", "game.2.log", "game.log"], Directory.GetFiles(directory).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            // Characters 5 to 7 hold the three-digit number after "line ". Higher file numbers are
            // older, so game.2.log holds the earliest lines kept.
            string[] Numbers(string name) => File.ReadAllLines(Path.Combine(directory, name)).Select(l => l[5..8]).ToArray();
            Assert.Equal(["013", "014", "015"], Numbers("game.2.log"));
            Assert.Equal(["016", "017", "018"], Numbers("game.1.log"));
            // The current file is appended to across a restart until it is full.
            Assert.Equal(["019", "020", "021"], Numbers("game.log"));
            Assert.All(Directory.GetFiles(directory), f => Assert.InRange(new FileInfo(f).Length, 1, 350));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Wraps the inner failure, giving the error test an exception with two messages and two stack
    /// traces.
    /// </summary>
    private static void ThrowNested()
    {
        try
        {
            ThrowInner();
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("outer failure", e);
        }
    }

    private static void ThrowInner() => throw new FormatException("inner failure");

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogEntry entry) => throw new IOException("disk full");
    }
}
