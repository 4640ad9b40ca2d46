using Velthornix.Engine.Core;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Shell.Startup;

/// <summary>The widgets of the older start screen: splash, separators, fade, information panel and push-topics panel.</summary>
public class StartScreenUIManager : SingletonBehaviour<StartScreenUIManager>
{
    /// <summary>The first instance, until it is destroyed.</summary>
    public static StartScreenUIManager? Instance => Registered;

    /// <summary>The splash.</summary>
    public UIElement? splash;

    /// <summary>The screen separators.</summary>
    public UIElement? screenSeparators;

    /// <summary>The scene's colour fade.</summary>
    public SceneFadeInOut? fade;

    /// <summary>The information panel.</summary>
    public UIInfoForPlayer? infoForPlayer;

    /// <summary>The push-topics panel.</summary>
    public IPushTopicsPanel? pushSettings;

    /// <summary>Shows the splash and then the notification panel's loader with "initialization"; at once without splash or separators.</summary>
    public void StartUI(Action callback)
    {
        if (splash is null || !splash || screenSeparators is null || !screenSeparators)
        {
            callback();
            return;
        }
        splash.Show(0f, () => RequireNotification().ShowLoaderNotification(Terms.Of("initialization"), callback));
    }

    /// <summary>Shows the information panel after <paramref name="delay"/>; its button's press calls <paramref name="callback"/>.</summary>
    public void ShowInfoForPlayer(float delay, Action<Dictionary<string, string>>? callback)
    {
        if (infoForPlayer is null || !infoForPlayer)
        {
            return;
        }
        infoForPlayer.Show(delay, null);
        infoForPlayer.SetCallback(callback);
    }

    /// <summary>Hides the information panel at once, then runs <paramref name="callback"/>.</summary>
    public void HideInfoForPlayer(Action? callback)
    {
        if (infoForPlayer is null || !infoForPlayer)
        {
            callback?.Invoke();
            return;
        }
        infoForPlayer.Hide(0f, callback);
    }

    /// <summary>Hides the notification panel and shows the push topics after 0.5 s; accepting them calls <paramref name="callback"/>.</summary>
    public void ShowNotificationSettings(Action<Dictionary<string, string>>? callback)
    {
        UINotification.Instance?.Hide();
        if (pushSettings is null)
        {
            return;
        }
        pushSettings.Show(0.5f);
        pushSettings.ConfigureAcceptButton(Terms.Of("ok"), false, "accept", callback);
    }

    /// <summary>Hides the push topics after <paramref name="delay"/>, then runs <paramref name="callback"/>.</summary>
    public void HidePushNotificationSettings(float delay, Action? callback)
    {
        if (pushSettings is null)
        {
            callback?.Invoke();
            return;
        }
        pushSettings.Hide(delay, callback);
    }

    private static UINotification RequireNotification() => UINotification.Instance ?? throw new InvalidOperationException("Instance is null");
}
