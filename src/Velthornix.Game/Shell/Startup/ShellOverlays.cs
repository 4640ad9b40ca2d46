using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Shell.Startup;

/// <summary>
/// The global overlays as the start-up code uses them: the one- and two-button dialogs, the screen fade, the loading
/// screen and the processing overlay. One place, so the chain's steps read as the flow they are.
/// </summary>
internal static class ShellOverlays
{
    /// <summary>A one-button dialog whose button closes it and then runs <paramref name="callback"/>.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null": no global dialog exists.</exception>
    public static void Notify(string label, string content, string buttonLabel, Action? callback) =>
        UIGlobalDialogWindow.GlobalNotify(label, content, buttonLabel, callback);

    /// <summary>A two-button dialog: <paramref name="close"/> after the close button, <paramref name="complete"/> after the action button.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null": no global dialog exists.</exception>
    public static void Dialog(string label, string content, string closeButtonLabel, string actionButtonLabel, Action? close, Action? complete) =>
        UIGlobalDialogWindow.GlobalDialog(label, content, closeButtonLabel, actionButtonLabel, close, complete);

    /// <summary>The privacy-policy dialog (title "privacypolicy", button "i-agree", with the privacy-page button); <paramref name="callback"/> after its button.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null": no global dialog exists.</exception>
    public static void PrivacyPolicyNotify(Action? callback) =>
        UIGlobalDialogWindow.GlobalPrivacyPolicyNotify(Terms.Upper("privacypolicy"), "", Terms.Upper("i-agree"), callback);

    /// <summary>
    /// Fades the full-screen fade to <paramref name="alpha"/> over <paramref name="time"/>, then runs
    /// <paramref name="callback"/>; without a screen fade nothing happens and the callback never runs.
    /// </summary>
    public static void FadeScreen(float alpha, float time, Action? callback) => UIGlobalScreenFade.FadeTo(alpha, time, callback);

    /// <summary>Shows the loading screen with a random splash over <paramref name="speed"/> seconds (0: at once), when there is one.</summary>
    public static void ShowLoadingScreen(float speed = 1f)
    {
        if (UIGlobalLoadingScreen.Instance is not null)
        {
            UIGlobalLoadingScreen.ShowScreen(speed, null);
        }
    }

    /// <summary>Hides the loading screen over <paramref name="speed"/> seconds, then runs <paramref name="callback"/> (never without a loading screen).</summary>
    public static void HideLoadingScreen(float speed, Action? callback) => UIGlobalLoadingScreen.HideScreen(speed, callback);

    /// <summary>Sets the loading screen's progress text, when there is a loading screen.</summary>
    public static void SetLoadingText(string text)
    {
        if (UIGlobalLoadingScreen.Instance is not null)
        {
            UIGlobalLoadingScreen.SetLoadingState(text);
        }
    }

    /// <summary>Fades the processing overlay to <paramref name="alpha"/> with <paramref name="text"/>, then runs <paramref name="callback"/>.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null": no processing overlay exists.</exception>
    public static void Processing(string text, float alpha, float time, Action? callback) =>
        UIGlobalOverlayProcessing.Show(text, alpha, time, callback);

    /// <summary>Opens a web page or store link in the system's browser; only absolute web addresses are opened.</summary>
    public static void OpenUrl(string? address) => ExternalLinks.Open(address);
}
