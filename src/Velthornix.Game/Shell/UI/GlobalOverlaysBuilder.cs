/*
 * Builds, purely in code, the interface tree that holds the game's global overlays. Build creates
 * the root and its canvas while activation is suspended, calls one builder per overlay and then
 * activates the finished tree. Most builders take a full-size layer from Layer, put the visuals on
 * it, attach the overlay's component through Faded and hand that component the texts, images and
 * buttons it drives. The notification is assembled from separately animated pieces made by Element
 * instead. Nothing is kept in static fields here; a repeated call finds the earlier result through
 * UIOverlayManager.Instance.
 */
using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// Builds the global overlays on one object kept across scene loads, with its own canvas drawn above every scene's
/// interface: from bottom to top the notification panel, the screen fade, the loading screen (above the fade, so
/// its logo and texts show while the fade uncovers or covers the scene), the processing overlay, the reconnecting
/// overlay (its own, so a reconnection never lifts a refresh's or purchase's lock), the reward popup (above the
/// processing overlay, so a purchase shows its reward while the overlay is still up), the hint dialog and the dialog.
/// </summary>
public static class GlobalOverlaysBuilder
{
    /// <summary>The overlay canvas's sort order, above any scene canvas.</summary>
    public const int SortingOrder = 30000;

    /// <summary>The root object's name.</summary>
    public const string RootName = "UIOverlayManager";

    /// <summary>The number of splash templates of the loading screen.</summary>
    public const int SplashCount = 3;

    /// <summary>The loading screen's title as built: the game's name as its logo.</summary>
    public const string LogoText = "VELTHORNIX";

    /// <summary>
    /// Builds the overlays unless they exist, and returns the persistent root. Every overlay starts hidden (alpha 0,
    /// inactive).
    /// </summary>
    public static UIOverlayManager Build()
    {
        // A second call returns the live root before anything is created, so callers can call
        // Build repeatedly without stacking a second set of overlays.
        if (UIOverlayManager.Instance is { } existing)
        {
            return existing;
        }
        var world = EngineWorld.Current;
        GameObject root;
        // Components are added before their fields are assigned, here and in the builders below,
        // so the whole tree is put together under suspended activation; otherwise a component
        // could start with its label, image or button still null.
        using (world.SuspendActivation())
        {
            root = new GameObject(RootName);
            root.AddComponent<UIOverlayManager>();
            var canvas = root.AddComponent<Canvas>();
            canvas.sortingOrder = SortingOrder;
            // The layers are siblings under one canvas, so the order of these calls is the drawing
            // order: a later layer covers an earlier one. Moving a call changes which overlay
            // hides which.
            BuildNotification(canvas);
            BuildScreenFade(canvas);
            BuildLoadingScreen(canvas);
            BuildProcessing(canvas);
            BuildReconnect(canvas);
            BuildRewardPopup(canvas);
            BuildDialog<UITutorialDialog>(canvas, "UITutorialDialog", withToggle: true);
            BuildDialog<UIGlobalDialogWindow>(canvas, "UIGlobalDialogWindow", withToggle: false);
        }
        // Activation waits until the suspension has ended and starts from the root, so by then
        // every layer and reference is in place.
        world.ActivateTree(root);
        return root.GetComponent<UIOverlayManager>()!;
    }

    private static RectTransform Layer(Canvas canvas, string name) => Screens.Fill(canvas, name);

    /// <summary>
    /// Gives a layer its own canvas group, at alpha 0 and deaf to input, and adds the overlay
    /// component holding that group. With blocksRaycasts off, an invisible full-screen layer does
    /// not swallow presses meant for the scene below. The group belongs to one overlay, so fading
    /// one leaves the others alone.
    /// </summary>
    private static T Faded<T>(RectTransform rect) where T : UIObject, new()
    {
        var group = Screens.Group(rect, 0f);
        group.interactable = false;
        group.blocksRaycasts = false;
        var overlay = rect.gameObject.AddComponent<T>();
        overlay.canvasGroup = group;
        return overlay;
    }

