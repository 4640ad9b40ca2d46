using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velthornix.Services;

/// <summary>Where the running local services listen, as the executables print it and the game's settings take it.</summary>
public sealed record ServicesAddresses(
    [property: JsonPropertyName("backend")] string Backend,
    [property: JsonPropertyName("battle")] string Battle,
    [property: JsonPropertyName("rooms")] string Rooms,
    [property: JsonPropertyName("assets")] string Assets,
    [property: JsonPropertyName("platform")] string Platform)
{
    /// <summary>One line of JSON: <c>{"backend": "http://127.0.0.1:PORT", "battle": "127.0.0.1:PORT", ...}</c>.</summary>
    public string ToJson() => JsonSerializer.Serialize(this);
}
