/*
 * Checks the limits on advert rewards and daily bonuses through the backend's HTTP routes. Each
 * test takes a new guest, moves Backend.Clock instead of waiting, and reads the outcome from the
 * refusal code or the character's balances. Adverts need a start before a finish; daily claims
 * follow a sequence that depends on the day.
 */
namespace Velthornix.Services.Tests.Backend;

public sealed class AdvertAndDailyBonusTests : BackendTestBase
{
    [Fact]
    public async Task AdvertRewardNeedsAnUnusedStartAndRespectsTheCooldownAndTheDailyCap()
    {
        var player = await Backend.GuestAsync();
        // From zero, the balance after the finish equals the reward itself.
        player.Set(crystallit: 0);
        await player.AssertRefusedAsync(() => player.Client.GetAsync("/advert/finish"), 400, "advert-not-started");

        var start = await player.GetJsonAsync("/advert/start");
        Assert.Matches("^[0-9a-f]{32}$", start["result"]!.GetValue<string>());
        var finish = await player.GetJsonAsync("/advert/finish");
        Assert.Equal(5, finish["reward"]!.GetValue<int>());
        Assert.Equal(5, finish["character"]!["crystallit"]!.GetValue<double>());
        // The start was used up by the finish above, yet the answer is the cooldown, so that rule
        // is reported ahead of the missing start.
        await player.AssertRefusedAsync(() => player.Client.GetAsync("/advert/finish"), 400, "advert-cooldown");

        await player.GetJsonAsync("/advert/start");
        await player.AssertRefusedAsync(() => player.Client.GetAsync("/advert/finish"), 400, "advert-cooldown");
        // The refused finish did not consume the start: after 15 minutes the same one is accepted.
        Backend.Clock.Advance(TimeSpan.FromMinutes(15));
        await player.GetJsonAsync("/advert/finish");

        Backend.Clock.Advance(TimeSpan.FromMinutes(20));
        await player.GetJsonAsync("/advert/start");
        // Twenty minutes clear the cooldown and a start is open, so only the cap is left to
        // refuse: two rewards of this kind were already paid today.
        await player.AssertRefusedAsync(() => player.Client.GetAsync("/advert/finish"), 400, "advert-limit-reached");

        // Each kind has its own count; the credits kind is still open today.
        var credits = await player.GetJsonAsync("/advert/finish?type=1");
        // No new start was made, so the finish refused by the cap left its start usable for
        // another kind.
        Assert.Equal(5000, credits["reward"]!.GetValue<int>());
    }

    [Fact]
    public async Task ConsumablesAdvertGivesBothKitsAndUnknownKindsAreRefused()
    {
        var player = await Backend.GuestAsync();
        var before = await player.CharacterAsync();
        await player.GetJsonAsync("/advert/start");
        await player.AssertRefusedAsync(() => player.Client.GetAsync("/advert/finish?type=7"), 400, "malformed-request");
        // The unknown kind was refused without spending the start, which this finish now uses.
        var finish = await player.GetJsonAsync("/advert/finish?type=2");
        Assert.Equal(before["repairskit"]!.GetValue<int>() + 2, finish["character"]!["repairskit"]!.GetValue<int>());
        Assert.Equal(before["shieldkit"]!.GetValue<int>() + 2, finish["character"]!["shieldkit"]!.GetValue<int>());
    }

    [Fact]
    public async Task StartsExpire()
    {
        var player = await Backend.GuestAsync();
        await player.GetJsonAsync("/advert/start");
        Backend.Clock.Advance(TimeSpan.FromHours(2));
        // An expired start is reported exactly as if there had been none.
        await player.AssertRefusedAsync(() => player.Client.GetAsync("/advert/finish"), 400, "advert-not-started");
    }

    [Fact]
    public async Task DailyBonusIsClaimedOncePerDayAndItsSequenceRestartsAfterAMissedDay()
    {
        var player = await Backend.GuestAsync();
        player.Set(credits: 0);
        var character = await player.CharacterAsync();
        Assert.True(character["dailyAvailable"]!.GetValue<bool>());
        Assert.Equal(0, character["dailyCurrentDay"]!.GetValue<int>());

        Assert.Equal("ok", (await player.GetJsonAsync("/daily/double"))["result"]!.GetValue<string>());
        character = await player.CharacterAsync();
        Assert.Equal(10000, character["credits"]!.GetValue<double>());
        Assert.False(character["dailyAvailable"]!.GetValue<bool>());
        Assert.Equal(1, character["dailyCurrentDay"]!.GetValue<int>());
        // Both routes share one claim per day, so the doubled claim also closes the plain one.
        await player.AssertRefusedAsync(() => player.Client.GetAsync("/daily/bonus"), 400, "daily-bonus-unavailable");

        Backend.Clock.Advance(TimeSpan.FromDays(1));
        var repairs = (await player.CharacterAsync())["repairskit"]!.GetValue<int>();
        await player.GetJsonAsync("/daily/bonus");
        Assert.Equal(repairs + 3, (await player.CharacterAsync())["repairskit"]!.GetValue<int>());

        // The last claim was on the second day; two days on, a whole day has passed unclaimed, so
        // the sequence is back at 0.
        Backend.Clock.Advance(TimeSpan.FromDays(2));
        character = await player.CharacterAsync();
        Assert.True(character["dailyAvailable"]!.GetValue<bool>());
        Assert.Equal(0, character["dailyCurrentDay"]!.GetValue<int>());
    }

    [Fact]
    public async Task DaysThatCannotBeDoubledRefuseTheDoubledClaim()
    {
        var player = await Backend.GuestAsync();
        // Six claims on consecutive days use up days 0 to 5 and leave the player on day 6.
        for (var day = 0; day < 6; day++)
        {
            await player.GetJsonAsync("/daily/bonus");
            Backend.Clock.Advance(TimeSpan.FromDays(1));
        }

        Assert.Equal(6, (await player.CharacterAsync())["dailyCurrentDay"]!.GetValue<int>());
        await player.AssertRefusedAsync(() => player.Client.GetAsync("/daily/double"), 400, "bonus-cannot-be-doubled");
        // The refused doubling did not use up the day, so the plain claim still works.
        await player.GetJsonAsync("/daily/bonus");
        Backend.Clock.Advance(TimeSpan.FromDays(1));
        // Day 6 is the last of the sequence: after seven claims in a row it starts again at 0,
        // with no day missed.
        Assert.Equal(0, (await player.CharacterAsync())["dailyCurrentDay"]!.GetValue<int>());
    }
}
