using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.UI;

/// <summary>The visual state of a selectable control.</summary>
public enum SelectionState
{
    /// <summary>Idle.</summary>
    Normal,

    /// <summary>The pointer is over it.</summary>
    Highlighted,

    /// <summary>Pressed.</summary>
    Pressed,

    /// <summary>Cannot be used.</summary>
    Disabled,
}

/// <summary>How a selectable control shows its state.</summary>
public enum SelectableTransition
{
    /// <summary>Not at all.</summary>
    None,

    /// <summary>By tinting its target graphic with <see cref="Selectable.colors"/>.</summary>
    ColorTint,
}

/// <summary>
/// The base of the controls: usable or not (its own flag and the canvas groups above it), a state from the
/// pointer (normal, highlighted, pressed, disabled) shown as a tint of its target graphic, and selection.
/// </summary>
/// <remarks>Tint fades run in <c>Update</c> on unscaled time: a derived control that overrides it calls the base.</remarks>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;
    private Color _tintFrom = Color.white;
    private Color _tintTo = Color.white;
    private float _tintElapsed;
    private float _tintDuration;

    /// <summary>Whether the control can be used (the canvas groups above it must allow it too).</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                if (!value)
                {
                    _pointerDown = false;
                }
                RefreshState(instant: false);
            }
        }
    }

    /// <summary>How the state is shown.</summary>
    public SelectableTransition transition { get; set; } = SelectableTransition.ColorTint;

    /// <summary>The state tints.</summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic that is tinted.</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>The current state.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (_pointerDown)
            {
                return SelectionState.Pressed;
            }
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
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

    /// <summary>Whether the control and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => _interactable && !IsDestroyed && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>Whether the control is active and enabled.</summary>
    public bool IsActive() => isActiveAndEnabled;

    /// <summary>Whether the control is the event system's selected object.</summary>
    public bool isSelected => _hasSelection;

    /// <summary>Makes this control the selected object.</summary>
    public void Select() => EventSystem.For(World).SetSelectedGameObject(gameObject);

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _pointerDown = true;
        }
        RefreshState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        RefreshState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnSelect(BaseEventData eventData) => _hasSelection = true;

    /// <inheritdoc />
    public virtual void OnDeselect(BaseEventData eventData) => _hasSelection = false;

    /// <summary>The tint for a state, multiplier applied.</summary>
    public Color GetStateColor(SelectionState state)
    {
        var c = colors;
        Color tint = state switch
        {
            SelectionState.Highlighted => c.highlightedColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Disabled => c.disabledColor,
            _ => c.normalColor,
        };
        return tint * c.colorMultiplier;
    }

    /// <summary>Recomputes the state and starts the tint toward it.</summary>
    protected void RefreshState(bool instant)
    {
        if (transition != SelectableTransition.ColorTint || targetGraphic is null)
        {
            return;
        }
        Color target = GetStateColor(currentSelectionState);
        if (target == _tintTo && !instant)
        {
            return;
        }
        _tintFrom = targetGraphic.tintColor;
        _tintTo = target;
        _tintElapsed = 0f;
        _tintDuration = instant ? 0f : colors.fadeDuration;
        if (_tintDuration <= 0f)
        {
            targetGraphic.tintColor = target;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RefreshState(instant: true);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        if (targetGraphic is not null && transition == SelectableTransition.ColorTint)
        {
            targetGraphic.tintColor = Color.white;
        }
        _tintTo = Color.white;
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        // Canvas groups above may change interactability at any time; follow them.
        if (transition == SelectableTransition.ColorTint && targetGraphic is not null && GetStateColor(currentSelectionState) != _tintTo)
        {
            RefreshState(instant: false);
        }
        if (targetGraphic is null || _tintElapsed >= _tintDuration)
        {
            return;
        }
        _tintElapsed += World.Time.unscaledDeltaTime;
        float t = _tintDuration <= 0f ? 1f : Math.Clamp(_tintElapsed / _tintDuration, 0f, 1f);
        targetGraphic.tintColor = Color.Lerp(_tintFrom, _tintTo, t);
    }
}
