namespace Velthornix.Game.Match.Missions;

/// <summary>Destroy a boss: the map's own objects are switched off before the warp-in.</summary>
public class MissionKillBoss : MissionWithClearedMap
{
}
