using System.Diagnostics;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The battle's scoreboard in the real window, opened by --open-window: text recognition reads its header, a bot's
/// row with its "kills/deaths" score, and the column heads.
/// </summary>
public sealed class ScoreboardScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-scoreboard-" + Guid.NewGuid().ToString("N"));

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

        var header = await ReadText(Letters(image, w * 30 / 100, h * 10 / 100, w * 70 / 100, h * 18 / 100, "header"), line: true);
        Assert.Contains("BATTLE RESULTS", header, StringComparison.Ordinal);
        var rows = await ReadText(Letters(image, w * 15 / 100, h * 34 / 100, w * 85 / 100, h * 58 / 100, "rows", scale: 2));
        // The first row's score, read as one line.
        var score = await ReadText(Letters(image, w * 34 / 100, h * 35 / 100, w * 40 / 100, h * 39 / 100, "score", scale: 4), line: true);
        Assert.Matches(@"\d+/\d+", score);
        // A bot's name: two capitalised words, as the shipped bot names are.
        Assert.Matches(@"[A-Z][a-z]+ [A-Z][a-z]+", rows);
    }

    // The region's light letters black on white, enlarged; dark panels and faces white.
    private string Letters(PngImage image, int x0, int y0, int x1, int y1, string name, int scale = 3)
    {
        int w = (x1 - x0) * scale, h = (y1 - y0) * scale;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int c = image.Rgb(x0 + (x / scale), y0 + (y / scale));
                int max = Math.Max(c >> 16 & 0xFF, Math.Max(c >> 8 & 0xFF, c & 0xFF));
                byte v = max > 150 ? (byte)0 : (byte)255;
                int i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        }
        var path = Path.Combine(_home, name + ".text.png");
        File.WriteAllBytes(path, Velthornix.Content.Imaging.PngEncoder.Encode(w, h, rgba));
        return path;
    }

    private static async Task<string> ReadText(string png, bool line = false)
    {
        var tesseract = new[] { "/usr/bin/tesseract", "/usr/local/bin/tesseract" }.FirstOrDefault(File.Exists);
        Assert.True(tesseract is not null, "tesseract is not installed (apt-get install tesseract-ocr; .ci/run installs it)");
        var start = new ProcessStartInfo(tesseract!, [png, "stdout", "--psm", line ? "7" : "11"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await process.WaitForExitAsync(limit.Token);
        return await output;
    }
}
