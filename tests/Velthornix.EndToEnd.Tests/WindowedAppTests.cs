namespace Velthornix.EndToEnd.Tests;

/// <summary>The game executable, started as a player would start it, with the options tests and CI rely on.</summary>
public sealed class WindowedAppTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-e2e-" + Guid.NewGuid().ToString("N"));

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
    public async Task AFewFramesEndWithAScreenshotOfTheScene()
    {
        var shot = Path.Combine(_home, "shots", "last.png");
        // Few frames: the start-up chain moves on to the start screen after about two seconds of real time, however
        // slowly the frames come.
        var result = await AppProcess.RunAsync(true, "--frames", "10", "--screenshot", shot, "--home", _home);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        Assert.True(Directory.Exists(_home), "the data directory was not created");
        var png = PngImage.Load(shot);
        Assert.True(png.Width >= 320 && png.Height >= 180, $"a {png.Width}x{png.Height} screenshot");

        // Not one flat colour: the sky, the lit object and the title line give many distinct colours, and the
        // middle of the screen (the object) differs from the corners (the sky).
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
        {
            for (int x = 0; x < png.Width; x += 4)
            {
                colours.Add(png.Rgb(x, y));
            }
        }
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours in the screenshot");
        int corner = png.Rgb(png.Width - 1, png.Height / 2);
        int differing = 0;
        for (int y = png.Height / 3; y < png.Height * 2 / 3; y += 4)
        {
            for (int x = png.Width / 3; x < png.Width * 2 / 3; x += 4)
            {
                differing += Distance(png.Rgb(x, y), corner) > 60 ? 1 : 0;
            }
        }
        Assert.True(differing > 100, $"only {differing} sampled pixels in the centre stand out from the sky");
    }

    [WindowFact]
    public async Task UntilSceneExitsZeroOnceTheSceneIsDrawnAndOneOnTimeout()
    {
        var reached = await AppProcess.RunAsync(true, "--until-scene", "first", "--timeout", "60", "--home", _home);
        Assert.True(reached.ExitCode == 0, $"exit code {reached.ExitCode}\n{reached.Errors}");

        // The hangar is seconds of start-up away: not drawn within one.
        var missed = await AppProcess.RunAsync(true, "--until-scene", "hangar", "--timeout", "1", "--home", _home);
        Assert.True(missed.ExitCode == 1, $"exit code {missed.ExitCode}\n{missed.Errors}");
        Assert.Contains("scene 'hangar' was not drawn within 1 s", missed.Errors);
    }

    [WindowFact]
    public async Task AWindowThatCannotBeOpenedOnItsDisplayIsStartedOnceMoreAndThenFails()
    {
        var opened = await AppProcess.RunAsync(true, "--until-scene", "first", "--timeout", "60", "--home", _home);
        Assert.True(opened.ExitCode == 0 && opened.Starts == 1, $"exit code {opened.ExitCode} after {opened.Starts} starts\n{opened.Errors}");

        // No server answers on this display: both starts say so, and the second failure is the result.
        var refused = await AppProcess.RunAsync(true, new Dictionary<string, string?> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = "" }, "--frames", "1", "--home", _home);
        Assert.Equal(1, refused.ExitCode);
        Assert.Equal(2, refused.Starts);
        Assert.Contains("The display ':987' can't be opened", refused.Errors);
    }

    private static int Distance(int a, int b)
        => Math.Abs((a >> 16 & 255) - (b >> 16 & 255)) + Math.Abs((a >> 8 & 255) - (b >> 8 & 255)) + Math.Abs((a & 255) - (b & 255));
}
