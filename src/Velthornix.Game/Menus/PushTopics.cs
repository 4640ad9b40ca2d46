using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The four push-notification topics and the toggles that carry them. The toggle fields are crossed for the last two
/// topics: the field named <c>tech</c> carries "store" and the field named <c>store</c> carries "technical", both
/// when reading tags into the toggles and when writing them out.
/// </summary>
public static class PushTopics
{
    private static readonly Logger s_log = Log.For(nameof(PushTopics));

    /// <summary>Tag of the events topic.</summary>
    public const string Events = "events";

    /// <summary>Tag of the news topic.</summary>
    public const string News = "news";

    /// <summary>Tag of the store topic (toggle field <c>tech</c>).</summary>
    public const string Store = "store";

    /// <summary>Tag of the technical topic (toggle field <c>store</c>).</summary>
    public const string Technical = "technical";

    /// <summary>The tags in the order every configuration lists them.</summary>
    public static IReadOnlyList<string> Keys { get; } = [Events, News, Store, Technical];

    /// <summary>
    /// The configuration of the four toggles (in the order events, news, tech, store): "events", "news", "store",
    /// "technical" in this order, each "True" or "False"; a missing toggle reads as off.
    /// </summary>
    public static Dictionary<string, string> Configuration(Toggle? events, Toggle? news, Toggle? tech, Toggle? store) => new(StringComparer.Ordinal)
    {
        [Events] = Text(events),
        [News] = Text(news),
        [Store] = Text(tech),
        [Technical] = Text(store),
    };

    /// <summary>
    /// Sets the toggle of each known tag from its value, without raising the toggles' change events; unknown tags are
    /// ignored. A value other than "True" or "False" (any case) turns its toggle off and logs one warning.
    /// </summary>
    public static void Configure(IEnumerable<KeyValuePair<string, string>> tags, Toggle? events, Toggle? news, Toggle? tech, Toggle? store)
    {
        ArgumentNullException.ThrowIfNull(tags);
        foreach (var (key, value) in tags)
        {
            var toggle = key switch
            {
                Events => events,
                News => news,
                Store => tech,
                Technical => store,
                _ => null,
            };
            if (key is not (Events or News or Store or Technical))
            {
                continue;
            }
            if (!bool.TryParse(value, out bool on))
            {
                s_log.Warning("The push topic \"" + key + "\" has the value \"" + value + "\", which is not True or False; its toggle is off");
                on = false;
            }
            if (toggle is not null && toggle)
            {
                toggle.SetIsOnWithoutNotify(on);
            }
        }
    }

    private static string Text(Toggle? toggle) => toggle is not null && toggle && toggle.isOn ? "True" : "False";
}
