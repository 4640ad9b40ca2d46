using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>An engine's afterburner sparks: played while the afterburner burns, stopped at death.</summary>
public class FXEngineJetForsage : Behaviour
{
    /// <summary>The ship the sparks belong to.</summary>
    public SpaceShip? owner;

    /// <summary>The sparks.</summary>
    public ParticleSystem? jetSparks;

    private SpaceShip? _subscribed;

    /// <summary>Switches the sparks' emission on or off (their play state stays).</summary>
    public virtual void StateRenders(bool state)
    {
        if (jetSparks)
        {
            jetSparks!.emissionEnabled = state;
        }
    }

    /// <summary>Subscribes to the owner's afterburner and death events.</summary>
    protected override void Start()
    {
        if (owner == null)
        {
            owner = GetComponentInParent<SpaceShip>();
        }
        if (owner != null)
        {
            _subscribed = owner;
            owner.ForsageModeEvent += OnForsage;
            owner.DeathSpaceObjectEvent += OnDeath;
        }
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.ForsageModeEvent -= OnForsage;
            _subscribed.DeathSpaceObjectEvent -= OnDeath;
            _subscribed = null;
        }
    }

    private void OnForsage(bool on)
    {
        if (!jetSparks)
        {
            return;
        }
        if (on)
        {
            jetSparks!.Play();
        }
        else
        {
            jetSparks!.Stop();
        }
    }

    private void OnDeath(SpaceObject _)
    {
        if (jetSparks)
        {
            jetSparks!.Stop();
        }
    }
}
