/*
 * Creates the store screen on its own canvas, and the button in the hangar's main panel that opens
 * it. Build loads the price table and assembles the window while activation is suspended, then
 * activates the finished tree, so the components start with their references already set.
 * BuildWindow lays out tabs and pages and passes the products to Grid and Offer, while AdvertCard
 * and FreeStrip make the video offers with rewards from the same table. The UIStore component ties
 * it together: tabs and the close button call its methods, and product offers point back to it.
 * Build ends by making sure that an interface sound source and an advertisement controller are
 * there.
 */
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The hangar's store: the window on its own canvas (title, close button, the four tabs, the four pages with one
/// offer control per product of the shipped price table, the kit counts, the three advertisement offers of the
/// crystallit page and a strip that offers the first free video available), and the main panel's store button with
/// a badge shown while a crystallit video is ready.
/// </summary>
public static class HangarStoreBuilder
{
    /// <summary>The store canvas's sort order: above the hangar's panels and the search window.</summary>
    public const int SortingOrder = 20;

    /// <summary>The main panel's place of the store button.</summary>
    public const string Place = "store";

    /// <summary>
    /// Anchors shared by the placements below. Offsets are measured from the anchor, so under Top a
    /// negative y goes down into the parent, and under Bottom a positive y goes up.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 CardSize = new(480f, 280f);
    /// <summary>
    /// Column centres for cards 480 wide: a pitch of 510 leaves gaps of 30, and three columns take
    /// 1500 of the 1560 units of a page. The product grid and the advertisement cards both use
    /// them.
    /// </summary>
    private static readonly float[] s_columns = [-510f, 0f, 510f];

    /// <summary>
    /// Builds the store window on its own canvas and puts the store button in the main panel's place under
    /// <paramref name="hangarCanvas"/>; returns the window.
    /// </summary>
    public static UIStore Build(Canvas hangarCanvas)
    {
        // Checked before anything is created, so a null canvas does not leave a half-built store
        // in the scene.
        ArgumentNullException.ThrowIfNull(hangarCanvas);
        var prices = StorePriceTable.Load();
        var world = EngineWorld.Current;
        var canvas = Screens.Canvas("Store Canvas", SortingOrder);
        UIStore store;
        // While the suspension lasts, added components are not started, which lets BuildWindow set
        // their fields in any order. The block closes, and the suspension with it, before
        // ActivateTree is called.
        using (world.SuspendActivation())
        {
            store = BuildWindow(canvas, prices);
        }
        world.ActivateTree(canvas.gameObject);
        // The button does not need the window handed to it, because it looks up UIStore.Instance
        // when it is clicked.
        BuildButton(hangarCanvas);
        EnsureInterfaceSoundSource();
        EnsureAdvertisements();
        return store;
    }

