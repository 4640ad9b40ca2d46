using System.Numerics;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>Placement of HUD rectangles at screen points (pixels, origin bottom left) and back.</summary>
public static class HUDScreen
{
    /// <summary>
    /// Places <paramref name="rect"/> at <paramref name="screenPoint"/>: its anchors move to the parent's lower-left
    /// corner and its anchored position becomes the point in canvas units, relative to the parent's rectangle.
    /// </summary>
    public static void Place(RectTransform rect, Vector2 screenPoint)
    {
        if (!float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y))
        {
            return;
        }
        var canvas = rect.canvas;
        var canvasPoint = canvas != null ? canvas.ScreenToCanvas(screenPoint) : screenPoint;
        var parent = rect.parentRect;
        var origin = parent != null ? parent.GetWorldRect().min : Vector2.Zero;
        if (rect.anchorMin != Vector2.Zero)
        {
            rect.anchorMin = Vector2.Zero;
        }
        if (rect.anchorMax != Vector2.Zero)
        {
            rect.anchorMax = Vector2.Zero;
        }
        var position = canvasPoint - origin;
        if (rect.anchoredPosition != position)
        {
            rect.anchoredPosition = position;
        }
    }

    /// <summary>The screen point (pixels) of <paramref name="rect"/>'s pivot.</summary>
    public static Vector2 PivotOnScreen(RectTransform rect)
    {
        var r = rect.GetWorldRect();
        var pivot = r.min + r.size * rect.pivot;
        var canvas = rect.canvas;
        return canvas != null ? canvas.CanvasToScreen(pivot) : pivot;
    }
}
