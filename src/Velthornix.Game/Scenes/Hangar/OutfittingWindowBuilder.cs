using System.Collections;
using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Hangar;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The outfitting window of the hangar scene: OUTFITTING in its place on the main panel, and the window over the
/// hangar: Back, and the panels of <see cref="OutfittingPanels"/> placed around the stand (the item list on the left,
/// the item panel on the right, the slot overview below the ship), with what points back at the window bound here:
/// the list's picks and new-slot entry, the panel's viewer, configure and apply controls, the overview's ship label
/// and slot rows. Everything is drawn from <see cref="UiLook"/> on the 1920x1080 reference canvas; every control
/// answers the mouse.
/// </summary>
public static class OutfittingWindowBuilder
{
    /// <summary>The window's object name.</summary>
    public const string WindowName = "UIOutfitting";

    /// <summary>The name of OUTFITTING on the main panel.</summary>
    public const string OpenButtonName = "OutfittingButton";


    // How long the walk of --open-window lets each step settle, seconds.
    private const float SettleTime = 0.5f;

    // Where the panels stand on the reference canvas, below the top bar.
    private static readonly Vector2 s_listSize = new(500f, 800f);
    private static readonly Vector2 s_listPosition = new(290f, -80f);
    private const float InfoTop = -130f;
    private const float InfoStartHeight = 700f;
    private static readonly Vector2 s_overviewSize = new(1100f, 540f);
    private static readonly Vector2 s_overviewPosition = new(0f, 330f);

    /// <summary>
    /// Builds the window under <paramref name="canvas"/> (after the main panel, so it draws over it) and OUTFITTING in
    /// the main panel's "outfitting" place; the window drives <paramref name="main"/>, <paramref name="battleButton"/>
    /// and <paramref name="camera"/>.
    /// </summary>
    public static UIOutfitting Build(Canvas canvas, RectTransform main, UIObject battleButton, HangarCamera camera)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(main);
        var root = Screens.Fill(canvas, WindowName);
        var window = root.gameObject.AddComponent<UIOutfitting>();
        window.canvasGroup = Screens.Group(root, 0f);
        window.main = main.GetComponent<UIObject>();
        window.battleButton = battleButton;
        window.hangarCamera = camera;
        window.selectModuleSound = Sound("select-module");
        window.buyShipSound = Sound("buy-ship");
        window.buyModuleSound = Sound("buy-module");
        window.onSellSound = Sound("sell");

        window.backButton = BackButton(root, window.OnBack);

        // The panels, each built whole; what points back at the window is set here.
        var (list, info, overview) = PlacePanels(root, out var newSlot);
        list.uiOutfitting = window;
        newSlot.onClick.AddListener(window.BuyNewShipset);
        window.itemsList = list;

        info.uiOutfitting = window;
        info.viewerButton!.GetComponent<Button>()!.onClick.AddListener(window.Viewer);
        info.configureShipsetButton!.GetComponent<Button>()!.onClick.AddListener(window.ConfigureShipset);
        info.applyButton!.GetComponent<Button>()!.onClick.AddListener(window.SelectShipset);
        window.itemInfo = info;

        overview.ship!.uiOutfitting = window;
        overview.subsystems!.uiOutfitting = window;
        overview.weaponLabel!.uiOutfitting = window;
        window.uiScreenModules = overview;

