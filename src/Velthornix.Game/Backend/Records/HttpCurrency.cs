namespace Velthornix.Game.Backend.Records;

/// <summary>A currency ("CR", "CRY", "EXP").</summary>
public class HttpCurrency : HttpBaseResponse
{
    public string? name;
}
