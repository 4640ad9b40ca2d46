namespace Velthornix.Game.Backend.Records;

/// <summary>
/// Base of the backend's records. Public field names are the JSON keys; the base fields go on the wire with the others.
/// </summary>
public abstract class HttpBaseResponse
{
    /// <summary>The validation tag of a cached read; the empty text for a record made in code.</summary>
    public string? etag = "";

    /// <summary>The record's id; the catalogue key.</summary>
    public string? _id;

    /// <summary>The backend's document version.</summary>
    public int __v;
}
