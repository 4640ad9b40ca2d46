using System.Collections.Concurrent;
using System.Globalization;

namespace Velthornix.Testing;

/// <summary>How <see cref="BackendProxy"/> fails a request.</summary>
public enum ProxyFailure
{
    /// <summary>An error status with the backend's error body.</summary>
    Status,

    /// <summary>The request is read and never answered, so the client's time-out ends it.</summary>
    Timeout,

    /// <summary>200 with a body that is not JSON.</summary>
    Undecodable,
}

/// <summary>
/// An HTTP proxy in front of the backend on a loopback port of its own: it forwards every request, counts requests
/// per path, and fails the next N requests of a path as a test asks.
/// </summary>
public sealed class BackendProxy : IDisposable
{
    private readonly LoopbackHttpServer _server;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private readonly string _upstream;
    private readonly ConcurrentDictionary<string, Queue<(ProxyFailure Kind, int Status)>> _failures = new(StringComparer.Ordinal);

    /// <summary>Starts forwarding to <paramref name="upstream"/> (a base URL without a trailing slash).</summary>
    public BackendProxy(string upstream)
    {
        _upstream = upstream.TrimEnd('/');
        _server = new LoopbackHttpServer(Forward);
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl => _server.BaseUrl;

    /// <summary>How many requests for <paramref name="path"/> (with or without its leading slash, no query) arrived so far.</summary>
    public int Count(string path) => _server.RequestCount(path);

    /// <summary>Every request so far (method, target, headers, body), in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => _server.Requests;

    /// <summary>The paths of every request so far, in arrival order.</summary>
    public IReadOnlyList<string> Paths => _server.Requests.Select(r => r.Path).ToList();

    /// <summary>Fails the next <paramref name="count"/> requests of <paramref name="path"/> as <paramref name="kind"/> says.</summary>
    public void FailNext(string path, int count, ProxyFailure kind = ProxyFailure.Status, int status = 500)
    {
        var queue = _failures.GetOrAdd(Normalise(path), _ => new Queue<(ProxyFailure, int)>());
        lock (queue)
        {
            for (int i = 0; i < count; i++)
            {
                queue.Enqueue((kind, status));
            }
        }
    }

    private string Forward(RecordedRequest request)
    {
        if (_failures.TryGetValue(Normalise(request.Path), out var queue))
        {
            lock (queue)
            {
                if (queue.TryDequeue(out var failure))
                {
                    return failure.Kind switch
                    {
                        ProxyFailure.Timeout => LoopbackHttpServer.NoAnswer,
                        ProxyFailure.Undecodable => LoopbackHttpServer.Ok("{\"character\": [1, 2,", "Content-Type: application/json"),
                        _ => LoopbackHttpServer.Response(failure.Status, "Failed", "{\"error\":\"server-error\"}", "Content-Type: application/json"),
                    };
                }
            }
        }
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), _upstream + request.Target);
        string? contentType = null;
        foreach (var (name, value) in request.Headers)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                contentType = value;
            }
            else if (!name.Equals("Host", StringComparison.OrdinalIgnoreCase) && !name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                && !name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
        if (request.Body.Length > 0 || contentType is not null)
        {
            message.Content = new ByteArrayContent(request.Body);
            if (contentType is not null)
            {
                message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
        }
        using var response = _http.Send(message);
        string body = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        var headers = response.Headers.Concat(response.Content.Headers)
            .Where(h => !h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) && !h.Key.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)
                && !h.Key.Equals("Connection", StringComparison.OrdinalIgnoreCase))
            .Select(h => h.Key + ": " + string.Join(", ", h.Value))
            .ToArray();
        return LoopbackHttpServer.Response((int)response.StatusCode, response.ReasonPhrase ?? "OK", body, headers);
    }

    private static string Normalise(string path) => path.TrimStart('/');

    /// <inheritdoc />
    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }
}

