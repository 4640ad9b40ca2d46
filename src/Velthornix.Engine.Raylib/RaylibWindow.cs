using Raylib_cs;
using Velthornix.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// The game's native window: resizable, paced at <see cref="Application.targetFrameRate"/>. Escape does not close
/// it (it is the back key); the close button does.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>Initial width in pixels.</summary>
    public const int DefaultWidth = 1280;

    /// <summary>Initial height in pixels.</summary>
    public const int DefaultHeight = 720;

    /// <summary>The window title.</summary>
    public const string DefaultTitle = "Velthornix";

    /// <summary>The level of the window library's own messages that are printed.</summary>
    internal const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    // Process-wide by nature: a process draws on one display, and once it has answered there is no need to ask again
    // (the App asks before its services start, and opening the window asks too).
    private static volatile bool s_displayAnswered;

    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = -1;
    private bool _open;

    private RaylibWindow()
    {
    }

    /// <summary>
    /// Why no window could be opened on this machine's display, or null when one can be: the window library crashes
    /// the process instead of failing when the display is missing or refuses the connection, so this is asked first.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (s_displayAnswered || !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No display to open the window on: DISPLAY is not set (run under xvfb-run on a machine without a screen).";
        }
        if (X11Display.Refusal(display) is { } refusal)
        {
            return $"The display '{display}' can't be opened: {refusal} (run under xvfb-run on a machine without a screen).";
        }
        s_displayAnswered = true;
        return null;
    }

    /// <summary>Opens the window; throws when no window can be created (no display, no GL).</summary>
    public static RaylibWindow Open(int width = DefaultWidth, int height = DefaultHeight, string title = DefaultTitle)
    {
        if (DisplayProblem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
        RL.SetTraceLogLevel(TraceLevel);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        }
        RL.SetExitKey(KeyboardKey.Null);
        var window = new RaylibWindow { _open = true };
        window.ApplyFrameRate();
        return window;
    }

    /// <summary>Whether the user asked to close the window (the close button).</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>Whether the window is minimised (the desktop's "sent to the background"; losing the focus is not).</summary>
    public bool Minimized => RL.IsWindowMinimized();

    /// <summary>Applies a changed <see cref="Application.targetFrameRate"/> and <see cref="QualitySettings.vSyncCount"/>; call once per frame.</summary>
    public void ApplyFrameRate()
    {
        int fps = Application.targetFrameRate;
        if (fps != _appliedFrameRate)
        {
            _appliedFrameRate = fps;
            RL.SetTargetFPS(Math.Max(0, fps));
        }
        int vsync = QualitySettings.vSyncCount;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync > 0)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            RL.CloseWindow();
        }
    }
}
