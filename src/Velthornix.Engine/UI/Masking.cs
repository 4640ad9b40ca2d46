using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.UI;

/// <summary>Clipping rectangles of masks, shared by hit tests and drawing.</summary>
internal static class Masking
{
    /// <summary>The clipping rectangle that the mask on <paramref name="go"/> itself imposes, if any.</summary>
    public static bool TryGetOwnClip(GameObject go, out Rect clip)
    {
        var rm = go.GetComponent<RectMask2D>();
        if (rm is not null && rm.isActiveAndEnabled)
        {
            clip = rm.GetClipRect();
            return true;
        }
        var m = go.GetComponent<Mask>();
        if (m is not null && m.MaskEnabled())
        {
            clip = RectTransform.Of(go).GetWorldRect();
            return true;
        }
        clip = default;
        return false;
    }

    /// <summary>The intersection of every mask on the ancestors of <paramref name="go"/> (and on it, if asked).</summary>
    public static bool TryGetClipRect(GameObject go, bool includeSelf, out Rect clip)
    {
        bool any = false;
        clip = default;
        for (var t = includeSelf ? go.transform : go.transform.parent; t is not null; t = t.parent)
        {
            if (TryGetOwnClip(t.gameObject, out Rect r))
            {
                clip = any ? Rect.Intersect(clip, r) : r;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Whether a canvas point survives every mask above <paramref name="go"/>.</summary>
    public static bool PassesMasks(GameObject go, Vector2 canvasPoint)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (TryGetOwnClip(t.gameObject, out Rect r) && !r.Contains(canvasPoint))
            {
                return false;
            }
        }
        return true;
    }
}
