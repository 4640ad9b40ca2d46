using System.Net;
using Velthornix.Services.Battle;

namespace Velthornix.Services.Tests.Battle;

/// <summary>Sockets that never verify can't keep pilots out: past the unverified caps a connection is closed at once.</summary>
public sealed class BattleServerLockOutTests : BattleServerTestBase
{
    private const int PerAddress = 4;
    private const int Total = 12;

    public static TheoryData<string, int, int, bool> IdleFloods => new()
    {
        // What, attacking addresses, idle sockets from each, whether a newcomer must wait for the idle ones' time-out.
        { "from one address", 1, 40, false },
        { "from many addresses", 10, 4, true },
    };

    [Theory]
    [MemberData(nameof(IdleFloods))]
    public async Task IdleSocketsPastTheUnverifiedCapsAreClosedAtOnceAndPilotsKeepPlaying(string what, int addresses, int socketsEach, bool newcomerWaits)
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
        // Accepted in order: the first ones fill the caps, every later one is closed with no time-out to wait for.
        int kept = Math.Min(Total, addresses * Math.Min(PerAddress, socketsEach));
        await Task.WhenAll(idle.Skip(kept).Select(c => c.AssertClosedAsync()));
        await RoundTripAsync(pilot, "still playing " + what);

        var newcomer = await ConnectAsync(server);
        if (newcomerWaits)
        {
            // Enough addresses fill the total, and hold it until their verification time runs out.
            await newcomer.AssertClosedAsync();
            Assert.Equal(1 + kept, server.ConnectionCount);
            Clock.Advance(new BattleServerOptions { Store = Records }.VerifyTimeout);
            await Task.WhenAll(idle.Take(kept).Select(c => c.AssertClosedAsync()));
            newcomer = await ConnectAsync(server);
        }
        await newcomer.SendAsync(new { messageType = 0, accessToken = "token-2", verifyToken = "verify-2", version = "0.1.0" });
        await newcomer.NextAsync(1);
        Assert.Equal(2 + (newcomerWaits ? 0 : kept), server.ConnectionCount);

        await newcomer.ChatAsync("made it in");
        Assert.Equal("pilot 2: made it in", (await pilot.NextAsync(4))["message"]!.GetValue<string>());
        // The refusals came within one second of the server's clock: one log line, counting the rest.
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
        await idle[0].SendAsync(new { messageType = 0, accessToken = "token-20", verifyToken = "verify-20", version = "0.1.0" });
        await idle[0].NextAsync(1);
        await idle[1].SendRawAsync("not json");
        await idle[1].AssertClosedAsync();
        var late = new[] { await ConnectAsync(server), await ConnectAsync(server) };
        await (await ConnectAsync(server)).AssertClosedAsync();

        for (int i = 0; i < late.Length; i++)
        {
            await late[i].SendAsync(new { messageType = 0, accessToken = "token-3" + i, verifyToken = "verify-3" + i, version = "0.1.0" });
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
