using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup.Device;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Shell.Startup;

/// <summary>
/// The start-up chain of the "start-screen" scene: identifiers, asset bundles, the first-run tutorial, the
/// game-services and backend sign-ins, the game data and descriptions, the privacy window, the battle-server
/// connection and the hangar load. Each step starts the next from its continuation; a failing network step shows a
/// dialog whose button runs that step again with the same continuation, so the chain goes on from there.
/// </summary>
/// <remarks>Main thread only. The chain starts by itself when the component starts.</remarks>
public partial class StartingManager : Behaviour
{
    /// <summary>Preference key of the privacy-policy acknowledgement (int 1).</summary>
    public const string PrivacyPolicyKey = "PrivacyPolicy";

    /// <summary>Preference key set just before the first-run tutorial starts.</summary>
    public const string TutorialKey = "tutorial";

    /// <summary>Preference key of the generated device identifier.</summary>
    public const string DeviceIdKey = "DEVICE_ID";

    /// <summary>Preference key written by the push-topics window.</summary>
    public const string NotificationSettingsKey = "notification-settings";

    /// <summary>The message of a failed battle-server connection (not a term: the dialog shows it in parentheses).</summary>
    public const string BattleConnectionError = "battle client connection error";

    private static readonly Logger s_log = Log.For(nameof(StartingManager));

    /// <summary>The scene's push-topics window, used only by <see cref="ShowNotificationSettings"/>; may be null.</summary>
    public Action<Action?>? uiNotificationSettings;

    private static Preferences? Prefs => Preferences.Current;

    /// <inheritdoc />
    protected override void Start()
    {
        Corousync.StartTimer("initialization");
        Report("Initialization");
        // At once, and above the screen fade that uncovers the scene: the start screen has its logo and status text
        // from its first frame rather than a flat colour while the fade runs.
        ShellOverlays.ShowLoadingScreen(0f);
        ShellOverlays.SetLoadingText(Terms.Of("initialization"));
        Corousync.Chain(
            next => ShellOverlays.FadeScreen(0f, 2f, next),
            next =>
            {
                Init();
                Report("Downloading asset bundles start.... ");
                DownloadAssetBundles(next);
            },
            next =>
            {
                Report("Play Tutorial ");
                LoadBasicTrainingMission(next);
            },
            next =>
            {
                ShellOverlays.SetLoadingText(Terms.Of("authentication"));
                Report("Authentication");
                GooglePlayGamesAuth(next);
            },
            next =>
            {
                Report("Send token authentication");
                Auth(next);
            },
            next =>
            {
                Report("Fetch data");
                ShellOverlays.SetLoadingText(Terms.Of("fetching-static-data"));
                FetchStaticData(next);
            },
            next =>
            {
                Report("Fetch data completed");
                ShowUpdatedPrivacyPolicy(next);
            },
            next =>
            {
                Report("Connectiong to server");
                ShellOverlays.SetLoadingText(Terms.Of("connecting-process"));
                ConnectingToServer(next);
                StampPrivacyPolicy();
            },
            _ =>
            {
                Corousync.StopTimer("initialization");
                LoadHangar();
            });
    }

    /// <summary>
    /// Collects the push tags and ids and the device identifier into the profile manager; nothing waits for them.
    /// Without a profile manager the identifiers are skipped.
    /// </summary>
    public void Init()
    {
        var users = UserManager.Instance;
        if (users == null)
        {
            s_log.Debug(string.Format("{0} {1} - {2}: UserManager instance is null", Log.FormatTime(Log.Clock()), nameof(StartingManager), name));
            return;
        }
        var push = PlatformServices.Push;
        push.GetTags(tags =>
        {
            if (users)
            {
                users.tags = tags.ToDictionary(p => p.Key, p => p.Value?.ToString() ?? "", StringComparer.Ordinal);
            }
        });
        push.IdsAvailable((userId, token) =>
        {
            if (users)
            {
                users.notificationId = userId;
                users.notificationToken = token;
            }
        });
        bool accepted = DeviceServices.Current.RequestAdvertisingIdentifier(id =>
        {
            if (users)
            {
                users.deviceIdentifier = id;
            }
        });
        if (!accepted)
        {
            users.deviceIdentifier = StoredDeviceId();
        }
    }

