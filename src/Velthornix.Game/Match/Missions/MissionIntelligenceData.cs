using System.Collections;

namespace Velthornix.Game.Match.Missions;

/// <summary>Gather intelligence: the map keeps its own objects.</summary>
public class MissionIntelligenceData : MissionBase
{
    /// <inheritdoc />
    protected override IEnumerator StartRoutine() => base.StartRoutine();

    /// <inheritdoc />
    protected override void OnUpdate() => base.OnUpdate();
}
