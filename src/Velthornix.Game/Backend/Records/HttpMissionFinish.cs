namespace Velthornix.Game.Backend.Records;

/// <summary>The answer to a mission finish.</summary>
public class HttpMissionFinish : HttpBaseResponse
{
    public string? finished;
}
