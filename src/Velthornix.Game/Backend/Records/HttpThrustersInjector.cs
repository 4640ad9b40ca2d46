namespace Velthornix.Game.Backend.Records;

/// <summary>A thrusters injector's detail record.</summary>
public class HttpThrustersInjector : HttpBaseResponse
{
    public double boostFactor;

    public double mass;

    public string? name;
}
