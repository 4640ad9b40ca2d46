using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.UI;

/// <summary>One panel of a <see cref="UIPanelsBehaviour"/>: its object (whose name is its id) and the objects it opens and closes with it.</summary>
public sealed class UIPanel
{
    /// <summary>The panel's object; its name is the panel's id.</summary>
    public GameObject? Panel;

    /// <summary>Objects opened together with this panel.</summary>
    public List<GameObject> additionPanels = new();

    /// <summary>Objects closed whenever this panel opens.</summary>
    public List<GameObject> forceHidePanels = new();

    /// <summary>Such a panel is only opened or closed when forced.</summary>
    public bool ignoreHidding;

    /// <summary>The first panel so marked is the main panel.</summary>
    public bool isMainPanel;

    /// <summary>Opens the panel.</summary>
    public void OpenPanel(bool force) => PanelState(true, force);

    /// <summary>Closes the panel.</summary>
    public void ClosePanel(bool force) => PanelState(false, force);

    /// <summary>The panel object's name.</summary>
    public string GetPanelId() => Panel?.name ?? "";

    /// <summary>Whether the panel object is active itself.</summary>
    public bool GetPanelState() => Panel is not null && Panel.activeSelf;

    /// <summary>The panel's object.</summary>
    public GameObject? GetPanel() => Panel;

    /// <summary>The objects opened with it.</summary>
    public List<GameObject> GetAdditionalPanels() => additionPanels;

    /// <summary>The objects closed when it opens.</summary>
    public List<GameObject> GetForceHidePanels() => forceHidePanels;

    /// <summary>Whether it is marked main.</summary>
    public bool IsMainPanel() => isMainPanel;

    /// <summary>Whether it ignores unforced opens and closes.</summary>
    public bool IsIgonoreHidding() => ignoreHidding;

    /// <summary>Opens or closes the panel (unless it ignores unforced changes), bringing and closing the listed objects, and tells its panel component.</summary>
    public void PanelState(bool state, bool force)
    {
        if (ignoreHidding && !force)
        {
            return;
        }
        if (Panel is null)
        {
            return;
        }
        if (Panel.activeSelf != state)
        {
            Panel.SetActive(state);
        }
        if (state)
        {
            foreach (var go in additionPanels)
            {
                go.SetActive(true);
            }
            foreach (var go in forceHidePanels)
            {
                go.SetActive(false);
            }
        }
        if (Panel.GetComponent<UIPanelBase>() is { } component)
        {
            if (state)
            {
                component.Open();
            }
            else
            {
                component.Close();
            }
        }
    }
}
