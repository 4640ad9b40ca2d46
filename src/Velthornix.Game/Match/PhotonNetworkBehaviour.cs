using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Rooms;

namespace Velthornix.Game.Match;

/// <summary>
/// The round manager of the battle scene: one per world while a battle runs. It builds the round's side of the scene
/// (the map's teams, the local ship), runs the round clock that the master client streams, closes the room late in
/// the round, keeps the team points, decides the local outcome, reports kills, assists and the round end to the
/// battle server and leaves the room after the round. It raises <see cref="OnGameStateChanged"/> once, with the local
/// outcome, when the round ends, and answers the ships' round questions (<see cref="IShipRoundRules"/>).
/// </summary>
/// <remarks>
/// Main thread only. The room side (clock, start, points, kill events) runs when the manager sits on a scene view
/// (<see cref="NetworkView"/> with a room-owned id, <see cref="SceneViewId"/> in the battle scene) whose state stream
/// the master client writes; without a view it only holds the round's state.
/// </remarks>
public partial class PhotonNetworkBehaviour : SingletonBehaviour<PhotonNetworkBehaviour>, IShipRoundRules, INetworkObservable
{
    /// <summary>Event code of the kill event.</summary>
    public const byte GlobalEventKill = SpaceShipNetworkBehaviour.KillEventCode;

    /// <summary>Share of the round length after which the room closes to newcomers.</summary>
    public const float CloseRoomByDestinateTimeprocent = 0.8f;

    /// <summary>Share of the points to win after which the room closes to newcomers.</summary>
    public const float CloseRoomByDestinatePointsprocent = 0.8f;

    /// <summary>The scene view id of the battle scene's round manager (room-owned, clear of the low ids bots take).</summary>
    public const int SceneViewId = 999;

    private static readonly Logger s_log = Log.For(nameof(PhotonNetworkBehaviour));

    /// <summary>The round's state: Playing until the round ends.</summary>
    public GamePlayState mState = GamePlayState.Playing;

    /// <summary>The room's start time ("time"), copied when the round starts.</summary>
    public double mBattleTimeSinceStartup;

    /// <summary>Round time elapsed, in seconds: counted by the master client, streamed to the others.</summary>
    public double mBattleTimeElapsed;

    /// <summary>Time since the round ended, for the automatic leave.</summary>
    public float mBattleLeaveTime;

    /// <summary>The automatic leave is still pending.</summary>
    public bool mAutomaticallyLeaveBattle = true;

    /// <summary>The round has started.</summary>
    public bool mGameIsStarted;

    /// <summary>The scene view whose state stream carries the clock; null for a manager that only holds the state.</summary>
    public NetworkView? photonView;

    private bool _roomSide;
    private bool _spawnPending;
    private int _spawnWait;

    /// <summary>Raised once when the round ends, with the local outcome.</summary>
    public event Action<GamePlayState>? OnGameStateChanged;

    /// <summary>The round manager of the current world, or null.</summary>
    public static PhotonNetworkBehaviour? Instance => Registered;

    /// <summary>The newest manager replaces an older one of the same world.</summary>
    protected override DuplicateRule Duplicates => DuplicateRule.Replace;

    /// <summary>Whether the round is playing.</summary>
    public bool RoundIsPlaying() => mState == GamePlayState.Playing;

    /// <summary>The round's state.</summary>
    public GamePlayState GetState() => mState;

    /// <summary>Seconds of the round still to play: the round length less the elapsed whole seconds, at least 0.</summary>
    public int GetBattleSecondsRemained() => Math.Max(RoundSeconds - (int)mBattleTimeElapsed, 0);

    /// <summary>Seconds until the automatic leave (the results table's countdown).</summary>
    public float GetBattleLeaveTimeRemained() => AutoLeaveSeconds - mBattleLeaveTime;

    /// <summary>The room's points of <paramref name="team"/>; 0 outside a room or without an entry.</summary>
    public int GetTeamPoints(Team team) =>
        StoredPoints() is { } points && points.TryGetValue((byte)team, out var n) && n is int value ? value : 0;

