using Velthornix.Engine.Core;
using Velthornix.Engine.Input;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>The back key (Escape): with no window open it asks before leaving; while the question shows it closes it.</summary>
public class UIExit : Behaviour
{
    /// <summary>True while the exit question is shown.</summary>
    public bool isOpen { get; set; }

    /// <summary>Reads the back key.</summary>
    protected override void Update()
    {
        if (!BackPressed())
        {
            return;
        }
        if (isOpen)
        {
            UIGlobalDialogWindow.Hide();
        }
        else if (UIWindow.openedWindows == 0)
        {
            OnExit();
        }
    }

    /// <summary>Asks the exit question; "cancel" clears <see cref="isOpen"/>, "exit" only closes the question.</summary>
    public void OnExit()
    {
        isOpen = true;
        UIGlobalDialogWindow.GlobalDialog(
            LocalizationManager.GetTermTranslation("exit").ToUpperInvariant(),
            LocalizationManager.GetTermTranslation("do-you-really-want-to-exit"),
            LocalizationManager.GetTermTranslation("cancel").ToUpperInvariant(),
            LocalizationManager.GetTermTranslation("exit").ToUpperInvariant(),
            () => isOpen = false,
            null);
    }

    private static bool BackPressed() => Input.GetKeyDown(KeyCode.Escape) || EventSystem.current.backKeyPressed;
}
