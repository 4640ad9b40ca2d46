/*
 * Each test has the game open one hangar window and save a picture, then cuts small regions out of
 * it and matches the text recognised there. Shot does the run and loads the picture; Letters
 * prepares a region for recognition. Regions are fractions of the picture's size, so a change to a
 * window's layout means changing the numbers here.
 */
namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The hangar's missions, wait and store windows in the real window, opened by --open-window: text recognition reads
/// each title, a mission's name with its difficulty's "%", the wait window's rank line and "m:ss" timer, and the
/// store's first credit pack.
/// </summary>
public sealed class HangarWindowsScreenshotTests : IDisposable
{
    /// <summary>
    /// Holds the screenshots and the files made for recognition; the game's data directory is a
    /// "home" folder inside it.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-hangar-windows-" + Guid.NewGuid().ToString("N"));

    private string Letters(PngImage image, int x0, int y0, int x1, int y1, string name, int scale = 3) =>
        Ocr.Letters(_home, image, x0, y0, x1, y1, name, scale);

    public void Dispose()
    {
        try
        {
            // The test doesn't create the directory itself, so it may be missing when a run ended
            // early; that must not hide the real failure.
            Directory.Delete(_home, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [WindowFact]
    public async Task The_missions_window_shows_its_title_and_a_missions_name_with_its_difficulty()
    {
        var image = await Shot("missions");
        int w = image.Width, h = image.Height;
        // Multiplying before dividing keeps the integer arithmetic from giving 0: in a 1280x720
        // picture this region runs from (89, 50) to (307, 100).
        var title = await Ocr.ReadText(Letters(image, w * 7 / 100, h * 7 / 100, w * 24 / 100, h * 14 / 100, "title"), line: true);
        Assert.Contains("MISSIONS", title, StringComparison.Ordinal);
        // The first row's name line: the mission's name, then its difficulty (the grey words drop out, the orange figure stays).
        var name = await Ocr.ReadText(Letters(image, w * 19 / 100, h * 17 / 100, w * 56 / 100, h * 23 / 100, "name"), line: true);
        Assert.Matches(@"(Pirate raid|Pirate captain|Convoy escort|Base defence).*\d+%", name);
    }

    [WindowFact]
    public async Task The_wait_window_shows_its_title_the_rank_line_and_the_time_spent_waiting()
    {
        var image = await Shot("game-search");
        int w = image.Width, h = image.Height;
        var title = await Ocr.ReadText(Letters(image, w * 26 / 100, h * 23 / 100, w * 60 / 100, h * 31 / 100, "title"), line: true);
        Assert.Contains("SEARCHING FOR A BATTLE", title, StringComparison.Ordinal);
        var rank = await Ocr.ReadText(Letters(image, w * 38 / 100, h * 31 / 100, w * 62 / 100, h * 38 / 100, "rank"), line: true);
        Assert.Contains("RANK", rank, StringComparison.Ordinal);
        var timer = await Ocr.ReadText(Letters(image, w * 42 / 100, h * 40 / 100, w * 58 / 100, h * 50 / 100, "timer"), line: true);
        // Checks the shape alone, such as "0:03", since the exact time depends on when the picture
        // is taken.
        Assert.Matches(@"\d:\d\d", timer);
    }

    [WindowFact]
    public async Task The_store_opens_on_its_credit_packs_with_the_title_and_the_first_packs_goods()
    {
        var image = await Shot("store");
        int w = image.Width, h = image.Height;
        var title = await Ocr.ReadText(Letters(image, w * 8 / 100, h * 16 / 100, w * 20 / 100, h * 23 / 100, "store-title"), line: true);
        Assert.Contains("STORE", title, StringComparison.Ordinal);
        // Thousandths give a finer top edge than percents: at a height of 720 the strip runs from
        // 356 to 388.
        var goods = await Ocr.ReadText(Letters(image, w * 16 / 100, h * 495 / 1000, w * 31 / 100, h * 54 / 100, "store-goods"), line: true);
        // The space is optional because recognition may lose the narrow gap between the digit
        // groups.
        Assert.Matches(@"100\s?000 CR", goods);
    }

    /// <summary>
    /// The window's name is both the value of --open-window and the picture's file name. The exit
    /// code is checked before loading, so a failed run reports its own errors rather than a missing
    /// picture.
    /// </summary>
    private async Task<PngImage> Shot(string window)
    {
        var shot = Path.Combine(_home, window + ".png");
        var result = await AppProcess.RunAsync(true,
            "--home", Path.Combine(_home, "home"), "--skip-tutorial", "--until-scene", "hangar", "--open-window", window, "--stay", "3",
            "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        return PngImage.Load(shot);
    }

}
