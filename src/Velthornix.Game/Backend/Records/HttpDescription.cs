namespace Velthornix.Game.Backend.Records;

/// <summary>A description with its texts per language.</summary>
public class HttpDescription : HttpBaseResponse
{
    public string? descriptionCode;

    public HttpDescriptionItem[]? descriptionItems;
}
