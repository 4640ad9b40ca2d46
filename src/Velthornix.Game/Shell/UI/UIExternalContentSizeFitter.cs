using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>Keeps its rectangle's size at another rectangle's size plus offsets, bounded above.</summary>
public class UIExternalContentSizeFitter : Behaviour
{
    /// <summary>The rectangle followed.</summary>
    public RectTransform? targetContainer;

    /// <summary>Added to the target's width.</summary>
    public float horizontalOffset;

    /// <summary>Added to the target's height.</summary>
    public float verticalOffset;

    /// <summary>Upper bound of the resulting width.</summary>
    public float maxHorizontalOffset = float.MaxValue;

    /// <summary>Upper bound of the resulting height.</summary>
    public float maxVerticalOffset = float.MaxValue;

    private RectTransform? m_rectTransform;

    /// <summary>Takes the own rectangle.</summary>
    protected override void Start() => m_rectTransform = RectTransform.Of(gameObject);

    /// <summary>Follows the target's size.</summary>
    protected override void Update()
    {
        if (targetContainer is null || m_rectTransform is null)
        {
            return;
        }
        var desired = targetContainer.sizeDelta + new Vector2(horizontalOffset, verticalOffset);
        if (Vector2.DistanceSquared(m_rectTransform.sizeDelta, desired) < 1e-10f)
        {
            return;
        }
        m_rectTransform.sizeDelta = new Vector2(Mathf.Clamp(desired.X, 0f, maxHorizontalOffset), Mathf.Clamp(desired.Y, 0f, maxVerticalOffset));
    }
}
