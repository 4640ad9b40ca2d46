namespace Velthornix.Game.Backend.Records;

/// <summary>
/// Holds the bare JSON array that its endpoint answers, so the list can carry a validation tag in the cache.
/// </summary>
public class HttpShipsets : HttpBaseResponse
{
    public HttpShipset[]? shipsets;

    /// <summary>A wrapper with no array.</summary>
    public HttpShipsets()
    {
    }

    /// <summary>A wrapper around <paramref name="shipsets"/>.</summary>
    public HttpShipsets(HttpShipset[]? shipsets)
    {
        this.shipsets = shipsets;
    }
}
