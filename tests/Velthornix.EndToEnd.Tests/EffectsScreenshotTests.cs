namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The effects drawn in the real window: the check scene "fx-sample" (a particle fountain, a circling trail, a
/// line and a lens flare over black, seen from the origin along +Z with a 60 degree view), read back from a
/// screenshot. Positions are the scene's, in world units on the plane 10 units ahead.
/// </summary>
public sealed class EffectsScreenshotTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-fx-" + Guid.NewGuid().ToString("N"));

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
    public async Task ParticlesTrailLineAndFlareAreDrawn()
    {
        var shot = Path.Combine(_home, "fx.png");
        var result = await AppProcess.RunAsync(true, "--scene", "fx-sample", "--frames", "60", "--screenshot", shot, "--home", _home);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        Assert.DoesNotContain("failed to compile", result.Errors);
        var png = PngImage.Load(shot);

        // The fountain rises from (-3, -1): orange, with shades (not one flat colour).
        var fountain = Colours(png, -3.9f, -2.1f, -1.3f, 2f, p => R(p) > 90 && R(p) > B(p) + 40);
        Assert.True(fountain.Count > 150, $"the particles are missing: {fountain.Count} orange pixels");
        Assert.True(fountain.Distinct > 20, $"the particles are flat: {fountain.Distinct} shades");

        // The trail circles (3, 0) at radius 1.5: cyan on the ring, black at its centre.
        var trail = Colours(png, 1.2f, 4.8f, -1.8f, 1.8f, p => B(p) > 90 && B(p) > R(p) + 40);
        Assert.True(trail.Count > 150, $"the trail is missing: {trail.Count} cyan pixels");
        Assert.True(trail.Distinct > 10, $"the trail is flat: {trail.Distinct} shades");
        Assert.Equal(0, Colours(png, 2.7f, 3.3f, -0.3f, 0.3f, p => (p & 0xFFFFFF) != 0).Count);

        // The line along y = -3, from x = -4 to 4.
        var line = Colours(png, -3.5f, 3.5f, -3.2f, -2.8f, p => G(p) > 150 && R(p) < 150);
        Assert.True(line.Count > 500, $"the line is missing: {line.Count} green pixels");

        // The flare's glow around (0, 3), brightest at its centre.
        var glow = Colours(png, -0.3f, 0.3f, 2.7f, 3.3f, p => R(p) > 150 && G(p) > 150);
        Assert.True(glow.Count > 100, $"the flare is missing: {glow.Count} bright pixels");

        // The shield at (0, -0.5), radius 1.2, coming up (activation 0.6): a blue fresnel rim on its left edge, its
        // pattern shown in the lower part and nothing yet in the upper middle, a white hit on its right.
        var rim = Colours(png, -1.25f, -0.95f, -0.8f, -0.2f, p => B(p) > 120 && B(p) > R(p) + 60);
        Assert.True(rim.Count > 40, $"the shield's rim is missing: {rim.Count} blue pixels");
        var pattern = Colours(png, -0.3f, 0.3f, -1.2f, -0.7f, p => B(p) > 60 && B(p) > R(p) + 30);
        Assert.True(pattern.Count > 200 && pattern.Distinct > 10, $"the shield's pattern is missing: {pattern.Count} blue pixels, {pattern.Distinct} shades");
        Assert.Equal(0, Colours(png, -0.2f, 0.2f, 0.2f, 0.4f, p => B(p) > 80).Count);
        var hit = Colours(png, 0.95f, 1.25f, -0.8f, -0.2f, p => R(p) > 200 && G(p) > 200 && B(p) > 200);
        Assert.True(hit.Count > 20, $"the shield's hit is missing: {hit.Count} white pixels");
    }

    [WindowFact]
    public async Task TheGradedViewGoesThroughItsLookUpTable()
    {
        var shot = Path.Combine(_home, "graded.png");
        var result = await AppProcess.RunAsync(true, "--scene", "fx-sample-graded", "--frames", "60", "--screenshot", shot, "--home", _home);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        Assert.DoesNotContain("failed to compile", result.Errors);
        var png = PngImage.Load(shot);
        // The table swaps red and blue: the orange fountain turns blue, the cyan trail yellow, the green line stays.
        Assert.True(Colours(png, -3.9f, -2.1f, -1.3f, 2f, p => B(p) > 90 && B(p) > R(p) + 40).Count > 150, "the fountain is not graded");
        Assert.Equal(0, Colours(png, -3.9f, -2.1f, -1.3f, 2f, p => R(p) > 90 && R(p) > B(p) + 40).Count);
        Assert.True(Colours(png, 1.2f, 4.8f, -1.8f, 1.8f, p => R(p) > 90 && R(p) > B(p) + 40).Count > 150, "the trail is not graded");
        Assert.True(Colours(png, -3.5f, 3.5f, -3.2f, -2.8f, p => G(p) > 150 && R(p) < 150 && B(p) < 150).Count > 500, "the line lost its green");
    }

    private static int R(int p) => p >> 16 & 0xFF;

    private static int G(int p) => p >> 8 & 0xFF;

    private static int B(int p) => p & 0xFF;

    // Pixels of a world rectangle on the plane z = 10 that pass the test, and how many distinct colours they have.
    private static (int Count, int Distinct) Colours(PngImage png, float x0, float x1, float y0, float y1, Func<int, bool> test)
    {
        var (left, top) = ToPixel(png, x0, y1);
        var (right, bottom) = ToPixel(png, x1, y0);
        int count = 0;
        var colours = new HashSet<int>();
        for (int y = Math.Max(0, top); y < Math.Min(png.Height, bottom); y++)
        {
            for (int x = Math.Max(0, left); x < Math.Min(png.Width, right); x++)
            {
                int p = png.Rgb(x, y);
                if (test(p))
                {
                    count++;
                    colours.Add(p);
                }
            }
        }
        return (count, colours.Count);
    }

    private static (int X, int Y) ToPixel(PngImage png, float x, float y)
    {
        float half = 10f * MathF.Tan(MathF.PI / 6f); // half the view's height at 10 units
        float aspect = (float)png.Width / png.Height;
        return ((int)((x / (half * aspect) + 1f) * 0.5f * png.Width), (int)((1f - y / half) * 0.5f * png.Height));
    }
}
