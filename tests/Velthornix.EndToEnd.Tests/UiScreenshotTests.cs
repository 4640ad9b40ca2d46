namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The interface drawn in the real window: the check scene's two-button dialog (an English and a Russian line)
/// over the first scene, a radial gauge, a masked image and a rich-text line, read back from a screenshot.
/// </summary>
/// <remarks>
/// Positions are the check scene's, in reference units (1920x1080, origin at the centre, Y up), mapped to the
/// screenshot with the canvas's scale (the geometric mean of the width and height ratios).
/// </remarks>
public sealed class UiScreenshotTests : IDisposable
{
    private static readonly int s_panel = Rgb(0.10, 0.16, 0.30);
    private static readonly int s_edge = Rgb(0.55, 0.80, 1.0);
    private static readonly int s_button = Rgb(0.70, 0.22, 0.12);
    private static readonly int s_gauge = Rgb(0.10, 0.85, 0.25);
    private static readonly int s_clipped = Rgb(0.90, 0.10, 0.85);
    private static readonly int s_nested = Rgb(0.10, 0.90, 0.95);
    private static readonly int s_gold = 0xFFD040;
    private static readonly int s_spriteFrame = 0xFF9600;
    private static readonly int s_spriteCentre = 0x0096A0;

    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-ui-" + Guid.NewGuid().ToString("N"));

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
    public async Task TheDialogIsDrawnOverTheSceneWithBothLinesAndButtons()
    {
        var shot = Path.Combine(_home, "ui.png");
        var result = await AppProcess.RunAsync(true, "--scene", "ui-sample", "--frames", "30", "--screenshot", shot, "--home", _home);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        // The real font was used: no fallback to the built-in font (which has no Cyrillic).
        Assert.DoesNotContain("the built-in font is used", result.Errors);
        var png = PngImage.Load(shot);
        var view = new View(png);

        // The panel's colour fills the band between the Russian line and the buttons.
        Assert.True(view.Fraction(-360, 360, -50, -20, p => Distance(p, s_panel) < 40) > 0.9, "the panel's colour is missing in the dialog's centre");
        // The sliced frame without a centre: a thin edge along the top, panel colour just inside it.
        Assert.True(view.Fraction(-390, 390, 198, 200, p => Distance(p, s_edge) < 60) > 0.6, "the panel's bright edge is missing");
        Assert.True(view.Fraction(-380, 380, 185, 192, p => Distance(p, s_panel) < 40) > 0.9, "the frame's centre is not see-through");

        // Each line: bright glyph pixels, centred on the panel, none in the gap between the lines.
        foreach (var (name, y0, y1) in new[] { ("English", 85, 135), ("Russian", 8, 52) })
        {
            var bright = view.Bounds(-380, 380, y0, y1, p => Brightness(p) > 200);
            Assert.True(bright.Count > 150, $"the {name} line has only {bright.Count} bright pixels");
            Assert.True(Math.Abs((bright.MinX + bright.MaxX) / 2.0 - png.Width / 2.0) < 12, $"the {name} line is not centred: x {bright.MinX}..{bright.MaxX}");
            Assert.True(bright.MaxX - bright.MinX > png.Width / 6, $"the {name} line is only {bright.MaxX - bright.MinX} pixels wide");
        }
        Assert.True(view.Count(-360, 360, -50, -20, p => Brightness(p) > 200) == 0, "bright pixels between the text and the buttons");

        // Two buttons in their colour, each with its bright label.
        foreach (var x in new[] { -180, 180 })
        {
            Assert.True(view.Fraction(x - 140, x + 140, -150, -70, p => Distance(p, s_button) < 40) > 0.5, $"the button at {x} is missing");
            Assert.True(view.Count(x - 120, x + 120, -130, -90, p => Brightness(p) > 200) > 60, $"the button at {x} has no label");
        }

        // The gauge, a quarter filled clockwise from the top: only its upper-right quarter is lit.
        Assert.True(view.Fraction(-690, -630, -370, -310, p => Distance(p, s_gauge) < 60) > 0.9, "the gauge's filled quarter is missing");
        foreach (var (x0, x1, y0, y1) in new[] { (-770, -710, -370, -310), (-770, -710, -450, -390), (-690, -630, -450, -390) })
        {
            Assert.True(view.Count(x0, x1, y0, y1, p => Distance(p, s_gauge) < 60) == 0, $"the gauge is lit outside its quarter ({x0}, {y0})");
        }

        // The 400x400 image under a 200x100 mask shows only inside the mask; the one under the nested mask (shifted
        // by half its size) only where both masks overlap.
        Assert.True(view.Fraction(610, 790, -420, -390, p => Distance(p, s_clipped) < 60) > 0.9, "the masked image is missing inside its mask");
        Assert.True(view.Fraction(610, 690, -375, -340, p => Distance(p, s_clipped) < 60) > 0.9, "the masked image is missing inside its mask");
        Assert.True(view.Fraction(710, 790, -375, -340, p => Distance(p, s_nested) < 60) > 0.9, "the nested mask's image is missing where the masks overlap");
        Assert.True(view.Count(600, 900, -440, -260, p => Distance(p, s_nested) < 60) < view.Count(700, 800, -380, -330, p => true) * 1.05,
            "the nested mask's image shows outside the masks' overlap");
        Assert.True(view.Count(805, 900, -440, -260, p => Distance(p, s_nested) < 60) == 0, "the nested mask's image shows beyond the outer mask");
        Assert.True(view.Count(610, 790, -570, -445, p => Distance(p, s_clipped) < 60) == 0, "the masked image shows below its mask");
        Assert.True(view.Count(610, 790, -315, -190, p => Distance(p, s_clipped) < 60) == 0, "the masked image shows above its mask");

        // A framed sprite from the lower half of its texture (the upper half is white), nine-sliced over 300x150:
        // the 12-unit frame stays 12 units, the centre stretches, and nothing white shows.
        Assert.True(view.Fraction(-830, -570, 275, 385, p => Distance(p, s_spriteCentre) < 40) > 0.95, "the sliced sprite's centre is missing");
        Assert.True(view.Fraction(-848, -840, 270, 390, p => Distance(p, s_spriteFrame) < 60) > 0.8, "the sliced sprite's left frame is missing");
        Assert.True(view.Fraction(-830, -824, 270, 390, p => Distance(p, s_spriteCentre) < 40) > 0.8, "the sliced sprite's frame is wider than its border");
        Assert.True(view.Count(-846, -554, 259, 401, p => Brightness(p) > 200) == 0, "white from the texture's other half shows in the sliced sprite");
        // The same sprite swept half-way clockwise from the top: its right half, textured; nothing on the left.
        Assert.True(view.Fraction(705, 770, 265, 395, p => Distance(p, s_spriteCentre) < 40 || Distance(p, s_spriteFrame) < 60) > 0.95, "the swept sprite's right half is missing");
        Assert.True(view.Fraction(705, 725, 300, 360, p => Distance(p, s_spriteCentre) < 40) > 0.9, "the swept sprite is not textured");
        Assert.True(view.Count(630, 695, 260, 400, p => Distance(p, s_spriteCentre) < 60 || Distance(p, s_spriteFrame) < 60 || Brightness(p) > 200) == 0, "the swept sprite shows on its left half");

        // Rich text: the colour tag's gold is drawn.
        Assert.True(view.Count(-450, 450, -410, -350, p => Distance(p, s_gold) < 60) > 30, "no gold pixels in the rich-text line");
    }

