using System.Diagnostics;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// The bounded load client: a fixed number of clients, each with its own connection, each sending a fixed number
/// of requests one after the other. The same client drives the backend and the bare baseline.
/// </summary>
internal sealed class LoadClient : IDisposable
{
    private readonly HttpClient[] _clients;

    public LoadClient(Uri address, int clients, Action<HttpClient, int>? configure = null)
    {
        _clients = new HttpClient[clients];
        for (var i = 0; i < clients; i++)
        {
            var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 1, UseCookies = false };
            _clients[i] = new HttpClient(handler) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
            configure?.Invoke(_clients[i], i);
        }
    }

    public int Count => _clients.Length;

    public HttpClient this[int index] => _clients[index];

    /// <summary>Every client sends <paramref name="requests"/> requests made by <paramref name="send"/>; answers once all are in.</summary>
    public Task RunAsync(int requests, Func<HttpClient, int, Task> send) =>
        Task.WhenAll(_clients.Select(async (client, index) =>
        {
            for (var n = 0; n < requests; n++)
            {
                await send(client, index);
            }
        }));

    /// <summary>Requests per second over one bounded run (for the console summary; the benchmark columns are the measurement).</summary>
    public async Task<double> RateAsync(int requests, Func<HttpClient, int, Task> send)
    {
        var clock = Stopwatch.StartNew();
        await RunAsync(requests, send);
        return requests * _clients.Length / clock.Elapsed.TotalSeconds;
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }
    }
}
