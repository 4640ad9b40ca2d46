/*
 * Checks how a canvas scales to its screen and how rectangles are placed by anchors, pivot,
 * position and size. Tables supply inputs with their expected results, and UiScene builds the
 * scene, the canvas and the rectangles. World rectangles are in canvas units with y growing
 * upwards, so a larger y lies nearer the top of the screen.
 */
using System.Numerics;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

public sealed class CanvasAndRectTests
{
    /// <summary>
    /// Scale 1 belongs to a 1920x1080 screen, the reference. A match of 0 follows the width and 1
    /// the height; at 0.5 the last row gives the square root of 0.5 * 2/3, about 0.57735.
    /// </summary>
    public static TheoryData<float, float, float, float> Scaling => new()
    {
        // screen width, height, match, expected scale
        { 1920f, 1080f, 0.5f, 1f },
        { 3840f, 2160f, 0.5f, 2f },
        { 960f, 540f, 0f, 0.5f },
        // 4:3 screen: width says 0.5, height says 2/3; the blend is geometric.
        { 960f, 720f, 0f, 0.5f },
        { 960f, 720f, 1f, 2f / 3f },
        { 960f, 720f, 0.5f, 0.57735026f },
    };

    [Theory]
    [MemberData(nameof(Scaling))]
    public void Canvas_scales_the_reference_resolution_to_the_screen(float w, float h, float match, float expected)
    {
        using var scene = new UiScene(w, h);
        var canvas = scene.Canvas();
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // The canvas is the screen measured in scaled units: 960 pixels at scale 0.5 are 1920
        // units.
        Assert.Equal(w / expected, canvas.canvasSize.X, 2);
        Assert.Equal(canvas.canvasSize, canvas.rectTransform.GetWorldRect().size);
    }

    /// <summary>
    /// In the second row the anchor is the canvas centre (960, 540), and half the size is taken off
    /// to give (910, 515). In the last row the top edge lies at 1080 - 5 = 1075, so a height of 60
    /// puts the bottom at 1015.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Rects => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect on a 1920x1080 canvas
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(910, 515, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new Rect(1810, 1020, 100, 50) },
        // Stretched: the size delta shrinks the anchored span.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(10, 20, 1900, 1040) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0, -5), new(0, 60), new Rect(0, 1015, 1920, 60) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Rect_follows_anchors_pivot_position_and_size(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var rt = UiScene.Rect(canvas, "r", 0, 0, 0, 0);
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        Assert.Equal(expected, rt.GetWorldRect());
        // The local rectangle is measured from the pivot, so a 100x50 one with a centred pivot
        // starts at (-50, -25).
        Assert.Equal(new Rect(-pivot * expected.size, expected.size), rt.rect);
    }

    [Fact]
    public void Child_rect_is_placed_inside_its_parent_and_scaled_around_the_parent_pivot()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var parent = UiScene.Rect(canvas, "parent", 500, 500, 200, 100);
        var child = UiScene.Rect(parent, "child", 0, 0, 20, 10);
        child.anchorMin = child.anchorMax = Vector2.One;
        child.pivot = Vector2.One;
        // Parent spans 400..600 x 450..550; the child sits in its upper-right corner.
        Assert.Equal(new Rect(580, 540, 20, 10), child.GetWorldRect());

        parent.transform.localScale = new Vector3(2f, 2f, 1f);
        // Doubling around the pivot at (500, 500) turns 400..600 into 300..700 across and 450..550
        // into 400..600 up.
        Assert.Equal(new Rect(300, 400, 400, 200), parent.GetWorldRect());
        // The child's corner was 80 right of and 40 above the parent's pivot; doubled to 160 and
        // 80, it lands at (660, 580), and its size doubles too.
        Assert.Equal(new Rect(660, 580, 40, 20), child.GetWorldRect());
    }

    [Fact]
    public void Screen_size_change_resizes_stretched_children()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var full = UiScene.Rect(canvas, "full", 0, 0, 0, 0);
        // Only the upper anchor moves; with a size delta of zero the rectangle then spans the
        // whole canvas.
        full.anchorMax = Vector2.One;
        scene.Ui.ScreenSize = new Vector2(1280, 720);
        // Same 16:9 shape: the canvas stays 1920x1080 in canvas units, two thirds of a pixel each.
        Assert.Equal(new Rect(0, 0, 1920, 1080), full.GetWorldRect());
        // The upper corner (1920, 1080) times two thirds gives (1280, 720), the corner of the new
        // screen.
        Vector2 corner = canvas.CanvasToScreen(full.GetWorldRect().max);
        Assert.Equal(1280f, corner.X, 2);
        Assert.Equal(720f, corner.Y, 2);
    }
}
