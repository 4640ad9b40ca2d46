using System.Collections.Concurrent;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging;

namespace Velthornix.Services.Assets;

/// <summary>
/// A static file server for the content build: the files under <see cref="AssetServerOptions.ContentRoot"/>
/// are served over HTTP at two root addresses on one port, <see cref="PrimaryRootUrl"/> ("/primary/") and
/// <see cref="AlternativeRootUrl"/> ("/alt/"). GET only; a missing file or a directory is 404 (no listings);
/// a path that tries to leave the root is 400. Either root can be switched off (503) to stand for an
/// unreachable server.
/// </summary>
public sealed class AssetServer : IAsyncDisposable
{
    /// <summary>The path prefix of the primary root.</summary>
    public const string PrimaryPrefix = "/primary/";

    /// <summary>The path prefix of the alternative root.</summary>
    public const string AlternativePrefix = "/alt/";

    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private volatile bool _primaryUp = true;
    private volatile bool _alternativeUp = true;

    private ConnectionsPerAddress _connections = null!;

    private AssetServer(WebApplication app, string contentRoot)
    {
        _app = app;
        ContentRoot = contentRoot;
    }

    /// <summary>Connections open now, and the most from one address.</summary>
    public (int Total, int MostFromOneAddress) OpenConnections => _connections.Open;

    /// <summary>The directory served.</summary>
    public string ContentRoot { get; }

    /// <summary>The server's address, "http://host:port/".</summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>The primary root address; ends with "/".</summary>
    public string PrimaryRootUrl => new Uri(BaseAddress, PrimaryPrefix).AbsoluteUri;

    /// <summary>The alternative root address; ends with "/".</summary>
    public string AlternativeRootUrl => new Uri(BaseAddress, AlternativePrefix).AbsoluteUri;

    /// <summary>Starts a server.</summary>
    /// <exception cref="DirectoryNotFoundException">The content root does not exist.</exception>
    public static async Task<AssetServer> StartAsync(AssetServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var root = Path.GetFullPath(options.ContentRoot);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"Asset content root '{root}' does not exist.");
        }
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        EmbeddedLifetime.Use(builder.Services);
        var perAddress = new ConnectionsPerAddress(options.MaxConnectionsPerAddress);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            // Slow readers are closed and no address holds more than its share of connections, so idle or trickling
            // sockets can't hold the server's memory and descriptors.
            k.Limits.MaxConcurrentConnections = options.MaxConnections;
            k.Limits.MinResponseDataRate = new MinDataRate(options.MinResponseBytesPerSecond, options.SlowReaderGrace);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Listen(options.Address, options.Port, listen => listen.Use(perAddress.Middleware));
        });
        var app = builder.Build();
        var server = new AssetServer(app, root) { _connections = perAddress };
        var files = new AssetFiles(root, server, options);
        app.Run(files.HandleAsync);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
        return server;
    }

    /// <summary>Switches a root on or off; a root that is off answers 503 to every request.</summary>
    public void SetRootAvailable(AssetRoot root, bool available)
    {
        if (root == AssetRoot.Primary)
        {
            _primaryUp = available;
        }
        else
        {
            _alternativeUp = available;
        }
    }

    /// <summary>Whether a root answers requests.</summary>
    public bool IsRootAvailable(AssetRoot root) => root == AssetRoot.Primary ? _primaryUp : _alternativeUp;

    /// <summary>How many times a file (path relative to the content root, "/" separators) has been served, over both roots.</summary>
    public int RequestCount(string relativePath) => _requests.GetValueOrDefault(relativePath);

    internal void CountRequest(string relativePath) => _requests.AddOrUpdate(relativePath, 1, (_, n) => n + 1);

    /// <summary>Counts the open connections of each address and closes one past the cap as it comes in.</summary>
    private sealed class ConnectionsPerAddress(int cap)
    {
        private readonly Dictionary<string, int> _open = new(StringComparer.Ordinal);

        public (int Total, int Most) Open
        {
            get
            {
                lock (_open)
                {
                    return (_open.Values.Sum(), _open.Count == 0 ? 0 : _open.Values.Max());
                }
            }
        }

        public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
        {
            var ip = (connection.RemoteEndPoint as System.Net.IPEndPoint)?.Address;
            var address = ip is null ? "" : ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4().ToString() : ip.ToString();
            lock (_open)
            {
                int n = _open.GetValueOrDefault(address);
                if (n >= cap)
                {
                    connection.Abort();
                    return;
                }
                _open[address] = n + 1;
            }
            try
            {
                await next(connection).ConfigureAwait(false);
            }
            finally
            {
                lock (_open)
                {
                    if (_open[address] <= 1)
                    {
                        _open.Remove(address);
                    }
                    else
                    {
                        _open[address]--;
                    }
                }
            }
        };
    }

    /// <summary>Stops the server.</summary>
    public async Task StopAsync() => await _app.StopAsync().ConfigureAwait(false);

    /// <inheritdoc />
    public async ValueTask DisposeAsync() => await _app.DisposeAsync().ConfigureAwait(false);
}
