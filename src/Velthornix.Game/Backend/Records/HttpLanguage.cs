namespace Velthornix.Game.Backend.Records;

/// <summary>A language of the descriptions.</summary>
public class HttpLanguage : HttpBaseResponse
{
    public string? name;
}
