namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The whole way into a battle in the real window with the embedded services: a new pilot's start-up reaches the
/// hangar, the battle search finds a room with bots only (on map 5, whose sky is dark), the battle scene loads, and ten
/// seconds later the chase camera shows the pilot's steel-blue ship over the map.
/// </summary>
public sealed class BattleEntryTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-entry-" + Guid.NewGuid().ToString("N"));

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
    public async Task A_new_pilot_goes_from_the_first_scene_into_a_battle_and_sees_ships()
    {
        var shot = Path.Combine(_home, "battle.png");
        // The picture is taken 3 s of game time in, before the bots' fight reaches the idle pilot: later, hits may
        // have rolled its ship out of the chase camera's band or shot it down, as the battle's own chances decide.
        var result = await AppProcess.RunAsync(true,
            "--home", _home, "--battle", "--map", "5", "--until-scene", "gameplay-scene", "--stay", "3", "--timeout", AppProcess.SceneTimeout, "--screenshot", shot);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var png = PngImage.Load(shot);
        int w = png.Width, h = png.Height;
        var colours = new HashSet<int>();
        for (int y = 0; y < h; y += 2)
        {
            for (int x = 0; x < w; x += 2)
            {
                colours.Add(png.Rgb(x, y));
            }
        }
        // The chase camera keeps the pilot's ship in the lower middle of the screen. Allied ships and their cyan
        // markers may cross the sky above it, but far less of it is hull than of the ship's band.
        double shipBand = Fraction(png, w / 2 - 180, w / 2 + 180, h * 68 / 100, h * 78 / 100, Hull);
        double skyBand = Fraction(png, w / 2 - 180, w / 2 + 180, h / 10, h / 5, Hull);
        string seen = $"{colours.Count} colours, hull in the ship's band {shipBand:P1}, in the sky {skyBand:P1}";

        Assert.True(colours.Count > 500, "the picture is nearly flat: " + seen);
        Assert.True(shipBand > 0.10 && skyBand < shipBand / 4, "no ship in the chase camera's view: " + seen);
    }

    // The lit steel-blue hull: clearly blue, neither the dark sky nor a white star or engine glow.
    private static bool Hull(int p)
    {
        int r = p >> 16 & 255, g = p >> 8 & 255, b = p & 255;
        return b > r + 30 && b > g + 10 && b is > 60 and < 220;
    }

    private static double Fraction(PngImage png, int x0, int x1, int y0, int y1, Func<int, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(png.Rgb(x, y)))
                {
                    n++;
                }
            }
        }
        return (double)n / ((x1 - x0) * (y1 - y0));
    }
}
