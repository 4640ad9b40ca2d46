using System.Collections;
using System.Globalization;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Input;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Networking;
using Velthornix.Engine.UI;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Menus;

/// <summary>
/// The battle's scoreboard and end-of-round panel, shown and hidden by its "show" and "hide" clips. In a team round
/// it lists both teams' ships (allies, enemies), in a mission the mission's tasks; when the round ends it turns into
/// the result (victory, defeat, tie) with the countdown to the automatic leave and the leave button.
/// </summary>
/// <remarks>
/// The newest table of a world replaces an older one as <see cref="Instance"/>. Rows refresh only while it is open,
/// and every label is written only when its text changes.
/// </remarks>
public class UIBattleResultsTable : UIElement
{
    private static readonly WorldLocal<UIBattleResultsTable?> s_instance = new();

    /// <summary>The team-round content.</summary>
    public GameObject? mOnlineContent;

    /// <summary>The mission content.</summary>
    public GameObject? mMissionContent;

    /// <summary>The header.</summary>
    public Text? mHeader;

    /// <summary>The countdown after the round.</summary>
    public Text? mMessage;

    /// <summary>The tip after the round.</summary>
    public Text? mTipMessage;

    /// <summary>The row template.</summary>
    public UIPlayerTableInfo? mTableRowReference;

    /// <summary>The task template.</summary>
    public UIMissionTaskInfo? mTaskInfo;

    /// <summary>The allies' rows' parent.</summary>
    public RectTransform? alliesRectTransform;

    /// <summary>The enemies' rows' parent.</summary>
    public RectTransform? enemyRectTransform;

    /// <summary>The tasks' parent.</summary>
    public RectTransform? taskRectTransform;

    /// <summary>The allies' rows shown.</summary>
    public List<UIPlayerTableInfo>? alliesTableList;

    /// <summary>The enemies' rows shown.</summary>
    public List<UIPlayerTableInfo>? enemiesTableList;

    /// <summary>The tasks shown.</summary>
    public List<UIMissionTaskInfo> taskList = [];

    /// <summary>Leaves the battle.</summary>
    public UIActionButton? leftBattle;

    /// <summary>Never interactable; no action.</summary>
    public UIActionButton? violation;

    /// <summary>Closes the table.</summary>
    public UIActionButton? close;

    /// <summary>The table is meant to be visible.</summary>
    public bool m_isOpen;

    /// <summary>The round has ended: the pilot can no longer toggle the table.</summary>
    public bool m_cantControl;

    /// <summary>The end-of-round sound source (the object's own when empty).</summary>
    public AudioSource? audioSource;

    /// <summary>Played on a victory.</summary>
    public AudioClip? winSound;

    /// <summary>Played on a defeat, a tie and any other end.</summary>
    public AudioClip? defeatSound;

    /// <summary>The room's mode.</summary>
    public GameMode currentGameMode;

    /// <summary>A leave is under way.</summary>
    public bool isLeaving;

    private readonly List<SpaceShipNetworkBehaviour> _allies = [];
    private readonly List<SpaceShipNetworkBehaviour> _enemies = [];
    private PhotonNetworkBehaviour? _subscribedRound;
    private int _shownLeaveSeconds = -1;
    private string? _headerFormat;
    private string? _headerName;
    private string? _header;

    /// <summary>The table of the current world: the latest created; null when there is none.</summary>
    public static UIBattleResultsTable? Instance => s_instance.Value is { } table && table ? table : null;

    /// <summary>The table is meant to be visible.</summary>
    public bool isOpen => m_isOpen;

    /// <summary>The start-up has found the room and the round manager and shows its mode's content.</summary>
    public bool IsStarted => _subscribedRound is not null;

    /// <summary>Registers as the world's table and binds the buttons.</summary>
    protected override void Awake()
    {
        base.Awake();
        s_instance.Value = this;
        audioSource ??= gameObject.GetComponent<AudioSource>();
        leftBattle?.SetCallback(LeaveGame);
        violation?.SetCallback(Violation);
        close?.SetCallback(CloseButtonAction);
    }