    /// <summary>
    /// The root covers the canvas with a dimming image, and its canvas group starts at alpha 0, so
    /// the store is invisible until it is shown.
    /// </summary>
    private static UIStore BuildWindow(Canvas canvas, StorePriceTable prices)
    {
        var root = Screens.Fill(canvas, nameof(UIStore));
        root.gameObject.AddComponent<Image>().color = ScreenTheme.Dim;
        var store = root.gameObject.AddComponent<UIStore>();
        store.canvasGroup = Screens.Group(root, 0f);
        store.prices = prices;
        var panel = UiLook.Panel(root, "Panel", Centre, new Vector2(0f, -55f), new Vector2(1640f, 880f));
        UiLook.Title(panel, "Title", Term("store"), new Vector2(0f, 1f), new Vector2(300f, -56f), new Vector2(520f, 72f));
        UiLook.Button(panel, "CloseButton", Term("close"), new Vector2(1f, 1f), new Vector2(-140f, -56f), new Vector2(230f, 72f), store.Hide, out _);
        FreeStrip(panel, prices);

        // The tab centres are 390 apart and the tabs 370 wide, which leaves gaps of 20 and keeps
        // the row symmetric about the panel's middle. CR and CRY are fixed labels, while the other
        // two are translated.
        store.CRButton = Tab(panel, "CRButton", "CR", -585f, store.ShowCR);
        store.CRYButton = Tab(panel, "CRYButton", "CRY", -195f, store.ShowCRY);
        store.licenseButton = Tab(panel, "LicenseButton", Term("store-license"), 195f, store.ShowLicense);
        store.consumablesButton = Tab(panel, "ConsumablesButton", Term("store-consumables"), 585f, store.ShowConsumables);

        var pages = Screens.Place(panel, "Pages", Centre, new Vector2(0f, -95f), new Vector2(1560f, 640f));
        // Each call gives back two views of one object: the page component, which the store keeps
        // for switching, and its rectangle, which is needed here as the parent of the cards.
        store.CRContainer = Page(pages, "CRContainer", out var cr);
        store.CRYContainer = Page(pages, "CRYContainer", out var cry);
        store.licenseContainer = Page(pages, "LicenseContainer", out var licence);
        store.consumablesContainer = Page(pages, "ConsumablesContainer", out var kits);

        Grid(cr, store, prices.Of(StoreProductKind.Credits).ToList(), UiLook.CR);
        Grid(licence, store, prices.Of(StoreProductKind.License).ToList(), UiLook.Accent);
        var kitProducts = prices.Of(StoreProductKind.Consumables).ToList();
        for (int i = 0; i < kitProducts.Count; i++)
        {
            // Centres the row for any number of kits. Two kits stand at -300 and 300, and a single
            // one at 0. The divisor must stay a float: an integer division would put two kits at 0
            // and 600.
            float x = (i - (kitProducts.Count - 1) / 2f) * 600f;
            Offer(kits, store, kitProducts[i], new Vector2(x, 90f), UiLook.Accent);
            var label = UiLook.Label(kits, "Count" + kitProducts[i].ProductId, "", UiLook.BodySize, TextAnchor.MiddleCenter, Centre, new Vector2(x, -130f), new Vector2(520f, 50f), UiLook.TextDim);
            // A product that is not a shield kit is taken for the repair kit, so the price table
            // is expected to list one of each. The label starts empty and is reached later through
            // the store's field.
            if (kitProducts[i].RewardType == RewardType.SHIELDKIT)
            {
                store.shieldKitText = label;
            }
            else
            {
                store.repairsKitText = label;
            }
        }

        UiLook.Caption(cry, "Caption", Term("store-free-videos"), TextAnchor.MiddleCenter, Top, new Vector2(0f, -30f), new Vector2(1400f, 50f));
        // The position in this array picks the column, so it must not hold more entries than
        // s_columns.
        CurrencyType[] kinds = [CurrencyType.CR, CurrencyType.CRY, CurrencyType.CONSUMABLES];
        for (int i = 0; i < kinds.Length; i++)
        {
            AdvertCard(cry, kinds[i], prices.AdvertReward(kinds[i]), new Vector2(s_columns[i], -40f));
        }
        return store;
    }

    private static Button Tab(RectTransform panel, string name, string label, float x, Action onClick) =>
        UiLook.Button(panel, name, label, Top, new Vector2(x, -150f), new Vector2(370f, 80f), onClick, out _);

    /// <summary>
    /// The pages fill the same rectangle and lie on top of one another, so each starts at alpha 0
    /// and none shows before the store picks one.
    /// </summary>
    private static UIObject Page(RectTransform pages, string name, out RectTransform rect)
    {
        rect = Screens.Fill(pages, name);
        var page = rect.gameObject.AddComponent<UIObject>();
        page.canvasGroup = Screens.Group(rect, 0f);
        return page;
    }

    /// <summary>
    /// Places the products in list order, three to a row. For i = 4 the card goes to the middle
    /// column at y -150.
    /// </summary>
    private static void Grid(RectTransform page, UIStore store, List<StoreProduct> products, Color goodsColor)
    {
        for (int i = 0; i < products.Count; i++)
        {
            // There are two rows, so the grid has six places. An index of 6 would give the same
            // position as index 3, which is why a list here must hold at most six products.
            Offer(page, store, products[i], new Vector2(s_columns[i % 3], i < 3 ? 150f : -150f), goodsColor);
        }
    }

