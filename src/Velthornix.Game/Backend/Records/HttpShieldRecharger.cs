namespace Velthornix.Game.Backend.Records;

/// <summary>A shield recharger's detail record.</summary>
public class HttpShieldRecharger : HttpBaseResponse
{
    public double boostFactor;

    public double mass;

    public string? name;
}
