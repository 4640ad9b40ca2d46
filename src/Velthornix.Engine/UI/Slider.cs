using System.Numerics;

namespace Velthornix.Engine.UI;

/// <summary>A value between a minimum and a maximum set by pressing or dragging along the control.</summary>
public class Slider : Selectable, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private SliderDirection _direction;

    /// <summary>The direction the value grows in.</summary>
    public enum SliderDirection
    {
        /// <summary>Left to right.</summary>
        LeftToRight,

        /// <summary>Right to left.</summary>
        RightToLeft,

        /// <summary>Bottom to top.</summary>
        BottomToTop,

        /// <summary>Top to bottom.</summary>
        TopToBottom,
    }

    /// <summary>Raised with the new value whenever it changes through <see cref="value"/> or the pointer.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>The filled part; its anchors follow the value.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>The handle; its anchors follow the value.</summary>
    public RectTransform? handleRect { get; set; }

    /// <summary>The direction the value grows in.</summary>
    public SliderDirection direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The lowest value.</summary>
    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The highest value.</summary>
    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="wholeNumbers"/>).</summary>
    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private float ClampValue(float input)
    {
        float lo = MathF.Min(_minValue, _maxValue);
        float hi = MathF.Max(_minValue, _maxValue);
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = ClampValue(input);
        if (v == _value)
        {
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private int AxisIndex => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = AxisIndex;
        if (fillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed)
            {
                min = min.With(axis, 1f - n);
            }
            else
            {
                max = max.With(axis, n);
            }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            float p = Reversed ? 1f - n : n;
            Vector2 min = Vector2.Zero, max = Vector2.One;
            min = min.With(axis, p);
            max = max.With(axis, p);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) => UpdateDrag(eventData);

    private void UpdateDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        var canvas = RectTransform.Of(gameObject).canvas;
        if (canvas is null)
        {
            return;
        }
        // The track is the handle's (or fill's) parent: the area the handle moves in.
        var track = handleRect?.parentRect ?? fillRect?.parentRect ?? RectTransform.Of(gameObject);
        Rect r = track.GetWorldRect();
        Vector2 p = canvas.ScreenToCanvas(eventData.position);
        int axis = AxisIndex;
        float size = r.size.Get(axis);
        if (size <= 0f)
        {
            return;
        }
        float n = Math.Clamp((p.Get(axis) - r.min.Get(axis)) / size, 0f, 1f);
        normalizedValue = Reversed ? 1f - n : n;
    }
}
