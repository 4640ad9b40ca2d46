using System.Numerics;
using Velthornix.Engine.UI;
using RaylibRectangle = Raylib_cs.Rectangle;

namespace Velthornix.Engine.Raylib.UI;

/// <summary>
/// Maps a canvas's units (origin at the bottom left, Y up) to the window's pixels (origin at the top left, Y down).
/// </summary>
/// <param name="Scale">Pixels per canvas unit.</param>
/// <param name="ScreenHeight">The window's height in pixels.</param>
internal readonly record struct CanvasSpace(float Scale, float ScreenHeight)
{
    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 ToScreen(Vector2 p) => new(p.X * Scale, ScreenHeight - p.Y * Scale);

    /// <summary>A canvas rectangle in window pixels.</summary>
    public RaylibRectangle ToScreen(Rect r) => new(r.xMin * Scale, ScreenHeight - r.yMax * Scale, r.width * Scale, r.height * Scale);
}
