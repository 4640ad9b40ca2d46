using System.Collections;
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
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
/// hangar: Back, the item list in a masked scroll view (its new-slot entry last), the item panel with its action
/// controls, its two gauge toggles and three groups of nine gauges, and the slot overview with its ship label, its
/// two rows of slot buttons and the rank warning. Everything is drawn from <see cref="UiLook"/> on the 1920x1080
/// reference canvas; every control answers the mouse.
/// </summary>
public static class OutfittingWindowBuilder
{
    /// <summary>The window's object name.</summary>
    public const string WindowName = "UIOutfitting";

    /// <summary>The name of OUTFITTING on the main panel.</summary>
    public const string OpenButtonName = "OutfittingButton";

    /// <summary>The gauges of each group.</summary>
    public const int GaugesPerGroup = 9;

    /// <summary>The height of a list entry.</summary>
    public const float RowHeight = 104f;

    /// <summary>The space between list entries.</summary>
    public const float RowSpacing = 8f;

    // How long the walk of --open-window lets each step settle, seconds.
    private const float SettleTime = 0.5f;

    // Where the panels stand on the reference canvas, below the top bar.
    private static readonly Vector2 s_listSize = new(460f, 800f);
    private static readonly Vector2 s_listPosition = new(270f, -60f);
    private const float InfoWidth = 560f;
    private const float InfoTop = -130f;
    private const float InfoStartHeight = 700f;
    private const float ActionHeight = 64f;
    private const float GaugeSize = 168f;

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

        var back = UiLook.Button(root, "BackButton", Term("back", "back"), new Vector2(0f, 1f), new Vector2(150f, -170f), new Vector2(240f, 76f), window.OnBack, out _);
        window.backButton = Faded(back, 0f);

        window.itemsList = BuildList(root, window);
        window.itemInfo = BuildInfo(root, window);
        window.uiScreenModules = BuildOverview(root, window);

