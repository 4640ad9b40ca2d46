using Velthornix.Engine.Core;

namespace Velthornix.Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on: switching one on switches the others off. Without
/// <see cref="allowSwitchOff"/> the last toggle that is on cannot be switched off by the player.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether every toggle may be off at once.</summary>
    public bool allowSwitchOff { get; set; }

    /// <summary>The registered toggles, in registration order.</summary>
    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Switches every toggle but <paramref name="toggle"/> off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (!ReferenceEquals(t, toggle) && t.isOn)
            {
                t.Set(false, sendCallback);
            }
        }
    }

    /// <summary>Whether any enabled toggle of the group is on.</summary>
    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.isOn && !t.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in _toggles)
        {
            if (t.isOn && !t.IsDestroyed)
            {
                yield return t;
            }
        }
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles)
        {
            if (t.isOn && !t.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Switches every toggle off, whatever <see cref="allowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                t.Set(false, sendCallback);
            }
        }
        finally
        {
            allowSwitchOff = old;
        }
    }

    /// <summary>Without <see cref="allowSwitchOff"/>, switches the first toggle on when none is.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            _toggles[0].isOn = true;
        }
    }

    /// <inheritdoc />
    protected internal override void Start() => EnsureValidState();
}
