using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.UI;

/// <summary>
/// A scroll view: dragging or the wheel moves <see cref="content"/> inside <see cref="viewport"/> (clip the
/// viewport with a <see cref="Mask"/> or <see cref="RectMask2D"/>). Elastic movement lets the content be pulled
/// past its edges and springs it back; clamped movement stops at the edges.
/// </summary>
/// <remarks>Springing back and inertia run in <c>LateUpdate</c> on unscaled time: a derived view that overrides it calls the base.</remarks>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private bool _dragging;
    private Vector2 _velocity;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    /// <summary>How content may move past its edges.</summary>
    public enum MovementType
    {
        /// <summary>Freely.</summary>
        Unrestricted,

        /// <summary>Past the edges while dragged, springing back after.</summary>
        Elastic,

        /// <summary>Not past the edges.</summary>
        Clamped,
    }

    /// <summary>The moving content.</summary>
    public RectTransform? content { get; set; }

    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }

    /// <summary>Whether content moves horizontally.</summary>
    public bool horizontal { get; set; } = true;

    /// <summary>Whether content moves vertically.</summary>
    public bool vertical { get; set; } = true;

    /// <summary>How content may move past its edges.</summary>
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring-back takes, roughly.</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>Whether content keeps moving after a drag.</summary>
    public bool inertia { get; set; } = true;

    /// <summary>The fraction of the velocity kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>The content's velocity in canvas units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content moves.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform View => viewport ?? RectTransform.Of(gameObject);

    /// <summary>The scroll position: 0 shows the left or bottom edge of the content, 1 the right or top edge.</summary>
    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>The horizontal scroll position, 0 (left) to 1 (right).</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>The vertical scroll position, 0 (bottom) to 1 (top).</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Interface components live on rectangles: the rectangle is added, if missing, when the component wakes.</summary>
    internal override void ActivateAwake()
    {
        if (!IsDestroyed)
        {
            RectTransform.Of(gameObject);
        }
        base.ActivateAwake();
    }

    /// <summary>Stops any movement.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private float GetNormalized(int axis)
    {
        if (content is null)
        {
            return 0f;
        }
        Rect view = View.GetWorldRect();
        Rect c = content.GetWorldRect();
        float span = c.size.Get(axis) - view.size.Get(axis);
        float offset = view.min.Get(axis) - c.min.Get(axis);
        if (span <= 0f)
        {
            return offset > 0f ? 1f : 0f;
        }
        return offset / span;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null)
        {
            return;
        }
        Rect view = View.GetWorldRect();
        Rect c = content.GetWorldRect();
        float span = c.size.Get(axis) - view.size.Get(axis);
        float newMin = view.min.Get(axis) - value * span;
        float delta = newMin - c.min.Get(axis);
        if (MathF.Abs(delta) > 0.0001f)
        {
            MoveContentBy(Vector2.Zero.With(axis, delta));
        }
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null || CanvasOf() is not { } canvas)
        {
            return;
        }
        // From the press, so the content follows the pointer exactly, the threshold distance included.
        _pointerStart = canvas.ScreenToCanvas(eventData.pressPosition);
        _contentStart = content.anchoredPosition;
        _velocity = Vector2.Zero;
        _dragging = true;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null || CanvasOf() is not { } canvas)
        {
            return;
        }
        Vector2 pointer = canvas.ScreenToCanvas(eventData.position);
        Vector2 delta = (pointer - _pointerStart) / ParentScale();
        Vector2 target = _contentStart + delta;
        Vector2 current = content.anchoredPosition;
        Vector2 step = Mask(target - current);
        SetContentPosition(current + step);
        if (movementType != MovementType.Unrestricted)
        {
            Vector2 offset = CalculateOffset();
            if (movementType == MovementType.Clamped)
            {
                SetContentPosition(content.anchoredPosition + offset / ParentScale());
            }
            else
            {
                // Elastic: the farther past the edge, the less the content follows the pointer.
                Vector2 pos = content.anchoredPosition;
                Vector2 viewSize = View.GetWorldRect().size;
                for (int axis = 0; axis < 2; axis++)
                {
                    float o = offset.Get(axis);
                    if (o != 0f)
                    {
                        float rubber = RubberDelta(o, viewSize.Get(axis)) / ParentScale().Get(axis);
                        pos = pos.With(axis, pos.Get(axis) + o / ParentScale().Get(axis) - rubber);
                    }
                }
                SetContentPosition(pos);
            }
        }
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null)
        {
            return;
        }
        Vector2 d = eventData.scrollDelta;
        // The wheel turned up shows what is above: the content moves down.
        d = new Vector2(d.X, -d.Y);
        if (vertical && !horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            d = new Vector2(0f, d.X);
        }
        if (horizontal && !vertical && MathF.Abs(d.Y) > MathF.Abs(d.X))
        {
            d = new Vector2(d.Y, 0f);
        }
        SetContentPosition(content.anchoredPosition + Mask(d * scrollSensitivity));
        if (movementType == MovementType.Clamped)
        {
            SetContentPosition(content.anchoredPosition + CalculateOffset() / ParentScale());
        }
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (content is null)
        {
            return;
        }
        float dt = World.Time.unscaledDeltaTime;
        Vector2 offset = CalculateOffset();
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            Vector2 pos = content.anchoredPosition;
            Vector2 scale = ParentScale();
            for (int axis = 0; axis < 2; axis++)
            {
                float o = offset.Get(axis) / scale.Get(axis);
                float v = _velocity.Get(axis);
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    float p = pos.Get(axis);
                    float next = Maths.Mathf.SmoothDamp(p, p + o, ref v, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                        next = p + o;
                    }
                    pos = pos.With(axis, next);
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                    pos = pos.With(axis, pos.Get(axis) + v * dt);
                }
                else
                {
                    v = 0f;
                }
                _velocity = _velocity.With(axis, v);
            }
            SetContentPosition(pos);
            if (movementType == MovementType.Clamped)
            {
                SetContentPosition(content.anchoredPosition + CalculateOffset() / scale);
            }
        }
        if (_dragging && inertia && dt > 0f && _hasPrev)
        {
            Vector2 newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Clamp(dt * 10f, 0f, 1f));
        }
        if (_hasPrev && content.anchoredPosition != _prevPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
        }
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
    }

    /// <summary>How far, in canvas units, the content must move to cover the viewport (zero when it does).</summary>
    private Vector2 CalculateOffset()
    {
        if (content is null || movementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }
        Rect view = View.GetWorldRect();
        Rect c = content.GetWorldRect();
        Vector2 offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if ((axis == 0 && !horizontal) || (axis == 1 && !vertical))
            {
                continue;
            }
            float min = c.min.Get(axis);
            float max = c.max.Get(axis);
            float viewSize = view.size.Get(axis);
            float size = max - min;
            if (size < viewSize)
            {
                // Content smaller than the view stays where its pivot puts it.
                float excess = viewSize - size;
                float pivot = content.pivot.Get(axis);
                min -= excess * pivot;
                max += excess * (1f - pivot);
            }
            float o = 0f;
            if (min > view.min.Get(axis))
            {
                o = view.min.Get(axis) - min;
            }
            else if (max < view.max.Get(axis))
            {
                o = view.max.Get(axis) - max;
            }
            offset = offset.With(axis, o);
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    private Vector2 Mask(Vector2 d) => new(horizontal ? d.X : 0f, vertical ? d.Y : 0f);

    private void MoveContentBy(Vector2 canvasDelta)
    {
        if (content is not null)
        {
            SetContentPosition(content.anchoredPosition + canvasDelta / ParentScale());
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        // Moving the content changes no size, so it needs no layout pass.
        content?.SetAnchoredPositionDriven(position);
    }

    private Vector2 ParentScale()
    {
        var parent = content?.parentRect;
        if (parent is null)
        {
            return Vector2.One;
        }
        parent.GetPlacement(out _, out Vector2 scale, out _);
        return new Vector2(scale.X == 0f ? 1f : scale.X, scale.Y == 0f ? 1f : scale.Y);
    }

    private Canvas? CanvasOf() => RectTransform.Of(gameObject).canvas;
}
