namespace Velthornix.Game.Backend.Records;

/// <summary>A named record; the leaderboard's reference to a pilot.</summary>
public class HttpBaseObject : HttpBaseResponse
{
    public string? name;
}
