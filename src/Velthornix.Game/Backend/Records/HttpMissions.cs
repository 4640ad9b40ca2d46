namespace Velthornix.Game.Backend.Records;

/// <summary>
/// Holds the bare JSON array that its endpoint answers, so the list can carry a validation tag in the cache.
/// </summary>
public class HttpMissions : HttpBaseResponse
{
    public HttpMission[]? missions;

    /// <summary>A wrapper with no array.</summary>
    public HttpMissions()
    {
    }

    /// <summary>A wrapper around <paramref name="missions"/>.</summary>
    public HttpMissions(HttpMission[]? missions)
    {
        this.missions = missions;
    }
}
