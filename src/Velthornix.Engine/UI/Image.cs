using System.Numerics;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners kept at their size, edges and centre stretched (<see cref="Image.border"/>).</summary>
    Sliced,

    /// <summary>Only a part is shown, by <see cref="Image.fillMethod"/> and <see cref="Image.fillAmount"/>.</summary>
    Filled,
}

/// <summary>The shape of a filled image's visible part.</summary>
public enum FillMethod
{
    /// <summary>A strip growing from the left or right edge.</summary>
    Horizontal,

    /// <summary>A strip growing from the bottom or top edge.</summary>
    Vertical,

    /// <summary>A quarter sweep around a corner.</summary>
    Radial90,

    /// <summary>A half sweep around the middle of an edge.</summary>
    Radial180,

    /// <summary>A full sweep around the centre.</summary>
    Radial360,
}

/// <summary>Where a horizontal fill starts (<see cref="Image.fillOrigin"/>).</summary>
public enum OriginHorizontal
{
    /// <summary>From the left edge.</summary>
    Left,

    /// <summary>From the right edge.</summary>
    Right,
}

/// <summary>Where a vertical fill starts.</summary>
public enum OriginVertical
{
    /// <summary>From the bottom edge.</summary>
    Bottom,

    /// <summary>From the top edge.</summary>
    Top,
}

/// <summary>The corner a quarter sweep turns around.</summary>
public enum Origin90
{
    /// <summary>Bottom left.</summary>
    BottomLeft,

    /// <summary>Top left.</summary>
    TopLeft,

    /// <summary>Top right.</summary>
    TopRight,

    /// <summary>Bottom right.</summary>
    BottomRight,
}

/// <summary>The edge a half sweep turns around.</summary>
public enum Origin180
{
    /// <summary>Bottom.</summary>
    Bottom,

    /// <summary>Left.</summary>
    Left,

    /// <summary>Top.</summary>
    Top,

    /// <summary>Right.</summary>
    Right,
}

/// <summary>The direction a full sweep starts from.</summary>
public enum Origin360
{
    /// <summary>From straight down.</summary>
    Bottom,

    /// <summary>From the right.</summary>
    Right,

    /// <summary>From straight up.</summary>
    Top,

    /// <summary>From the left.</summary>
    Left,
}

/// <summary>
/// A picture: a sprite (or a plain colour without one) drawn over the rectangle, simple, nine-sliced or filled.
/// </summary>
/// <remarks>
/// The sprite is an opaque reference that the drawing layer understands, with its content path in
/// <see cref="spriteName"/>; nine-slice borders live on the image because the reference carries none.
/// </remarks>
public class Image : Graphic
{
    [SerializeField]
    private float _fillAmount = 1f;
    [SerializeField]
    private int _fillOrigin;

    /// <summary>The sprite to draw, as the drawing layer's object; null draws the colour alone.</summary>
    public object? sprite { get; set; }

    /// <summary>The sprite's name or content path ("bundle/asset"), for lookups and diagnostics.</summary>
    [field: SerializeField]
    public string? spriteName { get; set; }

    /// <summary>How the image covers its rectangle.</summary>
    [field: SerializeField]
    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Nine-slice borders in canvas units: left (X), bottom (Y), right (Z), top (W).</summary>
    [field: SerializeField]
    public Vector4 border { get; set; }

    /// <summary>Whether a sliced image draws its centre.</summary>
    [field: SerializeField]
    public bool fillCenter { get; set; } = true;

    /// <summary>Whether the sprite keeps its aspect ratio inside the rectangle.</summary>
    [field: SerializeField]
    public bool preserveAspect { get; set; }

    /// <summary>The shape of a filled image's visible part.</summary>
    [field: SerializeField]
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The visible fraction of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    [field: SerializeField]
    public bool fillClockwise { get; set; } = true;

    /// <summary>
    /// Where the fill starts, as the value of <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>,
    /// <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> for the current method.
    /// </summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = Math.Clamp(value, 0, 3);
    }

    /// <summary>
    /// For horizontal and vertical fills: the visible part of the rectangle in canvas units. Other types give the
    /// whole rectangle.
    /// </summary>
    public Rect GetVisibleRect()
    {
        Rect r = rectTransform.GetWorldRect();
        if (type != ImageType.Filled)
        {
            return r;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                float w = r.width * _fillAmount;
                return _fillOrigin == (int)OriginHorizontal.Right
                    ? new Rect(r.xMax - w, r.y, w, r.height)
                    : new Rect(r.x, r.y, w, r.height);
            case FillMethod.Vertical:
                float h = r.height * _fillAmount;
                return _fillOrigin == (int)OriginVertical.Top
                    ? new Rect(r.x, r.yMax - h, r.width, h)
                    : new Rect(r.x, r.y, r.width, h);
            default:
                return r;
        }
    }

    /// <summary>
    /// For radial fills: the sweep's centre in canvas units, its start angle and its signed sweep in degrees
    /// (counter-clockwise positive, 0 pointing right, Y up).
    /// </summary>
    /// <returns>False for anything but a filled radial image.</returns>
    public bool TryGetRadialSweep(out Vector2 center, out float startDegrees, out float sweepDegrees)
    {
        Rect r = rectTransform.GetWorldRect();
        center = r.center;
        startDegrees = 0f;
        sweepDegrees = 0f;
        if (type != ImageType.Filled || fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            return false;
        }
        float full;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                full = 90f;
                (center, startDegrees) = (Origin90)_fillOrigin switch
                {
                    // Each corner: the sweep runs across the rectangle, clockwise starting from the first edge met.
                    Origin90.BottomLeft => (r.min, fillClockwise ? 90f : 0f),
                    Origin90.TopLeft => (new Vector2(r.xMin, r.yMax), fillClockwise ? 0f : 270f),
                    Origin90.TopRight => (r.max, fillClockwise ? 270f : 180f),
                    _ => (new Vector2(r.xMax, r.yMin), fillClockwise ? 180f : 90f),
                };
                break;
            case FillMethod.Radial180:
                full = 180f;
                (center, startDegrees) = (Origin180)_fillOrigin switch
                {
                    Origin180.Bottom => (new Vector2(r.center.X, r.yMin), fillClockwise ? 180f : 0f),
                    Origin180.Left => (new Vector2(r.xMin, r.center.Y), fillClockwise ? 90f : 270f),
                    Origin180.Top => (new Vector2(r.center.X, r.yMax), fillClockwise ? 0f : 180f),
                    _ => (new Vector2(r.xMax, r.center.Y), fillClockwise ? 270f : 90f),
                };
                break;
            default:
                full = 360f;
                startDegrees = (Origin360)_fillOrigin switch
                {
                    Origin360.Bottom => 270f,
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    _ => 180f,
                };
                break;
        }
        sweepDegrees = full * _fillAmount * (fillClockwise ? -1f : 1f);
        return true;
    }
}
