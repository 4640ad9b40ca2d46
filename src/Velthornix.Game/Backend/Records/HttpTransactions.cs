namespace Velthornix.Game.Backend.Records;

/// <summary>
/// Holds the bare JSON array that its endpoint answers, so the list can carry a validation tag in the cache.
/// </summary>
public class HttpTransactions : HttpBaseResponse
{
    public HttpTransaction[]? transactions;

    /// <summary>A wrapper with no array.</summary>
    public HttpTransactions()
    {
    }

    /// <summary>A wrapper around <paramref name="transactions"/>.</summary>
    public HttpTransactions(HttpTransaction[]? transactions)
    {
        this.transactions = transactions;
    }
}
