/*
 * Puts together a tabbed settings window in code. Build makes the frame and the tab strip first,
 * then calls one helper per tab, and stores the page each helper returns in the matching container
 * field of the UISettings component. That component is the shared hub: the helpers write the
 * controls they create into its fields, and the sliders, toggles and dropdowns of the basic,
 * graphics and audio pages report changes to its Apply methods. The layout lives here and the
 * behaviour lives in UISettings, so a new setting needs a row here as well as a field and a method
 * there.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Engine.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The hangar's settings window: six tabs and pages, every control bound to its apply operation, the topic toggles
/// (each labelled with the tag it sends), one item per language of the package with its flag, and the social links.
/// </summary>
public static class HangarSettingsBuilder
{
    /// <summary>The window's size on the reference canvas.</summary>
    public static readonly Vector2 Size = new(1500f, 900f);

    /// <summary>The graphics levels, lowest first.</summary>
    public static IReadOnlyList<(string Term, string Fallback)> GraphicsLevels { get; } = [("settings-level-low", "Low"), ("settings-level-medium", "Medium"), ("settings-level-high", "High")];

    /// <summary>The camera view modes, in the order of the ships' view lists.</summary>
    public static IReadOnlyList<(string Term, string Fallback)> CameraViews { get; } = [("settings-view-chase", "Chase"), ("settings-view-cockpit", "Cockpit"), ("settings-view-orbit", "Orbit")];

    /// <summary>Builds the window, hidden, under <paramref name="canvas"/>.</summary>
    public static UISettings Build(Component canvas)
    {
        // The window component has to exist before anything else, because the later steps write
        // into its fields or bind to its methods. The returned content is the parent of the tabs
        // and pages.
        var content = HangarControls.Window<UISettings>(canvas, nameof(UISettings), HangarControls.Term("settings", "Settings"), Size, out var window, out var close);
        close.onClick.AddListener(window.Hide);
        // The order of this array fixes the indexes used below: entry 0 is Basic and entry 5 is
        // Social. An entry inserted in the middle shifts the later ones, so the field assignment
        // and the click bindings must be changed with it.
        var tabs = HangarControls.Tabs(content,
        [
            ("BasicTab", HangarControls.Term("basic", "Basic")), ("GraphicsTab", HangarControls.Term("graphics", "Graphics")),
            ("AudioTab", HangarControls.Term("audio", "Audio")), ("NotificationsTab", HangarControls.Term("notifications", "Notifications")),
            ("LanguageTab", HangarControls.Term("language", "Language")), ("SocialTab", HangarControls.Term("social", "Social")),
        ], fontSize: UiLook.CaptionSize + 2);
        (window.basicButton, window.graphicsButton, window.audioButton, window.notificationsButton, window.languageButton, window.socialButton) =
            (tabs[0], tabs[1], tabs[2], tabs[3], tabs[4], tabs[5]);
        // These bindings repeat the index order of the assignment above. If one pair were swapped,
        // a tab would open a page other than the one its label and its field name.
        tabs[0].onClick.AddListener(window.ShowBasic);
        tabs[1].onClick.AddListener(window.ShowGraphics);
        tabs[2].onClick.AddListener(window.ShowAudio);
        tabs[3].onClick.AddListener(window.ShowNotifications);
        tabs[4].onClick.AddListener(window.ShowLanguage);
        tabs[5].onClick.AddListener(window.ShowSocial);

        // The pages are made after the tab clicks are bound. That works because a handler runs on
        // a click, by which time Build has filled the containers. The six pages are built up front
        // under the same parent, not on first use.
        window.basicContainer = BuildBasic(content, window);
        window.graphicsContainer = BuildGraphics(content, window);
        window.audioContainer = BuildAudio(content, window);
        window.notificationsContainer = BuildNotifications(content, window);
        window.languageContainer = BuildLanguage(content, window);
        window.socialContainer = BuildSocial(content, window);
        return window;
    }

    /// <summary>
    /// Shared placement of the row block on the basic, graphics, audio and notifications pages. The
    /// offset of -330 is half the height of 660, so with a centred pivot the block's top edge meets
    /// the page's top edge. Change the two numbers together.
    /// </summary>
    private static RectTransform Rows(UIObject page) => HangarControls.Rows(page, "Rows", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(1100f, 660f));

    /// <summary>
    /// Adds one row per setting, and the order of the statements is the order in which the rows
    /// become children of the block. Each control is stored in its window field before its listener
    /// is attached.
    /// </summary>
    private static UIObject BuildBasic(RectTransform content, UISettings window)
    {
        var page = HangarControls.Page(content, "Basic");
        var rows = Rows(page);
        // The range comes from the limits HUDControlCursor itself declares, so changing them there
        // moves the slider's ends without an edit here.
        window.controlSensivitySlider = HangarControls.Slider(HangarControls.Row(rows, "Sensitivity", HangarControls.Term("settings-sensitivity", "Control sensitivity")),
            HUDControlCursor.MinSensitivity, HUDControlCursor.MaxSensitivity);
        // Attached after the slider has been created with its range, so a value set during
        // creation does not reach the apply method.
        window.controlSensivitySlider.onValueChanged.AddListener(window.ApplyControlSensivity);
        window.hudLightIntensitySlider = HangarControls.Slider(HangarControls.Row(rows, "HudIntensity", HangarControls.Term("settings-hud-intensity", "HUD brightness")),
            HUDController.MinHudIntensity, HUDController.MaxHudIntensity);
        window.hudLightIntensitySlider.onValueChanged.AddListener(window.ApplyHudLightIntensitylSensivity);
        // Unlike the two sliders above, the marker brightness has a plain range of 0 to 1 written
        // here, with no constant of the HUD behind it.
        window.markersLightIntensitySlider = HangarControls.Slider(HangarControls.Row(rows, "MarkersIntensity", HangarControls.Term("settings-markers-intensity", "Markers brightness")), 0f, 1f);
        window.markersLightIntensitySlider.onValueChanged.AddListener(window.ApplyMarkersLightIntensitySliderSensivity);
        window.autoHorizon = HangarControls.Toggle(HangarControls.Row(rows, "AutoHorizon", HangarControls.Term("settings-auto-horizon", "Auto horizon")));
        window.autoHorizon.onValueChanged.AddListener(window.ApplyAutoHorizon);
        window.autoShooting = HangarControls.Toggle(HangarControls.Row(rows, "AutoShooting", HangarControls.Term("settings-auto-shooting", "Auto shooting")));
        // ApplyAutoShooting takes no argument, so the lambda drops the toggle's new value.
        // ApplyAutoHorizon above does receive it, hence the two forms of binding on this page.
        window.autoShooting.onValueChanged.AddListener(_ => window.ApplyAutoShooting());
        window.invertVertical = HangarControls.Toggle(HangarControls.Row(rows, "InvertVertical", HangarControls.Term("settings-invert-vertical", "Invert vertical")));
        window.invertVertical.onValueChanged.AddListener(_ => window.ApplyVerticalInversion());
        // The options are produced in the order of CameraViews, so index 0 is Chase, 1 is Cockpit
        // and 2 is Orbit. Reordering that list changes which view a given index stands for.
        window.cameraViewMode = HangarControls.Dropdown(HangarControls.Row(rows, "CameraView", HangarControls.Term("settings-camera-view", "Camera view")),
            CameraViews.Select(v => HangarControls.Term(v.Term, v.Fallback)));
        window.cameraViewMode.onValueChanged.AddListener(window.ApplyCameraViewMode);
        return page;
    }

    /// <summary>
    /// Works like the basic page, with two dropdowns followed by four toggles. The toggles' apply
    /// methods take no argument, so their bindings discard the new value.
    /// </summary>
    private static UIObject BuildGraphics(RectTransform content, UISettings window)
    {
        var page = HangarControls.Page(content, "Graphics");
        var rows = Rows(page);
        // Both dropdowns on this page are filled from GraphicsLevels, so an index means the same
        // level in each: 0 is Low and 2 is High. A level added to the list appears in both.
        window.graphicsDropDown = HangarControls.Dropdown(HangarControls.Row(rows, "GraphicsLevel", HangarControls.Term("settings-graphics-level", "Graphics quality")),
            GraphicsLevels.Select(v => HangarControls.Term(v.Term, v.Fallback)));
        window.graphicsDropDown.onValueChanged.AddListener(window.ApplyGraphics);
        window.shipsDropDown = HangarControls.Dropdown(HangarControls.Row(rows, "ShipsLevel", HangarControls.Term("settings-ships-level", "Ship detail")),
            GraphicsLevels.Select(v => HangarControls.Term(v.Term, v.Fallback)));
        window.shipsDropDown.onValueChanged.AddListener(window.ApplyShips);
        window.verticalSync = HangarControls.Toggle(HangarControls.Row(rows, "VerticalSync", HangarControls.Term("settings-vertical-sync", "Vertical sync")));
        window.verticalSync.onValueChanged.AddListener(_ => window.ApplyVsync());
        window.postprocessingSync = HangarControls.Toggle(HangarControls.Row(rows, "PostProcessing", HangarControls.Term("settings-post-processing", "Post-processing")));
        window.postprocessingSync.onValueChanged.AddListener(_ => window.ApplyPostProcessing());
        window.flares = HangarControls.Toggle(HangarControls.Row(rows, "Flares", HangarControls.Term("settings-flares", "Lens flares")));
        window.flares.onValueChanged.AddListener(_ => window.ApplyFlares());
        window.damageIndicator = HangarControls.Toggle(HangarControls.Row(rows, "DamageIndicator", HangarControls.Term("settings-damage-indicator", "Damage indicator")));
        window.damageIndicator.onValueChanged.AddListener(_ => window.ApplyDamageIndicator());
        return page;
    }

    /// <summary>
    /// Each slider is created by the local function below, then bound to its own apply method on
    /// the window.
    /// </summary>
    private static UIObject BuildAudio(RectTransform content, UISettings window)
    {
        var page = HangarControls.Page(content, "Audio");
        var rows = Rows(page);
        // A local function so that it can capture rows. It gives the volume sliders one common
        // range of 0 to 1, so the apply methods work with a fraction and not a percentage.
        Slider Volume(string name, string term, string fallback) => HangarControls.Slider(HangarControls.Row(rows, name, HangarControls.Term(term, fallback)), 0f, 1f);
        window.masterSlider = Volume("Master", "settings-master", "Master volume");
        window.masterSlider.onValueChanged.AddListener(window.ApplyMasterLevel);
        window.systemSlider = Volume("ShipSystems", "settings-ship-systems", "Ship systems");
        window.systemSlider.onValueChanged.AddListener(window.ApplySystemLevel);
        window.voiceSlider = Volume("Voice", "settings-voice", "Voice");
        // The voice level is the one volume whose apply method takes no argument, so the slider's
        // value is dropped in this binding.
        window.voiceSlider.onValueChanged.AddListener(_ => window.ApplyVoiceLevel());
        window.musicSlider = Volume("Music", "settings-music", "Music");
        window.musicSlider.onValueChanged.AddListener(window.ApplyMusicLevel);
        window.sfxSlider = Volume("SFX", "settings-sfx", "Effects");
        window.sfxSlider.onValueChanged.AddListener(window.ApplySFXLevel);
        return page;
    }

    /// <summary>
    /// The toggles belong to a UINotificationSettings component on a holder that fills the page,
    /// and the window gets that component instead of the single toggles.
    /// </summary>
    private static UIObject BuildNotifications(RectTransform content, UISettings window)
    {
        var page = HangarControls.Page(content, "Notifications");
        // The topic toggles are a dialog component standing open on the page: a group at alpha 1 of its own.
        var holder = Screens.Fill(page, "Topics");
        var topics = holder.gameObject.AddComponent<UINotificationSettings>();
        topics.canvasGroup = Screens.Group(holder, 1f);
        var rows = Rows(page);
        // Rows takes a page, so the block is first created under the page and then moved into the
        // holder, which brings it under the holder's canvas group. Passing false keeps the local
        // placement, and as the holder fills the page the block stays where it was.
        rows.transform.SetParent(holder.transform, false);
        // Each toggle is labelled with the tag it sends: the field "tech" sends "store", the field "store" sends "technical".
        topics.events = HangarControls.Toggle(HangarControls.Row(rows, "Events", HangarControls.Term(PushTopics.Events, "Events")));
        topics.news = HangarControls.Toggle(HangarControls.Row(rows, "News", HangarControls.Term(PushTopics.News, "News")));
        topics.tech = HangarControls.Toggle(HangarControls.Row(rows, "Store", HangarControls.Term(PushTopics.Store, "Store")));
        topics.store = HangarControls.Toggle(HangarControls.Row(rows, "Technical", HangarControls.Term(PushTopics.Technical, "Technical")));
        // No change listeners are attached to these toggles here. The window reaches them through
        // this one reference.
        window.notificationSettins = topics;
        return page;
    }

    /// <summary>
    /// One list of languages feeds both the dropdown at the bottom and the flag items in the
    /// middle, so the two show the same languages in the same order. An empty list gives a page
    /// without items.
    /// </summary>
    private static UIObject BuildLanguage(RectTransform content, UISettings window)
    {
        var page = HangarControls.Page(content, "Language");
        var languages = LocalizationManager.GetAllLanguages();
        var settings = page.gameObject.AddComponent<UILanguageSettings>();
        // Created with empty text: the label is reached later through the component's field.
        settings.currentLanguageText = UiLook.Label(page, "CurrentLanguage", "", UiLook.HeadingSize, TextAnchor.MiddleLeft, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1100f, 60f));
        window.langDropDown = HangarControls.Dropdown(HangarControls.Row(HangarControls.Rows(page, "Rows", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1100f, HangarControls.RowHeight)),
            "Lang", HangarControls.Term("language", "Language")), languages);
        // The dropdown cannot be operated by the player and has no listener here. A language is
        // picked through the flag items, whose buttons are bound in BuildLanguageItem.
        window.langDropDown.interactable = false;
        var list = Screens.Place(page, "Items", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1100f, 260f));
        Screens.Row(list, UiLook.Spacing * 3f);
        foreach (var language in languages)
        {
            BuildLanguageItem(list, language);
        }
        return page;
    }

    /// <summary>
    /// Builds the item in layers, back to front: the selection mark, the face, then the flag and
    /// the name on the face. The button sits on the item's root.
    /// </summary>
    private static void BuildLanguageItem(RectTransform list, string language)
    {
        // The item's object is named after its language: that name is the language the item selects.
        var rect = Screens.Entry(list, language, 240f);
        // The null-forgiving mark relies on Screens.Entry having put a LayoutElement on the
        // object. Without one, this line throws.
        rect.gameObject.GetComponent<LayoutElement>()!.preferredWidth = 300f;
        var item = rect.gameObject.AddComponent<UILanguageItem>();
        // The mark fills the whole item, while the face created after it is inset by twice the
        // edge width. What remains visible of the mark is a rim in the accent colour around the
        // face.
        var mark = Screens.Fill(rect, "Selected").gameObject.AddComponent<Image>();
        mark.color = UiLook.Accent;
        // The mark and the flag do not catch the pointer, which leaves the face, the button's
        // target graphic, to receive it.
        mark.raycastTarget = false;
        item.selectedImage = mark;
        var face = Screens.Fill(rect, "Face", UiLook.EdgeWidth * 2f);
        face.gameObject.AddComponent<Image>().color = UiLook.ButtonFace;
        var flagRect = Screens.Place(face, "Flag", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(180f, 120f));
        var flag = flagRect.gameObject.AddComponent<Image>();
        // The asset name is built from the language, so "en" asks for "flag-en". If the load
        // yields nothing or an asset of another type, the cast gives null and the item is built
        // without a flag picture instead of throwing.
        flag.sprite = ShellSeams.Assets.Load("ui", "flag-" + language, typeof(Sprite)) as Sprite;
        flag.raycastTarget = false;
        item.flagImage = flag;
        // The invariant culture keeps the shown code independent of the player's system: "it"
        // becomes "IT" under a Turkish culture too.
        UiLook.Label(face, "Name", language.ToUpperInvariant(), UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(280f, 50f), bold: true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face.gameObject.GetComponent<Image>();
        button.onClick.AddListener(item.OnSelected);
    }

    /// <summary>
    /// The links are a table of object name, text key, fallback text and action, and the loop turns
    /// each entry into a button. Adding a link means adding one entry.
    /// </summary>
    private static UIObject BuildSocial(RectTransform content, UISettings window)
    {
        var page = HangarControls.Page(content, "Social");
        var links = new (string Name, string Term, string Fallback, Action Open)[]
        {
            ("PrivacyPolicy", "privacypolicy", "Privacy policy", window.ShowPrivacyPolice),
            ("UserAgreement", "settings-user-agreement", "User agreement", window.ShowUserAgreements),
            ("RateUs", "settings-rate-us", "Rate us", window.RateUs),
            ("Facebook", "settings-facebook", "Facebook", window.Facebook),
            ("VK", "settings-vk", "VK", window.VK),
            ("MoreGames", "settings-more-games", "More games", window.MoreGames),
            ("PersonalPage", "settings-personal-page", "Developer's page", window.PersonalPage),
        };
        for (int i = 0; i < links.Length; i++)
        {
            var (name, term, fallback, open) = links[i];
            // Even indexes go to the left column and odd ones to the right. The centres are 560
            // apart and the buttons 520 wide, which leaves a gap of 40.
            float x = (i % 2 == 0 ? -280f : 280f);
            // Integer division gives two links the same row. For i = 3 the row is 1, so the button
            // stands at x 280, y -160. The seventh link, i = 6, stands alone on the left at y
            // -360.
            float y = -60f - (i / 2) * 100f;
            UiLook.Button(page, name, HangarControls.Term(term, fallback), new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(520f, 80f), open, out _);
        }
        return page;
    }
}
