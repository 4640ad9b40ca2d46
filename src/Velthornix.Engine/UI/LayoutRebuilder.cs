using Velthornix.Engine.Core;

namespace Velthornix.Engine.UI;

/// <summary>Runs the layout of a tree: sizes are gathered children first and applied parents first, widths before heights.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/>'s tree now, so its rectangles are current before the next frame.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(rect.transform);
    }

    /// <summary>Marks the world's layout for a rebuild before the next hit test or drawing.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UISystem.MarkLayoutDirty(rect);
    }

    internal static void Rebuild(Transform root)
    {
        CalculateInputs(root, 0);
        SetLayout(root, 0);
        CalculateInputs(root, 1);
        SetLayout(root, 1);
    }

    private static void CalculateInputs(Transform t, int axis)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            CalculateInputs(t.GetChild(i), axis);
        }
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ILayoutElement e && !list[i].IsDestroyed && list[i] is not Behaviour { isActiveAndEnabled: false })
            {
                if (axis == 0)
                {
                    e.CalculateLayoutInputHorizontal();
                }
                else
                {
                    e.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void SetLayout(Transform t, int axis)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }
        var list = go.Components;
        // Self controllers first: a fitted size is known before a group on the same object places children.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is ILayoutController c && !list[i].IsDestroyed && list[i] is not Behaviour { isActiveAndEnabled: false }
                    && (c is ILayoutSelfController) == (pass == 0))
                {
                    if (axis == 0)
                    {
                        c.SetLayoutHorizontal();
                    }
                    else
                    {
                        c.SetLayoutVertical();
                    }
                }
            }
        }
        for (int i = 0; i < t.childCount; i++)
        {
            SetLayout(t.GetChild(i), axis);
        }
    }
}
