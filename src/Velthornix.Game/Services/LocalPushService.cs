using System.Text.Json;
using Velthornix.Engine.Storage;

namespace Velthornix.Game.Services;

/// <summary>
/// Push notifications kept on this machine: the ids are generated once and kept in the preferences with the tags;
/// notifications come from the local services or from tests through <see cref="Deliver"/>.
/// </summary>
public sealed class LocalPushService : IPushService
{
    /// <summary>Preferences key of the push user id.</summary>
    public const string UserIdKey = "push-user-id";

    /// <summary>Preferences key of the push token.</summary>
    public const string TokenKey = "push-token";

    /// <summary>Preferences key of the stored tags (a JSON object).</summary>
    public const string TagsKey = "push-tags";

    private readonly Preferences? _store;
    private Dictionary<string, string> _tags = new(StringComparer.Ordinal);
    private string? _userId;
    private string? _token;

    /// <summary>A service keeping its ids and tags in <paramref name="store"/> (in memory only when null).</summary>
    public LocalPushService(Preferences? store)
    {
        _store = store;
        string saved = store?.GetString(TagsKey, "") ?? "";
        if (saved.Length > 0)
        {
            try
            {
                _tags = JsonSerializer.Deserialize<Dictionary<string, string>>(saved) ?? _tags;
            }
            catch (JsonException)
            {
                store!.DeleteKey(TagsKey);
            }
        }
    }

    /// <inheritdoc />
    public event Action<IReadOnlyDictionary<string, string>>? NotificationReceived;

    /// <inheritdoc />
    public event Action<IReadOnlyDictionary<string, string>>? NotificationOpened;

    /// <inheritdoc />
    public void IdsAvailable(Action<string, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _userId ??= Stored(UserIdKey);
        _token ??= Stored(TokenKey);
        callback(_userId, _token);
    }

    /// <inheritdoc />
    public void GetTags(Action<IReadOnlyDictionary<string, object>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(_tags.ToDictionary(p => p.Key, p => (object)p.Value, StringComparer.Ordinal));
    }

    /// <inheritdoc />
    public void SendTags(IReadOnlyDictionary<string, string> tags)
    {
        ArgumentNullException.ThrowIfNull(tags);
        foreach (var (key, value) in tags)
        {
            _tags[key] = value;
        }
        _store?.SetString(TagsKey, JsonSerializer.Serialize(_tags));
    }

    /// <summary>Delivers a notification: raises <see cref="NotificationReceived"/>, and then <see cref="NotificationOpened"/> when <paramref name="opened"/>.</summary>
    public void Deliver(IReadOnlyDictionary<string, string> payload, bool opened = false)
    {
        ArgumentNullException.ThrowIfNull(payload);
        NotificationReceived?.Invoke(payload);
        if (opened)
        {
            NotificationOpened?.Invoke(payload);
        }
    }

    private string Stored(string key)
    {
        string value = _store?.GetString(key, "") ?? "";
        if (value.Length == 0)
        {
            value = Guid.NewGuid().ToString("N");
            _store?.SetString(key, value);
        }
        return value;
    }
}
