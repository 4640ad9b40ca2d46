namespace Velthornix.Game.Backend.Records;

/// <summary>A shipset: a ship and one module id per weapon and subsystem slot.</summary>
public class HttpShipset : HttpBaseResponse
{
    public bool active;

    public string? shipId;

    public string? name;

    public string? characterId;

    public string[]? subsystems;

    public string[]? weapons;
}
