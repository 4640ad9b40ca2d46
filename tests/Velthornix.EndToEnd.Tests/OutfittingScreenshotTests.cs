using System.Text.RegularExpressions;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The outfitting window's module shop of the first weapon slot, opened through --open-window in the real window:
/// text recognition reads the list's installed marker, its weapon names and prices, at least six rows of it.
/// </summary>
public sealed partial class OutfittingScreenshotTests : IDisposable
{
    // Names of shipped weapons as the list writes them (a few suffice; recognition is asked for three).
    private static readonly string[] s_weapons =
        ["GATLING GUN", "MACHINE GUN", "AUTOCANNON", "DUAL AUTOCANNON", "PULSE LASER", "PLASMA CANNON", "PARTICLE", "RAIL GUN"];

    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-outfitting-" + Guid.NewGuid().ToString("N"));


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
    public async Task The_weapon_shop_lists_the_installed_gun_and_the_other_weapons_with_their_prices()
    {
        var shot = Path.Combine(_home, "outfitting.png");
        var result = await AppProcess.RunAsync(true,
            "--home", _home, "--skip-tutorial", "--until-scene", "hangar", "--open-window", "outfitting-weapons",
            "--stay", "4", "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Load(shot);
        int w = image.Width, h = image.Height;

        // The list stands on the left below the top bar.
        var list = await Ocr.ReadText(Letters(image, w * 2 / 100, h * 20 / 100, w * 29 / 100, h * 94 / 100, "list"));
        Assert.True(list.Contains("INSTALLED", StringComparison.Ordinal), "no installed marker in: " + list);
        int names = s_weapons.Count(n => list.Contains(n, StringComparison.Ordinal));
        Assert.True(names >= 3, $"{names} weapon names in: {list}");
        Assert.True(CrPrice().IsMatch(list), "no price in credits in: " + list);
        int rows = Price().Matches(list).Count;
        Assert.True(rows >= 6, $"{rows} priced rows in: {list}");
    }

    [GeneratedRegex(@"\d CR\b")]
    private static partial Regex CrPrice();

    [GeneratedRegex(@"\d CRY?\b")]
    private static partial Regex Price();

}