/// <summary>
/// A TCP proxy in front of the battle server on a loopback port of its own: it pipes every connection through, can
/// drop every open connection, and can refuse new ones (nothing listens while it refuses).
/// </summary>
public sealed class BattleProxy : IDisposable
{
    private readonly System.Net.IPEndPoint _upstream;
    private readonly object _gate = new();
    private readonly List<System.Net.Sockets.TcpClient> _open = [];
    private System.Net.Sockets.TcpListener? _listener;
    private int _accepted;
    private bool _disposed;

    /// <summary>Starts listening; connections go to <paramref name="upstream"/> ("host:port").</summary>
    public BattleProxy(string upstream)
    {
        int colon = upstream.LastIndexOf(':');
        _upstream = new System.Net.IPEndPoint(System.Net.IPAddress.Parse(upstream[..colon]), int.Parse(upstream[(colon + 1)..], CultureInfo.InvariantCulture));
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        Port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        Listen(listener);
    }

    /// <summary>The proxy's port on 127.0.0.1.</summary>
    public int Port { get; }

    /// <summary>"127.0.0.1:port".</summary>
    public string Address => "127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many connections were accepted so far.</summary>
    public int Accepted => Volatile.Read(ref _accepted);

    /// <summary>How many connections are open now.</summary>
    public int OpenConnections
    {
        get
        {
            lock (_gate)
            {
                return _open.Count / 2;
            }
        }
    }

    /// <summary>While true, nothing listens on the port, so connection attempts are refused.</summary>
    public bool Refuse
    {
        get
        {
            lock (_gate)
            {
                return _listener is null;
            }
        }
        set
        {
            lock (_gate)
            {
                if (value && _listener is not null)
                {
                    _listener.Stop();
                    _listener = null;
                }
                else if (!value && _listener is null && !_disposed)
                {
                    var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, Port);
                    listener.Server.SetSocketOption(System.Net.Sockets.SocketOptionLevel.Socket, System.Net.Sockets.SocketOptionName.ReuseAddress, true);
                    listener.Start();
                    Listen(listener);
                }
            }
        }
    }

    /// <summary>Closes every open connection, both sides.</summary>
    public void Drop()
    {
        lock (_gate)
        {
            foreach (var client in _open)
            {
                client.Dispose();
            }
            _open.Clear();
        }
    }

    private void Listen(System.Net.Sockets.TcpListener listener)
    {
        _listener = listener;
        _ = Task.Run(async () =>
        {
            while (true)
            {
                System.Net.Sockets.TcpClient client;
                try
                {
                    client = await listener.AcceptTcpClientAsync().ConfigureAwait(false);
                }
                catch (Exception e) when (e is ObjectDisposedException or System.Net.Sockets.SocketException or InvalidOperationException)
                {
                    return;
                }
                Interlocked.Increment(ref _accepted);
                var server = new System.Net.Sockets.TcpClient();
                try
                {
                    await server.ConnectAsync(_upstream).ConfigureAwait(false);
                }
                catch (System.Net.Sockets.SocketException)
                {
                    client.Dispose();
                    server.Dispose();
                    continue;
                }
                lock (_gate)
                {
                    _open.Add(client);
                    _open.Add(server);
                }
                _ = Pump(client, server);
                _ = Pump(server, client);
            }
        });
    }

    private async Task Pump(System.Net.Sockets.TcpClient from, System.Net.Sockets.TcpClient to)
    {
        var buffer = new byte[16384];
        try
        {
            var input = from.GetStream();
            var output = to.GetStream();
            while (true)
            {
                int n = await input.ReadAsync(buffer).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }
                await output.WriteAsync(buffer.AsMemory(0, n)).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
        }
        lock (_gate)
        {
            _open.Remove(from);
            _open.Remove(to);
        }
        from.Dispose();
        to.Dispose();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _listener?.Stop();
            _listener = null;
        }
        Drop();
    }
}
