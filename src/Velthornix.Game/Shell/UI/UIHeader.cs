using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.UI;

/// <summary>A screen header whose back button shows exactly while the current panel is not the main one.</summary>
public class UIHeader : UIPanelBase
{
    /// <summary>The back button's object.</summary>
    public GameObject? backButton;

    /// <summary>The panel switcher followed.</summary>
    public UIPanelsBehaviour? panelsBehaviour;

    /// <summary>Follows the current panel.</summary>
    protected override void Update()
    {
        if (panelsBehaviour?.GetCurrentPanel() is not { } current || backButton is null)
        {
            return;
        }
        bool show = !current.IsMainPanel();
        if (backButton.activeSelf != show)
        {
            backButton.SetActive(show);
        }
    }
}
