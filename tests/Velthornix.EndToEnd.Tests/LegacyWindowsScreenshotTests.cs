namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The dormant older window set, reached with --then-scene once the hangar has shown, in the real window: text
/// recognition reads the slot panel's headers and the current ship's name on its ship list button.
/// </summary>
public sealed class LegacyWindowsScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-legacy-windows-" + Guid.NewGuid().ToString("N"));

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
    public async Task The_older_window_set_after_the_hangar_shows_the_slot_panel_and_the_current_ship_in_its_list()
    {
        var shot = Path.Combine(_home, "legacy-windows.png");
        var result = await AppProcess.RunAsync(true,
            "--home", _home, "--skip-tutorial", "--then-scene", "legacy-windows", "--until-scene", "legacy-windows", "--stay", "4",
            "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Load(shot);
        int w = image.Width, h = image.Height;

        // The slot panel on the right; the ship list on the left, whose first button is the new pilot's ship.
        var slots = await Ocr.ReadText(Ocr.Letters(_home, image, w * 77 / 100, h * 19 / 100, w * 97 / 100, h * 50 / 100, "slots", scale: 2));
        Assert.Contains("WEAPONS", slots, StringComparison.Ordinal);
        Assert.Contains("SLOT 1", slots, StringComparison.Ordinal);
        var ships = await Ocr.ReadText(Ocr.Letters(_home, image, w * 3 / 100, h * 25 / 100, w * 22 / 100, h * 31 / 100, "ships"), line: true);
        Assert.Contains("INTERCEPTOR", ships.ToUpperInvariant(), StringComparison.Ordinal);
    }
}
