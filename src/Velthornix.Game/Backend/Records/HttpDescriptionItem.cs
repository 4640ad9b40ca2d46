namespace Velthornix.Game.Backend.Records;

/// <summary>One language's text of a description.</summary>
public class HttpDescriptionItem : HttpBaseResponse
{
    public string? language;

    public string? descriptionItem;
}
