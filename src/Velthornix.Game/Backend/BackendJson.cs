using System.Text.Json;

namespace Velthornix.Game.Backend;

/// <summary>
/// How the backend's records are read and written: public fields by their exact names; a key the record lacks is
/// skipped; an absent key leaves the field as the record's constructor set it; an integer number is accepted for a
/// double field. The same rules bind the wire and the preferences cache.
/// </summary>
public static class BackendJson
{
    /// <summary>The one set of serializer options for backend records.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>
    /// Decodes <paramref name="text"/> as a <typeparamref name="T"/>; null for an empty body, the JSON null, or text that
    /// is not a JSON value of that shape.
    /// </summary>
    public static T? Decode<T>(string? text) where T : class => TryDecode<T>(text, out var value, out _) ? value : null;

    /// <summary>
    /// Decodes <paramref name="text"/>; false with a short reason (no content of the text) when it yields no record.
    /// </summary>
    public static bool TryDecode<T>(string? text, out T? value, out string reason) where T : class
    {
        value = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "empty body";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException e)
        {
            reason = "not a " + typeof(T).Name + " (" + (e.Path ?? "$") + ")";
            return false;
        }
        catch (InvalidOperationException)
        {
            reason = "not a " + typeof(T).Name;
            return false;
        }
        reason = value is null ? "JSON null" : "";
        return value is not null;
    }

    /// <summary>The JSON text of <paramref name="value"/>, base fields included.</summary>
    public static string Encode<T>(T value) => JsonSerializer.Serialize(value, Options);
}
