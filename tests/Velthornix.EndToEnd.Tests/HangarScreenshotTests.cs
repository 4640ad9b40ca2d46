using Velthornix.Services.Platform;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The hangar as a new pilot first sees it, in the real window: the ship on its stand fills the middle of the picture,
/// and text recognition reads the top bar (the pilot's name, "RANK" and its number, the credits and crystallit) and the
/// BATTLE control.
/// </summary>
public sealed class HangarScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-hangar-" + Guid.NewGuid().ToString("N"));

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
    public async Task A_new_pilots_hangar_shows_the_ship_in_the_middle_the_top_bar_and_battle()
    {
        var shot = Path.Combine(_home, "hangar.png");
        var result = await AppProcess.RunAsync(true,
            "--home", _home, "--skip-tutorial", "--until-scene", "hangar", "--stay", "6", "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Load(shot);

        // The middle third holds the ship: many distinct colours, where the backdrop alone has few.
        int w = image.Width, h = image.Height;
        int middle = image.DistinctColours(w / 3, h / 3, 2 * w / 3, 2 * h / 3);
        Assert.True(middle >= 40, $"the middle of the hangar has {middle} colours");

        // The top bar and the BATTLE control, each cut out and reduced to its letters.
        var bar = await Ocr.ReadText(Letters(image, 0, 0, w, h / 9, "bar", scale: 2));
        var battle = await Ocr.ReadText(Letters(image, w * 78 / 100, h * 85 / 100, w * 96 / 100, h * 94 / 100, "battle"), line: true);
        string name = LocalAccount.FromSystemUser().DisplayName;
        Assert.True(bar.Contains(name, StringComparison.Ordinal), $"no pilot name '{name}' in: {bar}");
        // The rank's caption and number read as one line: a lone digit is easily mistaken.
        var rank = await Ocr.ReadText(Letters(image, w * 22 / 100, h / 90, w * 42 / 100, h / 11, "rank"), line: true);
        Assert.Matches(@"RANK\s*1\b", rank);
        Assert.Contains("40 000", bar, StringComparison.Ordinal);
        Assert.Contains("100", bar, StringComparison.Ordinal);
        Assert.Contains("BATTLE", battle, StringComparison.Ordinal);
    }

    private string Letters(PngImage image, int x0, int y0, int x1, int y1, string name, int scale = 3) => Ocr.Letters(_home, image, x0, y0, x1, y1, name, scale);

}
