/*
 * Builds the windows that report a battle or greet the player, along with smaller panels that
 * other hangar windows embed, and holds the calls that open or close them. Build places the
 * greeting windows and the battle result on one canvas, gives the entry check its two windows and
 * attaches the daily button. Each public builder of a window or panel passes its Core method to
 * Woken, which holds activation until all fields are set and then wakes the tree. The window
 * builders share Window for the frame and Term for captions. The opening calls look the windows up
 * in the running scene, so they do nothing before those are built.
 */
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The hangar's result and greeting windows: the battle-result window, the daily bonus window with one tile per day
/// of the shipped table, the social banner with its rating stars and three community links, the entry check that
/// opens one of the last two, and the daily button in the main panel's place for it. Also the makers of the battles
/// log, the statistics panel and the pilot-bonus highlight for the windows that host them.
/// </summary>
public static class HangarResultsBuilder
{
    /// <summary>
    /// Receives the two warnings about content that may be absent: the place of the daily button
    /// and the daily bonus table. Neither stops the hangar from being built.
    /// </summary>
    private static readonly Logger s_log = Log.For(nameof(HangarResultsBuilder));

    /// <summary>The main panel's place of the daily button.</summary>
    public const string DailyPlace = "daily-bonus";

    /// <summary>The number of rating stars.</summary>
    public const int StarCount = 5;

    /// <summary>Places the windows on <paramref name="canvas"/> and the daily button in the main panel's place.</summary>
    public static void Build(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // The creation order sets the drawing order, since later children of the canvas are drawn
        // over earlier ones: daily bonus, then social banner, then battle result.
        var daily = BuildDailyBonus(canvas, LoadConfig());
        var banner = BuildSocialBanner(canvas);
        // Above the greeting windows: a battle's result may open on the same data-complete as today's bonus.
        BuildBattleResult(canvas);
        // This object only carries the entry check. It joins the canvas without keeping its world
        // position and gets both greeting windows directly, so it does not have to search for
        // them.
        var check = new GameObject(nameof(UIBehaviour)).AddComponent<UIBehaviour>();
        check.transform.SetParent(canvas.transform, false);
        check.dailyBonus = daily;
        check.socialBanner = banner;
        // The status line holds the window too (it reads nothing of it).
        foreach (var status in canvas.GetComponentsInChildren<UIServerStatus>(includeInactive: true))
        {
            status.dailyBonus = daily;
        }

        // The lookup gives null when the path is absent or when the object there has no
        // RectTransform, and both cases end in the warning. The daily window exists either way;
        // just its button is missing.
        if (canvas.transform.Find(HangarSceneBuilder.MainPanel + "/Places/" + DailyPlace)?.gameObject.GetComponent<RectTransform>() is { } place)
        {
            UiLook.Button(place, "DailyBonusButton", Term("daily-bonus", "daily bonus"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 96f),
                daily.ShowDailyBonusFormHangar, out _);
        }
        else
        {
            s_log.Warning("The main panel has no place for the daily button.");
        }
    }

    /// <summary>
    /// Closes the daily bonus window and the social banner at once, where either stands open; false, closing nothing,
    /// while one of them is still fading.
    /// </summary>
    public static bool CloseGreetings()
    {
        // Inactive objects are included because a hidden window may be inactive. The array fixes
        // one set of windows for both the check and the closing below.
        var greetings = EngineObject.FindObjectsOfType<UIWindow>(includeInactive: true).Where(w => w is UIDailyBonus or UISocialBanner).ToArray();
        // The check covers both windows before either is closed, so the result is all or nothing:
        // if the banner is fading while the daily window stands open, the daily window stays open
        // too and the caller can try again.
        if (greetings.Any(w => w.showProcess is not null))
        {
            return false;
        }
        foreach (var window in greetings.Where(w => w.isOpen))
        {
            // A target alpha of 0 over a time of 0 closes the window at once; a timed fade would
            // leave it still in progress when this method returns true.
            window.Show(0f, 0f, null);
        }
        return true;
    }

    /// <summary>Opens the daily bonus window on top, as the hangar's daily button does.</summary>
    public static void OpenDailyBonus()
    {
        // With no daily window in the scene the call does nothing.
        if (EngineObject.FindObjectOfType<UIDailyBonus>(includeInactive: true) is { } daily)
        {
            // Moved to the end of its siblings so that it is drawn over the other windows of its
            // parent.
            daily.transform.SetAsLastSibling();
            daily.ShowDailyBonusFormHangar();
        }
    }

