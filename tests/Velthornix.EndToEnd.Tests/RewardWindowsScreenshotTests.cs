namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The hangar's greeting and result windows in the real window, each opened by --open-window over a new pilot's
/// hangar: text recognition reads the daily tiles' first and last day, the result's outcome and efficiency (the
/// local sample battle: 2 kills, 1 death) and a link of the social banner.
/// </summary>
public sealed class RewardWindowsScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-rewards-" + Guid.NewGuid().ToString("N"));

    private string Letters(PngImage image, int x0, int y0, int x1, int y1, string name, int scale = 3) =>
        Ocr.Letters(_home, image, x0, y0, x1, y1, name, scale);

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

    public static TheoryData<string, int[], string, int[], string> Windows => new()
    {
        // window; a region (left, top, right, bottom in percent of the picture) and what it reads; a second one
        { "daily-bonus", [10, 33, 19, 39], "DAY 1", [81, 33, 90, 39], "DAY 7" },
        { "battle-result", [35, 14, 65, 23], "VICTORY", [34, 60, 48, 66], "66.7%" },
        { "social-banner", [26, 67, 40, 74], "FACEBOOK", [60, 67, 74, 74], "YOUTUBE" },
    };

    [WindowTheory]
    [MemberData(nameof(Windows))]
    public async Task The_window_opened_on_top_of_the_hangar_reads_as_shipped(string window, int[] first, string firstText, int[] second, string secondText)
    {
        var shot = Path.Combine(_home, window + ".png");
        var result = await AppProcess.RunAsync(true,
            "--home", _home, "--skip-tutorial", "--until-scene", "hangar", "--open-window", window, "--stay", "3",
            "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Load(shot);

        foreach (var (region, text) in new[] { (first, firstText), (second, secondText) })
        {
            int w = image.Width, h = image.Height;
            var read = await Ocr.ReadText(Letters(image, w * region[0] / 100, h * region[1] / 100, w * region[2] / 100, h * region[3] / 100, window + "-" + region[0]), line: true);
            Assert.True(read.Contains(text, StringComparison.Ordinal), $"{window}: '{text}' not in '{read.Trim()}'");
        }
    }

}
