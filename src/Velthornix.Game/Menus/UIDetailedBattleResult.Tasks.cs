using Velthornix.Game.Backend;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

// The parked push tasks, the bonus by video and the two notices.
public partial class UIDetailedBattleResult
{
    /// <summary>The longest battle id a parked task may carry.</summary>
    public const int MaxBattleIdLength = 64;

    /// <summary>The task key that opens a battle of the profile.</summary>
    public const string BattleIdTask = "battleId";

    /// <summary>The task key that opens the weekly leaderboard.</summary>
    public const string WeeklyTournamentTask = "weeklyTournament";

    private const string ProcessingTerm = "hangar-data-processing";

    private Dictionary<string, Action<object?>>? _taskHandlers;

    /// <summary>
    /// The hub announced complete data: an unseen battle whose bonus is still open is shown; parked tasks, if any,
    /// run after a battle-notification refresh under the processing overlay (whatever the unseen battle was).
    /// </summary>
    public void OnDataProcessComplete()
    {
        if (HangarHub.lastBattle is { bonus: false } last)
        {
            Open(last);
        }
        var application = ApplicationManager.Instance;
        if (application == null || application.scheduledTasks.Count == 0)
        {
            return;
        }
        UIGlobalOverlayProcessing.Show(Terms.Of(ProcessingTerm), 1f, UIGlobalOverlayProcessing.DefaultTime,
            () => HangarHub.UpdateForBattleNotification(RunScheduledTasks));
    }

    /// <summary>Runs the parked tasks: "battleId" opens that battle of the profile, "weeklyTournament" the weekly leaderboard.</summary>
    public void RunScheduledTasks()
    {
        _taskHandlers ??= new Dictionary<string, Action<object?>>(StringComparer.Ordinal)
        {
            [BattleIdTask] = OpenBattleTask,
            [WeeklyTournamentTask] = _ => OpenWeeklyTop(),
        };
        ScheduledTaskRunner.Run(_taskHandlers);
    }

    /// <summary>Starts the rewarded video for the bonus; only a finished one claims it.</summary>
    public void GetBonus() => AdsController.Instance?.ShowAds(HandleAdsShowResult, AdsPlacementType.Rewarded);

    /// <summary>
    /// A finished video (or the retry of a failed claim): under the processing overlay the bonus is claimed for the
    /// battle shown; the answer's battle replaces the profile's, a hangar refresh follows and the window shows it.
    /// </summary>
    public void HandleAdsShowResult(bool success)
    {
        if (m_currentBattle?._id is not { Length: > 0 } battleId)
        {
            return;
        }
        UIGlobalOverlayProcessing.Show(1f, () => BackendManager.GetBattleBonus(battleId, error =>
        {
            UIGlobalDialogWindow.GlobalDialog(Terms.Upper("error"), Terms.Find(error.Message) ?? error.Message, Terms.Upper("cancel"), Terms.Upper("retry"),
                () => UIGlobalOverlayProcessing.Show(0f, null),
                () => HandleAdsShowResult(success));
        }, claimed =>
        {
            if (UserManager.Instance is { } users)
            {
                // A bridge until the refresh brings the backend's own figures.
                users.userInfo.credits += (int)(claimed.credits * 0.3);
                users.userInfo.exp += (int)(claimed.exp * 0.03);
                users.userInfo.SetBattle(claimed);
            }
            HangarHub.UpdateHangarInfo(() =>
            {
                if (this)
                {
                    Open(claimed);
                }
                UIGlobalOverlayProcessing.Show(0f, null);
            }, 0f, false);
        }));
    }

    /// <summary>Sharing is not available yet: the notice says so.</summary>
    public void Share() => ShowAlphaNotAvailable();

    /// <summary>The licence is not sold here yet: the notice says so.</summary>
    public void ActivateAdvancedLicense() => ShowAlphaNotAvailable();

    /// <summary>The one-button "alpha-not-available" notice.</summary>
    public static void ShowAlphaNotAvailable() =>
        UIGlobalDialogWindow.GlobalNotify(Terms.Upper("alpha-not-available"), Terms.Of("we-are-working"), Terms.Upper("ok"), null);

    /// <summary>Fades the window out over 0.2 s.</summary>
    public void Close() => Show(0f, DefaultFadeTime, null);

    // A parked battle id comes from a push payload: only a short text naming a battle of the profile opens it.
    private void OpenBattleTask(object? value)
    {
        if (value is not string id || id.Length == 0 || id.Length > MaxBattleIdLength)
        {
            s_log.Warning("The parked battle task holds no battle id; skipped.");
            return;
        }
        var found = UserManager.Instance?.userInfo.battles?.FirstOrDefault(b => b is not null && b._id == id);
        if (found is null)
        {
            s_log.Warning($"Battle {string.Concat(id.Where(c => !char.IsControl(c)))} does not exist; its parked task is skipped.");
            return;
        }
        Open(found);
    }

    // The pilots community window fades in and shows the weekly leaderboard; without that window nothing opens.
    private static void OpenWeeklyTop()
    {
        if (UIPilotsCommunity.Instance is { } community)
        {
            community.Show(1f, DefaultFadeTime, community.ShowWeeklyTop);
        }
    }
}
