using System.Collections;
using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Timing;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Rooms;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Ships;

/// <summary>
/// A crate floating in the battle, a room-owned networked object: the local player's ship that flies into its
/// trigger asks the master client for it; the master grants the first request that holds (an unpicked crate, a live
/// ship the sender controls, close enough) to that player alone and destroys the crate for everybody. The granted
/// client picks it up (<see cref="PickUp"/>); a request left unanswered (refused) is sent again after
/// <see cref="PickUpRetrySeconds"/> while the ship is still inside. Nobody's crate is destroyed by the master after
/// <see cref="CrateTimeToLive"/> seconds. Without a room the crate is picked up and destroyed locally.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class Crate : Behaviour
{
    /// <summary>The layer whose objects pick crates up.</summary>
    public const string SearchLayer = "dynamic";

    /// <summary>Seconds a crate lives, counted on the master client.</summary>
    public const float CrateTimeToLive = 300f;

    /// <summary>Seconds after which an unanswered pick-up request may be sent again (the master may have refused it).</summary>
    public const float PickUpRetrySeconds = 0.5f;

    /// <summary>Margin on the trigger's radius within which the master grants a pick-up.</summary>
    public const float PickUpRangeMargin = 1.1f;

    private static readonly Logger s_log = Log.For<Crate>();
    private static readonly WorldEvent<Action<string>> s_onCratePickedUp = new();

    /// <summary>The crate's sphere trigger; the one on the same object when not set.</summary>
    public SphereCollider? mCollider;

    /// <summary>The sound played to the local pilot on pick-up.</summary>
    public AudioClip? mPickupSound;

    /// <summary>The effect spawned at the crate on pick-up; none when empty.</summary>
    public string mPickupEffect = "pickup";

    /// <summary>The crate's name, as the pick-up event reports it (the template's asset name).</summary>
    public string mName = "crate";

    /// <summary>The localisation term of the crate's label.</summary>
    public string mDescription = "consumableRepairKit";

    /// <summary>The objects inside the trigger, in order of entry.</summary>
    protected List<Collider>? _objectInside;

    /// <summary>The crate's HUD marker.</summary>
    protected HUDDangerMarkerElement? _dangerMarkerElement;

    /// <summary>Seconds left to live (counted on the master client).</summary>
    protected float _currentTimeToLive;

    private bool _picked;
    private float _requestedAt;
    private bool _granted;
    private bool _pickedUpRaised;
    private bool _destroyRequested;
    private bool _skipDestroy;

    /// <summary>A crate was picked up on this client, with the crate's name (the current world's).</summary>
    public static event Action<string>? OnCratePickedUp
    {
        add => s_onCratePickedUp.Add(value);
        remove => s_onCratePickedUp.Remove(value);
    }

    /// <summary>The translation of the crate's label.</summary>
    public string Description => LocalizationManager.GetTermTranslation(mDescription);

    /// <summary>This client has asked for the crate (or picked it up).</summary>
    public bool isPicked => _picked;

    /// <summary>The crate has been picked up on this client.</summary>
    public bool isPickedUp => _pickedUpRaised;

    /// <summary>Seconds left to live.</summary>
    public float currentTimeToLive => _currentTimeToLive;

    /// <summary>Fills the trigger from the same object.</summary>
    protected override void Awake()
    {
        if (!mCollider)
        {
            mCollider = GetComponent<SphereCollider>();
        }
    }

    /// <summary>Runs the crate's start.</summary>
    protected override void Start() => StartCrate();

    /// <summary>Runs the crate's frame.</summary>
    protected override void Update() => UpdateCrate();

    /// <summary>Counts an object of the "dynamic" layer in.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other && other.gameObject.layer == LayerMask.NameToLayer(SearchLayer))
        {
            _objectInside ??= [];
            if (!_objectInside.Contains(other))
            {
                _objectInside.Add(other);
            }
        }
    }

    /// <summary>Counts an object of the "dynamic" layer out.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other && other.gameObject.layer == LayerMask.NameToLayer(SearchLayer))
        {
            _objectInside?.Remove(other);
        }
    }

    /// <summary>Destroys the marker.</summary>
    protected override void OnDestroy()
    {
        if (_dangerMarkerElement)
        {
            Destroy(_dangerMarkerElement!.gameObject);
        }
    }

    /// <summary>The start: the inside list, the time to live, and the HUD marker once the HUD exists.</summary>
    protected virtual void StartCrate()
    {
        _objectInside ??= [];
        _currentTimeToLive = CrateTimeToLive;
        StartCoroutine(CreateMarker());
    }

    /// <summary>
    /// The frame: the first live ship inside that is the local player's asks for the crate; then, on the master
    /// client, the crate ages and is destroyed for everybody when its time is up.
    /// </summary>
    protected virtual void UpdateCrate()
    {
        // A refused request gets no answer: while the crate is still here, ask again now and then.
        if (_picked && !_pickedUpRaised && Time.time - _requestedAt >= PickUpRetrySeconds)
        {
            _picked = false;
        }
        if (!_picked && _objectInside is { Count: > 0 })
        {
            foreach (var inside in _objectInside)
            {
                var ship = inside ? inside.GetComponentInParent<SpaceObject>() : null;
                if (ship is null || !ship || ship.isDeath)
                {
                    continue;
                }
                if (ship.GetShipNetworkBehaviour() is { isLocalPlayer: true })
                {
                    RequestPickUp(ship);
                    break;
                }
            }
        }
        if (InRoom() && Network.isMasterClient)
        {
            _currentTimeToLive -= Time.deltaTime;
            if (_currentTimeToLive <= 0f)
            {
                DestroyForAll();
            }
        }
    }

    /// <summary>
    /// The pick-up by <paramref name="ship"/> on this client: the pick-up sound for the local pilot, the effect, the
    /// ship's pick-up event and <see cref="OnCratePickedUp"/> (once), then, unless the master has already destroyed
    /// it for everybody, the crate's destruction.
    /// </summary>
    public virtual void PickUp(SpaceObject ship)
    {
        if (_pickedUpRaised)
        {
            return;
        }
        _pickedUpRaised = true;
        _picked = true;
        if (ship && ship.GetShipNetworkBehaviour() is { isLocalPlayer: true } && mPickupSound is not null)
        {
            AudioManager.PlayUISound(mPickupSound);
        }
        if (!string.IsNullOrEmpty(mPickupEffect))
        {
            Utilities.SpawnFX(mPickupEffect, transform);
        }
        if (ship)
        {
            ship.PickupCrate(this);
        }
        s_onCratePickedUp.Handlers?.Invoke(mName);
        if (!_skipDestroy)
        {
            DestroyForAll();
        }
    }

    /// <summary>The master client: a player asks for the crate for the ship of view <paramref name="shipViewId"/>.</summary>
    [NetworkCall]
    public void RpcCratePickUp(int shipViewId, NetworkMessageInfo info)
    {
        if (!InRoom() || !Network.isMasterClient)
        {
            return;
        }
        string? refusal = info.sender is null ? "the sender has left" : Refusal(shipViewId, info.senderActorNumber);
        if (refusal is not null)
        {
            s_log.Warning($"Crate '{mName}' ({View()?.viewID}): dropped the pick-up of ship {shipViewId} from player {info.senderActorNumber}: {refusal}.");
            return;
        }
        _granted = true;
        View()!.RPC(nameof(RpcCrateGranted), info.sender!, shipViewId);
        DestroyForAll();
    }

    /// <summary>The picker's client: the master granted the crate to the ship of view <paramref name="shipViewId"/>.</summary>
    [NetworkCall]
    public void RpcCrateGranted(int shipViewId, NetworkMessageInfo info)
    {
        if (!InRoom() || Network.masterClient is not { } master || info.senderActorNumber != master.ActorNumber)
        {
            s_log.Warning($"Crate '{mName}': ignored a grant that did not come from the master client.");
            return;
        }
        var ship = Network.FindView(shipViewId)?.GetComponent<SpaceObject>();
        if (ship is null || !ship)
        {
            return;
        }
        _skipDestroy = true;
        PickUp(ship);
    }

    // Why the master refuses a pick-up, or null when it grants it.
    private string? Refusal(int shipViewId, int sender)
    {
        if (_granted)
        {
            return "already picked up";
        }
        var view = Network.FindView(shipViewId);
        var ship = view ? view!.GetComponent<SpaceObject>() : null;
        if (ship is null || !ship)
        {
            return "no such ship";
        }
        if (ship.isDeath)
        {
            return "the ship is dead";
        }
        if (view!.controllerActorNr != sender)
        {
            return "the ship is not the sender's";
        }
        if (!WithinReach(ship))
        {
            return "the ship is too far";
        }
        // A copy is where its controller says; it could be there only if its last streamed positions were in reach
        // at its top speed.
        if (ship.GetShipNetworkBehaviour() is SpaceShipNetworkBehaviour side && side
            && !side.CouldHaveReached(TriggerCentre(), TriggerRadius(mCollider) + PickUpSphereRadius(ship)))
        {
            return "the ship could not have got there at its top speed";
        }
        return null;
    }

    // The ship's pick-up sphere reaches within the trigger's radius plus the margin.
    private bool WithinReach(SpaceObject ship)
    {
        float reach = TriggerRadius(mCollider) + PickUpSphereRadius(ship);
        return Vector3.Distance(ship.transform.position, TriggerCentre()) <= reach * PickUpRangeMargin;
    }

    private Vector3 TriggerCentre() => mCollider ? mCollider!.transform.TransformPoint(mCollider.center) : transform.position;

    private static float TriggerRadius(SphereCollider? sphere)
    {
        if (!sphere)
        {
            return 0f;
        }
        var scale = sphere!.transform.lossyScale;
        return sphere.radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    }

    private static float PickUpSphereRadius(SpaceObject ship)
    {
        int layer = LayerMask.NameToLayer(SearchLayer);
        float radius = 0f;
        foreach (var sphere in ship.GetComponentsInChildren<SphereCollider>())
        {
            if (sphere.gameObject.layer == layer)
            {
                radius = MathF.Max(radius, TriggerRadius(sphere) + Vector3.Distance(ship.transform.position, sphere.transform.TransformPoint(sphere.center)));
            }
        }
        return radius;
    }

    private void RequestPickUp(SpaceObject ship)
    {
        _picked = true;
        _requestedAt = Time.time;
        if (!InRoom())
        {
            PickUp(ship);
            return;
        }
        int viewId = ship.GetShipNetworkBehaviour()?.GetNetworkId() ?? 0;
        View()!.RPC(nameof(RpcCratePickUp), RpcTarget.MasterClient, viewId);
    }

    private void DestroyForAll()
    {
        if (_destroyRequested)
        {
            return;
        }
        _destroyRequested = true;
        if (InRoom())
        {
            if (Network.isMasterClient)
            {
                Network.Destroy(gameObject);
            }
            return;
        }
        Destroy(gameObject);
    }

    private IEnumerator CreateMarker()
    {
        while (HUDDangerMarkersController.Instance is null)
        {
            yield return null;
        }
        _dangerMarkerElement = HUDDangerMarkersController.Instance.CreateMarker(transform, Description.ToUpperInvariant(), Color.white);
    }

    private NetworkView? View()
    {
        var view = GetComponent<NetworkView>();
        return view ? view : null;
    }

    private bool InRoom() => Network.isInstalled && View() is { isBound: true } && Network.inRoom;
}
