namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The effects of a shipped ship in the development scene "fx-check", read back from screenshots: each case's
/// region at frame 120 against the same case at frame 30, before its event at frame 60. The ship sits right of the
/// centre, its tail toward the left; the regions are pixels of the 1280x720 window.
/// </summary>
public sealed class FxCheckScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-fxcheck-" + Guid.NewGuid().ToString("N"));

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

    private static int R(int p) => p >> 16 & 0xFF;

    private static int G(int p) => p >> 8 & 0xFF;

    private static int B(int p) => p & 0xFF;

    public static TheoryData<string, int, int, int, int, string> Cases => new()
    {
        // Full throttle: a bright blue band behind the engines, left of the ship.
        { "trail", 0, 620, 280, 420, "blue" },
        // Hits on the raised shield: bright cyan flashes on the bubble.
        { "shield", 620, 1120, 250, 500, "cyan" },
        // The ship's death: a bright orange burst where it was.
        { "explosion", 620, 1120, 200, 560, "orange" },
    };

    private static bool Lit(int p, string kind) => kind switch
    {
        "blue" => B(p) > 150,
        "cyan" => G(p) > 200 && B(p) > 200,
        _ => R(p) > 150 && G(p) > 80 && B(p) < R(p) - 40,
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public async Task Each_case_shows_its_effect_after_its_event(string fxCase, int x0, int x1, int y0, int y1, string kind)
    {
        int Count(PngImage png)
        {
            int n = 0;
            for (int y = y0; y < Math.Min(png.Height, y1); y++)
            {
                for (int x = x0; x < Math.Min(png.Width, x1); x++)
                {
                    n += Lit(png.Rgb(x, y), kind) ? 1 : 0;
                }
            }
            return n;
        }

        var counts = new List<int>();
        foreach (int frames in new[] { 30, 120 })
        {
            var shot = Path.Combine(_home, $"{fxCase}-{frames}.png");
            var result = await AppProcess.RunAsync(true, "--scene", "fx-check", "--fx-case", fxCase, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--screenshot", shot, "--home", _home);
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
            counts.Add(Count(PngImage.Load(shot)));
        }
        Assert.True(counts[1] > 3000 && counts[1] > 4 * counts[0] + 1000, $"{fxCase}: {counts[0]} {kind} pixels at frame 30, {counts[1]} at frame 120");
    }

    [WindowFact]
    public async Task A_case_outside_the_scene_or_unknown_is_a_usage_error()
    {
        var unknown = await AppProcess.RunAsync(true, "--scene", "fx-check", "--fx-case", "smoke", "--frames", "1", "--home", _home);
        Assert.Equal(2, unknown.ExitCode);
        Assert.Contains("--fx-case needs one of trail, shield, explosion", unknown.Errors);
        var elsewhere = await AppProcess.RunAsync(true, "--scene", "fx-sample", "--fx-case", "trail", "--frames", "1", "--home", _home);
        Assert.Equal(2, elsewhere.ExitCode);
    }
}

/// <summary>A table of tests that open the game window: skipped, saying why, only when no display can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = TestDisplay.Problem;
    }
}
