using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>How a canvas maps its units to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="Canvas.scaleFactor"/>'s fixed value.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is laid out against <see cref="Canvas.referenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// A screen-space interface drawn over the 3D view. Its rectangle covers the whole screen; it is laid out against
/// a reference resolution (1920x1080 by default) and scaled to the screen by blending the width and height
/// ratios (<see cref="matchWidthOrHeight"/>: 0 follows the width, 1 the height).
/// </summary>
/// <remarks>
/// Canvases draw and receive pointer events by <see cref="sortingOrder"/> (higher on top; equal orders: the one
/// enabled later on top). A canvas below another canvas is part of that canvas's tree: its own sorting order and
/// scaling are not used.
/// </remarks>
public sealed class Canvas : Behaviour
{
    [SerializeField]
    private int _sortingOrder;
    [SerializeField]
    private Vector2 _referenceResolution = new(1920f, 1080f);
    [SerializeField]
    private float _matchWidthOrHeight = 0.5f;
    [SerializeField]
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField]
    private float _constantScaleFactor = 1f;

    /// <summary>The draw and hit order among canvases: higher values are on top.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            UISystem.For(World).CanvasOrderChanged();
        }
    }

    /// <summary>How canvas units map to pixels.</summary>
    public CanvasScaleMode scaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            UISystem.MarkLayoutDirty(this);
        }
    }

    /// <summary>The resolution the interface is designed for (1920x1080).</summary>
    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution must be positive.");
            }
            _referenceResolution = value;
            UISystem.MarkLayoutDirty(this);
        }
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, values between blend them logarithmically.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            UISystem.MarkLayoutDirty(this);
        }
    }

    /// <summary>
    /// Pixels per canvas unit. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> it is computed from the
    /// screen size; setting it switches the canvas to <see cref="CanvasScaleMode.ConstantPixelSize"/>.
    /// </summary>
    public float scaleFactor
    {
        get
        {
            if (_scaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return _constantScaleFactor;
            }
            Vector2 screen = UISystem.For(World).ScreenSize;
            if (screen.X <= 0f || screen.Y <= 0f)
            {
                return 1f;
            }
            float logW = MathF.Log2(screen.X / _referenceResolution.X);
            float logH = MathF.Log2(screen.Y / _referenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * _matchWidthOrHeight);
        }
        set
        {
            if (value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The scale factor must be positive.");
            }
            _constantScaleFactor = value;
            _scaleMode = CanvasScaleMode.ConstantPixelSize;
            UISystem.MarkLayoutDirty(this);
        }
    }

    /// <summary>The canvas's size in canvas units: the screen size divided by <see cref="scaleFactor"/>.</summary>
    public Vector2 canvasSize => UISystem.For(World).ScreenSize / scaleFactor;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The canvas's rectangle component (added with the canvas when missing).</summary>
    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Converts a screen point (pixels, origin at the bottom left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / scaleFactor;

    /// <summary>Converts a canvas point to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * scaleFactor;

    /// <summary>Order of enabling, to break ties of equal sorting orders.</summary>
    internal long EnableOrder { get; set; }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _ = rectTransform;
        UISystem.For(World).RegisterCanvas(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => UISystem.For(World).UnregisterCanvas(this);
}
