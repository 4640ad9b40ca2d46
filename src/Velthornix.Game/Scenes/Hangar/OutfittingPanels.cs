/*
 * Builds the three panels of an outfitting screen, the item list, the item details and the slot
 * overview, as object trees with their components wired up. ItemsList, ItemInfo and ScreenModules
 * each create a frame at alpha 0, fill the fields of the component on it and return that component
 * to the caller. Smaller builders serve them: Entry and SlotButton make templates, Gauges and
 * Gauge the grids of dials, ToggleButton and ToggleAnimator the gauge switches, and Notice the
 * message bars. Buttons created with a null action are left for the caller to bind, while the
 * others call the panel's own components. Nothing is remembered between calls, so a panel's state
 * lives in its components.
 */
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The outfitting window's panels, each built whole with every reference set, in the look of <see cref="UiLook"/>:
/// the item list in its masked scroll view, the item panel with its controls, toggles and three groups of nine
/// gauges, and the slot overview. The window's own builder places them and binds what points back at the window.
/// </summary>
/// <remarks>Called while a scene is built, inside the canvas's suspended activation.</remarks>
public static class OutfittingPanels
{
    /// <summary>Gauges per group.</summary>
    public const int GaugeCount = 9;

    /// <summary>Height of a list entry.</summary>
    public const float RowHeight = 112f;

    /// <summary>Side of one gauge.</summary>
    public const float GaugeSize = 168f;

    /// <summary>The item panel's width.</summary>
    public const float InfoWidth = 580f;

    /// <summary>Canvas units a wheel step scrolls the list.</summary>
    public const float WheelStep = 60f;

    /// <summary>
    /// The item list: a masked scroll view (wheel and drag) whose content stacks the entries, the entry templates
    /// (inactive) and the new-slot entry, whose button is handed back for the window to bind.
    /// </summary>
    public static UIItemsList ItemsList(Component parent, Vector2 anchor, Vector2 position, Vector2 size, out Button buyNewSlot)
    {
        var rect = Screens.Place(parent, "ItemsList", anchor, position, size);
        var fill = UiLook.Panel(rect, UiLook.PanelDeep);
        var list = rect.gameObject.AddComponent<UIItemsList>();
        list.canvasGroup = Screens.Group(rect, 0f);

        var viewport = Screens.Fill(fill, "Viewport", UiLook.Padding / 2f);
        // The mask needs a graphic on its own object to cut with, and the scroll view needs one to
        // receive wheel and drag. The picture itself is unwanted, hence the tiny alpha here and
        // the hidden mask graphic below.
        viewport.gameObject.AddComponent<Image>().color = new Color(UiLook.PanelDeep.r, UiLook.PanelDeep.g, UiLook.PanelDeep.b, 0.01f);
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var content = Screens.Fill(viewport, "Content");
        // Both anchors lie on the viewport's top edge and so does the pivot. The content is
        // therefore as wide as the viewport and grows downward as entries are added, which keeps
        // the first entry at the top.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        // Clearing the offsets after the anchors have changed removes the size left over from the
        // fill placement. The height is then zero until the size fitter sets it.
        content.offsetMin = Vector2.Zero;
        content.offsetMax = Vector2.Zero;
        Screens.List(content, UiLook.Spacing / 2f);
        // Takes the content's height from the stacked entries. Without it the scroll view would
        // have no height to scroll through.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        // Clamped movement and no inertia make the list stop at its ends and stand still as soon
        // as a drag is released.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        scroll.scrollSensitivity = WheelStep;
        list.container = content;

        // The templates hang under the panel and not under the content, so the list's layout does
        // not count them. Their parent is switched off, which hides them while their own active
        // flags stay on.
        var templates = Screens.Place(rect, "Templates", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X, RowHeight));
        templates.gameObject.SetActive(false);
        list.shipButtonTemplate = Entry<UIShipItemButton>(templates, "ShipEntry", size.X - UiLook.Padding * 2f);
        list.itemButtonTemplate = Entry<UIItemButton>(templates, "ItemEntry", size.X - UiLook.Padding * 2f);

