using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.UI;

/// <summary>A switcher of named panels, one of them current; panels are matched by their object's name.</summary>
public class UIPanelsBehaviour : SingletonBehaviour<UIPanelsBehaviour>
{
    /// <summary>The screen fade each way around a switch through <see cref="OpenCustomPanel(string, bool)"/>, in seconds.</summary>
    public const float TRANSITION_FADEOUT_TIME = 1.0f;

    /// <summary>The panel last opened, or null.</summary>
    public UIPanel? currentPanel;

    /// <summary>Whether the main panel opens when the switcher starts.</summary>
    public bool openMainMenuOnStart;

    /// <summary>The panels, in order.</summary>
    public List<UIPanel> PanelsList = new();

    /// <summary>The latest switcher created.</summary>
    public static UIPanelsBehaviour? Instance => Registered;

    /// <summary>A newcomer registers, replacing an earlier switcher.</summary>
    protected override DuplicateRule Duplicates => DuplicateRule.Replace;

    /// <summary>Opens the main panel when so set.</summary>
    protected override void Start()
    {
        if (openMainMenuOnStart)
        {
            OpenMainPanel();
        }
    }

    /// <summary>Opens a panel, closing the others (except its additional panels) when <paramref name="closeAllOtherPanels"/>.</summary>
    /// <exception cref="NullReferenceException">"Currend panel by ID: " + id + " is null" when no panel has that name.</exception>
    public void OpenPanel(string panelId, bool closeAllOtherPanels, bool fadeOut, bool force)
    {
        var panel = GetPanelById(panelId) ?? throw new NullReferenceException("Currend panel by ID: " + panelId + " is null");
        currentPanel = panel;
        if (closeAllOtherPanels)
        {
            foreach (var p in PanelsList)
            {
                if (p.GetPanelId() != panelId && (p.Panel is null || !panel.additionPanels.Contains(p.Panel)))
                {
                    p.PanelState(false, force);
                }
            }
        }
        foreach (var p in PanelsList)
        {
            if (closeAllOtherPanels && p.GetPanelId() != panelId)
            {
                foreach (var extra in panel.additionPanels)
                {
                    if (ReferenceEquals(extra, p.Panel))
                    {
                        p.PanelState(true, force);
                    }
                }
            }
            else
            {
                p.PanelState(true, force);
                currentPanel = p;
            }
        }
    }

    /// <summary>Opens a panel and closes the others.</summary>
    public void OpenCustomPanel(string panelId) => OpenPanel(panelId, true, false, false);

    /// <summary>The same switch inside a 1 s screen fade each way; without a screen fade the switch never happens.</summary>
    public void OpenCustomPanel(string panelId, bool fade) => Corousync.Waterfall(
        next => UIGlobalScreenFade.FadeTo(1f, TRANSITION_FADEOUT_TIME, () =>
        {
            OpenPanel(panelId, true, true, false);
            next();
        }),
        next => UIGlobalScreenFade.FadeTo(0f, TRANSITION_FADEOUT_TIME, next));

    /// <summary>Opens the first panel marked main; nothing when none is.</summary>
    public void OpenMainPanel()
    {
        var main = PanelsList.FirstOrDefault(p => p.isMainPanel);
        if (main is not null)
        {
            OpenPanel(main.GetPanelId(), true, false, false);
        }
    }

    /// <summary>Returns to the main panel.</summary>
    public void ReturnBack() => OpenMainPanel();

    /// <summary>Always true.</summary>
    public bool CanReturnBack() => true;

    /// <summary>Closes every panel in order.</summary>
    public void CloseAllPanels(bool force)
    {
        foreach (var p in PanelsList)
        {
            p.PanelState(false, force);
        }
    }

    /// <summary>The first panel whose object has that name; none: logs "Cant find ui panel by name: " and the id.</summary>
    public UIPanel? GetPanelById(string panelId)
    {
        var panel = PanelsList.FirstOrDefault(p => p.GetPanelId() == panelId);
        if (panel is null)
        {
            UILog.Error("Cant find ui panel by name: " + panelId);
        }
        return panel;
    }

    /// <summary>The panel last opened.</summary>
    public UIPanel? GetCurrentPanel() => currentPanel;
}
