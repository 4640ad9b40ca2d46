using System.Collections;
using System.Numerics;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Ships;

public partial class SpaceShipNetworkBehaviour
{
    private int _keysViewId;
    private string _botKey = "";
    private string _shipKey = "";
    private bool _watchingMaster;

    /// <summary>
    /// Writes (on the controlling client) or reads the position block, the rotation block, then kills, deaths and
    /// points as three 32-bit integers. The first update read since the adapter was enabled places the ship at once;
    /// later ones are interpolated each frame. A position or rotation that is not finite is ignored, a negative
    /// counter reads 0.
    /// </summary>
    public void SerializeState(NetworkStream stream, NetworkMessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var position = m_PositionControl ??= new PositionSynchronizer(m_PositionModel);
        var rotation = m_RotationControl ??= new RotationSynchronizer(m_RotationModel);
        if (stream.isWriting)
        {
            position.SerializeState(transform.localPosition, stream, info);
            rotation.SerializeState(transform.localRotation, stream, info);
            stream.SendNext(kills);
            stream.SendNext(deaths);
            stream.SendNext(points);
            return;
        }

        position.SerializeState(transform.localPosition, stream, info);
        rotation.SerializeState(transform.localRotation, stream, info);
        m_ReceivedNetworkUpdate = true;
        if (position.hasReceived)
        {
            Track(position.receivedPosition);
        }

        // Before the ship has started, its start-up would move it to its start pose afterwards: placed at the start.
        if (m_firstTake && _started)
        {
            PlaceAtFirstTake();
        }

        kills = Math.Max(0, stream.ReceiveInt32());
        deaths = Math.Max(0, stream.ReceiveInt32());
        points = Math.Max(0, stream.ReceiveInt32());
    }

    /// <summary>How long the streamed positions of a ship copy are kept for <see cref="CouldHaveReached"/>, in seconds.</summary>
    public const float TrackSeconds = 2f;

    /// <summary>The reach bound is the top speed times this over the time since a streamed position, plus <see cref="TrackSlack"/> units.</summary>
    public const float TrackSpeedMargin = 1.5f;

    /// <summary>Units added to the reach bound: pushes, collisions and the stream's jitter.</summary>
    public const float TrackSlack = 30f;

    private readonly Queue<(Vector3 Position, float At)> _track = new();

    private void Track(Vector3 position)
    {
        // A stream sends only changes: the last position from before the window stays, since the ship was there
        // until its next one.
        float now = Time.time;
        while (_track.Count >= 64 || (_track.Count >= 2 && now - SecondTracked().At > TrackSeconds))
        {
            _track.Dequeue();
        }

        _track.Enqueue((position, now));
    }

    // The queue's own enumerator is a struct: reading the second entry through it allocates nothing, where a LINQ
    // read of it would box one for every streamed position.
    private (Vector3 Position, float At) SecondTracked()
    {
        var entries = _track.GetEnumerator();
        entries.MoveNext();
        entries.MoveNext();
        return entries.Current;
    }

    /// <summary>Forgets the streamed positions (the ship was placed anew: a respawn).</summary>
    private void ClearTrack() => _track.Clear();