    /// <summary>The leading team's points (at least 0) over the points to win.</summary>
    public float GetTeamProgressProcent()
    {
        var best = 0;
        if (StoredPoints() is { } points)
        {
            foreach (var (_, n) in points)
            {
                if (n is int value)
                {
                    best = Math.Max(best, value);
                }
            }
        }

        return best * (1f / PointsToWin);
    }

    // The room's "tp" as stored (read every frame, so without copying); null when absent or not a map.
    private static Dictionary<byte, object?>? StoredPoints() =>
        RoomValues.TryRead(RoomTable, BattleRoomKeys.TeamPoints, out Dictionary<byte, object?> points) ? points : null;

    /// <summary>The number of bots among the world's ships.</summary>
    public int GetCountOfBots()
    {
        var n = 0;
        foreach (var ship in SpaceShipNetworkBehaviour.AllShips)
        {
            if (ship && ship.IsBot)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Ends the round with <paramref name="state"/> when it differs from the current one.</summary>
    public void ForceEndRound(GamePlayState state)
    {
        if (state == mState)
        {
            return;
        }

        mState = state;
        OnBattleFinished();
    }

    /// <summary>Killed ships come back: not offline and not in a mission room.</summary>
    public static bool RespawnIsAllowed()
    {
        if (!Network.isInstalled)
        {
            return true;
        }

        if (Network.offlineMode)
        {
            return false;
        }

        return !(Network.inRoom && PhotonNetworkRoomProperties.GetGameMode(Network.room?.CustomProperties) == GameMode.Mission);
    }

    bool IShipRoundRules.RespawnIsAllowed() => RespawnIsAllowed();

    void IShipRoundRules.AncorPlayerToRepawn(SpaceShip ship)
    {
        if (ship is SpaceShipFighter fighter)
        {
            var adapter = fighter.GetComponent<SpaceShipNetworkBehaviour>();
            AncorPlayerToRepawn(fighter, adapter ? adapter!.GetTeam() : Team.none);
        }
    }

    /// <summary>The round length in seconds: the remote round time clamped to 1..30 minutes.</summary>
    public static int RoundSeconds => Math.Clamp(RemoteSettingsVariables.GameplayRoundTime, 1, 30) * 60;

    /// <summary>The points a team needs to win: the remote value clamped to 1..100.</summary>
    public static int PointsToWin => Math.Clamp(RemoteSettingsVariables.GameplayTeamPointsToWin, 1, 100);

    /// <summary>Seconds after the round's end until the room is left: the remote value clamped to 1..120.</summary>
    public static int AutoLeaveSeconds => Math.Clamp(RemoteSettingsVariables.GameplayGameplayAutoleaveTime, 1, 120);

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        s_reservedBotNames.Value = [];
        ShipRoundRules.Current = this;
        photonView = GetComponent<NetworkView>();
        _roomSide = photonView != null && Network.isInstalled;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (!_roomSide)
        {
            return;
        }

        Network.EventReceived += OnEvent;
        Network.RoomPropertiesUpdated += OnRoomPropertiesUpdated;
        Network.service.client.RoomPropertiesRefused += OnRoomPropertiesRefused;
        SceneStart();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_roomSide && Network.isInstalled)
        {
            Network.EventReceived -= OnEvent;
            Network.RoomPropertiesUpdated -= OnRoomPropertiesUpdated;
            Network.service.client.RoomPropertiesRefused -= OnRoomPropertiesRefused;
        }

        ShipRoundRules.ClearIfSame(this);
        base.OnDestroy();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_roomSide || !Network.isInstalled || !Network.inRoom)
        {
            return;
        }

        // The frame the queue was let in, its cached objects are still undelivered: the next pump brings them.
        if (_spawnPending && _spawnWait-- <= 0)
        {
            _spawnPending = false;
            SpawnLocalOnTeam();
        }

        if (!mGameIsStarted)
        {
            UpdateStart();
            return;
        }

