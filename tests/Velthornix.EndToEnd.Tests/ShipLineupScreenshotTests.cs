/*
 * Runs the app on one scene for 60 frames, then loads the screenshot it saved and judges it by
 * counting pixels. Count applies a colour test to the full height of a column range, and the tests
 * split each packed pixel with R, G and B. Left and right counts are then compared.
 */
namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The "ship-lineup" scene drawn in the real window: the USI ships' steel blue fills the left half, the MARS ships'
/// rust red the right half, and the special editions' gold trim shows.
/// </summary>
public sealed class ShipLineupScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-lineup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The directory may not exist if the run failed early; that must not hide the test's
            // own failure.
            Directory.Delete(_home, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [WindowFact]
    public async Task TheLineupShowsBothFactionsColoursSideBySideAndTheGoldTrim()
    {
        var shot = Path.Combine(_home, "lineup.png");
        var result = await AppProcess.RunAsync(true, "--scene", "ship-lineup", "--frames", "60", "--screenshot", shot, "--home", _home);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var png = PngImage.Load(shot);
        int w = png.Width, h = png.Height;
        // Column w / 2 belongs to the right half only, so no pixel counts twice.
        int blueLeft = Count(png, 0, w / 2, h, Steel), blueRight = Count(png, w / 2, w, h, Steel);
        int rustLeft = Count(png, 0, w / 2, h, Rust), rustRight = Count(png, w / 2, w, h, Rust);
        int gold = Count(png, 0, w, h, Gold);
        string seen = $"steel blue {blueLeft} left / {blueRight} right, rust {rustLeft} left / {rustRight} right, gold {gold}";

        // The floor rejects an empty half; the ratio tolerates strays: 6000 left passes with 1499
        // right, not 1500.
        Assert.True(blueLeft > 5000 && blueLeft > 4 * blueRight, "no USI ships on the left: " + seen);
        Assert.True(rustRight > 5000 && rustRight > 4 * rustLeft, "no MARS ships on the right: " + seen);
        Assert.True(gold > 300, "no gold trim: " + seen);
    }

    /// <summary>
    /// For example, 0x466482 (70, 100, 130) passes; greys fail because their channels are equal.
    /// </summary>
    private static bool Steel(int p) => B(p) > R(p) + 30 && B(p) > G(p) + 10 && B(p) > 80;

    private static bool Rust(int p) => R(p) > G(p) + 50 && R(p) > B(p) + 50 && R(p) > 80;

    private static bool Gold(int p) => R(p) > 150 && G(p) > 110 && B(p) < G(p) - 60;

    /// <summary>
    /// Shift binds before the mask: 0x466482 gives 0x46, or 70.
    /// </summary>
    private static int R(int p) => p >> 16 & 255;

    private static int G(int p) => p >> 8 & 255;

    private static int B(int p) => p & 255;

    private static int Count(PngImage png, int x0, int x1, int height, Func<int, bool> test)
    {
        int n = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(png.Rgb(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
