namespace Velthornix.Game.Backend.Records;

/// <summary>An engine injector's detail record.</summary>
public class HttpEngineInjector : HttpBaseResponse
{
    public double boostFactor;

    public double mass;

    public string? name;
}
