using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;

namespace Velthornix.Game.Ships;

/// <summary>
/// Connects one battle ship to the room: keeps the world's list of ship adapters and finds the local player's ship,
/// turns the ship's events into remote calls and received calls back into ship operations, streams position,
/// rotation and score counters and interpolates remote copies, builds the modules from the loadout stored in the
/// room, and runs bots on the client that controls them (also after a change of master client).
/// </summary>
/// <remarks>
/// Main thread only. Hits are decided on the client that controls the ship's view (its owner, or the master client
/// for room-owned bots). Every received call is checked against its sender as the server stamped it; a refused call
/// changes nothing and is logged once per sender and call.
/// </remarks>
public partial class SpaceShipNetworkBehaviour : Behaviour, IShipNetworkSide, INetworkObservable
{
    /// <summary>"RpcDamage".</summary>
    public const string RPCDamage = "RpcDamage";

    /// <summary>"RpcConsumable".</summary>
    public const string RPCConsumable = "RpcConsumable";

    /// <summary>"RpcForsage".</summary>
    public const string RPCForsage = "RpcForsage";

    /// <summary>"RpcSetTarget".</summary>
    public const string RPCSetTarget = "RpcSetTarget";

    /// <summary>"RpcUnsetTarget".</summary>
    public const string RPCUnsetTarget = "RpcUnsetTarget";

    /// <summary>"RpcThrottle".</summary>
    public const string RPCThrottle = "RpcThrottle";

    /// <summary>"RpcActivateWeapon".</summary>
    public const string RPCActivateWeapon = "RpcActivateWeapon";

    /// <summary>"RpcFire".</summary>
    public const string RPCFire = "RpcFire";

    /// <summary>"RpcShipDisable".</summary>
    public const string RPCShipDisable = "RpcShipDisable";

    /// <summary>"RpcDestroy".</summary>
    public const string RPCDestroy = "RpcDestroy";

    /// <summary>"RpcRespawn".</summary>
    public const string RPCRespawn = "RpcRespawn";

    /// <summary>The room event code of a kill.</summary>
    public const byte KillEventCode = 0;

    /// <summary>Seconds that must pass after a throttle is sent before the next one is.</summary>
    public const float ThrottleInterval = 2f;

    /// <summary>Seconds that must pass after a weapon activation is sent before the next one is (all weapons together).</summary>
    public const float WeaponActivationInterval = 0.3f;

    private static readonly Logger s_log = Log.For<SpaceShipNetworkBehaviour>();
    private static readonly WorldLocal<List<SpaceShipNetworkBehaviour>> s_allShips = new(static () => []);
    private static readonly WorldLocal<SpaceShipNetworkBehaviour?> s_local = new();

    /// <summary>The ship's network view.</summary>
    public NetworkView? photonView;

    /// <summary>The ship.</summary>
    public SpaceShipFighter? owner;

    /// <summary>The bot pilot on the same object; enabled only while this client controls the bot.</summary>
    public AIShipFighter? ai;

    /// <summary>How the position is synchronised (set in the template).</summary>
    public PositionSyncModel m_PositionModel = new();

    /// <summary>How the rotation is synchronised (set in the template).</summary>
    public RotationSyncModel m_RotationModel = new();

    /// <summary>Time of the last weapon activation sent, in seconds of game time.</summary>
    public float pushTimer = float.NegativeInfinity;

    /// <summary>Time of the last throttle sent, in seconds of game time.</summary>
    public float syncTime = float.NegativeInfinity;

    /// <summary>Kills, streamed by the controlling client.</summary>
    public int kills;

    /// <summary>Deaths, streamed by the controlling client.</summary>
    public int deaths;

    /// <summary>Points, streamed by the controlling client.</summary>
    public int points;

    /// <summary>The position synchroniser, made when the adapter wakes.</summary>
    protected PositionSynchronizer? m_PositionControl;

    /// <summary>The rotation synchroniser, made when the adapter wakes.</summary>
    protected RotationSynchronizer? m_RotationControl;

    /// <summary>At least one stream update has been read.</summary>
    protected bool m_ReceivedNetworkUpdate;

    private int _roomKeysView = int.MinValue;
    private string _teamKey = "";
    private string _nickNameKey = "";

    /// <summary>The next stream update read is the first since the adapter was enabled.</summary>
    protected bool m_firstTake;

    private bool _subscribed;
    private bool _started;
    private int _lastViewId;
    private int _lastOwnerActor;

    /// <summary>A lock-on report arrived for this ship: locked or lost, and the view id of the ship that locks.</summary>
    public event Action<bool, int>? LockingEvent;

    /// <summary>Every ship adapter of the current world, in the order they woke.</summary>
    public static List<SpaceShipNetworkBehaviour> AllShips => s_allShips.Value;

