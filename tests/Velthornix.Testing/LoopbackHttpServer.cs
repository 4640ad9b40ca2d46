using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velthornix.Testing;

/// <summary>One request as the loopback server saw it.</summary>
/// <param name="Method">The request method.</param>
/// <param name="Target">The request target: path and query.</param>
/// <param name="Head">The request line and headers as sent, without the blank line that ends them.</param>
/// <param name="Headers">The headers, names matched without regard to case.</param>
/// <param name="Body">The body, as many bytes as Content-Length names.</param>
public sealed record RecordedRequest(string Method, string Target, string Head, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>The target without its query.</summary>
    public string Path => Target.Split('?')[0];

    /// <summary>The body as UTF-8 text.</summary>
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The URL-encoded form fields in the order they were sent.</summary>
    public List<(string Name, string Value)> FormFields()
    {
        var fields = new List<(string, string)>();
        foreach (var pair in BodyText.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            fields.Add(eq < 0 ? (Uri.UnescapeDataString(pair), "") : (Uri.UnescapeDataString(pair[..eq]), Uri.UnescapeDataString(pair[(eq + 1)..])));
        }
        return fields;
    }
}

/// <summary>
/// An HTTP/1.1 responder for tests on a loopback port of its own (port 0, so tests run side by side). It records every
/// request and answers, in this order: a path marked with <see cref="Hang"/> (or every request when
/// <c>silent</c>) is read and never answered; a path given with <see cref="Set"/> answers its bytes; otherwise the
/// test's responder gives the raw response text, so status lines and headers are exactly what the test wants;
/// without a responder, "404 Not Found".
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private static readonly List<Socket> s_reserved = [];
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<RecordedRequest, string>? _respond;
    private readonly bool _silent;
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _hanging = new(StringComparer.Ordinal);
    private readonly List<TcpClient> _open = [];
    private readonly List<RecordedRequest> _requests = [];

    /// <summary>What a responder returns (this very string) to read the request and never answer it.</summary>
    public static readonly string NoAnswer = new('\0', 1);

    /// <summary>Starts listening.</summary>
    /// <param name="respond">The raw response to a request; null answers 404 for every path not <see cref="Set"/>.</param>
    /// <param name="silent">Read every request and never answer.</param>
    public LoopbackHttpServer(Func<RecordedRequest, string>? respond = null, bool silent = false)
    {
        _respond = respond;
        _silent = silent;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");

    /// <summary>The requests received so far, in the order they arrived.</summary>
    public List<RecordedRequest> Requests
    {
        get
        {
            lock (_requests)
            {
                return [.. _requests];
            }
        }
    }

    /// <summary>Answers GET of <paramref name="path"/> (with or without its leading slash) with <paramref name="bytes"/>.</summary>
    public void Set(string path, byte[] bytes) => _files[Normalise(path)] = bytes;

    /// <summary>Reads requests for <paramref name="path"/> and never answers them.</summary>
    public void Hang(string path) => _hanging[Normalise(path)] = true;

    /// <summary>How many requests for <paramref name="path"/> (with or without its leading slash) arrived.</summary>
    public int RequestCount(string path)
    {
        string wanted = Normalise(path);
        return Requests.Count(r => Normalise(r.Path) == wanted);
    }

    /// <summary>
    /// A URL on loopback where nothing listens: the port stays bound, without listening, for the rest of the test
    /// run, so connections are refused and no server of a test running at the same time can take it over.
    /// </summary>
    public static string RefusingUrl()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        lock (s_reserved)
        {
            s_reserved.Add(socket);
        }
        return string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}");
    }

    /// <summary>A raw response: status line, the given header lines, Content-Length, "Connection: close", body.</summary>
    public static string Response(int code, string reason, string body, params string[] headers)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {code} {reason}\r\n");
        foreach (var h in headers)
        {
            sb.Append(h).Append("\r\n");
        }
        sb.Append(CultureInfo.InvariantCulture, $"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}");
        return sb.ToString();
    }

    /// <summary>A raw 200 response.</summary>
    public static string Ok(string body, params string[] headers) => Response(200, "OK", body, headers);

    private static string Normalise(string path) => path.TrimStart('/');

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            lock (_open)
            {
                _open.Add(client);
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    if (await Serve(client.GetStream()))
                    {
                        return;
                    }
                }
                catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
                {
                }
                lock (_open)
                {
                    _open.Remove(client);
                }
                client.Dispose();
            });
        }
    }

    /// <summary>Reads one request and answers it; true when the connection is to be held open unanswered.</summary>
    private async Task<bool> Serve(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[8192];
        int headEnd = -1;
        while (headEnd < 0)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0)
            {
                return false;
            }
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            headEnd = IndexOf(buffer, "\r\n\r\n"u8);
        }
        string head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray());
        var lines = head.Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }
        int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l, CultureInfo.InvariantCulture) : 0;
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0)
            {
                break;
            }
            body.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        var request = new RecordedRequest(start[0], start.Length > 1 ? start[1] : "/", head, headers, [.. body]);
        lock (_requests)
        {
            _requests.Add(request);
        }
        string path = Normalise(request.Path);
        if (_silent || _hanging.ContainsKey(path))
        {
            return true;
        }
        byte[] response;
        if (_files.TryGetValue(path, out var file))
        {
            var header = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 200 OK\r\nContent-Length: {file.Length}\r\nConnection: close\r\n\r\n"));
            response = [.. header, .. file];
        }
        else
        {
            string text = _respond is { } respond ? respond(request) : Response(404, "Not Found", "missing");
            if (ReferenceEquals(text, NoAnswer))
            {
                return true;
            }
            response = Encoding.UTF8.GetBytes(text);
        }
        await stream.WriteAsync(response, _stop.Token);
        return false;
    }

    private static int IndexOf(List<byte> haystack, ReadOnlySpan<byte> needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Count; i++)
        {
            bool ok = true;
            for (int j = 0; j < needle.Length && ok; j++)
            {
                ok = haystack[i + j] == needle[j];
            }
            if (ok)
            {
                return i;
            }
        }
        return -1;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_open)
        {
            foreach (var c in _open)
            {
                c.Dispose();
            }
            _open.Clear();
        }
    }
}
