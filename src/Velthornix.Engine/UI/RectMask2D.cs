using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>Clips everything below its object to its rectangle, shrunk by <see cref="padding"/>; needs no graphic.</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>Insets from the rectangle's edges: left (X), bottom (Y), right (Z), top (W), in canvas units.</summary>
    public Vector4 padding
    {
        get => _padding;
        set
        {
            if (_padding != value)
            {
                _padding = value;
                UISystem.MarkRaycastDirty(this);
            }
        }
    }

    [SerializeField]
    private Vector4 _padding;

    /// <summary>The clipping rectangle in canvas units.</summary>
    public Rect GetClipRect()
    {
        Rect r = RectTransform.Of(gameObject).GetWorldRect();
        Vector4 p = padding;
        return Rect.MinMaxRect(r.xMin + p.X, r.yMin + p.Y, r.xMax - p.Z, r.yMax - p.W);
    }
}
