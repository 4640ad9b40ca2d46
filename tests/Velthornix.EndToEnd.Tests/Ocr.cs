using System.Diagnostics;

namespace Velthornix.EndToEnd.Tests;

/// <summary>Text recognition of screenshots for the windowed checks: tesseract over a cleaned-up crop.</summary>
internal static class Ocr
{
    /// <summary>
    /// The region's light letters black on white, enlarged <paramref name="scale"/> times, as a picture in
    /// <paramref name="folder"/>; dark panels and faces turn white. A pixel whose brightest channel is above
    /// <paramref name="threshold"/> counts as a letter.
    /// </summary>
    public static string Letters(string folder, PngImage image, int x0, int y0, int x1, int y1, string name, int scale = 3, int threshold = 150)
    {
        int w = (x1 - x0) * scale, h = (y1 - y0) * scale;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int c = image.Rgb(x0 + (x / scale), y0 + (y / scale));
                int max = Math.Max(c >> 16 & 0xFF, Math.Max(c >> 8 & 0xFF, c & 0xFF));
                byte v = max > threshold ? (byte)0 : (byte)255;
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
    public static async Task<string> ReadText(string png, bool line = false)
    {
        var tesseract = new[] { "/usr/bin/tesseract", "/usr/local/bin/tesseract" }.FirstOrDefault(File.Exists);
        Assert.True(tesseract is not null, "tesseract is not installed (apt-get install tesseract-ocr; .ci/run installs it)");
        var start = new ProcessStartInfo(tesseract!, [png, "stdout", "--psm", line ? "7" : "11"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // One thread: on a busy machine tesseract's own thread pool competes with every other process and can take
        // minutes; the limit below bounds a hang, not the speed.
        start.Environment["OMP_THREAD_LIMIT"] = "1";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await process.WaitForExitAsync(limit.Token);
        return await output;
    }
}