        // The new-slot entry is a real row inside the content, not a template, so it scrolls with
        // the list. It starts switched off and takes no space until it is shown.
        var slot = UiLook.ListRow(content, "BuyNewSlot", RowHeight);
        // No action is given here. The caller must bind the button it receives through the out
        // parameter, or a click does nothing.
        buyNewSlot = UiLook.Button(slot, "Button", Term("new-slot", "new slot"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - UiLook.Padding * 4f, RowHeight - 24f), null, out _);
        list.buyNewSlot = slot.gameObject;
        slot.gameObject.SetActive(false);
        return list;
    }

    /// <summary>
    /// The item panel, hung from its top edge so its resize moves the bottom only: header (faction, rank, names),
    /// the two gauge toggles, the description and the three gauge groups in one body area, the notices (missing
    /// credits, crystallit, standing) and the action controls. Buy, Sell and the toggles are bound here; viewer,
    /// configure and apply are left for the window's builder.
    /// </summary>
    public static UIItemInfo ItemInfo(Component parent, Vector2 anchor, Vector2 position, float height)
    {
        var rect = Screens.Place(parent, "ItemInfo", anchor, position, new Vector2(InfoWidth, height));
        // With the pivot on the top edge, position stands for the middle of that edge, and a
        // change of height moves the lower edge alone.
        rect.pivot = new Vector2(0.5f, 1f);
        var fill = UiLook.Panel(rect);
        var info = rect.gameObject.AddComponent<UIItemInfo>();
        info.canvasGroup = Screens.Group(rect, 0f);
        info.rectResizer = rect.gameObject.AddComponent<UIRectSizeAnimation>();
        var top = new Vector2(0.5f, 1f);
        // The width left between the paddings. The toggles, the body and the action row are all
        // laid out from it.
        float inner = InfoWidth - UiLook.Padding * 2f;

        info.industyIcon = Screens.Place(fill, "FactionIcon", new Vector2(0f, 1f), new Vector2(48f, -48f), new Vector2(64f, 64f)).gameObject.AddComponent<Image>();
        info.industyIcon.raycastTarget = false;
        info.rankLabel = UiLook.Label(fill, "Rank", "", UiLook.HeadingSize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-70f, -48f), new Vector2(120f, 60f), UiLook.Accent, bold: true);
        info.shipNameLabel = UiLook.Label(fill, "ShipName", "", UiLook.TitleSize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(290f, -40f), new Vector2(380f, 56f), UiLook.Text, bold: true);
        info.shipSubNameLabel = UiLook.Label(fill, "ShipClass", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(290f, -84f), new Vector2(380f, 30f), UiLook.TextDim, bold: true);
        // The module name is centred at -62, halfway between the ship name at -40 and the ship
        // class at -84, and overlaps both. The header therefore has room for either the two ship
        // lines or the module name, not for both at once.
        info.moudleNameLabel = UiLook.Label(fill, "ModuleName", "", UiLook.BodySize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(290f, -62f), new Vector2(380f, 80f), UiLook.Text, bold: true);
        info.sizeClassLabel = UiLook.Label(fill, "SizeClass", "", UiLook.CaptionSize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-70f, -90f), new Vector2(120f, 30f), UiLook.TextDim);

        var toggles = fill.gameObject.AddComponent<UIItemInfoToggle>();
        // The two components point at each other: the toggles act on the item panel, and the panel
        // reaches its toggles. Set both references when either is replaced.
        toggles.itemInfo = info;
        info.toggles = toggles;
        // Half of the inner width less the gap. The second toggle's centre is a padding, one and a
        // half halves and the gap from the left, so its right edge falls exactly on the inner
        // edge.
        float half = (inner - UiLook.Spacing) / 2f;
        // The out argument writes the toggle's animator straight into the toggles component, while
        // the returned button is used below for its object, so that the panel can show or hide it.
        var itemToggle = ToggleButton(fill, "ItemGaugesToggle", Term("characteristics", "characteristics"), new Vector2(UiLook.Padding + half / 2f, -140f), new Vector2(half, 52f), toggles.OnItemButton, out toggles.itemButton);
        var shipsetToggle = ToggleButton(fill, "ShipsetGaugesToggle", Term("shipset", "shipset"), new Vector2(UiLook.Padding + half * 1.5f + UiLook.Spacing, -140f), new Vector2(half, 52f), toggles.OnShipButton, out toggles.shipsetButton);
        info.detailedInfoButton = itemToggle.gameObject;
        info.detailedShipsetInfoButton = shipsetToggle.gameObject;

        // The body area under the toggles; each body fades on its own.
        var body = Screens.Place(fill, "Body", top, new Vector2(0f, -190f), new Vector2(inner, 10f));
        // After the pivot moves to the top edge the position is set again, so the body's top is
        // 190 below the frame's top whatever its height. The height of 10 is nominal: the children
        // hang from the top edge and may reach below the body.
        body.pivot = new Vector2(0.5f, 1f);
        body.anchoredPosition = new Vector2(0f, -190f);
        var description = Screens.Place(body, "Description", top, Vector2.Zero, new Vector2(inner, 40f));
        description.pivot = new Vector2(0.5f, 1f);
        info.itemDescriptionLabel = UiLook.Label(description, "Text", "", UiLook.BodySize, TextAnchor.UpperLeft);
        // The text's own rectangle is stretched across the description's width and hung from its
        // top. The width then decides where lines wrap, and the fitter below lets the height
        // follow the number of lines.
        var descriptionText = RectTransform.Of(info.itemDescriptionLabel.gameObject)!;
        descriptionText.anchorMin = new Vector2(0f, 1f);
        descriptionText.anchorMax = new Vector2(1f, 1f);
        descriptionText.pivot = new Vector2(0.5f, 1f);
        descriptionText.offsetMin = Vector2.Zero;
        descriptionText.offsetMax = Vector2.Zero;
        info.itemDescriptionLabel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The description gets a fade component and a canvas group of its own, at alpha 0, so it
        // can appear and vanish apart from the gauge groups that use the same area.
        var descriptionFade = info.itemDescriptionLabel.gameObject.AddComponent<UIFadeBody>();
        descriptionFade.canvasGroup = Screens.Group(info.itemDescriptionLabel, 0f);
        // The three groups are placed at the same spot at the body's top and start transparent, so
        // no more than one of them should be visible at a time.
        info.shipsetInfo = Gauges<UIShipsetInfo>(body, "ShipsetGauges", inner);
        info.shipInfo = Gauges<UIShipInfo>(body, "ShipGauges", inner);
        info.moduleInfo = Gauges<UIModuleInfo>(body, "ModuleGauges", inner);

        // Notices and actions hang from the bottom edge and follow it as the frame resizes.
        var bottom = new Vector2(0.5f, 0f);
        // The three notices share one position, 150 above the bottom edge, and cover one another.
        // They are meant as alternatives, and all start switched off in the loop at the end.
        info.crButton = Notice(fill, "GetCredits", Term("get-credits", "not enough credits"), new Vector2(0f, 150f), UiLook.CR).gameObject;
        info.cryButton = Notice(fill, "GetCrystallit", Term("get-crystallit", "not enough crystallit"), new Vector2(0f, 150f), UiLook.CRY).gameObject;
        var standing = Notice(fill, "Standing", Term("standing", "standing"), new Vector2(0f, 150f), UiLook.Negative);
        info.standingButton = standing.gameObject;
        // The standing notice carries more than text: the icon and the value are added to its
        // right part, while the text that Notice made occupies 10 to 330 units from the left.
        info.standingIcon = Screens.Place(standing, "Icon", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(40f, 40f)).gameObject.AddComponent<Image>();
        info.standingIcon.raycastTarget = false;
        info.standingValue = UiLook.Label(standing, "Value", "", UiLook.BodySize, TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 44f), UiLook.Text, bold: true);

        // The action row has three equal columns with two gaps. With an inner width of 540 and a
        // spacing of 15, for example, third is 170, x0 is -185 and step is 185, so the column
        // centres are -185, 0 and 185.
        float third = (inner - UiLook.Spacing * 2f) / 3f;
        var size = new Vector2(third, 76f);
        float x0 = -inner / 2f + third / 2f;
        float step = third + UiLook.Spacing;
        info.viewerButton = UiLook.Button(fill, "Viewer", Term("view", "view"), bottom, new Vector2(x0, 60f), size, null, out _).gameObject;
        // Configure and Apply both span the second and third columns with the gap between them, so
        // their centre lies one and a half steps from the first column. They cover the places of
        // Sell and Buy, so these controls must not be shown together.
        info.configureShipsetButton = UiLook.Button(fill, "Configure", Term("configure", "configure"), bottom, new Vector2(x0 + step * 1.5f, 60f), new Vector2(third * 2f + UiLook.Spacing, 76f), null, out _, main: true).gameObject;
        info.applyButton = UiLook.Button(fill, "Apply", Term("apply", "apply"), bottom, new Vector2(x0 + step * 1.5f, 60f), new Vector2(third * 2f + UiLook.Spacing, 76f), null, out _, main: true).gameObject;
        // Sell and Buy are bound to the panel component itself, unlike Viewer, Configure and
        // Apply, whose null action is replaced by the window's builder.
        info.sellButton = UiLook.Button(fill, "Sell", Term("sell", "sell"), bottom, new Vector2(x0 + step, 60f), size, info.Sell, out _).gameObject;
        info.buyButton = UiLook.Button(fill, "Buy", Term("buy", "buy"), bottom, new Vector2(x0 + step * 2f, 60f), size, info.Buy, out _, main: true).gameObject;
        // The notices and the actions start switched off, so none can be used before the panel has
        // an item to act on. The viewer button is not in this list and stays active.
        foreach (var control in (GameObject[])[info.crButton, info.cryButton, info.standingButton, info.configureShipsetButton, info.applyButton, info.sellButton, info.buyButton])
        {
            control.SetActive(false);
        }
        return info;
    }

    /// <summary>
    /// The slot overview: the ship label (a button opening the ship shop), the subsystem row, the weapon row and the
    /// rank warning, under a panel that fades.
    /// </summary>
    public static UIScreenModules ScreenModules(Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Screens.Place(parent, "ScreenModules", anchor, position, size);
        var fill = UiLook.Panel(rect);
        var modules = rect.gameObject.AddComponent<UIScreenModules>();
        modules.canvasGroup = Screens.Group(rect, 0f);
        // Usable width between the paddings, passed on to the ship row, the slot rows and the
        // warning.
        float inner = size.X - UiLook.Padding * 2f;

        var shipRect = Screens.Place(fill, "Ship", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(inner, 110f));
        var shipButton = shipRect.gameObject.AddComponent<Button>();
        var shipFace = shipRect.gameObject.AddComponent<Image>();
        shipFace.color = UiLook.ButtonFace;
        // The button stands on the same object as its face image but has to be told which graphic
        // to tint.
        shipButton.targetGraphic = shipFace;
        var ship = shipRect.gameObject.AddComponent<UIScreenShipLabel>();
        ship._icon = Screens.Place(shipRect, "Icon", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(96f, 96f)).gameObject.AddComponent<Image>();
        ship._icon.raycastTarget = false;
        // The name starts 130 from the left edge and ends 130 before the right one. That clears
        // the icon, which ends at 108, and the rank, which begins 125 before the right edge.
        ship._label = UiLook.Label(shipRect, "Name", "", UiLook.HeadingSize, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(130f + (inner - 260f) / 2f, 0f), new Vector2(inner - 260f, 60f), UiLook.Text, bold: true);
        ship._rankLabel = UiLook.Label(shipRect, "Rank", "", UiLook.HeadingSize, TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 60f), UiLook.Accent, bold: true);
        shipButton.onClick.AddListener(ship.OnShipButtonPressed);
        modules.ship = ship;

        // Both rows are 170 high and their centres are 180 apart, which leaves a gap of 10. The
        // isWeapon argument is what tells the two components apart.
        modules.subsystems = SlotRow(fill, "Subsystems", Term("subsystems", "subsystems"), new Vector2(0f, -210f), inner, isWeapon: false);
        modules.weaponLabel = SlotRow(fill, "Weapons", Term("weapons", "weapons"), new Vector2(0f, -390f), inner, isWeapon: true);
        var warning = UiLook.Label(fill, "OutfitStatus", Term("outfit-rank-warning", "a module's rank is above the ship's"), UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(inner, 50f), UiLook.Negative, bold: true);
        // The object to switch is the text's parent, which relies on the placed form of
        // UiLook.Label giving the text a holder of its own. If the text hung directly on the
        // panel, hiding its parent would hide the whole overview.
        modules.outfitStatusText = warning.transform.parent!.gameObject;
        modules.outfitStatusText.SetActive(false);
        return modules;
    }

    /// <summary>A group of nine gauges in a 3x3 grid filling the body's width, hung from its top; transparent until shown.</summary>
    public static T Gauges<T>(Component parent, string name, float width) where T : GaugeGroup, new()
    {
        // The height is exactly three rows of GaugeSize, 504 units, and matches the row offsets
        // computed in the loop. The generic type decides which gauge component the group carries;
        // the layout is the same for each.
        var rect = Screens.Place(parent, name, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, GaugeSize * 3f));
        rect.pivot = new Vector2(0.5f, 1f);
        var group = rect.gameObject.AddComponent<T>();
        group.canvasGroup = Screens.Group(rect, 0f);
        // The slots are numbered row by row from the top left, so index 0 is the first gauge and
        // index 8 the last. Code that fills the gauges has to use the same order.
        group.radialsInfo = new UIRadialInfo[GaugeCount];
        float cell = width / 3f;
        for (int i = 0; i < GaugeCount; i++)
        {
            // The remainder gives the column and the integer quotient the row, each taken at the
            // middle of its cell. For i = 5 and a width of 540, the cell is 180 wide and the gauge
            // stands at x 180, y -252: right column, middle row.
            var at = new Vector2(cell * (i % 3 + 0.5f) - width / 2f, -GaugeSize * (i / 3 + 0.5f));
            group.radialsInfo[i] = Gauge(rect, "Gauge" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), at, new Vector2(cell, GaugeSize));
        }
        return group;
    }

    /// <summary>One gauge: a ring, the radial change marker over it, the value, the change in percent and the title.</summary>
    public static UIRadialInfo Gauge(Component parent, string name, Vector2 position, Vector2 size)
    {
        var rect = Screens.Place(parent, name, new Vector2(0.5f, 1f), position, size);
        var gauge = rect.gameObject.AddComponent<UIRadialInfo>();
        // The ring takes the shorter side less 56, the space kept for the title. A cell of 180 by
        // 168 gives a ring of 112 that ends 118 below the top, just above the title, which begins
        // at 121. A size below 56 would make it negative.
        float ring = MathF.Min(size.X, size.Y) - 56f;
        var back = Screens.Place(rect, "Ring", new Vector2(0.5f, 1f), new Vector2(0f, -ring / 2f - 6f), new Vector2(ring, ring)).gameObject.AddComponent<Image>();
        back.color = UiLook.ButtonFace;
        back.raycastTarget = false;
        // The marker has the ring's exact place and size and is created after it, so it is drawn
        // over it. With a fill amount of 0 it stays invisible until a change is shown.
        var marker = Screens.Place(rect, "Marker", new Vector2(0.5f, 1f), new Vector2(0f, -ring / 2f - 6f), new Vector2(ring, ring)).gameObject.AddComponent<Image>();
        marker.type = ImageType.Filled;
        marker.fillMethod = FillMethod.Radial360;
        marker.fillAmount = 0f;
        marker.raycastTarget = false;
        gauge.radialMarker = marker;
        // The value stands near the ring's centre and the percentage 32 units below it, so both
        // lie inside the ring.
        gauge.valueLabel = UiLook.Label(rect, "Value", "0.00", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -ring / 2f + 2f), new Vector2(ring, 36f), UiLook.Text, bold: true);
        gauge.percentValueLabel = UiLook.Label(rect, "Percent", "", UiLook.CaptionSize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -ring / 2f - 30f), new Vector2(ring, 28f), UiLook.Text, bold: true);
        gauge.mainLabel = UiLook.Label(rect, "Title", "-", UiLook.CaptionSize - 4, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(size.X - 8f, 46f), UiLook.TextDim, bold: true);
        // The gauge keeps its own colours for a gain, a loss and no change, so it does not have to
        // ask the theme while it runs.
        gauge.positiveColor = UiLook.Positive;
        gauge.negativeColor = UiLook.Negative;
        gauge.normalColor = UiLook.Text;
        gauge.animationSpeed = 0.5f;
        return gauge;
    }

    /// <summary>
    /// The animator of a gauge toggle: its lit bar shows in the state "Normal" and is dark in "Pressed" (the first
    /// state), each reached by the trigger of the same name from any state.
    /// </summary>
    public static Animator ToggleAnimator(GameObject toggle, string litPath)
    {
        // Fails at once on a null toggle, before a controller is created for it.
        ArgumentNullException.ThrowIfNull(toggle);
        var controller = new AnimatorController(toggle.name);
        // One name serves as the trigger, the state and the clip, so renaming a constant in
        // UIItemInfoToggle keeps the three in step.
        controller.AddParameter(UIItemInfoToggle.OnTrigger, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(UIItemInfoToggle.OffTrigger, AnimatorControllerParameterType.Trigger);
        var pressed = controller.AddState(UIItemInfoToggle.OffTrigger, LitClip(UIItemInfoToggle.OffTrigger, litPath, 0f));
        var normal = controller.AddState(UIItemInfoToggle.OnTrigger, LitClip(UIItemInfoToggle.OnTrigger, litPath, 1f));
        // Starting from any state means that a trigger works whichever state is current, without a
        // separate transition for each pair.
        var toNormal = controller.AddAnyStateTransition(normal);
        toNormal.AddCondition(AnimatorConditionMode.If, 0f, UIItemInfoToggle.OnTrigger);
        // If the trigger for the current state is set again, the state is not entered anew, so
        // pressing a lit toggle does not restart its clip.
        toNormal.canTransitionToSelf = false;
        var toPressed = controller.AddAnyStateTransition(pressed);
        toPressed.AddCondition(AnimatorConditionMode.If, 0f, UIItemInfoToggle.OffTrigger);
        toPressed.canTransitionToSelf = false;
        // The toggle begins dark, in agreement with the alpha of 0 that ToggleButton gives the
        // bar. The first "Normal" trigger lights it.
        controller.defaultState = pressed;
        // An animator already on the object is reused and given the new controller, so there are
        // not two of them competing for the same bar.
        var animator = toggle.GetComponent<Animator>() ?? toggle.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// The curve is flat, so the clip holds the bar at one alpha. The path is resolved from the
    /// animator's object, and the target there must carry a canvas group.
    /// </summary>
    private static AnimationClip LitClip(string name, string path, float alpha)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.ClampForever };
        clip.SetCurve(path, typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, alpha, 0.05f, alpha));
        return clip;
    }

    /// <summary>
    /// Makes the button, then a thin accent bar at its lower edge, and last the animator that
    /// lights the bar. The animator goes back through the out parameter so that the caller can set
    /// its triggers.
    /// </summary>
    private static Button ToggleButton(Component parent, string name, string label, Vector2 position, Vector2 size, Action onClick, out Animator? animator)
    {
        var button = UiLook.Button(parent, name, label, new Vector2(0f, 1f), position, size, onClick, out var text);
        text.fontSize = UiLook.CaptionSize;
        // The object's name, "Lit", is the path given to ToggleAnimator below, so both must be
        // changed together. The bar is 8 narrower than the button, which leaves 4 units on each
        // side.
        var lit = Screens.Place(button, "Lit", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(size.X - 8f, 6f));
        var bar = lit.gameObject.AddComponent<Image>();
        bar.color = UiLook.Accent;
        bar.raycastTarget = false;
        // This canvas group is the property the clips drive. Without it the alpha curve would have
        // nothing to act on.
        Screens.Group(lit, 0f);
        animator = ToggleAnimator(button.gameObject, "Lit");
        return button;
    }

    /// <summary>
    /// Returns the bar's rectangle and not just its object, so the caller can add further parts, as
    /// the standing notice does with its icon and value.
    /// </summary>
    private static RectTransform Notice(Component parent, string name, string text, Vector2 position, Color color)
    {
        // The same inner width as in ItemInfo, worked out again from InfoWidth so that a notice
        // lines up with the action row.
        float inner = InfoWidth - UiLook.Padding * 2f;
        var rect = Screens.Place(parent, name, new Vector2(0.5f, 0f), position, new Vector2(inner, 52f));
        rect.gameObject.AddComponent<Image>().color = UiLook.PanelDeep;
        UiLook.Label(rect, "Text", text.ToUpperInvariant(), UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(320f, 44f), color, bold: true);
        return rect;
    }

    /// <summary>
    /// Makes a captioned row with a count at the right, a container for the slot buttons and the
    /// template they follow. The container is empty at first.
    /// </summary>
    private static UIScreenModuleLabel SlotRow(Component parent, string name, string title, Vector2 position, float width, bool isWeapon)
    {
        var rect = Screens.Place(parent, name, new Vector2(0.5f, 1f), position, new Vector2(width, 170f));
        var row = rect.gameObject.AddComponent<UIScreenModuleLabel>();
        row.isWeapon = isWeapon;
        UiLook.Caption(rect, "Title", title, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(110f, -18f), new Vector2(200f, 32f));
        row.modulesCount = UiLook.Label(rect, "Count", "", UiLook.CaptionSize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-40f, -18f), new Vector2(60f, 32f), UiLook.TextDim, bold: true);
        // The container is 128 high, the same as a slot button, and its centre is 66 above the
        // row's bottom. It reaches up to 130 of 170, which leaves the rest for the caption and the
        // count.
        var container = Screens.Place(rect, "Slots", new Vector2(0.5f, 0f), new Vector2(0f, 66f), new Vector2(width, 128f));
        Screens.Row(container, UiLook.Spacing);
        row.container = container;
        // The template is a child of the row and not of the container, so the horizontal layout
        // neither arranges it nor keeps room for it.
        row.buttonTemplate = SlotButton(rect);
        return row;
    }

    private static UIBaseButton SlotButton(Component parent)
    {
        var rect = Screens.Place(parent, "SlotTemplate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 128f));
        // The preferred size repeats the rectangle's 150 by 128. A layout group goes by these
        // values, so they have to be changed along with the rectangle.
        rect.gameObject.AddComponent<LayoutElement>().preferredWidth = 150f;
        rect.gameObject.GetComponent<LayoutElement>()!.preferredHeight = 128f;
        var face = rect.gameObject.AddComponent<Image>();
        face.color = UiLook.ButtonFace;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var slot = rect.gameObject.AddComponent<UIBaseButton>();
        slot.icon = Screens.Place(rect, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(64f, 64f)).gameObject.AddComponent<Image>();
        slot.icon.raycastTarget = false;
        slot.label = UiLook.Label(rect, "Name", "", UiLook.CaptionSize - 4, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(144f, 40f), UiLook.Text, bold: true);
        slot.rankLabel = UiLook.Label(rect, "Rank", "", UiLook.CaptionSize, TextAnchor.UpperRight, new Vector2(1f, 1f), new Vector2(-22f, -16f), new Vector2(40f, 28f), UiLook.Accent, bold: true);
        // The template switches itself off, whereas the list entries rely on an inactive parent.
        // Its references are set by then, so hiding it loses nothing.
        rect.gameObject.SetActive(false);
        return slot;
    }

    /// <summary>
    /// Shared by the plain item entry and the ship entry. The type argument selects the component,
    /// and the test on the created entry below selects the layout, so the two cannot disagree.
    /// </summary>
    private static T Entry<T>(RectTransform parent, string name, float width) where T : UIItemButton, new()
    {
        var rect = UiLook.ListRow(parent, name, RowHeight);
        rect.sizeDelta = new Vector2(width, RowHeight);
        // Relies on UiLook.ListRow giving the row an image. That image becomes the button's face,
        // and without it the later use of the reference would fail.
        var face = rect.gameObject.GetComponent<Image>()!;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var entry = rect.gameObject.AddComponent<T>();
        entry.icon = Screens.Place(rect, "Icon", new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(88f, 88f)).gameObject.AddComponent<Image>();
        entry.icon.raycastTarget = false;
        // Two lines of a smaller size: module names such as "MACHINE GUN SPECIAL EDITION" wrap instead of being cut. A
        // ship's entry stacks three bands instead: its name (one line), its class under it, then the selector, so the
        // class line runs neither into the name above nor into the selector below.
        bool ship = entry is UIShipItemButton;
        entry.mainLabel = UiLook.Label(rect, "Name", "", UiLook.CaptionSize + 2, TextAnchor.MiddleLeft, new Vector2(0f, 1f),
            new Vector2(252f, ship ? -23f : -36f), new Vector2(236f, ship ? 38f : 60f), UiLook.Text, bold: true);
        entry.rankLabel = UiLook.Label(rect, "Rank", "", UiLook.BodySize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-44f, -32f), new Vector2(70f, 40f), UiLook.Accent, bold: true);
        entry.additionalInfoLabel = UiLook.Label(rect, "Price", "", UiLook.CaptionSize, TextAnchor.MiddleRight, new Vector2(1f, 0f), new Vector2(-100f, 28f), new Vector2(180f, 36f), UiLook.Text);
        entry.additionalColor = UiLook.Text;
        // The selector is kept as an object so that it can be switched as a whole, face and text
        // together. It starts hidden.
        var selector = Screens.Place(rect, "Selector", new Vector2(0f, 0f), new Vector2(200f, 28f), new Vector2(160f, 32f));
        selector.gameObject.AddComponent<Image>().color = UiLook.ButtonAccentFace;
        entry.selectorLabel = UiLook.Label(selector, "Text", "", UiLook.CaptionSize - 4, TextAnchor.MiddleCenter, Color.white, bold: true);
        entry.selector = selector.gameObject;
        selector.gameObject.SetActive(false);
        // The lock mark has the icon's place and size and is created after it, so it covers the
        // icon when shown.
        var lockIcon = UiLook.Label(rect, "Lock", "\u25A0", UiLook.HeadingSize, TextAnchor.MiddleCenter, new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(88f, 88f), UiLook.Negative, bold: true);
        // As with the overview's warning, the text's holder is the object to switch, so this
        // depends on UiLook.Label wrapping the text. If the parent were the row, hiding it would
        // hide the entry.
        entry.lockIcon = lockIcon.transform.parent!.gameObject;
        entry.lockIcon.SetActive(false);
        // The class line exists on ship entries alone. Its colour is stored as well as applied,
        // which lets the entry put it back after showing another one.
        if (entry is UIShipItemButton shipEntry)
        {
            shipEntry.subtextLabel = UiLook.Label(rect, "Class", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0f, 0f), new Vector2(250f, 57f), new Vector2(220f, 26f), UiLook.TextDim, bold: true);
            shipEntry.subtextColor = UiLook.TextDim;
        }
        return entry;
    }

    /// <summary>
    /// Uses the fallback when the term is unknown and also when its translation is empty, so a
    /// blank entry in a language table does not leave a button without a label.
    /// </summary>
    private static string Term(string term, string fallback) =>
        LocalizationManager.TryGetTermTranslation(term, out string text) && text.Length > 0 ? text : fallback;
}
