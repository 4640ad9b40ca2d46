using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// The hint dialog: shows a hint unless the remote setting "TutorialTips" is off or the player silenced it. The
/// hint's key is a preference: "false" (or absent) shows the hint; confirming with the box ticked stores "".
/// </summary>
public class UITutorialDialog : UISingleDialogWindow<UITutorialDialog>
{
    /// <summary>The preference value of a hint that is still shown.</summary>
    public const string NotSilenced = "false";

    /// <summary>The check box that silences the hint.</summary>
    public Toggle? toggle;

    /// <summary>The live instance, or null.</summary>
    public static UITutorialDialog? Instance => Registered;

    /// <summary>A one-button hint, unless switched off or silenced (then no callback runs).</summary>
    /// <exception cref="InvalidOperationException">"Instance is null" when the hint would show and there is no dialog.</exception>
    public static void GlobalNotify(string tutorialKey, string label, string content, string buttonLabel, Action? callback)
    {
        if (Prepare(tutorialKey) is { } dialog)
        {
            dialog.Notify(label, content, buttonLabel, dialog.Confirm(tutorialKey, callback));
        }
    }

    /// <summary>A two-button hint; only the action button can silence it.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null" when the hint would show and there is no dialog.</exception>
    public static void GlobalDialog(string tutorialKey, string label, string content, string closeButtonLabel, string actionButtonLabel, Action? close, Action? complete)
    {
        if (Prepare(tutorialKey) is { } dialog)
        {
            dialog.Dialog(label, content, closeButtonLabel, actionButtonLabel, close, dialog.Confirm(tutorialKey, complete));
        }
    }

    /// <summary>Closes the hint as its close button would.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void Hide() => (Instance ?? throw new InvalidOperationException("Instance is null")).OnCloseButton();

    private static UITutorialDialog? Prepare(string tutorialKey)
    {
        if (!RemoteSettingsVariables.TutorialTips)
        {
            return null;
        }
        var dialog = Instance;
        if (dialog?.toggle is { } box && box)
        {
            box.SetIsOnWithoutNotify(false);
        }
        string stored = Preferences.Current?.GetString(tutorialKey, NotSilenced) ?? NotSilenced;
        if (stored != NotSilenced)
        {
            return null;
        }
        return dialog ?? throw new InvalidOperationException("Instance is null");
    }

    private Action Confirm(string tutorialKey, Action? callback) => () =>
    {
        if (toggle is { } box && box && box.isOn)
        {
            Preferences.Current?.SetString(tutorialKey, "");
        }
        callback?.Invoke();
    };
}
