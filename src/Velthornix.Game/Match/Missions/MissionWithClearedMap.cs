using System.Collections;

namespace Velthornix.Game.Match.Missions;

/// <summary>A mission whose map's own objects are switched off before the warp-in.</summary>
public abstract class MissionWithClearedMap : MissionBase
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
}
