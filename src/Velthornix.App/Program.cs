using System.Runtime.InteropServices;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.IO;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Storage;
using Velthornix.Engine.Timing;
using Velthornix.Game.Scenes;
using Velthornix.Services.Backend.Storage;

namespace Velthornix.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var startup = new StartupReport(DateTime.Now - process.StartTime);
        StartupWarmup.Start();
        StartupWarmup.PrepareCode();
        var options = AppOptions.Parse(args, SceneNames(), Console.Out, Console.Error, out int parseStatus);
        return options is null ? parseStatus : Run(options, startup);
    }

    /// <summary>The scenes the game registers builders for, read in a world of their own before anything starts.</summary>
    private static HashSet<string> SceneNames()
    {
        using var probe = new EngineWorld(new ManualClock());
        GameScenes.RegisterScenes();
        UiSampleScene.Register();
        FxSampleScene.Register();
        FxCheckScene.Register();
        return probe.SceneManager.RegisteredNames().ToHashSet(StringComparer.Ordinal);
    }

    private static int Run(AppOptions options, StartupReport startup)
    {
        string home;
        try
        {
            home = DataDirectory.Resolve(options.Home);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Velthornix: the data directory could not be created: {ex.Message}");
            return 2;
        }

        DataDirectoryLock held;
        try
        {
            // Before anything is written: a second game on this directory would move the first one's services.
            held = DataDirectoryLock.Acquire(home);
        }
        catch (Exception ex) when (ex is DataDirectoryInUseException or DataDirectoryNotWritableException)
        {
            Console.Error.WriteLine($"Velthornix: {ex.Message}");
            return 2;
        }

        using (held)
        {
            using var quit = new QuitSignals();
            using var fileLog = new FileLogSink(Path.Combine(home, "logs"));
            var consoleLog = new ConsoleLogSink();
            Log.AddSink(consoleLog);
            Log.AddSink(fileLog);
            using var preferences = Preferences.Open(home);
            try
            {
                ServicesStart starting;
                try
                {
                    // Before the services start: the window library crashes the process on a display it can't open.
                    if (Engine.Raylib.RaylibWindow.DisplayProblem() is { } display)
                    {
                        Console.Error.WriteLine($"Velthornix: {display}");
                        return 1;
                    }
                    // The servers file or the database is checked on the pool while the window opens; a start that
                    // can't go on ends where the game first waits for the content, before anything is written.
                    starting = new ServicesStart(home, options.Servers);
                }
                catch (Exception ex) when (StartFailure(ex) is { } code)
                {
                    return code;
                }
                try
                {
                    return new GameLoop(options, home, preferences, quit, starting, startup).Run();
                }
                catch (ServicesStartException ex) when (StartFailure(ex.InnerException!) is { } code)
                {
                    return code;
                }
                finally
                {
                    starting.Finish()?.Dispose();
                }
            }
            finally
            {
                SavePreferences(preferences);
                Log.RemoveSink(fileLog);
                Log.RemoveSink(consoleLog);
            }
        }
    }

    /// <summary>Writes why the start can't go on and answers its exit code; null for a failure that is not the start's.</summary>
    private static int? StartFailure(Exception ex)
    {
        switch (ex)
        {
            case ServersFileException:
                Console.Error.WriteLine($"Velthornix: {ex.Message}");
                return 2;
            case DatabaseUnusableException:
                Console.Error.WriteLine($"Velthornix: {ex.Message}");
                return 1;
            case IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException or System.Net.Sockets.SocketException:
                Console.Error.WriteLine($"Velthornix: the services could not be started: {ex.Message}");
                return 1;
            default:
                return null;
        }
    }

    private static void SavePreferences(Preferences preferences)
    {
        try
        {
            // Also what the autosave has not written yet; a start that stops early writes nothing.
            if (preferences.Dirty)
            {
                preferences.Save();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Velthornix: the preferences could not be saved to {preferences.FilePath}: {ex.Message}");
        }
    }
}

/// <summary>
/// Ctrl+C, SIGINT and SIGTERM ask the game to quit as if the player had closed the window: the frame loop sees
/// <see cref="Requested"/> and ends normally. A second signal, while the first is still being honoured, ends the
/// process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals()
    {
        _registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM }.Select(s => PosixSignalRegistration.Create(s, OnSignal))];
    }

    /// <summary>Whether a quit signal has arrived.</summary>
    public bool Requested => Volatile.Read(ref _received) > 0;

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal is ours to honour; a later one keeps its default meaning.
        context.Cancel = Interlocked.Increment(ref _received) == 1;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
