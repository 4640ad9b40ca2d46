namespace Velthornix.Game.Backend.Records;

/// <summary>A rank: held from strictly above its experience threshold.</summary>
public class HttpRank : HttpBaseResponse
{
    public int exp;

    public string? name;
}
