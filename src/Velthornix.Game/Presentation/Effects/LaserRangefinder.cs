using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>A laser rangefinder shown while the weapon prepares to fire; in battle only on the local pilot's weapons.</summary>
public class LaserRangefinder : Behaviour
{
    /// <summary>The weapon's hub.</summary>
    public FXWeaponAnimationHandler? eventCaster;

    /// <summary>The laser objects.</summary>
    public List<Transform> laserMeshes = [];

    private FXWeaponAnimationHandler? _subscribed;

    /// <summary>Shows every laser object.</summary>
    public virtual void StartPreparing() => Show(true);

    /// <summary>Hides every laser object.</summary>
    public virtual void StopPreparing() => Show(false);

    /// <summary>Subscribes (in battle only for the local pilot's weapon).</summary>
    protected override void Start()
    {
        if (eventCaster == null)
        {
            return;
        }
        if (Utilities.IsGameplayScene())
        {
            var owner = eventCaster.GetWeapon()?.owner;
            if (owner == null || !Effects.IsLocalPilot(owner))
            {
                return;
            }
        }
        _subscribed = eventCaster;
        _subscribed.startAnimationEvent += StartPreparing;
        _subscribed.finishAnimationEvent += StopPreparing;
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.startAnimationEvent -= StartPreparing;
            _subscribed.finishAnimationEvent -= StopPreparing;
            _subscribed = null;
        }
    }

    private void Show(bool state)
    {
        foreach (var laser in laserMeshes)
        {
            if (laser)
            {
                Utilities.SetActiveFast(laser.gameObject, state);
            }
        }
    }
}
