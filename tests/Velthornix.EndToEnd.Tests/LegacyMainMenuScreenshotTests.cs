using Velthornix.Services.Platform;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The dormant legacy main menu, reached with --then-scene once the hangar has shown, in the real window: text
/// recognition reads the pilot's name in the pilot panel, the credits of the top bar and the players-online line.
/// </summary>
public sealed class LegacyMainMenuScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-legacy-" + Guid.NewGuid().ToString("N"));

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
    public async Task The_legacy_main_menu_after_the_hangar_shows_the_pilot_the_credits_and_the_online_line()
    {
        var shot = Path.Combine(_home, "legacy.png");
        var result = await AppProcess.RunAsync(true,
            "--home", _home, "--skip-tutorial", "--then-scene", "legacy-main-menu", "--until-scene", "legacy-main-menu", "--stay", "6",
            "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Load(shot);
        int w = image.Width, h = image.Height;

        var bar = await Ocr.ReadText(Ocr.Letters(_home, image, 0, 0, w, h / 9, "bar", scale: 2));
        var pilot = await Ocr.ReadText(Ocr.Letters(_home, image, w * 16 / 100, h * 13 / 100, w * 49 / 100, h * 21 / 100, "pilot"), line: true);
        string name = LocalAccount.FromSystemUser().DisplayName;
        Assert.True(pilot.Contains(name, StringComparison.Ordinal), $"no pilot name '{name}' in: {pilot}");
        Assert.Contains("40 000", bar, StringComparison.Ordinal);
        Assert.Matches(@"Players online:\s*\d+", bar);
    }
}
