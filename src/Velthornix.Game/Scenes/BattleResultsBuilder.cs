using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes;

/// <summary>
/// The battle scene's scoreboard (<see cref="UIBattleResultsTable"/>) on its own canvas, outside the camera rig: the
/// end of the round removes the rig and the HUD camera is off while the ship is down, and the table shows through
/// both. At 1920x1080: an edged panel with header, countdown and tip, two team columns (allies, enemies) with their
/// row template, the mission's task list with its template and marks, and the leave, report and close buttons;
/// drawn from <see cref="UiLook"/>; "show" and "hide" fade it over <see cref="ClipSeconds"/>; the victory and defeat tones play on its own source.
/// </summary>
public static class BattleResultsBuilder
{
    /// <summary>The canvas's drawing order: above the HUD's canvases, below the global overlays.</summary>
    public const int SortingOrder = 100;

    /// <summary>The length of the "show" and "hide" clips.</summary>
    public const float ClipSeconds = 0.25f;

    /// <summary>The canvas object's name.</summary>
    public const string CanvasName = "BattleResultsCanvas";

    /// <summary>The bundle of the end-of-round tones.</summary>
    public const string SoundsBundle = "sounds";

    /// <summary>The bundle of the task marks.</summary>
    public const string IconsBundle = "icons";

    /// <summary>The victory tone's asset.</summary>
    public const string WinSound = "round-win";

    /// <summary>The defeat tone's asset.</summary>
    public const string DefeatSound = "round-defeat";

    /// <summary>The in-progress task mark's asset.</summary>
    public const string TaskInProgressIcon = "task-progress";

    /// <summary>The completed task mark's asset.</summary>
    public const string TaskCompletedIcon = "task-completed";

    private const float RowHeight = 44f;
    private const float ColumnWidth = 640f;

    /// <summary>Builds the scoreboard, hidden.</summary>
    public static UIBattleResultsTable Build()
    {
        var canvas = Screens.Canvas(CanvasName, SortingOrder);
        canvas.referenceResolution = new Vector2(1920f, 1080f);
        canvas.matchWidthOrHeight = 0.5f;
        var root = Screens.Fill(canvas, nameof(UIBattleResultsTable));
        Screens.FadeClips(root, ClipSeconds);
        var source = root.gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;

        var window = Screens.Fill(root, "Window");
        window.gameObject.SetActive(false);
        var fill = UiLook.Panel(window, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1440f, 880f));

