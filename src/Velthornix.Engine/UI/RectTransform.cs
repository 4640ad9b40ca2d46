using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own rectangle), the pivot's offset from the anchors and the size beyond
/// the anchors' span.
/// </summary>
/// <remarks>
/// The object's <see cref="Transform"/> still carries the hierarchy; this component sits next to it and finds its
/// parent rectangle through <c>transform.parent</c>. Of the transform only the X and Y of <c>localScale</c> play a
/// part (scaling around the pivot); its position and rotation are not used by the interface. Rectangles are in
/// canvas units, origin at the bottom left, Y up. The rectangle of an object that carries a root <see cref="Canvas"/>
/// is the whole canvas.
/// </remarks>
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 _anchoredPosition;
    [SerializeField]
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>The lower-left anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>The upper-right anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle is placed and scaled by, as fractions of its own size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size beyond the span of the anchors, in canvas units (the size itself when both anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = GetSize();
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>The parent's rectangle component, or null at the top of an interface tree.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The root canvas this rectangle is drawn on, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    /// <summary>The world rectangle for a placement from <see cref="GetPlacement"/> or <see cref="PlaceInParent"/>.</summary>
    internal Rect WorldRectOf(Vector2 pivotPosition, Vector2 scale, Vector2 size)
    {
        Vector2 worldSize = size * scale;
        return new Rect(pivotPosition - worldSize * _pivot, worldSize);
    }

    /// <summary>The rectangle on the canvas, in canvas units (scales of the chain applied).</summary>
    public Rect GetWorldRect()
    {
        GetPlacement(out Vector2 pivotPosition, out Vector2 scale, out Vector2 size);
        Vector2 worldSize = size * scale;
        return new Rect(pivotPosition - worldSize * _pivot, worldSize);
    }

    /// <summary>The four corners on the canvas: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        Rect r = GetWorldRect();
        corners[0] = new Vector2(r.xMin, r.yMin);
        corners[1] = new Vector2(r.xMin, r.yMax);
        corners[2] = new Vector2(r.xMax, r.yMax);
        corners[3] = new Vector2(r.xMax, r.yMin);
    }

    /// <summary>Converts a canvas point to this rectangle's own space (pivot at the origin).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        GetPlacement(out Vector2 pivotPosition, out Vector2 scale, out _);
        return new Vector2(
            scale.X == 0f ? 0f : (canvasPoint.X - pivotPosition.X) / scale.X,
            scale.Y == 0f ? 0f : (canvasPoint.Y - pivotPosition.Y) / scale.Y);
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = GetParentSize();
        Vector2 delta = _sizeDelta;
        float span = parentSize.Get(i) * (_anchorMax.Get(i) - _anchorMin.Get(i));
        delta = delta.With(i, size - span);
        sizeDelta = delta;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> units in, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        _anchorMin = _anchorMin.With(axis, anchor);
        _anchorMax = _anchorMax.With(axis, anchor);
        _sizeDelta = _sizeDelta.With(axis, size);
        float p = end ? -inset - size * (1f - _pivot.Get(axis)) : inset + size * _pivot.Get(axis);
        _anchoredPosition = _anchoredPosition.With(axis, p);
        Changed();
    }

    /// <summary>Sets values that a layout controller drives, without marking the layout dirty.</summary>
    internal void SetDriven(int axis, float anchor, float position, float? size)
    {
        _anchorMin = _anchorMin.With(axis, anchor);
        _anchorMax = _anchorMax.With(axis, anchor);
        _anchoredPosition = _anchoredPosition.With(axis, position);
        if (size is float s)
        {
            _sizeDelta = _sizeDelta.With(axis, s);
        }
    }

    /// <summary>Sets the size delta along one axis for a size fitter, without marking the layout dirty.</summary>
    internal void SetDrivenSize(int axis, float size)
    {
        float span = GetParentSize().Get(axis) * (_anchorMax.Get(axis) - _anchorMin.Get(axis));
        _sizeDelta = _sizeDelta.With(axis, size - span);
    }

    /// <summary>Moves the anchored position without marking the layout dirty (scrolling moves content this way).</summary>
    internal void SetAnchoredPositionDriven(Vector2 value) => _anchoredPosition = value;

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 GetSize()
    {
        var c = gameObject.GetComponent<Canvas>();
        if (c is not null && c.isRootCanvas)
        {
            return c.canvasSize;
        }
        Vector2 parentSize = GetParentSize();
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Vector2 GetParentSize() => parentRect?.GetSize() ?? Vector2.Zero;

    /// <summary>The pivot's canvas position, the accumulated scale and the own size.</summary>
    internal void GetPlacement(out Vector2 pivotPosition, out Vector2 scale, out Vector2 size)
    {
        var c = gameObject.GetComponent<Canvas>();
        var parent = parentRect;
        if ((c is not null && c.isRootCanvas) || parent is null)
        {
            size = c is not null && c.isRootCanvas ? c.canvasSize : _sizeDelta;
            scale = c is not null && c.isRootCanvas ? Vector2.One : LocalScale();
            pivotPosition = c is not null && c.isRootCanvas ? size * _pivot : _anchoredPosition;
            return;
        }
        parent.GetPlacement(out Vector2 parentPivot, out Vector2 parentScale, out Vector2 parentSize);
        PlaceInParent(parent._pivot, parentPivot, parentScale, parentSize, out pivotPosition, out scale, out size);
    }

    /// <summary>The placement of this rectangle inside a parent whose placement is already known.</summary>
    internal void PlaceInParent(Vector2 parentPivotFraction, Vector2 parentPivot, Vector2 parentScale, Vector2 parentSize,
        out Vector2 pivotPosition, out Vector2 scale, out Vector2 size)
    {
        Vector2 parentMin = -parentPivotFraction * parentSize;
        Vector2 aMin = parentMin + parentSize * _anchorMin;
        Vector2 aMax = parentMin + parentSize * _anchorMax;
        size = (aMax - aMin) + _sizeDelta;
        Vector2 localPivot = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        pivotPosition = parentPivot + parentScale * localPivot;
        scale = parentScale * LocalScale();
    }

    private Vector2 LocalScale()
    {
        Vector3 s = transform.localScale;
        return new Vector2(s.X, s.Y);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        Changed();
    }

    private void Changed()
    {
        if (!IsDestroyed)
        {
            UISystem.MarkLayoutDirty(this);
        }
    }

    internal override void OnActiveChanged(bool active) => Changed();

    internal override void OnDestroyedInternal() => UISystem.MarkLayoutDirty(this);

    /// <summary>The rectangle component of <paramref name="go"/>, added when missing.</summary>
    public static RectTransform Of(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }
}

/// <summary>An axis of a rectangle.</summary>
public enum Axis
{
    /// <summary>X.</summary>
    Horizontal = 0,

    /// <summary>Y.</summary>
    Vertical = 1,
}

/// <summary>An edge of a parent rectangle.</summary>
public enum Edge
{
    /// <summary>The left edge.</summary>
    Left,

    /// <summary>The right edge.</summary>
    Right,

    /// <summary>The top edge.</summary>
    Top,

    /// <summary>The bottom edge.</summary>
    Bottom,
}

/// <summary>Per-axis access to two-component vectors.</summary>
internal static class VectorAxis
{
    public static float Get(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 With(this Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
