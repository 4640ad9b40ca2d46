namespace Velthornix.Game.Backend.Records;

/// <summary>The body of a failed backend answer.</summary>
public class HttpError
{
    /// <summary>The server's error text, usually a localisation term.</summary>
    public string? error;

    /// <summary>An empty error record.</summary>
    public HttpError()
    {
    }

    /// <summary>An error record with the given text.</summary>
    public HttpError(string? error)
    {
        this.error = error;
    }
}
