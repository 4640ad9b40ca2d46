using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels, set by the host every frame (1280x720 in a headless host).</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int width => PerWorld<ScreenState>.Current.Width;

    /// <summary>Height in pixels.</summary>
    public static int height => PerWorld<ScreenState>.Current.Height;

    /// <summary>Sets the current size of <paramref name="world"/>'s surface. Hosts only.</summary>
    public static void SetSize(EngineWorld world, int width, int height)
    {
        var s = PerWorld<ScreenState>.For(world);
        s.Width = Math.Max(0, width);
        s.Height = Math.Max(0, height);
    }

    private sealed class ScreenState
    {
        public int Width = 1280;
        public int Height = 720;
    }
}
