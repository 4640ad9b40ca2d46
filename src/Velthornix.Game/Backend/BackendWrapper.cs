using System.Reflection;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Storage;
using Velthornix.Engine.Web;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Backend;

/// <summary>
/// The common request shapes of the backend: URL, form and header set of a request, decoding of the answer, and the
/// validation-tag cache that lets a read be answered "304 Not Modified" and served from the preferences store.
/// </summary>
/// <remarks>Main thread only. Every URL is <see cref="Host"/> followed by a path that begins with "/".</remarks>
public partial class BackendWrapper : HttpTransport
{
    /// <summary>The message of a successful answer whose body is not the expected record.</summary>
    public const string InvalidAnswer = "invalid-answer";

    /// <summary>The status line of an answer served from the cache.</summary>
    public const string NotModifiedStatus = "HTTP/1.1 304 Not Modified";

    private static readonly Logger s_log = Log.For(nameof(BackendWrapper));

    private Preferences? _preferences;

    /// <summary>The deployment settings; set by the host before the first request.</summary>
    public VelthornixServerSettings serverSettings = new();

    /// <summary>The application's version text, sent as the "version" header.</summary>
    public static string VersionText { get; } = ReadVersion();

    /// <summary>The backend's base URL.</summary>
    public string Host => serverSettings.backendHost;

    /// <summary>The store of the validation-tag cache: the one given, else the host's current preferences.</summary>
    public Preferences? preferences
    {
        get => _preferences ?? Preferences.Current;
        set => _preferences = value;
    }

    /// <summary>The deployment settings.</summary>
    public VelthornixServerSettings GetServerSettings() => serverSettings;

    /// <summary>
    /// The header set of a request: <paramref name="start"/> (a form's header set, or empty), the two token headers
    /// when <paramref name="authorised"/>, "version" unless <paramref name="withVersion"/> is false, and "If-None-Match"
    /// when <paramref name="ifNoneMatch"/> is given.
    /// </summary>
    public static Dictionary<string, string> BuildHeaders(Dictionary<string, string>? start, bool authorised, bool withVersion = true, string? ifNoneMatch = null)
    {
        var headers = start ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (authorised)
        {
            var auth = BackendManager.auth;
            headers["verification-token"] = auth.verifyToken ?? "";
            headers["access-token"] = auth.accessToken ?? "";
        }
        if (withVersion)
        {
            headers["version"] = VersionText;
        }
        if (ifNoneMatch is not null)
        {
            headers["If-None-Match"] = ifNoneMatch;
        }
        return headers;
    }

    /// <summary>A form holding the given fields in order.</summary>
    public static WebForm BuildForm(params (string Name, string Value)[] fields)
    {
        var form = new WebForm();
        foreach (var (name, value) in fields)
        {
            form.AddField(name, value);
        }
        return form;
    }

    /// <summary>Posts a form and hands the decoded answer on; an answer that is not a <typeparamref name="T"/> goes to <paramref name="error"/>.</summary>
    /// <remarks>
    /// <c>startFromForm</c>: whether the header set starts from the form's own (its content type) rather than from an
    /// empty map. <c>onRequest</c> runs with the finished request and the decoded record before the callback.
    /// </remarks>
    protected void FormPost<T>(string path, WebForm form, bool authorised, bool startFromForm, Action<Exception>? error, Action<T>? callback,
        Action<HttpRequest, T>? onRequest = null) where T : class
    {
        var headers = BuildHeaders(startFromForm ? form.headers : null, authorised);
        StartRequestProcess(Host + path, form, headers, error, null, request =>
        {
            if (!TryDecodeAnswer(request, error, out T? record))
            {
                return;
            }
            onRequest?.Invoke(request, record!);
            callback?.Invoke(record!);
        });
    }

    /// <summary>Posts a form whose answer carries nothing the caller needs.</summary>
    protected void FormPostNoAnswer(string path, WebForm form, bool authorised, bool startFromForm, Action<Exception>? error, Action? callback)
    {
        var headers = BuildHeaders(startFromForm ? form.headers : null, authorised);
        StartRequestProcess(Host + path, form, headers, error, null, _ => callback?.Invoke());
    }

    /// <summary>A GET with an empty starting map, the token headers and "version", decoded as <typeparamref name="T"/>.</summary>
    protected void PlainRead<T>(string path, Action<Exception>? error, Action<T>? callback) where T : class
    {
        StartRequestProcess(Host + path, BuildHeaders(null, authorised: true), error, null, request =>
        {
            if (TryDecodeAnswer(request, error, out T? record))
            {
                callback?.Invoke(record!);
            }
        });
    }

    /// <summary>
    /// The preferences key of a cached read: <see cref="Host"/> followed by the path; for authorised reads, followed by
    /// "#" and the signed-in account's key, so one account is never served another's cached profile.
    /// </summary>
    public string CacheKey(string path, bool authorised) =>
        authorised ? Host + path + "#" + BackendManager.accountKey : Host + path;