        var place = main.transform.Find("Places/outfitting") is { } slot ? RectTransform.Of(slot.gameObject) : main;
        var open = UiLook.Button(place, OpenButtonName, Term("outfitting", "outfitting"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 88f), window.Open, out _);
        open.transform.SetAsLastSibling();
        return window;
    }

    /// <summary>
    /// The window's Back control under <paramref name="parent"/>, top left below the top bar, faded out: a fading
    /// object whose press calls <paramref name="onBack"/> (also the older outfitting window's).
    /// </summary>
    internal static UIObject BackButton(Component parent, Action onBack)
    {
        var back = UiLook.Button(parent, "BackButton", Term("back", "back"), new Vector2(0f, 1f), new Vector2(150f, -170f), new Vector2(240f, 76f), onBack, out _);
        return Faded(back, 0f);
    }

    /// <summary>
    /// The panels placed around the stand under <paramref name="root"/>: the item list on the left (its new-slot entry
    /// in <paramref name="newSlot"/>), the item panel on the right, the slot overview below the ship; nothing bound to a
    /// window (also the older outfitting window's).
    /// </summary>
    internal static (UIItemsList List, UIItemInfo Info, UIScreenModules Overview) PlacePanels(RectTransform root, out Button newSlot)
    {
        var list = OutfittingPanels.ItemsList(root, new Vector2(0f, 0.5f), s_listPosition, s_listSize, out newSlot);
        var info = OutfittingPanels.ItemInfo(root, new Vector2(1f, 1f), new Vector2(-40f - OutfittingPanels.InfoWidth / 2f, InfoTop), InfoStartHeight);
        var overview = OutfittingPanels.ScreenModules(root, new Vector2(0.5f, 0f), s_overviewPosition, s_overviewSize);
        return (list, info, overview);
    }

    // ---- Opening for the App's --open-window ----

    /// <summary>Opens the window on its shipset list.</summary>
    public static void OpenShipsets() => Start(Walk(configure: false, weapons: false));

    /// <summary>Opens the window on the slot overview of the current shipset.</summary>
    public static void OpenOverview() => Start(Walk(configure: true, weapons: false));

    /// <summary>Opens the module shop of weapon slot 0 with its second entry picked and the item gauges shown.</summary>
    public static void OpenWeapons() => Start(Walk(configure: true, weapons: true));

    private static void Start(IEnumerator walk) => Corousync.StartCorousync(walk, null);

    // The player's way there: each step once the previous one has settled, a first-time hint answered as it shows.
    private static IEnumerator Walk(bool configure, bool weapons)
    {
        if (UIOutfitting.Instance is not { } window)
        {
            yield break;
        }
        window.Open();
        yield return Settled(window, () => window.isOpen && window.alpha == 1f && ListShown(window));
        if (!configure)
        {
            yield break;
        }
        window.ConfigureShipset();
        yield return Settled(window, () => window.uiScreenModules is { } overview && overview.alpha == 1f);
        if (!weapons || UserManager.Instance?.GetCurrentShipSet() is not { } shipset)
        {
            yield break;
        }
        window.ShowModules(0, BackendManager.GetModule(Placeholders.SlotModuleId(shipset, 0, true)), true);
        yield return Settled(window, () => ListShown(window) && window.itemsList!.m_buttons.Count(b => b is not null) > 1);
        var entries = window.itemsList!.m_buttons.Where(b => b is not null).ToList();
        entries[1]!.OnButtonPressed();
        yield return Settled(window, () => window.itemInfo is { } info && info.alpha == 1f);
        window.itemInfo!.toggles?.OnItemButton();
        // The list scrolled as far as the installed entry, as the wheel would.
        if (entries.FindIndex(e => e!.selector is { activeSelf: true }) is var installed and >= 0)
        {
            ScrollTo(window.itemsList, installed);
        }
    }

    // Scrolls the list until entry <paramref name="index"/> stands in full at the foot of its view.
    private static void ScrollTo(UIItemsList list, int index)
    {
        if (list.container is not { } content || list.GetComponentInChildren<ScrollRect>() is not { viewport: { } viewport })
        {
            return;
        }
        UISystem.Current.UpdateLayout();
        float step = OutfittingPanels.RowHeight + UiLook.Spacing / 2f;
        float offset = MathF.Max(0f, (index + 1) * step - UiLook.Spacing / 2f - viewport.rect.height);
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, offset);
    }

    private static bool ListShown(UIOutfitting window) => window.itemsList is { } list && list && list.alpha == 1f;

    private static IEnumerator Settled(UIOutfitting window, Func<bool> done)
    {
        // Half a second at least, so the fades and resizes that the last step started have ended.
        float until = Velthornix.Engine.Timing.Time.time + SettleTime;
        while (Velthornix.Engine.Timing.Time.time < until || !done())
        {
            if (UITutorialDialog.Instance is { isOpen: true, alpha: 1f })
            {
                UITutorialDialog.Hide();
            }
            if (!window)
            {
                yield break;
            }
            yield return null;
        }
    }

    // ---- Helpers ----

    internal static string Term(string term, string fallback) =>
        LocalizationManager.TryGetTermTranslation(term, out string text) && text.Length > 0 ? text : fallback;

    private static AudioClip? Sound(string name) => ShellSeams.Assets.Load("sounds", name, typeof(AudioClip)) as AudioClip;

    private static UIObject Faded(Component element, float alpha)
    {
        var fade = element.gameObject.AddComponent<UIObject>();
        fade.canvasGroup = Screens.Group(element, alpha);
        return fade;
    }
}
