using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels, set by the host every frame (1280x720 in a headless host).</summary>
public static class Screen
{
    private static readonly WorldLocal<ScreenState> s_state = new(static () => new ScreenState());

    /// <summary>Width in pixels.</summary>
    public static int width => s_state.Value.Width;

    /// <summary>Height in pixels.</summary>
    public static int height => s_state.Value.Height;

    /// <summary>Sets the current size of <paramref name="world"/>'s surface. Hosts only.</summary>
    public static void SetSize(EngineWorld world, int width, int height)
    {
        var s = s_state.Get(world);
        s.Width = Math.Max(0, width);
        s.Height = Math.Max(0, height);
    }

    private sealed class ScreenState
    {
        public int Width = 1280;
        public int Height = 720;
    }
}
