/*
 * Checks four hangar windows by running the real application and reading its picture back as text.
 * Each test first awaits Shot, which runs the application with one window open and loads the
 * screenshot, then passes regions of it through Letters to Ocr.ReadText. Regions are fractions of
 * the picture's size, so they follow the resolution. Shot has to come first, because the crops are
 * written into the same folder as the screenshot.
 */
namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The hangar's settings, profile, messages and pilots community windows in the real window, opened by --open-window:
/// text recognition reads each title and, per window, a control's label, the licence type and the top bar's
/// "EXPERIENCE", the chat and battles-log tabs, and a leaderboard column header.
/// </summary>
public sealed class ProfileWindowsScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets a folder of its own and runs
    /// don't share saved state.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-profile-windows-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The crop is saved under its name in _home, so a name used twice within one test overwrites
    /// the earlier crop.
    /// </summary>
    private string Letters(PngImage image, int x0, int y0, int x1, int y1, string name, int scale = 3, int threshold = 150) =>
        Ocr.Letters(_home, image, x0, y0, x1, y1, name, scale, threshold);

    public void Dispose()
    {
        // The folder is missing when a run ended before anything was written; that must not add a
        // second error to the test's own failure.
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [WindowFact]
    public async Task The_settings_window_shows_its_title_and_the_basic_pages_controls()
    {
        var image = await Shot("settings");
        int w = image.Width, h = image.Height;
        Assert.Contains("SETTINGS", await Title(image), StringComparison.Ordinal);
        // At 1920 x 1080 this cuts x 403 to 883 and y 270 to 324, a single line of text, which is
        // why line mode is used.
        var label = await Ocr.ReadText(Letters(image, w * 21 / 100, h * 25 / 100, w * 46 / 100, h * 30 / 100, "control"), line: true);
        Assert.Contains("CONTROL SENSITIVITY", label, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task The_profile_window_shows_its_title_the_licence_type_and_the_top_bars_experience()
    {
        var image = await Shot("character");
        int w = image.Width, h = image.Height;
        Assert.Contains("PILOT", await Title(image), StringComparison.Ordinal);
        // A basic licence's texts stand at a third of their brightness.
        var license = await Ocr.ReadText(Letters(image, w * 19 / 100, h * 46 / 100, w * 46 / 100, h * 51 / 100, "license", threshold: 90), line: true);
        // The comparison is ordinal, so the lower case matters here, unlike the capitals expected
        // elsewhere.
        Assert.Contains("basic pilot license", license, StringComparison.Ordinal);
        var experience = await Ocr.ReadText(Letters(image, w * 5 / 100, h * 6 / 100, w * 22 / 100, h * 10 / 100, "experience", scale: 4), line: true);
        Assert.Contains("EXPERIENCE", experience, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task The_messages_window_shows_its_title_and_the_chat_and_battles_log_tabs()
    {
        var image = await Shot("messages");
        int w = image.Width, h = image.Height;
        Assert.Contains("MESSAGES", await Title(image), StringComparison.Ordinal);
        // The top edge needs half a percent, hence thousandths: 175 / 1000 of 1080 is 189.
        var tabs = await Ocr.ReadText(Letters(image, w * 13 / 100, h * 175 / 1000, w * 46 / 100, h * 22 / 100, "tabs"), line: true);
        Assert.Contains("CHAT", tabs, StringComparison.Ordinal);
        // Recognition may drop or widen the gap between the two words, so any amount of white
        // space matches, including none.
        Assert.Matches(@"BATTLES\s*LOG", tabs);
    }

    [WindowFact]
    public async Task The_pilots_community_window_shows_its_title_and_the_leaderboards_columns()
    {
        var image = await Shot("pilots-community");
        int w = image.Width, h = image.Height;
        Assert.Contains("PILOTS", await Title(image), StringComparison.Ordinal);
        var header = await Ocr.ReadText(Letters(image, w * 47 / 100, h * 25 / 100, w * 86 / 100, h * 29 / 100, "header"), line: true);
        Assert.Contains("BATTLES", header, StringComparison.Ordinal);
    }

    /// <summary>
    /// One strip serves all four windows, 10.5 to 15.5 percent down the picture; a window with its
    /// title elsewhere would need its own region.
    /// </summary>
    private Task<string> Title(PngImage image) =>
        Ocr.ReadText(Letters(image, image.Width * 12 / 100, image.Height * 105 / 1000, image.Width * 45 / 100, image.Height * 155 / 1000, "title"), line: true);

    private async Task<PngImage> Shot(string window)
    {
        var shot = Path.Combine(_home, window + ".png");
        // The application's home is a subfolder, which keeps its files apart from the screenshot
        // and the crops beside it.
        var result = await AppProcess.RunAsync(true,
            "--home", Path.Combine(_home, "home"), "--skip-tutorial", "--until-scene", "hangar", "--open-window", window, "--stay", "3",
            "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        // Checked before loading, so a failed run reports its exit code and error output rather
        // than a missing picture.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        return PngImage.Load(shot);
    }

}