        var place = main.transform.Find("Places/outfitting") is { } slot ? RectTransform.Of(slot.gameObject) : main;
        var open = UiLook.Button(place, OpenButtonName, Term("outfitting", "outfitting"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 88f), window.Open, out _);
        open.transform.SetAsLastSibling();
        return window;
    }

    // ---- The item list ----

    private static UIItemsList BuildList(RectTransform root, UIOutfitting window)
    {
        var frame = Screens.Place(root, "UIItemsList", new Vector2(0f, 0.5f), s_listPosition, s_listSize);
        var list = frame.gameObject.AddComponent<UIItemsList>();
        list.canvasGroup = Screens.Group(frame, 0f);
        list.uiOutfitting = window;
        var fill = UiLook.Panel(frame);

        var viewport = Screens.Fill(fill, "Viewport", UiLook.Padding);
        viewport.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Screens.Fill(viewport, "Content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.offsetMin = Vector2.Zero;
        content.offsetMax = Vector2.Zero;
        Screens.List(content, RowSpacing);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        scroll.scrollSensitivity = RowHeight / 2f;
        list.container = content;

        var templates = Screens.Place(frame, "Templates", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(s_listSize.X - 2f * UiLook.Padding, RowHeight));
        list.itemButtonTemplate = Entry<UIItemButton>(templates, "ItemButtonTemplate");
        list.shipButtonTemplate = Entry<UIShipItemButton>(templates, "ShipButtonTemplate");
        templates.gameObject.SetActive(false);

        var newSlot = UiLook.ListRow(content, "BuyNewSlot", RowHeight);
        var newSlotButton = newSlot.gameObject.AddComponent<Button>();
        newSlotButton.targetGraphic = newSlot.GetComponent<Image>();
        newSlotButton.onClick.AddListener(window.BuyNewShipset);
        UiLook.Label(newSlot, "Label", "+ " + Term("buy-new-slot", "new slot").ToUpperInvariant(), UiLook.BodySize, TextAnchor.MiddleCenter, UiLook.Accent, bold: true);
        list.buyNewSlot = newSlot.gameObject;
        newSlot.gameObject.SetActive(false);
        return list;
    }

    // An entry template: icon, name, class line (ship entries), rank, price line, marker and lock.
    private static T Entry<T>(RectTransform templates, string name) where T : UIItemButton, new()
    {
        var row = UiLook.ListRow(templates, name, RowHeight);
        var entry = row.gameObject.AddComponent<T>();
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row.GetComponent<Image>();
        row.gameObject.AddComponent<PressRelay>().kind = PressRelay.Kind.ListEntry;

        var icon = Screens.Place(row, "Icon", new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(84f, 84f)).gameObject.AddComponent<Image>();
        icon.color = Color.white;
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        entry.icon = icon;
        entry.mainLabel = UiLook.Label(row, "Name", "", UiLook.CaptionSize + 2, TextAnchor.UpperLeft, new Vector2(0f, 1f), new Vector2(246f, -36f), new Vector2(290f, 60f), UiLook.Text, bold: true);
        entry.rankLabel = UiLook.Label(row, "Rank", "", UiLook.BodySize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-44f, -30f), new Vector2(70f, 44f), UiLook.Accent, bold: true);
        entry.additionalInfoLabel = UiLook.Label(row, "Price", "", UiLook.CaptionSize + 4, TextAnchor.MiddleLeft, new Vector2(0f, 0f), new Vector2(206f, 22f), new Vector2(210f, 36f));
        entry.additionalColor = UiLook.Text;
        if (entry is UIShipItemButton ship)
        {
            ship.subtextLabel = UiLook.Label(row, "Class", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0f, 0f), new Vector2(206f, 22f), new Vector2(210f, 36f), UiLook.TextDim);
            ship.subtextColor = UiLook.TextDim;
        }

        var selector = Screens.Place(row, "Selector", new Vector2(1f, 0f), new Vector2(-80f, 22f), new Vector2(150f, 34f));
        selector.gameObject.AddComponent<Image>().color = UiLook.ButtonAccentFace;
        entry.selectorLabel = UiLook.Label(selector, "Label", "", UiLook.CaptionSize, TextAnchor.MiddleCenter, Color.white, bold: true);
        entry.selector = selector.gameObject;
        selector.gameObject.SetActive(false);

        var lockIcon = Screens.Place(row, "Lock", new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(84f, 84f));
        UiLook.Label(lockIcon, "Label", Term("locked", "locked").ToUpperInvariant(), UiLook.CaptionSize, TextAnchor.MiddleCenter, UiLook.Negative, bold: true);
        entry.lockIcon = lockIcon.gameObject;
        lockIcon.gameObject.SetActive(false);
        return entry;
    }

    // ---- The item panel ----

    private static UIItemInfo BuildInfo(RectTransform root, UIOutfitting window)
    {
        var frame = Child(root, "UIItemInfo");
        frame.anchorMin = new Vector2(1f, 1f);
        frame.anchorMax = new Vector2(1f, 1f);
        frame.pivot = new Vector2(1f, 1f);
        frame.anchoredPosition = new Vector2(-40f, InfoTop);
        frame.sizeDelta = new Vector2(InfoWidth, InfoStartHeight);
        var info = frame.gameObject.AddComponent<UIItemInfo>();
        info.canvasGroup = Screens.Group(frame, 0f);
        info.uiOutfitting = window;
        info.rectResizer = frame.gameObject.AddComponent<UIRectSizeAnimation>();
        var fill = UiLook.Panel(frame);

        var faction = Screens.Place(fill, "Faction", new Vector2(0f, 1f), new Vector2(56f, -56f), new Vector2(72f, 72f)).gameObject.AddComponent<Image>();
        faction.preserveAspect = true;
        faction.raycastTarget = false;
        info.industyIcon = faction;
        info.rankLabel = UiLook.Label(fill, "Rank", "", UiLook.HeadingSize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-60f, -56f), new Vector2(90f, 60f), UiLook.Accent, bold: true);
        info.shipNameLabel = UiLook.Label(fill, "ShipName", "", UiLook.TitleSize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(260f, -44f), new Vector2(300f, 52f), UiLook.Text, bold: true);
        info.shipSubNameLabel = UiLook.Label(fill, "ShipClass", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(260f, -86f), new Vector2(300f, 32f), UiLook.TextDim, bold: true);
        info.moudleNameLabel = UiLook.Label(fill, "ModuleName", "", UiLook.HeadingSize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(260f, -60f), new Vector2(300f, 60f), UiLook.Text, bold: true);
        info.sizeClassLabel = UiLook.Label(fill, "SizeClass", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(260f, -116f), new Vector2(300f, 28f), UiLook.TextDim);

        var toggles = fill.gameObject.AddComponent<UIItemInfoToggle>();
        toggles.itemInfo = info;
        info.toggles = toggles;
        var itemToggle = Toggle(fill, "DetailedInfoButton", Term("characteristics", "characteristics"), new Vector2(-120f, -150f), toggles.OnItemButton);
        var shipsetToggle = Toggle(fill, "DetailedShipsetInfoButton", Term("shipset", "shipset"), new Vector2(120f, -150f), toggles.OnShipButton);
        toggles.itemButton = itemToggle.GetComponent<Animator>();
        toggles.shipsetButton = shipsetToggle.GetComponent<Animator>();
        info.detailedInfoButton = itemToggle;
        info.detailedShipsetInfoButton = shipsetToggle;

        // The description grows with its text; the panel is resized to it plus the head and the action rows.
        var description = Child(fill, "Description");
        description.anchorMin = new Vector2(0f, 1f);
        description.anchorMax = new Vector2(1f, 1f);
        description.pivot = new Vector2(0.5f, 1f);
        description.offsetMin = new Vector2(UiLook.Padding * 2f, 0f);
        description.offsetMax = new Vector2(-UiLook.Padding * 2f, -196f);
        description.sizeDelta = new Vector2(description.sizeDelta.X, 120f);
        var text = description.gameObject.AddComponent<Text>();
        text.fontSize = UiLook.CaptionSize + 4;
        text.alignment = TextAnchor.UpperLeft;
        text.color = UiLook.Text;
        text.raycastTarget = false;
        description.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        description.gameObject.AddComponent<UIObject>().canvasGroup = Screens.Group(description, 1f);
        info.itemDescriptionLabel = text;

        info.shipsetInfo = Gauges<UIShipsetInfo>(fill, "ShipsetInfo");
        info.shipInfo = Gauges<UIShipInfo>(fill, "ShipInfo");
        info.moduleInfo = Gauges<UIModuleInfo>(fill, "ModuleInfo");

        // Two rows of actions at the foot: buying and selling above, the window's own controls below.
        var upper = Foot(fill, "Deals", ActionHeight * 2f + UiLook.Spacing * 2f);
        info.buyButton = Action(upper, "BuyButton", Term("buy", "buy"), info.Buy, main: true);
        info.sellButton = Action(upper, "SellButton", Term("sell", "sell"), info.Sell, main: false);
        // The get-currency and standing controls tell what is missing; they have no action of their own.
        info.crButton = Action(upper, "GetCrButton", Term("get-cr", "get CR"), null, main: false);
        info.cryButton = Action(upper, "GetCryButton", Term("get-cry", "get CRY"), null, main: false);
        var standing = Action(upper, "StandingButton", "", null, main: false);
        var standingIcon = Screens.Place(RectTransform.Of(standing), "Icon", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(44f, 44f)).gameObject.AddComponent<Image>();
        standingIcon.raycastTarget = false;
        info.standingIcon = standingIcon;
        info.standingValue = standing.GetComponentInChildren<Text>();
        info.standingButton = standing;
        var lower = Foot(fill, "Controls", UiLook.Spacing);
        info.configureShipsetButton = Action(lower, "ConfigureButton", Term("configure", "configure"), window.ConfigureShipset, main: true);
        info.applyButton = Action(lower, "ApplyButton", Term("apply", "apply"), window.SelectShipset, main: true);
        info.viewerButton = Action(lower, "ViewerButton", Term("viewer", "viewer"), window.Viewer, main: false);
        return info;
    }

    // A gauge toggle: a button whose animator lights its bar in "Normal" and dims it in "Pressed".
    private static GameObject Toggle(RectTransform parent, string name, string label, Vector2 position, Action onClick)
    {
        var button = UiLook.Button(parent, name, label, new Vector2(0.5f, 1f), position, new Vector2(220f, 54f), onClick, out var text);
        text.fontSize = UiLook.CaptionSize;
        var lit = Screens.Place(button, "Lit", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(200f, 6f));
        var bar = lit.gameObject.AddComponent<Image>();
        bar.color = UiLook.Accent;
        bar.raycastTarget = false;
        Screens.Group(lit, 0f).blocksRaycasts = false;
        var controller = new AnimatorController(name);
        controller.AddParameter(UIItemInfoToggle.OnTrigger, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(UIItemInfoToggle.OffTrigger, AnimatorControllerParameterType.Trigger);
        var pressed = controller.AddState(UIItemInfoToggle.OffTrigger, LitClip(UIItemInfoToggle.OffTrigger, 0f));
        var normal = controller.AddState(UIItemInfoToggle.OnTrigger, LitClip(UIItemInfoToggle.OnTrigger, 1f));
        controller.AddAnyStateTransition(normal).AddCondition(AnimatorConditionMode.If, 0f, UIItemInfoToggle.OnTrigger);
        controller.AddAnyStateTransition(pressed).AddCondition(AnimatorConditionMode.If, 0f, UIItemInfoToggle.OffTrigger);
        controller.defaultState = pressed;
        button.gameObject.AddComponent<Animator>().runtimeAnimatorController = controller;
        return button.gameObject;
    }

    private static AnimationClip LitClip(string name, float alpha)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.ClampForever };
        clip.SetCurve("Lit", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, alpha, 0.1f, alpha));
        return clip;
    }

    // Nine gauges in three rows of three under the toggles, hidden until their view is chosen.
    private static T Gauges<T>(RectTransform parent, string name) where T : GaugeGroup, new()
    {
        var body = Child(parent, name);
        body.anchorMin = new Vector2(0.5f, 1f);
        body.anchorMax = new Vector2(0.5f, 1f);
        body.pivot = new Vector2(0.5f, 1f);
        body.anchoredPosition = new Vector2(0f, -196f);
        body.sizeDelta = new Vector2(3f * GaugeSize, 3f * GaugeSize);
        var group = body.gameObject.AddComponent<T>();
        group.canvasGroup = Screens.Group(body, 0f);
        group.radialsInfo = new UIRadialInfo[GaugesPerGroup];
        for (int i = 0; i < GaugesPerGroup; i++)
        {
            var cell = Screens.Place(body, "Gauge" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0f, 1f),
                new Vector2(GaugeSize * (i % 3 + 0.5f), -GaugeSize * (i / 3 + 0.5f)), new Vector2(GaugeSize - 8f, GaugeSize - 8f));
            var gauge = cell.gameObject.AddComponent<UIRadialInfo>();
            var ring = Screens.Place(cell, "Ring", new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(104f, 104f)).gameObject.AddComponent<Image>();
            ring.color = UiLook.ButtonFace;
            ring.raycastTarget = false;
            var marker = Screens.Place(cell, "Marker", new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(104f, 104f)).gameObject.AddComponent<Image>();
            marker.type = ImageType.Filled;
            marker.fillMethod = FillMethod.Radial360;
            marker.fillAmount = 0f;
            marker.color = UiLook.Accent;
            marker.raycastTarget = false;
            gauge.radialMarker = marker;
            gauge.valueLabel = UiLook.Label(cell, "Value", "", UiLook.CaptionSize + 2, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(140f, 30f), UiLook.Text, bold: true);
            gauge.percentValueLabel = UiLook.Label(cell, "Percent", "", UiLook.CaptionSize - 4, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0f, -4f), new Vector2(140f, 24f), UiLook.TextDim);
            gauge.mainLabel = UiLook.Label(cell, "Name", "", UiLook.CaptionSize - 4, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(GaugeSize - 8f, 24f), UiLook.TextDim, bold: true);
            gauge.positiveColor = UiLook.Positive;
            gauge.negativeColor = UiLook.Negative;
            gauge.normalColor = UiLook.Text;
            group.radialsInfo[i] = gauge;
        }
        body.gameObject.SetActive(false);
        return group;
    }

    // A row of actions standing <paramref name="bottom"/> above the panel's foot; only the shown ones take room.
    private static RectTransform Foot(RectTransform parent, string name, float bottom)
    {
        var row = Child(parent, name);
        row.anchorMin = new Vector2(0f, 0f);
        row.anchorMax = new Vector2(1f, 0f);
        row.pivot = new Vector2(0.5f, 0f);
        row.offsetMin = new Vector2(UiLook.Padding, bottom);
        row.offsetMax = new Vector2(-UiLook.Padding, bottom + ActionHeight);
        Screens.Row(row, UiLook.Spacing);
        return row;
    }

    private static GameObject Action(RectTransform row, string name, string label, Action? onClick, bool main)
    {
        var button = UiLook.Button(row, name, label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(168f, ActionHeight), onClick, out var text, main);
        text.fontSize = UiLook.BodySize - 4;
        var layout = button.gameObject.AddComponent<LayoutElement>();
        layout.preferredWidth = 168f;
        layout.preferredHeight = ActionHeight;
        button.gameObject.SetActive(false);
        return button.gameObject;
    }

    // ---- The slot overview ----

    private static UIScreenModules BuildOverview(RectTransform root, UIOutfitting window)
    {
        var frame = Screens.Place(root, "UIScreenModules", new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(1500f, 360f));
        var overview = frame.gameObject.AddComponent<UIScreenModules>();
        overview.canvasGroup = Screens.Group(frame, 0f);
        var fill = UiLook.Panel(frame);

        var shipRect = Screens.Place(fill, "Ship", new Vector2(0f, 0.5f), new Vector2(190f, 10f), new Vector2(330f, 300f));
        var ship = shipRect.gameObject.AddComponent<UIScreenShipLabel>();
        ship.uiOutfitting = window;
        shipRect.gameObject.AddComponent<Image>().color = UiLook.PanelDeep;
        var shipButton = shipRect.gameObject.AddComponent<Button>();
        shipButton.targetGraphic = shipRect.GetComponent<Image>();
        shipButton.onClick.AddListener(ship.OnShipButtonPressed);
        var shipIcon = Screens.Place(shipRect, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(200f, 150f)).gameObject.AddComponent<Image>();
        shipIcon.preserveAspect = true;
        shipIcon.raycastTarget = false;
        ship._icon = shipIcon;
        ship._label = UiLook.Label(shipRect, "Name", "", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(310f, 40f), UiLook.Text, bold: true);
        ship._rankLabel = UiLook.Label(shipRect, "Rank", "", UiLook.BodySize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-40f, -26f), new Vector2(70f, 40f), UiLook.Accent, bold: true);
        UiLook.Caption(shipRect, "Caption", Term("ships", "ship"), TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(310f, 28f));

        overview.ship = ship;
        overview.subsystems = Row(fill, "Subsystems", Term("subsystems", "subsystems"), new Vector2(190f, 80f), isWeapon: false, window);
        overview.weaponLabel = Row(fill, "Weapons", Term("weapons", "weapons"), new Vector2(190f, -70f), isWeapon: true, window);

        var warning = UiLook.Label(fill, "OutfitStatus", Term("outfitting-rank-warning", "rank warning"), UiLook.CaptionSize, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 0f), new Vector2(180f, 26f), new Vector2(1100f, 34f), UiLook.Negative, bold: true);
        overview.outfitStatusText = warning.transform.parent!.gameObject;
        overview.outfitStatusText.SetActive(false);
        return overview;
    }

    // A row of slot buttons with its caption and count; the buttons come from its template, one per slot.
    private static UIScreenModuleLabel Row(RectTransform parent, string name, string caption, Vector2 position, bool isWeapon, UIOutfitting window)
    {
        var rect = Screens.Place(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(1060f, 140f));
        var row = rect.gameObject.AddComponent<UIScreenModuleLabel>();
        row.isWeapon = isWeapon;
        row.uiOutfitting = window;
        UiLook.Caption(rect, "Caption", caption, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(110f, -14f), new Vector2(220f, 28f));
        row.modulesCount = UiLook.Label(rect, "Count", "", UiLook.CaptionSize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-30f, -14f), new Vector2(60f, 28f), UiLook.TextDim);
        var container = Screens.Place(rect, "Container", new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(1060f, 112f));
        var layout = Screens.Row(container, UiLook.Spacing);
        layout.childAlignment = TextAnchor.MiddleLeft;
        row.container = container;

        var templateRect = Screens.Place(rect, "ButtonTemplate", new Vector2(0f, 0f), new Vector2(110f, 56f), new Vector2(200f, 104f));
        templateRect.gameObject.AddComponent<Image>().color = UiLook.ButtonFace;
        var slot = templateRect.gameObject.AddComponent<UIBaseButton>();
        var press = templateRect.gameObject.AddComponent<Button>();
        press.targetGraphic = templateRect.GetComponent<Image>();
        templateRect.gameObject.AddComponent<PressRelay>().kind = PressRelay.Kind.SlotButton;
        var element = templateRect.gameObject.AddComponent<LayoutElement>();
        element.preferredWidth = 200f;
        element.preferredHeight = 104f;
        var icon = Screens.Place(templateRect, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(64f, 64f)).gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        slot.icon = icon;
        slot.label = UiLook.Label(templateRect, "Name", "", UiLook.CaptionSize - 2, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(192f, 28f), UiLook.Text, bold: true);
        slot.rankLabel = UiLook.Label(templateRect, "Rank", "", UiLook.CaptionSize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-24f, -16f), new Vector2(44f, 28f), UiLook.Accent, bold: true);
        row.buttonTemplate = slot;
        templateRect.gameObject.SetActive(false);
        return row;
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
        if (list.container is not { } content || list.GetComponent<ScrollRect>() is not { viewport: { } viewport })
        {
            return;
        }
        UISystem.Current.UpdateLayout();
        float step = RowHeight + RowSpacing;
        float offset = MathF.Max(0f, (index + 1) * step - RowSpacing - viewport.rect.height);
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

    private static RectTransform Child(Component parent, string name) => Screens.Fill(parent, name);

    private static string Term(string term, string fallback) =>
        LocalizationManager.TryGetTermTranslation(term, out string text) && text.Length > 0 ? text : fallback;

    private static AudioClip? Sound(string name) => ShellSeams.Assets.Load("sounds", name, typeof(AudioClip)) as AudioClip;

    private static UIObject Faded(Component element, float alpha)
    {
        var fade = element.gameObject.AddComponent<UIObject>();
        fade.canvasGroup = Screens.Group(element, alpha);
        return fade;
    }
}