    /// <inheritdoc />
    protected override void Start() => StartCoroutine(StartUp());

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
        if (_subscribedRound is not null && _subscribedRound)
        {
            _subscribedRound.OnGameStateChanged -= OnRoundStateChanged;
        }
        _subscribedRound = null;
        base.OnDestroy();
    }

    private static bool InRoom => Network.isInstalled && Network.inRoom;

    private IEnumerator StartUp()
    {
        yield return null;
        if (mHeader is not null)
        {
            mHeader.text = LocalizationManager.GetTermTranslation("battle-results").ToUpperInvariant();
        }
        if (mTaskInfo is not null && mTaskInfo.gameObject.activeSelf)
        {
            mTaskInfo.gameObject.SetActive(false);
        }
        while (!InRoom || Network.room?.CustomProperties is null || PhotonNetworkBehaviour.Instance is null)
        {
            yield return null;
        }
        _subscribedRound = PhotonNetworkBehaviour.Instance;
        _subscribedRound.OnGameStateChanged += OnRoundStateChanged;
        currentGameMode = PhotonNetworkRoomProperties.GetGameMode(Network.room!.CustomProperties);
        if (currentGameMode == GameMode.OnlineMatch && mOnlineContent is not null)
        {
            mOnlineContent.SetActive(true);
        }
        if (currentGameMode == GameMode.Mission && mMissionContent is not null)
        {
            mMissionContent.SetActive(true);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!InRoom)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Open();
        }
        var round = PhotonNetworkBehaviour.Instance;
        if (round is null || !m_isOpen)
        {
            return;
        }
        if (round.GetState() is GamePlayState.Victory or GamePlayState.Defeat or GamePlayState.Tie)
        {
            int seconds = LeaveSeconds(round.GetBattleLeaveTimeRemained());
            if (seconds != _shownLeaveSeconds && mMessage is not null)
            {
                _shownLeaveSeconds = seconds;
                mMessage.text = string.Format(CultureInfo.InvariantCulture, LocalizationManager.GetTermTranslation("exit-from-battle"), seconds);
            }
        }
        RecalculateTable();
    }

    /// <summary>The whole seconds shown for <paramref name="remaining"/>: cut toward zero; negative or not finite reads 0.</summary>
    public static int LeaveSeconds(float remaining) => float.IsFinite(remaining) && remaining > 0f ? (int)MathF.Min(remaining, int.MaxValue) : 0;

    /// <summary>Toggles the table; ignored once the round has ended.</summary>
    public void Open()
    {
        if (m_cantControl)
        {
            return;
        }
        if (m_isOpen)
        {
            m_isOpen = false;
            Hide(0f, true, null);
            return;
        }
        m_isOpen = true;
        PlayShow();
        SetInteractable(leftBattle, true);
        SetInteractable(violation, false);
        SetInteractable(close, true);
    }

    /// <summary>Closes the table at once, also after the round has ended.</summary>
    public void HideForce()
    {
        m_isOpen = false;
        Hide(0f, true, null);
    }

    /// <summary>The round's end: the header and tip of <paramref name="state"/>, then behind the screen fade the result.</summary>
    public void OnRoundStateChanged(GamePlayState state)
    {
        m_cantControl = true;
        bool isVictory = state == GamePlayState.Victory;
        var (header, color, tip) = EndLines(state);
        if (mHeader is not null)
        {
            mHeader.text = header.Length == 0 ? "" : LocalizationManager.GetTermTranslation(header).ToUpperInvariant();
            mHeader.color = color;
        }
        if (mTipMessage is not null)
        {
            mTipMessage.text = tip.Length == 0 ? "" : LocalizationManager.GetTermTranslation(tip);
        }
        Fade(1f, 1f, () =>
        {
            ShowEndRound(isVictory);
            Fade(0f, 0.5f, null);
        });
    }

    /// <summary>The header term, its colour and the tip term of an end state; any state but 1-3 shows neither.</summary>
    public static (string Header, Color Color, string Tip) EndLines(GamePlayState state) => state switch
    {
        GamePlayState.Victory => ("victory", Color.green, "win-tip"),
        GamePlayState.Defeat => ("defeat", Color.red, "defeat-tip"),
        GamePlayState.Tie => ("tie", Color.white, "defeat-tip"),
        _ => ("", Color.white, ""),
    };

    /// <summary>Shows the result and plays the victory or the defeat sound once.</summary>
    public void ShowEndRound(bool isVictory)
    {
        ShowResults();
        var clip = isVictory ? winSound : defeatSound;
        if (audioSource is not null && audioSource && clip is not null)
        {
            audioSource.PlayOneShot(clip);
        }
        m_isOpen = true;
    }

    /// <summary>Removes the camera rig, lets the death camera draw, fills the table and shows it with only the leave button.</summary>
    public void ShowResults()
    {
        if (HUDMarkersController.Instance is { } markers && markers && markers.gameCamera is { } camera && camera)
        {
            Destroy(camera.transform.root.gameObject);
        }
        if (HandheldCameraController.Instance is { } death && death)
        {
            death.gameObject.SetActive(true);
        }
        RecalculateTable();
        PlayShow();
        SetInteractable(leftBattle, true);
        SetInteractable(violation, false);
        SetInteractable(close, false);
    }

    /// <summary>Refreshes the mission's tasks, or both team tables; waits while there is no local ship.</summary>
    public void RecalculateTable()
    {
        if (currentGameMode == GameMode.Mission)
        {
            UpdateTaskList();
            return;
        }
        if (currentGameMode != GameMode.OnlineMatch || SpaceShipNetworkBehaviour.Local is not { } local || !local)
        {
            return;
        }
        var team = local.GetTeam();
        var other = team == Team.blue ? Team.red : Team.blue;
        Collect(team, _allies);
        Collect(other, _enemies);
        alliesTableList = CreateTableRow(_allies, alliesTableList, alliesRectTransform);
        enemiesTableList = CreateTableRow(_enemies, enemiesTableList, enemyRectTransform);
        UpdateTables();
    }

    // The ships of a team in the order of the list of all ships (a reused list: nothing is allocated per frame).
    private static void Collect(Team team, List<SpaceShipNetworkBehaviour> into)
    {
        into.Clear();
        foreach (var ship in SpaceShipNetworkBehaviour.AllShips)
        {
            if (ship && ship.GetTeam() == team)
            {
                into.Add(ship);
            }
        }
    }

    /// <summary>
    /// The table of <paramref name="players"/>: kept as it is while it shows the same ships (order and numbers stay,
    /// only texts change); else rebuilt, ordered by kills then points, both descending, ties in list order.
    /// </summary>
    public List<UIPlayerTableInfo> CreateTableRow(List<SpaceShipNetworkBehaviour>? players, List<UIPlayerTableInfo>? table, RectTransform? parent)
    {
        table ??= [];
        int n = players?.Count ?? 0;
        if (n == table.Count && SameShips(players, table))
        {
            return table;
        }
        foreach (var row in table)
        {
            if (row)
            {
                Destroy(row.gameObject);
            }
        }
        table.Clear();
        if (players is null || mTableRowReference is null)
        {
            return table;
        }
        var ordered = players.OrderByDescending(p => p.kills).ThenByDescending(p => p.points).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var row = Instantiate(mTableRowReference, parent is not null ? parent.transform : transform);
            row.gameObject.SetActive(true);
            row.SetData(ordered[i], i + 1);
            table.Add(row);
        }
        return table;
    }

    private static bool SameShips(List<SpaceShipNetworkBehaviour>? players, List<UIPlayerTableInfo> table)
    {
        if (players is null)
        {
            return true;
        }
        foreach (var ship in players)
        {
            bool found = false;
            foreach (var row in table)
            {
                if (ReferenceEquals(row.photonPlayer, ship))
                {
                    found = true;
                    break;
                }
            }
            if (!found)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Refreshes every row of <paramref name="table"/>.</summary>
    public static void UpdateTableRow(List<UIPlayerTableInfo>? table)
    {
        if (table is null)
        {
            return;
        }
        foreach (var row in table)
        {
            if (row)
            {
                row.VisualUpdate();
            }
        }
    }

    /// <summary>Refreshes both team tables.</summary>
    public void UpdateTables()
    {
        UpdateTableRow(alliesTableList);
        UpdateTableRow(enemiesTableList);
    }

    /// <summary>
    /// The mission's header and task list; nothing without a mission. While the task count is unchanged the entries
    /// are refreshed in place, else rebuilt.
    /// </summary>
    public void UpdateTaskList()
    {
        if (MissionBase.Instance is not { } mission || !mission)
        {
            return;
        }
        string format = LocalizationManager.GetTermTranslation("mission-list");
        string name = mission.LocalizedName;
        // Made again only when the term or the mission's name changes: the open table refreshes every frame.
        if (_header is null || !ReferenceEquals(format, _headerFormat) || !ReferenceEquals(name, _headerName))
        {
            _headerFormat = format;
            _headerName = name;
            _header = string.Format(CultureInfo.InvariantCulture, format, "<color=orange>", name, "</color>").ToUpperInvariant();
        }
        if (mHeader is not null && !string.Equals(mHeader.text, _header, StringComparison.Ordinal))
        {
            mHeader.text = _header;
        }
        var tasks = mission.TaskList;
        if (tasks.Count != taskList.Count)
        {
            foreach (var entry in taskList)
            {
                if (entry)
                {
                    Destroy(entry.gameObject);
                }
            }
            taskList.Clear();
            if (mTaskInfo is null)
            {
                return;
            }
            for (int i = 0; i < tasks.Count; i++)
            {
                var entry = Instantiate(mTaskInfo, taskRectTransform is not null ? taskRectTransform.transform : transform);
                entry.gameObject.SetActive(true);
                taskList.Add(entry);
            }
        }
        for (int i = 0; i < tasks.Count; i++)
        {
            var entry = taskList[i];
            entry.Setuo(i, mission.GetTaskDescription(i));
            entry.SetCompleted(tasks[i].IsCompleted());
            entry.SetSelection(i == mission.CurrentTaskIndex);
        }
    }

    /// <summary>Leaves the battle once, behind the screen fade.</summary>
    public void LeaveGame(Dictionary<string, string> parameters)
    {
        if (isLeaving)
        {
            return;
        }
        isLeaving = true;
        Fade(1f, 1f, () => PhotonNetworkConnector.Existing?.LeaveGame());
    }

    /// <summary>No action.</summary>
    public void Violation(Dictionary<string, string> parameters)
    {
    }

    /// <summary>The close button: <see cref="Open"/>.</summary>
    public void CloseButtonAction(Dictionary<string, string> parameters) => Open();

    private void PlayShow()
    {
        isShow = true;
        PlayAnimation(ShowClip, 0f, null);
    }

    // The screen fade, or at once without one (a missing fade never calls back).
    private static void Fade(float alpha, float time, Action? then)
    {
        if (UIGlobalScreenFade.Instance is null)
        {
            then?.Invoke();
            return;
        }
        UIGlobalScreenFade.FadeTo(alpha, time, then);
    }

    private static void SetInteractable(UIActionButton? button, bool value)
    {
        if (button is not null && button)
        {
            button.interactable = value;
        }
    }
}
