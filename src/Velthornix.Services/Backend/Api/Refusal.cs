namespace Velthornix.Services.Backend.Api;

/// <summary>
/// A request that the server refuses: thrown inside a request's transaction, so nothing it changed is kept, and
/// answered as <c>{"error": term}</c> with the status.
/// </summary>
public sealed class Refusal(int status, string term) : Exception(term)
{
    /// <summary>The HTTP status, 400 or above.</summary>
    public int Status { get; } = status;

    /// <summary>The localisation term the client shows.</summary>
    public string Term { get; } = term;

    /// <summary>A refusal of malformed input.</summary>
    public static Refusal Malformed() => new(StatusCodes.Status400BadRequest, ErrorTerms.MalformedRequest);

    /// <summary>A refusal of a rule (balance, rank, slot and the like).</summary>
    public static Refusal Rule(string term) => new(StatusCodes.Status400BadRequest, term);

    /// <summary>A refusal of something that does not exist or is not the player's.</summary>
    public static Refusal NotFound() => new(StatusCodes.Status404NotFound, ErrorTerms.NotFound);
}
