using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>Once armed with <see cref="SetTarget"/>: complete when the target is dead or no longer exists.</summary>
public class ShipDeathTrigger : MissionTrigger
{
    /// <summary>The watched object.</summary>
    public SpaceObject? targetObject;

    /// <summary>Armed.</summary>
    public bool isActiveTrigger;

    /// <summary>Arms the trigger on <paramref name="target"/>.</summary>
    public void SetTarget(SpaceObject? target)
    {
        targetObject = target;
        isActiveTrigger = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!isActiveTrigger || !isInit)
        {
            return;
        }
        if (targetObject == null || targetObject.isDeath)
        {
            isActiveTrigger = false;
            Activate();
        }
    }
}
