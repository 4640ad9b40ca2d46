/*
 * Builds the legacy main menu's interface as objects under one canvas and returns the controller
 * with its fields filled in. Build makes the root, then calls one method per area and hands the
 * finished parts to the controller. The panel methods start from Widget, which gives them a hidden
 * frame, a menu-state mask and fades, and they add content through the helpers for counters,
 * buttons and captions. Value labels start empty or at "0", since no player or ship data is read
 * here. Order matters: the outfitting screen needs two finished panels, and the fade is made last.
 */
using System.Numerics;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Hangar;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Scenes.Legacy;

/// <summary>
/// The legacy main menu's interface on its canvas: the top bar with the balances, the online line and the battle
/// server's counters (always shown); the menu entries of states 4, 8, 16, 32 and 64; every panel of the menu at its
/// mask; the fade element over everything. Laid out on the 1920x1080 reference canvas, drawn from <see cref="UiLook"/>.
/// </summary>
internal static class LegacyMenuPanels
{
    /// <summary>The term of the players-online line.</summary>
    public const string OnlineTerm = "players-online";

    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the top
    /// right. Offsets count from the anchor with y upwards, so a child of s_right needs a negative
    /// x to lie inside its parent.
    /// </summary>
    private static readonly Vector2 s_right = new(1f, 0.5f);
    private static readonly Vector2 s_left = new(0f, 0.5f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    /// <summary>
    /// Expects activation to be suspended, as LegacyMainMenuSceneBuilder does, with the canvas tree
    /// activated only after this returns. The fields are assigned after AddComponent, so a
    /// component that woke during the build could find them still null.
    /// </summary>
    public static UIMainMenuController Build(Canvas canvas, HangarCamera camera)
    {
        var root = Screens.Fill(canvas, "UIMainMenuController");
        var menu = root.gameObject.AddComponent<UIMainMenuController>();
        menu.switchActiveObjects = false;
        menu.hangarCamera = camera;
        // Read once, so the global overlays must exist before this runs; a notification panel
        // created later would not reach this field.
        menu.notification = UINotification.Instance;

        BuildTopBar(root, menu);
        // The entries and the panels are joined only by menu state: an entry carries one state, a
        // panel a mask of one or more, so neither holds a reference to the other here.
        menu.menuUIElements = BuildEntries(root);
        menu.playerInfo = PlayerInfo(root);
        menu.missionsMenu = Missions(root);
        menu.logsMenu = Log(root);
        menu.shipShortInfo = ShortInfo(root);
        // The same method builds both ship panels, at the same place and size. Their masks name
        // different states, outfitting for the owned ship and shipyard for the purchase, which
        // keeps one from covering the other.
        menu.shipInfo = ShipInfo(root, "shipInfo", MenuState.outfitting, false);
        menu.buyHttpShip = ShipInfo(root, "buyHttpShip", MenuState.shipyard, true);
        menu.modulesMenu = ModulesMenu(root);
        // Must come after shipInfo and modulesMenu are assigned, because the screen copies both
        // references from the menu; called earlier, it would copy nulls. Its return value is
        // dropped, so the controller gets no reference to it.
        OutfittingScreen(root, menu);
        menu.moduleInfo = ModuleInfo(root);
        menu.modulesList = ModulesList(root);
        menu.shipsMenu = ShipsMenu(root);
        menu.shipsList = ShipsList(root);
        // The text is looked up during the build and kept as a plain string. No term is stored
        // with it, so it follows a later change of language only if the scene is built again.
        menu.messages = Message(root, "messages", MenuState.messages, Caption("messages", "Messages"));
        menu.notValid = Message(root, "notValid", 0, Caption("unknown", "Not valid"));
        menu.detailedInfo = Detail(root);
        menu.battleResult = Result(root);

        // Created after the panels, so it is the root's last child and covers them. A panel added
        // to the root below this point would come after the cover.
        var fade = Screens.Fill(root, "fade");
        var cover = fade.gameObject.AddComponent<Image>();
        cover.color = Color.black;
        // The cover spans the whole menu, so both the image here and the group below are kept out
        // of raycasts; otherwise it would catch the pointer meant for the buttons beneath it, even
        // when faded out.
        cover.raycastTarget = false;
        var fadeElement = fade.gameObject.AddComponent<UIElement>();
        fadeElement.m_animation = Screens.FadeClips(fadeElement, 0.5f);
        Screens.Group(fadeElement, 1f).blocksRaycasts = false;
        // Starts in the shown state, unlike the panels from Widget, whose content starts switched
        // off: the menu opens behind black and the controller has a cover to fade away.
        fadeElement.isShow = true;
        fadeElement.switchActiveObjects = false;
        menu.fade = fadeElement;
        return menu;
    }

    private static void BuildTopBar(RectTransform root, UIMainMenuController menu)
    {
        // The bar is 110 high and centred 55 below the top edge, so it sits flush with the edge of
        // the screen. Panels anchored to the top must start lower than 110: shipShortInfo, 180
        // high and centred at 210, begins at 120.
        var bar = Screens.Place(root, "TopBar", new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(1920f, 110f));
        var fill = UiLook.Panel(bar, UiLook.PanelDeep);
        var top = fill.gameObject.AddComponent<UITopBarPlayerInfo>();
        // The amount is right-aligned and its caption left-aligned, so the number grows away from
        // the caption. The box is centred at -560 and 260 wide, ending at -430, and the 80 wide
        // caption at -368 begins at -408, a gap of 22.
        top.creditsLabel = UiLook.Label(fill, "Credits", "", UiLook.HeadingSize, TextAnchor.MiddleRight, s_right, new Vector2(-560f, 0f), new Vector2(260f, 70f), UiLook.CR, bold: true);
        UiLook.Caption(fill, "CreditsCaption", "CR", TextAnchor.MiddleLeft, s_right, new Vector2(-368f, 0f), new Vector2(80f, 50f));
        top.crystallitLabel = UiLook.Label(fill, "Crystallit", "", UiLook.HeadingSize, TextAnchor.MiddleRight, s_right, new Vector2(-210f, 0f), new Vector2(220f, 70f), UiLook.CRY, bold: true);
        UiLook.Caption(fill, "CrystallitCaption", "CRY", TextAnchor.MiddleLeft, s_right, new Vector2(-36f, 0f), new Vector2(80f, 50f));
        menu.topbarInfo = top;

        // Sits on the same object as UITopBarPlayerInfo, so switching off the bar's fill stops
        // both. It gets the term itself rather than a translated text, together with the label to
        // write to.
        var online = fill.gameObject.AddComponent<UIGameStatistics>();
        online.onlineDescriptionCode = OnlineTerm;
        online.statisticsTex = UiLook.Label(fill, "Online", "", UiLook.BodySize, TextAnchor.MiddleLeft, s_left, new Vector2(260f, 18f), new Vector2(460f, 40f), UiLook.Accent, bold: true);
        menu.gameStats = online;
        // The three counters are 180 wide and stand 190 apart (110, 300, 490), which leaves 10
        // between them. They run 40 below the online line, at -22 against 18.
        menu.battlesCount = Counter(fill, "BattlesCount", "battles-online", new Vector2(110f, -22f));
        menu.playerInBattles = Counter(fill, "PlayersInBattles", "players-in-battles", new Vector2(300f, -22f));
        menu.playerInQueue = Counter(fill, "PlayersInQueue", "players-in-queue", new Vector2(490f, -22f));
    }

    // A caption and value label whose caption is the translation of term.
    private static UIDynamicDescriptionLoader Counter(RectTransform parent, string name, string term, Vector2 position)
    {
        // The anchor is fixed to the parent's left middle, so callers give y from the vertical
        // centre, not from the top: 290 in the 760 high module panel means 90 below its top edge.
        var label = UiLook.Label(parent, name, "", UiLook.CaptionSize, TextAnchor.MiddleLeft, s_left, position, new Vector2(180f, 30f), UiLook.TextDim);
        var loader = label.gameObject.AddComponent<UIDynamicDescriptionLoader>();
        loader.descriptionCode = term;
        loader.currentText = label;
        // Gives the counter a value to show before any real number has been set.
        loader.labelValue = "0";
        return loader;
    }

    /// <summary>
    /// Makes one button for each item of LegacyMainMenuSceneBuilder.MenuEntries and returns the
    /// elements in that order, so an item added there appears here without further change. Five
    /// entries of 96 take 480 of the column's 560, leaving 80 for the four gaps.
    /// </summary>
    private static UIMenuElement?[] BuildEntries(RectTransform root)
    {
        var column = Screens.Place(root, "MenuEntries", s_left, new Vector2(150f, 80f), new Vector2(240f, 560f));
        Screens.List(column, UiLook.Spacing);
        var entries = new List<UIMenuElement?>();
        foreach (var (state, term) in LegacyMainMenuSceneBuilder.MenuEntries)
        {
            var place = Screens.Entry(column, state.ToString(), 96f);
            // The state's own name is the spare caption: the player entry asks for the term
            // "pilot" and shows "player" if the tables have no text for it.
            var button = UiLook.Button(place, "Button", Caption(term, state.ToString()), s_centre, Vector2.Zero, new Vector2(240f, 96f), null, out var label);
            var action = button.gameObject.AddComponent<UIActionButton>();
            action.button = button;
            action.buttonText = label;
            var element = place.gameObject.AddComponent<UIMenuElement>();
            element.menuState = state;
            element.button = action;
            element.switchActiveObjects = false;
            entries.Add(element);
        }
        return [.. entries];
    }

    private static UIPlayerInfo PlayerInfo(RectTransform root)
    {
        // The two states are combined as bits, so this panel stays up on both the missions and the
        // player view, while missionsMenu and logsMenu each belong to one of them.
        var (panel, fill) = Widget<UIPlayerInfo>(root, "playerInfo", new Vector2(0.5f, 1f), new Vector2(-330f, -300f), new Vector2(620f, 330f), MenuState.missions | MenuState.player);
        panel.playerName = UiLook.Label(fill, "Name", "", UiLook.HeadingSize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(230f, -40f), new Vector2(420f, 50f), UiLook.Text, bold: true);
        panel.playerHttpRank = UiLook.Label(fill, "Rank", "", UiLook.HeadingSize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-80f, -40f), new Vector2(120f, 50f), UiLook.Accent, bold: true);
        // The two experience labels meet at x = 220: this one is right-aligned and ends at 120 +
        // 100, the maximum is left-aligned and starts at 340 - 120. They read as a pair whatever
        // their lengths.
        panel.currentExp = UiLook.Label(fill, "CurrentExp", "", UiLook.BodySize, TextAnchor.MiddleRight, new Vector2(0f, 1f), new Vector2(120f, -95f), new Vector2(200f, 40f));
        panel.maxExp = UiLook.Label(fill, "MaxExp", "", UiLook.BodySize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(340f, -95f), new Vector2(240f, 40f), UiLook.TextDim);
        var bar = Screens.Place(fill, "Progress", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(580f, 12f));
        bar.gameObject.AddComponent<Image>().color = UiLook.PanelDeep;
        var progress = Screens.Fill(bar, "Fill").gameObject.AddComponent<Image>();
        progress.color = UiLook.Accent;
        // The fill method only has effect on an image of type Filled, so the bar needs both
        // settings to grow sideways from the image's fill amount.
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Horizontal;
        panel.playerProgress = progress;
        // Each row ties a term and its spare caption to the panel field that receives the value
        // label. The spare caption also names the row's objects, so it should stay unique within
        // the table.
        var rows = new (string Term, string Fallback, Action<Text> Set)[]
        {
            ("battles", "Battles", t => panel.battles = t),
            ("victories", "Victories", t => panel.victories = t),
            ("destroyed", "Destroyed", t => panel.destroyed = t),
            ("defeats", "Defeats", t => panel.defeats = t),
            ("losses", "Losses", t => panel.losses = t),
            ("efficiency", "Efficiency", t => panel.efficiency = t),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Even rows go left and odd rows right, and the integer division i / 2 moves down one
            // line after each pair. Row 3 (defeats) gets x = 460 and y = -180 - 1 * 44 = -224,
            // with its caption centred at 420 and its value at 520.
            float x = i % 2 == 0 ? 160f : 460f;
            float y = -180f - (i / 2 * 44f);
            UiLook.Caption(fill, rows[i].Fallback + "Caption", Caption(rows[i].Term, rows[i].Fallback), TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(x - 40f, y), new Vector2(200f, 40f));
            rows[i].Set(UiLook.Label(fill, rows[i].Fallback, "0", UiLook.BodySize, TextAnchor.MiddleRight, new Vector2(0f, 1f), new Vector2(x + 60f, y), new Vector2(100f, 40f), UiLook.Text, bold: true));
        }
        return panel;
    }