        if (mState == GamePlayState.Playing)
        {
            UpdatePlaying();
        }
        else if (mAutomaticallyLeaveBattle)
        {
            mBattleLeaveTime += Time.deltaTime;
            if (mBattleLeaveTime >= AutoLeaveSeconds)
            {
                mAutomaticallyLeaveBattle = false;
                LeaveGame();
            }
        }
    }

    // The scene's start: the map's spot teams, the queued room messages let in, and (online) the local ship on the team
    // the balancer chooses once the cached objects have been delivered by the next pump.
    private void SceneStart()
    {
        if (Spots() is { } spots)
        {
            spots.SetTeams(Team.blue, Team.red);
        }

        if (!Network.inRoom)
        {
            return;
        }

        Network.isMessageQueueRunning = true;
        if (PhotonNetworkRoomProperties.GetGameMode(RoomTable) != GameMode.OnlineMatch)
        {
            return;
        }

        _spawnPending = true;
        _spawnWait = 1;
    }

    private void SpawnLocalOnTeam()
    {
        var team = PhotonTeamsBalancer.GetTeam();
        var spot = Spots()?.GetRespawnPointByTeam(team, 0);
        var position = spot != null ? spot.position : System.Numerics.Vector3.Zero;
        var rotation = spot != null ? spot.rotation : System.Numerics.Quaternion.Identity;
        SpawnLocalPlayer(team, position, rotation);
    }

    private void UpdatePlaying()
    {
        if (Network.isMasterClient)
        {
            mBattleTimeElapsed += Time.deltaTime;
            FlushTeamPoints();
            if (Network.room is { IsOpen: true } room
                && (GetTeamProgressProcent() >= CloseRoomByDestinatePointsprocent
                    || mBattleTimeElapsed >= CloseRoomByDestinateTimeprocent * RoundSeconds))
            {
                room.IsOpen = false;
            }
        }

        var blue = GetTeamPoints(Team.blue);
        var red = GetTeamPoints(Team.red);
        var target = PointsToWin;
        if (red < target && blue < target && GetBattleSecondsRemained() > 0)
        {
            return;
        }

        mState = Outcome(SpaceShipNetworkBehaviour.Local is { } local ? local.GetTeam() : Team.none, red, blue);
        OnBattleFinished();
    }

    /// <summary>The local outcome for a ship of <paramref name="team"/> at the given points.</summary>
    public static GamePlayState Outcome(Team team, int red, int blue)
    {
        var (mine, theirs) = team switch
        {
            Team.red => (red, blue),
            Team.blue => (blue, red),
            _ => (0, 0),
        };
        return mine > theirs ? GamePlayState.Victory : mine == theirs ? GamePlayState.Tie : GamePlayState.Defeat;
    }

    // The round-end steps: the master closes the room, the battle server hears the outcome, listeners are told.
    private void OnBattleFinished()
    {
        if (Network.isInstalled && Network.inRoom && Network.isMasterClient && Network.room is { IsOpen: true } room)
        {
            room.IsOpen = false;
        }

        Reports?.RoundEnd(mState == GamePlayState.Victory);
        OnGameStateChanged?.Invoke(mState);
    }

    private static IReadOnlyDictionary<string, object?>? RoomTable =>
        Network.isInstalled && Network.inRoom ? Network.room?.CustomProperties : null;

    // The spots of the battle's map: the live map instance of this world, else the one the maps manager built last.
    private static MapSpots? Spots()
    {
        var map = MapInstance.Instance;
        if (map == null)
        {
            map = MapsManager.Instance.GetCurrentMapInstance();
        }

        return map != null && map.mMapSpots != null ? map.mMapSpots : null;
    }

    // Leaves the room for the hangar: the connector's way when one is set, else the room is left and the hangar loaded.
    private static void LeaveGame()
    {
        if (LeaveGameHandler is { } handler)
        {
            handler();
            return;
        }

        s_log.Info("round over: leaving for the hangar");
        if (Network.isInstalled && Network.inRoom)
        {
            Network.LeaveRoom(false);
        }

        SceneManager.LoadScene(Utilities.MENU_SCENE);
    }

    private static readonly WorldLocal<Action?> s_leaveGame = new();

    /// <summary>How the round leaves the battle (the match connector sets its own); null: leave the room, load the hangar.</summary>
    public static Action? LeaveGameHandler
    {
        get => s_leaveGame.Value;
        set => s_leaveGame.Value = value;
    }
}
