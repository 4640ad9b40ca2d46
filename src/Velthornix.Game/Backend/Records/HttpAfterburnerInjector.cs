namespace Velthornix.Game.Backend.Records;

/// <summary>An afterburner injector's detail record.</summary>
public class HttpAfterburnerInjector : HttpBaseResponse
{
    public double boostFactor;

    public double mass;

    public string? name;
}
