namespace Velthornix.Game.Backend.Records;

/// <summary>The answer to a mission start.</summary>
public class HttpMissionStart : HttpBaseResponse
{
    public bool success;
}
