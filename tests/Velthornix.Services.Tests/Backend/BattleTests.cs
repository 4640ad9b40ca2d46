/*
 * Checks battle records from both sides: outcomes go in directly through the server's
 * BattleRecords store, and their effects are read back over HTTP as the player who fought. The
 * base class gives each test its own backend, so lists and statistics hold just the battles that
 * the test records. Backend.Clock is moved by hand, which makes the order of battles and the
 * weekly cut-off exact.
 */
using Velthornix.Services.Backend;

namespace Velthornix.Services.Tests.Backend;

public sealed class BattleTests : BackendTestBase
{
    [Fact]
    public async Task BattleServerChecksSignInsThroughTheStore()
    {
        var player = await Backend.GuestAsync();
        var store = Backend.Server.BattleRecords;
        // A sign-in is a pair: the access token and the verification value derived from it with
        // the backend's secret.
        var pilot = store.ValidateSignIn(player.AccessToken, Backend.Verification.Derive(player.AccessToken)!);
        Assert.Equal(player.CharacterId, pilot!.CharacterId);
        Assert.StartsWith("pilot-", pilot.Name);
        // The token is real but the verification value was not derived from it, so the pair is
        // refused.
        Assert.Null(store.ValidateSignIn(player.AccessToken, new string('0', 32)));
        // Here the verification value does match its token, so the refusal can come only from the
        // token being unknown.
        Assert.Null(store.ValidateSignIn("0123456789abcdef0123456789abcdef", Backend.Verification.Derive("0123456789abcdef0123456789abcdef")!));
        Assert.Null(await store.RecordBattleAsync("no-such-character", new BattleOutcome(true, 1, 0, 10, 10)));
        // An unknown character gives null, but a negative credit reward is a caller's error and
        // throws. The outcome's arguments are won, kills, deaths, credits and exp.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => store.RecordBattleAsync(player.CharacterId, new BattleOutcome(true, 1, 0, -10, 10)));
    }

    [Fact]
    public async Task RecordedBattlesPayTheirRewardsAndShowInListsAndStatistics()
    {
        var player = await Backend.GuestAsync();
        // Starting from zero makes the later totals equal to the rewards alone.
        player.Set(credits: 0, exp: 0);
        var store = Backend.Server.BattleRecords;
        await store.RecordBattleAsync(player.CharacterId, new BattleOutcome(true, 3, 1, 1000, 200));
        // The gap gives the two battles different times, so finding the second at index 0 proves
        // that the newest is listed first.
        Backend.Clock.Advance(TimeSpan.FromMinutes(10));
        var second = (await store.RecordBattleAsync(player.CharacterId, new BattleOutcome(false, 0, 2, 300, 50)))!;

        var character = await player.CharacterAsync();
        // Lost battles pay as well: 1000 + 300 credits, and 200 + 50 exp below.
        Assert.Equal(1300, character["credits"]!.GetValue<double>());
        Assert.Equal(250, character["exp"]!.GetValue<double>());
        var battles = (await player.GetJsonAsync("/battle")).AsArray();
        Assert.Equal(second.BattleId, battles[0]!["_id"]!.GetValue<string>());
        Assert.False(battles[0]!["bonus"]!.GetValue<bool>());
        var statistic = await player.GetJsonAsync("/battlestatistic");
        // One win and one loss; kills are 3 + 0 and deaths 1 + 2.
        Assert.Equal((2, 1, 1, 3, 3), (statistic["battles"]!.GetValue<int>(), statistic["wins"]!.GetValue<int>(), statistic["loses"]!.GetValue<int>(), statistic["kills"]!.GetValue<int>(), statistic["deaths"]!.GetValue<int>()));
        Assert.Equal(2, (await player.GetJsonAsync("/battlestatistic/weekly"))["battles"]!.GetValue<int>());

        // Both battles are now at least seven days old: they leave the weekly figures and the
        // weekly tournament but still count in the global list.
        Backend.Clock.Advance(TimeSpan.FromDays(7));
        Assert.Equal(0, (await player.GetJsonAsync("/battlestatistic/weekly"))["battles"]!.GetValue<int>());
        Assert.Empty((await player.GetJsonAsync("/tournament/weekly"))["top"]!.AsArray());
        var top = (await player.GetJsonAsync("/battlestatistic/global"))["top"]!.AsArray();
        Assert.Equal(player.CharacterId, top[0]!["characterId"]!["_id"]!.GetValue<string>());
        Assert.Equal(1, top[0]!["wins"]!.GetValue<int>());
    }

    [Fact]
    public async Task LicensedPilotsReceiveTheExtraShare()
    {
        var player = await Backend.GuestAsync();
        player.Set(credits: 0, crystallit: 250);
        await player.PostOkAsync("/purchase/license", ("licenseId", "1day"));
        // The licence adds half again and drops the fraction: 101 becomes 151.5 and is credited as
        // 151, while 20 becomes 30.
        var recorded = (await Backend.Server.BattleRecords.RecordBattleAsync(player.CharacterId, new BattleOutcome(true, 1, 0, 101, 20)))!;
        Assert.Equal((151, 30), (recorded.CreditedCredits, recorded.CreditedExp));
        Assert.Equal(151, (await player.CharacterAsync())["credits"]!.GetValue<double>());
    }

    [Fact]
    public async Task BattleBonusIsPaidOnceAndOnlyForTheOwnersBattle()
    {
        var player = await Backend.GuestAsync();
        var other = await Backend.GuestAsync();
        player.Set(credits: 0, exp: 0);
        var battle = (await Backend.Server.BattleRecords.RecordBattleAsync(player.CharacterId, new BattleOutcome(true, 2, 0, 500, 80)))!;

        // Another player's battle is answered as not found. This runs before the owner's claim, so
        // the refusal cannot be due to the bonus being spent.
        await other.AssertRefusedAsync(() => other.PostAsync("/battlebonus/" + battle.BattleId, ("time", "1")), 404, "not-found");
        // The time is sent with a decimal comma, which the endpoint has to accept.
        var answer = await player.PostOkAsync("/battlebonus/" + battle.BattleId, ("time", "3,25"));
        Assert.True(answer["bonus"]!.GetValue<bool>());
        var character = await player.CharacterAsync();
        // The bonus pays the battle's own reward a second time: 500 + 500 credits, and 80 + 80
        // exp.
        Assert.Equal(1000, character["credits"]!.GetValue<double>());
        Assert.Equal(160, character["exp"]!.GetValue<double>());
        await player.AssertRefusedAsync(() => player.PostAsync("/battlebonus/" + battle.BattleId, ("time", "1")), 400, "already-claimed");
    }

    [Fact]
    public async Task DormantOperationsWithoutSignInAreNotServed()
    {
        var player = await Backend.GuestAsync();
        var anonymous = Backend.Versioned();
        var push = await anonymous.PostAsync("/battle", TestBackend.Form(("battles", "[{\"characterId\":\"" + player.CharacterId + "\",\"credits\":999999}]")));
        // Either status means that no handler takes a POST on this path.
        Assert.True((int)push.StatusCode is 404 or 405);
        var shipset = await anonymous.PostAsync("/shipset/characteractive/" + player.CharacterId, TestBackend.Form(("time", "1")));
        Assert.True((int)shipset.StatusCode >= 400);
        // A status alone would not show that nothing was stored, so the player's own list is read
        // too.
        Assert.Empty((await player.GetJsonAsync("/battle")).AsArray());
    }
}
