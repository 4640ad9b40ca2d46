using System.Globalization;
using System.Text.Json;

namespace Velthornix.EndToEnd.Tests;

/// <summary>The whole start-up road in the window, with the embedded services: from the first scene to the hangar.</summary>
public sealed class StartupTests : IDisposable
{
    private static readonly string[] s_chainEvents =
    [
        "Initialization",
        "Downloading asset bundles start.... ",
        "Play Tutorial ",
        "Authentication",
        "Send token authentication",
        "Fetch data",
        "Fetch data completed",
        "Connectiong to server",
        "Stamp privacy policy",
        "Loading hangar process",
        "Loading hangar completed",
    ];

    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-startup-" + Guid.NewGuid().ToString("N"));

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
    public async Task AFreshDataDirectoryReachesTheHangarAndASecondStartDoesAgain()
    {
        var shot = Path.Combine(_home, "hangar.png");
        var fresh = await AppProcess.RunAsync(true, "--home", _home, "--skip-tutorial", "--until-scene", "hangar", "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(fresh.ExitCode == 0, $"exit code {fresh.ExitCode}\n{fresh.Errors}");
        AssertStartupLineAddsUp(fresh.Output + fresh.Errors);

        // The chain ran its steps in order, past the tutorial (counted as seen) and without any failure dialog.
        var events = AnalyticsEvents();
        Assert.Equal(s_chainEvents, events.Where(s_chainEvents.Contains).ToArray());
        Assert.DoesNotContain("Retry action!", events);
        Assert.Empty(AnalyticsErrors());

        var preferences = Preferences();
        Assert.True(preferences.ContainsKey("PrivacyPolicy"), "the privacy policy was not stamped");
        Assert.Equal("true", preferences["tutorial"].GetProperty("value").GetString());
        Assert.DoesNotContain("Loading training-navigation completed", events);
        string deviceId = preferences["DEVICE_ID"].GetProperty("value").GetString()!;
        Assert.Equal(36, deviceId.Length);

        var png = PngImage.Load(shot);
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
        {
            for (int x = 0; x < png.Width; x += 4)
            {
                colours.Add(png.Rgb(x, y));
            }
        }
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours in the hangar's screenshot");

        // A second start on the same directory: signed in again, no new device id, no second privacy stamp.
        File.Delete(Path.Combine(_home, "analytics.jsonl"));
        var warm = await AppProcess.RunAsync(true, "--home", _home, "--until-scene", "hangar", "--timeout", AppProcess.SceneTimeout);
        Assert.True(warm.ExitCode == 0, $"exit code {warm.ExitCode}\n{warm.Errors}");
        var again = AnalyticsEvents();
        Assert.Contains("Loading hangar completed", again);
        Assert.DoesNotContain("Stamp privacy policy", again);
        Assert.Equal(deviceId, Preferences()["DEVICE_ID"].GetProperty("value").GetString());
    }

    /// <summary>The start-up line splits the time from launch into fades, waits and own work, which make up the whole.</summary>
    private static void AssertStartupLineAddsUp(string output)
    {
        var line = System.Text.RegularExpressions.Regex.Match(output,
            @"Start-up to 'hangar': (?<total>[\d.]+) s from launch; fades (?<fades>[\d.]+) s, waits for answers and downloads (?<waits>[\d.]+) s, own work (?<own>[\d.]+) s \((?<first>[\d.]+) s before the first frame\); (?<frames>\d+) frames");
        Assert.True(line.Success, "no start-up line:\n" + output);
        double Part(string name) => double.Parse(line.Groups[name].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(Part("fades") + Part("waits") + Part("own") - Part("total"), -0.02, 0.02);
        Assert.InRange(Part("first"), 0, Part("own"));
        Assert.True(Part("fades") > 0 && Part("waits") > 0 && int.Parse(line.Groups["frames"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, line.Value);
    }

    [WindowFact]
    public async Task AFreshDataDirectoryOpensTheTutorialWithItsWelcomePanelOverMap5()
    {
        // A picture every second of game time (a --frames run moves 1/60 s per frame, whatever the machine's speed):
        // 35 s cover the start-up, the tutorial's arrival from hyperspace and its first panel.
        var shot = Path.Combine(_home, "tutorial.png");
        var run = await AppProcess.RunAsync(true, "--home", _home, "--frames", "2100", "--screenshot", shot, "--screenshot-every", "60");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");

        // The served settings leave the tutorial on: the chain stops at it, marked as offered, before signing in.
        var events = AnalyticsEvents();
        Assert.Contains("Loading training-navigation completed", events);
        Assert.DoesNotContain("Authentication", events);
        Assert.Equal("true", Preferences()["tutorial"].GetProperty("value").GetString());

        // Every picture of the tutorial scene up to its welcome panel shows something (the map, the ship, the HUD),
        // never one flat colour; the panel stands over the map soon after the ship leaves hyperspace.
        var lines = run.Errors.Split('\n');
        int arrival = Array.FindIndex(lines, l => l.Contains("The ship leaves hyperspace.", StringComparison.Ordinal));
        Assert.True(arrival >= 0, "the arrival never left hyperspace\n" + run.Errors);
        double? arrivedAt = null;
        Sample? welcome = null;
        var seen = new List<string>();
        for (int i = 0; i < lines.Length && welcome is null; i++)
        {
            if (Sample.Parse(lines[i]) is not { Scene: "training-navigation" } sample)
            {
                continue;
            }
            if (i > arrival)
            {
                arrivedAt ??= sample.Time;
            }
            var png = PngImage.Load(sample.File);
            var (colours, share) = Spread(png);
            seen.Add($"{sample.Time:F1} s: {colours} colours, {share:P0} one colour");
            Assert.True(colours > 50 && share < 0.6, $"a flat picture at {sample.Time:F1} s of game time:\n{string.Join('\n', seen)}");
            if (i > arrival && WelcomePanel(png))
            {
                welcome = sample;
                Assert.True(MapAbovePanel(png) > 50, $"no map behind the welcome panel at {sample.Time:F1} s");
            }
        }
        Assert.True(welcome is not null, "no welcome panel after the arrival:\n" + string.Join('\n', seen));
        Assert.True(welcome.Time - arrivedAt <= 5.0, $"the welcome panel came {welcome.Time - arrivedAt:F1} s after the ship left hyperspace");
    }

    /// <summary>One picture of a --screenshot-every series, as the game names it on its error output.</summary>
    private sealed record Sample(int Frame, string Scene, double Time, string File)
    {
        private static readonly System.Text.RegularExpressions.Regex s_line =
            new(@"^Velthornix: frame (\d+) of '([^']*)' at ([0-9.]+) s: (.+)$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

        public static Sample? Parse(string line)
        {
            var m = s_line.Match(line.TrimEnd('\r'));
            return m.Success
                ? new Sample(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value,
                    double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), m.Groups[4].Value)
                : null;
        }
    }

    /// <summary>The distinct colours of a sampled grid of the picture, and the share of its most common one.</summary>
    private static (int Colours, double Share) Spread(PngImage png)
    {
        var counts = new Dictionary<int, int>();
        int n = 0;
        for (int y = 0; y < png.Height; y += 4)
        {
            for (int x = 0; x < png.Width; x += 4)
            {
                int rgb = png.Rgb(x, y);
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
                n++;
            }
        }
        return (counts.Count, (double)counts.Values.Max() / n);
    }

    // The welcome panel: bright text on the panel at the bottom centre.
    private static bool WelcomePanel(PngImage png)
    {
        int bright = 0;
        for (int y = (int)(png.Height * 0.58); y < png.Height; y += 2)
        {
            for (int x = (int)(png.Width * 0.2); x < png.Width * 0.8; x += 2)
            {
                int rgb = png.Rgb(x, y);
                bright += ((rgb >> 16) & 0xFF) > 200 && ((rgb >> 8) & 0xFF) > 200 && (rgb & 0xFF) > 200 ? 1 : 0;
            }
        }
        return bright > 300;
    }

    // The map's sky and asteroids above the panel: many distinct colours.
    private static int MapAbovePanel(PngImage png)
    {
        var sky = new HashSet<int>();
        for (int y = 0; y < png.Height / 2; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                sky.Add(png.Rgb(x, y));
            }
        }
        return sky.Count;
    }

    [WindowFact]
    public async Task DamagedContentAndRemoteSettingsAreRepairedOnTheNextStart()
    {
        var first = await AppProcess.RunAsync(true, "--home", _home, "--skip-tutorial", "--until-scene", "hangar", "--timeout", AppProcess.SceneTimeout);
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\n{first.Errors}");

        // The platform folder is the one that holds its manifest under its own name.
        var content = Path.Combine(_home, "content");
        var platform = Directory.GetDirectories(content).Select(Path.GetFileName).Single(d => File.Exists(Path.Combine(content, d!, d!)))!;
        var bundle = Path.Combine(content, platform, "icons");
        var manifest = Path.Combine(content, platform, platform);
        var builtin = Path.Combine(content, "Resources", "localization.bundle");
        var originals = new[] { bundle, manifest, builtin }.ToDictionary(p => p, File.ReadAllBytes);
        var damagedBundle = File.ReadAllBytes(bundle);
        damagedBundle[damagedBundle.Length / 2] ^= 0x5A;
        File.WriteAllBytes(bundle, damagedBundle);
        File.WriteAllBytes(manifest, originals[manifest][..(originals[manifest].Length / 2)]);
        File.WriteAllText(builtin, "not a bundle");
        // A broken settings file is moved aside and the defaults (no key) are served in its place.
        var remote = Path.Combine(_home, "remote-settings.json");
        File.WriteAllText(remote, "{\"Tutorial\": fal");
        File.Delete(Path.Combine(_home, "analytics.jsonl"));

        var next = await AppProcess.RunAsync(true, "--home", _home, "--until-scene", "hangar", "--timeout", AppProcess.SceneTimeout);
        Assert.True(next.ExitCode == 0, $"exit code {next.ExitCode}\n{next.Errors}");

        Assert.All(originals, o => Assert.Equal(o.Value, File.ReadAllBytes(o.Key)));
        Assert.Contains("is damaged", next.Errors, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_home, "remote-settings.json.corrupt-*"));
        Assert.Equal("{\"Tutorial\": fal", File.ReadAllText(aside));
        Assert.Empty(JsonDocument.Parse(File.ReadAllText(remote)).RootElement.EnumerateObject());
        // The tutorial was seen on the first start, so this start goes on to the hangar.
        var events = AnalyticsEvents();
        Assert.Contains("Loading hangar completed", events);
        Assert.DoesNotContain("Loading training-navigation completed", events);
    }

    private string[] AnalyticsEvents() =>
        File.ReadAllLines(Path.Combine(_home, "analytics.jsonl"))
            .Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement.TryGetProperty("event", out var name) ? name.GetString()! : "")
            .Where(name => name.Length > 0)
            .ToArray();

    // Failures are reported to the analytics as error lines, apart from the events.
    private string[] AnalyticsErrors() =>
        File.ReadAllLines(Path.Combine(_home, "analytics.jsonl"))
            .Where(l => l.Length > 0 && JsonDocument.Parse(l).RootElement.TryGetProperty("error", out _))
            .ToArray();

    private Dictionary<string, JsonElement> Preferences()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_home, "prefs.json")));
        return doc.RootElement.GetProperty("entries").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }
}
