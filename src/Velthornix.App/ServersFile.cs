using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velthornix.Services;

namespace Velthornix.App;

/// <summary>
/// The file that <c>--servers</c> names: where the services of another machine listen, and optionally the
/// deployment's verification secret. <c>Velthornix.Server</c> writes one into its data directory
/// (<see cref="ClientServersFile"/>).
/// </summary>
internal static class ServersFile
{
    /// <summary>The fields every servers file has.</summary>
    public static readonly IReadOnlyList<string> Fields = ["backend", "battle", "rooms", "assets"];

    /// <summary>The fields a servers file may have beside them.</summary>
    public static readonly IReadOnlyList<string> OptionalFields = ["platform", ClientServersFile.SecretField];

    /// <summary>Reads and checks a servers file, field by field.</summary>
    /// <exception cref="ServersFileException">The file can't be read, is not a JSON object, or a field is missing, empty or malformed; the message names it.</exception>
    public static (ServicesAddresses Addresses, string? Secret) Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ServersFileException($"the servers file '{path}' can't be read: {ex.Message}", ex);
        }
        return Parse(text, path);
    }

    /// <summary>Checks the text of a servers file; <paramref name="name"/> names it in the messages.</summary>
    /// <exception cref="ServersFileException">The text is not a JSON object, or a field is missing, empty or malformed.</exception>
    public static (ServicesAddresses Addresses, string? Secret) Parse(string text, string name)
    {
        JsonObject json;
        try
        {
            json = JsonNode.Parse(text) as JsonObject ?? throw new ServersFileException($"the servers file '{name}' is not a JSON object.");
        }
        catch (JsonException ex)
        {
            throw new ServersFileException($"the servers file '{name}' is not JSON ({ex.Message}).", ex);
        }

        string? Field(string field, bool required)
        {
            if (!json.TryGetPropertyValue(field, out var node) || node is null)
            {
                return required ? throw Bad(field, "is missing") : null;
            }
            if (node is not JsonValue value || !value.TryGetValue(out string? s))
            {
                throw Bad(field, "is not text");
            }
            if (string.IsNullOrWhiteSpace(s))
            {
                return required ? throw Bad(field, "is empty") : null;
            }
            return s.Trim();
        }

        ServersFileException Bad(string field, string problem) => new($"the servers file '{name}': the field \"{field}\" {problem}.");

        string Url(string field, bool required)
        {
            string? s = Field(field, required);
            if (s is null)
            {
                return "";
            }
            return Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                ? s
                : throw Bad(field, $"is not an http or https URL (got '{s}')");
        }

        string Endpoint(string field)
        {
            string s = Field(field, required: true)!;
            int colon = s.LastIndexOf(':');
            return colon > 0 && int.TryParse(s[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and < 65536
                ? s
                : throw Bad(field, $"is not HOST:PORT (got '{s}')");
        }

        var addresses = new ServicesAddresses(
            Backend: Url("backend", required: true),
            Battle: Endpoint("battle"),
            Rooms: Endpoint("rooms"),
            Assets: Url("assets", required: true),
            Platform: Url("platform", required: false));
        return (addresses, Field(ClientServersFile.SecretField, required: false));
    }
}

/// <summary>A servers file that can't be used; the message names the file and the field.</summary>
internal sealed class ServersFileException(string message, Exception? inner = null) : Exception(message, inner);