    /// <summary>
    /// The local player's ship: the first adapter whose view is owned by this client's actor and whose ship is not a
    /// bot (never a room-owned view); cached once found; null when there is none.
    /// </summary>
    public static SpaceShipNetworkBehaviour? Local
    {
        get
        {
            var cached = s_local.Value;
            if (cached && cached!.IsOwnedHere() && !cached.IsBot)
            {
                return cached;
            }

            s_local.Value = null;
            foreach (var ship in AllShips)
            {
                if (ship && ship.IsOwnedHere() && !ship.IsBot)
                {
                    s_local.Value = ship;
                    return ship;
                }
            }

            return null;
        }
    }

    /// <summary>This adapter is <see cref="Local"/>.</summary>
    public bool isLocalPlayer => ReferenceEquals(Local, this);

    /// <summary>The room marks this ship as a bot.</summary>
    public bool IsBot => ReadIsBot();

    /// <summary>The ship is a bot and this client controls its view.</summary>
    public bool IsBotUnderMyControl() => IsBot && photonView && photonView!.isMine;

    /// <summary>The view id; 0 without a bound view.</summary>
    public int GetNetworkId() => photonView ? photonView!.viewID : 0;

    /// <summary>The actor number of the view's owner; -1 for a view without an owner (room-owned bots).</summary>
    public int GetNetworkToServerId() => photonView && photonView!.ownerActorNr != 0 ? photonView.ownerActorNr : -1;

    /// <summary>The ship.</summary>
    public SpaceShipFighter? GetOwner() => owner ? owner : null;

    /// <summary>The team stored in the room for this view; none outside a room.</summary>
    public Team GetTeam()
    {
        UpdateRoomKeys();
        return (Team)PhotonNetworkPlayerPropertiesExtensions.GetTeamOfKey(_teamKey);
    }

    // The room keys of this view's team and name, made again only when the view id changes: the scoreboard, the HUD
    // and the bots read them every frame.
    private void UpdateRoomKeys()
    {
        int id = GetNetworkId();
        if (id == _roomKeysView)
        {
            return;
        }
        _roomKeysView = id;
        _teamKey = PhotonNetworkPlayerPropertiesExtensions.GetPlayerIdKey(PhotonNetworkPlayerProperties.GetTeamKey(), id);
        _nickNameKey = PhotonNetworkPlayerPropertiesExtensions.GetPlayerIdKey(PhotonNetworkPlayerProperties.GetNickNameKey(), id);
    }

    /// <summary>The loadout stored in the room for this view, as a new shipset.</summary>
    public HttpShipset GetShipSet() => PhotonNetworkPlayerPropertiesExtensions.GetShipSet(GetNetworkId());

    /// <summary>The display name stored in the room for this view (cleaned; escape it where it enters rich text).</summary>
    public string GetNickName()
    {
        UpdateRoomKeys();
        return PhotonNetworkPlayerPropertiesExtensions.GetNickNameOfKey(_nickNameKey);
    }

    /// <summary>Writes the team of this view into the room.</summary>
    public void SetTeam(byte team) => PhotonNetworkPlayerPropertiesExtensions.SetTeam(GetNetworkId(), team);

    /// <summary>Writes the team of this view into the room.</summary>
    public void SetTeam(Team team) => SetTeam((byte)team);

    /// <summary>Writes the display name of this view into the room.</summary>
    public void SetName(string? name) => PhotonNetworkPlayerPropertiesExtensions.SetNickName(GetNetworkId(), name);

    /// <summary>Writes the bot flag of this view into the room.</summary>
    public void SetIsBot(bool state) => PhotonNetworkPlayerPropertiesExtensions.SetIsBot(GetNetworkId(), state);

    /// <summary>Kills.</summary>
    public int GetKills() => kills;

    /// <summary>Deaths.</summary>
    public int GetDeaths() => deaths;

    /// <summary>Points.</summary>
    public int GetPoints() => points;

    /// <summary>Sets the kills.</summary>
    public void SetKills(int value) => kills = value;

    /// <summary>Sets the deaths.</summary>
    public void SetDeaths(int value) => deaths = value;

    /// <summary>Sets the points (a 16-bit value).</summary>
    public void SetPoints(short value) => points = value;

    /// <summary>The speed last handed over for extrapolation (see <see cref="SetSynchronizedValues"/>).</summary>
    public Vector3 synchronizedSpeed { get; private set; }

    /// <summary>The turn speed last handed over for extrapolation.</summary>
    public float synchronizedTurnSpeed { get; private set; }

    /// <summary>
    /// Hands speed and turn speed over for extrapolation. The position synchroniser extrapolates from the received
    /// poses, so they are kept for models that take them; no battle flow calls this.
    /// </summary>
    public void SetSynchronizedValues(Vector3 speed, float turnSpeed)
    {
        synchronizedSpeed = speed;
        synchronizedTurnSpeed = turnSpeed;
    }

    /// <summary>
    /// Prepares a template when it is authored: the view, the ship and the bot pilot from the same object where
    /// empty; a bot pilot is added when the object has none.
    /// </summary>
    public void PrepareTemplate()
    {
        FindParts();
        if (!ai)
        {
            ai = gameObject.AddComponent<AIShipFighter>();
        }
    }

