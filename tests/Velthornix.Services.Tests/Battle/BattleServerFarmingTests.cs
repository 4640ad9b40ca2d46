using Velthornix.Services.Backend;
using Velthornix.Services.Battle;
using Velthornix.Wire;

namespace Velthornix.Services.Tests.Battle;

/// <summary>A round end pays only for a room the pilot really played, and no faster than honest rounds can end.</summary>
public sealed class BattleServerFarmingTests : BattleServerTestBase
{
    private static readonly TimeSpan ShortestRound = new BattleServerOptions { Store = new FakeBattleRecords() }.ShortestRound;

    public static TheoryData<string, int, int> Farming => new()
    {
        // What, round ends claimed, round ends paid.
        { "a win claimed in a room joined a second ago", 1, 0 },
        { "200 rooms in 10 s, a win claimed in each", 200, 0 },
        { "an honest round end of a real round", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Farming))]
    public async Task OnlyARoundEndOfARealRoundPays(string what, int claimed, int paid)
    {
        var rules = new BattleRewardRules();
        var pilot = await PilotAsync(1);
        switch (what)
        {
            case "a win claimed in a room joined a second ago":
                await JoinAsync(pilot, "farm-1");
                await pilot.KillAsync(23, 0, userId: 1, targetId: 5);
                await pilot.NextAsync(23);
                Clock.Advance(TimeSpan.FromSeconds(1));
                await pilot.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = true });
                break;
            case "200 rooms in 10 s, a win claimed in each":
                for (int room = 1; room <= 200; room++)
                {
                    await JoinAsync(pilot, "farm-" + room);
                    await pilot.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = true });
                    Clock.Advance(TimeSpan.FromMilliseconds(50));
                }
                break;
            default:
                // A round of the default length, eight minutes, with a bot destroyed in it.
                await JoinAsync(pilot, "battle-1");
                await pilot.KillAsync(23, 0, userId: 1, targetId: 5);
                await pilot.NextAsync(23);
                Clock.Advance(TimeSpan.FromMinutes(8));
                await pilot.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = true });
                break;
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

        public RecordedBattle? RecordBattle(string characterId, BattleOutcome outcome) =>
            Interlocked.Increment(ref _calls) == 1 ? throw new IOException("the database is busy") : inner.RecordBattle(characterId, outcome);
    }
}
