namespace Velthornix.Game.Backend.Records;

/// <summary>A radar's detail record.</summary>
public class HttpRadar : HttpBaseResponse
{
    public double lockingSpeed;

    public double lockingRange;

    public double lockingField;

    public double mass;

    public string? name;
}