    /// <summary>
    /// Whether this copy's ship, by the positions its controller streamed in the last <see cref="TrackSeconds"/> (and
    /// the last one before),
    /// could be within <paramref name="reach"/> of <paramref name="point"/> now, flying at most its top speed
    /// (afterburner included, with <see cref="TrackSpeedMargin"/> and <see cref="TrackSlack"/>). True for a ship this
    /// client controls or has no stream of, and for a ship whose top speed is unbounded.
    /// </summary>
    public bool CouldHaveReached(Vector3 point, float reach)
    {
        if (photonView is { isMine: true } || _track.Count == 0 || GetOwner() is not { } ship || TopSpeed(ship) is not { } top)
        {
            return true;
        }

        float now = Time.time;
        foreach (var (position, at) in _track)
        {
            float needed = Vector3.Distance(position, point) - reach;
            if (needed > top * TrackSpeedMargin * MathF.Max(0f, now - at) + TrackSlack)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The ship's top speed: its engine's thrust at full afterburner against its body's drag, or null when its figures don't bound it.</summary>
    public static float? TopSpeed(SpaceShip ship)
    {
        var model = ship.GetShipPhysicsModel();
        var body = model?.GetRigidbody() ?? ship.GetRigidbody();
        if (model is null || body is null || !(body.mass > 0f) || !(body.drag > 0f))
        {
            return null;
        }

        float top = model.engiePower * MathF.Max(1f, model.forsagePower) / (body.mass * body.drag);
        return float.IsFinite(top) && top > 0f ? top : null;
    }

    /// <summary>The first update read since the adapter was enabled places the ship at once, each part only when synchronised and received.</summary>
    private void PlaceAtFirstTake()
    {
        var placed = false;
        if (m_PositionModel.synchronizeEnabled && m_PositionControl is { hasReceived: true } position)
        {
            transform.localPosition = position.receivedPosition;
            placed = true;
        }

        if (m_RotationModel.synchronizeEnabled && m_RotationControl is { hasReceived: true } rotation)
        {
            transform.localRotation = rotation.receivedRotation;
            placed = true;
        }

        // An update whose pose was refused does not count as the first take.
        if (placed)
        {
            m_firstTake = false;
        }
    }

    /// <summary>Starts the module routine with a shipset that is used outside a room only.</summary>
    public void CreateShipset(HttpShipset? overrideShipset) => CreateWeaponsAndSubsystems(overrideShipset);

    /// <summary>
    /// The module routine: outside a room builds <paramref name="overrideShipset"/> at once; in a room waits, a frame
    /// at a time, until the room holds a non-empty ship id for this view, then builds the stored loadout.
    /// </summary>
    public void CreateWeaponsAndSubsystems(HttpShipset? overrideShipset)
    {
        if (isActiveAndEnabled)
        {
            StartCoroutine(ModulesRoutine(overrideShipset));
        }
    }

    /// <summary>
    /// Builds the shipset's modules on the ship, each on its slot (an empty or failed slot keeps null), as many as
    /// the ship has slots; the local player's ship and a bot this client runs forward their weapons' activations.
    /// A copy that no builder on this client configured first takes its figures from the shipset's ship record, as
    /// the owner's ship took them when it was built, so the modules' effects apply once to the same base figures.
    /// Nothing for a null shipset.
    /// </summary>
    public void InstantiateShipset(HttpShipset? shipset)
    {
        var ship = GetOwner();
        if (shipset is null || ship is null)
        {
            return;
        }

        if (string.IsNullOrEmpty(ship.shipRecordId) && !string.IsNullOrEmpty(shipset.shipId))
        {
            ResourceBuildManager.Instance.ConfigureShip(ship, shipset.shipId);
        }

        var weapons = Slots(shipset.weapons, ship.weaponSlots);
        var subsystems = Slots(shipset.subsystems, ship.subsystemSlots);

        // A bot this client runs forwards its weapons too: its start-up ran before the modules existed.
        var forwards = isLocalPlayer || IsBotUnderMyControl();
        ResourceBuildManager.Instance.BuildBattleModules(ship, weapons, subsystems, forwards ? PushActivateWeapon : null);
    }

    // As many slots as the ship has, and at least up to the last module named: a copy whose figures were never
    // configured from its record still builds what the loadout holds.
    private static string[] Slots(string?[]? ids, int slots)
    {
        var count = Math.Max(0, slots);
        for (var i = 0; ids is not null && i < ids.Length; i++)
        {
            if (!string.IsNullOrEmpty(ids[i]))
            {
                count = Math.Max(count, i + 1);
            }
        }

        var result = new string[count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = ids is not null && i < ids.Length ? ids[i] ?? "" : "";
        }

        return result;
    }

    private IEnumerator ModulesRoutine(HttpShipset? overrideShipset)
    {
        if (!InRoom)
        {
            InstantiateShipset(overrideShipset);
            yield break;
        }

        // Built once the room holds a ship id for this view: a loadout is written as one change, so a non-empty id
        // comes with its modules.
        while (!LoadoutIsWritten())
        {
            yield return null;
        }

        InstantiateShipset(GetShipSet());
    }

    private bool LoadoutIsWritten()
    {
        var id = GetNetworkId();
        if (id == 0 || !InRoom)
        {
            return false;
        }

        CacheKeys(id);
        return RoomValues.TryRead(Network.room?.CustomProperties, _shipKey, out string shipId) && shipId.Length > 0;
    }

    private bool ReadIsBot()
    {
        var id = GetNetworkId();
        if (id == 0 || !InRoom)
        {
            return false;
        }

        CacheKeys(id);
        return RoomValues.TryRead(Network.room?.CustomProperties, _botKey, out bool isBot) && isBot;
    }

    private void CacheKeys(int viewId)
    {
        if (_keysViewId != viewId)
        {
            _keysViewId = viewId;
            _botKey = BattleRoomKeys.ShipKey(PhotonNetworkPlayerProperties.GetBotKey(), viewId);
            _shipKey = BattleRoomKeys.LoadoutKey(BattleRoomKeys.Ship, viewId);
        }
    }

    private void StartShip(SpaceShipFighter ship)
    {
        if (Network.isInstalled)
        {
            Network.MasterClientSwitched += OnMasterClientSwitched;
            _watchingMaster = true;
        }

        if (isLocalPlayer)
        {
            ship.OnStartLocalPlayer();
        }
        else
        {
            ship.OnStartClient();
        }
    }

    private void StopWatchingMaster()
    {
        if (_watchingMaster && Network.isInstalled)
        {
            Network.MasterClientSwitched -= OnMasterClientSwitched;
        }

        _watchingMaster = false;
    }

    /// <summary>
    /// The new master takes over the bots it now controls: the ship's base figures from its record, the installed
    /// modules' masses and effects once more, then started as this client's bot (its pilot follows next frame).
    /// </summary>
    private void OnMasterClientSwitched(RoomPlayer newMaster)
    {
        var ship = GetOwner();
        if (ship is null || !newMaster.IsLocal || !IsBot || !photonView || !photonView!.isMine)
        {
            return;
        }

        var builder = ResourceBuildManager.Instance;
        builder.ConfigureShip(ship, GetShipSet().shipId);
        builder.ReapplyModules(ship);
        ship.SetObjectType((int)ResourceBuildManager.BuildType.ai);
        ship.InitAi();
    }

    private void UpdateBotControl()
    {
        if (!ai)
        {
            return;
        }

        var wanted = InRoom && IsBotUnderMyControl();
        if (ai!.enabled != wanted)
        {
            ai.enabled = wanted;
        }
    }

    private void Interpolate()
    {
        if (!photonView || photonView!.isMine || !photonView.isBound || !Network.isInstalled || !Network.isConnected || !m_ReceivedNetworkUpdate)
        {
            return;
        }

        if (m_PositionModel.synchronizeEnabled && m_PositionControl is { } position)
        {
            transform.localPosition = position.NextPosition(transform.localPosition);
        }

        if (m_RotationModel.synchronizeEnabled && m_RotationControl is { } rotation)
        {
            transform.localRotation = rotation.NextRotation(transform.localRotation);
        }
    }
}
