namespace Velthornix.Game.Backend.Records;

/// <summary>A ship class.</summary>
public class HttpShipClass : HttpBaseResponse
{
    public string? name;
}
