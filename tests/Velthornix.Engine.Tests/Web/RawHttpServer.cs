/*
 * Answers HTTP requests on a loopback port with text that a test composes. The constructor starts
 * listening and runs AcceptLoop in the background, which passes one client after another to Serve.
 * Serve reads the head, then as much body as Content-Length announces, records both and writes
 * what the callback returns. Response builds a well-formed answer for that callback, and Dispose
 * ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velthornix.Engine.Tests.Web;

/// <summary>
/// A one-connection-at-a-time HTTP responder on a loopback port: records each request and answers with the
/// raw response text the test gives, so status lines and headers are exactly what the test wants.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so BaseUrl has the real number once the listener
    /// has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, byte[], string> _respond;

    public RawHttpServer(Func<string, byte[], string> respond)
    {
        _respond = respond;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public List<(string Head, byte[] Body)> Requests { get; } = new();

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
                // Cancelling the token or stopping the listener makes the pending accept throw,
                // which ends the loop.
                return;
            }
            // The client is closed after one exchange, in line with the "Connection: close" header
            // that Response writes.
            using (client)
            {
                // A client that breaks its connection costs that exchange alone; the loop goes on
                // to the next.
                try
                {
                    await Serve(client.GetStream());
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private async Task Serve(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headEnd = -1;
        while (headEnd < 0)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0)
            {
                // The client closed before its head was complete, so nothing is recorded or
                // answered.
                return;
            }
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            // The search covers the whole buffer, because the blank line that ends the head may be
            // split between two reads.
            headEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
        }
        string head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray());
        int length = 0;
        foreach (var line in head.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                // "Content-Length:" is 15 characters long, so the value starts at index 15.
                // Without this header the length stays 0 and no further body is awaited.
                length = int.Parse(line[15..].Trim());
            }
        }
        // Reads may run past the head; the bytes after the 4-byte separator are already the start
        // of the body.
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0)
            {
                // If the client closes early, the shorter body is still recorded and answered.
                break;
            }
            body.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        // Recording comes before answering, so a client that has its response finds its request
        // already in the list.
        lock (Requests)
        {
            Requests.Add((head, body.ToArray()));
        }
        var response = Encoding.UTF8.GetBytes(_respond(head, body.ToArray()));
        await stream.WriteAsync(response, _stop.Token);
    }

    /// <summary>
    /// Gives the first position of the needle, or -1 if it is absent or longer than the data.
    /// </summary>
    private static int IndexOf(List<byte> haystack, byte[] needle)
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

    public static string Response(int code, string reason, string body, params string[] headers)
    {
        var sb = new StringBuilder();
        sb.Append($"HTTP/1.1 {code} {reason}\r\n");
        foreach (var h in headers)
        {
            sb.Append(h).Append("\r\n");
        }
        // The length counts UTF-8 bytes, matching the encoding Serve writes with; "é" counts as 2,
        // and a character count would cut the body short.
        sb.Append($"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}");
        return sb.ToString();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
