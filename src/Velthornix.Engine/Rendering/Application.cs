using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Rendering;

/// <summary>The running application: frame pacing and quitting.</summary>
public static class Application
{
    // Process-wide by nature: there is one window per process, paced before any world exists.
    private static volatile int s_targetFrameRate = 60;

    /// <summary>
    /// Frames per second the window paces itself at; 0 or less means as fast as possible. Default 60.
    /// </summary>
    public static int targetFrameRate
    {
        get => s_targetFrameRate;
        set => s_targetFrameRate = value;
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => EngineWorld.Current.QuitRequested = true;
}
