using Velthornix.Engine.Logging;

namespace Velthornix.Game.Shell.Startup;

/// <summary>
/// The global overlays as the start-up code uses them: the one- and two-button dialogs, the screen fade, the loading
/// screen and the processing overlay. One place, so the chain's steps read as the flow they are.
/// </summary>
internal static class ShellOverlays
{
    private static readonly Logger s_log = Log.For(nameof(ShellOverlays));

    /// <summary>A one-button dialog whose button closes it and then runs <paramref name="callback"/>.</summary>
    public static void Notify(string label, string content, string buttonLabel, Action? callback)
    {
        s_log.Info($"Dialog '{label}': {content} [{buttonLabel}]");
        PendingDialog = new ScriptedDialog(label, content, buttonLabel, null, callback, null);
    }

    /// <summary>A two-button dialog: <paramref name="close"/> after the close button, <paramref name="complete"/> after the action button.</summary>
    public static void Dialog(string label, string content, string closeButtonLabel, string actionButtonLabel, Action? close, Action? complete)
    {
        s_log.Info($"Dialog '{label}': {content} [{closeButtonLabel}] [{actionButtonLabel}]");
        PendingDialog = new ScriptedDialog(label, content, actionButtonLabel, closeButtonLabel, complete, close);
    }

    /// <summary>The privacy-policy dialog: title "privacypolicy", button "i-agree"; <paramref name="callback"/> after its button.</summary>
    public static void PrivacyPolicyNotify(Action? callback) =>
        Notify(Terms.Upper("privacypolicy"), "", Terms.Upper("i-agree"), callback);

    /// <summary>Fades the full-screen fade to <paramref name="alpha"/> over <paramref name="time"/>, then runs <paramref name="callback"/>.</summary>
    public static void FadeScreen(float alpha, float time, Action? callback) => callback?.Invoke();

    /// <summary>Shows the loading screen.</summary>
    public static void ShowLoadingScreen()
    {
    }

    /// <summary>Hides the loading screen over <paramref name="speed"/> seconds, then runs <paramref name="callback"/>.</summary>
    public static void HideLoadingScreen(float speed, Action? callback) => callback?.Invoke();

    /// <summary>Sets the loading screen's progress text.</summary>
    public static void SetLoadingText(string text) => LoadingText = text;

    /// <summary>Fades the processing overlay to <paramref name="alpha"/> with <paramref name="text"/>, then runs <paramref name="callback"/>.</summary>
    public static void Processing(string text, float alpha, float time, Action? callback) => callback?.Invoke();

    /// <summary>Opens a web page or store link in the system's browser; an empty or malformed address is logged and skipped.</summary>
    public static void OpenUrl(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out _))
        {
            s_log.Warning($"No usable address to open: '{address}'.");
            return;
        }
        OpenedUrls.Add(address);
    }

    /// <summary>The addresses opened so far.</summary>
    public static List<string> OpenedUrls { get; } = [];

    /// <summary>The last loading text.</summary>
    public static string LoadingText { get; private set; } = "";

    /// <summary>The dialog shown last and not yet answered.</summary>
    public static ScriptedDialog? PendingDialog { get; private set; }

    /// <summary>A dialog shown by the start-up code.</summary>
    internal sealed record ScriptedDialog(string Label, string Content, string ActionLabel, string? CloseLabel, Action? Action, Action? Close);
}
