using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>
/// Overrides the layout sizes of its object (a negative value leaves a size to the other elements), or takes
/// the object out of its parent's layout.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField]
    private bool _ignoreLayout;
    [SerializeField]
    private float _minWidth = -1f;
    [SerializeField]
    private float _minHeight = -1f;
    [SerializeField]
    private float _preferredWidth = -1f;
    [SerializeField]
    private float _preferredHeight = -1f;
    [SerializeField]
    private float _flexibleWidth = -1f;
    [SerializeField]
    private float _flexibleHeight = -1f;
    [SerializeField]
    private int _layoutPriority = 1;

    /// <summary>Whether the parent's layout group skips this object.</summary>
    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    /// <summary>Minimum width, or negative for none.</summary>
    public float minWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    /// <summary>Minimum height, or negative for none.</summary>
    public float minHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    /// <summary>Preferred width, or negative for none.</summary>
    public float preferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    /// <summary>Preferred height, or negative for none.</summary>
    public float preferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    /// <summary>Flexible width, or negative for none.</summary>
    public float flexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    /// <summary>Flexible height, or negative for none.</summary>
    public float flexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    /// <summary>Priority over the object's other layout elements (1; the built-in elements have 0).</summary>
    public int layoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    /// <inheritdoc />
    public void CalculateLayoutInputHorizontal()
    {
    }

    /// <inheritdoc />
    public void CalculateLayoutInputVertical()
    {
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            UISystem.MarkLayoutDirty(this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UISystem.MarkLayoutDirty(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => UISystem.MarkLayoutDirty(this);
}
