using System.Globalization;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>The four push-topic toggles of the start screen's panel (fields crossed as in <see cref="PushTopics"/>).</summary>
public class UIToggleGroup : UIElement
{
    /// <summary>Carries "events".</summary>
    public Toggle? events;

    /// <summary>Carries "news".</summary>
    public Toggle? news;

    /// <summary>Carries "store".</summary>
    public Toggle? tech;

    /// <summary>Carries "technical".</summary>
    public Toggle? store;

    /// <summary>Sets the toggles of the known tags from each value's text ("True"/"False", any case); others are ignored.</summary>
    public void Configure(IReadOnlyDictionary<string, object> tags)
    {
        ArgumentNullException.ThrowIfNull(tags);
        PushTopics.Configure(tags.Select(t => KeyValuePair.Create(t.Key, Convert.ToString(t.Value, CultureInfo.InvariantCulture) ?? "")), events, news, tech, store);
    }

    /// <summary>"events", "news", "store", "technical" in this order, each "True" or "False".</summary>
    public Dictionary<string, string> GetConfiguration() => PushTopics.Configuration(events, news, tech, store);
}