    private static UICategory Missions(RectTransform root)
    {
        var (panel, fill) = Widget<UICategory>(root, "missionsMenu", new Vector2(0.5f, 0f), new Vector2(-330f, 200f), new Vector2(620f, 300f), MenuState.missions);
        UiLook.Title(fill, "Title", Caption("battle", "Battle"), new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(580f, 50f));
        // The list spans 10 to 230 from the bottom of the 300 high panel, and the title starts at
        // 241, so they do not touch. Three rows of 64 use 192 of the 220, which leaves 28 for two
        // gaps.
        var list = Screens.Place(fill, "Entries", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(580f, 220f));
        Screens.List(list, UiLook.Spacing);

        var random = Screens.Entry(list, "randomBattles", 64f);
        var randomButton = UiLook.Button(random, "Button", Caption("battle", "Battle"), s_left, new Vector2(110f, 0f), new Vector2(220f, 60f), null, out var randomLabel);
        var randomAction = randomButton.gameObject.AddComponent<UIActionButton>();
        randomAction.button = randomButton;
        randomAction.buttonText = randomLabel;
        // The element sits on the row, not on the button, so the counters beside the button belong
        // to the same entry.
        var combats = random.gameObject.AddComponent<UIRandomCombats>();
        combats.menuState = MenuState.randomBattles;
        combats.button = randomAction;
        combats.switchActiveObjects = false;
        combats.combatsCountLabel = Counter(random, "Combats", "battles-online", new Vector2(330f, 0f));
        combats.playersInCombatsLabel = Counter(random, "InCombats", "players-in-battles", new Vector2(480f, 14f));
        combats.playersInQueueLabel = Counter(random, "InQueue", "players-in-queue", new Vector2(480f, -14f));

        var training = Screens.Entry(list, "training", 64f);
        training.gameObject.AddComponent<UITrainingMissions>().trainingBasics = ModuleButton(training, "TrainingBasics");
        var developer = Screens.Entry(list, "developer", 64f);
        developer.gameObject.AddComponent<UIDeveloperMissions>().selfServerButton = ModuleButton(developer, "SelfServer");
        // Only the random battles row is registered as a menu element with a state of its own. The
        // training and developer rows are driven by the components on them.
        panel.menuUIElements = [combats];
        return panel;
    }

