using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The legacy hangar's start-up: on its first frame it loads the profile, selects the active shipset again and runs
/// the parked hangar tasks, one step after another; it keeps the battle-server client connected while it lives.
/// </summary>
/// <remarks>Main thread only. Runs only in a scene that holds it.</remarks>
public class HangarManager : Behaviour
{
    /// <summary>The log line before the tasks; the count follows.</summary>
    public const string TasksCountLine = ScheduledTaskRunner.CountLine;

    private static readonly Logger s_log = Log.For(nameof(HangarManager));
    private static readonly WorldSingleton<HangarManager> s_instance = new();

    /// <summary>The ship stand of the same scene.</summary>
    public HangarShipManager? hangarShipManager;

    private readonly ReconnectBackoff _backoff = new();
    private bool _subscribed;
    private bool _attemptPending;
    private Coroutine? _startup;

    /// <summary>The registered manager, or null.</summary>
    public static HangarManager? Instance => s_instance.Instance;

    /// <summary>Set at the end of the start-up sequence, never cleared.</summary>
    public bool isLoaded { get; private set; }

    /// <summary>Raised as each attempt to reach the battle server again starts.</summary>
    public event Action? ReconnectAttempted;

    /// <summary>The first manager registers itself.</summary>
    protected override void Awake() => s_instance.Register(this);

    /// <summary>Follows the battle-server client and runs the start-up sequence.</summary>
    protected override void Start()
    {
        BattlesClient.connectEvent += OnConnect;
        _subscribed = true;
        _startup = Corousync.Waterfall(ShowLoader, FetchProfile, SelectShipset, static next => next(), Finish);
    }

    /// <summary>Clears the registration and stops following the client.</summary>
    protected override void OnDestroy()
    {
        s_instance.Release(this);
        if (_subscribed)
        {
            BattlesClient.connectEvent -= OnConnect;
            _subscribed = false;
        }
        if (_startup is not null)
        {
            Corousync.StopCorousync(_startup);
            _startup = null;
        }
    }

    /// <summary>
    /// Runs the parked hangar tasks: the menu goes to state 4, the count and each key are logged, a "battleId" opens
    /// that battle's result and "weeklyTournament" the weekly top of the community window when there is one; the
    /// parked table is then replaced by an empty one, whatever happened.
    /// </summary>
    public void CheckHangarTasks()
    {
        UIMainMenuController.Instance?.OnMenuStateChange("4");
        if (ApplicationManager.Instance is null)
        {
            s_log.Info(TasksCountLine + "0");
            return;
        }
        ScheduledTaskRunner.Run(s_taskHandlers, LogTask);
    }

    /// <summary>
    /// The battle-server client's connect event. Connected: the back-off starts again and, in the scene "hangar", the
    /// scene's notification panel hides after 1 s. Lost, or an attempt failed: the next attempt follows after the
    /// back-off's wait (at once, then 1, 2, 4, 8, 8... s), one at a time.
    /// </summary>
    public void OnConnect(bool connect)
    {
        if (connect)
        {
            _backoff.Reset();
            if (SceneManager.GetActiveScene().name == Utilities.MENU_SCENE)
            {
                UINotification.Instance?.Hide(1f);
            }
            return;
        }
        if (_attemptPending || !this)
        {
            return;
        }
        _attemptPending = true;
        StartCoroutine(Attempt(_backoff.NextDelay()));
    }

    // Each parked entry is logged by its key; a value that is not a text of 1 to 64 characters is logged and skipped.
    private static void LogTask(string key, object? value)
    {
        s_log.Info(key);
        if (UsableText(value) is null)
        {
            s_log.Warning($"The parked task '{key}' has no usable value; it is skipped");
        }
    }

    private static string? UsableText(object? value) => value is string { Length: > 0 and <= 64 } text ? text : null;

    // The handlers of the parked keys; a battle the profile lacks is skipped and logged.
    private static readonly IReadOnlyDictionary<string, Action<object?>> s_taskHandlers = new Dictionary<string, Action<object?>>(StringComparer.Ordinal)
    {
        ["battleId"] = static value =>
        {
            if (UsableText(value) is not { } text)
            {
                return;
            }
            if (UserManager.Instance?.userInfo.battles?.Any(b => b is not null && b._id == text) != true)
            {
                s_log.Warning($"The parked battle '{LegacyText.ServerText(text)}' is not in the profile; it is skipped");
                return;
            }
            UIMainMenuController.Instance?.OnBattleInfoButton(text);
        },
        ["weeklyTournament"] = static value =>
        {
            if (UsableText(value) is not null)
            {
                OpenWeeklyTop();
            }
        },
    };

    // The pilots community window's weekly top; without the window (this scene holds none) nothing opens.
    private static void OpenWeeklyTop()
    {
        if (UIPilotsCommunity.Instance is { } community)
        {
            community.ShowWeeklyTop();
        }
        else
        {
            s_log.Info("No pilots community window; the weekly top does not open");
        }
    }

    private IEnumerator Attempt(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }
        _attemptPending = false;
        if (BattlesClient.Instance is { } client && client && !client.Connected)
        {
            ReconnectAttempted?.Invoke();
            client.Connect(null);
        }
    }

    private static void ShowLoader(Action next)
    {
        var menu = UIMainMenuController.Instance;
        if (menu?.fade is { } fade && fade)
        {
            fade.Hide();
        }
        if (menu?.notification is { } panel && panel)
        {
            panel.ShowLoaderNotification(LegacyText.T("hangar-data-processing"), next);
        }
        else
        {
            next();
        }
    }

    private static void FetchProfile(Action next) =>
        BackendManager.FetchFullCharacterData(OnFetchFailed, _ =>
        {
            var menu = UIMainMenuController.Instance;
            if (UserManager.Instance is { } users && users)
            {
                menu?.OnUserInfoUpdate(users.userInfo);
            }
            menu?.notification?.Hide();
            next();
        });

    // The sequence stops here: the panel shows the error with one "ok", which hides it and opens the outfitting state.
    private static void OnFetchFailed(Exception error)
    {
        s_log.Warning("The profile could not be fetched: " + error.Message);
        var menu = UIMainMenuController.Instance;
        if (menu?.notification is not { } panel || !panel)
        {
            return;
        }
        string text = LegacyText.ServerText(LegacyText.T(error.Message) is { Length: > 0 } translated ? translated : error.Message);
        panel.ShowFullNotification(text, "", "", null, LegacyText.T("ok"), "ok", _ =>
        {
            panel.Hide();
            UIMainMenuController.Instance?.OnMenuStateChange("16");
        });
    }

    private static void SelectShipset(Action next)
    {
        if (UserManager.Instance is not { } users || !users || users.userInfo.GetCurrentShipSet()?._id is not { } id)
        {
            s_log.Warning("The profile has no active shipset; the start-up stops");
            return;
        }
        users.SelectShipSet(id, next);
    }

    private void Finish(Action next)
    {
        CheckHangarTasks();
        isLoaded = true;
        next();
    }
}
