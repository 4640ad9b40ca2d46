/*
 * Drives the real settings window inside a full game harness, from opening it in the hangar to
 * restarting in another language. The first test is one long sequence: it clears the keys, checks
 * the defaults, changes each control, then covers scene effects, push topics, damaged stored
 * values and page switches, with each stage starting from the values the one before left behind.
 * The second follows the language page through its confirmation dialog and a reload of the hangar.
 * Actions and reads go through client.Run and client.Read, and h.Steps.Run or h.Eventually lets
 * fades and loading finish in between. RecordingPush captures the topics sent on closing.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// The shipped hangar's settings window against the real services: what a fresh install shows, that opening writes
/// nothing, each control's key, value and analytics text, the scene components the graphics settings reach, the push
/// topics, bad stored values, and the language page's items and restart chain.
/// </summary>
public sealed class SettingsWindowTests
{
    // The keys of the window; a fresh install holds none of them.
    private static readonly string[] s_keys =
    [
        "control-sensivity", "hud-light-intensity", "markers-light-intensity", "auto-horizon", "auto-shooting", "invert-vertical",
        "cameraView", "graphicsLevel", "shipsLevel", "verticalSync", "postProcessing", "flares", "damageIndicator",
        "master", "ship-systems", "music", "voice", "sfx", "lang",
    ];

    /// <summary>
    /// The stages depend on their order: the scene-effect stage relies on the values the control
    /// table leaves, and the bad-value stage on controls that no longer stand at their defaults.
    /// </summary>
    [Fact]
    public async Task The_shipped_settings_window_shows_the_defaults_writes_each_control_to_its_key_and_sends_the_topics_on_close()
    {
        await using var h = await GameHarness.StartAsync();
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        var push = new RecordingPush();
        var prefs = client.Preferences;
        client.Run(() =>
        {
            PlatformServices.Push = push;
            // Reaching the hangar may already have written some of these keys, so they are removed
            // before the window reads them for the first time.
            foreach (var key in s_keys)
            {
                prefs.DeleteKey(key);
            }
        });
        // The window has not been opened yet, so inactive objects must be included in the search.
        var w = client.Read(() => EngineObject.FindObjectOfType<UISettings>(includeInactive: true)!);
        // Events are compared from this count onwards, which leaves out what the client reported
        // on its way to the hangar.
        int eventsBefore = client.Analytics.Events.Count;

        // The top bar's settings button opens it.
        client.Run(() => FindButton("SettingsButton").onClick.Invoke());
        h.Steps.Run(1f);
        Assert.True(client.Read(() => w.isOpen && w.basicContainer!.alpha == 1f), "the window is not open on its basic page");
        // Opening reports two events, one for the window and one for its first page.
        Assert.Equal(["Show settings", "Show settings basic"], client.Analytics.Events.Skip(eventsBefore));

        // A fresh install: remote defaults (built-in values), intensities and volumes 1.
        client.Run(() =>
        {
            // The values are boxed and compared with Equals, which also compares the type: an
            // expected 1 would not match a slider's 1f.
            var shown = new (string Name, object Actual, object Expected)[]
            {
                ("sensitivity", w.controlSensivitySlider!.value, 0.5f), ("hud", w.hudLightIntensitySlider!.value, 1f),
                ("markers", w.markersLightIntensitySlider!.value, 1f), ("master", w.masterSlider!.value, 1f), ("systems", w.systemSlider!.value, 1f),
                ("voice", w.voiceSlider!.value, 1f), ("music", w.musicSlider!.value, 1f), ("sfx", w.sfxSlider!.value, 1f),
                ("auto-horizon", w.autoHorizon!.isOn, true), ("auto-shooting", w.autoShooting!.isOn, true), ("inversion", w.invertVertical!.isOn, false),
                ("camera view", w.cameraViewMode!.value, 0), ("graphics", w.graphicsDropDown!.value, 0), ("ships", w.shipsDropDown!.value, 2),
                ("vsync", w.verticalSync!.isOn, false), ("post", w.postprocessingSync!.isOn, false), ("flares", w.flares!.isOn, true),
                ("damage", w.damageIndicator!.isOn, true), ("lang", w.langDropDown!.value, 0),
            };
            // Collects every mismatch, so one failing run names all the wrong controls at once.
            Assert.Empty(shown.Where(s => !s.Actual.Equals(s.Expected)).Select(s => $"{s.Name}: {s.Actual} (expected {s.Expected})"));
            // Setting the controls on opening wrote no key and reported no apply event.
            Assert.DoesNotContain(s_keys, prefs.HasKey);
        });
        // Looks at the whole event log, so an apply event sent before the window opened would fail
        // here too.
        Assert.DoesNotContain(client.Analytics.Events, e => e.StartsWith("Apply", StringComparison.Ordinal));

        // Each control through its own change event: its key, the stored value and the analytics text.
        var table = new (string Name, Action Change, string Key, object Stored, string? Event)[]
        {
            ("sensitivity", () => w.controlSensivitySlider!.value = 0.3f, "control-sensivity", 0.3f, null),
            ("hud", () => w.hudLightIntensitySlider!.value = 0.4f, "hud-light-intensity", 0.4f, null),
            ("markers", () => w.markersLightIntensitySlider!.value = 0.6f, "markers-light-intensity", 0.6f, null),
            ("auto-horizon", () => w.autoHorizon!.isOn = false, "auto-horizon", 0, "Apply setting horizont: False"),
            ("auto-shooting", () => w.autoShooting!.isOn = false, "auto-shooting", 0, "Apply setting autoshooting: False"),
            ("inversion", () => w.invertVertical!.isOn = true, "invert-vertical", 1, "Apply setting inversion: True"),
            ("camera view", () => w.cameraViewMode!.value = 2, "cameraView", 2, "Apply camera view mode: 2"),
            ("graphics", () => w.graphicsDropDown!.value = 1, "graphicsLevel", 1, "Apply graphics settings: 1"),
            ("ships", () => w.shipsDropDown!.value = 0, "shipsLevel", 0, "Apply graphics ship level: 0"),
            ("vsync", () => w.verticalSync!.isOn = true, "verticalSync", 1, "Apply v-sync: True"),
            ("post", () => w.postprocessingSync!.isOn = true, "postProcessing", 1, "Apply post process: True"),
            ("flares", () => w.flares!.isOn = false, "flares", 0, "Apply flares: False"),
            ("damage", () => w.damageIndicator!.isOn = false, "damageIndicator", 0, "Apply damage indicator: False"),
            ("master", () => w.masterSlider!.value = 0.2f, "master", 0.2f, null),
            ("systems", () => w.systemSlider!.value = 0.3f, "ship-systems", 0.3f, null),
            ("voice", () => w.voiceSlider!.value = 0.4f, "voice", 0.4f, null),
            ("music", () => w.musicSlider!.value = 0.5f, "music", 0.5f, null),
            ("sfx", () => w.sfxSlider!.value = 0.6f, "sfx", 0.6f, null),
        };
        // Gathers the failures of all rows instead of stopping at the first.
        var wrong = new List<string>();
        foreach (var (name, change, key, stored, analytics) in table)
        {
            int before = client.Analytics.Events.Count;
            // Each change sets the control's own value, so the path from its change event to the
            // stored key is covered, not just the method that stores it.
            client.Run(change);
            // The cast to object keeps an int an int: without it the conditional would turn both
            // branches into float, and a boxed 0f does not equal a boxed 0. The fallbacks, NaN and
            // -1, match no stored value in the table, so a missing key shows up as wrong.
            object actual = stored is float ? (object)prefs.GetFloat(key, float.NaN) : prefs.GetInt(key, -1);
            var events = client.Analytics.Events.Skip(before).ToArray();
            // The sliders store their value without an event, so for them the list must be empty.
            string[] expected = analytics is null ? [] : [analytics];
            if (!actual.Equals(stored) || !events.SequenceEqual(expected))
            {
                wrong.Add($"{name}: {key}={actual} ({actual.GetType().Name}, expected {stored.GetType().Name}), events [{string.Join(", ", events)}]");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // The language dropdown is not in the table, and neither opening the window nor changing
        // the other controls may write its key.
        Assert.False(prefs.HasKey("lang"), "the window wrote the language key");

        // The same graphics level again does nothing; the quality level follows a change.
        int count = client.Analytics.Events.Count;
        // The table left the graphics level at 1, so this asks for the level already set.
        client.Run(() => w.ApplyGraphics(1));
        Assert.Equal(count, client.Analytics.Events.Count);
        Assert.Equal(1, client.Read(() => Engine.Rendering.QualitySettings.GetQualityLevel()));

        // Post-processing, flares and ship detail reach the open scene's components.
        client.Run(() =>
        {
            var fixture = new GameObject("settings-fixture");
            var post = fixture.AddComponent<FXCameraPostProcessController>();
            post.amplifyPost = fixture.AddComponent<Engine.Rendering.ColorGradingFilter>();
            // The flares and the ship optimizer get objects of their own: switching flares off
            // deactivates the whole object, which would take the other components with it.
            var flareObject = new GameObject("flares");
            var flaresController = flareObject.AddComponent<FXProFlaresController>();
            var optimizerObject = new GameObject("optimizer");
            var optimizer = optimizerObject.AddComponent<ShipOptimizer>();
            // Shader names carry their index, so the shader on the material tells which level was
            // applied.
            optimizer.graphicsLevels = [new() { shader = "level-0" }, new() { shader = "level-1" }, new() { shader = "level-2" }];
            var renderer = optimizerObject.AddComponent<Engine.Rendering.MeshRenderer>();
            // Starts with a shader that belongs to none of the levels, so the check below can pass
            // only if the optimizer replaced it.
            renderer.sharedMaterial = new Engine.Rendering.Material(Engine.Maths.Color.white, "ship") { shader = "Standard" };
            optimizer.shipMeshes = [renderer];

            // The table left post-processing on, so off and then on are both real changes.
            w.postprocessingSync!.isOn = false;
            Assert.False(post.amplifyPost!.enabled, "post-processing off left the filter on");
            w.postprocessingSync.isOn = true;
            Assert.True(post.amplifyPost.enabled, "post-processing on left the filter off");
            // The table left flares off; they go on first so that switching them off is a change.
            w.flares!.isOn = true;
            w.flares.isOn = false;
            Assert.False(flareObject.activeSelf, "flares off left the flares on");
            // Moves ship detail from 0, set by the table, to 1, which picks the second entry of
            // the optimizer's levels.
            w.shipsDropDown!.value = 1;
            Assert.Equal("level-1", renderer.sharedMaterial.shader);
            // Removes the fixtures so the later stages run on the shipped scene alone.
            EngineObject.Destroy(fixture);
            EngineObject.Destroy(flareObject);
            EngineObject.Destroy(optimizerObject);
        });

        // Topics: the toggle labelled "store" is the field "tech"; off sends "store"="False" and leaves "technical".
        client.Run(() =>
        {
            // The mixed spellings check that the text is read without regard to case: "true" is on
            // and "FALSE" is off.
            UserManager.Instance!.tags = new(StringComparer.Ordinal) { ["events"] = "True", ["news"] = "true", ["store"] = "True", ["technical"] = "FALSE" };
            w.notificationSettins!.Configure(UserManager.Instance.tags);
            // Captions are compared in upper case, so the check is about which topic a row names
            // and not how the caption is capitalised.
            Assert.Equal(PushTopics.Store.ToUpperInvariant(), LabelOf(w.notificationSettins.tech!).ToUpperInvariant());
            Assert.Equal(PushTopics.Technical.ToUpperInvariant(), LabelOf(w.notificationSettins.store!).ToUpperInvariant());
            Assert.True(w.notificationSettins.tech!.isOn && !w.notificationSettins.store!.isOn && w.notificationSettins.news!.isOn);
            // This field carries the "store" topic, so only that topic may change in what is sent
            // on closing.
            w.notificationSettins.tech.isOn = false;
        });
        // Drops anything sent earlier, so the single entry expected below can come only from this
        // closing.
        push.Sent.Clear();
        client.Run(w.Hide);
        h.Steps.Run(1f);
        var sent = Assert.Single(push.Sent);
        Assert.Equal(["events", "news", "store", "technical"], sent.Keys);
        // The texts are written anew from the toggles: "true" for news comes back as "True" and
        // "FALSE" for technical as "False".
        Assert.Equal(["True", "True", "False", "False"], sent.Values);
        // Closing also updates the user's own tags, which is what the next opening reads.
        Assert.Equal(sent, client.Read(() => UserManager.Instance!.tags));
        Assert.False(client.Read(() => w.isOpen));

        // Reading the tags back sets the same toggles; closing without a change still sends them.
        client.Run(() => w.Show());
        h.Steps.Run(1f);
        Assert.True(client.Read(() => !w.notificationSettins!.tech!.isOn && !w.notificationSettins.store!.isOn && w.notificationSettins.events!.isOn));
        client.Run(w.Hide);
        h.Steps.Run(1f);
        // Two sends after two closings: the window does not compare with the last state before
        // sending.
        Assert.Equal(2, push.Sent.Count);
        Assert.Equal(sent, push.Sent[1]);

        // Bad stored values: not finite reads as the default, out of range is clamped, a dropdown index past its
        // entries reads as the default, a topic value that is not a boolean is off.
        client.Run(() =>
        {
            // Each value differs from what the control shows by now, for example 0.3 for
            // sensitivity, so a pass means the stored value was read again.
            prefs.SetFloat("control-sensivity", float.NaN);
            prefs.SetFloat("master", 7f);
            prefs.SetFloat("hud-light-intensity", float.NegativeInfinity);
            prefs.SetFloat("markers-light-intensity", -3f);
            prefs.SetInt("graphicsLevel", 9);
            prefs.SetInt("cameraView", -4);
            prefs.SetInt("lang", 40);
            UserManager.Instance!.tags["events"] = "maybe";
        });
        client.Run(() => w.Show());
        h.Steps.Run(1f);
        client.Run(() =>
        {
            // Not a number falls back to the default 0.5, not to an end of the range.
            Assert.Equal(0.5f, w.controlSensivitySlider!.value);
            // 7 is finite but too large, so it is clamped to the top of the range.
            Assert.Equal(1f, w.masterSlider!.value);
            // Negative infinity counts as not finite and gives the default 1; clamping would have
            // given 0, as it does for the markers' -3 below.
            Assert.Equal(1f, w.hudLightIntensitySlider!.value);
            Assert.Equal(0f, w.markersLightIntensitySlider!.value);
            Assert.Equal(0, w.graphicsDropDown!.value);
            // A negative index reads as the default as well, like one past the end.
            Assert.Equal(0, w.cameraViewMode!.value);
            Assert.Equal(0, w.langDropDown!.value);
            // The toggle was on before, so this shows that "maybe" was read and taken as off.
            Assert.False(w.notificationSettins!.events!.isOn);
        });

        // Page switches: one asked during another is ignored without an event.
        int beforeTabs = client.Analytics.Events.Count;
        // Both calls happen with no step between them, so the second arrives while the switch to
        // the audio page is still running.
        client.Run(() =>
        {
            w.ShowAudio();
            w.ShowSocial();
        });
        h.Steps.Run(0.5f);
        Assert.Equal(["Show settings audio"], client.Analytics.Events.Skip(beforeTabs));
        // The button of the open page cannot be pressed, and the ignored page has not begun to
        // fade in.
        Assert.True(client.Read(() => w.audioContainer!.alpha == 1f && w.socialContainer!.alpha == 0f && !w.audioButton!.interactable));
        // Escape closes the window.
        client.Run(() => w.Hide());
        h.Steps.Run(1f);
        Assert.False(client.Read(() => w.isOpen));
    }

    /// <summary>
    /// Goes through the restart twice, first with a listed language and then with one the package
    /// lacks. It compares LaunchCount with a value saved before each confirmation, because the
    /// scene's name is the same before and after a reload.
    /// </summary>
    [Fact]
    public async Task The_language_page_lists_the_package_languages_and_restarts_into_the_chosen_one()
    {
        await using var h = await GameHarness.StartAsync();
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        var w = client.Read(() => EngineObject.FindObjectOfType<UISettings>(includeInactive: true)!);
        client.Run(() => w.Show());
        h.Steps.Run(1f);
        client.Run(w.ShowLanguage);
        h.Steps.Run(1f);
        // The expected items come from the localization package, so the page is checked against
        // its source and not against a second list.
        var languages = client.Read(() => LocalizationManager.GetAllLanguages().ToArray());
        Assert.Equal(["English", "Russian"], languages.Order(StringComparer.Ordinal));
        client.Run(() =>
        {
            var items = EngineObject.FindObjectsOfType<UILanguageItem>();
            // Both sides are sorted, because the order in which objects are found is not part of
            // the rule.
            Assert.Equal(languages.Order(StringComparer.Ordinal), items.Select(i => i.currentLanguageName).Order(StringComparer.Ordinal));
            Assert.All(items, i => Assert.Equal(i.gameObject.name, i.currentLanguageName));
            Assert.All(items, i => Assert.NotNull(i.flagImage!.sprite));
            // Exactly one item may be selected, and it must be the current language; with two
            // languages, exactly one is left for the dimmed look checked below.
            var current = Assert.Single(items, i => i.IsSelected);
            Assert.Equal(LocalizationManager.CurrentLanguage, current.currentLanguageName);
            Assert.Equal(Engine.Maths.Color.white, current.flagImage!.color);
            Assert.True(current.selectedImage!.gameObject.activeSelf);
            var other = Assert.Single(items, i => !i.IsSelected);
            // An item that is not selected has its flag dimmed to half grey and half transparent.
            Assert.Equal(new Engine.Maths.Color(0.5f, 0.5f, 0.5f, 0.5f), other.flagImage!.color);
            Assert.False(other.selectedImage!.gameObject.activeSelf);
            var label = EngineObject.FindObjectOfType<UILanguageSettings>()!.currentLanguageText!.text;
            Assert.Equal(LocalizationManager.GetTermTranslation("current-langauge") + " - <b>" + LocalizationManager.CurrentLanguage + "</b>", label);
        });

        // Choosing Russian asks for the restart; "restart" holds the reloaded hangar behind the overlay and the fade,
        // then lets it activate with no window counted open, in Russian.
        client.Run(() => EngineObject.FindObjectsOfType<UILanguageItem>().Single(i => i.currentLanguageName == "Russian").OnSelected());
        h.Steps.Run(0.5f);
        Assert.Equal(LocalizationManager.GetTermTranslation("need-to-restart"), client.Read(() => UIGlobalDialogWindow.Instance!.contentText!.text));
        // Saved before confirming, since the reload raises it.
        int launches = client.Read(() => HangarHub.LaunchCount);
        client.Run(() => UIGlobalDialogWindow.Instance!.OnActionButton());
        // Long enough for the overlay to become opaque and the language to change, yet short
        // enough that the old hangar is still there, as the open-window check below needs.
        h.Steps.Run(0.7f);
        Assert.Equal("Russian", client.Read(() => LocalizationManager.CurrentLanguage));
        Assert.Equal(1f, client.Read(() => UIGlobalOverlayProcessing.Instance!.alpha));
        // Without an open window here, the zero after the reload would prove nothing.
        Assert.True(client.Read(() => UIWindow.openedWindows) > 0, "the settings window was not counted open before the restart");
        // Waits for both a new launch and the active menu scene; the scene name alone would
        // already be true before the reload.
        h.Eventually("the hangar is reloaded", () => client.Read(() => HangarHub.LaunchCount > launches && SceneManager.GetActiveScene().name == Utilities.MENU_SCENE));
        Assert.Equal(0, client.Read(() => UIWindow.openedWindows));
        // The next stage needs the reloaded hangar's objects; those found before the restart
        // belong to the old scene.
        h.ReachHangar("the pilot is back in the hangar", client);

        // A language the package lacks still restarts, in the language that was current.
        launches = client.Read(() => HangarHub.LaunchCount);
        client.Run(() =>
        {
            // The window has not been opened since the reload, so its items may be inactive. Which
            // one is taken does not matter, as Setup gives it another language.
            var item = EngineObject.FindObjectsOfType<UILanguageItem>(includeInactive: true)[0];
            item.Setup(EngineObject.FindObjectOfType<UILanguageSettings>(includeInactive: true)!, "Klingon");
            item.OnSelected();
        });
        h.Steps.Run(0.5f);
        client.Run(() => UIGlobalDialogWindow.Instance!.OnActionButton());
        h.Eventually("the hangar is reloaded again", () => client.Read(() => HangarHub.LaunchCount > launches));
        // The unknown name must not replace the current language, even though the restart went
        // through.
        Assert.Equal("Russian", client.Read(() => LocalizationManager.CurrentLanguage));
        // An item that was never given a settings page through Setup refuses to be selected and
        // throws.
        client.Run(() => Assert.Throws<InvalidOperationException>(() => new GameObject("loose").AddComponent<UILanguageItem>().OnSelected()));
    }

    /// <summary>
    /// Single makes the lookup strict: it throws when no active button has the name, and also when
    /// several do.
    /// </summary>
    private static Button FindButton(string name) =>
        EngineObject.FindObjectsOfType<Button>().Single(b => b.gameObject.name == name);

    // The caption of a settings row: the row holds the caption and the control area.
    private static string LabelOf(Toggle toggle) =>
        toggle.transform.parent!.parent!.Find("Caption")!.GetComponentsInChildren<Text>(includeInactive: true)[0].text;

    /// <summary>
    /// Records sent topics and answers requests within the call, with an empty tag set. Its events
    /// ignore subscribers, so no notification can reach the game during these tests.
    /// </summary>
    private sealed class RecordingPush : IPushService
    {
        public List<Dictionary<string, string>> Sent { get; } = [];

        public event Action<IReadOnlyDictionary<string, string>>? NotificationReceived { add { } remove { } }

        public event Action<IReadOnlyDictionary<string, string>>? NotificationOpened { add { } remove { } }

        public void IdsAvailable(Action<string, string> callback) => callback("user", "token");

        public void GetTags(Action<IReadOnlyDictionary<string, object>> callback) => callback(new Dictionary<string, object>());

        /// <summary>
        /// Copies the tags on arrival; the test compares the first send with later state, so the
        /// record must not change along with the caller's dictionary.
        /// </summary>
        public void SendTags(IReadOnlyDictionary<string, string> tags) => Sent.Add(new(tags, StringComparer.Ordinal));
    }
}
