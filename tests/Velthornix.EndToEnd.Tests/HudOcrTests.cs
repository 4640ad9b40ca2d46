using System.Diagnostics;
using System.Text.RegularExpressions;
using Velthornix.Content.Bots;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The battle HUD read back from the real window: ten seconds into a bots-only battle, text recognition finds the
/// round clock ("mm:ss") on the team panel and the name of at least one bot on its target marker.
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
    public async Task The_round_clock_and_a_bots_marker_name_can_be_read_from_the_battle_hud()
    {
        var shot = Path.Combine(_home, "hud.png");
        var result = await AppProcess.RunAsync(true, null, TimeSpan.FromSeconds(300),
            "--home", _home, "--battle", "--map", "5", "--until-scene", "gameplay-scene", "--stay", "10", "--timeout", "180", "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");

        var text = await ReadText(shot);
        Assert.Matches(Clock(), text);
        Assert.True(BotNames.All.Any(name => text.Contains(name, StringComparison.Ordinal)), "no bot's name in the text read: " + text);
    }

    // Sparse text (page segmentation 11): the HUD's labels are scattered over the picture.
    private static async Task<string> ReadText(string png)
    {
        var tesseract = new[] { "/usr/bin/tesseract", "/usr/local/bin/tesseract" }.FirstOrDefault(File.Exists);
        Assert.True(tesseract is not null, "tesseract is not installed (apt-get install tesseract-ocr; .ci/run installs it)");
        var start = new ProcessStartInfo(tesseract!, [png, "stdout", "--psm", "11"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);
        return await output;
    }

    [GeneratedRegex(@"\d\d:\d\d")]
    private static partial Regex Clock();
}
