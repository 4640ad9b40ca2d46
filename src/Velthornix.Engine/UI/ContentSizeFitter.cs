using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its object's layout elements.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    [SerializeField]
    private FitMode _horizontalFit;
    [SerializeField]
    private FitMode _verticalFit;

    /// <summary>Which size to fit.</summary>
    public enum FitMode
    {
        /// <summary>Leave the size alone.</summary>
        Unconstrained,

        /// <summary>The minimum size.</summary>
        MinSize,

        /// <summary>The preferred size.</summary>
        PreferredSize,
    }

    /// <summary>Which width to fit.</summary>
    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            UISystem.MarkLayoutDirty(this);
        }
    }

    /// <summary>Which height to fit.</summary>
    public FitMode verticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            UISystem.MarkLayoutDirty(this);
        }
    }

    /// <inheritdoc />
    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    /// <inheritdoc />
    public void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var rt = RectTransform.Of(gameObject);
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetDrivenSize(axis, size);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UISystem.MarkLayoutDirty(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => UISystem.MarkLayoutDirty(this);
}
