/*
 * Drives one battle from sign-in to stored result, with the battle server writing to a running
 * backend's store instead of the fake one. A guest signs in through the backend, plays over a raw
 * socket and claims a win; the test then reads the battle, character and statistic back over HTTP.
 * The backend must be up before the test starts its server, because the server is handed the
 * backend's record store.
 */
using Velthornix.Services.Battle;
using Velthornix.Services.Tests.Backend;
using Velthornix.Wire;

namespace Velthornix.Services.Tests.Battle;

/// <summary>The battle server over a real backend: sign-ins from its HTTP API, battles recorded in its store.</summary>
public sealed class BattleServerBackendTests : BattleServerTestBase
{
    private TestBackend _backend = null!;

    public override async Task InitializeAsync()
    {
        _backend = await TestBackend.StartAsync();
        await base.InitializeAsync();
    }

    [Fact]
    public async Task ARoundEndBecomesABattleRecordWithTheEarnedRewards()
    {
        var rules = new BattleRewardRules();
        var server = StartServer(store: _backend.Server.BattleRecords);
        var player = await _backend.GuestAsync();
        // Starting from zero lets the totals read back later equal the rewards of this one battle.
        player.Set(credits: 0, exp: 0);

        var refused = await RawBattleClient.ConnectAsync(server.LocalEndPoint);
        await refused.SendAsync(new { messageType = BattlesMessageType.VERIFY, accessToken = player.AccessToken, verifyToken = new string('0', 32), version = "0.1.0" });
        await refused.AssertClosedAsync();
        await refused.DisposeAsync();

        await using var client = await RawBattleClient.VerifiedAsync(server.LocalEndPoint, player.AccessToken, _backend.Verification.Derive(player.AccessToken)!);
        await client.JoinAsync("room-backend", 3);
        await client.NextAsync(2);
        await client.KillAsync(23, 0, userId: 3, targetId: 12);
        await client.NextAsync(23);
        Clock.Advance(new BattleServerOptions { Store = _backend.Server.BattleRecords }.ShortestRound);
        await client.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = true });

        // Recording runs in real time while the fake clock stands still, so the wait is bounded by
        // the wall clock. The push carries the battle's id, so once it is there the record can be
        // looked up.
        var deadline = DateTime.UtcNow + RawBattleClient.Timeout;
        while (Push.Sent.IsEmpty && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
        }
        var push = Assert.Single(Push.Sent);
        Assert.Equal(player.CharacterId, push.CharacterId);

        var battles = (await player.GetJsonAsync("/battle")).AsArray();
        var battle = Assert.Single(battles)!;
        Assert.Equal(push.Data["battleId"], battle["_id"]!.GetValue<string>());
        var character = await player.CharacterAsync();
        Assert.Equal(rules.BotKillCredits + rules.WinCredits, character["credits"]!.GetValue<double>());
        Assert.Equal(rules.BotKillExp + rules.WinExp, character["exp"]!.GetValue<double>());
        var statistic = await player.GetJsonAsync("/battlestatistic");
        Assert.Equal((1, 1, 1), (statistic["battles"]!.GetValue<int>(), statistic["wins"]!.GetValue<int>(), statistic["kills"]!.GetValue<int>()));
    }

    public override async Task DisposeAsync()
    {
        // Servers and clients go first, as a server still holds the backend's store.
        await base.DisposeAsync();
        await _backend.DisposeAsync();
    }
}
