namespace Velthornix.Game.Ships;

/// <summary>
/// The ship's radar: its locking figures from the catalogue and the targets it holds. The lock procedure and the
/// intercept point come with the targeting work.
/// </summary>
public class Radar : Subsystem
{
    /// <summary>A target was lost.</summary>
    public event Action<SpaceShip>? TargetLostEvent;

    /// <summary>Half-width of the square locking field, on the unit direction toward the target in the sight's axes.</summary>
    public float lockingField;

    /// <summary>The greatest distance at which a target can be locked and kept.</summary>
    public float lockingRange;

    /// <summary>Seconds a lock takes.</summary>
    public float lockingSpeed;

    /// <summary>The locked target, or none.</summary>
    public SpaceShip? currentTarget;

    /// <summary>The target being locked, or none.</summary>
    public SpaceShip? processedTarget;

    /// <summary>Progress of the current locking, 0..1.</summary>
    public float lockingProgress;

    /// <summary>Loses the current target, or the target being locked when there is no current one.</summary>
    public void ResetTarget()
    {
        if (currentTarget)
        {
            var lost = currentTarget!;
            currentTarget = null;
            TargetLostEvent?.Invoke(lost);
        }
        else
        {
            processedTarget = null;
            lockingProgress = 0f;
        }
    }
}
