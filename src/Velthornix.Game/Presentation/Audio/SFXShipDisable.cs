using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>Every ship's death: spawns the pooled effect <see cref="deathEffect"/> (with its sound) where this component sits.</summary>
/// <remarks>Main thread only.</remarks>
public class SFXShipDisable : Engine.Core.Behaviour
{
    /// <summary>The pooled effect spawned on death.</summary>
    public string deathEffect = "ship-disable";

    /// <summary>The ship; the one on this object or its root when empty.</summary>
    public SpaceShip? owner;

    private SpaceShip? _subscribed;

    /// <summary>The ship died.</summary>
    public void OnDeath(SpaceObject ship) => Utilities.SpawnFX(deathEffect, transform);

    /// <inheritdoc />
    protected override void Start()
    {
        if (owner == null)
        {
            owner = GetComponent<SpaceShip>() ?? transform.root.GetComponent<SpaceShip>();
        }
        if (owner != null)
        {
            _subscribed = owner;
            owner.DeathSpaceObjectEvent += OnDeath;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.DeathSpaceObjectEvent -= OnDeath;
            _subscribed = null;
        }
    }
}