    private void FindParts()
    {
        if (!photonView)
        {
            photonView = GetComponent<NetworkView>();
        }

        if (!owner)
        {
            owner = GetComponent<SpaceShipFighter>();
        }

        if (!ai)
        {
            ai = GetComponent<AIShipFighter>();
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        FindParts();
        m_PositionControl = new PositionSynchronizer(m_PositionModel);
        m_RotationControl = new RotationSynchronizer(m_RotationModel);
        if (!AllShips.Contains(this))
        {
            AllShips.Add(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => m_firstTake = true;

    /// <inheritdoc/>
    protected override void Start()
    {
        var ship = GetOwner();
        if (ship is null)
        {
            s_log.Warning($"'{name}' has no ship; its network adapter stays idle.");
            return;
        }

        Subscribe(ship);
        // A copy that the room made for another client's ship was typed by no builder here: it is a networked ship,
        // so it starts as one (it joins the battle's ships) and never as a bot this client runs.
        if (ship.objectType == ResourceBuildManager.BuildType.dummy)
        {
            ship.SetObjectType((int)ResourceBuildManager.BuildType.network);
        }
        StartShip(ship);
        _started = true;
        if (m_firstTake && m_ReceivedNetworkUpdate)
        {
            PlaceAtFirstTake();
        }

        if (Shell.Helpers.Utilities.IsGameplayScene())
        {
            CreateWeaponsAndSubsystems(null);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (photonView && photonView!.isBound)
        {
            _lastViewId = photonView.viewID;
            _lastOwnerActor = photonView.ownerActorNr;
        }

        UpdateBotControl();
        Interpolate();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (!EngineWorld.HasCurrent)
        {
            return;
        }

        var ship = GetOwner();
        if (ship is not null && _subscribed)
        {
            Unsubscribe(ship);
        }

        StopWatchingMaster();
        AllShips.Remove(this);
        s_local.ClearIfSame(this);
        ClearTeamOnDestroy();
    }

    /// <summary>True when this client is the view's owner (never for a room-owned view).</summary>
    private bool IsOwnedHere()
    {
        if (!photonView || !photonView!.isBound || photonView.isRoomObject || !Network.isInstalled)
        {
            return false;
        }

        var local = Network.localPlayer;
        return local is not null && photonView.ownerActorNr == local.ActorNumber;
    }

    private bool InRoom => Network.isInstalled && Network.inRoom;

    private void Subscribe(SpaceShipFighter ship)
    {
        ship.ForsageModeEvent += PushForsage;
        ship.SetTargetEvent += PushSetTarget;
        ship.UnsetTargetEvent += PusUnsetTarget;
        ship.SpecialWeaponEvent += SpecialWeapon;
        ship.SetThrottleEvent += PushThrottle;
        ship.FireOnBoardNetworkEvent += PushFire;
        ship.DisableSpaceObjectEvent += PushShipDisable;
        ship.DestroyShipEvent += PushDestroy;
        ship.RespawnEvent += PushRespawn;
        _subscribed = true;
    }

    private void Unsubscribe(SpaceShipFighter ship)
    {
        ship.ForsageModeEvent -= PushForsage;
        ship.SetTargetEvent -= PushSetTarget;
        ship.UnsetTargetEvent -= PusUnsetTarget;
        ship.SpecialWeaponEvent -= SpecialWeapon;
        ship.SetThrottleEvent -= PushThrottle;
        ship.FireOnBoardNetworkEvent -= PushFire;
        ship.DisableSpaceObjectEvent -= PushShipDisable;
        ship.DestroyShipEvent -= PushDestroy;
        ship.RespawnEvent -= PushRespawn;
        ForEachWeapon(ship, w => w.WeaponActivateEvent -= PushActivateWeapon);
        _subscribed = false;
    }

    // Team none on destroy: only the client that may write the key does, so no refused write is ever sent. The view
    // may be unbound before this adapter hears of the destruction, so its id and owner are the ones it last had.
    private void ClearTeamOnDestroy()
    {
        if (photonView && photonView!.isBound)
        {
            _lastViewId = photonView.viewID;
            _lastOwnerActor = photonView.ownerActorNr;
        }

        if (!InRoom || _lastViewId == 0 || Network.localPlayer is not { } local)
        {
            return;
        }

        var ownerPresent = _lastOwnerActor != 0 && Network.FindPlayer(_lastOwnerActor) is not null;
        var writer = ownerPresent ? _lastOwnerActor : Network.masterClient?.ActorNumber ?? 0;
        if (writer == local.ActorNumber)
        {
            PhotonNetworkPlayerPropertiesExtensions.SetTeam(_lastViewId, (byte)Team.none);
        }
    }

    private static void ForEachWeapon(SpaceShipFighter ship, Action<Weapon> action)
    {
        foreach (var weapon in ship.weapons)
        {
            if (weapon)
            {
                action(weapon!);
            }
        }

        foreach (var weapon in ship.specialWeapons)
        {
            if (weapon)
            {
                action(weapon!);
            }
        }
    }
}
