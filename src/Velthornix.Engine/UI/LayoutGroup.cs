using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>
/// The base of components that place their children: padding, child alignment, and the list of children it
/// lays out (active children with a rectangle that do not ignore layout, in sibling order). It drives the
/// children's anchors, positions and, where it controls them, sizes.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    private readonly List<RectTransform> _rectChildren = new();
    private RectOffset _padding = new();
    [SerializeField]
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    /// <summary>Insets from the group's edges.</summary>
    public RectOffset padding
    {
        get => _padding;
        set
        {
            _padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    /// <summary>Interface components live on rectangles: the rectangle is added, if missing, when the component wakes.</summary>
    internal override void ActivateAwake()
    {
        if (!IsDestroyed)
        {
            RectTransform.Of(gameObject);
        }
        base.ActivateAwake();
    }

    /// <summary>The group's rectangle.</summary>
    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The children laid out at the last pass.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    /// <inheritdoc />
    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();

    /// <inheritdoc />
    public abstract void CalculateLayoutInputVertical();

    /// <inheritdoc />
    public abstract void SetLayoutHorizontal();

    /// <inheritdoc />
    public abstract void SetLayoutVertical();

    /// <inheritdoc />
    public float minWidth => _totalMin.X;

    /// <inheritdoc />
    public float preferredWidth => _totalPreferred.X;

    /// <inheritdoc />
    public float flexibleWidth => _totalFlexible.X;

    /// <inheritdoc />
    public float minHeight => _totalMin.Y;

    /// <inheritdoc />
    public float preferredHeight => _totalPreferred.Y;

    /// <inheritdoc />
    public float flexibleHeight => _totalFlexible.Y;

    /// <inheritdoc />
    public int layoutPriority => 0;

    /// <summary>Marks the layout for a rebuild.</summary>
    protected void SetDirty()
    {
        if (!IsDestroyed)
        {
            UISystem.MarkLayoutDirty(this);
        }
    }

    /// <summary>Sets a field and marks the layout when it changed.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }

    /// <summary>Records the group's own sizes along one axis.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = _totalMin.With(axis, totalMin);
        _totalPreferred = _totalPreferred.With(axis, totalPreferred);
        _totalFlexible = _totalFlexible.With(axis, totalFlexible);
    }

    /// <summary>The group's minimum size along an axis.</summary>
    protected float GetTotalMinSize(int axis) => _totalMin.Get(axis);

    /// <summary>The group's preferred size along an axis.</summary>
    protected float GetTotalPreferredSize(int axis) => _totalPreferred.Get(axis);

    /// <summary>The group's flexible size along an axis.</summary>
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible.Get(axis);

    /// <summary>The alignment along an axis: 0 left or top, 0.5 centre, 1 right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? _childAlignment.Horizontal() : _childAlignment.FromTop();

    /// <summary>The offset from the top or left edge where content of <paramref name="requiredSpaceWithoutPadding"/> starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = rectTransform.GetSize().Get(axis);
        float surplus = available - requiredSpace;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> units from the group's top or left edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        float pivot = child.pivot.Get(axis);
        float p = axis == 0 ? pos + size * pivot : -pos - size * (1f - pivot);
        child.SetDriven(axis, axis == 0 ? 0f : 1f, p, size);
    }

    /// <summary>Places a child <paramref name="pos"/> units from the group's top or left edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        float size = child.sizeDelta.Get(axis);
        float pivot = child.pivot.Get(axis);
        float p = axis == 0 ? pos + size * pivot : -pos - size * (1f - pivot);
        child.SetDriven(axis, axis == 0 ? 0f : 1f, p, null);
    }

    private void CollectChildren()
    {
        _rectChildren.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (!go.activeInHierarchy || LayoutUtility.IgnoresLayout(go))
            {
                continue;
            }
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null)
            {
                _rectChildren.Add(rt);
            }
        }
    }

    /// <summary>Whether the children to lay out differ from those of the last pass (added, removed, moved, switched).</summary>
    internal bool ChildrenChanged()
    {
        var t = transform;
        int k = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (!go.activeInHierarchy || LayoutUtility.IgnoresLayout(go))
            {
                continue;
            }
            var rt = go.GetComponent<RectTransform>();
            if (rt is null)
            {
                continue;
            }
            if (k >= _rectChildren.Count || !ReferenceEquals(_rectChildren[k], rt))
            {
                return true;
            }
            k++;
        }
        return k != _rectChildren.Count;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UISystem.For(World).RegisterLayoutGroup(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => UISystem.For(World).UnregisterLayoutGroup(this);
}