    private static void Offer(RectTransform page, UIStore store, StoreProduct product, Vector2 position, Color goodsColor)
    {
        var card = Screens.Place(page, "Offer-" + product.ProductId, Centre, position, CardSize);
        var fill = UiLook.Panel(card);
        var offer = card.gameObject.AddComponent<UIStoreOffer>();
        offer.store = store;
        offer.icon = Screens.Place(fill, "Icon", Top, new Vector2(0f, -75f), new Vector2(110f, 110f)).gameObject.AddComponent<Image>();
        offer.icon.raycastTarget = false;
        offer.goodsText = UiLook.Label(fill, "Goods", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, Centre, new Vector2(0f, -20f), new Vector2(450f, 56f), goodsColor, bold: true);
        // The price is the buy button's own label, handed back by the out parameter. It is created
        // empty and kept as priceText.
        offer.button = UiLook.Button(fill, "Buy", "", Bottom, new Vector2(0f, 52f), new Vector2(300f, 72f), offer.Buy, out var price, main: true);
        price.fontSize = UiLook.BodySize;
        offer.priceText = price;
        // Called last, when the icon, the labels, the button and the store reference are in place
        // for it to work with.
        offer.Setup(product);
    }

    /// <summary>
    /// The object names matter here: the animation clips reach the timer and the watch button by
    /// the path Body/Fill/... below the card. Renaming either one needs the same change in Clip.
    /// </summary>
    private static void AdvertCard(RectTransform page, CurrencyType kind, int reward, Vector2 position)
    {
        var card = Screens.Place(page, "Advert-" + kind, Centre, position, new Vector2(480f, 500f));
        var offer = card.gameObject.AddComponent<UIStoreAdsRewardedOffer>();
        offer.currencyType = kind;
        offer.rewardCount = reward;
        var body = Screens.Fill(card, "Body");
        var fill = UiLook.Panel(body);
        // The body, not the card, is the object to switch. Turning it off leaves the card active,
        // and with it the offer component and the animator.
        offer.offerObject = body.gameObject;
        var icon = Screens.Place(fill, "Icon", Top, new Vector2(0f, -110f), new Vector2(150f, 150f)).gameObject.AddComponent<Image>();
        // The enum member's name is the lookup key, for example "CRY", so renaming a member
        // changes the icon asked for. Without a collection instance the sprite is null.
        icon.sprite = UISpriteIconCollection.Instance?.GetShopSprite(kind.ToString());
        icon.raycastTarget = false;
        offer.countText = UiLook.Label(fill, "Count", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, Centre, new Vector2(0f, 0f), new Vector2(440f, 60f),
            kind == CurrencyType.CR ? UiLook.CR : kind == CurrencyType.CRY ? UiLook.CRY : UiLook.Accent, bold: true);
        var watch = UiLook.Button(fill, "Watch", Term("store-watch-video"), Bottom, new Vector2(0f, 130f), new Vector2(340f, 80f), offer.OnClickGetReward, out _, main: true);
        // These two canvas groups are what the clips fade. Their starting values, 1 for the button
        // and 0 for the timer, equal those of the "ready" state, so nothing jumps on the first
        // frame.
        Screens.Group(watch, 1f);
        var timer = Screens.Place(fill, "Timer", Bottom, new Vector2(0f, 50f), new Vector2(300f, 60f));
        Screens.Group(timer, 0f);
        offer.timerText = UiLook.Label(timer, "Text", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, UiLook.Accent, bold: true);
        offer.animator = ReloadingAnimator(card.gameObject);
    }

