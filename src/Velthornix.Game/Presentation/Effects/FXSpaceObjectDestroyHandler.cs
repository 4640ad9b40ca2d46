using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The ship's destruction effect: when the destroyed ship is removed from view, the pooled effect
/// <see cref="deathEffect"/> is spawned at this transform, once per death. Display ships have it disabled.
/// </summary>
public class FXSpaceObjectDestroyHandler : Behaviour
{
    /// <summary>The pooled effect spawned when the ship is destroyed.</summary>
    public string deathEffect = "ship-death";

    /// <summary>The ship the handler belongs to.</summary>
    public SpaceShip? owner;

    private SpaceShip? _subscribed;
    private bool _shown;

    /// <summary>Subscribes to the owner's removal and respawn.</summary>
    protected override void Start()
    {
        if (owner == null)
        {
            owner = GetComponentInParent<SpaceShip>();
        }
        if (owner != null)
        {
            _subscribed = owner;
            owner.DestroyShipNetworkEvent += OnDestroyShip;
            owner.RespawnEvent += OnRespawn;
            owner.RespawnCompletedEvent += OnRespawn;
        }
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.DestroyShipNetworkEvent -= OnDestroyShip;
            _subscribed.RespawnEvent -= OnRespawn;
            _subscribed.RespawnCompletedEvent -= OnRespawn;
            _subscribed = null;
        }
    }

    private void OnDestroyShip()
    {
        // A repeated removal of one death shows nothing more.
        if (_shown || !enabled)
        {
            return;
        }
        _shown = true;
        if (ContentName.CheckSingleName(deathEffect) is not null)
        {
            Effects.Missing($"{Effects.FxsBundle}/{deathEffect} Resource does not exist");
            return;
        }
        try
        {
            Utilities.SpawnFX(deathEffect, transform);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Effects.Missing($"{Effects.FxsBundle}/{deathEffect} Resource does not exist");
        }
    }

    private void OnRespawn() => _shown = false;
}
