/*
 * Starts a real PlatformServer over a temporary data directory and checks what config/remote
 * returns for a broken, missing or valid settings file. Each test first puts the file in place or
 * leaves it out, then calls Start, then compares the HTTP body with what is on disk. Log lines
 * reach the broken-file test through ListLoggerProvider, whose loggers append to the list handed
 * to Start. The server is disposed inside the test, before Dispose deletes the directory.
 */
using Microsoft.Extensions.Logging;
using Velthornix.Services.Backend;
using Velthornix.Services.Platform;

namespace Velthornix.Services.Tests.Host;

/// <summary>The remote settings file as the platform stand-in serves it, over a real data directory.</summary>
public sealed class RemoteSettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the Guid gives every case its own directory
    /// and the counts of .corrupt-* files never mix.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "vx-remote-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromMinutes(5) };

    public RemoteSettingsFileTests() => Directory.CreateDirectory(_home);

    private string SettingsPath => Path.Combine(_home, PlatformServer.RemoteSettingsFileName);

    public void Dispose()
    {
        _http.Dispose();
        Directory.Delete(_home, recursive: true);
    }

    /// <summary>
    /// Each row pairs a file text with the fragment its log line must contain, covering bad syntax,
    /// a wrong root, an unknown name and wrong value types. In the third row a valid entry stands
    /// beside the misspelled one, so a single unknown name condemns the whole file. 2.5 is a number
    /// but still fails, because that setting takes whole numbers.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{\"Tutorial\": fals", "not valid JSON" },
        { "[{\"Tutorial\": true}]", "not a JSON object" },
        { "{\"Tutorial\": false, \"Tutorail\": true}", "'Tutorail' is not a remote setting" },
        { "{\"Tutorial\": \"false\"}", "'Tutorial' needs true or false" },
        { "{\"GameplayRoundTime\": 2.5}", "'GameplayRoundTime' needs a whole number" },
        { "{\"MissionEnemyHPPercent\": true}", "'MissionEnemyHPPercent' needs a number" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public async Task A_broken_file_is_moved_aside_at_start_and_on_a_later_read_and_the_defaults_are_served(string broken, string problem)
    {
        var logged = new List<string>();
        File.WriteAllText(SettingsPath, broken);
        await using (var server = await Start(logged))
        {
            Assert.Equal(RemoteSettingsFile.Defaults, await _http.GetStringAsync(new Uri(server.Address, "config/remote")));
            // The defaults are also written to disk, not only sent in the answer.
            Assert.Equal(RemoteSettingsFile.Defaults, File.ReadAllText(SettingsPath));
            // Single requires exactly one copy after both the start and the first read, so the
            // repaired file must not be moved aside again.
            var aside = Assert.Single(Directory.GetFiles(_home, PlatformServer.RemoteSettingsFileName + ".corrupt-*"));
            Assert.Equal(broken, File.ReadAllText(aside));
            // The problem and the path of the copy must stand in the same log line, so an operator
            // can find the rejected text from it.
            Assert.Contains(logged, l => l.Contains(problem, StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));

            // An operator breaks it again while the services run: the next read repairs it too.
            File.WriteAllText(SettingsPath, broken);
            // The server was not restarted, so this passes only if the file is checked again after
            // the start.
            Assert.Equal(RemoteSettingsFile.Defaults, await _http.GetStringAsync(new Uri(server.Address, "config/remote")));
            // Both broken texts are identical, yet two copies must exist: the second must get a
            // name of its own and not replace the first.
            Assert.Equal(2, Directory.GetFiles(_home, PlatformServer.RemoteSettingsFileName + ".corrupt-*").Length);
        }
    }

    /// <summary>
    /// Null means no file is written. The "{}" row shows that absent settings are not filled in:
    /// the answer is "{}" itself, not the defaults.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{}")]
    [InlineData("{\"Tutorial\": true, \"GameplayRoundTime\": 300, \"MissionEnemyHPPercent\": 1.5, \"SettingsControlSensivity\": 2}")]
    public async Task A_missing_or_valid_file_is_served_as_it_stands(string? text)
    {
        if (text is not null)
        {
            File.WriteAllText(SettingsPath, text);
        }
        await using var server = await Start([]);
        // The comparison is on the exact text, so parsing and rewriting a valid file with other
        // spacing would fail here.
        Assert.Equal(text ?? RemoteSettingsFile.Defaults, await _http.GetStringAsync(new Uri(server.Address, "config/remote")));
        Assert.Empty(Directory.GetFiles(_home, "*.corrupt-*"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"Tutorial\": fals")]
    public async Task The_defaults_the_service_writes_are_readable_by_their_owner_only(string? before)
    {
        // On Windows the case passes without checking anything, since File.GetUnixFileMode is not
        // supported there.
        if (!OperatingSystem.IsWindows())
        {
            if (before is not null)
            {
                File.WriteAllText(SettingsPath, before);
            }
            await using var server = await Start([]);
            Assert.Equal(RemoteSettingsFile.Defaults, await _http.GetStringAsync(new Uri(server.Address, "config/remote")));
            // Equality is exact, so any group or other bit fails. In the second row the broken
            // file was created with the process's ordinary mode, and its replacement must still
            // end up with owner read and write alone.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath));
        }
    }

    private Task<PlatformServer> Start(List<string> logged) => PlatformServer.StartAsync(new PlatformOptions
    {
        DataDirectory = _home,
        Codes = new LocalIdentityCodes(TimeProvider.System, TimeSpan.FromMinutes(5)),
        Account = new LocalAccount("local-test", "Test Pilot"),
        ConfigureLogging = logging => logging.AddProvider(new ListLoggerProvider(logged)),
    });

    private sealed class ListLoggerProvider(List<string> lines) : Microsoft.Extensions.Logging.ILoggerProvider
    {
        /// <summary>
        /// The category name is dropped: the loggers of all categories share one list.
        /// </summary>
        public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => new ListLogger(lines);

        public void Dispose()
        {
        }
    }

    private sealed class ListLogger(List<string> lines) : Microsoft.Extensions.Logging.ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Information and lower levels are left out, so the broken-file test finds its line only
        /// if the server logs it as a warning or higher.
        /// </summary>
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Warning;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state,
            Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Loggers may be called from several server threads and List is not thread-safe.
            // Locking the list itself makes loggers of different categories exclude each other.
            lock (lines)
            {
                lines.Add(formatter(state, exception));
            }
        }
    }
}
