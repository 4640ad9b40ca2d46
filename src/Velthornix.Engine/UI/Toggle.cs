namespace Velthornix.Engine.UI;

/// <summary>An on/off control: a click flips it; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    /// <summary>Raised with the new state whenever it changes through <see cref="isOn"/> or a click.</summary>
    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The graphic shown while on (the check mark); its fade alpha follows the state.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
            {
                return;
            }
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is not null)
            {
                value.RegisterToggle(this);
                if (_isOn && isActiveAndEnabled)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    /// <summary>The state; setting it raises <see cref="onValueChanged"/> when it changes.</summary>
    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/> (the group's rules still apply).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        if (_group is not null && _group.isActiveAndEnabled && isActiveAndEnabled)
        {
            // A group that does not allow all toggles off keeps the last one on.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        UpdateGraphic();
        if (notify && _isOn == value)
        {
            onValueChanged.Invoke(_isOn);
        }
    }

    private void UpdateGraphic()
    {
        if (_graphic is not null)
        {
            _graphic.crossFadeAlpha = _isOn ? 1f : 0f;
        }
    }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable())
        {
            isOn = !isOn;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.RegisterToggle(this);
            if (_isOn)
            {
                _group.NotifyToggleOn(this, sendCallback: true);
            }
        }
        UpdateGraphic();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => _group?.UnregisterToggle(this);
}
