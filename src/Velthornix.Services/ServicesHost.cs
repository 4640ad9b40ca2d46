using Microsoft.Extensions.Logging;
using Velthornix.Rooms;
using Velthornix.Rooms.Server;
using Velthornix.Services.Assets;
using Velthornix.Services.Backend;
using Velthornix.Services.Battle;
using Velthornix.Services.Platform;

namespace Velthornix.Services;

/// <summary>
/// Starts the local services together on loopback over one data directory: the backend, the room server, the asset
/// server, the battle server and the platform stand-ins (identity codes, remote settings, push). Dispose to stop them all.
/// </summary>
public sealed class ServicesHost : IAsyncDisposable
{
    private readonly List<IAsyncDisposable> _stoppables = new();

    private ServicesHost()
    {
    }

    /// <summary>The game's built-in respawn time in seconds, in force while the remote settings file names none.</summary>
    private const int GameDefaultRespawnSeconds = 8;

    /// <summary>Where each service listens.</summary>
    public ServicesAddresses Addresses { get; private set; } = null!;

    /// <summary>The backend.</summary>
    public BackendServer Backend { get; private set; } = null!;

    /// <summary>The battle server.</summary>
    public BattleServer Battle { get; private set; } = null!;

    /// <summary>The room server.</summary>
    public RoomServer Rooms { get; private set; } = null!;

    /// <summary>The asset server.</summary>
    public AssetServer Assets { get; private set; } = null!;

    /// <summary>The push mailboxes of the platform stand-ins.</summary>
    public PushQueue Push { get; private set; } = null!;

    /// <summary>The platform stand-ins.</summary>
    public PlatformServer Platform { get; private set; } = null!;

    /// <summary>Starts every service; if one fails to start, those already started are stopped again.</summary>
    public static async Task<ServicesHost> StartAsync(ServicesHostOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(options.Time);
        var home = Path.GetFullPath(options.Home);
        OwnerOnly.CreateDirectory(home);
        var host = new ServicesHost();
        int Port(int offset) => options.PortBase == 0 ? 0 : options.PortBase + offset;
        Action<ILoggingBuilder>? logging = options.Log is { } log ? b => b.AddProvider(new LineLoggerProvider(log)).SetMinimumLevel(LogLevel.Information) : null;
        try
        {
            var codes = new LocalIdentityCodes(options.Time, TimeSpan.FromMinutes(5));
            host.Backend = await BackendServer.StartAsync(new BackendOptions
            {
                DataDirectory = home,
                Host = options.Host,
                Port = Port(0),
                ContentDirectory = options.DataFiles,
                Identity = codes,
                Time = options.Time,
                ConfigureLogging = logging,
            }, cancellationToken);
            host._stoppables.Add(host.Backend);

            var push = host.Push = new PushQueue();
            // What each room saw, published by the room server and read by the battle server: it pays only that.
            var records = new RoomRecords(options.Time);
            var respawn = RemoteSettingsFile.ReadInt(Path.Combine(home, PlatformServer.RemoteSettingsFileName), "GameplayRespawnTime") ?? GameDefaultRespawnSeconds;
            host.Battle = BattleServer.Start(new BattleServerOptions
            {
                Rooms = records,
                RespawnTime = TimeSpan.FromSeconds(Math.Max(0, respawn)),
                Store = host.Backend.BattleRecords,
                Host = options.Host,
                Port = Port(1),
                PushNotifier = new QueuedPushNotifier(host.Backend.BattleRecords, push),
                Time = options.Time,
                LoggerFactory = options.Log is { } battleLog ? LoggerFactory.Create(b => b.AddProvider(new LineLoggerProvider(battleLog))) : null,
            });
            host._stoppables.Add(host.Battle);

            // Every room is a battle room: room keys are the master's, per-ship keys their view owner's, others refused;
            // new rooms are checked and objects made only from the catalogue's templates and the crates.
            var catalogue = host.Backend.Context.Catalogue;
            var rules = new BattleRoomRules(catalogue.RanksByExp.Select(r => r.Name), catalogue.Templates);
            // The room server counts its time-outs and each peer's message allowance on the host's clock too, so a
            // client stepped faster than real time is measured by the time it played, not by the seconds that passed.
            host.Rooms = RoomServerHost.Start(Port(2), options.Log ?? (_ => { }),
                new RoomServerSettings
                {
                    PropertyPolicy = BattleRoomKeys.Policy(rules),
                    Records = records,
                    VerifyPilot = (access, verify) => host.Backend.BattleRecords.ValidateSignIn(access, verify)?.CharacterId,
                }, System.Net.IPAddress.Parse(options.Host), new TimeProviderRoomClock(options.Time));
            host._stoppables.Add(new DisposeAdapter(host.Rooms));

            host.Assets = await AssetServer.StartAsync(new AssetServerOptions
            {
                ContentRoot = options.ContentRoot,
                Address = System.Net.IPAddress.Parse(options.Host),
                Port = Port(3),
            }, cancellationToken);
            host._stoppables.Add(host.Assets);

            host.Platform = await PlatformServer.StartAsync(new PlatformOptions
            {
                DataDirectory = home,
                Host = options.Host,
                Port = Port(4),
                Codes = codes,
                Push = push,
                Account = options.Account ?? LocalAccount.FromSystemUser(),
                RefuseSignIn = options.RefuseSignIn,
                ConfigureLogging = logging,
            }, cancellationToken);
            host._stoppables.Add(host.Platform);

            host.Addresses = new ServicesAddresses(
                Backend: host.Backend.Address.GetLeftPart(UriPartial.Authority),
                Battle: $"{host.Battle.LocalEndPoint.Address}:{host.Battle.LocalEndPoint.Port}",
                Rooms: $"{options.Host}:{host.Rooms.Port}",
                Assets: host.Assets.BaseAddress.AbsoluteUri,
                Platform: host.Platform.Address.GetLeftPart(UriPartial.Authority));
            return host;
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        for (int i = _stoppables.Count - 1; i >= 0; i--)
        {
            await _stoppables[i].DisposeAsync();
        }
        _stoppables.Clear();
    }

    private sealed class DisposeAdapter(IDisposable inner) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            inner.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
