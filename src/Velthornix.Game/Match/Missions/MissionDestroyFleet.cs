namespace Velthornix.Game.Match.Missions;

/// <summary>Destroy a fleet: the map's own objects are switched off before the warp-in.</summary>
public class MissionDestroyFleet : MissionWithClearedMap
{
}
