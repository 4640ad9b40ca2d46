namespace Velthornix.Game.Backend.Records;

/// <summary>A shield extender's detail record.</summary>
public class HttpShieldExtender : HttpBaseResponse
{
    public double shield;

    public double mass;

    public string? name;
}
