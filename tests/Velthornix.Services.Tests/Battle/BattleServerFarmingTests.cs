using Velthornix.Services.Backend;
using Velthornix.Services.Battle;
using Velthornix.Wire;

namespace Velthornix.Services.Tests.Battle;

/// <summary>A round end pays only for a room the pilot really played, and no faster than honest rounds can end.</summary>
public sealed class BattleServerFarmingTests : BattleServerTestBase
{
    private static readonly TimeSpan ShortestRound = new BattleServerOptions { Store = new FakeBattleRecords() }.ShortestRound;

    public static TheoryData<string, string, int, bool, TimeSpan, TimeSpan, int> Farming => new()
    {
        // What; the rooms joined, one after another, each with a round end claimed as a win: their names' start,
        // how many, whether a bot is destroyed in each, the game time from joining to the claim and from the claim to
        // the next room; the round ends paid.
        { "a win claimed in a room joined a second ago", "farm-", 1, true, TimeSpan.FromSeconds(1), TimeSpan.Zero, 0 },
        { "200 rooms in 10 s, a win claimed in each", "farm-", 200, false, TimeSpan.Zero, TimeSpan.FromMilliseconds(50), 0 },
        // A round of the default length, eight minutes, with a bot destroyed in it.
        { "an honest round end of a real round", "battle-", 1, true, TimeSpan.FromMinutes(8), TimeSpan.Zero, 1 },
    };

    [Theory]
    [MemberData(nameof(Farming))]
    public async Task OnlyARoundEndOfARealRoundPays(string what, string roomPrefix, int claimed, bool killABot, TimeSpan claimAfter, TimeSpan nextRoomAfter, int paid)
    {
        var rules = new BattleRewardRules();
        var pilot = await PilotAsync(1);
        for (int room = 1; room <= claimed; room++)
        {
            await JoinAsync(pilot, roomPrefix + room);
            if (killABot)
            {
                await pilot.KillAsync(23, 0, userId: 1, targetId: 5);
                await pilot.NextAsync(23);
            }
            Clock.Advance(claimAfter);
            await pilot.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = true });
            Clock.Advance(nextRoomAfter);
        }
        await RoundTripAsync(pilot, "after " + what);

        Assert.Equal(paid, Records.Recorded.Count);
        Assert.Equal(paid, Push.Sent.Count);
        Assert.Equal(claimed - paid, Warnings.Lines.Count(line => line.Contains("refused round end", StringComparison.Ordinal)));
        if (paid == 1)
        {
            var (characterId, outcome) = Assert.Single(Records.Recorded);
            Assert.Equal(("char-1", new BattleOutcome(true, 1, 0, rules.BotKillCredits + rules.WinCredits, rules.BotKillExp + rules.WinExp)), (characterId, outcome));
        }
    }

    [Theory]
    [MemberData(nameof(BattleServerTests.ClockBoundaries), MemberType = typeof(BattleServerTests))]
    public async Task ARoundEndPaysOnceTheRoomIsAShortestRoundOldAndAShortestRoundAfterThePilotsLastPaidOne(string when, TimeSpan offset, bool pays)
    {
        var pilot = await PilotAsync(1);
        // Both rooms joined at the start.
        await JoinAsync(pilot, "room-1");
        await JoinAsync(pilot, "room-2");

        Clock.Advance(ShortestRound + offset);
        await ClaimAsync(pilot);
        Assert.True((pays ? 1 : 0) == Records.Recorded.Count, $"{when} the shortest round since joining");
        if (!pays)
        {
            Clock.Advance(-offset);
            await ClaimAsync(pilot);
            Assert.Single(Records.Recorded);
        }

        // The first room is old enough too, but the pilot was paid just now.
        await JoinAsync(pilot, "room-1");
        await ClaimAsync(pilot);
        Assert.Single(Records.Recorded);
        Clock.Advance(ShortestRound + offset);
        await ClaimAsync(pilot);
        Assert.True((pays ? 2 : 1) == Records.Recorded.Count, $"{when} the shortest round since the last paid round end");
        if (!pays)
        {
            Clock.Advance(-offset);
            await ClaimAsync(pilot);
        }
        Assert.Equal(2, Records.Recorded.Count);
    }

    [Theory]
    [MemberData(nameof(BattleServerTests.ClockBoundaries), MemberType = typeof(BattleServerTests))]
    public async Task APilotWhoCameIntoARunningRoundIsPaidForItsEndOnceTheRoomIsAShortestRoundOld(string when, TimeSpan offset, bool pays)
    {
        var opener = await PilotAsync(1);
        var latecomer = await PilotAsync(2);
        await JoinAsync(opener, "battle-1");
        Clock.Advance(ShortestRound / 2);
        await latecomer.JoinAsync("battle-1", actor: 2);
        await latecomer.NextAsync(2);

        Clock.Advance(ShortestRound / 2 + offset);
        await ClaimAsync(latecomer);
        Assert.True((pays ? 1 : 0) == Records.Recorded.Count, $"{when} the room's shortest round");
        if (pays)
        {
            Assert.Equal("char-2", Assert.Single(Records.Recorded).CharacterId);
        }
    }

    [Fact]
    public async Task ARoundEndThatCouldNotBeRecordedCanBeSentAgain()
    {
        var store = new FailingOnceRecords(Records);
        var server = StartServer(store: store);
        var pilot = await PilotAsync(1, server);
        await JoinAsync(pilot, "battle-1");
        Clock.Advance(ShortestRound);

        await ClaimAsync(pilot);
        Assert.Empty(Records.Recorded);
        // The failed attempt was not paid, so it does not hold back the retry.
        await ClaimAsync(pilot);
        Assert.Single(Records.Recorded);
        Assert.Single(Push.Sent);
    }

    private static async Task JoinAsync(RawBattleClient pilot, string room)
    {
        await pilot.JoinAsync(room, actor: 1);
        await pilot.NextAsync(2);
    }

    private static async Task ClaimAsync(RawBattleClient pilot)
    {
        await pilot.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = false });
        await RoundTripAsync(pilot, "claimed");
    }

    /// <summary>A store whose first battle record fails.</summary>
    private sealed class FailingOnceRecords(FakeBattleRecords inner) : IBattleRecordStore
    {
        private int _calls;

        public SignedInPilot? ValidateSignIn(string accessToken, string verifyToken) => inner.ValidateSignIn(accessToken, verifyToken);

        public string? NotificationIdOf(string characterId) => inner.NotificationIdOf(characterId);

        public Task<RecordedBattle?> RecordBattleAsync(string characterId, BattleOutcome outcome) =>
            Interlocked.Increment(ref _calls) == 1 ? Task.FromException<RecordedBattle?>(new IOException("the database is busy")) : inner.RecordBattleAsync(characterId, outcome);
    }
}
