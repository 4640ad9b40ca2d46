/*
 * Follows missions through their states over HTTP: listed, started, finished and rewarded, with
 * each step refused when it comes out of turn. The clock moves only by Advance, so the limit of 20
 * seconds between the last start and the finish is tested exactly. Rewards are checked against the
 * amounts that the mission itself listed, because the tests do not fix which missions a player is
 * offered.
 */
namespace Velthornix.Services.Tests.Backend;

public sealed class MissionTests : BackendTestBase
{
    [Fact]
    public async Task MissionsAreStartedFinishedAndRewardedOnceInThatOrder()
    {
        var player = await Backend.GuestAsync();
        // With these at zero, the totals below come from the mission alone.
        player.Set(credits: 0, exp: 0, repairskit: 0);
        var missions = (await player.GetJsonAsync("/mission/available")).AsArray();
        Assert.Equal(3, missions.Count);
        // Asking again must not add missions to the three that are open.
        Assert.Equal(3, (await player.GetJsonAsync("/mission/available")).AsArray().Count);
        var mission = missions[0]!;
        var id = mission["id"]!.GetValue<string>();
        Assert.Equal(id, mission["_id"]!.GetValue<string>());

        // Nothing has been started yet: a reward needs a finish, and a finish needs a start.
        await player.AssertRefusedAsync(() => player.PostAsync("/mission/reward", ("id", id)), 400, "mission-not-finished");
        await player.AssertRefusedAsync(() => player.PostAsync("/mission/finish", ("id", id)), 400, "mission-not-started");
        Assert.True((await player.PostOkAsync("/mission/start", ("id", id)))["success"]!.GetValue<bool>());
        // Exactly the shortest time that a finish accepts.
        Backend.Clock.Advance(TimeSpan.FromSeconds(20));
        await player.PostOkAsync("/mission/finish", ("id", id));
        await player.AssertRefusedAsync(() => player.PostAsync("/mission/start", ("id", id)), 400, "mission-finished");

        // The advert route pays twice the listed rewards and uses up the claim, so the plain
        // reward is refused afterwards.
        await player.PostOkAsync("/mission/advert", ("id", id));
        var character = await player.CharacterAsync();
        // Adds up the listed rewards of one type, or gives 0 if there are none. As the checks
        // below show, type 4 is credits, 1 is exp, 2 is repair kits and 0 is standing.
        int Reward(int type) => mission["rewards"]!.AsArray().Where(r => r!["rewardType"]!.GetValue<int>() == type).Sum(r => r!["rewardCount"]!.GetValue<int>());
        Assert.Equal(2 * Reward(4), character["credits"]!.GetValue<double>());
        Assert.Equal(2 * Reward(1), character["exp"]!.GetValue<double>());
        Assert.Equal(2 * Reward(2), character["repairskit"]!.GetValue<int>());
        var fraction = mission["standing"]!["fraction"]!.GetValue<int>();
        // Standing is kept per fraction, and the reward goes to the fraction named by the mission.
        Assert.Equal(2 * Reward(0), character["standing"]!.AsArray().Single(s => s!["fraction"]!.GetValue<int>() == fraction)!["score"]!.GetValue<int>());
        await player.AssertRefusedAsync(() => player.PostAsync("/mission/reward", ("id", id)), 400, "already-claimed");

        // The rewarded mission stays listed as rewarded, and a new one takes its open place.
        var listed = (await player.GetJsonAsync("/mission/available")).AsArray();
        Assert.Equal(3, listed.Count(m => !m!["rewarded"]!.GetValue<bool>()));
        Assert.True(listed.Single(m => m!["id"]!.GetValue<string>() == id)!["rewarded"]!.GetValue<bool>());
    }

    [Fact]
    public async Task AFinishSoonerThanTheShortestMissionAfterItsLastStartIsRefused()
    {
        var player = await Backend.GuestAsync();
        var id = (await player.GetJsonAsync("/mission/available")).AsArray()[0]!["id"]!.GetValue<string>();
        await player.PostOkAsync("/mission/start", ("id", id));
        Backend.Clock.Advance(TimeSpan.FromSeconds(15));
        // Starting again restarts the clock of the rule.
        await player.PostOkAsync("/mission/start", ("id", id));
        // 34.9 seconds have passed since the first start but only 19.9 since the second, so a rule
        // that used the first start would wrongly let this finish through.
        Backend.Clock.Advance(TimeSpan.FromSeconds(19.9));

        await player.AssertRefusedAsync(() => player.PostAsync("/mission/finish", ("id", id)), 400, "mission-too-short");
        // The refused finish must not have marked the mission as finished.
        await player.AssertRefusedAsync(() => player.PostAsync("/mission/reward", ("id", id)), 400, "mission-not-finished");
        // Brings the time since the last start to exactly 20 seconds, which is enough.
        Backend.Clock.Advance(TimeSpan.FromSeconds(0.1));
        await player.PostOkAsync("/mission/finish", ("id", id));
    }

    [Fact]
    public async Task AnotherPlayersMissionIsNotFound()
    {
        var owner = await Backend.GuestAsync();
        var intruder = await Backend.GuestAsync();
        var id = (await owner.GetJsonAsync("/mission/available")).AsArray()[0]!["id"]!.GetValue<string>();
        // The id exists but belongs to someone else, and the answer is the same 404 as for
        // something that is not there. Leaving the id out is a different error, shown next.
        await intruder.AssertRefusedAsync(() => intruder.PostAsync("/mission/start", ("id", id)), 404, "not-found");
        await intruder.AssertRefusedAsync(() => intruder.PostAsync("/mission/start"), 400, "malformed-request");
    }
}
