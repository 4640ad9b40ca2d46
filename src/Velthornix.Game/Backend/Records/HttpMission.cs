/*
 * Describes one mission with its rewards, standing and progress flags, held in arrays by
 * HttpMissions and HttpFullCharacter.
 */
namespace Velthornix.Game.Backend.Records;

/// <summary>An available mission.</summary>
public class HttpMission : HttpBaseResponse
{
    /// <summary>
    /// A separate JSON key from the inherited _id.
    /// </summary>
    public string? id;

    public int type;

    public int complexity;

    public HttpMissionReward[]? rewards;

    public HttpMissionStanding? standing;

    public bool finished;

    public bool rewarded;
}
