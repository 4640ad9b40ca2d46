/*
 * Checks how a filled Image turns its fill settings into geometry: a visible rectangle for linear
 * fills, and a start angle with a signed sweep for radial ones. Each test sets the properties on
 * an image in a fresh UiScene and reads the result straight away, with no frame in between.
 */
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

public sealed class ImageTests
{
    /// <summary>
    /// The image is 200 by 100. A quarter of the width is 50, which starts at x 0 from the left or
    /// at 200 - 50 = 150 from the right; half the height filled from the top starts at y 50.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Left, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Right, 0.25f, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Bottom, 0.5f, 0f, 0f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Top, 0.5f, 0f, 50f, 200f, 50f)]
    public void Linear_fill_shows_the_part_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var scene = new UiScene();
        var image = UiScene.ImageAt(scene.Canvas(), "i", 100, 50, 200, 100);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        Assert.Equal(new Rect(x, y, w, h), image.GetVisibleRect());
    }

    /// <summary>
    /// The sweep is the method's full angle times the amount, negative when clockwise: 360 * 0.25
    /// gives -90 and 90 * 0.5 gives -45.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, (int)Origin360.Top, true, 0.25f, 90f, -90f)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Bottom, false, 0.5f, 270f, 180f)]
    [InlineData(FillMethod.Radial180, (int)Origin180.Bottom, true, 1f, 180f, -180f)]
    [InlineData(FillMethod.Radial90, (int)Origin90.BottomLeft, true, 0.5f, 90f, -45f)]
    public void Radial_fill_keeps_origin_direction_and_amount(FillMethod method, int origin, bool clockwise, float amount, float start, float sweep)
    {
        using var scene = new UiScene();
        var image = UiScene.ImageAt(scene.Canvas(), "i", 100, 100, 200, 200);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        Assert.True(image.TryGetRadialSweep(out _, out float s, out float d));
        Assert.Equal((start, sweep), (s, d));
        Assert.Equal((method, origin, clockwise, amount), (image.fillMethod, image.fillOrigin, image.fillClockwise, image.fillAmount));
    }

    /// <summary>
    /// NaN must become 0, which a plain Math.Clamp would not do, as it returns NaN.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_within_zero_and_one(float input, float expected)
    {
        using var scene = new UiScene();
        var image = UiScene.ImageAt(scene.Canvas(), "i", 0, 0, 1, 1);
        image.fillAmount = input;
        Assert.Equal(expected, image.fillAmount);
    }
}
