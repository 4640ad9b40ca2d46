namespace Velthornix.Game.Match;

/// <summary>The mission component of a scenario template: the map sets it up right after creating the scenario's copy.</summary>
public interface IMissionSetup
{
    /// <summary>Hands the mission its template name (map number + "_" + scenario), mission id and complexity.</summary>
    void Setup(string missionName, string missionId, int complexity);
}
