using System.Diagnostics;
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
        int Colours(int x0, int y0, int x1, int y1)
        {
            var seen = new HashSet<int>();
            for (int y = y0; y < y1; y += 2)
            {
                for (int x = x0; x < x1; x += 2)
                {
                    // Coarse buckets, so the sky's noise doesn't count as colours.
                    int c = image.Rgb(x, y);
                    seen.Add(((c >> 20) & 0xF) << 8 | ((c >> 12) & 0xF) << 4 | ((c >> 4) & 0xF));
                }
            }
            return seen.Count;
        }
        int w = image.Width, h = image.Height;
        int middle = Colours(w / 3, h / 3, 2 * w / 3, 2 * h / 3);
        Assert.True(middle >= 40, $"the middle of the hangar has {middle} colours");

        // The top bar and the BATTLE control, each cut out and reduced to its letters.
        var bar = await ReadText(Letters(image, 0, 0, w, h / 9, "bar", scale: 2));
        var battle = await ReadText(Letters(image, w * 78 / 100, h * 85 / 100, w * 96 / 100, h * 94 / 100, "battle"), line: true);
        string name = LocalAccount.FromSystemUser().DisplayName;
        Assert.True(bar.Contains(name, StringComparison.Ordinal), $"no pilot name '{name}' in: {bar}");
        // The rank's caption and number read as one line: a lone digit is easily mistaken.
        var rank = await ReadText(Letters(image, w * 22 / 100, h / 90, w * 42 / 100, h / 11, "rank"), line: true);
        Assert.Matches(@"RANK\s*1\b", rank);
        Assert.Contains("40 000", bar, StringComparison.Ordinal);
        Assert.Contains("100", bar, StringComparison.Ordinal);
        Assert.Contains("BATTLE", battle, StringComparison.Ordinal);
    }

    private string Letters(PngImage image, int x0, int y0, int x1, int y1, string name, int scale = 3) => Letters(_home, image, x0, y0, x1, y1, name, scale);

    /// <summary>The region's light letters black on white, enlarged, as a picture in <paramref name="folder"/>; dark panels and faces white.</summary>
    internal static string Letters(string folder, PngImage image, int x0, int y0, int x1, int y1, string name, int scale = 3)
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
        var path = Path.Combine(folder, name + ".text.png");
        File.WriteAllBytes(path, Velthornix.Content.Imaging.PngEncoder.Encode(w, h, rgba));
        return path;
    }

    /// <summary>The text tesseract reads in <paramref name="png"/>: as one line, or as sparse text.</summary>
    internal static async Task<string> ReadText(string png, bool line = false)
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
