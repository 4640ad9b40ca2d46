/*
 * Plain data without logic: one element of the array that HttpTransactions wraps for the cache.
 */
namespace Velthornix.Game.Backend.Records;

/// <summary>One transaction of the player.</summary>
public class HttpTransaction : HttpBaseResponse
{
    public double balance;

    public string? product;

    public string? productType;

    public double value;

    public string? currencyId;

    public string? characterId;

    public string? date;
}