        var table = root.gameObject.AddComponent<UIBattleResultsTable>();
        table.disableIfHide = true;
        table.audioSource = source;
        table.winSound = AssetBundlesResources.Load<AudioClip>(SoundsBundle, WinSound);
        table.defeatSound = AssetBundlesResources.Load<AudioClip>(SoundsBundle, DefeatSound);
        table.mHeader = UiLook.Label(fill, "Header", LocalizationManager.GetTermTranslation("battle-results").ToUpperInvariant(), UiLook.TitleSize,
            TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1360f, 64f), UiLook.Accent, bold: true);
        table.mMessage = UiLook.Label(fill, "Message", "", UiLook.BodySize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -108f), new Vector2(1360f, 40f));
        table.mTipMessage = UiLook.Label(fill, "Tip", "", UiLook.CaptionSize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -148f), new Vector2(1360f, 36f), UiLook.TextDim);

        var online = Screens.Place(fill, "Online", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1360f, 560f));
        online.gameObject.SetActive(false);
        table.mOnlineContent = online.gameObject;
        table.alliesRectTransform = Column(online, "Allies", 0.25f, "allies");
        table.enemyRectTransform = Column(online, "Enemies", 0.75f, "enemies");

        var mission = Screens.Place(fill, "Mission", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1360f, 560f));
        mission.gameObject.SetActive(false);
        table.mMissionContent = mission.gameObject;
        var tasks = Screens.Fill(mission, "Tasks", 10f);
        Screens.List(tasks, 8f);
        table.taskRectTransform = tasks;

        var templates = Screens.Fill(fill, "Templates");
        table.mTableRowReference = RowTemplate(templates);
        table.mTaskInfo = TaskTemplate(templates);

        table.leftBattle = ActionButton(fill, "LeaveBattle", -380f, "leave-battle");
        // The leave button carries the inert leave-button marker; the table's own binding does the leaving.
        table.leftBattle.gameObject.AddComponent<UILeaveGameButton>();
        table.violation = ActionButton(fill, "Violation", 0f, "violation");
        table.close = ActionButton(fill, "Close", 380f, "close");
        return table;
    }

    private static RectTransform Column(RectTransform online, string name, float x, string title)
    {
        var column = Screens.Place(online, name, new Vector2(x, 0.5f), Vector2.Zero, new Vector2(ColumnWidth, 560f));
        UiLook.Label(column, "Title", LocalizationManager.GetTermTranslation(title).ToUpperInvariant(), UiLook.HeadingSize, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(ColumnWidth, 40f), UiLook.Accent, bold: true);
        var head = Screens.Place(column, "Head", new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(ColumnWidth, 36f));
        var cells = Cells(head, 22);
        cells[0].text = "#";
        cells[1].text = LocalizationManager.GetTermTranslation("pilot");
        cells[2].text = LocalizationManager.GetTermTranslation("kills-deaths");
        cells[3].text = LocalizationManager.GetTermTranslation("points");
        cells[4].text = LocalizationManager.GetTermTranslation("efficiency");
        foreach (var cell in cells)
        {
            cell.color = UiLook.TextDim;
        }
        var rows = Screens.Place(column, "Rows", new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(ColumnWidth, 460f));
        Screens.List(rows, 4f);
        return rows;
    }

    // The five cells of a row: number, pilot, kills/deaths, points, efficiency.
    private static Text[] Cells(RectTransform row, int size)
    {
        (float X, float W)[] spans = [(0f, 50f), (50f, 300f), (350f, 110f), (460f, 100f), (560f, 80f)];
        var cells = new Text[spans.Length];
        for (int i = 0; i < spans.Length; i++)
        {
            var (x, w) = spans[i];
            var rect = Screens.Place(row, "Cell" + i, new Vector2(0f, 0.5f), new Vector2(x + w / 2f, 0f), new Vector2(w, RowHeight));
            cells[i] = UiLook.Label(rect, "Text", "", size, i == 1 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
            cells[i].horizontalOverflow = HorizontalWrapMode.Overflow;
        }
        return cells;
    }

    private static UIPlayerTableInfo RowTemplate(RectTransform templates)
    {
        var rect = UiLook.ListRow(templates, "PlayerRow", RowHeight);
        rect.sizeDelta = new Vector2(ColumnWidth, RowHeight);
        rect.gameObject.SetActive(false);
        var cells = Cells(rect, UiLook.BodySize - 4);
        var row = rect.gameObject.AddComponent<UIPlayerTableInfo>();
        row.Number = cells[0];
        row.player = cells[1];
        row.killsDeaths = cells[2];
        row.EXPCR = cells[3];
        row.eff = cells[4];
        return row;
    }

    private static UIMissionTaskInfo TaskTemplate(RectTransform templates)
    {
        var rect = UiLook.ListRow(templates, "Task", 48f);
        rect.sizeDelta = new Vector2(1340f, 48f);
        rect.gameObject.SetActive(false);
        var task = rect.gameObject.AddComponent<UIMissionTaskInfo>();
        var selection = Screens.Fill(rect, "Selection").gameObject.AddComponent<Image>();
        selection.color = UiLook.ButtonAccentFace;
        selection.raycastTarget = false;
        selection.enabled = false;
        task.selection = selection;
        var mark = Screens.Place(rect, "Mark", new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(36f, 36f)).gameObject.AddComponent<Image>();
        mark.raycastTarget = false;
        task.checkmark = mark;
        task.inProgressIcon = AssetBundlesResources.Load<Sprite>(IconsBundle, TaskInProgressIcon);
        task.completedIcon = AssetBundlesResources.Load<Sprite>(IconsBundle, TaskCompletedIcon);
        mark.sprite = task.inProgressIcon;
        var text = Screens.Place(rect, "Description", new Vector2(0f, 0.5f), new Vector2(700f, 0f), new Vector2(1260f, 48f));
        task.description = UiLook.Label(text, "Text", "", UiLook.BodySize - 2, TextAnchor.MiddleLeft);
        return task;
    }

    private static UIActionButton ActionButton(RectTransform fill, string name, float x, string term)
    {
        var button = UiLook.Button(fill, name, LocalizationManager.GetTermTranslation(term), new Vector2(0.5f, 0f), new Vector2(x, 60f), new Vector2(320f, 64f), null, out var label);
        var action = button.gameObject.AddComponent<UIActionButton>();
        action.button = button;
        action.buttonText = label;
        action.switchActiveObjects = false;
        return action;
    }
}
