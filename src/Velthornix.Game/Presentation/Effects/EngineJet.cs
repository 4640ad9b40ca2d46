using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The common part of the engine jets that follow the ship's throttle and afterburner: the owner's throttle,
/// afterburner and death events set a target, and a value smoothed every frame (factor 5 × frame time) follows it.
/// </summary>
public abstract class EngineJet : Behaviour
{
    /// <summary>The ship the jet belongs to.</summary>
    public SpaceShip? owner;

    /// <summary>The smoothed value.</summary>
    public float throttle;

    /// <summary>The last throttle of the ship.</summary>
    public float targetThrottle;

    /// <summary>The afterburner's share while it burns.</summary>
    public float forsageThrottle;

    private SpaceShip? _subscribed;

    /// <summary>The afterburner's share while it burns.</summary>
    protected abstract float ForsageShare { get; }

    /// <summary>The start value of a remote player's ship; null for none.</summary>
    protected virtual float? RemoteStart => null;

    /// <summary>Whether the removal of the destroyed ship also zeroes the targets.</summary>
    protected virtual bool ZeroOnRemoval => false;

    /// <summary>The value the smoothed value follows.</summary>
    protected abstract float Target { get; }

    /// <summary>Applies the smoothed value.</summary>
    protected abstract void Apply(float dt);

    /// <summary>Subscribes to the owner's events; a remote player's ship starts at <see cref="RemoteStart"/>.</summary>
    protected override void Start()
    {
        if (owner == null)
        {
            owner = GetComponentInParent<SpaceShip>();
        }
        if (owner == null)
        {
            return;
        }
        if (RemoteStart is float start && owner.objectType == ResourceBuildManager.BuildType.network && !Effects.IsLocalPilot(owner)
            && owner.GetShipNetworkBehaviour() is { isLocalPlayer: false })
        {
            targetThrottle = start;
        }
        _subscribed = owner;
        owner.SetThrottleEvent += OnThrottle;
        owner.ForsageModeEvent += OnForsage;
        owner.DeathSpaceObjectEvent += OnDeath;
        if (ZeroOnRemoval)
        {
            owner.DestroyShipNetworkEvent += OnRemoved;
        }
    }

    /// <summary>Smooths the value and applies it.</summary>
    protected override void Update()
    {
        float dt = Time.deltaTime;
        throttle = Mathf.Lerp(throttle, Target, 5f * dt);
        Apply(dt);
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.SetThrottleEvent -= OnThrottle;
            _subscribed.ForsageModeEvent -= OnForsage;
            _subscribed.DeathSpaceObjectEvent -= OnDeath;
            _subscribed.DestroyShipNetworkEvent -= OnRemoved;
            _subscribed = null;
        }
    }

    private void OnThrottle(float t) => targetThrottle = Effects.Finite(t);

    private void OnForsage(bool on) => forsageThrottle = on ? ForsageShare : 0f;

    private void OnDeath(SpaceObject _) => OnRemoved();

    private void OnRemoved()
    {
        targetThrottle = 0f;
        forsageThrottle = 0f;
    }
}
