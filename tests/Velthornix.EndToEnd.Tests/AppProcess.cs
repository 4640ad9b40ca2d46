using System.Diagnostics;

namespace Velthornix.EndToEnd.Tests;

/// <summary>Runs the built game executable and collects its exit code and output, within a time limit.</summary>
internal static class AppProcess
{
    /// <summary>
    /// How long a run may take before it counts as hung and is killed: generous, since a machine shared by many builds
    /// and test runs can be ten times slower than an idle one; no test measures speed with it.
    /// </summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(15);

    /// <summary>The --timeout (wall-clock seconds) of a run that waits for a scene: as generous as <see cref="Limit"/>.</summary>
    public const string SceneTimeout = "840";

    /// <summary>The game assembly built beside these tests.</summary>
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Velthornix.App.dll");

    /// <summary>How the game's run ended; <paramref name="Starts"/> counts its starts (2 when the first found no display).</summary>
    public sealed record Result(int ExitCode, string Output, string Errors, int Starts = 1);

    /// <summary>
    /// Runs the game with <paramref name="args"/>; with <paramref name="needsDisplay"/>, on the test run's display
    /// (<see cref="TestDisplay"/>), and once more when the window could not be opened on it. The whole process tree
    /// is killed when it outlives <see cref="Limit"/>.
    /// </summary>
    public static Task<Result> RunAsync(bool needsDisplay, params string[] args) => RunAsync(needsDisplay, null, args);

    /// <summary>As <see cref="RunAsync(bool, string[])"/>, with environment variables set (a null value removes one).</summary>
    public static Task<Result> RunAsync(bool needsDisplay, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunAsync(needsDisplay, environment, Limit, args);

    /// <summary>As <see cref="RunAsync(bool, IReadOnlyDictionary{string, string?}?, string[])"/>, killed after <paramref name="limit"/> instead.</summary>
    public static async Task<Result> RunAsync(bool needsDisplay, IReadOnlyDictionary<string, string?>? environment, TimeSpan limit, params string[] args)
    {
        var result = await RunOnceAsync(needsDisplay, environment, limit, args);
        // A window that could not be opened on a display that accepted connections moments ago (a busy or restarting
        // server) gets one more start; a second such failure is the test's.
        if (needsDisplay && result.ExitCode != 0 && TestDisplay.IsDisplayFailure(result.Errors))
        {
            result = await RunOnceAsync(needsDisplay, environment, limit, args) with { Starts = 2 };
        }
        return result;
    }

    /// <summary>The environment of a process that opens a window: the test run's display.</summary>
    public static void UseTestDisplay(ProcessStartInfo psi) =>
        psi.Environment["DISPLAY"] = TestDisplay.Name ?? throw new InvalidOperationException(TestDisplay.Problem);

    private static async Task<Result> RunOnceAsync(bool needsDisplay, IReadOnlyDictionary<string, string?>? environment, TimeSpan limit, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (needsDisplay)
        {
            UseTestDisplay(psi);
        }
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            psi.Environment[name] = value;
        }

        using var process = Process.Start(psi) ?? throw new InvalidOperationException("The game could not be started.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
            throw new TimeoutException($"The game did not exit within {limit.TotalSeconds} s. Output so far:\n{await SafeRead(stderr)}");
        }
        return new Result(process.ExitCode, await stdout, await stderr);
    }

    private static async Task<string> SafeRead(Task<string> t)
    {
        try
        {
            return await t.WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception ex) when (ex is TimeoutException or IOException)
        {
            return "";
        }
    }
}
