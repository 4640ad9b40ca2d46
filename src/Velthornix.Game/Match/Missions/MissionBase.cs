using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Routines;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions;

/// <summary>
/// The mission of a scenario template: spawns the player's ship on blue, plays the warp-in, runs the tasks one after
/// the other with their texts in the HUD's combat message, and ends the round with Victory after the last task or
/// Defeat when the player's ship dies. A victory is reported to the backend as a finished mission.
/// </summary>
/// <remarks>Main thread only; the warp-in, the end sequence and the message timer are routines of this object.</remarks>
public partial class MissionBase : Behaviour, IMissionSetup
{
    /// <summary>Seconds between the end message and the round end.</summary>
    public const int WaitEndRoundTime = 5;

    /// <summary>Seconds a task message stays in the HUD.</summary>
    public const int CombatMessageTime = 10;

    /// <summary>The player warps in at the start.</summary>
    public const bool PlayerWarpOnStart = true;

    /// <summary>Seconds of the warp-in, counted once the HUD exists.</summary>
    public const float WarpInTime = 8f;

    private static readonly Logger s_log = Log.For(nameof(MissionBase));
    private static readonly WorldLocal<MissionBase?> s_instance = new();

    /// <summary>The tasks in order.</summary>
    public List<MissionTask> mTaskList = [];

    /// <summary>Where the player's ship starts.</summary>
    public Transform? mPlayerSpawn;

    /// <summary>The loaded scenario asset.</summary>
    public MissionScenario? _scenario;

    /// <summary>The player's ship.</summary>
    public SpaceShipFighter? _localPlayer;

    /// <summary>The running hide-message timer.</summary>
    public Coroutine? _combatMessageRoute;

    /// <summary>The running end-of-round sequence; set once.</summary>
    public Coroutine? _endRoundRoute;

    /// <summary>The scenario template's name.</summary>
    public string _missionName = "";

    /// <summary>Backend id of the mission.</summary>
    public string _missionId = "";

    /// <summary>Index of the current task.</summary>
    public int _currentTaskIndex;

    /// <summary>Difficulty in percent (never negative).</summary>
    public int _currentComplexity;

    /// <summary>The warp-in has ended and the tasks run.</summary>
    public bool _warpCompleted;

    private bool _ended;
    private GamePlayState _endState;
    private SpaceShipFighter? _watched;

    /// <summary>Raised whenever the current task or its text changes.</summary>
    public event Action? OnTaskListUpdated;

    /// <summary>The running mission of the current world, or null.</summary>
    public static MissionBase? Instance => s_instance.Value;

    /// <summary>The HUD's mission face, or null.</summary>
    public IMissionHud? HudController => MissionHud.Current;

    /// <summary>The player's control facade, or null.</summary>
    public PlayerInput? Input => PlayerInput.Instance;

    /// <summary>The built map, or null.</summary>
    public MapInstance? Map => MapInstance.Instance;

    /// <summary>The player's camera rig, or null.</summary>
    public PlayerCameraController? PlayerCamera => PlayerCameraController.Instance;

    /// <summary>The loaded scenario, or null.</summary>
    public MissionScenario? Scenario => _scenario;

    /// <summary>The tasks.</summary>
    public List<MissionTask> TaskList => mTaskList;

    /// <summary>Index of the current task.</summary>
    public int CurrentTaskIndex => _currentTaskIndex;

    /// <summary>The scenario's translated name; empty without a scenario.</summary>
    public string LocalizedName => _scenario != null ? _scenario.LocalizedName : "";

    /// <summary>The round ended with this state; <see cref="GamePlayState"/>'s default before the end.</summary>
    public GamePlayState EndState => _endState;

    /// <summary>The end sequence has started.</summary>
    public bool IsEnded => _ended;

    /// <summary>The warp-in has ended and the tasks run.</summary>
    public bool MissionIsStarted() => _warpCompleted;

    /// <summary>Makes this the running mission and spawns the player's ship.</summary>
    protected override void Awake()
    {
        s_instance.Value = this;
        SpawnPlayer();
    }

