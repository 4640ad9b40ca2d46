using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The push-topic toggles as a dialog (the settings window's notifications page holds one as its topic toggles;
/// <see cref="Show(Action)"/> asks for the topics on its own). Fields crossed as in <see cref="PushTopics"/>.
/// </summary>
public class UINotificationSettings : UIDialogWindow
{
    /// <summary>Carries "events".</summary>
    public Toggle? events;

    /// <summary>Carries "news".</summary>
    public Toggle? news;

    /// <summary>Carries "store".</summary>
    public Toggle? tech;

    /// <summary>Carries "technical".</summary>
    public Toggle? store;

    /// <summary>Sets the toggles of the known tags ("True"/"False", any case); other tags are ignored.</summary>
    public void Configure(IReadOnlyDictionary<string, string> tags) => PushTopics.Configure(tags, events, news, tech, store);

    /// <summary>"events", "news", "store", "technical" in this order, each "True" or "False".</summary>
    public Dictionary<string, string> GetConfiguration() => PushTopics.Configuration(events, news, tech, store);

    /// <summary>
    /// Asks for the topics as a one-button notice; on confirmation the profile's tags become the toggles' configuration,
    /// they are sent to the push service, "notification-settings" is stored as "true", then <paramref name="callback"/>.
    /// </summary>
    public void Show(Action? callback) =>
        Notify(Terms.Upper("push-settings-label"), "", Terms.Upper("ok"), () =>
        {
            var tags = GetConfiguration();
            if (UserManager.Instance is { } users && users)
            {
                users.tags = tags;
            }
            PlatformServices.Push.SendTags(tags);
            Engine.Storage.Preferences.Current?.SetString(StartingManager.NotificationSettingsKey, "true");
            callback?.Invoke();
        });
}