    // "Reloading": the countdown shows and the watch button dims while the cooldown runs.
    private static Animator ReloadingAnimator(GameObject card)
    {
        var controller = new AnimatorController(card.name);
        controller.AddParameter(UIStoreAdsRewardedOffer.ReloadingHash, AnimatorControllerParameterType.Bool);
        var ready = controller.AddState("ready", Clip("ready", 0f, 1f));
        var reloading = controller.AddState("reloading", Clip("reloading", 1f, 0.35f));
        // For a Bool parameter the threshold of 0 plays no part: If holds while the parameter is
        // true and IfNot while it is false. One flag therefore drives both directions.
        ready.AddTransition(reloading).AddCondition(AnimatorConditionMode.If, 0f, UIStoreAdsRewardedOffer.ReloadingHash);
        reloading.AddTransition(ready).AddCondition(AnimatorConditionMode.IfNot, 0f, UIStoreAdsRewardedOffer.ReloadingHash);
        controller.defaultState = ready;
        var animator = card.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Each curve starts and ends on the same value, so a clip holds a level and does not fade by
    /// itself. Both clips write both properties, so neither state leaves a value of the other
    /// behind.
    /// </summary>
    private static AnimationClip Clip(string name, float timer, float watch)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.ClampForever, length = 0.2f };
        clip.SetCurve("Body/Fill/Timer", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, timer, 0.2f, timer));
        clip.SetCurve("Body/Fill/Watch", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, watch, 0.2f, watch));
        return clip;
    }

    // A strip in the header that offers the first free video available now, of credits, crystallit or kits.
    private static void FreeStrip(RectTransform panel, StorePriceTable prices)
    {
        var strip = Screens.Place(panel, "FreeOffers", Top, new Vector2(250f, -56f), new Vector2(560f, 72f));
        var container = strip.gameObject.AddComponent<UIRewardOfferContainer>();
        foreach (var kind in new[] { CurrencyType.CR, CurrencyType.CRY, CurrencyType.CONSUMABLES })
        {
            // The three offers fill the same strip, so no more than one should be active at a
            // time. They start inactive and are added to the container in the order credits,
            // crystallit, kits.
            var rect = Screens.Fill(strip, "Free-" + kind);
            var offer = rect.gameObject.AddComponent<UIStoreAdsRewardedOffer>();
            offer.currencyType = kind;
            offer.rewardCount = prices.AdvertReward(kind);
            var button = UiLook.Button(rect, "Watch", "", Centre, Vector2.Zero, new Vector2(560f, 72f), offer.OnClickGetReward, out var label);
            offer.offerObject = button.gameObject;
            offer.countText = label;
            rect.gameObject.SetActive(false);
            container._offers.Add(offer);
        }
    }

    private static void BuildButton(Canvas hangarCanvas)
    {
        // The place is found by its path in the hierarchy. If the main panel has no such place,
        // the method ends quietly and the hangar simply has no store button.
        var place = hangarCanvas.transform.Find(HangarSceneBuilder.MainPanel + "/Places/" + Place);
        if (place is null)
        {
            return;
        }
        var button = UiLook.Button(place, "StoreButton", Term("store"), Centre, Vector2.Zero, new Vector2(240f, 96f), () => UIStore.Instance?.ShowFromHangar(), out _);
        var badge = Screens.Place(button, "FreeBadge", new Vector2(1f, 1f), new Vector2(-30f, -14f), new Vector2(110f, 36f));
        var layout = badge.gameObject.AddComponent<LayoutElement>();
        // Keeps a layout group on the button from moving the badge out of its corner. The same
        // element is handed to the checker below as its handle on the badge.
        layout.ignoreLayout = true;
        var fill = UiLook.Panel(badge, UiLook.ButtonAccentFace);
        UiLook.Label(fill, "Label", Term("store-free").ToUpperInvariant(), UiLook.CaptionSize, TextAnchor.MiddleCenter, Color.white, bold: true);
        badge.gameObject.SetActive(false);
        // The checker sits on the button and not on the badge, so it stays active while the badge
        // it controls is switched off.
        var checker = button.gameObject.AddComponent<UIAdsReadyChecker>();
        checker.adsWidget = layout;
        checker.placement = AdsPlacementType.FreeRewardedCRY;
    }

    // The offers ask the advertisement controller for their videos; the hangar has one unless start-up made it.
    private static void EnsureAdvertisements()
    {
        // An existing controller is kept, so one made at start-up is not doubled.
        if (AdsController.Instance is null)
        {
            new GameObject(nameof(AdsController)).AddComponent<AdsController>();
        }
    }

    // The interface sounds (the reward popup's) play on the main camera's source.
    private static void EnsureInterfaceSoundSource()
    {
        // Without a main camera nothing is added, and a camera that already has a source keeps it
        // with its settings unchanged.
        if (Camera.main is { } camera && camera.GetComponent<AudioSource>() is null)
        {
            var source = camera.gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
        }
    }

    /// <summary>
    /// Unlike the settings window's labels, these terms carry no fallback text, so the wording
    /// depends wholly on the localization tables.
    /// </summary>
    private static string Term(string term) => LocalizationManager.GetTermTranslation(term);
}