    /// <summary>Stops watching the player's ship and gives up the running mission.</summary>
    protected override void OnDestroy()
    {
        if (_watched is not null)
        {
            _watched.DeathSpaceObjectEvent -= OnPlayerDeathEvent;
            _watched = null;
        }
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    /// <summary>
    /// Stores the template name, mission id and difficulty (a negative one reads as 0) and loads the scenario named by
    /// the template name without its map prefix ("3_KillPirates" gives "KillPirates").
    /// </summary>
    public virtual void Setup(string missionName, string missionId, int complexity)
    {
        _missionName = missionName ?? "";
        _missionId = missionId ?? "";
        _currentComplexity = Math.Max(0, complexity);
        _scenario = MissionScenario.GetMissionScenario(ScenarioName(_missionName));
        if (_scenario is null)
        {
            s_log.Warning($"The mission {_missionName} has no scenario asset; its task texts stay empty");
        }
    }

    /// <summary>The scenario name of a template name: every occurrence of its first character followed by "_" removed.</summary>
    public static string ScenarioName(string missionName)
    {
        if (string.IsNullOrEmpty(missionName))
        {
            return "";
        }
        return missionName.Replace(missionName[0] + "_", "", StringComparison.Ordinal);
    }

    /// <summary>Starts the start routine.</summary>
    protected override void Start() => StartCoroutine(StartRoutine());

    /// <summary>The map saves its environment state, the warp-in starts, and the camera is reset once it exists.</summary>
    protected virtual IEnumerator StartRoutine()
    {
        var map = Map;
        if (map != null)
        {
            map.SaveEnvironmentState();
        }
        PlayerWarpout();
        while (PlayerCamera == null)
        {
            yield return null;
        }
        PlayerCamera.ResetCameraOrientation();
    }

    /// <summary>Runs the tasks.</summary>
    protected override void Update() => OnUpdate();

    /// <summary>
    /// Per frame, while in a room and after the warp-in: initialises the current task (and refreshes the task line),
    /// or, once it is complete, moves to the next one; past the last task the round ends with Victory. The tasks go
    /// on after the round's end has begun; only the first end counts.
    /// </summary>
    protected virtual void OnUpdate()
    {
        if (!InRoom || !_warpCompleted || _currentTaskIndex >= mTaskList.Count)
        {
            return;
        }
        var task = mTaskList[_currentTaskIndex];
        if (!task.Initialized)
        {
            task.Init(_currentComplexity, OnTaskInitialize);
            UpdateTaskList();
            return;
        }
        if (task.IsCompleted())
        {
            _currentTaskIndex++;
            if (_currentTaskIndex >= mTaskList.Count)
            {
                _currentTaskIndex = mTaskList.Count - 1;
                EndRound(GamePlayState.Victory);
            }
        }
    }

    /// <summary>In a room (the offline one included).</summary>
    protected static bool InRoom => Network.isInstalled && Network.inRoom;

    /// <summary>This client is the room's master.</summary>
    protected static bool IsMaster => Network.isInstalled && Network.isMasterClient;

    /// <summary>The callback every trigger calls when it completes; nothing here.</summary>
    protected virtual void OnTaskInitialize()
    {
    }

    /// <summary>Spawns the local ship on blue at <see cref="mPlayerSpawn"/> and watches its death.</summary>
    protected virtual void SpawnPlayer()
    {
        var position = mPlayerSpawn != null ? mPlayerSpawn.position : transform.position;
        var rotation = mPlayerSpawn != null ? mPlayerSpawn.rotation : transform.rotation;
        WatchPlayer(PhotonNetworkBehaviour.SpawnLocalPlayer(Team.blue, position, rotation));
    }

    /// <summary>Takes <paramref name="ship"/> as the player's ship and watches its death.</summary>
    protected void WatchPlayer(SpaceShipFighter? ship)
    {
        if (_watched is not null)
        {
            _watched.DeathSpaceObjectEvent -= OnPlayerDeathEvent;
        }
        _localPlayer = ship;
        _watched = ship;
        if (ship is null)
        {
            s_log.Error("The mission has no player ship");
            return;
        }
        ship.DeathSpaceObjectEvent += OnPlayerDeathEvent;
    }

    private void OnPlayerDeathEvent(SpaceObject dead) => OnPlayerDeath();

    /// <summary>The player's ship died: the round ends with Defeat (missions do not respawn).</summary>
    protected virtual void OnPlayerDeath() => EndRound(GamePlayState.Defeat);

    /// <summary>Task <paramref name="index"/>'s text, passed through its last trigger (progress counters).</summary>
    public string GetTaskDescription(int index)
    {
        string text = _scenario != null ? _scenario.GetTaskDescription(index, false) : "";
        return (uint)index < (uint)mTaskList.Count ? mTaskList[index].UpdateTaskDescription(text) : text;
    }

    /// <summary>Shows the current task's line under "mission-list-updated" and raises <see cref="OnTaskListUpdated"/>.</summary>
    public void UpdateTaskList()
    {
        ShowCombatMessage(LocalizationManager.GetTermTranslation("mission-list-updated"), GetTaskDescription(_currentTaskIndex), "");
        OnTaskListUpdated?.Invoke();
    }

    /// <summary>Shows the three lines in the HUD's combat message (skipped without a HUD) and hides them 10 s later.</summary>
    public void ShowCombatMessage(string header, string second, string third)
    {
        var hud = HudController;
        if (hud is null)
        {
            return;
        }
        hud.ShowCombatMessage(header, second, third);
        if (_combatMessageRoute is not null)
        {
            StopCoroutine(_combatMessageRoute);
        }
        _combatMessageRoute = StartCoroutine(HideCombatMessageLater());
    }

    private IEnumerator HideCombatMessageLater()
    {
        yield return new WaitForSeconds(CombatMessageTime);
        _combatMessageRoute = null;
        HudController?.HideCombatMessage();
    }

    /// <summary>Ends the round with Victory.</summary>
    public void MissionCompleted() => EndRound(GamePlayState.Victory);

    /// <summary>Ends the round with Defeat.</summary>
    public void MissionFailed() => EndRound(GamePlayState.Defeat);

    /// <summary>Starts the end sequence; only the first call counts.</summary>
    public void EndRound(GamePlayState state)
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        _endState = state;
        _endRoundRoute = StartCoroutine(EndRoundRoutine(state));
    }

