using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The start screen's push-topics panel: background, icon, the topic toggles and the accept button, shown and hidden
/// one after another. Each part plays its clip only when its state changes.
/// </summary>
public class UIPushNotificationSettings : Behaviour, IPushTopicsPanel
{
    /// <summary>The topic toggles.</summary>
    public UIToggleGroup? toggle;

    /// <summary>The icon.</summary>
    public UIElement? icon;

    /// <summary>The background.</summary>
    public UIElement? bg;

    /// <summary>The accept button.</summary>
    public UIActionButton? button;

    /// <summary>Shows the background after <paramref name="delay"/>, the icon 0.2 s, the toggles 0.5 s and the button 0.6 s later.</summary>
    public void Show(float delay)
    {
        bg?.Show(delay, null);
        icon?.Show(delay + 0.2f, null);
        toggle?.Show(delay + 0.5f, null);
        button?.Show(delay + 0.6f, null);
    }

    /// <summary>
    /// Hides the icon 0.2 s, the toggles 0.5 s, the button 0.6 s and the background 0.9 s after <paramref name="delay"/>;
    /// <paramref name="callback"/> runs when the button has hidden.
    /// </summary>
    public void Hide(float delay, Action? callback)
    {
        bg?.Hide(delay + 0.9f, null);
        icon?.Hide(delay + 0.2f, null);
        toggle?.Hide(delay + 0.5f, null);
        if (button is null || !button)
        {
            callback?.Invoke();
            return;
        }
        button.Hide(delay + 0.6f, callback);
    }

    /// <inheritdoc />
    public void ConfigureToggles(IReadOnlyDictionary<string, object> tags) => toggle?.Configure(tags);

    /// <inheritdoc />
    public void ConfigureAcceptButton(string dysplayName, bool playAnimation, string inputParams, Action<Dictionary<string, string>>? actionCallback)
    {
        if (button is null || !button)
        {
            return;
        }
        button.SetText(dysplayName);
        button.SetPlayAnimation(playAnimation);
        button.SetParams(inputParams);
        button.SetCallback(actionCallback);
    }

    /// <inheritdoc />
    public Dictionary<string, string> GetConfiguration() => toggle is not null && toggle ? toggle.GetConfiguration() : PushTopics.Configuration(null, null, null, null);
}
