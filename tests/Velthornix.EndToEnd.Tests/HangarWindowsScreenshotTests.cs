using System.Diagnostics;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The hangar's missions, wait and store windows in the real window, opened by --open-window: text recognition reads
/// each title, a mission's name with its difficulty's "%", the wait window's rank line and "m:ss" timer, and the
/// store's first credit pack.
/// </summary>
public sealed class HangarWindowsScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-hangar-windows-" + Guid.NewGuid().ToString("N"));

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
    public async Task The_missions_window_shows_its_title_and_a_missions_name_with_its_difficulty()
    {
        var image = await Shot("missions");
        int w = image.Width, h = image.Height;
        var title = await ReadText(Letters(image, w * 7 / 100, h * 7 / 100, w * 24 / 100, h * 14 / 100, "title"), line: true);
        Assert.Contains("MISSIONS", title, StringComparison.Ordinal);
        // The first row's name line: the mission's name, then its difficulty (the grey words drop out, the orange figure stays).
        var name = await ReadText(Letters(image, w * 19 / 100, h * 17 / 100, w * 56 / 100, h * 23 / 100, "name"), line: true);
        Assert.Matches(@"(Pirate raid|Pirate captain|Convoy escort|Base defence).*\d+%", name);
    }

    [WindowFact]
    public async Task The_wait_window_shows_its_title_the_rank_line_and_the_time_spent_waiting()
    {
        var image = await Shot("game-search");
        int w = image.Width, h = image.Height;
        var title = await ReadText(Letters(image, w * 26 / 100, h * 23 / 100, w * 60 / 100, h * 31 / 100, "title"), line: true);
        Assert.Contains("SEARCHING FOR A BATTLE", title, StringComparison.Ordinal);
        var rank = await ReadText(Letters(image, w * 38 / 100, h * 31 / 100, w * 62 / 100, h * 38 / 100, "rank"), line: true);
        Assert.Contains("RANK", rank, StringComparison.Ordinal);
        var timer = await ReadText(Letters(image, w * 42 / 100, h * 40 / 100, w * 58 / 100, h * 50 / 100, "timer"), line: true);
        Assert.Matches(@"\d:\d\d", timer);
    }

    [WindowFact]
    public async Task The_store_opens_on_its_credit_packs_with_the_title_and_the_first_packs_goods()
    {
        var image = await Shot("store");
        int w = image.Width, h = image.Height;
        var title = await ReadText(Letters(image, w * 8 / 100, h * 16 / 100, w * 20 / 100, h * 23 / 100, "store-title"), line: true);
        Assert.Contains("STORE", title, StringComparison.Ordinal);
        var goods = await ReadText(Letters(image, w * 16 / 100, h * 495 / 1000, w * 31 / 100, h * 54 / 100, "store-goods"), line: true);
        Assert.Matches(@"100\s?000 CR", goods);
    }

    private async Task<PngImage> Shot(string window)
    {
        var shot = Path.Combine(_home, window + ".png");
        var result = await AppProcess.RunAsync(true,
            "--home", Path.Combine(_home, "home"), "--skip-tutorial", "--until-scene", "hangar", "--open-window", window, "--stay", "3",
            "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        return PngImage.Load(shot);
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
