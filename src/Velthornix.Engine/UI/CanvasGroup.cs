using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>
/// Settings shared by an object and everything below it: an alpha that multiplies down the tree, whether the
/// controls inside can be used, and whether the graphics inside take pointer hits.
/// </summary>
/// <remarks>
/// A group with <see cref="ignoreParentGroups"/> starts afresh: the groups above it do not affect its tree.
/// A disabled group has no effect.
/// </remarks>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField]
    private float _alpha = 1f;

    /// <summary>The group's opacity, 0 to 1, multiplied with the groups above and each graphic's own alpha.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the controls in the group can be used.</summary>
    [field: SerializeField]
    public bool interactable { get; set; } = true;

    /// <summary>Whether the graphics in the group take pointer hits.</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts != value)
            {
                _blocksRaycasts = value;
                UISystem.MarkRaycastDirty(this);
            }
        }
    }

    /// <summary>Whether the groups above this one are ignored.</summary>
    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups != value)
            {
                _ignoreParentGroups = value;
                UISystem.MarkRaycastDirty(this);
            }
        }
    }

    [SerializeField]
    private bool _blocksRaycasts = true;
    [SerializeField]
    private bool _ignoreParentGroups;

    /// <summary>The product of the alphas of the enabled groups on <paramref name="go"/> and its ancestors.</summary>
    public static float GetInheritedAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.isActiveAndEnabled)
            {
                a *= g._alpha;
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return a;
    }

    /// <summary>Whether every enabled group on <paramref name="go"/> and above it allows interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.isActiveAndEnabled)
            {
                if (!g.interactable)
                {
                    return false;
                }
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>Whether every enabled group on <paramref name="go"/> and above it lets its graphics take hits.</summary>
    public static bool AllowsRaycasts(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.isActiveAndEnabled)
            {
                if (!g.blocksRaycasts)
                {
                    return false;
                }
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }
}