    /// <summary>
    /// Makes a button with two lines of text: the caption is moved to the top edge and the
    /// description, a child of the button, lies along the bottom. Both start empty for the owning
    /// component to fill.
    /// </summary>
    private static UIModuleActionButton ModuleButton(RectTransform parent, string name)
    {
        var button = UiLook.Button(parent, name, "", s_centre, Vector2.Zero, new Vector2(580f, 60f), null, out var label);
        label.alignment = TextAnchor.UpperCenter;
        var action = button.gameObject.AddComponent<UIModuleActionButton>();
        action.button = button;
        action.buttonText = label;
        action.desctiption = UiLook.Label(button, "Description", "", UiLook.CaptionSize, TextAnchor.LowerCenter, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(560f, 26f), UiLook.TextDim);
        return action;
    }

    private static UILogMenu Log(RectTransform root)
    {
        var (panel, fill) = Widget<UILogMenu>(root, "logsMenu", s_right, new Vector2(-340f, -40f), new Vector2(620f, 860f), MenuState.player);
        UiLook.Title(fill, "BattlesTitle", Caption("battles-log", "Battles"), new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(580f, 50f));
        // The panel is split into two lists. Measured from the top, the battles run from 70 to
        // 450, the second title from 465 to 515 and the transactions from 515 to 845 of the 860,
        // so resizing one part means moving the others.
        var battles = Screens.Place(fill, "Battles", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(580f, 380f));
        Screens.List(battles, 6f);
        panel.battleContainer = battles.transform;
        UiLook.Title(fill, "TransactionsTitle", Caption("transactions", "Transactions"), new Vector2(0.5f, 0f), new Vector2(0f, 370f), new Vector2(580f, 50f));
        var transactions = Screens.Place(fill, "Transactions", new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(580f, 330f));
        Screens.List(transactions, 6f);
        panel.transactionsContainer = transactions.transform;
        return panel;
    }