    private IEnumerator EndRoundRoutine(GamePlayState state)
    {
        bool victory = state == GamePlayState.Victory;
        OnTaskListUpdated?.Invoke();
        if (victory)
        {
            ReportFinished();
        }
        yield return new WaitForSeconds(1f);
        ShowCombatMessage(LocalizationManager.GetTermTranslation(victory ? "mission-complete" : "mission-failed"), "", "");
        yield return new WaitForSeconds(WaitEndRoundTime);
        if (IsMaster)
        {
            var round = PhotonNetworkBehaviour.Instance;
            if (round != null)
            {
                round.ForceEndRound(state);
            }
        }
    }

    /// <summary>Sets the player's throttle.</summary>
    public void SetPlayerThrolette(float power) => Input?.SetThrottle(power);

    /// <summary>Sets all five control locks of the player's controls.</summary>
    public void BlockControl(bool block)
    {
        var input = Input;
        if (input is null)
        {
            return;
        }
        input.blockFire = block;
        input.blockSpecialWeapon = block;
        input.blockThrottle = block;
        input.blockForsage = block;
        input.blockControl = block;
    }

    /// <summary>Starts the warp-in.</summary>
    public void PlayerWarpout() => StartCoroutine(WarpInRoutine());

    private IEnumerator WarpInRoutine()
    {
        var map = Map;
        if (map != null)
        {
            map.StateEnvironmentObjects(false);
            map.PlayMusic(false);
        }
        while (HudController is null)
        {
            yield return null;
        }
        SetWarp(true);
        yield return new WaitForSeconds(WarpInTime);
        map = Map;
        if (map != null)
        {
            map.RevertEnvironmentObjects();
        }
        SetWarp(false);
        BlockControl(false);
        SetPlayerThrolette(0f);
        if (map != null)
        {
            map.PlayMusic(true);
        }
        _warpCompleted = true;
    }

    /// <summary>The warp effect in (with "hyperspace_init") or out (with "hyperspace_completed"), then the HUD's warp state.</summary>
    public void SetWarp(bool enable)
    {
        var hud = HudController;
        if (hud is null)
        {
            return;
        }
        if (enable)
        {
            hud.Warpin();
        }
        else
        {
            hud.Warpout();
            hud.RecoveryCameras();
        }
        PlayVoice(enable ? "hyperspace_init" : "hyperspace_completed");
        hud.SetWarp(enable);
    }

    /// <summary>A voice line for the player ship's faction, chance 1, duplicates muted.</summary>
    protected void PlayVoice(string line)
    {
        var ship = _localPlayer != null ? _localPlayer : Input?.spaceShip;
        Presentation.Voice.VoiceController.PlayVoice(line, ship != null ? ship.faction : Faction.NO_FRACTION, 1f, true);
    }
}
