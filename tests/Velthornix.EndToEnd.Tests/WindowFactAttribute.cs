namespace Velthornix.EndToEnd.Tests;

/// <summary>A test that opens the game window: skipped only when there is neither a display nor Xvfb to make one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!AppProcess.HasDisplay && AppProcess.XvfbRun is null)
        {
            Skip = "No display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb).";
        }
    }
}