    /// <summary>
    /// The image is opaque black; the layer is invisible at first only because its canvas group has
    /// alpha 0, so a fade can work on the group and leave the colour alone.
    /// </summary>
    private static void BuildScreenFade(Canvas canvas)
    {
        var rect = Layer(canvas, "UIGlobalScreenFade");
        var image = rect.gameObject.AddComponent<Image>();
        image.color = Color.black;
        Faded<UIGlobalScreenFade>(rect).splashImage = image;
    }

    private static void BuildProcessing(Canvas canvas)
    {
        var rect = Layer(canvas, "UIGlobalOverlayProcessing");
        rect.gameObject.AddComponent<Image>().color = ScreenTheme.Dim;
        var panel = Screens.Panel(rect, "Panel", new Vector2(720f, 160f));
        var overlay = Faded<UIGlobalOverlayProcessing>(rect);
        overlay.label = Screens.Label(panel, "Label", "", ScreenTheme.BodySize, TextAnchor.MiddleCenter, 16f);
    }

    /// <summary>
    /// Has the same layout as BuildProcessing but another component type, with a label and canvas
    /// group of its own, so the text and visibility of the two can differ at the same moment.
    /// </summary>
    private static void BuildReconnect(Canvas canvas)
    {
        var rect = Layer(canvas, "UIGlobalOverlayReconnect");
        rect.gameObject.AddComponent<Image>().color = ScreenTheme.Dim;
        var panel = Screens.Panel(rect, "Panel", new Vector2(720f, 160f));
        var overlay = Faded<UIGlobalOverlayReconnect>(rect);
        overlay.label = Screens.Label(panel, "Label", "", ScreenTheme.BodySize, TextAnchor.MiddleCenter, 16f);
    }

