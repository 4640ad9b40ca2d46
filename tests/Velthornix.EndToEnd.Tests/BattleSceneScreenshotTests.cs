namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The battle scene drawn in the real window on map 0, from the viewer at group A's first spot facing the map's
/// anomaly: the sky has a nebula and stars, rocks of the asteroid field fill part of the view, and the anomaly's
/// glow shows around the centre of the screen, where the camera looks.
/// </summary>
public sealed class BattleSceneScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-battle-" + Guid.NewGuid().ToString("N"));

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
    public async Task TheBattleSceneShowsItsSkyAsteroidsAndTheAnomalysGlow()
    {
        var shot = Path.Combine(_home, "battle.png");
        var result = await AppProcess.RunAsync(true, "--scene", "gameplay-scene", "--map", "0", "--frames", "120", "--screenshot", shot, "--home", _home);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var png = PngImage.Load(shot);
        int w = png.Width, h = png.Height;

        int stars = Count(png, 0, w, 0, h, p => Min(p) > 170);
        double nebula = Fraction(png, 0, w, 0, h, p => B(p) > R(p) + 15 && Mean(p) > 40);
        double rocks = Fraction(png, 0, w, 0, h, p => Math.Abs(R(p) - G(p)) < 12 && Math.Abs(G(p) - B(p)) < 16 && Mean(p) is > 40 and < 200);
        double glowCentre = Fraction(png, w / 2 - 90, w / 2 + 90, h / 2 - 90, h / 2 + 90, Glow);
        double glowCorners = new[] { (100, 100), (w - 100, 100), (100, h - 100), (w - 100, h - 100) }
            .Max(c => Fraction(png, c.Item1 - 90, c.Item1 + 90, c.Item2 - 90, c.Item2 + 90, Glow));
        string seen = $"stars {stars}, nebula {nebula:P1}, rocks {rocks:P1}, glow at the centre {glowCentre:P1}, in the corners at most {glowCorners:P1}";

        Assert.True(stars > 150, "too few stars: " + seen);
        Assert.True(nebula > 0.15, "no nebula: " + seen);
        Assert.True(rocks > 0.015, "no asteroids: " + seen);
        Assert.True(glowCentre > 0.1 && glowCentre > 5 * glowCorners, "no anomaly glow at the centre: " + seen);
    }

    // The glow is cyan-blue: green well above red, which the violet and blue nebula never reaches.
    private static bool Glow(int p) => G(p) > R(p) + 25 && B(p) > G(p) + 15 && B(p) > 110;

    private static int R(int p) => p >> 16 & 255;

    private static int G(int p) => p >> 8 & 255;

    private static int B(int p) => p & 255;

    private static int Min(int p) => Math.Min(R(p), Math.Min(G(p), B(p)));

    private static int Mean(int p) => (R(p) + G(p) + B(p)) / 3;

    private static int Count(PngImage png, int x0, int x1, int y0, int y1, Func<int, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
            {
                if (test(png.Rgb(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static double Fraction(PngImage png, int x0, int x1, int y0, int y1, Func<int, bool> test)
        => (double)Count(png, x0, x1, y0, y1, test) / ((x1 - x0) * (y1 - y0));
}
