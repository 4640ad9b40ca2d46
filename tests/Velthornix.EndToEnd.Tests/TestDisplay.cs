using System.Diagnostics;
using System.Globalization;
using Velthornix.Engine.Raylib;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The display every window of this test run opens on, found once: the one DISPLAY names when it accepts this user,
/// else a private virtual display (Xvfb) that this process starts and that ends with it, else none, with the reason.
/// </summary>
/// <remarks>
/// One private server for the whole run rather than one <c>xvfb-run -a</c> per window: those pick their display number
/// by looking for a free one and then starting, so on a machine where several test runs start windows at once two of
/// them can take the same number, and one window then draws on a server that goes away under it. Xvfb's own
/// <c>-displayfd</c> choice of a number is atomic.
/// </remarks>
internal static class TestDisplay
{
    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(60);

    // Process-wide by nature: one test process, one display for all its windows.
    private static readonly Lazy<(string? Name, string? Problem)> s_found = new(Find);
    private static Process? s_server;

    /// <summary>The DISPLAY value windows are opened with, or null when none can be opened.</summary>
    public static string? Name => s_found.Value.Name;

    /// <summary>Why no window can be opened (the skip message of a windowed test), or null when one can.</summary>
    public static string? Problem => s_found.Value.Problem;

    /// <summary>The path of Xvfb, when installed.</summary>
    private static string? Xvfb => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// Whether a process's error output says that its window could not be opened on the display (rather than that
    /// the game failed): such a start is worth one more try.
    /// </summary>
    public static bool IsDisplayFailure(string errors) =>
        errors.Contains("can't be opened", StringComparison.Ordinal)
        || errors.Contains("No display to open the window on", StringComparison.Ordinal)
        || errors.Contains("The window could not be opened", StringComparison.Ordinal)
        || errors.Contains("XIO:", StringComparison.Ordinal);

    private static (string? Name, string? Problem) Find()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        string why;
        if (string.IsNullOrEmpty(current))
        {
            why = "DISPLAY is not set";
        }
        else if (X11Display.Refusal(current) is { } refusal)
        {
            why = $"the display '{current}' can't be opened ({refusal})";
        }
        else
        {
            return (current, null);
        }

        if (Xvfb is not { } xvfb)
        {
            return (null, $"No display: {why}, and Xvfb is not installed to make one (apt-get install xvfb).");
        }
        return StartPrivate(xvfb) is { } started ? (started, null) : (null, $"No display: {why}, and a private Xvfb did not start.");
    }

    /// <summary>Starts Xvfb on a display number it picks itself; the display's name once it accepts connections.</summary>
    private static string? StartPrivate(string xvfb)
    {
        // The shell holds the server and stops it when this process's end closes its input, however this process ends;
        // the server writes its display number on the shell's output once it is ready.
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("\"$0\" -displayfd 1 -screen 0 1280x720x24 -noreset -nolisten tcp 2>/dev/null & server=$!; read -r line; kill $server");
        psi.ArgumentList.Add(xvfb);
        try
        {
            s_server = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        if (s_server is null)
        {
            return null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        var line = s_server.StandardOutput.ReadLineAsync();
        if (!line.Wait(s_startLimit) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            Stop();
            return null;
        }
        string name = ":" + number.ToString(CultureInfo.InvariantCulture);
        return X11Display.Refusal(name) is null ? name : null;
    }

    private static void Stop()
    {
        try
        {
            s_server?.StandardInput.Close();
            s_server?.WaitForExit(5000);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
        }
    }
}
