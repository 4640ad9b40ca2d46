namespace Velthornix.Game.Shell.UI;

/// <summary>The single global dialog, reached from every scene through static operations.</summary>
public class UIGlobalDialogWindow : UISingleDialogWindow<UIGlobalDialogWindow>
{
    /// <summary>The live instance, or null.</summary>
    public static UIGlobalDialogWindow? Instance => Registered;

    /// <summary>A one-button dialog.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void GlobalNotify(string label, string content, string buttonLabel, Action? callback)
        => Require().Notify(label, content, buttonLabel, callback);

    /// <summary>A two-button dialog.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void GlobalDialog(string label, string content, string closeButtonLabel, string actionButtonLabel, Action? close, Action? complete)
        => Require().Dialog(label, content, closeButtonLabel, actionButtonLabel, close, complete);

    /// <summary>A one-button dialog with the privacy button.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void GlobalPrivacyPolicyNotify(string label, string content, string buttonLabel, Action? callback)
        => Require().PrivacyPolicyNotify(label, content, buttonLabel, callback);

    /// <summary>Closes the dialog as its close button would.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null".</exception>
    public static void Hide() => Require().OnCloseButton();

    private static UIGlobalDialogWindow Require() => Instance ?? throw new InvalidOperationException("Instance is null");
}
