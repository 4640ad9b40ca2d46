using System.Collections;

namespace Velthornix.Game.Match.Missions;

/// <summary>Destroy a boss: the map's own objects are switched off before the warp-in.</summary>
public class MissionKillBoss : MissionBase
{
    /// <inheritdoc />
    protected override IEnumerator StartRoutine()
    {
        var map = Map;
        if (map != null)
        {
            foreach (var o in map.mMapObjects)
            {
                if (o != null)
                {
                    o.SetActive(false);
                }
            }
        }
        return base.StartRoutine();
    }

    /// <inheritdoc />
    protected override void OnUpdate() => base.OnUpdate();
}
