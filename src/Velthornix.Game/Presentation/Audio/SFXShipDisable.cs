using Velthornix.Engine.Assets;
using Velthornix.Engine.Logging;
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

    private static readonly Logger s_log = Log.For(nameof(SFXShipDisable));
    private SpaceShip? _subscribed;
    private bool _missingLogged;

    /// <summary>
    /// The ship died: the effect is spawned. The name is template data and is used only as a content name; one that
    /// is not, or that the content lacks, is logged once and skipped, so the death goes on for every other listener.
    /// </summary>
    public void OnDeath(SpaceObject ship)
    {
        string? problem = ContentName.CheckSingleName(deathEffect);
        if (problem is null)
        {
            try
            {
                Utilities.SpawnFX(deathEffect, transform);
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problem = e.Message;
            }
        }
        if (!_missingLogged)
        {
            _missingLogged = true;
            s_log.Error($"No death effect '{deathEffect}': {problem}");
        }
    }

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
