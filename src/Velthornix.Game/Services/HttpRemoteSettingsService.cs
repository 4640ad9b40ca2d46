using System.Text.Json;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Web;

namespace Velthornix.Game.Services;

/// <summary>
/// Remote settings read from a JSON object served over HTTP (the local services serve an operator-editable file).
/// Each fetch replaces every value, so a key removed from the file falls back to the reader's default.
/// </summary>
/// <remarks>Main thread only; a fetch answers through the engine's main-thread queue.</remarks>
public sealed class HttpRemoteSettingsService : IRemoteSettingsService
{
    private static readonly Logger s_log = Log.For(nameof(HttpRemoteSettingsService));

    private Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private string _lastText = "{}";

    /// <summary>A service reading <paramref name="url"/>; with no address, fetches do nothing and defaults hold.</summary>
    public HttpRemoteSettingsService(string? url)
    {
        Url = url;
    }

    /// <inheritdoc />
    public event Action<bool, bool, int>? Completed;

    /// <inheritdoc />
    public event Action? Updated;

    /// <summary>Where the values are read.</summary>
    public string? Url { get; }

    /// <summary>Starts a fetch; its answer raises <see cref="Completed"/> and, when values changed, <see cref="Updated"/>.</summary>
    public HttpRequest? Fetch()
    {
        if (string.IsNullOrEmpty(Url))
        {
            return null;
        }
        var request = HttpRequest.Get(Url);
        request.completed += _ =>
        {
            if (request.error.Length > 0)
            {
                s_log.Warning($"Remote settings not fetched: {request.error}");
                Completed?.Invoke(false, false, request.responseCode);
                return;
            }
            Apply(request.text, fromServer: true, request.responseCode);
        };
        return request;
    }

    /// <summary>
    /// Replaces the values by the JSON object <paramref name="json"/> and raises the events. Text that is not a JSON
    /// object changes nothing (and reports no change).
    /// </summary>
    public void Apply(string json, bool fromServer = true, int status = 200)
    {
        Dictionary<string, JsonElement> values;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not an object");
            }
            values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                values[property.Name] = property.Value.Clone();
            }
        }
        catch (JsonException)
        {
            s_log.Warning("Remote settings answer is not a JSON object; values kept.");
            Completed?.Invoke(fromServer, false, status);
            return;
        }
        bool changed = json != _lastText;
        _values = values;
        _lastText = json;
        Completed?.Invoke(fromServer, changed, status);
        if (changed)
        {
            Updated?.Invoke();
        }
    }

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : defaultValue;

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    /// <inheritdoc />
    public bool GetBool(string key, bool defaultValue) =>
        _values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : defaultValue;
}
