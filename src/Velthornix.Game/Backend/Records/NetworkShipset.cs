namespace Velthornix.Game.Backend.Records;

/// <summary>A shipset as it travels between peers: the ship and the module ids by slot.</summary>
public struct NetworkShipset
{
    public string? shipId;

    public string[]? subsystems;

    public string[]? weapons;
}
