/*
 * Turns a language's term table from parsed JSON into a checked record, and writes such a table
 * back as JSON bytes. LocalizationBundle reads each source table, lays its terms over the
 * catalogue's and passes the merged set to Write; UiBundle reads the same tables only for the
 * language name and code of its flags. Checking happens on reading alone, so Write relies on its
 * caller for unique terms.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velthornix.Content.Bundles;

/// <summary>A language's term table: <c>{"language": name, "code": code, "terms": {term: text}}</c>.</summary>
public sealed record LocalizationTable(string Language, string Code, IReadOnlyList<KeyValuePair<string, string>> Terms)
{
    /// <summary>Reads a table.</summary>
    /// <exception cref="InvalidDataException">A field is missing or not a string, or a term is given twice.</exception>
    public static LocalizationTable Read(JsonDocument doc, string source)
    {
        var root = doc.RootElement;
        // The object check comes first because TryGetProperty throws InvalidOperationException on
        // any other kind of element. An empty string is refused like a missing field.
        string Field(string name) => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s
            : throw new InvalidDataException($"Localisation table '{source}' has no \"{name}\" text.");
        var language = Field("language");
        var code = Field("code");
        // Field has already proved that the root is an object, so this lookup needs no kind check
        // of its own.
        if (!root.TryGetProperty("terms", out var terms) || terms.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"Localisation table '{source}' has no \"terms\" object.");
        }
        var list = new List<KeyValuePair<string, string>>();
        // EnumerateObject yields repeated names one by one, so the set catches them; comparison is
        // ordinal, so "Ok" and "ok" are two terms.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var term in terms.EnumerateObject())
        {
            if (term.Value.ValueKind != JsonValueKind.String)
            {
                throw new InvalidDataException($"Localisation table '{source}': the term \"{term.Name}\" is not a text.");
            }
            if (!seen.Add(term.Name))
            {
                throw new InvalidDataException($"Localisation table '{source}': the term \"{term.Name}\" is given twice.");
            }
            list.Add(new(term.Name, term.Value.GetString()!));
        }
        return new LocalizationTable(language, code, list);
    }

    /// <summary>Writes a table as indented UTF-8 JSON (non-ASCII letters unescaped), terms in the order given.</summary>
    public static byte[] Write(string language, string code, IEnumerable<KeyValuePair<string, string>> terms)
    {
        using var buffer = new MemoryStream();
        // This inner block must end before the buffer is read, as disposing the writer flushes its
        // pending bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("language", language);
            w.WriteString("code", code);
            w.WriteStartObject("terms");
            foreach (var (term, text) in terms)
            {
                w.WriteString(term, text);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
