using System.Net;
using Velthornix.Services.Battle;
using Velthornix.Wire;

namespace Velthornix.Services.Tests.Battle;

/// <summary>Sockets that never verify can't keep pilots out: past its address's cap a connection is closed at once, and past the total a newcomer takes the oldest place of the address that holds the most.</summary>
public sealed class BattleServerLockOutTests : BattleServerTestBase
{
    private const int PerAddress = 4;
    private const int Total = 12;

    public static TheoryData<string, int, int, bool> IdleFloods => new()
    {
        // What, attacking addresses, idle sockets from each, whether the newcomer takes an idle socket's place.
        { "from one address", 1, 40, false },
        { "from many addresses", 10, 4, true },
    };

    [Theory]
    [MemberData(nameof(IdleFloods))]
    public async Task IdleSocketsPastTheUnverifiedCapsAreClosedAtOnceAndPilotsKeepPlaying(string what, int addresses, int socketsEach, bool newcomerEvicts)
    {
        var server = CappedServer();
        var pilot = await PilotAsync(1, server);

        var idle = new List<RawBattleClient>();
        for (int a = 0; a < addresses; a++)
        {
            for (int i = 0; i < socketsEach; i++)
            {
                idle.Add(await ConnectAsync(server, Loopback(10 + a)));
            }
        }
        // Past its address's cap a socket is closed at once; past the total one of the fullest address is, with no
        // time-out to wait for either way.
        int kept = Math.Min(Total, addresses * Math.Min(PerAddress, socketsEach));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (idle.Count(c => c.Closed.IsCompleted) < idle.Count - kept)
        {
            Assert.True(watch.Elapsed < RawBattleClient.Timeout, $"{idle.Count(c => c.Closed.IsCompleted)} of {idle.Count} idle sockets closed");
            await Task.Delay(10);
        }
        await RoundTripAsync(pilot, "still playing " + what);
        Assert.Equal(1 + kept, server.ConnectionCount);

        var open = idle.Where(c => !c.Closed.IsCompleted).ToList();
        var newcomer = await ConnectAsync(server);
        if (newcomerEvicts)
        {
            // All the places are taken: the newcomer gets one at once, and one idle socket goes instead.
            watch.Restart();
            while (open.Count(c => c.Closed.IsCompleted) != 1)
            {
                Assert.True(watch.Elapsed < RawBattleClient.Timeout, "no idle socket gave its place up");
                await Task.Delay(10);
            }
        }
        await newcomer.SendAsync(new { messageType = BattlesMessageType.VERIFY, accessToken = "token-2", verifyToken = "verify-2", version = "0.1.0" });
        await newcomer.NextAsync(1);
        Assert.Equal(2 + kept - (newcomerEvicts ? 1 : 0), server.ConnectionCount);

        await newcomer.ChatAsync("made it in");
        Assert.Equal("pilot 2: made it in", (await pilot.NextAsync(4))["message"]!.GetValue<string>());
        // The refusals (and places given up) came within one second of the server's clock: one log line, counting the rest.
        Assert.Single(Warnings.Lines, line => line.StartsWith("Refused a connection", StringComparison.Ordinal));
    }

    [Fact]
    public async Task VerifiedConnectionsDoNotCountAndAPlaceComesBackWhenItsConnectionVerifiesOrCloses()
    {
        var server = CappedServer();
        // More pilots than the cap of one address, all from one address: once verified, none of them counts.
        var pilots = new List<RawBattleClient>();
        for (int n = 1; n <= PerAddress + 2; n++)
        {
            pilots.Add(await PilotAsync(n, server));
        }
        var idle = new List<RawBattleClient>();
        for (int i = 0; i < PerAddress; i++)
        {
            idle.Add(await ConnectAsync(server));
        }
        await (await ConnectAsync(server)).AssertClosedAsync();

        // One waiting connection verifies, another is closed for bad input: two places come back, and only two.
        await idle[0].SendAsync(new { messageType = BattlesMessageType.VERIFY, accessToken = "token-20", verifyToken = "verify-20", version = "0.1.0" });
        await idle[0].NextAsync(1);
        await idle[1].SendRawAsync("not json");
        await idle[1].AssertClosedAsync();
        var late = new[] { await ConnectAsync(server), await ConnectAsync(server) };
        await (await ConnectAsync(server)).AssertClosedAsync();

        for (int i = 0; i < late.Length; i++)
        {
            await late[i].SendAsync(new { messageType = BattlesMessageType.VERIFY, accessToken = "token-3" + i, verifyToken = "verify-3" + i, version = "0.1.0" });
            await late[i].NextAsync(1);
        }
        await late[1].ChatAsync("late but in");
        Assert.Equal("pilot 31: late but in", (await pilots[0].NextAsync(4))["message"]!.GetValue<string>());
        Assert.Equal(pilots.Count + 1 + 2 + late.Length, server.ConnectionCount);
    }

    private BattleServer CappedServer() => StartServer(o => new BattleServerOptions
    {
        Store = o.Store,
        PushNotifier = o.PushNotifier,
        StatusInterval = o.StatusInterval,
        Time = o.Time,
        LoggerFactory = o.LoggerFactory,
        MaxUnverifiedConnectionsPerAddress = PerAddress,
        MaxUnverifiedConnections = Total,
    });

    private static IPAddress Loopback(int n) => new([127, 0, 0, (byte)n]);
}
