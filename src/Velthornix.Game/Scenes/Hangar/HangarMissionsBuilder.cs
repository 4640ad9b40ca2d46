/*
 * Builds the missions button, the server status line and the missions window, and offers the calls
 * that open the missions and matchmaking windows. BuildMainPanel and BuildWindow are separate
 * entry points: the first expects its caller to hold activation suspended, while the second
 * suspends it itself and wakes the finished tree. Button and window are joined only through
 * UIMissions.Instance, looked up at the click, so neither needs a reference to the other. BuildRow
 * makes the one mission row that the window keeps as its reference item, with a task and a reward
 * entry nested in it for the same use.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Menus.Missions;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The hangar's missions and server figures: the missions window with its row template on a canvas of its own, the
/// MISSIONS button with its badge in the main panel's "missions" place, and the server status line under the main
/// panel's places.
/// </summary>
public static class HangarMissionsBuilder
{
    /// <summary>The --open-window name of the missions window.</summary>
    public const string MissionsWindow = "missions";

    /// <summary>The --open-window name of the matchmaking wait window.</summary>
    public const string GameSearchWindow = "game-search";

    /// <summary>The missions window's canvas, above the hangar's.</summary>
    public const int SortingOrder = 10;

    /// <summary>
    /// The row's parts are placed by hand for this height. The description ends 120 below the top,
    /// which is 130 above the bottom, and the tasks reach up to 117, so a lower row would make them
    /// overlap.
    /// </summary>
    private const float RowHeight = 250f;
    /// <summary>
    /// The viewport, the scrolled content and the reward position in BuildRow are all derived from
    /// this size; its width less 60 gives a row width of 1620.
    /// </summary>
    private static readonly Vector2 s_windowSize = new(1680f, 960f);

    /// <summary>
    /// Builds the missions button with its badge in the "missions" place of <paramref name="mainPanel"/> and the status
    /// line under the places; called while the hangar's interface is built with activation suspended.
    /// </summary>
    public static void BuildMainPanel(RectTransform mainPanel)
    {
        ArgumentNullException.ThrowIfNull(mainPanel);
        // The window's name is also the name of its place in the panel, so the path is
        // "Places/missions". Without such a place the button is left out, and the status line is
        // still built.
        if (mainPanel.transform.Find("Places/" + MissionsWindow) is { } place)
        {
            BuildButton(RectTransform.Of(place.gameObject));
        }
        BuildStatus(mainPanel);
    }

    /// <summary>Opens the missions window on top, as its button does.</summary>
    public static void OpenMissions() => UIMissions.Instance?.Show();

    /// <summary>Shows the wait window as a search shows it, without asking the connector for a room.</summary>
    public static void OpenGameSearch() => UIGameSearchWindow.Instance?.ShowSearching();

    /// <summary>
    /// Builds the button and its widget. The click goes through OpenMissions, which does nothing
    /// while there is no missions window, so the button may be built before the window.
    /// </summary>
    private static void BuildButton(RectTransform place)
    {
        var button = UiLook.Button(place, "MissionsButton", Term("missions", "Missions"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 96f), OpenMissions, out _);
        var widget = button.gameObject.AddComponent<UIMissionsWidget>();
        // The negative inset makes the outline reach 6 beyond the button on each side. As first
        // sibling it is drawn beneath the button's other children and does not cover the caption.
        var outline = Screens.Fill(button, "Outline", -6f);
        outline.gameObject.AddComponent<Image>().color = UiLook.Positive;
        outline.transform.SetAsFirstSibling();
        widget.outlineRectTransform = outline;
        // The badge is 52 wide and centred 6 inside the top right corner, so it sticks out by 20
        // above and to the right of the button.
        var badge = Screens.Place(button, "Badge", new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(52f, 52f));
        badge.gameObject.AddComponent<Image>().color = UiLook.Negative;
        widget.missionWidgetRect = badge;
        widget.missionCount = UiLook.Label(badge, "Count", "0", UiLook.CaptionSize, TextAnchor.MiddleCenter, Color.white, bold: true);
    }

    /// <summary>
    /// Places the status line in the panel's bottom left corner. Centred at (250, 70) with a size
    /// of 460 by 80, it covers x 20 to 480 and y 30 to 110.
    /// </summary>
    private static void BuildStatus(RectTransform mainPanel)
    {
        var line = Screens.Place(mainPanel, "ServerStatus", new Vector2(0f, 0f), new Vector2(250f, 70f), new Vector2(460f, 80f));
        var status = line.gameObject.AddComponent<UIServerStatus>();
        // Each label is 36 high and centred 20 from its own edge, so the two share the height of
        // 80 as an upper and a lower line with 4 between them.
        status.serverLabel = UiLook.Label(line, "Server", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(460f, 36f), UiLook.TextDim);
        status.playersOnlineLabel = UiLook.Label(line, "PlayersOnline", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(460f, 36f), UiLook.TextDim);
    }

    /// <summary>Builds the missions window, hidden, on a canvas of its own.</summary>
    public static void BuildWindow()
    {
        var world = EngineWorld.Current;
        var canvas = Screens.Canvas("Missions Canvas", SortingOrder);
        GameObject root;
        // Activation is held while the tree is built, so the window and row components do not wake
        // before the fields set below have their values.
        using (world.SuspendActivation())
        {
            var rect = Screens.Place(canvas, nameof(UIMissions), new Vector2(0.5f, 0.5f), Vector2.Zero, s_windowSize);
            root = rect.gameObject;
            var fill = UiLook.Panel(rect);
            var window = root.AddComponent<UIMissions>();
            window.canvasGroup = Screens.Group(rect, 0f);
            UiLook.Title(fill, "Title", Term("missions", "Missions"), new Vector2(0f, 1f), new Vector2(420f, -50f), new Vector2(760f, 60f));
            UiLook.Button(fill, "Close", Term("close", "Close"), new Vector2(1f, 1f), new Vector2(-130f, -50f), new Vector2(220f, 70f), window.Hide, out _);

            // The size is 1620 by 810, and the shift of -45 leaves 120 above for the title and the
            // close button but only 30 below. The mask cuts off rows that are scrolled out of this
            // area.
            var viewport = Screens.Place(fill, "Viewport", new Vector2(0.5f, 0.5f), new Vector2(0f, -45f), new Vector2(s_windowSize.X - 60f, s_windowSize.Y - 150f));
            viewport.gameObject.AddComponent<RectMask2D>();
            // The content starts with no height and gets it from the size fitter, which follows
            // the rows in the list. The pivot at the top makes it grow downwards, so the first row
            // stays at the top as rows are added.
            var content = Screens.Place(viewport, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(s_windowSize.X - 60f, 0f));
            content.pivot = new Vector2(0.5f, 1f);
            Screens.List(content, UiLook.Spacing);
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var scroll = viewport.gameObject.AddComponent<ScrollRect>();
            scroll.viewport = viewport;
            scroll.content = content;
            scroll.horizontal = false;
            // Clamped movement stops the list at its ends, with no elastic pull beyond the first
            // or last row.
            scroll.movementType = ScrollRect.MovementType.Clamped;
            window.contentTransform = content;
            window.missionItemReference = BuildRow(content);
        }
        // Runs after the using block because the tree can wake only once the suspension has ended;
        // root is declared outside the block for this reason.
        world.ActivateTree(root);
    }

    // The row template: pictures on the left, name, description and tasks in the middle, rewards and the state's
    // buttons and marks on the right.
    private static UIMissionItem BuildRow(RectTransform content)
    {
        var row = UiLook.ListRow(content, "MissionItem", RowHeight);
        var item = row.gameObject.AddComponent<UIMissionItem>();
        // Equal to the width of the scrolled content, so positions measured from the left can be
        // worked out from the row's right edge.
        float width = s_windowSize.X - 60f;

        // Made before the row's other parts so that it is drawn beneath them; with an alpha of
        // 0.12 it only tints the row.
        var done = Screens.Fill(row, "CompletedBackground");
        done.gameObject.AddComponent<Image>().color = new Color(UiLook.Positive.r, UiLook.Positive.g, UiLook.Positive.b, 0.12f);
        item.missionCompletedBackgroundRectTransform = done;

        item.icon = Picture(row, "Avatar", new Vector2(120f, 0f), 180f);
        // Made after the avatar so that it is drawn over the avatar's lower right corner: the
        // avatar covers x 30 to 210 and this icon 158 to 222.
        item.industryIcon = Picture(row, "Industry", new Vector2(190f, -70f), 64f);
        item.missionName = UiLook.Label(row, "Name", "", UiLook.HeadingSize, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(640f, -36f), new Vector2(820f, 50f), UiLook.Text, bold: true);
        item.missionDescription = UiLook.Label(row, "Description", "", UiLook.CaptionSize, TextAnchor.UpperLeft, new Vector2(0f, 1f), new Vector2(640f, -92f), new Vector2(820f, 56f), UiLook.TextDim);

        // The block covers x 230 to 790, in line with the name and description on the left and
        // ending where the rewards begin.
        var tasks = Screens.Place(row, "Tasks", new Vector2(0f, 0f), new Vector2(510f, 62f), new Vector2(560f, 110f));
        Screens.List(tasks, 4f);
        item.taskRectTransform = tasks;
        // An entry is 32 high with 4 between entries, so three of them take 104 of the block's
        // 110.
        var task = Screens.Entry(tasks, "Task", 32f);
        var taskItem = task.gameObject.AddComponent<UIMissionItemTask>();
        taskItem.description = UiLook.Label(task, "Text", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, UiLook.TextDim);
        // A long task shrinks to stay on its line beside the rewards.
        taskItem.description.resizeTextForBestFit = true;
        taskItem.description.resizeTextMinSize = 14;
        item.taskReference = taskItem;

        // The centre is 1620 - 580 = 1040, so the rewards cover x 790 to 1290 and stop 10 short of
        // the state blocks, which begin at 1300.
        var rewards = Screens.Place(row, "Rewards", new Vector2(0f, 0.5f), new Vector2(width - 580f, 0f), new Vector2(500f, 80f));
        Screens.Row(rewards, UiLook.Spacing);
        item.rewardsRectTranfrom = rewards;
        var reward = Screens.Place(rewards, "Reward", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116f, 70f));
        // Tells the surrounding row layout to keep each reward at its placed width of 116.
        reward.gameObject.AddComponent<LayoutElement>().preferredWidth = 116f;
        var rewardItem = reward.gameObject.AddComponent<UIMissionRewardItem>();
        rewardItem.icon = Picture(reward, "Icon", new Vector2(30f, 0f), 52f);
        rewardItem.count = UiLook.Label(reward, "Count", "", UiLook.BodySize, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(88f, 0f), new Vector2(60f, 60f), Color.white, bold: true);
        // A large count shrinks to fit its 60 wide box, down to size 16.
        rewardItem.count.resizeTextForBestFit = true;
        rewardItem.count.resizeTextMinSize = 16;
        item.rewardItemReference = rewardItem;

        // The Start, GetReward and Completed blocks share one centre, 170 from the right edge, so
        // showing two of them at once would overlap them. The item receives the root of each block
        // and can switch it as a whole.
        var start = Screens.Place(row, "Start", new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(300f, 200f));
        item.startMissionTransform = start;
        item.startGameButton = UiLook.Button(start, "StartButton", Term("start-mission", "Start"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 90f), item.OnClickStartMission, out _, main: true);

        var claim = Screens.Place(row, "GetReward", new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(300f, 220f));
        item.getRewardTransform = claim;
        // The two reward buttons are 84 high and centred at 50 and -52, which leaves a gap of 18
        // between them inside the block's height of 220.
        UiLook.Button(claim, "GetRewardButton", Term("get-reward", "Get reward"), new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(280f, 84f), item.OnClickGetReward, out _, main: true);
        item.getDoubleRewardButton = UiLook.Button(claim, "GetDoubleRewardButton", Term("get-double-reward", "Get x2"), new Vector2(0.5f, 0.5f), new Vector2(0f, -52f), new Vector2(280f, 84f), item.OnClickGetDoubleeward, out _);

        var completed = Screens.Place(row, "Completed", new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(300f, 90f));
        UiLook.Label(completed, "Text", Term("mission-complete", "Mission complete").ToUpperInvariant(), UiLook.BodySize, TextAnchor.MiddleCenter, UiLook.Positive, bold: true);
        item.missionCompletedRectTransform = completed;
        return item;
    }

    /// <summary>
    /// Makes a square picture whose position is measured from the middle of the parent's left edge.
    /// It ignores the pointer, and the sprite keeps its proportions inside the square.
    /// </summary>
    private static Image Picture(Component parent, string name, Vector2 position, float size)
    {
        var image = Screens.Place(parent, name, new Vector2(0f, 0.5f), position, new Vector2(size, size)).gameObject.AddComponent<Image>();
        image.color = Color.white;
        image.raycastTarget = false;
        image.preserveAspect = true;
        return image;
    }

    /// <summary>
    /// Looks up the translation and uses the fallback when the result is null or empty, so a
    /// caption does not go blank. The case is kept, unlike in HangarResultsBuilder.Term: "Close"
    /// stays "Close".
    /// </summary>
    private static string Term(string term, string fallback) =>
        LocalizationManager.GetTermTranslation(term) is { Length: > 0 } text ? text : fallback;
}
