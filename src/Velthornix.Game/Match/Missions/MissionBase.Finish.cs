using System.Collections;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Web;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Match.Missions;

public partial class MissionBase
{
    /// <summary>Extra tries of a finish report that met no connection or a server failure.</summary>
    public const int FinishRetries = 3;

    /// <summary>Seconds between the tries of a finish report.</summary>
    public const float FinishRetryDelay = 2f;

    /// <summary>The backend's refusal of a mission that is already finished; the report counts as done.</summary>
    public const string MissionFinishedTerm = "mission-finished";

    private static readonly WorldLocal<Action<string, Action<Exception>?, Action?>> s_finish =
        new(static () => BackendManager.MissionFinish);

    private int _finishTries;

    /// <summary>The report has been accepted (or the mission was already finished).</summary>
    public bool FinishRecorded { get; private set; }

    /// <summary>The refusal or last failure of the report, once given up; null otherwise.</summary>
    public string? FinishFailure { get; private set; }

    /// <summary>Sends the finish report of this world's missions; the backend's by default.</summary>
    public static Action<string, Action<Exception>?, Action?> FinishReport
    {
        get => s_finish.Value;
        set => s_finish.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Whether a failed report is worth another try: no connection, a timeout, or a server failure (a 5xx status, or
    /// an answer that does not decode); a term of the backend is a refusal.
    /// </summary>
    public static bool IsTransientFailure(string? message)
    {
        if (string.IsNullOrEmpty(message))
        {
            return true;
        }
        if (message == HttpRequest.CannotConnect || message == HttpTransport.RequestTimeout || message == BackendWrapper.InvalidAnswer)
        {
            return true;
        }
        return message.Length >= 4 && message[0] == '5' && char.IsAsciiDigit(message[1]) && char.IsAsciiDigit(message[2]) && message[3] == ' ';
    }

    private void ReportFinished()
    {
        _finishTries = 0;
        SendFinish();
    }

    private void SendFinish()
    {
        _finishTries++;
        FinishReport(_missionId, OnFinishError, () => FinishRecorded = true);
    }

    private void OnFinishError(Exception e)
    {
        string message = e?.Message ?? "";
        if (message == MissionFinishedTerm)
        {
            FinishRecorded = true;
            return;
        }
        if (IsTransientFailure(message) && _finishTries <= FinishRetries && this != null)
        {
            StartCoroutine(RetryFinishLater());
            return;
        }
        FinishFailure = message;
        s_log.Warning($"The finish of mission {_missionId} was not recorded: {message}");
        if (this != null)
        {
            StartCoroutine(NoticeAfterEndMessage(message));
        }
    }

    private IEnumerator RetryFinishLater()
    {
        yield return new WaitForSeconds(FinishRetryDelay);
        SendFinish();
    }

    // The notice follows the end message, which shows 1 s after the end starts.
    private IEnumerator NoticeAfterEndMessage(string term)
    {
        yield return new WaitForSeconds(1.5f);
        ShowNotice(term);
    }

    /// <summary>
    /// Shows a one-button notice with the translation of <paramref name="term"/> (the text itself when it is no term);
    /// logged when no dialog exists.
    /// </summary>
    protected static void ShowNotice(string term)
    {
        try
        {
            string text = LocalizationManager.TryGetTermTranslation(term, out var translated) && translated.Length > 0 ? translated : term;
            ShellSeams.Notify(LocalizationManager.GetTermTranslation("error"), text, LocalizationManager.GetTermTranslation("ok"), null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s_log.Warning($"No notice for '{term}': {e.Message}");
        }
    }
}
