using System.Net;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging;
using Velthornix.Services.Backend.Api;
using Velthornix.Services.Backend.Rules;
using Velthornix.Wire;
using Velthornix.Services.Backend.Storage;

namespace Velthornix.Services.Backend;

/// <summary>
/// The HTTP backend: Kestrel on one address over a data directory (its SQLite database in WAL mode, its deployment
/// settings file, its support reports) and the data files it serves.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    /// <summary>The database file name inside the data directory.</summary>
    public const string DatabaseFileName = "backend.db";

    private const long MaxRequestBytes = 1024 * 1024;
    private readonly WebApplication _app;

    private BackendServer(WebApplication app, Uri address, BackendContext context)
    {
        _app = app;
        Address = address;
        Context = context;
        BattleRecords = new BattleRecordStore(context);
    }

    /// <summary>The base URL the backend answers on, for example http://127.0.0.1:5000/.</summary>
    public Uri Address { get; }

    /// <summary>The store interface that the battle server records battles through.</summary>
    public IBattleRecordStore BattleRecords { get; }

    /// <summary>The running backend's shared state (database, rules, data files).</summary>
    public BackendContext Context { get; }

    /// <summary>Starts a backend; answers once it listens.</summary>
    /// <exception cref="InvalidDataException">A data file is missing or does not hold what the server needs.</exception>
    /// <exception cref="DatabaseUnusableException">The database file is damaged or can't be opened; it is left as it was.</exception>
    public static async Task<BackendServer> StartAsync(BackendOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        OwnerOnly.CreateDirectory(options.DataDirectory);
        var databasePath = Path.Combine(options.DataDirectory, DatabaseFileName);
        // First, so that a damaged database stops the start before anything else in the data directory is written.
        var database = new Database(databasePath);
        try
        {
            OwnerOnly.PrepareDatabase(databasePath);
            var settings = DeploymentSettings.Load(options.DataDirectory);
            var content = options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "data");
            var catalogueJson = await ReadDataFileAsync(content, "catalogue/game.json", cancellationToken);
            var descriptionsJson = await ReadDataFileAsync(content, "catalogue/descriptions.json", cancellationToken);
            var economyJson = await ReadDataFileAsync(content, "economy.json", cancellationToken);
            var mountsJson = await ReadDataFileAsync(content, "catalogue/mounts.json", cancellationToken);
            return await StartAsync(options, settings, database, catalogueJson, descriptionsJson, economyJson, mountsJson, cancellationToken);
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    private static async Task<BackendServer> StartAsync(
        BackendOptions options, DeploymentSettings settings, Database database, byte[] catalogueJson, byte[] descriptionsJson, byte[] economyJson,
        byte[] mountsJson, CancellationToken cancellationToken)
    {
        var context = new BackendContext(
            database,
            GameCatalogue.Parse(System.Text.Encoding.UTF8.GetString(catalogueJson), System.Text.Encoding.UTF8.GetString(mountsJson)),
            catalogueJson,
            descriptionsJson,
            economyJson,
            Economy.Parse(System.Text.Encoding.UTF8.GetString(economyJson)),
            new VerificationToken(settings.ResolveVerificationSecret(options.VerificationSecret)),
            settings.ResolveAcceptedVersion(options.AcceptedVersion),
            options.Time,
            Path.Combine(options.DataDirectory, "support"),
            options.Identity)
        {
            Limits = new RequestLimits(options, options.Time),
        };

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDirectory });
        builder.Logging.ClearProviders();
        EmbeddedLifetime.Use(builder.Services);
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
            kestrel.Listen(ResolveHost(options.Host), options.Port);
        });
        builder.Services.AddSingleton(context);
        var app = builder.Build();
        MapRoutes(app);
        await app.StartAsync(cancellationToken);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        if (settings.RecoveryNote is not null)
        {
            app.Logger.LogWarning("{Note}", settings.RecoveryNote);
        }

        app.Logger.LogInformation("Backend listening on {Address} over {DataDirectory}", address, options.DataDirectory);
        return new BackendServer(app, new Uri(address.TrimEnd('/') + "/"), context);
    }

    /// <summary>Stops listening; pending requests get a short grace period.</summary>
    public Task StopAsync(CancellationToken cancellationToken = default) => _app.StopAsync(cancellationToken);

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Context.Database.Dispose();
    }

    private static void MapRoutes(WebApplication app)
    {
        var root = app.MapGroup("").AddEndpointFilter<RefusalFilter>();
        root.MapAuth();
        root.MapData();
        root.MapLeaderboards();
        root.MapSupport();

        var signedIn = root.MapGroup("").AddEndpointFilter<VersionFilter>().AddEndpointFilter<SignedInFilter>();
        signedIn.MapCharacter();
        signedIn.MapShipsets();
        signedIn.MapBattles();
        signedIn.MapMissions();
        signedIn.MapStore();
        signedIn.MapAdverts();
    }

    private static async Task<byte[]> ReadDataFileAsync(string folder, string name, CancellationToken cancellationToken)
    {
        var path = Path.Combine(folder, name);
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"The data file {path} is missing.");
        }

        return await File.ReadAllBytesAsync(path, cancellationToken);
    }

    private static IPAddress ResolveHost(string host) =>
        IPAddress.TryParse(host, out var address) ? address
        : host == "localhost" ? IPAddress.Loopback
        : Dns.GetHostAddresses(host).First();
}
