using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Shell.Startup;

/// <summary>The privacy-policy dialog of the start screen: the dialog window with the privacy title and the agree button.</summary>
public class UIPrivacyPolicyWindow : UISingleDialogWindow<UIPrivacyPolicyWindow>
{
    /// <summary>The registered window, or null.</summary>
    public static UIPrivacyPolicyWindow? Instance => Registered;

    /// <summary>Shows the privacy-policy dialog; <paramref name="callback"/> runs after its button.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void GlobalPrivacyPolicyNotify(Action? callback) =>
        (Instance ?? throw new InvalidOperationException("Instance is null")).PrivacyPolicyNotifyFull(callback);

    /// <summary>Closes the dialog as its close button would.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void Hide() => (Instance ?? throw new InvalidOperationException("Instance is null")).OnCloseButton();
}
