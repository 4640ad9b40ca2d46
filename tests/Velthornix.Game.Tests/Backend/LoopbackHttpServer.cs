/*
 * A small HTTP server for tests, built directly on TCP. The constructor starts listening and
 * launches AcceptLoop, which hands each connection to its own task; Serve then reads one request,
 * records it, sends the text from the callback and lets the connection close. The request list is
 * shared between those tasks and the test, so it is used only under its lock. Response builds
 * well-formed answers, and RefusingUrl supplies an address for tests of failed connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velthornix.Game.Tests.Backend;

/// <summary>One request as the loopback server saw it.</summary>
internal sealed record RecordedRequest(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)
{
    public string Path => Target.Split('?')[0];

    /// <summary>
    /// Bytes that are not valid UTF-8 become replacement characters, so binary parts are lost here,
    /// but the ASCII part headers around them can still be searched.
    /// </summary>
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The URL-encoded form fields in the order they were sent.</summary>
    public List<(string Name, string Value)> FormFields()
    {
        var fields = new List<(string, string)>();
        // Dropping empty entries makes an empty body give an empty list instead of one nameless
        // field.
        foreach (var pair in BodyText.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            // Only the first equals sign separates, so a=b=c gives a and b=c, and a pair without
            // one gets an empty value. UnescapeDataString decodes percent escapes but leaves a
            // plus sign as it is.
            fields.Add(eq < 0 ? (Uri.UnescapeDataString(pair), "") : (Uri.UnescapeDataString(pair[..eq]), Uri.UnescapeDataString(pair[(eq + 1)..])));
        }
        return fields;
    }
}

/// <summary>
/// An HTTP responder on a loopback port (port 0): records each request and answers with the raw response text the
/// test gives, so status lines and headers are exactly what the test wants. With <c>silent</c> it accepts
/// connections and never answers.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<RecordedRequest, string> _respond;
    private readonly bool _silent;
    /// <summary>
    /// Connections accepted in silent mode. They are kept open here, so the client keeps waiting
    /// until Dispose closes them.
    /// </summary>
    private readonly List<TcpClient> _held = new();
    private readonly List<RecordedRequest> _requests = new();

    public LoopbackHttpServer(Func<RecordedRequest, string> respond, bool silent = false)
    {
        _respond = respond;
        _silent = silent;
        // Listening starts before the constructor returns, so BaseUrl can read the port the system
        // has assigned and a client can connect at once.
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public List<RecordedRequest> Requests
    {
        get
        {
            lock (_requests)
            {
                // Returns a copy, so the caller can enumerate it while other connections still add
                // requests.
                return _requests.ToList();
            }
        }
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
            // The static list keeps the socket referenced; otherwise it could be finalised, which
            // would release the port.
            s_reserved.Add(socket);
        }
        return $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}";
    }

    private static readonly List<Socket> s_reserved = [];

    public static string Response(int code, string reason, string body, params string[] headers)
    {
        var sb = new StringBuilder();
        sb.Append($"HTTP/1.1 {code} {reason}\r\n");
        foreach (var h in headers)
        {
            sb.Append(h).Append("\r\n");
        }
        // The length counts UTF-8 bytes, not characters: a body of é needs 2. Connection: close
        // tells the client not to reuse the connection, since Serve handles a single request.
        sb.Append($"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}");
        return sb.ToString();
    }

    public static string Ok(string body, params string[] headers) => Response(200, "OK", body, headers);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch
            {
                // Cancelling or stopping the listener makes the accept throw, which is the normal
                // way out of this loop.
                return;
            }
            if (_silent)
            {
                lock (_held)
                {
                    _held.Add(client);
                }
                continue;
            }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        await Serve(client.GetStream());
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
                    {
                    }
                }
            });
        }
    }

    /// <summary>
    /// Reads the head up to the blank line, then as much body as Content-Length announces, and only
    /// then records and answers.
    /// </summary>
    private async Task Serve(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[8192];
        int headEnd = -1;
        while (headEnd < 0)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0)
            {
                return;
            }
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            // Searches the whole buffer again after each read, so a blank line split across two
            // reads is still found.
            headEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
        }
        string head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray());
        var lines = head.Split("\r\n");
        // A line such as POST /shipset HTTP/1.1 splits into method, target and version; the first
        // two are recorded.
        var start = lines[0].Split(' ');
        // Header names are matched without regard to case, and a repeated header keeps its last
        // value.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }
        int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        // Skips the four bytes of the blank line. What remains is the part of the body that
        // arrived together with the head.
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
        var request = new RecordedRequest(start[0], start[1], headers, body.ToArray());
        // Recorded before the answer is written, so a test that has received its answer will find
        // the request in the list.
        lock (_requests)
        {
            _requests.Add(request);
        }
        var response = Encoding.UTF8.GetBytes(_respond(request));
        await stream.WriteAsync(response, _stop.Token);
    }

    private static int IndexOf(List<byte> haystack, byte[] needle)
    {
        // The bound stops where the needle no longer fits, so a haystack shorter than the needle
        // gives -1 without a comparison.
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

    public void Dispose()
    {
        // Ends the accept loop and any pending read or write, as they all watch this token.
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var c in _held)
            {
                c.Dispose();
            }
        }
    }
}
