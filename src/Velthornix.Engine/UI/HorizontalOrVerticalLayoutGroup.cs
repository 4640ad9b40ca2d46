/*
 * Computes layout in two passes per axis, with subclasses choosing row or column through
 * isVertical. CalcAlongAxis folds the children's sizes into minimum, preferred and flexible totals
 * and hands them to SetLayoutInputForAxis; SetChildrenAlongAxis then reads totals back and turns
 * the group's actual size into child positions and sizes. The calculation must therefore run
 * before the placement on the same axis. Both passes take child sizes from GetChildSizes with the
 * same flags, which keeps the totals consistent with the cells handed out.
 */
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>
/// Places children in a row or a column with spacing. Where it controls a child's size, the child gets its
/// minimum, grows toward its preferred size as space allows, and then shares the space left by flexible size;
/// <c>childForceExpand</c> gives every child a flexible size of at least 1. Where it does not control the size,
/// the child keeps its size and is aligned inside its cell.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField]
    private float _spacing;
    [SerializeField]
    private bool _childForceExpandWidth = true;
    [SerializeField]
    private bool _childForceExpandHeight = true;
    [SerializeField]
    private bool _childControlWidth = true;
    [SerializeField]
    private bool _childControlHeight = true;

    /// <summary>Space between neighbours.</summary>
    public float spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    /// <summary>Whether children share extra width.</summary>
    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    /// <summary>Whether children share extra height.</summary>
    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    /// <summary>Whether the group sets its children's widths.</summary>
    public bool childControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    /// <summary>Whether the group sets its children's heights.</summary>
    public bool childControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    /// <summary>Gathers the group's sizes along an axis from its children.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        float totalFlexible = 0f;
        // True on the cross axis: height for a row, width for a column. There the children overlap
        // in extent, so the largest one decides; on the main axis they add up.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a gap after each child, but n children have n - 1 gaps. With padding 4,
        // spacing 5 and minimums 10 and 20, the sum 4 + 15 + 25 = 44 becomes 39. An empty group
        // added no gap, so it keeps just its padding.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // A child may report a preferred size below its minimum; raising the total keeps the range
        // between the two from going negative when placement divides by it.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places the children along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = rectTransform.GetSize().Get(axis);
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        float paddingOnAxis = axis == 0 ? padding.horizontal : padding.vertical;
        if (alongOtherAxis)
        {
            float innerSize = size - paddingOnAxis;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child may fill the inner size, while others stop at their preferred
                // size. With inner size 80, minimum 10 and preferred 50, the cell is 50, or 80 if
                // flexible is above 0.
                float requiredSpace = Math.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float startOffset = GetStartOffset(axis, requiredSpace);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, startOffset, requiredSpace);
                }
                else
                {
                    float offsetInCell = (requiredSpace - child.sizeDelta.Get(axis)) * alignmentOnAxis;
                    SetChildAlongAxis(child, axis, startOffset + offsetInCell);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the whole run of children is shifted by the
            // alignment instead. Padding is subtracted because GetStartOffset is given the content
            // size alone, as in the cross-axis branch.
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - paddingOnAxis);
            }
            else
            {
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }
        float minMaxLerp = 0f;
        // Equal totals would divide by zero, so the factor stays 0 and children get their minimum.
        // Otherwise it is the share of the way from minimum to preferred: totals 100 and 200 in a
        // size of 150 give 0.5. Below the total minimum it clamps to 0, so children keep their
        // minimums and overflow.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            // At most one of the growth terms is partial: the flexible multiplier is above 0 only
            // once the size exceeds the preferred total, where the factor is already 1 or the
            // totals are equal. For example, a surplus of 60 over a flexible total of 2 adds 30 to
            // a child with flexible 1.
            float childSize = min + (preferred - min) * minMaxLerp + flexible * itemFlexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                // The child keeps its own size and only moves within its cell: a 40-wide child in
                // a 100-wide cell with alignment 0.5 is offset by 30.
                float offsetInCell = (childSize - child.sizeDelta.Get(axis)) * alignmentOnAxis;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell, not by the child's own size, so an uncontrolled child that is
            // smaller than its cell still leaves the full cell behind it.
            pos += childSize + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = child.sizeDelta.Get(axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applied after both branches, so an uncontrolled child also gets a flexible share: its
        // cell grows while the child itself does not. A flexible size already above 1 is kept.
        if (forceExpand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }
}
