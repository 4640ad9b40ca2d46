using System.Text.RegularExpressions;
using Velthornix.Content.Bots;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The battle HUD read back from the real window: ten seconds into a bots-only battle, text recognition finds the
/// round clock ("mm:ss") on the team panel, the name of at least one bot and a distance on the target markers, and
/// the numbers the shield and hull gauges show (the game logs them when it ends).
/// </summary>
public sealed partial class HudOcrTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-hud-" + Guid.NewGuid().ToString("N"));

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
    public async Task The_round_clock_a_bots_name_and_distance_and_the_shield_and_hull_numbers_can_be_read_from_the_battle_hud()
    {
        var shot = Path.Combine(_home, "hud.png");
        var result = await AppProcess.RunAsync(true,
            "--home", _home, "--battle", "--map", "5", "--until-scene", "gameplay-scene", "--stay", "10", "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");

        var text = await Ocr.ReadText(TextOnly(shot));
        Assert.Matches(Clock(), text);
        // A name over a battle's lights may come back with a letter misread: one in a name of five letters or more,
        // two in one of eight or more; a shorter name must be read exactly.
        Assert.True(BotNames.All.Any(name => Misreads(name, text) <= (name.Length >= 8 ? 2 : name.Length >= 5 ? 1 : 0)),
            "no bot's name in the text read: " + text);
        Assert.True(Distance().IsMatch(text), "no distance in the text read: " + text);
        var gauges = Gauges().Match(result.Output + result.Errors);
        Assert.True(gauges.Success, "the game did not log its gauges:\n" + result.Output);
        // The gauges sit in the lower left quarter; read alone, their numbers don't depend on how recognition splits
        // the whole screen's labels into blocks.
        var image = PngImage.Load(shot);
        var gaugeText = await Ocr.ReadText(TextOnly(shot, (0, image.Height / 2, image.Width / 3, image.Height / 2)));
        foreach (var gauge in new[] { "shield", "hull" })
        {
            string shown = gauges.Groups[gauge].Value;
            Assert.True(Regex.IsMatch(gaugeText, $@"(?<!\d){shown}(?!\d)"), $"the {gauge} number {shown} is not in the gauges' text read: {gaugeText}");
        }
    }

    /// <summary>
    /// The screenshot reduced to its text, three times the size (the markers' small labels then have the letter size
    /// recognition reads best): the HUD's white and side-coloured letters black on white,
    /// the sky, its clouds and rocks dropped, so recognition doesn't depend on what the battle has behind the labels.
    /// </summary>
    internal static string TextOnly(string png, (int X, int Y, int W, int H)? part = null)
    {
        var image = PngImage.Load(png);
        var (px, py, pw, ph) = part ?? (0, 0, image.Width, image.Height);
        const int scale = 3;
        int w = pw * scale;
        int h = ph * scale;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int c = image.Rgb(px + x / scale, py + y / scale);
                int r = c >> 16 & 0xFF, g = c >> 8 & 0xFF, b = c & 0xFF;
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                bool letter = min > 215 || (max > 150 && max - min > 110);
                byte v = letter ? (byte)0 : (byte)255;
                int i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        }
        var path = Path.ChangeExtension(png, part is null ? ".text.png" : $".text-{px}-{py}.png");
        File.WriteAllBytes(path, Velthornix.Content.Imaging.PngEncoder.Encode(w, h, rgba));
        return path;
    }

    // The fewest letters to change, add or drop to find the name anywhere in the text (approximate substring match).
    private static int Misreads(string name, string text)
    {
        var row = new int[name.Length + 1];
        var next = new int[name.Length + 1];
        for (int j = 0; j <= name.Length; j++)
        {
            row[j] = j;
        }
        int best = row[name.Length];
        foreach (char c in text)
        {
            next[0] = 0;
            for (int j = 1; j <= name.Length; j++)
            {
                int change = row[j - 1] + (name[j - 1] == c ? 0 : 1);
                next[j] = Math.Min(change, Math.Min(row[j] + 1, next[j - 1] + 1));
            }
            (row, next) = (next, row);
            best = Math.Min(best, row[name.Length]);
        }
        return best;
    }

    [GeneratedRegex(@"\d\d:\d\d")]
    private static partial Regex Clock();

    [GeneratedRegex(@"(?<!\d)(\d{1,4}m|\d\.\d\dkm)\b")]
    private static partial Regex Distance();

    [GeneratedRegex(@"the HUD shows shield '(?<shield>\d+)', hull '(?<hull>\d+)'")]
    private static partial Regex Gauges();
}