    /// <summary>A cached read of an endpoint whose body is one JSON object.</summary>
    protected void CachedRead<T>(string path, bool authorised, Action<Exception>? error, Action<T>? callback) where T : HttpBaseResponse, new() =>
        CachedReadCore<T>(path, authorised, error, callback, (request, start) =>
            BackendJson.TryDecode<T>(request.text, out var record, out string reason)
                ? new CacheAnswer<T>(record!, Store: true)
                : Undecodable<T>(request, reason));

    /// <summary>
    /// A cached read of an endpoint whose body is a bare JSON array, kept in the array field of the wrapper record
    /// <typeparamref name="TWrapper"/>. An empty body or the JSON null leaves the wrapper with no array.
    /// </summary>
    protected void CachedListRead<TWrapper, TElement>(string path, Action<TWrapper, TElement[]?> setArray, Action<Exception>? error, Action<TWrapper>? callback)
        where TWrapper : HttpBaseResponse, new() where TElement : class =>
        CachedReadCore<TWrapper>(path, authorised: true, error, callback, (request, start) =>
        {
            string body = request.text;
            if (string.IsNullOrWhiteSpace(body) || body.Trim() == "null")
            {
                setArray(start, null);
                return new CacheAnswer<TWrapper>(start, Store: true);
            }
            if (!BackendJson.TryDecode<TElement[]>(body, out var items, out string reason))
            {
                return Undecodable<TWrapper>(request, reason);
            }
            setArray(start, items);
            return new CacheAnswer<TWrapper>(start, Store: true);
        });

    /// <summary>
    /// The weekly statistic's cached read: an answer whose body is empty or "null" gives a new empty statistic, which is
    /// handed on without being stored.
    /// </summary>
    protected void CachedWeeklyStatisticRead(string path, Action<Exception>? error, Action<HttpBattleStatistic>? callback) =>
        CachedReadCore<HttpBattleStatistic>(path, authorised: true, error, callback, (request, start) =>
        {
            string body = request.text;
            if (string.IsNullOrWhiteSpace(body) || body.Trim() == "null")
            {
                return new CacheAnswer<HttpBattleStatistic>(new HttpBattleStatistic(), Store: false);
            }
            return BackendJson.TryDecode<HttpBattleStatistic>(body, out var record, out string reason)
                ? new CacheAnswer<HttpBattleStatistic>(record!, Store: true)
                : Undecodable<HttpBattleStatistic>(request, reason);
        });

    private void CachedReadCore<T>(string path, bool authorised, Action<Exception>? error, Action<T>? callback,
        Func<HttpRequest, T, CacheAnswer<T>?> interpret) where T : HttpBaseResponse, new()
    {
        string key = CacheKey(path, authorised);
        var store = preferences;
        T start = ReadCached<T>(store, key);
        var headers = BuildHeaders(new WebForm().headers, authorised, ifNoneMatch: start.etag ?? "");
        StartRequestProcess(Host + path, headers, error, null, request =>
        {
            request.responseHeaders.TryGetValue("STATUS", out string? status);
            if (status == NotModifiedStatus || request.responseCode == 304)
            {
                callback?.Invoke(start);
                return;
            }
            var answer = interpret(request, start);
            if (answer is null)
            {
                error?.Invoke(new Exception(InvalidAnswer));
                return;
            }
            T result = answer.Record;
            if (answer.Store)
            {
                result.etag = request.responseHeaders.TryGetValue("Etag", out string? tag) ? tag : "";
                store?.SetString(key, BackendJson.Encode(result));
            }
            callback?.Invoke(result);
        });
    }

    /// <summary>
    /// The record stored under <paramref name="key"/>, or a new empty one. A stored text that no longer decodes is
    /// removed, so the next answer replaces it.
    /// </summary>
    protected static T ReadCached<T>(Preferences? store, string key) where T : HttpBaseResponse, new()
    {
        string stored = store?.GetString(key, "") ?? "";
        if (stored.Length == 0)
        {
            return new T();
        }
        if (BackendJson.TryDecode<T>(stored, out var record, out string reason))
        {
            return record!;
        }
        s_log.Warning($"Cached {typeof(T).Name} does not decode ({reason}); cleared it.");
        store!.DeleteKey(key);
        return new T();
    }

    /// <summary>Decodes a finished request's body; on failure logs, reports <see cref="InvalidAnswer"/> to <paramref name="error"/> and answers false.</summary>
    protected static bool TryDecodeAnswer<T>(HttpRequest request, Action<Exception>? error, out T? record) where T : class
    {
        if (BackendJson.TryDecode(request.text, out record, out string reason))
        {
            return true;
        }
        s_log.Warning($"Answer from {Describe(request)} is not a {typeof(T).Name} ({reason}).");
        error?.Invoke(new Exception(InvalidAnswer));
        return false;
    }

    private static CacheAnswer<T>? Undecodable<T>(HttpRequest request, string reason) where T : class
    {
        s_log.Warning($"Answer from {Describe(request)} is not a {typeof(T).Name} ({reason}).");
        return null;
    }

    private static string ReadVersion()
    {
        string text = typeof(BackendWrapper).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(BackendWrapper).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }

    private sealed record CacheAnswer<T>(T Record, bool Store);
}
