using System.Net;
using Microsoft.Extensions.Time.Testing;
using Velthornix.Services.Backend;
using Velthornix.Services.Battle;

namespace Velthornix.Services.Tests.Battle;

/// <summary>Starts battle servers on loopback port 0, all on one fake clock that moves only when a test advances it, and closes everything a test opened.</summary>
public abstract class BattleServerTestBase : IAsyncLifetime
{
    private readonly List<IAsyncDisposable> _owned = [];

    internal FakeBattleRecords Records { get; } = new();
    internal RecordingPushNotifier Push { get; } = new();

    /// <summary>The warnings and errors of every server the test starts.</summary>
    internal CollectedWarnings Warnings { get; } = new();

    /// <summary>The clock of every server the test starts; its timers fire inside <see cref="FakeTimeProvider.Advance"/>.</summary>
    internal FakeTimeProvider Clock { get; } = new();
    internal BattleServer Server { get; private set; } = null!;

    public virtual Task InitializeAsync()
    {
        Server = StartServer();
        return Task.CompletedTask;
    }

    internal BattleServer StartServer(Func<BattleServerOptions, BattleServerOptions>? configure = null, IBattleRecordStore? store = null)
    {
        var options = new BattleServerOptions
        {
            Store = store ?? Records,
            PushNotifier = Push,
            StatusInterval = TimeSpan.FromHours(1),
            Time = Clock,
            LoggerFactory = Warnings,
        };
        var server = BattleServer.Start(configure?.Invoke(options) ?? options);
        _owned.Add(server);
        return server;
    }

    /// <summary>A verified connection of pilot <paramref name="n"/>.</summary>
    internal async Task<RawBattleClient> PilotAsync(int n, BattleServer? server = null)
    {
        var client = await RawBattleClient.VerifiedAsync((server ?? Server).LocalEndPoint, "token-" + n, "verify-" + n);
        _owned.Add(client);
        return client;
    }

    /// <summary>An unverified connection, from <paramref name="from"/> (a loopback address) when given.</summary>
    internal async Task<RawBattleClient> ConnectAsync(BattleServer? server = null, IPAddress? from = null)
    {
        var client = await RawBattleClient.ConnectAsync((server ?? Server).LocalEndPoint, from);
        _owned.Add(client);
        return client;
    }

    /// <summary>Sends a chat line and waits for its relay, so everything sent before it has been handled.</summary>
    internal static async Task RoundTripAsync(RawBattleClient client, string marker)
    {
        await client.ChatAsync(marker);
        while (!(await client.NextAsync(4))["message"]!.GetValue<string>().EndsWith(marker, StringComparison.Ordinal))
        {
        }
    }

    public virtual async Task DisposeAsync()
    {
        foreach (var owned in Enumerable.Reverse(_owned))
        {
            await owned.DisposeAsync();
        }
    }
}
