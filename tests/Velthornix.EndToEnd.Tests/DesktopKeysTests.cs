using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The desktop keys in the real window, sent as an X server's key events (xdotool): a short tap of X zeroes the
/// throttle the pilot raised with W, and one tap of C moves the camera from the chase view to the cockpit view.
/// The taps are shorter than a frame on a loaded machine, so a key read only from its held state would miss them.
/// The test runs alone, so that no other test's window shares the display while it sends keys.
/// </summary>
[Collection(nameof(DesktopKeysTests))]
public sealed partial class DesktopKeysTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [WindowFact]
    public async Task A_tap_of_X_zeroes_the_throttle_and_a_tap_of_C_moves_the_camera_to_the_next_view()
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        Assert.True(xdotool is not null, "xdotool is not installed (apt-get install xdotool; .ci/run installs it)");

        using var app = RunningProcess.Start(true, "Velthornix.App.dll",
            "--home", _home, "--battle", "--map", "5", "--until-scene", "gameplay-scene", "--stay", "6", "--timeout", "180");
        string display = TestDisplay.Name!;
        await app.WaitForLineAsync(l => l.Contains("Scene 'gameplay-scene' drawn", StringComparison.Ordinal), TimeSpan.FromSeconds(240));

        // The keyboard goes to this game's window (other tests' windows may share the display, with no window manager).
        string window = (await Xdotool(xdotool!, display, "search", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        Assert.True(window.Length > 0, "the game's window was not found");
        await Xdotool(xdotool!, display, "windowfocus", window);
        await Xdotool(xdotool!, display, "keydown", "w");
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Xdotool(xdotool!, display, "keyup", "w");
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        await Xdotool(xdotool!, display, "key", "x");
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        await Xdotool(xdotool!, display, "key", "c");

        Assert.Equal(0, await app.WaitForExitAsync(TimeSpan.FromSeconds(300)));
        var line = await app.WaitForLineAsync(l => l.Contains("Pilot: view", StringComparison.Ordinal), TimeSpan.FromSeconds(5));
        var m = Pilot().Match(line);
        Assert.True(m.Success, line);
        Assert.True(m.Groups["view"].Value == "view-cockpit", "not the cockpit view: " + line + "\n" + app.Text());
        var offset = new[] { "x", "y", "z" }.Select(g => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture)).ToArray();
        // The chase view sits 3.5 above and 14 behind the ship; the cockpit view on the ship's pivot.
        Assert.True(offset.All(v => Math.Abs(v) < 0.5f), "the camera is not on the ship's pivot: " + line);
        Assert.True(float.Parse(m.Groups["throttle"].Value, CultureInfo.InvariantCulture) == 0f, "the throttle is not zero: " + line + "\n" + app.Text());
    }

    private static async Task<string> Xdotool(string xdotool, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        using var process = Process.Start(psi)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {await errors}");
        return await output;
    }

    [GeneratedRegex(@"Pilot: view '(?<view>[^']*)', camera at \((?<x>[-\d.]+), (?<y>[-\d.]+), (?<z>[-\d.]+)\) in the ship's frame, throttle (?<throttle>[-\d.]+);")]
    private static partial Regex Pilot();
}

/// <summary>The desktop keys test's collection: run with no other test at the same time.</summary>
[CollectionDefinition(nameof(DesktopKeysTests), DisableParallelization = true)]
public sealed class DesktopKeysCollection
{
}
