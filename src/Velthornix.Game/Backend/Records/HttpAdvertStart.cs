namespace Velthornix.Game.Backend.Records;

/// <summary>The answer to an advertisement start.</summary>
public class HttpAdvertStart : HttpBaseResponse
{
    public string? result;
}
