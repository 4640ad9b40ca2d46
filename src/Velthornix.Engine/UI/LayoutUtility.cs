using Velthornix.Engine.Core;

namespace Velthornix.Engine.UI;

/// <summary>Reads the layout sizes of an object from its layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>The minimum size along <paramref name="axis"/> (0 when no element has an opinion).</summary>
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? Read(rect, static e => e.minWidth, 0f) : Read(rect, static e => e.minHeight, 0f);

    /// <summary>The preferred size along <paramref name="axis"/>, never below the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0
        ? MathF.Max(GetMinSize(rect, 0), Read(rect, static e => e.preferredWidth, 0f))
        : MathF.Max(GetMinSize(rect, 1), Read(rect, static e => e.preferredHeight, 0f));

    /// <summary>The flexible size along <paramref name="axis"/> (0 when no element has an opinion).</summary>
    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? Read(rect, static e => e.flexibleWidth, 0f) : Read(rect, static e => e.flexibleHeight, 0f);

    /// <summary>The preferred width.</summary>
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);

    /// <summary>The preferred height.</summary>
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    /// <summary>Whether an enabled layout ignorer on the object takes it out of its parent's layout.</summary>
    public static bool IgnoresLayout(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is ILayoutIgnorer { ignoreLayout: true } && c is not Behaviour { isActiveAndEnabled: false } && !c.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    private static float Read(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        foreach (var c in rect.gameObject.Components)
        {
            if (c is not ILayoutElement e || c.IsDestroyed || c is Behaviour { isActiveAndEnabled: false })
            {
                continue;
            }
            float v = property(e);
            if (v < 0f)
            {
                continue;
            }
            int p = e.layoutPriority;
            if (p > bestPriority)
            {
                best = v;
                bestPriority = p;
            }
            else if (p == bestPriority && v > best)
            {
                best = v;
            }
        }
        return best;
    }
}
