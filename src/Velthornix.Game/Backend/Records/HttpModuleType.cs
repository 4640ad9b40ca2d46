namespace Velthornix.Game.Backend.Records;

/// <summary>A module type; its name selects the detail table of the module.</summary>
public class HttpModuleType : HttpBaseResponse
{
    public string? name;
}
