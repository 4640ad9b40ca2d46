namespace Velthornix.Game.Backend.Records;

/// <summary>A sighting system's detail record.</summary>
public class HttpSightingSystem : HttpBaseResponse
{
    public double accuracy;

    public double mass;

    public string? name;
}
