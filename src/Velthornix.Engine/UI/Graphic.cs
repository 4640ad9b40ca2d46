using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>
/// The base of everything an interface draws: a colour, whether it takes pointer hits, and the colour a control
/// tints it with. Its rectangle is the object's <see cref="RectTransform"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rectTransform;
    [SerializeField]
    private Color _color = Color.white;
    private Color _tint = Color.white;
    private float _crossFadeAlpha = 1f;

    /// <summary>The graphic's own colour.</summary>
    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the graphic takes pointer hits.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                UISystem.MarkRaycastDirty(this);
            }
        }
    }

    [SerializeField]
    private bool _raycastTarget = true;

    /// <summary>The colour a selectable control multiplies in for its current state (white when none).</summary>
    public Color tintColor
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>An extra opacity a control sets to show or hide the graphic (a toggle's check mark).</summary>
    public float crossFadeAlpha
    {
        get => _crossFadeAlpha;
        set => _crossFadeAlpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The object's rectangle (added when missing).</summary>
    public RectTransform rectTransform => _rectTransform is { } r && !r.IsDestroyed ? r : (_rectTransform = RectTransform.Of(gameObject));

    /// <summary>Interface components live on rectangles: the rectangle is added, if missing, when the component wakes.</summary>
    internal override void ActivateAwake()
    {
        if (!IsDestroyed)
        {
            RectTransform.Of(gameObject);
        }
        base.ActivateAwake();
    }

    /// <summary>The colour to draw with: own colour times tint, alpha times the fade alpha and the canvas groups' alpha.</summary>
    public Color GetDrawColor()
    {
        Color c = _color * _tint;
        c.a *= _crossFadeAlpha * CanvasGroup.GetInheritedAlpha(gameObject);
        return c;
    }

    /// <summary>
    /// The rectangle the graphic is clipped to by the masks above it (and on its own object), in canvas units.
    /// </summary>
    /// <returns>False when no mask clips it.</returns>
    public bool TryGetClipRect(out Rect clip) => Masking.TryGetClipRect(gameObject, includeSelf: true, out clip);

    /// <summary>Whether the canvas point lies on the graphic's rectangle (what pointer hits test).</summary>
    public bool ContainsCanvasPoint(System.Numerics.Vector2 canvasPoint) => rectTransform.GetWorldRect().Contains(canvasPoint);
}
