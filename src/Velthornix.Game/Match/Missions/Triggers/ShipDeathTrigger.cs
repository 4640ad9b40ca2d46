using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>Once armed with <see cref="SetTarget"/>: complete when the target is dead or no longer exists.</summary>
public class ShipDeathTrigger : MissionTrigger
{
    /// <summary>The watched object.</summary>
    public SpaceObject? targetObject;

    /// <summary>Armed.</summary>
    public bool isActiveTrigger;

    /// <summary>When set, the trigger arms itself on the first ship this spawner makes (a boss, say).</summary>
    public MissionSpawnSpaceObjectTrigger? targetSpawner;

    private bool _armedOnce;

    /// <summary>Arms the trigger on <paramref name="target"/>.</summary>
    public void SetTarget(SpaceObject? target)
    {
        targetObject = target;
        isActiveTrigger = true;
        _armedOnce = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_armedOnce && isInit && targetSpawner != null && targetSpawner.AiShips.Count > 0)
        {
            SetTarget(targetSpawner.AiShips[0]);
        }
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