    private static UIShipShortInfo ShortInfo(RectTransform root)
    {
        var (panel, fill) = Widget<UIShipShortInfo>(root, "shipShortInfo", new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(720f, 180f),
            MenuState.outfitting | MenuState.shipyard | MenuState.shipViewer);
        var icon = Screens.Place(fill, "Icon", s_left, new Vector2(90f, 0f), new Vector2(140f, 140f)).gameObject.AddComponent<Image>();
        // Keeps the ship's picture in proportion inside the square frame, whatever the sprite's
        // shape.
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        panel.icon = icon;
        panel.shipModel = UiLook.Label(fill, "Model", "", UiLook.HeadingSize, TextAnchor.MiddleLeft, s_left, new Vector2(300f, 55f), new Vector2(200f, 46f), UiLook.Text, bold: true);
        panel.shipAlias = UiLook.Label(fill, "Alias", "", UiLook.HeadingSize, TextAnchor.MiddleLeft, s_left, new Vector2(500f, 55f), new Vector2(200f, 46f), UiLook.Accent, bold: true);
        panel.faction = Counter(fill, "Faction", "faction", new Vector2(300f, 15f));
        panel.generation = Counter(fill, "Generation", "generation", new Vector2(480f, 15f));
        panel.battleRating = Counter(fill, "BattleRating", "battle-rating", new Vector2(620f, 15f));
        panel.shipDescription = UiLook.Label(fill, "Description", "", UiLook.CaptionSize, TextAnchor.UpperLeft, s_left, new Vector2(440f, -45f), new Vector2(540f, 70f), UiLook.TextDim);
        return panel;
    }

