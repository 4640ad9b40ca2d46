using System.Diagnostics;

namespace Velthornix.EndToEnd.Tests;

/// <summary>Runs the built game executable and collects its exit code and output, within a time limit.</summary>
internal static class AppProcess
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>The game assembly built beside these tests.</summary>
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Velthornix.App.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The path of xvfb-run, when installed.</summary>
    public static string? XvfbRun => new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs the game with <paramref name="args"/> on the current display, or under a private virtual one when
    /// there is none. The whole process tree is killed when it outlives <see cref="Limit"/>.
    /// </summary>
    public static Task<Result> RunAsync(bool needsDisplay, params string[] args) => RunAsync(needsDisplay, null, args);

    /// <summary>As <see cref="RunAsync(bool, string[])"/>, with environment variables set (a null value removes one).</summary>
    public static Task<Result> RunAsync(bool needsDisplay, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunAsync(needsDisplay, environment, Limit, args);

    /// <summary>As <see cref="RunAsync(bool, IReadOnlyDictionary{string, string?}?, string[])"/>, killed after <paramref name="limit"/> instead.</summary>
    public static async Task<Result> RunAsync(bool needsDisplay, IReadOnlyDictionary<string, string?>? environment, TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (needsDisplay && !HasDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("No display and no xvfb-run.");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -noreset", "dotnet" })
            {
                psi.ArgumentList.Add(a);
            }
        }
        else
        {
            psi.FileName = "dotnet";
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
