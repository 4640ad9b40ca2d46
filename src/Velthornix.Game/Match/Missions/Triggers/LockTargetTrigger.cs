/*
 * Listens to the radar of the ship the player has when Init runs; without a ship or radar then,
 * nothing is watched until Init runs again.
 */
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>Complete when the player's ship's radar locks any target.</summary>
public class LockTargetTrigger : MissionTrigger
{
    private Radar? _radar;

    /// <inheritdoc />
    public override void Init(int complexity, Action? callback)
    {
        base.Init(complexity, callback);
        // Detaches first, so a repeated Init cannot leave OnLocked attached twice or to a former
        // radar.
        Unsubscribe();
        var ship = PlayerInput.Instance?.spaceShip;
        _radar = ship != null ? ship.GetRadar() : null;
        if (_radar != null)
        {
            _radar.TargetLockedEvent += OnLocked;
        }
    }

    private void OnLocked(SpaceShip target)
    {
        // The subscription outlives completion, so later locks must be ignored here.
        if (isInit && !isCompleted)
        {
            Activate();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_radar is not null)
        {
            _radar.TargetLockedEvent -= OnLocked;
            _radar = null;
        }
    }
}