    /// <summary>
    /// Builds a ship panel for the given mask; buy sets only the panel's isBuy flag, and the layout
    /// is the same either way. Ten rows pair a caption with the field that receives its value
    /// label.
    /// </summary>
    private static UIShipInfoOld ShipInfo(RectTransform root, string name, MenuState mask, bool buy)
    {
        var (panel, fill) = Widget<UIShipInfoOld>(root, name, s_right, new Vector2(-300f, -60f), new Vector2(540f, 640f), mask);
        panel.isBuy = buy;
        panel.valueColor = UiLook.Text;
        var rows = new (string Caption, Action<Text> Set)[]
        {
            (Caption("weapons", "Weapons"), t => panel.weapons = t),
            (Caption("subsystems", "Subsystems"), t => panel.subsystems = t),
            ("Mass", t => panel.mass = t),
            ("Agility", t => panel.agility = t),
            ("Speed", t => panel.speed = t),
            ("Afterburner", t => panel.forsage = t),
            ("Shield", t => panel.shield = t),
            ("Hull", t => panel.hull = t),
            ("DPS", t => panel.dps = t),
            ("Alpha strike", t => panel.alphaStrike = t),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Each row lies 46 below the one before: row 0 at -40, row 9 at -454. The buttons
            // reach up to 82 from the bottom, which is -558 in the 640 high panel, so there is
            // room for two more rows.
            float y = -40f - (i * 46f);
            // The invariant culture keeps the object names, such as "Caption3", the same on every
            // machine.
            UiLook.Caption(fill, "Caption" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), rows[i].Caption, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(150f, y), new Vector2(260f, 40f));
            rows[i].Set(UiLook.Label(fill, "Value" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "0", UiLook.BodySize, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(-120f, y), new Vector2(200f, 40f), UiLook.Text, bold: true));
        }
        // The three buttons are 160 wide with centres 170 apart, leaving 10 between them and
        // taking 500 of the panel's 540.
        panel.viewButton = Action(fill, "View", new Vector2(-170f, 50f), false);
        panel.detailButton = Action(fill, "Detail", new Vector2(0f, 50f), false);
        // The action button's parent is shown or hidden as a whole.
        var holder = Screens.Place(fill, "ActionHolder", new Vector2(0.5f, 0f), new Vector2(170f, 50f), new Vector2(160f, 64f));
        // The holder is exactly the button's size, 160 by 64, so the centred button fills it.
        // Placed straight on the fill, the button would have the fill as its parent, and hiding
        // that would take the panel's whole content with it.
        panel.actionButton = Action(holder, "Action", Vector2.Zero, true, s_centre);
        return panel;
    }

    /// <summary>
    /// Makes a small button with an empty caption; the owner sets the text. A default argument must
    /// be a compile-time constant, which a Vector2 value here is not, so null stands for the usual
    /// anchor at the bottom centre.
    /// </summary>
    private static UIActionButton Action(RectTransform parent, string name, Vector2 position, bool main, Vector2? anchor = null)
    {
        var button = UiLook.Button(parent, name, "", anchor ?? new Vector2(0.5f, 0f), position, new Vector2(160f, 64f), null, out var label, main);
        label.fontSize = UiLook.CaptionSize;
        var action = button.gameObject.AddComponent<UIActionButton>();
        action.button = button;
        action.buttonText = label;
        return action;
    }

    private static UIModulesMenu ModulesMenu(RectTransform root)
    {
        // The slot buttons go under the panel itself, so the panel is its own list.
        var (panel, fill) = Widget<UIModulesMenu>(root, "modulesMenu", s_left, new Vector2(580f, -80f), new Vector2(400f, 640f), MenuState.outfitting | MenuState.shipModulesList, ownList: true);
        Screens.List(fill, 6f, 8);
        var heading = UiLook.Caption(fill, "SubsystemLabel", Caption("subsystems", "Subsystems"), TextAnchor.MiddleLeft, s_centre, Vector2.Zero, new Vector2(380f, 36f));
        // The height for the list, the active state and the reference all go to the heading's
        // parent, not to the text. Code that shows the heading must therefore activate that
        // parent; activating the text alone would leave it hidden.
        heading.transform.parent!.gameObject.AddComponent<LayoutElement>().preferredHeight = 36f;
        heading.transform.parent.gameObject.SetActive(false);
        panel.subsystemLabel = heading.transform.parent;
        return panel;
    }

    /// <summary>
    /// Shares the ship panels' place on the right, under masks that name other states. Its stats
    /// are UIStatIcon cells, each with a caption and a value, instead of plain labels.
    /// </summary>
    private static UIModuleInfoOLD ModuleInfo(RectTransform root)
    {
        var (panel, fill) = Widget<UIModuleInfoOLD>(root, "moduleInfo", s_right, new Vector2(-300f, -60f), new Vector2(540f, 760f), MenuState.shipModulesList | MenuState.weaponViewer);
        panel.moduleName = UiLook.Label(fill, "Name", "", UiLook.HeadingSize, TextAnchor.MiddleLeft, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(500f, 50f), UiLook.Text, bold: true);
        panel.faction = Counter(fill, "Faction", "faction", new Vector2(110f, 290f));
        panel.battleRating = Counter(fill, "BattleRating", "battle-rating", new Vector2(280f, 290f));
        panel.generation = Counter(fill, "Generation", "generation", new Vector2(430f, 290f));
        panel.description = UiLook.Label(fill, "Description", "", UiLook.CaptionSize, TextAnchor.UpperLeft, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(500f, 70f), UiLook.TextDim);
        var grid = new (string Caption, Action<UIStatIcon> Set)[]
        {
            ("Mass", s => panel.mass = s), ("Tracking", s => panel.tracking = s), ("Charges", s => panel.charges = s), ("Reload", s => panel.reload = s),
            ("Dispersion", s => panel.dispersion = s), ("DPS", s => panel.dps = s), ("Speed", s => panel.speed = s), ("Alpha", s => panel.alphaStrike = s),
            ("Rate", s => panel.tempOfFire = s), ("Locking", s => panel.locking = s), ("Range", s => panel.range = s), ("Agility", s => panel.agility = s),
            ("Afterburner", s => panel.forsage = s), ("Shield", s => panel.shield = s), ("Recharge", s => panel.shieldRecharge = s), ("Hull", s => panel.hull = s),
            ("Angle", s => panel.angle = s),
        };
        for (int i = 0; i < grid.Length; i++)
        {
            // Two columns, filled left to right as in the player panel. The seventeenth cell (i =
            // 16, "Angle") gets x = -128 and y = 120 - 8 * 40 = -200, then 60 lower at -260. It
            // ends at -278, and the buttons begin at -298, so another row of 40 would run into
            // them.
            float x = i % 2 == 0 ? -128f : 128f;
            float y = 120f - (i / 2 * 40f);
            var cell = Screens.Place(fill, grid[i].Caption, s_centre, new Vector2(x, y - 60f), new Vector2(250f, 36f));
            var icon = cell.gameObject.AddComponent<UIStatIcon>();
            icon.iconText = UiLook.Label(cell, "Caption", grid[i].Caption.ToUpperInvariant(), UiLook.CaptionSize, TextAnchor.MiddleLeft, s_left, new Vector2(70f, 0f), new Vector2(140f, 36f), UiLook.TextDim, bold: true);
            icon.valueText = UiLook.Label(cell, "Value", "0", UiLook.CaptionSize, TextAnchor.MiddleRight, s_right, new Vector2(-55f, 0f), new Vector2(110f, 36f), UiLook.Text, bold: true);
            // Handed over only after both labels are set, so the panel never receives a half-built
            // cell.
            grid[i].Set(icon);
        }
        panel.viewButton = Action(fill, "View", new Vector2(-170f, 50f), false);
        panel.detailButton = Action(fill, "Detail", new Vector2(0f, 50f), false);
        panel.actionButton = Action(fill, "Action", new Vector2(170f, 50f), true);
        return panel;
    }

    private static UIModulesList ModulesList(RectTransform root)
    {
        // Takes the same place and width as modulesMenu. The mask 0 names no menu state, so this
        // panel is not tied to any view of the menu.
        var (panel, fill) = Widget<UIModulesList>(root, "modulesList", s_left, new Vector2(580f, -80f), new Vector2(400f, 760f), 0);
        panel.label = UiLook.Title(fill, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(360f, 50f));
        var container = Screens.Place(fill, "container", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(380f, 580f));
        Screens.List(container, 6f);
        panel.container = container.transform;
        panel.actionButton = Action(fill, "Back", new Vector2(0f, 50f), false);
        // Action leaves the caption empty, and this one is the same whatever the list shows, so it
        // is set here once.
        panel.actionButton.SetText(Caption("back", "Back"));
        return panel;
    }

    private static UIShipsMenu ShipsMenu(RectTransform root)
    {
        var (panel, fill) = Widget<UIShipsMenu>(root, "shipsMenu", s_left, new Vector2(580f, -80f), new Vector2(460f, 760f), MenuState.shipyard);
        var container = Screens.Place(fill, "container", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 740f));
        Screens.List(container, 6f);
        panel.container = container.transform;
        // The button lives inside the list container, among the ship rows, so the list decides its
        // place and the LayoutElement below tells the list its height. Code that empties the
        // container has to spare it.
        var add = UiLook.Button(container, "AddButton", "+ " + Caption("new-slot", "New slot"), s_centre, Vector2.Zero, new Vector2(420f, 80f), null, out var label);
        add.gameObject.AddComponent<LayoutElement>().preferredHeight = 80f;
        var action = add.gameObject.AddComponent<UIModuleActionButton>();
        action.button = add;
        action.buttonText = label;
        panel.addButton = action;
        return panel;
    }

    private static UIShipsList ShipsList(RectTransform root)
    {
        var (panel, fill) = Widget<UIShipsList>(root, "shipsList", s_left, new Vector2(580f, -80f), new Vector2(460f, 760f), 0);
        var federation = Screens.Place(fill, "federtaion", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(440f, 660f));
        Screens.List(federation, 6f);
        panel.federtaion = federation.transform;
        // These two containers have no size and no list layout. They give the panel valid
        // transforms, but children put there are not arranged the way those under federtaion are.
        panel.pirates = Screens.Place(fill, "pirates", s_centre, Vector2.Zero, Vector2.Zero).transform;
        panel.taidilians = Screens.Place(fill, "taidilians", s_centre, Vector2.Zero, Vector2.Zero).transform;
        panel.actionButton = Action(fill, "Back", new Vector2(0f, 50f), false);
        panel.actionButton.SetText(Caption("back", "Back"));
        return panel;
    }

    private static UIWidget Message(RectTransform root, string name, MenuState mask, string text)
    {
        var (panel, fill) = Widget<UIWidget>(root, name, s_centre, new Vector2(0f, -100f), new Vector2(640f, 200f), mask);
        UiLook.Label(fill, "Text", text, UiLook.HeadingSize, TextAnchor.MiddleCenter, s_centre, Vector2.Zero, new Vector2(600f, 160f), UiLook.Text, bold: true);
        return panel;
    }

    /// <summary>
    /// The title and the text both start empty, so one panel can serve for any subject. Its mask is
    /// 0, as it belongs to no single view.
    /// </summary>
    private static UIDetailedInfo Detail(RectTransform root)
    {
        var (panel, fill) = Widget<UIDetailedInfo>(root, "detailedInfo", s_centre, new Vector2(0f, -40f), new Vector2(760f, 720f), 0);
        panel.mainLabel = UiLook.Title(fill, "Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(720f, 50f));
        panel.maintContent = UiLook.Label(fill, "Content", "", UiLook.BodySize, TextAnchor.UpperLeft, s_centre, new Vector2(0f, -30f), new Vector2(720f, 600f));
        return panel;
    }

    private static UIBattleResult Result(RectTransform root)
    {
        var (panel, fill) = Widget<UIBattleResult>(root, "battleResult", s_centre, new Vector2(0f, -40f), new Vector2(760f, 640f), 0);
        // The picture and the status text share one rectangle; the text is created second, so it
        // lies over the picture.
        var image = Screens.Place(fill, "StatusImage", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(720f, 60f)).gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        panel.battleStatusImage = image;
        panel.battleStatus = UiLook.Label(fill, "Status", "", UiLook.TitleSize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(720f, 60f), UiLook.Text, bold: true);
        panel.battleRevenue = UiLook.Label(fill, "Revenue", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(720f, 90f), UiLook.CR, bold: true);
        panel.battleDateValue = UiLook.Label(fill, "Date", "", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(720f, 40f), UiLook.TextDim);
        // Three figures in a row, 220 wide with centres 240 apart, which leaves 20 between them.
        panel.destroyedShipsValue = UiLook.Label(fill, "Destroyed", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(-240f, -260f), new Vector2(220f, 50f));
        panel.lostShipsValue = UiLook.Label(fill, "Lost", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(220f, 50f));
        panel.combatEfficiency = UiLook.Label(fill, "Efficiency", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(240f, -260f), new Vector2(220f, 50f));
        // The rewards stand in two columns for comparison, without premium at -180 and with
        // premium at 180. Title, experience and credits use the same heights in both (240, 195,
        // 150), so a change to one column needs the same change in the other.
        panel.withoutPremiumLabel = UiLook.Label(fill, "WithoutPremium", "Standard", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(-180f, 240f), new Vector2(300f, 40f));
        panel.EXPValueWithoutPremium = UiLook.Label(fill, "ExpWithout", "", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(-180f, 195f), new Vector2(300f, 40f));
        panel.CRValueWithoutPremium = UiLook.Label(fill, "CrWithout", "", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(-180f, 150f), new Vector2(300f, 40f));
        panel.withPremiumLabel = UiLook.Label(fill, "WithPremium", "Premium", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(180f, 240f), new Vector2(300f, 40f));
        panel.EXPValueWithPremium = UiLook.Label(fill, "ExpWith", "", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(180f, 195f), new Vector2(300f, 40f));
        panel.CRValueWithPremium = UiLook.Label(fill, "CrWith", "", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(180f, 150f), new Vector2(300f, 40f));
        panel.adsButton = Action(fill, "Ads", new Vector2(-100f, 50f), false);
        panel.premiumButton = Action(fill, "Premium", new Vector2(100f, 50f), true);
        return panel;
    }

    // The old menu's empty outfitting screen, hidden at the outfitting state, over the extended ship panel and the
    // modules menu; the menu does not switch it.
    private static UIOutfittingScreen OutfittingScreen(RectTransform root, UIMainMenuController menu)
    {
        var (screen, _) = Widget<UIOutfittingScreen>(root, "outfittingScreen", s_centre, Vector2.Zero, new Vector2(400f, 300f), MenuState.outfitting);
        screen.shipWidgetExtended = menu.shipInfo;
        screen.modulesMenu = menu.modulesMenu;
        return screen;
    }

    // A hidden panel at its mask: the edge, the fill for its content (the panel's own object when it is its own list),
    // and "show" and "hide" fades; its children are switched off while it is hidden.
    private static (T Panel, RectTransform Fill) Widget<T>(RectTransform root, string name, Vector2 anchor, Vector2 position, Vector2 size, MenuState mask, bool ownList = false)
        where T : UIElement, new()
    {
        var rect = Screens.Place(root, name, anchor, position, size);
        RectTransform fill;
        if (ownList)
        {
            // Here the panel's own object is both background and list. It must stay active,
            // because the panel component is added to it below, so unlike the other branch nothing
            // is switched off.
            var back = rect.gameObject.AddComponent<Image>();
            back.color = UiLook.PanelFill;
            back.raycastTarget = false;
            fill = rect;
        }
        else
        {
            fill = UiLook.Panel(rect);
            // Relies on UiLook.Panel having put an Image on the panel's object. Only the fill is
            // switched off, so the object with the component stays active and can show the panel
            // later.
            rect.gameObject.GetComponent<Image>()!.raycastTarget = false;
            fill.gameObject.SetActive(false);
        }
        var panel = rect.gameObject.AddComponent<T>();
        // The mask is applied only to a UIWidget; for any other UIElement type it is ignored
        // without an error.
        if (panel is UIWidget widget)
        {
            widget.widgetType = mask;
        }
        // The clips are made for this very component, so it has to be added first. The panels fade
        // over 0.25, half the 0.5 used for the full-screen cover.
        panel.m_animation = Screens.FadeClips(panel, 0.25f);
        panel.disableIfHide = true;
        return (panel, fill);
    }

    // The term's translation where the tables have one, else the scene's own caption.
    private static string Caption(string term, string fallback) =>
        Velthornix.Engine.Localization.LocalizationManager.TryGetTermTranslation(term, out string text) && text.Length > 0 ? text : fallback;
}
