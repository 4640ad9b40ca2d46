using System.Runtime.ExceptionServices;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Startup;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Shell;

// The shared failure and notice dialogs, and the battle result opened from a notification in the hangar.
public partial class ApplicationManager
{
    /// <summary>The message of a request that could not reach its server.</summary>
    public const string InternalError = "InternalError";

    /// <summary>The engine's message for a refused or unreachable connection.</summary>
    public const string CannotConnect = "Cannot connect to destination host";

    /// <summary>The backend's message for a client it no longer serves.</summary>
    public const string WrongVersion = "Wrong version";

    /// <summary>The shared failure dialog for the message of <paramref name="ex"/>, without a retry action.</summary>
    public static void OnError(Exception ex) => OnError(ex?.Message, null);

    /// <summary>The shared failure dialog for the message of <paramref name="ex"/>; <paramref name="callback"/> is the retry action.</summary>
    public static void OnError(Exception ex, Action? callback) => OnError(ex?.Message, callback);

    /// <summary>The shared failure dialog for <paramref name="ex"/> (a term, or a server or engine message), without a retry action.</summary>
    public static void OnError(string? ex) => OnError(ex, null);

    /// <summary>
    /// The shared failure dialog for <paramref name="ex"/> (a term, or a server or engine message). Connection
    /// failures offer a retry (which runs <paramref name="callback"/> when there is one), a version refusal offers the
    /// store page, any other failure offers the retry action when one is given and otherwise only closes.
    /// </summary>
    /// <exception cref="InvalidOperationException">"Instance is null": no global dialog exists.</exception>
    public static void OnError(string? ex, Action? callback)
    {
        string title = Terms.Upper("unable-to-complete-action");
        if (ex is InternalError or CannotConnect)
        {
            ShellOverlays.Notify(title, Terms.Of("internet-connection-error"), Terms.Upper("retry"), () =>
            {
                PlatformServices.Analytics.LogEvent("Retry connection!");
                callback?.Invoke();
            });
        }
        else if (ex == WrongVersion)
        {
            ShellOverlays.Notify(title, Terms.Of(WrongVersion), Terms.Upper("update"), () =>
            {
                PlatformServices.Analytics.LogEvent("Wrong version go to UPDATE page");
                Instance?.OpenGooglePlayURL();
            });
        }
        else if (callback is not null)
        {
            string text = (Terms.Find(ex) ?? Terms.Of("connection-server-error")) + " (" + ex + ")";
            ShellOverlays.Notify(title, text, Terms.Upper("retry"), () =>
            {
                PlatformServices.Analytics.LogEvent("Retry action!");
                callback();
            });
        }
        else
        {
            ShellOverlays.Notify(Terms.Upper("ok"), Terms.Of(ex), Terms.Upper("exit"), null);
        }
        PlatformServices.Analytics.LogError(ex, ex);
    }

    /// <summary>A notice dialog for the term <paramref name="ex"/>.</summary>
    public static void OnNotification(string? ex) => OnNotification(ex, null);

    /// <summary>A notice dialog for the message of <paramref name="ex"/>.</summary>
    public static void OnNotification(Exception ex) => OnNotification(ex?.Message, null);

    /// <summary>A notice dialog for the term <paramref name="ex"/>; <paramref name="callback"/> runs after its button.</summary>
    /// <exception cref="InvalidOperationException">"Instance is null": no global dialog exists.</exception>
    public static void OnNotification(string? ex, Action? callback) =>
        ShellOverlays.Notify(Terms.Of("error"), Terms.Of(ex), Terms.Upper("ok"), callback);

    /// <summary>
    /// A notice dialog for the message of <paramref name="ex"/>; <paramref name="callback"/> runs after its button.
    /// Without a callback the exception goes on to the caller once the dialog is shown.
    /// </summary>
    public static void OnNotification(Exception ex, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(ex);
        OnNotification(ex.Message, callback);
        if (callback is null)
        {
            ExceptionDispatchInfo.Throw(ex);
        }
    }

    /// <summary>
    /// In the hangar: shows the processing overlay, refreshes the player's data, opens the result of the battle
    /// <paramref name="battleId"/> and hides the overlay. A battle the player does not have opens nothing.
    /// </summary>
    private static void ShowBattleResult(string battleId)
    {
        string text = Terms.Of("hangar-data-processing");
        ShellOverlays.Processing(text, 1f, 0.5f, () => HangarHub.UpdateForBattleNotification(() =>
        {
            var users = UserManager.Instance;
            var window = UIDetailedBattleResult.Instance;
            if (users == null || window == null)
            {
                s_log.Warning($"Battle {battleId}: no profile or no battle-result window to open it in.");
                return;
            }
            window.Open(users.userInfo.GetBattle(battleId));
            ShellOverlays.Processing(text, 0f, 0.5f, null);
        }));
    }
}
