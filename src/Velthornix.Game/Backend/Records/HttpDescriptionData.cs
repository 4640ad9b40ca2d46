namespace Velthornix.Game.Backend.Records;

/// <summary>The description tables as one record.</summary>
public class HttpDescriptionData : HttpBaseResponse
{
    public HttpLanguage[]? languages;

    public HttpDescription[]? descriptions;
}