    /// <summary>The stored device identifier, generated and stored on first use.</summary>
    private static string StoredDeviceId()
    {
        string id = Prefs?.GetString(DeviceIdKey, "") ?? "";
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("D");
            Prefs?.SetString(DeviceIdKey, id);
        }
        return id;
    }

    /// <summary>Diverts to the tutorial on the very first run (the chain then ends here), else continues.</summary>
    public void LoadBasicTrainingMission(Action callback)
    {
        if (!RemoteSettingsVariables.Tutorial || Prefs?.HasKey(TutorialKey) == true)
        {
            callback();
            return;
        }
        Prefs?.SetString(TutorialKey, "true");
        if (Network.isInstalled)
        {
            Network.offlineMode = true;
            Network.CreateRoom(null, new RoomOptions { IsVisible = false, MaxPlayers = 1 });
        }
        LoadScene(Utilities.TRAINING_SCENE);
    }

    /// <summary>Signs in to game services; on failure offers a retry or going on as a guest.</summary>
    public void GooglePlayGamesAuth(Action callback)
    {
        var services = GoogleServiceManager.Instance;
        if (services == null)
        {
            s_log.Warning("No game-services sign-in object; going on as a guest.");
            if (ApplicationManager.Instance is { } application && application)
            {
                application.isGuest = true;
            }
            callback();
            return;
        }
        services.AuthenticateRequest(success =>
        {
            if (success)
            {
                Report("Initialization Google Play Succes");
                callback();
                return;
            }
            ShellOverlays.Dialog(Terms.Upper("gpg-auth-error"), Terms.Of("gpg-auth-error-description"),
                Terms.Upper("retry"), Terms.Upper("sign-in-as-guest"),
                () => GooglePlayGamesAuth(callback),
                () =>
                {
                    callback();
                    Report("Initialization Guest");
                });
        });
    }

    /// <summary>Authenticates to the backend (as a guest or with the game-services identity); a failure offers a retry.</summary>
    public void Auth(Action callback) =>
        BackendManager.ServerSideAuthentication(error => ApplicationManager.OnError(error, () => Auth(callback)), callback);

    /// <summary>
    /// Fetches the game data and the descriptions in parallel; each error shows the failure dialog, whose retry runs
    /// both again. A failed attempt is abandoned and starts at most one new attempt, however many of its fetches fail.
    /// </summary>
    public void FetchStaticData(Action callback)
    {
        bool retried = false;
        void Retry()
        {
            // The second failure of an attempt can arrive after the player retried the first; a second retry of the
            // same attempt would run the rest of the chain twice.
            if (retried)
            {
                return;
            }
            retried = true;
            FetchStaticData(callback);
        }
        void Fail(Exception error) => ApplicationManager.OnError(error, Retry);
        Corousync.WaitForComplete(callback,
            next => BackendManager.FetchFullGameData(Fail, _ => next()),
            next => BackendManager.FetchDescriptionData(Fail, _ => next()));
    }

    /// <summary>Shows the privacy-policy window once when the remote settings ask for it; else continues at once.</summary>
    public void ShowUpdatedPrivacyPolicy(Action callback)
    {
        if (Prefs?.HasKey(PrivacyPolicyKey) == true || !RemoteSettingsVariables.StartingShowPrivacyPolicy)
        {
            callback();
            return;
        }
        // The scene's own privacy window when it has one, else the global dialog's privacy variant.
        if (UIPrivacyPolicyWindow.Instance is not null)
        {
            UIPrivacyPolicyWindow.GlobalPrivacyPolicyNotify(callback);
            return;
        }
        ShellOverlays.PrivacyPolicyNotify(callback);
    }

    /// <summary>Stores the privacy-policy acknowledgement when it is absent, shown or not.</summary>
    public void StampPrivacyPolicy()
    {
        if (Prefs is { } prefs && !prefs.HasKey(PrivacyPolicyKey))
        {
            prefs.SetInt(PrivacyPolicyKey, 1);
            Report("Stamp privacy policy");
        }
    }

    /// <summary>Connects the battle-server client with the signed-in state; a failure offers a retry of both calls.</summary>
    public void ConnectingToServer(Action callback)
    {
        var client = BattlesClient.Instance;
        if (client == null)
        {
            ApplicationManager.OnError(BattleConnectionError, () => ConnectingToServer(callback));
            return;
        }
        client.Init(BackendManager.auth);
        client.Connect(connected =>
        {
            if (connected)
            {
                callback();
                return;
            }
            ApplicationManager.OnError(BattleConnectionError, () => ConnectingToServer(callback));
        });
    }

    /// <summary>Loads the hangar behind the loading screen.</summary>
    public void LoadHangar() => LoadScene(Utilities.MENU_SCENE);

    /// <summary>
    /// Loads <paramref name="sceneName"/> with activation held, showing the progress; once it waits, hides the loading
    /// screen and fades the screen to opaque, then lets the scene in.
    /// </summary>
    public void LoadScene(string sceneName)
    {
        Report("Loading hangar process");
        string label = Terms.Of("scene-loading");
        Corousync.StartTimer(sceneName);
        var application = ApplicationManager.Instance;
        if (application == null)
        {
            s_log.Error($"No application object to load '{sceneName}' with.");
            return;
        }
        application.LoadLevelAsync(sceneName,
            progress => ShellOverlays.SetLoadingText(label + " <b>" + Percent(progress) + "%</b>"),
            load => Corousync.WaitForComplete(() =>
                {
                    Report("Loading " + sceneName + " completed");
                    Corousync.StopTimer(sceneName);
                    load.allowSceneActivation = true;
                },
                next => ShellOverlays.HideLoadingScreen(1f, next),
                next => ShellOverlays.FadeScreen(1f, 1f, next)));
    }

    /// <summary>A one-button notice about the test build; continues after its button.</summary>
    public void ShowAlphaTestingInfo(Action callback) =>
        ShellOverlays.Notify(Terms.Upper("alpha-label"), Terms.Of("alpha-text"), Terms.Upper("i-understand"), callback);

    /// <summary>Shows the push-topics window while the player has not chosen topics yet; else continues at once.</summary>
    public void ShowNotificationSettings(Action callback)
    {
        if ((Prefs?.GetString(NotificationSettingsKey, "false") ?? "false") == "false" && uiNotificationSettings is { } show)
        {
            show(callback);
            return;
        }
        callback();
    }

    private static string Percent(float progress) => (progress * 100f).ToString("F0", CultureInfo.InvariantCulture);

    private static void Report(string analyticsEvent) => PlatformServices.Analytics.LogEvent(analyticsEvent);
}
