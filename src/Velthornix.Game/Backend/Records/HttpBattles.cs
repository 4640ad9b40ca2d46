namespace Velthornix.Game.Backend.Records;

/// <summary>
/// Holds the bare JSON array that its endpoint answers, so the list can carry a validation tag in the cache.
/// </summary>
public class HttpBattles : HttpBaseResponse
{
    public HttpBattle[]? battles;

    /// <summary>A wrapper with no array.</summary>
    public HttpBattles()
    {
    }

    /// <summary>A wrapper around <paramref name="battles"/>.</summary>
    public HttpBattles(HttpBattle[]? battles)
    {
        this.battles = battles;
    }
}