    private static void BuildRewardPopup(Canvas canvas)
    {
        var rect = Layer(canvas, "UIGlobalRewardWindow");
        rect.gameObject.AddComponent<Image>().color = ScreenTheme.Dim;
        var panel = UiLook.Panel(rect, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240f, 620f));
        var popup = Faded<UIGlobalRewardWindow>(rect);
        popup.labelText = UiLook.Title(panel, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1160f, 72f));
        popup.labelText.alignment = TextAnchor.MiddleCenter;
        var content = Screens.Place(panel, "Content", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1180f, 340f));
        Screens.Row(content, UiLook.Spacing * 2f);
        popup.contentRect = content;
        // The template is a child of the row container, so it must be created after content; the
        // popup gets both, the container and the row to repeat in it.
        popup.rewardReference = RewardRow(content);
        // Hide is passed as a static method, so the button needs no reference to this popup. The
        // caption stays empty until something writes to actionButtonText.
        popup.actionButton = UiLook.Button(panel, "CloseButton", "", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(360f, 90f),
            UIGlobalRewardWindow.Hide, out var closeLabel, main: true).gameObject;
        popup.actionButtonText = closeLabel;
        // The cast yields null when the loader returns nothing or another type, so a missing sound
        // leaves the clip unset and the popup is still built.
        popup.rewardRecieveClip = ShellSeams.Assets.Load("sounds", UIGlobalRewardWindow.ReceiveSound, typeof(AudioClip)) as AudioClip;
    }

    // The popup's template row: a glow in the reward's colour behind the icon, and the name below.
    private static UIGlobalRewardWindowItem RewardRow(RectTransform content)
    {
        var row = Screens.Place(content, "RewardItem", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 320f));
        // The preferred size tells the container's row layout how much room each entry wants: 320
        // square, which fits the container's height of 340.
        var layout = row.gameObject.AddComponent<LayoutElement>();
        layout.preferredWidth = 320f;
        layout.preferredHeight = 320f;
        var item = row.gameObject.AddComponent<UIGlobalRewardWindowItem>();
        // The glow is created before the icon and so lies behind it. Both share anchor and offset,
        // and 220 against 170 leaves a rim of 25 units showing on each side.
        item.glow = Screens.Place(row, "Glow", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(220f, 220f)).gameObject.AddComponent<Image>();
        item.glow.raycastTarget = false;
        item.icon = Screens.Place(row, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(170f, 170f)).gameObject.AddComponent<Image>();
        item.icon.raycastTarget = false;
        item.itemName = UiLook.Label(row, "Name", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(320f, 80f), bold: true);
        // The template is switched off so that it never shows as an empty reward; a copy of it has
        // to be switched on to be seen.
        row.gameObject.SetActive(false);
        return item;
    }

    private static void BuildLoadingScreen(Canvas canvas)
    {
        var rect = Layer(canvas, "UIGlobalLoadingScreen");
        rect.gameObject.AddComponent<Image>().color = new Color(0.01f, 0.02f, 0.05f, 1f);
        var templates = Screens.Fill(rect, "SplashTemplates");
        // Switching off the container hides all the templates at once while each stays active in
        // itself, so a copy placed under another parent can show without being switched on.
        templates.gameObject.SetActive(false);
        var splash = new UISplash[SplashCount];
        for (int i = 0; i < SplashCount; i++)
        {
            // The number is one-based and padded to two digits: i = 0 gives "Splash01", whose
            // lower-case form "splash01" becomes the sprite name below. Renaming these objects
            // therefore changes which sprites are looked up.
            var t = Screens.Fill(templates, "Splash" + (i + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture));
            var image = t.gameObject.AddComponent<Image>();
            image.spriteName = t.gameObject.name.ToLowerInvariant();
            // Each template gets its own dark tint: red rises and blue falls by 0.03 a step, from
            // (0.05, 0.08, 0.16) to (0.11, 0.08, 0.10) for the third. From i = 6 on, blue would be
            // negative, so the formula limits how far SplashCount can grow.
            image.color = new Color(0.05f + 0.03f * i, 0.08f, 0.16f - 0.03f * i, 1f);
            image.raycastTarget = false;
            var s = t.gameObject.AddComponent<UISplash>();
            s.canvasGroup = Screens.Group(t, 0f);
            s.image = image;
            splash[i] = s;
        }
        var screen = Faded<UIGlobalLoadingScreen>(rect);
        screen.splash = splash;
        // Texts stand above the splash copies, which the screen puts just below this object.
        var texts = Screens.Fill(rect, "Texts");
        // The title is the game's logo until a caller sets another.
        screen.label = Screens.Title(Screens.Place(texts, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1600f, 80f)), LogoText);
        screen.versionLabel = Screens.Label(Screens.Place(texts, "Version", new Vector2(1f, 0f), new Vector2(-200f, 40f), new Vector2(360f, 40f)), "", 22, TextAnchor.MiddleRight);
        var tip = Screens.Label(Screens.Place(texts, "Tip", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1400f, 100f)), "");
        screen.uiTips = tip.gameObject.AddComponent<UITips>();
        screen.loadingState = Screens.Label(Screens.Place(texts, "LoadingState", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1400f, 50f)), "");
    }

    /// <summary>
    /// Shared by the hint dialog and the global dialog. With the toggle, the panel is 80 units
    /// taller and the content sits 30 units higher, which makes room for the checkbox above the
    /// buttons.
    /// </summary>
    private static void BuildDialog<T>(Canvas canvas, string name, bool withToggle) where T : UIDialogWindow, new()
    {
        var rect = Layer(canvas, name);
        rect.gameObject.AddComponent<Image>().color = ScreenTheme.Dim;
        var panel = Screens.Panel(rect, "Panel", new Vector2(1000f, withToggle ? 600f : 520f));
        // The component must exist before the buttons, because their click handlers are bound to
        // this very instance.
        var dialog = Faded<T>(rect);
        dialog.labelText = Screens.Title(Screens.Place(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(920f, 72f)), "");
        dialog.contentText = Screens.Label(Screens.Place(panel, "Content", new Vector2(0.5f, 0.5f), new Vector2(0f, withToggle ? 50f : 20f), new Vector2(900f, 260f)), "");
        var row = Screens.Place(panel, "Buttons", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(920f, 90f));
        Screens.Row(row);
        dialog.closeButton = Screens.Button(row, "CloseButton", "", new Vector2(320f, 80f), dialog.OnCloseButton, out var closeLabel).gameObject;
        dialog.closeButtonText = closeLabel;
        dialog.privacyButton = Screens.Button(row, "PrivacyButton", "", new Vector2(240f, 80f), dialog.ShowPrivacyPolice, out var privacyLabel).gameObject;
        // The dialog is handed no reference to this label, unlike the other two captions, so its
        // fixed text is set here.
        privacyLabel.text = "?";
        dialog.actionButton = Screens.Button(row, "ActionButton", "", new Vector2(320f, 80f), dialog.OnActionButton, out var actionLabel).gameObject;
        dialog.actionButtonText = actionLabel;
        // Close and privacy start switched off, leaving just the action button in the row until
        // the dialog turns on the others.
        dialog.closeButton.SetActive(false);
        dialog.privacyButton.SetActive(false);
        // T is known here only as a UIDialogWindow, so the type test is what gives access to the
        // toggle field. Passing withToggle for another dialog type would enlarge the panel but add
        // no checkbox.
        if (withToggle && dialog is UITutorialDialog hint)
        {
            hint.toggle = Screens.Toggle(Screens.Place(panel, "DontShowAgain", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(600f, 40f)), "");
        }
    }

    /// <summary>
    /// Does not use Faded: the layer has no canvas group from here, and each piece is hidden
    /// through its own Body. The background is created first so that it lies behind the rest. The
    /// loader and message icons share one position and size, so they would overlap if shown
    /// together.
    /// </summary>
    private static void BuildNotification(Canvas canvas)
    {
        var rect = Layer(canvas, "UINotification");
        var panel = rect.gameObject.AddComponent<UINotification>();
        panel.background = Element<UIElement>(rect, "Background", body => body.gameObject.AddComponent<Image>().color = ScreenTheme.Dim, fill: true);
        panel.loaderIcon = Element<UIElement>(rect, "LoaderIcon", body => Screens.Panel(body), position: new Vector2(0f, 140f), size: new Vector2(80f, 80f));
        panel.messageIcon = Element<UIElement>(rect, "MessageIcon", body => Screens.Label(Screens.Panel(body), "Text", "!", ScreenTheme.TitleSize), position: new Vector2(0f, 140f), size: new Vector2(80f, 80f));
        // Filled by the lambda below, which Element runs before it returns, so the text is set
        // when it is assigned to uiText.
        Text? messageText = null;
        panel.message = Element<UIText>(rect, "Message", body => messageText = Screens.Label(Screens.Panel(body), "Text", "", ScreenTheme.BodySize, TextAnchor.MiddleCenter, 12f), position: Vector2.Zero, size: new Vector2(900f, 160f));
        panel.message.uiText = messageText;
        // The centres are 360 units apart and each button is 320 wide, which leaves a gap of 40
        // between them.
        panel.positioveButtom = ButtonElement(rect, "PositiveButton", new Vector2(-180f, -150f));
        panel.negativeButtom = ButtonElement(rect, "NegativeButton", new Vector2(180f, -150f));
    }

    private static UIActionButton ButtonElement(RectTransform parent, string name, Vector2 position)
    {
        Button? button = null;
        Text? label = null;
        var element = Element<UIActionButton>(parent, name, body =>
        {
            // No click handler is given here; UIActionButton binds its own ButtonAction in
            // OnStart, using the button assigned below.
            button = Screens.Button(body, "", null, out var l);
            label = l;
        }, position: position, size: new Vector2(320f, 80f));
        element.button = button;
        element.buttonText = label;
        // The whole element is switched off in addition to its Body, so an unused button stays out
        // of sight until its own object is activated.
        element.gameObject.SetActive(false);
        return element;
    }

    // An animated element whose visuals sit on a child "Body", switched off while the element is hidden.
    private static T Element<T>(RectTransform parent, string name, Action<RectTransform> body, bool fill = false, Vector2 position = default, Vector2 size = default)
        where T : UIElement, new()
    {
        // With fill, position and size are ignored; otherwise they are measured from the parent's
        // centre.
        var rect = fill ? Screens.Fill(parent, name) : Screens.Place(parent, name, new Vector2(0.5f, 0.5f), position, size);
        Screens.FadeClips(rect);
        var bodyRect = Screens.Fill(rect, "Body");
        // The callback runs at once, while Body is still active and before the element component
        // exists, so it may create visuals but cannot reach the element.
        body(bodyRect);
        bodyRect.gameObject.SetActive(false);
        var element = rect.gameObject.AddComponent<T>();
        element.disableIfHide = true;
        return element;
    }
}
