namespace Velthornix.Game.Backend.Records;

/// <summary>The answer to a daily bonus claim.</summary>
public class HttpDailyBonusResult : HttpBaseResponse
{
    public string? result;
}
