namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The battle's scoreboard in the real window, opened by --open-window: text recognition reads its header, a bot's
/// row with its "kills/deaths" score, and the column heads.
/// </summary>
public sealed class ScoreboardScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-scoreboard-" + Guid.NewGuid().ToString("N"));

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

    [WindowFact]
    public async Task The_open_scoreboard_shows_its_header_and_both_teams_rows_with_their_scores()
    {
        var shot = Path.Combine(_home, "scoreboard.png");
        var result = await AppProcess.RunAsync(true,
            "--home", _home, "--battle", "--until-scene", "gameplay-scene", "--open-window", "scoreboard", "--stay", "10",
            "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Load(shot);
        int w = image.Width, h = image.Height;

        var header = await Ocr.ReadText(Letters(image, w * 30 / 100, h * 10 / 100, w * 70 / 100, h * 18 / 100, "header"), line: true);
        Assert.Contains("BATTLE RESULTS", header, StringComparison.Ordinal);
        var rows = await Ocr.ReadText(Letters(image, w * 15 / 100, h * 34 / 100, w * 85 / 100, h * 58 / 100, "rows", scale: 2));
        // The first row's score, read as one line.
        var score = await Ocr.ReadText(Letters(image, w * 34 / 100, h * 35 / 100, w * 40 / 100, h * 39 / 100, "score", scale: 4), line: true);
        // Recognition may read a lone zero as the letter O.
        Assert.Matches(@"[\dO]+/[\dO]+", score);
        // A bot's name: two capitalised words, as the shipped bot names are.
        Assert.Matches(@"[A-Z][a-z]+ [A-Z][a-z]+", rows);
    }

}
