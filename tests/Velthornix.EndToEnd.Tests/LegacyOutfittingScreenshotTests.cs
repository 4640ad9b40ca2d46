namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The dormant earlier outfitting window's scene, reached with --then-scene once the hangar has shown, in the real
/// window: the ship stands lit on the stand in the middle of the picture and text recognition reads OUTFITTING on
/// the main panel.
/// </summary>
public sealed class LegacyOutfittingScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-legacy-outfitting-" + Guid.NewGuid().ToString("N"));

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
    public async Task The_earlier_outfitting_scene_after_the_hangar_shows_the_ship_on_its_stand_and_outfitting()
    {
        var shot = Path.Combine(_home, "legacy-outfitting.png");
        var result = await AppProcess.RunAsync(true,
            "--home", _home, "--skip-tutorial", "--then-scene", "legacy-outfitting", "--until-scene", "legacy-outfitting", "--stay", "8",
            "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Load(shot);
        int w = image.Width, h = image.Height;

        // The scene's refresh has rebuilt the stand: the middle holds a lit ship, not the bare backdrop.
        int middle = image.DistinctColours(w / 3, h / 3, 2 * w / 3, 2 * h / 3);
        Assert.True(middle >= 40, $"the middle of the scene has {middle} colours");

        var outfitting = await Ocr.ReadText(Ocr.Letters(_home, image, 0, h * 46 / 100, w * 16 / 100, h * 58 / 100, "outfitting"), line: true);
        Assert.Contains("OUTFITTING", outfitting, StringComparison.Ordinal);
    }
}
