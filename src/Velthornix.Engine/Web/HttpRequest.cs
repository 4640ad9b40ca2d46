using System.Net.Http.Headers;
using System.Text;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Routines;

namespace Velthornix.Engine.Web;

/// <summary>
/// One HTTP request. It is sent at once on a worker thread; its result is handed to the main thread, where
/// <see cref="AsyncOperation.isDone"/> turns true. The engine keeps no cache of its own.
/// </summary>
public sealed class HttpRequest : AsyncOperation, IDisposable
{
    /// <summary>The error text of a request that could not reach its host.</summary>
    public const string CannotConnect = "Cannot connect to destination host";

    // Process-wide by nature: one connection pool for every world, as HttpClient is meant to be used.
    private static readonly HttpClient s_client = CreateClient();
    private readonly CancellationTokenSource _cancel = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);

    private HttpRequest(string url, string method)
    {
        this.url = url;
        this.method = method;
    }

    /// <summary>The request's address.</summary>
    public string url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string method { get; }

    /// <summary>The error text: empty on success; the client's own text for a connection failure; "{code} {reason}" for status 400 and above.</summary>
    public string error { get; private set; } = "";

    /// <summary>The response body as UTF-8 text.</summary>
    public string text => bytes.Length == 0 ? "" : Encoding.UTF8.GetString(bytes);

    /// <summary>The response body.</summary>
    public byte[] bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The status code, or 0 when no answer came.</summary>
    public int responseCode { get; private set; }

    /// <summary>
    /// The response headers, names matched without regard to case; "STATUS" holds the status line
    /// ("HTTP/1.1 304 Not Modified").
    /// </summary>
    public IReadOnlyDictionary<string, string> responseHeaders => _responseHeaders;

    /// <summary>Starts a GET with the given headers.</summary>
    public static HttpRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null)
    {
        var r = new HttpRequest(url, "GET");
        r.Send(null, null, headers);
        return r;
    }

    /// <summary>
    /// Starts a POST of the form. Without <paramref name="headers"/> the form's own header set is sent; with them,
    /// exactly those headers (the content type, when among them, is applied to the body).
    /// </summary>
    public static HttpRequest Post(string url, WebForm form, IReadOnlyDictionary<string, string>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        var r = new HttpRequest(url, "POST");
        r.Send(form.data, headers is null ? form.ContentType : null, headers ?? form.headers);
        return r;
    }

    /// <summary>Abandons the request: no result is delivered after this.</summary>
    public void Dispose()
    {
        _cancel.Cancel();
    }

    private void Send(byte[]? body, string? contentType, IReadOnlyDictionary<string, string>? headers)
    {
        var world = EngineWorld.Current;
        var message = new HttpRequestMessage(method == "GET" ? HttpMethod.Get : HttpMethod.Post, url);
        if (body is not null)
        {
            message.Content = new ByteArrayContent(body);
        }
        if (contentType is not null && message.Content is not null)
        {
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                {
                    if (message.Content is not null)
                    {
                        message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                    }
                    continue;
                }
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
        _ = Task.Run(() => RunAsync(message, world));
    }

    private async Task RunAsync(HttpRequestMessage message, EngineWorld world)
    {
        int code = 0;
        string err;
        byte[] body = Array.Empty<byte>();
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseContentRead, _cancel.Token).ConfigureAwait(false);
            code = (int)response.StatusCode;
            body = await response.Content.ReadAsByteArrayAsync(_cancel.Token).ConfigureAwait(false);
            foreach (var h in response.Headers)
            {
                headers[h.Key] = string.Join(", ", h.Value);
            }
            foreach (var h in response.Content.Headers)
            {
                headers[h.Key] = string.Join(", ", h.Value);
            }
            string reason = ReasonPhrases.For(code);
            headers["STATUS"] = $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {reason}";
            err = code >= 400 ? $"{code} {reason}" : "";
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            return;
        }
        catch (Exception)
        {
            // Refused connections, unknown hosts and broken transfers all read as one failure to the caller.
            err = CannotConnect;
        }
        finally
        {
            message.Dispose();
        }
        world.MainThread.Post(() =>
        {
            if (_cancel.IsCancellationRequested)
            {
                return;
            }
            responseCode = code;
            bytes = body;
            _responseHeaders = headers;
            error = err;
            Complete();
        });
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Callers decide how long to wait (the backend transport gives up after 30 s).
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
