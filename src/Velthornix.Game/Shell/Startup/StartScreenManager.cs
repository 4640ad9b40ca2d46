/*
 * Runs the older start screen as one callback chain: each step receives next and the chain moves
 * on only when that step calls it, so a step that fails or never calls back leaves the run where
 * it is. The order carries data forward, since the descriptions and game data are fetched before
 * the battle client is initialised with the backend's auth, and that client is initialised before
 * it connects. Player choices are kept in preferences, and the last step holds the loaded scene
 * back until the screen has faded.
 */
using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Shell.Startup;

/// <summary>
/// An earlier start screen: twelve steps over the notification panel, from the opening fade to the asynchronous
/// hangar load. Nothing retries: a failure goes to the shared failure dialog without a retry action.
/// </summary>
/// <remarks>Main thread only. Nothing starts it by itself: a scene built with it calls <see cref="Init"/>.</remarks>
public class StartScreenManager : SingletonBehaviour<StartScreenManager>
{
    /// <summary>Preference key written when the player confirms the information panel.</summary>
    public const string AlphaInfoKey = "alpha-info";

    /// <summary>The first instance, until it is destroyed.</summary>
    public static StartScreenManager? Instance => Registered;

    /// <summary>Runs the twelve steps in order; an exception in a step goes to the failure dialog and ends the run.</summary>
    public void Init() => Corousync.Waterfall(e => ApplicationManager.OnError(e),
        next => Corousync.Wait(1f, e => ApplicationManager.OnError(e),
            () => (SceneFadeInOut.Instance ?? throw new InvalidOperationException("Instance is null")).FadeTo(Color.clear, next)),
        next => UI().StartUI(next),
        next => BackendManager.FetchDescriptionData(ApplicationManager.OnError, _ => next()),
        next => BackendManager.FetchFullGameData(ApplicationManager.OnError, _ => next()),
        next => next(),
        next => next(),
        next => next(),
        next =>
        {
            Battles().Init(BackendManager.auth);
            // The panel is optional here, so a missing one is skipped, while the later steps that
            // write to it throw instead.
            UINotification.Instance?.Hide();
            UI().ShowInfoForPlayer(1f, _ =>
            {
                Preferences.Current?.SetString(AlphaInfoKey, "true");
                UI().HideInfoForPlayer(next);
            });
        },
        next =>
        {
            // Missing preferences and a missing key both read as "false" and show the panel; any
            // other stored value skips it.
            if ((Preferences.Current?.GetString(StartingManager.NotificationSettingsKey, "false") ?? "false") != "false")
            {
                next();
                return;
            }
            UI().ShowNotificationSettings(_ =>
            {
                // This runs later, when the panel answers, so it reports its own exceptions; after
                // one, next is not called and the chain stops here.
                try
                {
                    var panel = UI().pushSettings;
                    if (panel is not null)
                    {
                        PlatformServices.Push.SendTags(panel.GetConfiguration());
                    }
                    // Stored even when there was no panel to read tags from, and before hiding, so
                    // a later run goes straight past this step.
                    Preferences.Current?.SetString(StartingManager.NotificationSettingsKey, "true");
                    UI().HidePushNotificationSettings(0f, next);
                }
                catch (Exception ex)
                {
                    ApplicationManager.OnError(ex);
                }
            });
        },
        next =>
        {
            var panel = Notification();
            panel.ShowLoaderIcon();
            panel.ChangeNotificationMessage(0.5f, Terms.Of("connecting-process"), next);
        },
        next => Battles().Connect(connected =>
        {
            if (connected)
            {
                next();
                return;
            }
            // A refused connection ends the run, because next is not called on this path.
            ApplicationManager.OnError(StartingManager.BattleConnectionError);
        }),
        next =>
        {
            var panel = Notification();
            panel.ShowLoaderIcon();
            string label = Terms.Of("hangar_loading");
            // Progress is a fraction scaled to a whole percentage: 0.456 becomes 45.6 and shows as
            // "46%". The invariant culture keeps the digits the same in every locale.
            panel.ChangeNotificationMessage(0.5f, label + " 0%", () =>
                (ApplicationManager.Instance ?? throw new InvalidOperationException("Instance is null")).LoadLevelAsync(Utilities.MENU_SCENE,
                    progress => panel.SetNotificationMessage(label + " " + (progress * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%"),
                    load =>
                    {
                        panel.Hide();
                        var fade = UI().fade;
                        // With no usable fade image the scene is activated at once, so the chain
                        // still completes.
                        if (fade is null || !fade)
                        {
                            load.allowSceneActivation = true;
                            next();
                            return;
                        }
                        // Activation waits for the fade's callback, so the scene switch happens
                        // behind a black screen.
                        fade.FadeTo(Color.black, () =>
                        {
                            load.allowSceneActivation = true;
                            next();
                        });
                    }));
        });

    /// <summary>
    /// Looked up again at each use, so a callback that runs late gets the current instance or an
    /// exception, not a stale reference.
    /// </summary>
    private static StartScreenUIManager UI() => StartScreenUIManager.Instance ?? throw new InvalidOperationException("Instance is null");

    private static BattlesClient Battles() => BattlesClient.Instance ?? throw new InvalidOperationException("Instance is null");

    private static UINotification Notification() => UINotification.Instance ?? throw new InvalidOperationException("Instance is null");
}
