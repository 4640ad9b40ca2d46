using System.Diagnostics;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Raylib;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Timing;
using Velthornix.Game.Scenes;

namespace Velthornix.App;

/// <summary>Opens the window on the first scene and runs frames until the game or the options say to stop.</summary>
internal sealed class GameLoop(AppOptions options, string home)
{
    private static readonly Logger s_log = Log.For("App");

    /// <summary>Runs the game; returns the process exit code.</summary>
    public int Run()
    {
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Velthornix: {ex.Message}");
            return 1;
        }
        using (window)
        {
            using var world = new EngineWorld(new SystemClock());
            world.MakeDefault();
            using var renderer = new RaylibRenderer();
            world.AddSystem(new RaylibInput());
            world.AddSystem(renderer);
            s_log.Info($"Data directory: {home}");

            FirstSceneBuilder.Register();
            SceneManager.LoadScene(FirstSceneBuilder.SceneName);
            int code = Loop(window, world, renderer);
            world.NotifyQuit();
            return code;
        }
    }

    private int Loop(RaylibWindow window, EngineWorld world, RaylibRenderer renderer)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (true)
        {
            window.ApplyFrameRate();
            // A scene switch takes effect at the end of a frame, so the scene active now is the one this frame draws.
            string sceneAtStart = SceneManager.GetActiveScene().name;
            int drawnBefore = renderer.FramesDrawn;
            world.RunFrame();
            frames++;

            int? exit = null;
            if (options.UntilScene is { } wanted)
            {
                if (sceneAtStart == wanted && renderer.FramesDrawn > drawnBefore)
                {
                    s_log.Info($"Scene '{wanted}' drawn after {frames} frames.");
                    exit = 0;
                }
                else if (clock.Elapsed.TotalSeconds >= options.TimeoutSeconds)
                {
                    Console.Error.WriteLine($"Velthornix: scene '{wanted}' was not drawn within {options.TimeoutSeconds} s (active: '{SceneManager.GetActiveScene().name}').");
                    exit = 1;
                }
            }
            if (exit is null && (options.Frames is { } max && frames >= max || world.QuitRequested || window.CloseRequested))
            {
                exit = 0;
            }
            if (exit is not null && options.Screenshot is { } shot && !renderer.TakeScreenshot(shot))
            {
                Console.Error.WriteLine($"Velthornix: the screenshot could not be written to '{Path.GetFullPath(shot)}'.");
                exit = 1;
            }
            renderer.Present();
            if (exit is not null)
            {
                return exit.Value;
            }
        }
    }
}