    [WindowFact]
    public async Task AnUnknownSceneExitsTwoNamingIt()
    {
        var result = await AppProcess.RunAsync(true, "--scene", "no-such-scene", "--frames", "5", "--home", _home);
        Assert.True(result.ExitCode == 2, $"exit code {result.ExitCode}\n{result.Errors}");
        Assert.Contains("no-such-scene", result.Errors);
    }

    private static int Rgb(double r, double g, double b) => (int)(r * 255 + 0.5) << 16 | (int)(g * 255 + 0.5) << 8 | (int)(b * 255 + 0.5);

    private static int Brightness(int p) => Math.Min(p >> 16 & 255, Math.Min(p >> 8 & 255, p & 255));

    private static int Distance(int a, int b)
        => Math.Abs((a >> 16 & 255) - (b >> 16 & 255)) + Math.Abs((a >> 8 & 255) - (b >> 8 & 255)) + Math.Abs((a & 255) - (b & 255));

    /// <summary>The screenshot seen in reference units around its centre.</summary>
    private sealed class View(PngImage png)
    {
        private readonly double _scale = Math.Sqrt(png.Width / 1920.0 * (png.Height / 1080.0));

        public double Fraction(int x0, int x1, int y0, int y1, Func<int, bool> test)
        {
            int total = 0, hits = 0;
            Each(x0, x1, y0, y1, (_, _, p) =>
            {
                total++;
                hits += test(p) ? 1 : 0;
            });
            return total == 0 ? 0 : (double)hits / total;
        }

        public int Count(int x0, int x1, int y0, int y1, Func<int, bool> test) => Bounds(x0, x1, y0, y1, test).Count;

        public (int Count, int MinX, int MaxX) Bounds(int x0, int x1, int y0, int y1, Func<int, bool> test)
        {
            int count = 0, minX = int.MaxValue, maxX = int.MinValue;
            Each(x0, x1, y0, y1, (x, _, p) =>
            {
                if (test(p))
                {
                    count++;
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                }
            });
            return (count, minX, maxX);
        }

        /// <summary>Every pixel of a rectangle given in reference units (x0..x1 left to right, y0..y1 bottom to top).</summary>
        private void Each(int x0, int x1, int y0, int y1, Action<int, int, int> visit)
        {
            int px0 = Math.Clamp((int)Math.Ceiling(png.Width / 2.0 + x0 * _scale), 0, png.Width - 1);
            int px1 = Math.Clamp((int)Math.Floor(png.Width / 2.0 + x1 * _scale), 0, png.Width - 1);
            int py0 = Math.Clamp((int)Math.Ceiling(png.Height / 2.0 - y1 * _scale), 0, png.Height - 1);
            int py1 = Math.Clamp((int)Math.Floor(png.Height / 2.0 - y0 * _scale), 0, png.Height - 1);
            for (int y = py0; y <= py1; y++)
            {
                for (int x = px0; x <= px1; x++)
                {
                    visit(x, y, png.Rgb(x, y));
                }
            }
        }
    }
}
