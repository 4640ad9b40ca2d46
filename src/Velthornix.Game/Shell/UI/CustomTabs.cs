using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>Tabs selected by a toggle group: every frame the tab of the first active toggle is coloured active, the others inactive.</summary>
public class CustomTabs : Behaviour
{
    /// <summary>The tabs.</summary>
    public List<CustomTab> _customTabs = new();

    /// <summary>The toggle group; the object's own when not set.</summary>
    public ToggleGroup? _toogleGroup;

    /// <summary>Takes the own toggle group when none is set.</summary>
    protected override void Awake() => _toogleGroup ??= gameObject.GetComponent<ToggleGroup>();

    /// <summary>Selects tab <paramref name="index"/>: all toggles off, then its toggle on.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such tab.</exception>
    public void OpenCustomTab(int index)
    {
        _toogleGroup?.SetAllTogglesOff();
        foreach (var tab in _customTabs)
        {
            if (tab.gameObject.GetComponent<Toggle>() is { } t)
            {
                t.isOn = false;
            }
        }
        if (_customTabs[index].gameObject.GetComponent<Toggle>() is { } chosen)
        {
            chosen.Select();
            chosen.isOn = true;
        }
    }

    /// <summary>Follows the toggle group.</summary>
    protected override void Update()
    {
        if (_toogleGroup is null || !_toogleGroup.AnyTogglesOn())
        {
            return;
        }
        foreach (var tab in _customTabs)
        {
            tab.Active = false;
        }
        if (_toogleGroup.GetFirstActiveToggle()?.gameObject.GetComponent<CustomTab>() is { } active)
        {
            active.Active = true;
        }
    }
}
