/*
 * Builds the older window set in code: game objects, components, the references between them and
 * the button handlers. Build makes a root that fills the canvas and a HangarUIManager under it,
 * then calls one helper for each element and stores some of the returned components on the
 * manager. The windows with a close control come from the generic Window helper, and each caller
 * adds its own content to the panel it gets back. Components are added before their fields are
 * filled, so the caller suspends activation around Build and activates the canvas tree afterwards.
 * Nothing is kept between calls.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Legacy;

/// <summary>
/// The older window set's interface on its canvas, back to front: the player statistics bar, the ship list with the
/// new-slot control last, the shipyard and outfitting controls, the slot panel; the full-screen fade image; the
/// shipyard, outfitting, module list and module windows, each with a close control; the confirm window (submit,
/// cancel), the info window and the loader. Laid out on the 1920x1080 reference canvas, drawn from <see cref="UiLook"/>.
/// </summary>
internal static class LegacyWindowPanels
{
    /// <summary>The size of a list cell of the shipyard and the module list.</summary>
    public static readonly Vector2 GridCell = new(300f, 56f);

    /// <summary>
    /// Anchors are fractions of the parent, x from left to right and y from bottom to top, and
    /// positions are offsets from them. From s_top a negative y therefore goes down, and from
    /// s_right a negative x goes left: the bar at (0, -45) with height 90 covers the top 90 units.
    /// </summary>
    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_bottom = new(0.5f, 0f);
    private static readonly Vector2 s_left = new(0f, 0.5f);
    private static readonly Vector2 s_right = new(1f, 0.5f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_topRight = new(1f, 1f);

    /// <summary>
    /// Must run while activation is suspended, as its caller does, or components could wake with
    /// their references still unset. The returned manager is already in the canvas tree, so
    /// activating the canvas reaches it too.
    /// </summary>
    public static HangarUIManager Build(Canvas canvas)
    {
        var root = Screens.Fill(canvas, "LegacyWindows");
        var manager = new GameObject("HangarUIManager");
        // Parented under the root so that the manager belongs to the tree the caller activates as
        // a whole.
        manager.transform.SetParent(root.transform, false);
        var set = manager.AddComponent<HangarUIManager>();

        set.uIPlayerStatistic = Statistics(root);
        set.uIShipList = ShipList(root);
        // Takes the manager because both buttons call its methods directly; the manager must exist
        // by now, but its window fields may still be empty, since they are read only on a press.
        Controls(root, set);
        SlotPanel(root);
        // Sibling order is drawing order, so the place of this call matters: the fade covers the
        // bar, ship list, controls and slot panel made before it, while the windows, messages and
        // loader made after it stay on top.
        Fade(root);
        set.uIShipyardWindow = Shipyard(root);
        set.uIOutfittingWindow = Outfitting(root);
        set.uIModulesWindow = Modules(root);
        set.uIModuleWindow = ModuleWindow(root);
        set.uISubmitWindow = Submit(root);
        Info(root);
        Loader(root);
        return set;
    }

    private static UIPlayerStatistic Statistics(RectTransform root)
    {
        var fill = UiLook.Panel(root, "UIPlayerStatistic", s_top, new Vector2(0f, -45f), new Vector2(1920f, 90f), UiLook.PanelDeep);
        var panel = fill.gameObject.AddComponent<UIPlayerStatistic>();
        panel.playerName = Value(fill, "PlayerName", "pilot", UiLook.Text, 190f);
        panel.rank = Value(fill, "Rank", "rank", UiLook.Accent, 500f);
        panel.playerOnline = Value(fill, "PlayerOnline", "players-online", UiLook.TextDim, 830f);
        // Each balance box is 200 wide and its sign follows at once: credits centred on 1420 end
        // at 1520, and the 80-wide sign centred on 1562 starts at 1522. Moving one means moving
        // the other.
        panel.battlesOnline = Value(fill, "BattlesOnline", "battles-online", UiLook.TextDim, 1140f);
        // The balances have no caption terms: the value, then its currency's sign.
        panel.credits = Value(fill, "Credits", "", UiLook.CR, 1420f);
        UiLook.Caption(fill, "CreditsCaption", "CR", TextAnchor.MiddleLeft, s_left, new Vector2(1562f, 0f), new Vector2(80f, 50f));
        panel.crystallit = Value(fill, "Crystallit", "", UiLook.CRY, 1720f);
        UiLook.Caption(fill, "CrystallitCaption", "CRY", TextAnchor.MiddleLeft, s_left, new Vector2(1866f, 0f), new Vector2(80f, 50f));
        return panel;
    }

    // A caption (the term's translation) and a value on one line, centred on x of the bar; without a term, the value
    // alone, right-aligned in a narrower box.
    private static UIDynamicDescriptionLoader Value(RectTransform parent, string name, string term, Color color, float x)
    {
        // The label starts blank because its text comes from the loader. An empty term is the
        // switch between the two layouts, here choosing a width of 200 instead of 280.
        var label = UiLook.Label(parent, name, "", UiLook.BodySize, TextAnchor.MiddleLeft, s_left, new Vector2(x, 0f), new Vector2(term.Length == 0 ? 200f : 280f, 50f), color, bold: true);
        var loader = label.gameObject.AddComponent<UIDynamicDescriptionLoader>();
        loader.descriptionCode = term;
        loader.currentText = label;
        loader.labelValue = "";
        if (term.Length == 0)
        {
            // Without a caption there is nothing to part from the value, so the separator is
            // emptied, and right alignment keeps the last digit beside the currency sign however
            // long the number is.
            loader.separator = "";
            label.alignment = TextAnchor.MiddleRight;
        }
        return loader;
    }

    private static UIShipList ShipList(RectTransform root)
    {
        var fill = UiLook.Panel(root, "UIShipList", s_left, new Vector2(240f, 20f), new Vector2(400f, 640f));
        UiLook.Title(fill, "Title", Caption("ships", "Ships"), s_top, new Vector2(0f, -36f), new Vector2(360f, 50f));
        var container = Screens.Place(fill, "myShipsContainer", s_top, new Vector2(0f, -340f), new Vector2(340f, 540f));
        Screens.List(container, 8f);
        var list = fill.gameObject.AddComponent<UIShipList>();
        list.myShipsContainer = container.transform;
        // The button is a child of the list container, beside the ship entries, so the list layout
        // places it and the zero offset given here is only a starting value.
        var add = UiLook.Button(container, "addNewSlotButton", "+ " + Caption("new-slot", "New slot"), s_centre, Vector2.Zero, new Vector2(320f, 64f), list.OfferNewSlot, out _);
        // Gives the layout the height of 64 to reserve for this entry, the same as the button's
        // own size.
        add.gameObject.AddComponent<LayoutElement>().preferredHeight = 64f;
        list.addNewSlotButton = add.gameObject;
        return list;
    }

    private static void Controls(RectTransform root, HangarUIManager set)
    {
        // Both controls continue the ship list's column: the list is centred on y 20 with height
        // 640 and ends at -300, this button covers -334 to -406 and the next -419 to -491.
        UiLook.Button(root, "Shipyard", Caption("shipyard", "Shipyard"), s_left, new Vector2(240f, -370f), new Vector2(400f, 72f), set.OpenShipyardWindow, out _);
        UiLook.Button(root, "Outfitting", Caption("outfitting", "Outfitting"), s_left, new Vector2(240f, -455f), new Vector2(400f, 72f), set.OpenCurrentShipOutfittingWindow, out _, main: true);
    }

    private static void SlotPanel(RectTransform root)
    {
        // The component is not returned or stored on the manager; it gets its data by subscribing,
        // so it has to exist before the stand manager announces the first load.
        var fill = UiLook.Panel(root, "UIShipSummary", s_right, new Vector2(-240f, -20f), new Vector2(400f, 760f));
        var panel = fill.gameObject.AddComponent<UIShipSummary>();
        panel.shipSummary = UiLook.Label(fill, "shipSummary", "", UiLook.BodySize, TextAnchor.UpperLeft, s_centre, Vector2.Zero, new Vector2(350f, 720f), UiLook.Text, bold: true);
    }

    private static void Fade(RectTransform root)
    {
        var rect = Screens.Fill(root, "SceneFadeInOut");
        var image = rect.gameObject.AddComponent<Image>();
        // Starts clear, disabled and outside raycasts, so that a full-screen image lying over the
        // bar and the ship list neither shows nor swallows their clicks.
        image.color = Color.clear;
        image.raycastTarget = false;
        image.enabled = false;
        var fade = rect.gameObject.AddComponent<SceneFadeInOut>();
        fade.fadeTexture = image;
        fade.fadeLength = 1.5f;
    }

    // A hidden window: its root holds the component and the animator; its body, the panel, shows while it is open.
    private static (T Window, RectTransform Fill) Window<T>(RectTransform root, string name, string title, Vector2 size) where T : UIWindowOld2, new()
    {
        var rect = Screens.Place(root, name, s_centre, Vector2.Zero, size);
        var body = Screens.Fill(rect, "Body");
        var fill = UiLook.Panel(body);
        var window = rect.gameObject.AddComponent<T>();
        // The component and animator sit on the root and only the body is shown or hidden, so the
        // window object itself can stay active while closed.
        window.anim = NamedStateAnimators.Window(rect.gameObject, body.gameObject);
        // An empty title adds no heading: the module list puts its own label there, and the
        // module, confirm and info windows go without.
        if (title.Length > 0)
        {
            UiLook.Title(fill, "Title", title, new Vector2(0f, 1f), new Vector2(size.X / 2f - 20f, -40f), new Vector2(size.X - 260f, 56f));
        }
        UiLook.Button(fill, "Close", Caption("close", "Close"), s_topRight, new Vector2(-100f, -40f), new Vector2(170f, 56f), window.Close, out _);
        return (window, fill);
    }

    // A grid of list cells for the button templates, three columns.
    private static RectTransform Grid(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = Screens.Place(parent, name, s_top, position, size);
        var grid = rect.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = GridCell;
        grid.spacing = new Vector2(10f, 8f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Three cells of 300 with two gaps of 10 take 920 of the 940 width both callers pass. With
        // 56-high rows and gaps of 8, a height of 500 holds 7 full rows (440) and 800 holds 12
        // (760). Changing GridCell shifts these sums.
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        return rect;
    }

    private static UIShipyardWindow Shipyard(RectTransform root)
    {
        var (window, fill) = Window<UIShipyardWindow>(root, "UIShipyardWindow", Caption("shipyard", "Shipyard"), new Vector2(1000f, 640f));
        window.shipButtonsContainer = Grid(fill, "shipButtonsContainer", new Vector2(0f, -330f), new Vector2(940f, 500f)).transform;
        return window;
    }

    private static UIOutfittingWindow Outfitting(RectTransform root)
    {
        var (window, fill) = Window<UIOutfittingWindow>(root, "UIOutfittingWindow", Caption("outfitting", "Outfitting"), new Vector2(900f, 800f));
        window.shipDescription = UiLook.Label(fill, "shipDescription", "", UiLook.CaptionSize, TextAnchor.UpperLeft, s_top, new Vector2(0f, -140f), new Vector2(840f, 120f), UiLook.TextDim);
        UiLook.Caption(fill, "WeaponsCaption", Caption("weapons", "Weapons"), TextAnchor.MiddleLeft, s_top, new Vector2(-215f, -230f), new Vector2(400f, 40f));
        UiLook.Caption(fill, "SubsystemsCaption", Caption("subsystems", "Subsystems"), TextAnchor.MiddleLeft, s_top, new Vector2(215f, -230f), new Vector2(400f, 40f));
        // The two columns are 400 wide and centred 215 either side of the middle, which leaves 30
        // between them. They run from 260 to 600 below the top, under their captions and clear of
        // the buttons at the bottom.
        window.weaponButtonsContainer = Column(fill, "weaponButtonsContainer", new Vector2(-215f, -430f)).transform;
        window.subsystemsButtonsContainer = Column(fill, "subsystemsButtonsContainer", new Vector2(215f, -430f)).transform;
        window.buyButton = Action(fill, "buyButton", Caption("buy", "Buy"), new Vector2(-150f, 60f), window.OnBuyShipButtonPressed, main: true);
        window.sellButton = Action(fill, "sellButton", Caption("sell", "Sell"), new Vector2(150f, 60f), window.OnSellShipButtonPressed);
        return window;
    }

    private static RectTransform Column(RectTransform parent, string name, Vector2 position)
    {
        var rect = Screens.Place(parent, name, s_top, position, new Vector2(400f, 340f));
        Screens.List(rect, 8f);
        return rect;
    }

    // A control whose legacy button component runs the window's operation.
    private static UIButton Action(RectTransform parent, string name, string label, Vector2 position, Action press, bool main = false)
    {
        // The press goes to the UIButton's callback and not to this call, so the window holds one
        // component with both the button and its operation. The callback's two arguments are
        // ignored.
        var button = UiLook.Button(parent, name, label, s_bottom, position, new Vector2(260f, 72f), null, out _, main);
        var legacy = button.gameObject.AddComponent<UIButton>();
        legacy.button = button;
        legacy.callback = (_, _) => press();
        return legacy;
    }

    private static UIModulesWindow Modules(RectTransform root)
    {
        var (window, fill) = Window<UIModulesWindow>(root, "UIModulesWindow", "", new Vector2(1000f, 920f));
        // Made here and not through the title parameter because the window needs a reference to
        // change the heading. It spans 20 to 720, short of the close control, which starts at 815.
        window.windowLabel = UiLook.Title(fill, "windowLabel", "", new Vector2(0f, 1f), new Vector2(370f, -40f), new Vector2(700f, 56f));
        window.moduleButtonsContainer = Grid(fill, "moduleButtonsContainer", new Vector2(0f, -480f), new Vector2(940f, 800f)).transform;
        return window;
    }

    private static UIModuleWindow ModuleWindow(RectTransform root)
    {
        var (window, fill) = Window<UIModuleWindow>(root, "UIModuleWindow", "", new Vector2(760f, 520f));
        window.shipDescription = UiLook.Label(fill, "shipDescription", "", UiLook.BodySize, TextAnchor.UpperLeft, s_top, new Vector2(0f, -230f), new Vector2(700f, 300f));
        window.buyButton = Action(fill, "buyButton", Caption("buy", "Buy"), new Vector2(-150f, 60f), window.OnBuyModuleButtonPressed, main: true);
        window.sellButton = Action(fill, "sellButton", Caption("sell", "Sell"), new Vector2(150f, 60f), window.OnSellModuleButtonPressed);
        return window;
    }

    /// <summary>
    /// Shared by the confirm and info windows. No description code is set here, and separator and
    /// value start empty, so the loader begins with no text of its own until a message is given.
    /// </summary>
    private static UIDynamicDescriptionLoader Message(RectTransform fill)
    {
        var label = UiLook.Label(fill, "Message", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, s_centre, new Vector2(0f, 30f), new Vector2(640f, 200f), UiLook.Text, bold: true);
        var loader = label.gameObject.AddComponent<UIDynamicDescriptionLoader>();
        loader.currentText = label;
        loader.separator = "";
        loader.labelValue = "";
        return loader;
    }

    private static UISubmitWindow Submit(RectTransform root)
    {
        var (window, fill) = Window<UISubmitWindow>(root, "UISubmitWindow", "", new Vector2(700f, 400f));
        window.uIDynamicDescriptionLoader = Message(fill);
        UiLook.Button(fill, "SubmitButton", Caption("ok", "OK"), s_bottom, new Vector2(-150f, 60f), new Vector2(260f, 72f), window.Submit, out _, main: true);
        // Runs the same Close as the corner control, so both ways of declining behave alike.
        UiLook.Button(fill, "CancelButton", Caption("cancel", "Cancel"), s_bottom, new Vector2(150f, 60f), new Vector2(260f, 72f), window.Close, out _);
        return window;
    }

    private static UIInfoWindow Info(RectTransform root)
    {
        var (window, fill) = Window<UIInfoWindow>(root, "UIInfoWindow", "", new Vector2(700f, 400f));
        window.uIDynamicDescriptionLoader = Message(fill);
        UiLook.Button(fill, "OkButton", Caption("ok", "OK"), s_bottom, new Vector2(0f, 60f), new Vector2(260f, 72f), window.Close, out _, main: true);
        return window;
    }

    private static UILoader Loader(RectTransform root)
    {
        // Built by hand and not through Window, since it takes the loader's own animator and has
        // no close control. The split into root and body is the same.
        var rect = Screens.Place(root, "UILoader", s_centre, Vector2.Zero, new Vector2(640f, 300f));
        var body = Screens.Fill(rect, "Body");
        var fill = UiLook.Panel(body, UiLook.PanelDeep);
        var loader = rect.gameObject.AddComponent<UILoader>();
        loader.loaderLabel = UiLook.Label(fill, "loaderLabel", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, s_centre, new Vector2(0f, 50f), new Vector2(600f, 80f), UiLook.Text, bold: true);
        var spinner = Screens.Place(fill, "Spinner", s_centre, new Vector2(0f, -40f), new Vector2(64f, 64f)).gameObject.AddComponent<Image>();
        spinner.color = UiLook.Accent;
        spinner.raycastTarget = false;
        loader.spriteRenderer = spinner;
        var button = UiLook.Button(fill, "Button", Caption("cancel", "Cancel"), s_bottom, new Vector2(0f, 50f), new Vector2(240f, 64f), null, out _);
        // Hidden at the start; the loader keeps the game object, not the button component, so that
        // it can be switched on and off.
        button.gameObject.SetActive(false);
        loader.button = button.gameObject;
        loader.loaderAnimator = NamedStateAnimators.Loader(rect.gameObject, body.gameObject);
        return loader;
    }

    // The term's translation where the tables have one, else the scene's own caption.
    private static string Caption(string term, string fallback) =>
        Velthornix.Engine.Localization.LocalizationManager.TryGetTermTranslation(term, out string text) && text.Length > 0 ? text : fallback;
}
