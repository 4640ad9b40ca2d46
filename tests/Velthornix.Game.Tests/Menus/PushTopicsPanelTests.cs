/*
 * Steps a headless host through two start-up flows for choosing push topics and checks when things
 * show, what is chosen and what is stored. The first test assembles a start-screen panel by hand,
 * and ClipStarts then steps the host frame by frame and notes when each part's animation clip
 * first plays, which AssertNear compares with the expected delays. The second test hands a
 * dialog's Show to a StartingManager and reads the result from SentTags, a recording push service.
 * Both depend on process-wide state, Preferences.Current and, in the second,
 * PlatformServices.Push, so the constructor installs a fresh store before each test and Dispose
 * clears it.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Storage;
using Velthornix.Engine.Timing;
using Velthornix.Game.Menus;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// The push-topic toggles where the start-up flows use them: the older start screen's panel in a scene holding its
/// <see cref="StartScreenUIManager"/> (parts shown and hidden one after another, the accept button, the crossed
/// toggles), and the topic dialog the start-up chain takes.
/// </summary>
public sealed class PushTopicsPanelTests : IDisposable
{
    /// <summary>
    /// Seconds per step; AssertNear's tolerance is a multiple of it, so a larger frame also loosens
    /// the timing checks.
    /// </summary>
    private const float Frame = 0.01f;
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A new directory for each test instance keeps stored keys from leaking between runs; the
    /// dialog test needs the "topics chosen" key to be absent at first.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "velthornix-topics-" + Guid.NewGuid().ToString("N"));
    private readonly Preferences _prefs;

    public PushTopicsPanelTests()
    {
        _prefs = Preferences.Open(_home);
        Preferences.Current = _prefs;
    }

    /// <summary>
    /// The static reference goes before the store it points to is disposed, and the directory goes
    /// last because the store was opened on it.
    /// </summary>
    public void Dispose()
    {
        Preferences.Current = null;
        _prefs.Dispose();
        _host.Dispose();
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [Fact]
    public void The_start_screen_panel_shows_and_hides_its_parts_staggered_and_accepts_with_the_crossed_topics()
    {
        var ui = new GameObject("StartScreenUI").AddComponent<StartScreenUIManager>();
        var panel = new GameObject("PushSettings").AddComponent<UIPushNotificationSettings>();
        // Each entry assigns the panel's field and the lookup in one expression, so ClipStarts
        // watches the very objects the panel animates.
        var parts = new Dictionary<string, UIElement>
        {
            ["bg"] = panel.bg = Part<UIElement>(panel, "bg"),
            ["icon"] = panel.icon = Part<UIElement>(panel, "icon"),
            ["toggle"] = panel.toggle = Part<UIToggleGroup>(panel, "toggle"),
            ["button"] = panel.button = Part<UIActionButton>(panel, "button"),
        };
        panel.toggle.events = Screens.Toggle(Screens.Fill(panel.toggle, "events"), "events");
        panel.toggle.news = Screens.Toggle(Screens.Fill(panel.toggle, "news"), "news");
        panel.toggle.tech = Screens.Toggle(Screens.Fill(panel.toggle, "tech"), "store");
        panel.toggle.store = Screens.Toggle(Screens.Fill(panel.toggle, "store"), "technical");
        panel.button.buttonText = Screens.Label(Screens.Fill(panel.button, "label"), "");
        ui.pushSettings = panel;

        Dictionary<string, string>? accepted = null;
        ui.ShowNotificationSettings(tags => accepted = tags);
        // Two seconds outlast the latest expected start of 1.1 s. Less the 0.5 s before the panel
        // shows, the parts' own delays are 0, 0.2, 0.5 and 0.6 s.
        var shown = ClipStarts(parts, UIElement.ShowClip, 2f);
        // Each part starts its clip at its delay (the frame that reaches it); the panel is shown 0.5 s after the call.
        AssertNear(new Dictionary<string, float> { ["bg"] = 0.5f, ["icon"] = 0.7f, ["toggle"] = 1f, ["button"] = 1.1f }, shown);
        Assert.Equal(Terms.Of("ok"), panel.button.buttonText!.text);
        Assert.False(panel.button.m_playAnimation);
        Assert.Equal("accept", panel.button.m_buttonParams["params"]);

        // The crossed fields: "store" sets the toggle named tech, "technical" the one named store, by the value's text.
        panel.ConfigureToggles(new Dictionary<string, object> { ["events"] = "TRUE", ["news"] = false, ["store"] = "False", ["technical"] = "true", ["other"] = "True" });
        // The third value is the tech field, off through "store"="False", and the fourth is the
        // store field, on through "technical"="true". "TRUE" shows that case is ignored, the plain
        // false that a boolean works as well as text, and "other" that an unknown key does no
        // harm.
        Assert.Equal((true, false, false, true), (panel.toggle.events.isOn, panel.toggle.news.isOn, panel.toggle.tech.isOn, panel.toggle.store.isOn));
        // The press hands on the button's parameters; the start screen then reads the panel's configuration.
        panel.button.ButtonAction();
        Assert.Equal("accept", accepted!["params"]);
        var chosen = ((IPushTopicsPanel)panel).GetConfiguration();
        // The order of the keys is part of the check, since the values below are compared by
        // position: the third comes from the tech toggle and the fourth from the store toggle.
        Assert.Equal(["events", "news", "store", "technical"], chosen.Keys);
        Assert.Equal(["True", "False", "False", "True"], chosen.Values);

        bool hidden = false;
        ui.HidePushNotificationSettings(0f, () => hidden = true);
        // Hiding uses other delays than showing: the icon goes first at 0.2 s and the background
        // last at 0.9 s. Evaluating this argument also steps the two seconds in which the callback
        // can run, so the flag is read only afterwards.
        AssertNear(new Dictionary<string, float> { ["bg"] = 0.9f, ["icon"] = 0.2f, ["toggle"] = 0.5f, ["button"] = 0.6f }, ClipStarts(parts, UIElement.HideClip, 2f));
        Assert.True(hidden, "the hide's callback did not run once the button had hidden");
    }

    [Fact]
    public void The_topic_dialog_of_the_start_up_chain_sends_the_topics_and_stores_that_they_were_chosen()
    {
        var push = new SentTags();
        // The recorder has to be in place before the dialog is confirmed, because the topics are
        // sent through this static service.
        PlatformServices.Push = push;
        var dialog = new GameObject("NotificationSettings").AddComponent<UINotificationSettings>();
        dialog.canvasGroup = Screens.Group(dialog, 0f);
        dialog.labelText = Screens.Label(Screens.Fill(dialog, "label"), "");
        // Only these two toggles are assigned. The dialog's events and news stay unset and are
        // expected to be sent as "False".
        dialog.tech = Screens.Toggle(Screens.Fill(dialog, "tech"), "store", isOn: true);
        dialog.store = Screens.Toggle(Screens.Fill(dialog, "store"), "technical", isOn: true);
        var chain = new GameObject("Starting").AddComponent<StartingManager>();
        // The chain knows the dialog only as a delegate, so this assignment is what links the two.
        chain.uiNotificationSettings = dialog.Show;
        bool continued = false;
        chain.ShowNotificationSettings(() => continued = true);
        _host.StepFrames(30, Frame);
        Assert.True(dialog.isOpen, "the topic dialog did not open while the topics were not chosen");
        // Switching off the tech field must change the "store" topic and leave "technical" on,
        // which tells a crossed mapping from a straight one.
        dialog.tech.isOn = false;
        dialog.OnActionButton();
        // 40 frames of 0.01 s give the dialog 0.4 s to close and call the continuation.
        _host.StepFrames(40, Frame);
        Assert.True(continued);
        Assert.Equal("true", _prefs.GetString(StartingManager.NotificationSettingsKey, ""));
        var sent = Assert.Single(push.Sent);
        Assert.Equal(["events", "news", "store", "technical"], sent.Keys);
        Assert.Equal(["False", "False", "False", "True"], sent.Values);

        // Once chosen, the chain goes on at once.
        continued = false;
        chain.ShowNotificationSettings(() => continued = true);
        // No frame is stepped after the call, so the continuation must have run inside it; the
        // single recorded send below shows that nothing was sent again.
        Assert.True(continued);
        Assert.Single(push.Sent);
    }

    /// <summary>
    /// Builds one panel part as a child object with its own fade clips of 0.1 s. The clips are
    /// added before the component, so they are there when it is created.
    /// </summary>
    private static T Part<T>(Component panel, string name)
        where T : UIElement, new()
    {
        var rect = Screens.Fill(panel, name);
        Screens.FadeClips(rect, 0.1f);
        var part = rect.gameObject.AddComponent<T>();
        // The parts' children stay as they are, so each clip starts on the frame that reaches its delay.
        part.switchActiveObjects = false;
        return part;
    }

    // Steps for up to seconds; when each part's clip first plays, from the call.
    private Dictionary<string, float> ClipStarts(Dictionary<string, UIElement> parts, string clip, float seconds)
    {
        // Times are measured from here, so call this straight after the action under test, with no
        // step in between.
        float start = Time.time;
        var result = new Dictionary<string, float>();
        while (Time.time < start + seconds)
        {
            // The step comes before the look, so the earliest time that can be reported is one
            // frame, not zero.
            _host.Step(Frame);
            foreach (var (name, part) in parts)
            {
                // Only the first sighting counts; later frames of the same clip must not move the
                // time. A part that never plays gets no entry, and AssertNear then fails on the
                // count.
                if (!result.ContainsKey(name) && part.m_animation!.IsPlaying(clip))
                {
                    result[name] = Time.time - start;
                }
            }
        }
        return result;
    }

    // Every part at its time, within two frames.
    private static void AssertNear(Dictionary<string, float> expected, Dictionary<string, float> actual)
    {
        // Sorting by name makes the expected and actual lists line up in the failure message.
        string Show(Dictionary<string, float> d) => string.Join(", ", d.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value:0.00}"));
        // 2.5 frames are 0.025 s: the half frame absorbs float rounding, so 0.52 passes for 0.5
        // while 0.53 fails.
        Assert.True(expected.Count == actual.Count && expected.All(p => actual.TryGetValue(p.Key, out var t) && MathF.Abs(t - p.Value) <= 2.5f * Frame),
            $"expected {Show(expected)}, got {Show(actual)}");
    }

    /// <summary>
    /// Keeps what is sent and answers requests at once, within the call. The events drop their
    /// subscribers, as these tests raise no notification.
    /// </summary>
    private sealed class SentTags : IPushService
    {
        public List<Dictionary<string, string>> Sent { get; } = [];

        public event Action<IReadOnlyDictionary<string, string>>? NotificationReceived { add { } remove { } }

        public event Action<IReadOnlyDictionary<string, string>>? NotificationOpened { add { } remove { } }

        public void IdsAvailable(Action<string, string> callback) => callback("user", "token");

        public void GetTags(Action<IReadOnlyDictionary<string, object>> callback) => callback(new Dictionary<string, object>());

        /// <summary>
        /// Stores a copy, so a caller that changes its dictionary later cannot alter what was
        /// recorded.
        /// </summary>
        public void SendTags(IReadOnlyDictionary<string, string> tags) => Sent.Add(new(tags, StringComparer.Ordinal));
    }
}
