/*
 * Answers HTTP requests from byte arrays held in memory, so download tests need no outside
 * network. The constructor starts listening and runs AcceptLoop in the background, which hands
 * each connection to its own Serve task. Serve reads one request, counts it, answers it and closes
 * the connection. Tests change the files while requests are being served, so the shared
 * collections are concurrent ones. Dispose cancels the token that the loop and the open
 * connections wait on.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velthornix.Engine.Tests.Assets;

/// <summary>
/// A minimal HTTP/1.1 file server on a loopback port (0, so tests run in parallel): GET of a path answers its
/// bytes, an unknown path 404, a path marked as hanging is accepted and never answered. Counts requests.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keys have no leading slash, because Serve strips it from the requested path before the
    /// lookup.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> _files = new();
    private readonly ConcurrentDictionary<string, int> _requests = new();
    private readonly ConcurrentBag<string> _hanging = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// The system picks the port when the listener starts, so it is read from the endpoint.
    /// </summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void Set(string path, byte[] bytes) => _files[path] = bytes;

    public void Hang(string path) => _hanging.Add(path);

    public int Requests(string path) => _requests.GetValueOrDefault(path);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // Not awaited, so a hanging connection does not keep others from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1];
                // Reads byte by byte up to the blank line that ends the headers. A read of 0 means
                // the client closed the connection early.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(buffer, _stop.Token) == 0)
                    {
                        return;
                    }
                    head.Append((char)buffer[0]);
                }
                // "GET /Linux/ui HTTP/1.1" splits at the spaces into three parts; the second,
                // without its slash, is "Linux/ui".
                var path = head.ToString().Split(' ')[1].TrimStart('/');
                // Counted before the path is looked up, so unknown and hanging paths count too.
                _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
                if (_hanging.Contains(path))
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                byte[] body = _files.TryGetValue(path, out var b) ? b : Encoding.ASCII.GetBytes("missing");
                // An unknown path leaves b null. A file of zero bytes is still found and answers
                // 200 with length 0.
                var status = b is null ? "404 Not Found" : "200 OK";
                var header = $"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception)
            {
                // The test has ended or the client went away.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
