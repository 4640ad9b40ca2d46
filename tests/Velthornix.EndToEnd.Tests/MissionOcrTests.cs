using System.Text.RegularExpressions;
using Velthornix.Content.Bundles;
using Velthornix.Content.Sources;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// A mission read back from the real window: once the warp-in has ended, text recognition finds the centre message's
/// "mission list updated" line over the first task of the mission the backend offered (two words in a row of each).
/// </summary>
public sealed partial class MissionOcrTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-mission-" + Guid.NewGuid().ToString("N"));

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

    // The English text of a term, upper-cased as the centre message shows it, its placeholders cut off.
    private static string Shown(IReadOnlyDictionary<string, string> english, string term) =>
        english[term].Split('{')[0].Trim().ToUpperInvariant();

    [WindowFact]
    public async Task The_first_task_can_be_read_from_the_centre_message_once_the_warp_in_has_ended()
    {
        var english = LocalizationTable.Read(ContentSources.Embedded.ReadJson(LocalizationBundle.SourceFolder + "/english.json"), "english")
            .Terms.ToDictionary(t => t.Key, t => t.Value, StringComparer.Ordinal);
        string header = Shown(english, "mission-list-updated");
        var tasks = english.Keys.Where(k => k.StartsWith("Missions/", StringComparison.Ordinal) && k.EndsWith("/Task0", StringComparison.Ordinal))
            .Select(k => Shown(english, k)).ToArray();

        // A picture every second of game time (a --frames run moves 1/60 s per frame, whatever the machine's speed):
        // 60 s cover the start-up, the hangar, the mission's start, its warp-in and the first task's message.
        var shot = Path.Combine(_home, "mission.png");
        var run = await AppProcess.RunAsync(true, null, TimeSpan.FromSeconds(600),
            "--home", _home, "--mission", "--frames", "3600", "--screenshot", shot, "--screenshot-every", "60");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");

        var pictures = run.Errors.Split('\n').Select(l => Picture().Match(l.TrimEnd('\r')))
            .Where(m => m.Success && m.Groups[1].Value == "gameplay-scene").Select(m => m.Groups[2].Value).ToList();
        Assert.True(pictures.Count > 0, "no picture of the mission\n" + run.Errors);
        var read = new List<string>();
        foreach (var picture in pictures)
        {
            string text = Words(await HudOcrTests.ReadText(CentreLetters(picture)));
            if (Pairs(header).Any(p => text.Contains(p, StringComparison.Ordinal)) && tasks.Any(t => Pairs(t).Any(p => text.Contains(p, StringComparison.Ordinal))))
            {
                return;
            }
            read.Add(text);
        }
        Assert.Fail($"'{header}' over a first task ({string.Join(" | ", tasks)}) was never read:\n" + string.Join('\n', read));
    }

    /// <summary>
    /// The middle of the picture, where the centre message stands, its white
    /// letters black on white, three times the size: the task's smaller line is read apart from the sky behind it.
    /// </summary>
    private static string CentreLetters(string png)
    {
        var image = PngImage.Load(png);
        const int scale = 3;
        int x0 = image.Width / 6, x1 = image.Width * 5 / 6, y0 = image.Height / 5, y1 = image.Height * 4 / 5;
        int w = (x1 - x0) * scale, h = (y1 - y0) * scale;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int c = image.Rgb(x0 + x / scale, y0 + y / scale);
                int min = Math.Min(c >> 16 & 0xFF, Math.Min(c >> 8 & 0xFF, c & 0xFF));
                byte v = min > 200 ? (byte)0 : (byte)255;
                int i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        }
        var path = Path.ChangeExtension(png, ".centre.png");
        File.WriteAllBytes(path, Velthornix.Content.Imaging.PngEncoder.Encode(w, h, rgba));
        return path;
    }

    // A line is read when two of its words in a row are: recognition may still miss a letter of a small word.
    private static IEnumerable<string> Pairs(string task)
    {
        var words = Words(task).Split(' ');
        for (int i = 0; i + 1 < words.Length; i++)
        {
            yield return words[i] + " " + words[i + 1];
        }
    }

    // The recognised text as single-spaced words, so line breaks and stray gaps don't split a phrase.
    private static string Words(string text) => string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    [GeneratedRegex(@"^Velthornix: frame \d+ of '([^']*)' at [0-9.]+ s: (.+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Picture();
}