    /// <summary>Fades the social banner in on top.</summary>
    public static void OpenSocialBanner()
    {
        if (EngineObject.FindObjectOfType<UISocialBanner>(includeInactive: true) is { } banner)
        {
            banner.transform.SetAsLastSibling();
            // Fades to full alpha over the default time, with no callback at the end.
            banner.Show(1f, UIObject.DefaultFadeTime, null);
        }
    }

    /// <summary>Opens the newest battle of the profile in the result window, or, with none, <see cref="SampleBattle"/>.</summary>
    public static void OpenBattleResult()
    {
        // Goes by the window's static instance and does nothing while that is null.
        if (UIDetailedBattleResult.Instance is { } window)
        {
            window.transform.SetAsLastSibling();
            // Takes the first entry that is not null, so for a list of null, A, B it opens A; that
            // this is the newest battle rests on the order of the list. A missing user manager, a
            // missing list and a list without usable entries all lead to the sample.
            window.Open(UserManager.Instance?.userInfo.battles?.FirstOrDefault(b => b is not null) ?? SampleBattle());
        }
    }

    /// <summary>A local sample battle with no id, so nothing about it is ever sent: a win, 2 kills, 1 death, 100 CR, 50 EXP, dated now.</summary>
    public static HttpBattle SampleBattle() => new()
    {
        _id = "",
        win = true,
        kills = 2,
        deaths = 1,
        credits = 100,
        exp = 50,
        date = Log.Clock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The daily bonus table of the shipped content, each reward with its kind's icon; an empty table when it is missing.</summary>
    public static DailyBonusConfig LoadConfig()
    {
        // The type pattern treats a missing asset and one of another type alike: both fall through
        // to the warning.
        if (ShellSeams.Assets.Load(DailyBonusConfig.BundleName, DailyBonusConfig.ConfigAsset, typeof(TextAsset)) is TextAsset asset)
        {
            // The parser is handed the icon lookup as a function, so each reward's kind is turned
            // into its sprite while the table is read.
            return DailyBonusConfig.Parse(asset.text, type => type.GetIcon());
        }
        s_log.Warning("The daily bonus table is missing; the window shows no days.");
        // An empty table, not null, lets BuildDailyBonus run as usual: its loop makes no tiles,
        // and the window still gets its title and buttons.
        return new DailyBonusConfig();
    }

    /// <summary>The battle-result window, hidden.</summary>
    public static UIDetailedBattleResult BuildBattleResult(Component parent) => Woken(() => BuildBattleResultCore(parent));

    /// <summary>
    /// Builds the tree for BuildBattleResult and is meant to run inside Woken, since the window
    /// component is added before its labels and buttons exist.
    /// </summary>
    private static UIDetailedBattleResult BuildBattleResultCore(Component parent)
    {
        var fill = Window<UIDetailedBattleResult>(parent, nameof(UIDetailedBattleResult), new Vector2(1440f, 820f), out var window, out var close);
        close.onClick.AddListener(window.Close);
        var top = new Vector2(0.5f, 1f);
        // Victory and defeat stand in the same place, so just one of them should show at a time.
        // The fields hold the parent object of each text, not the text itself, so switching one
        // acts on the whole label.
        window.victoryLabel = UiLook.Label(fill, "Victory", Term("victory", "victory"), 64, TextAnchor.MiddleCenter, top, new Vector2(0f, -70f), new Vector2(900f, 96f), UiLook.Positive, bold: true).transform.parent!.gameObject;
        window.defeatLabel = UiLook.Label(fill, "Defeat", Term("defeat", "defeat"), 64, TextAnchor.MiddleCenter, top, new Vector2(0f, -70f), new Vector2(900f, 96f), UiLook.Negative, bold: true).transform.parent!.gameObject;

        var left = new Vector2(0f, 1f);
        // Adds a caption and an empty value on one line and returns the value for the window to
        // fill. Lines are 72 apart, so index 0 lies at -190 and index 5 at -550. The value ends at
        // x 860, clear of the first reward column, which begins at 898.
        Text Row(string name, string term, string fallback, int index)
        {
            float y = -190f - index * 72f;
            UiLook.Caption(fill, name + "Caption", Term(term, fallback), TextAnchor.MiddleLeft, left, new Vector2(220f, y), new Vector2(360f, 60f));
            return UiLook.Label(fill, name, "", UiLook.BodySize, TextAnchor.MiddleLeft, left, new Vector2(640f, y), new Vector2(440f, 60f), bold: true);
        }
        window.pilotLabel = Row("Pilot", "pilot", "pilot", 0);
        window.dateLabel = Row("Date", "date", "date", 1);
        window.durationLabel = Row("Duration", "duration", "duration", 2);
        window.shipsDestroyedLabel = Row("ShipsDestroyed", "ships-destroyed", "ships destroyed", 3);
        window.shipsLostLabel = Row("ShipsLost", "ships-lost", "ships lost", 4);
        window.efficiencyLabel = Row("Efficiency", "efficiency", "efficiency", 5);

        window.standardTextColor = UiLook.Text;
        window.advancedTextColor = UiLook.Accent;
        window.deactivatedTextColor = UiLook.TextDim;
        // The columns are 224 wide and centred at 1010 and 1250, so they cover 898 to 1122 and
        // 1138 to 1362 with 16 between them. The bonus buttons below use the same centres and must
        // move along with them.
        window.standardBackground = Column(fill, "Standard", 1010f, Term("standard", "standard"), RewardType.EXP.GetIcon(), out window.standardLabel, out window.standardExpLabel, out window.standardCRLabel);
        window.advancedBackground = Column(fill, "Advanced", 1250f, Term("advanced", "advanced"), RewardType.LICENSE.GetIcon(), out window.advancedLabel, out window.advancedExpLabel, out window.advancedCRLabel);

        string bonus = Term("get-bonus", "get bonus");
        // Both bonus buttons call the same GetBonus method, so the click itself does not say which
        // column it came from. The button covers y -600 to -680, just under the column, which ends
        // at -570.
        window.standardBonusButton = UiLook.Button(fill, "StandardBonus", bonus, left, new Vector2(1010f, -640f), new Vector2(220f, 80f), window.GetBonus, out _);
        window.standartButtonBlick = Blick(window.standardBonusButton);
        window.advancedBonusButton = UiLook.Button(fill, "AdvancedBonus", bonus, left, new Vector2(1250f, -640f), new Vector2(220f, 80f), window.GetBonus, out _);
        window.advancedButtonBlick = Blick(window.advancedBonusButton);
        // Stands under the advanced bonus button in the same column, from y -705 to -775, so both
        // fit and can be shown together.
        window.activateAdvancedButton = UiLook.Button(fill, "ActivateAdvanced", Term("activate", "activate"), left, new Vector2(1250f, -740f), new Vector2(220f, 70f), window.ActivateAdvancedLicense, out _);
        UiLook.Button(fill, "Share", Term("share", "share"), left, new Vector2(220f, -740f), new Vector2(240f, 70f), window.Share, out _);
        return window;
    }

    /// <summary>The daily bonus window, hidden, with one tile per day of <paramref name="config"/>.</summary>
    public static UIDailyBonus BuildDailyBonus(Component parent, DailyBonusConfig config) => Woken(() => BuildDailyBonusCore(parent, config));

    /// <summary>
    /// Builds the tiles from the table as it is now; the number of tiles is fixed here, so later
    /// changes to the table would not add or remove any.
    /// </summary>
    private static UIDailyBonus BuildDailyBonusCore(Component parent, DailyBonusConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var fill = Window<UIDailyBonus>(parent, nameof(UIDailyBonus), new Vector2(1720f, 660f), out var window, out var close);
        close.onClick.AddListener(window.Close);
        window.config = config;
        UiLook.Title(fill, "Title", Term("daily-bonus", "daily bonus"), new Vector2(0f, 1f), new Vector2(540f, -56f), new Vector2(1000f, 70f));

        const float tileWidth = 210f;
        const float gap = 18f;
        int days = config.rewards.Count;
        // The width of all tiles with the gaps between them. Seven days give 7 * 210 + 6 * 18 =
        // 1578, which fits the window's 1720, while eight would need 1806. The Max keeps an empty
        // table at 0 instead of -18.
        float width = days * tileWidth + Math.Max(0, days - 1) * gap;
        // Loaded once and shared by the tiles; it is null when the asset is missing or is not a
        // sprite.
        var done = ShellSeams.Assets.Load("icons", "task-completed", typeof(Sprite)) as Sprite;
        for (int i = 0; i < days; i++)
        {
            // Centres the row on the window by starting half the total width to the left. With
            // seven days the first centre is -789 + 105 = -684, each next one is 228 further, the
            // fourth is at 0 and the last at 684.
            float x = -width / 2f + tileWidth / 2f + i * (tileWidth + gap);
            // Object names count from 1, while the index given to DayText and Setup counts from 0.
            var tile = Screens.Place(fill, "Day" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(x, 20f), new Vector2(tileWidth, 330f));
            var back = tile.gameObject.AddComponent<Image>();
            back.color = UiLook.PanelDeep;
            var item = tile.gameObject.AddComponent<UIDailyBonusItem>();
            item.selectionColor = UiLook.Accent;
            // The selection fills the whole tile and the Inside image made after it covers all but
            // a border, so enabling the selection shows up as a frame. The icon and labels come
            // later still and stay on top.
            item.selection = Screens.Fill(tile, "Selection").gameObject.AddComponent<Image>();
            item.selection.color = UiLook.Edge;
            item.selection.enabled = false;
            Screens.Fill(tile, "Inside", UiLook.EdgeWidth * 2f).gameObject.AddComponent<Image>().color = UiLook.PanelDeep;
            item.day = UiLook.Label(tile, "Day", UIDailyBonusItem.DayText(i), UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(tileWidth - 16f, 50f), bold: true);
            item.icon = Screens.Place(tile, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(128f, 128f)).gameObject.AddComponent<Image>();
            item.icon.preserveAspect = true;
            item.itemName = UiLook.Label(tile, "Name", "", UiLook.CaptionSize + 2, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(tileWidth - 12f, 64f), bold: true);
            // The claimed mark is centred on the icon and a little larger, 150 against 128, and
            // starts disabled.
            item.claimed = Screens.Place(tile, "Claimed", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(150f, 150f)).gameObject.AddComponent<Image>();
            item.claimed.sprite = done;
            item.claimed.color = UiLook.Positive;
            item.claimed.enabled = false;
            // Gives the tile an animator with the two bool parameters that stand for its selected
            // and claimed states.
            item.animator = HudAnimators.Parameters(tile.gameObject, (UIDailyBonusItem.SelectedBool, AnimatorControllerParameterType.Bool), (UIDailyBonusItem.ClaimedBool, AnimatorControllerParameterType.Bool));
            // A day without a reward keeps its tile and day label but is not set up, so it has no
            // name or icon.
            if (config.rewards[i] is { } reward)
            {
                item.Setup(reward, i, -1);
            }
            // Added even for a day without a reward, so that an index in items stays the same as
            // the index in the table.
            window.items.Add(item);
        }

        var bottom = new Vector2(0.5f, 0f);
        window.bonusButton = UiLook.Button(fill, "GetBonus", Term("get-bonus", "get bonus"), bottom, new Vector2(0f, 70f), new Vector2(420f, 90f), window.GetBonus, out _, main: true);
        // Stands exactly over the single bonus button, so it starts inactive; both being active
        // would make this one cover the other.
        window.doubleBonusButton = UiLook.Button(fill, "GetDoubleBonus", Term("get-double-bonus", "get x2"), bottom, new Vector2(0f, 70f), new Vector2(420f, 90f), window.Get2XBonus, out _, main: true);
        window.doubleBonusButton.gameObject.SetActive(false);
        return window;
    }

    /// <summary>The social banner, hidden: the rating stars and the three community links.</summary>
    public static UISocialBanner BuildSocialBanner(Component parent) => Woken(() => BuildSocialBannerCore(parent));

    /// <summary>
    /// Builds the banner for BuildSocialBanner; like the other Core methods it relies on Woken to
    /// hold activation while the rating component gets its sprites and stars.
    /// </summary>
    private static UISocialBanner BuildSocialBannerCore(Component parent)
    {
        var fill = Window<UISocialBanner>(parent, nameof(UISocialBanner), new Vector2(1100f, 620f), out var banner, out var close);
        close.onClick.AddListener(banner.Close);
        UiLook.Title(fill, "Title", Term("rate-us", "rate the game"), new Vector2(0f, 1f), new Vector2(540f, -56f), new Vector2(1000f, 70f));
        // The fallback is empty, so without a translation the line simply stays blank instead of
        // showing a made-up text.
        UiLook.Label(fill, "Text", Term("social-banner-text", ""), UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(980f, 90f));

        // Each star has a cell of 110, so five stars need 550. The centres lie at 55, 165, 275,
        // 385 and 495, and a star of 96 leaves 14 to its neighbour.
        var stars = Screens.Place(fill, "Stars", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(StarCount * 110f, 110f));
        var rate = stars.gameObject.AddComponent<UISocialRateUs>();
        // Both sprites are set before the loop because each star takes the empty one as its first
        // picture. A missing asset leaves null, and the stars are still made.
        rate.emptyStar = ShellSeams.Assets.Load(UISocialRateUs.StarsBundle, UISocialRateUs.EmptyStarSprite, typeof(Sprite)) as Sprite;
        rate.fullStar = ShellSeams.Assets.Load(UISocialRateUs.StarsBundle, UISocialRateUs.FullStarSprite, typeof(Sprite)) as Sprite;
        for (int i = 0; i < StarCount; i++)
        {
            // The copy gives each click handler its own number. A for loop has a single i shared
            // by the handlers, so without the copy each star would report 5, the value of i after
            // the loop.
            int index = i;
            var star = Screens.Place(stars, "Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(55f + i * 110f, 0f), new Vector2(96f, 96f));
            var image = star.gameObject.AddComponent<Image>();
            image.sprite = rate.emptyStar;
            image.preserveAspect = true;
            var button = star.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            button.onClick.AddListener(() => rate.OnStarClicked(index));
            HudAnimators.Parameters(star.gameObject, (UISocialRateUs.FilledBool, AnimatorControllerParameterType.Bool));
            // The list order matches the index passed to OnStarClicked, so the star at position 2
            // reports 2.
            rate.stars.Add(image);
        }

        var bottom = new Vector2(0.5f, 0f);
        // The three links are names and are not looked up as terms. At 300 wide and 330 apart they
        // leave 30 between them.
        UiLook.Button(fill, "Facebook", "Facebook", bottom, new Vector2(-330f, 90f), new Vector2(300f, 90f), banner.Facebook, out _);
        UiLook.Button(fill, "VK", "VK", bottom, new Vector2(0f, 90f), new Vector2(300f, 90f), banner.Vkontankte, out _);
        UiLook.Button(fill, "Youtube", "YouTube", bottom, new Vector2(330f, 90f), new Vector2(300f, 90f), banner.Youtube, out _);
        return banner;
    }

    /// <summary>
    /// The battles log inside <paramref name="parent"/> (the host's tab page), hidden: a list of rows (its first
    /// child) from an inactive row template, and the unclaimed-bonus warning.
    /// </summary>
    public static UIBattlesLog BuildBattlesLog(RectTransform parent) => Woken(() => BuildBattlesLogCore(parent));

    /// <summary>
    /// Builds the page that HangarMessagesBuilder places on its battles log tab. The log's canvas
    /// group starts at 0, so the page stays invisible until it is shown.
    /// </summary>
    private static UIBattlesLog BuildBattlesLogCore(RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = Screens.Fill(parent, nameof(UIBattlesLog));
        var group = Screens.Group(rect, 0f);
        // Made before the template and the warning so that it becomes the first child, which is
        // where the rows belong; creating anything under this rect earlier would break that.
        var list = Screens.Fill(rect, "Rows");
        // Leaves the lowest 70 free for the warning, which is 56 high and centred at 30, so it
        // covers 2 to 58.
        list.offsetMin = new Vector2(0f, 70f);
        Screens.List(list, UiLook.Spacing);
        var log = rect.gameObject.AddComponent<UIBattlesLog>();
        log.canvasGroup = group;

        // The template hangs beside the list and not in it, so the list holds nothing but real
        // rows.
        var row = UiLook.ListRow(rect, "RowTemplate", 80f);
        row.gameObject.AddComponent<Button>();
        var entry = row.gameObject.AddComponent<UIBattlesLogButton>();
        entry.dateLabel = UiLook.Label(row, "Date", "", UiLook.BodySize, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(600f, 70f));
        entry.statusLabel = UiLook.Label(row, "Status", "", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(120f, 0f), new Vector2(300f, 70f), bold: true);
        entry.bonusLabel = UiLook.Label(row, "Bonus", "", UiLook.CaptionSize, TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-180f, 0f), new Vector2(340f, 70f));
        // The button area has the same centre as the bonus label, so a row should show one or the
        // other.
        var bonus = Screens.Place(row, "BonusButton", new Vector2(1f, 0.5f), new Vector2(-180f, 0f), new Vector2(300f, 64f));
        // The layout element gives the entry a component to reach this object by. No click handler
        // is attached to the area here.
        entry.bonusButton = bonus.gameObject.AddComponent<LayoutElement>();
        UiLook.Label(bonus, "Label", Term("get-bonus", "get bonus"), UiLook.CaptionSize, TextAnchor.MiddleCenter, UiLook.Accent, bold: true);
        // Inactive from the start, so the template is not seen as a row.
        row.gameObject.SetActive(false);
        log.template = entry;

        var warning = Screens.Place(rect, "BonusesWarning", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(900f, 56f));
        log.bonusesWarning = warning.gameObject.AddComponent<LayoutElement>();
        UiLook.Label(warning, "Text", Term("bonus-inactive", "bonus not claimed"), UiLook.CaptionSize, TextAnchor.MiddleCenter, UiLook.CR, bold: true);
        // Starts hidden, so an empty log does not claim that a bonus is waiting.
        warning.gameObject.SetActive(false);
        return log;
    }

    /// <summary>The pilot statistics panel inside <paramref name="parent"/>, hidden: one captioned figure per line.</summary>
    public static UIBattleStatistics BuildBattleStatistics(RectTransform parent) => Woken(() => BuildBattleStatisticsCore(parent));

    /// <summary>
    /// Builds the panel over the whole of its parent, with a canvas group at 0 that keeps it
    /// invisible until its host shows it.
    /// </summary>
    private static UIBattleStatistics BuildBattleStatisticsCore(RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = Screens.Fill(parent, nameof(UIBattleStatistics));
        var group = Screens.Group(rect, 0f);
        var panel = rect.gameObject.AddComponent<UIBattleStatistics>();
        panel.canvasGroup = group;
        var left = new Vector2(0f, 1f);
        // Adds a caption and an empty value and returns the value. Lines are 60 apart, from -40
        // for index 0 to -460 for index 7, so the parent needs a height of about 485. The caption
        // ends at x 380 and the value begins at 390.
        Text Line(string name, string term, string fallback, int index)
        {
            float y = -40f - index * 60f;
            UiLook.Caption(rect, name + "Caption", Term(term, fallback), TextAnchor.MiddleLeft, left, new Vector2(200f, y), new Vector2(360f, 50f));
            return UiLook.Label(rect, name, "", UiLook.BodySize, TextAnchor.MiddleLeft, left, new Vector2(520f, y), new Vector2(260f, 50f), bold: true);
        }
        panel.rankLabel = Line("Rank", "rank", "rank", 0);
        panel.expiriencesLabel = Line("Experience", "experience", "experience", 1);
        panel.battlesCountLabel = Line("Battles", "battles", "battles", 2);
        panel.winsCountLabel = Line("Wins", "wins", "wins", 3);
        panel.defeatsCountLabel = Line("Defeats", "defeats", "defeats", 4);
        panel.shipsDestroyedLabel = Line("ShipsDestroyed", "ships-destroyed", "ships destroyed", 5);
        panel.shipsLostLabel = Line("ShipsLost", "ships-lost", "ships lost", 6);
        panel.battleEfficiencyLabel = Line("Efficiency", "efficiency", "efficiency", 7);
        return panel;
    }

    /// <summary>The pilot-bonus highlight on <paramref name="parent"/> (a button of its host): a small accent dot, shown while a battle's bonus is unclaimed.</summary>
    public static UIHighlighterPilotBonus BuildPilotBonusHighlight(RectTransform parent) => Woken(() => BuildPilotBonusHighlightCore(parent));

    /// <summary>
    /// Builds the dot in the top right corner of its host. At 22 wide and centred 10 inside the
    /// corner, it sticks out by 1.
    /// </summary>
    private static UIHighlighterPilotBonus BuildPilotBonusHighlightCore(RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var dot = Screens.Place(parent, nameof(UIHighlighterPilotBonus), new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(22f, 22f));
        var image = dot.gameObject.AddComponent<Image>();
        image.color = UiLook.CR;
        // The dot lies on a button, so it lets the pointer through and that corner stays
        // clickable.
        image.raycastTarget = false;
        return dot.gameObject.AddComponent<UIHighlighterPilotBonus>();
    }

    // Builds with activation held, then wakes the built object's tree, so each component finds its references set.
    private static T Woken<T>(Func<T> build) where T : Component
    {
        // The tree is woken after the using block, once the suspension has ended. If the build
        // throws, the block still ends the suspension and nothing is woken. BuildBattlesLog gets
        // here while HangarProfileMenus.Build holds a suspension of its own, so suspensions must
        // be able to nest.
        var world = EngineWorld.Current;
        T built;
        using (world.SuspendActivation())
        {
            built = build();
        }
        world.ActivateTree(built.gameObject);
        return built;
    }

    // A hidden window of the look centred on the parent: a canvas group at 0, the panel (returned) and a close button.
    private static RectTransform Window<T>(Component parent, string name, Vector2 size, out T window, out Button close) where T : UIObject, new()
    {
        // The canvas group goes on the root and not on the panel, so one alpha covers the panel
        // and all that callers add to it.
        var rect = Screens.Centered(parent, name, size);
        var group = Screens.Group(rect, 0f);
        window = rect.gameObject.AddComponent<T>();
        window.canvasGroup = group;
        var fill = UiLook.Panel(rect);
        // Made without a handler, because what closing means depends on the window; each caller
        // must add its own to the button it gets back.
        close = UiLook.Button(fill, "Close", "X", new Vector2(1f, 1f), new Vector2(-48f, -48f), new Vector2(64f, 64f), null, out _);
        return fill;
    }

    // A reward column: its background (returned), caption, optional logo and the experience and credits lines.
    private static GameObject Column(RectTransform fill, string name, float x, string caption, Sprite? logo, out Text? label, out Text? exp, out Text? credits)
    {
        // The parts are siblings of the background and not its children, so hiding the returned
        // object leaves the caption, logo and figures visible. From top to bottom the centres are
        // -230, -320, -420 and -490, all within the background's range of -190 to -570.
        var left = new Vector2(0f, 1f);
        var back = Screens.Place(fill, name + "Background", left, new Vector2(x, -380f), new Vector2(224f, 380f));
        back.gameObject.AddComponent<Image>().color = UiLook.PanelDeep;
        label = UiLook.Label(fill, name, caption.ToUpperInvariant(), UiLook.BodySize, TextAnchor.MiddleCenter, left, new Vector2(x, -230f), new Vector2(230f, 56f), bold: true);
        // Without a logo its space stays empty; the lines below do not move up, so both columns
        // keep their figures level.
        if (logo is not null)
        {
            var image = Screens.Place(fill, name + "Logo", left, new Vector2(x, -320f), new Vector2(96f, 96f)).gameObject.AddComponent<Image>();
            image.sprite = logo;
            image.preserveAspect = true;
            image.raycastTarget = false;
        }
        exp = UiLook.Label(fill, name + "Exp", "", UiLook.BodySize, TextAnchor.MiddleCenter, left, new Vector2(x, -420f), new Vector2(230f, 56f), bold: true);
        credits = UiLook.Label(fill, name + "CR", "", UiLook.BodySize, TextAnchor.MiddleCenter, left, new Vector2(x, -490f), new Vector2(230f, 56f), bold: true);
        return back.gameObject;
    }

    // A highlight ring around a bonus button, shown while the battle's bonus is open.
    private static GameObject Blick(Button button)
    {
        // The ring reaches 6 beyond the button on each side and, as first sibling, is drawn
        // beneath the caption. It ignores the pointer, so it does not widen the area that can be
        // clicked.
        var ring = Screens.Fill(button, "Blick", -6f);
        var image = ring.gameObject.AddComponent<Image>();
        image.color = UiLook.CR.WithAlpha(0.5f);
        image.raycastTarget = false;
        ring.transform.SetAsFirstSibling();
        return ring.gameObject;
    }

    /// <summary>
    /// Uses the fallback when the term is unknown or its text is empty, and turns either one into
    /// capitals: "victory" is shown as "VICTORY". The invariant culture keeps the result the same
    /// whatever the system's language.
    /// </summary>
    private static string Term(string term, string fallback) =>
        (LocalizationManager.TryGetTermTranslation(term, out var text) && text.Length > 0 ? text : fallback).ToUpperInvariant();
}
