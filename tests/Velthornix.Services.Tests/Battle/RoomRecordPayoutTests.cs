/*
 * Plays short battles with two pilots against a room server and a battle server that share one
 * RoomRecords, then compares the outcomes in the fake store with what the room relayed. The theory
 * takes each case through joining, kills, points and round end; the separate fact covers a pilot
 * who loses its room connection. Room traffic runs in real time, so each room step waits until the
 * other client has seen it. Battle time moves only when the test advances Clock.
 */
using Velthornix.Services.Backend;
using Velthornix.Services.Battle;
using Velthornix.Wire;

namespace Velthornix.Services.Tests.Battle;

/// <summary>
/// The battle server pays only what the host's room server saw: pilot 1 (the master, red, holding a red bot) tries
/// one dishonest move per case, while pilot 2 (blue) plays honestly beside it, destroys the bot and is paid exactly
/// what it earned.
/// </summary>
public sealed class RoomRecordPayoutTests : BattleServerTestBase
{
    /// <summary>
    /// Expected sums are computed from these rules, so the cases hold no reward amounts of their
    /// own.
    /// </summary>
    private static readonly BattleRewardRules Rules = new();

    /// <summary>
    /// Bot and player kills are added into one kill count but paid at separate rates, and deaths
    /// are counted without changing the pay. Earned(true, botKills: 1) is one kill, no deaths, and
    /// the bot reward plus the win reward.
    /// </summary>
    private static BattleOutcome Earned(bool win, int botKills = 0, int playerKills = 0, int deaths = 0) => new(win, botKills + playerKills, deaths,
        botKills * Rules.BotKillCredits + playerKills * Rules.PlayerKillCredits + (win ? Rules.WinCredits : 0),
        botKills * Rules.BotKillExp + playerKills * Rules.PlayerKillExp + (win ? Rules.WinExp : 0));

    /// <summary>
    /// The first string is also the key of both switches in the test. A text changed here but not
    /// there silently falls back to a normal join and no special move.
    /// </summary>
    public static TheoryData<string, BattleOutcome?, BattleOutcome, string?> Cases => new()
    {
        // What pilot 1 does, what it is paid (null: nothing recorded), what honest pilot 2 is paid, the refusal logged.
        { "plays honestly", Earned(false), Earned(true, botKills: 1), null },
        { "plays honestly, and the winner's ship is down (its team key none) at the end", Earned(false), Earned(true, botKills: 1), null },
        { "joins a room the room server does not hold", null, Earned(true, botKills: 1), "holds no room nowhere" },
        { "joins as the other pilot's actor", null, Earned(true, botKills: 1), "is not character char-1" },
        { "reports kills the room did not see", Earned(false), Earned(true, botKills: 1), "relayed no such kill" },
        { "reports a bot the room never held", Earned(false), Earned(true, botKills: 1), "relayed no such kill" },
        { "claims a win its team did not get", Earned(false), Earned(true, botKills: 1), "the room's points do not give it" },
        { "writes team points no kills back and claims the win", Earned(false), Earned(false, botKills: 1), "the room's points do not give it" },
        { "claims a tie as a win", Earned(false, playerKills: 1), Earned(false, botKills: 1, deaths: 1), "the room's points do not give it" },
        { "dies faster than a ship respawns, naming the other pilot", Earned(false, deaths: 2), Earned(true, botKills: 1, playerKills: 2), "relayed no such kill" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task OnlyWhatTheRoomSawIsPaid(string what, BattleOutcome? cheaterPaid, BattleOutcome honestPaid, string? logged)
    {
        await using var witness = new RoomWitness(this);
        var cheater = await witness.PilotAsync(1);
        var honest = await witness.PilotAsync(2);
        await cheater.CreateAsync("battle-1");
        await honest.JoinAsync("battle-1");
        int cheaterShip = await cheater.ShipAsync(team: 1, seenBy: honest);
        int honestShip = await honest.ShipAsync(team: 2, seenBy: cheater);
        int bot = await cheater.BotAsync(team: 1, seenBy: honest);
        await honest.JoinBattleAsync();
        // The two bad joins are sent directly, because JoinBattleAsync would go on to wait for a
        // join answer of type 2.
        switch (what)
        {
            case "joins a room the room server does not hold":
                await cheater.Battle.JoinAsync("nowhere", cheater.Actor);
                break;
            case "joins as the other pilot's actor":
                await cheater.Battle.JoinAsync("battle-1", honest.Actor);
                break;
            default:
                await cheater.JoinBattleAsync();
                break;
        }

        // The honest pilot destroys the master's bot: the master, which decides for the bot, raises the kill event;
        // the killer's client reports the kill; the master scores it.
        await cheater.KillEventAsync(honestShip, bot, seenBy: honest);
        // Type 23 names a destroyed bot by its view id, whereas type 21 below names a pilot by
        // actor number. The kill event has been relayed before this report leaves, so the room's
        // record can back it.
        await honest.Battle.KillAsync(23, 0, honest.Actor, bot);
        (int red, int blue) points = (0, 1);
        bool cheaterClaim = false;
        switch (what)
        {
            // Even with no valid seat the pilot reports a kill and claims the win, and nothing at
            // all may be recorded for it.
            case "joins a room the room server does not hold" or "joins as the other pilot's actor":
                await cheater.Battle.KillAsync(23, 0, cheater.Actor, bot);
                cheaterClaim = true;
                break;
            case "reports kills the room did not see":
                await cheater.Battle.KillAsync(21, 0, cheater.Actor, honest.Actor);
                await cheater.Battle.KillAsync(23, 0, cheater.Actor, bot);
                break;
            case "reports a bot the room never held":
                await cheater.Battle.KillAsync(23, 0, cheater.Actor, 77);
                break;
            case "claims a win its team did not get":
                cheaterClaim = true;
                break;
            case "plays honestly, and the winner's ship is down (its team key none) at the end":
                // Pilot 2 must still be paid as a blue winner after its team key reads 0. The cast
                // matters: SetAsync compares boxed values, and a boxed int never equals a boxed
                // byte.
                await honest.SetAsync(Velthornix.Rooms.BattleRoomKeys.ShipKey("t", honestShip), (byte)0, seenBy: cheater);
                break;
            case "writes team points no kills back and claims the win":
                // Red leads 5 to 1 although the room relayed no kill by red, so the lead earns
                // pilot 1 nothing. Pilot 2 loses its win too, since blue is no longer ahead.
                points = (5, 1);
                cheaterClaim = true;
                break;
            case "claims a tie as a win":
                // Pilot 2 decides for its own ship and so raises this event itself. The kill is
                // genuine and pilot 1 is paid for it; only the win claimed at 1 to 1 is refused.
                await honest.KillEventAsync(cheaterShip, honestShip, seenBy: cheater);
                await cheater.Battle.KillAsync(21, 0, cheater.Actor, honest.Actor);
                points = (1, 1);
                cheaterClaim = true;
                break;
            case "dies faster than a ship respawns, naming the other pilot":
                // Three deaths 6 s apart, past the repeat window but within the respawn time: the first and the third count.
                for (int death = 0; death < 3; death++)
                {
                    await cheater.KillEventAsync(honestShip, cheaterShip, seenBy: honest);
                    await honest.Battle.KillAsync(21, 0, honest.Actor, cheater.Actor);
                    // The round trip comes before the clock moves, so the server has the report
                    // while its time still matches this death. The deaths fall at 0, 6 and 12
                    // seconds; the middle one is refused, leaving two kills and two deaths.
                    await RoundTripAsync(honest.Battle, "death " + death);
                    Clock.Advance(TimeSpan.FromSeconds(6));
                }
                // One bot and two counted player kills make blue's three points.
                points = (0, 3);
                break;
        }
        await cheater.PointsAsync(points.red, points.blue, seenBy: honest);

        Clock.Advance(TimeSpan.FromSeconds(61));
        // Each client claims what its room's points show it; pilot 1 claims what its case says.
        bool honestClaim = points.blue > points.red;
        await cheater.Battle.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = cheaterClaim });
        await honest.Battle.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = honestClaim });
        await RoundTripAsync(cheater.Battle, "cheater's end");
        await RoundTripAsync(honest.Battle, "honest end");
        // Twenty steps of 250 ms make five seconds of battle time, after which the payouts have to
        // be in the store.
        for (int i = 0; i < 20; i++)
        {
            Clock.Advance(TimeSpan.FromMilliseconds(250));
        }

        // ToDictionary throws on a repeated key, so a pilot paid twice fails the test here.
        var paid = Records.Recorded.ToDictionary(r => r.CharacterId, r => r.Outcome);
        // Compared through Assert.True so that a mismatch prints the collected warnings, which
        // tell why the server refused something.
        Assert.True(Equals(honestPaid, paid.GetValueOrDefault("char-2")), string.Join("\n", Warnings.Lines));
        Assert.Equal(cheaterPaid, paid.GetValueOrDefault("char-1"));
        // One notification goes out per recorded outcome, so a pilot with nothing recorded gets
        // none.
        Assert.Equal(paid.Count, Push.Sent.Count);
        if (logged is null)
        {
            Assert.DoesNotContain(Warnings.Lines, line => line.Contains("refused", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(Warnings.Lines, line => line.Contains(logged, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task APilotWhoseRoomConnectionDropsIsPaidWhatTheRoomSawOnceTheRoomEnds()
    {
        await using var witness = new RoomWitness(this);
        var master = await witness.PilotAsync(1);
        var dropped = await witness.PilotAsync(2);
        await master.CreateAsync("battle-1");
        await dropped.JoinAsync("battle-1");
        await master.ShipAsync(team: 1, seenBy: dropped);
        int ship = await dropped.ShipAsync(team: 2, seenBy: master);
        int bot = await master.BotAsync(team: 1, seenBy: dropped);
        await master.JoinBattleAsync();
        await dropped.JoinBattleAsync();
        await master.KillEventAsync(ship, bot, seenBy: dropped);
        await dropped.Battle.KillAsync(23, 0, dropped.Actor, bot);
        // Waiting for the type 23 message makes sure the server has dealt with the kill before the
        // room connection is cut.
        await dropped.Battle.NextAsync(23);

        // The pilot's room connection is lost mid-round; its battle-server connection stays, and it sends no round end.
        dropped.Room.Dispose();
        await witness.UntilAsync("the room sees the pilot gone", () => master.Room.CurrentRoom!.Players.Count == 1);
        // Thirty seconds without the room connection must not trigger a payout while the room
        // itself lives on.
        Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Empty(Records.Recorded);

        // The room ends: the pilot is paid for its kill, once.
        master.Room.LeaveRoom(becomeInactive: false);
        await witness.UntilAsync("the room ends", () => witness.Records.Find("battle-1") is { Ended: true });
        Clock.Advance(TimeSpan.FromSeconds(1));
        // There is no win in the pay, although blue made the only kill: this test never writes
        // team points, and the pilot has claimed nothing.
        Assert.Equal(("char-2", Earned(false, botKills: 1)), Assert.Single(Records.Recorded));
        Clock.Advance(TimeSpan.FromSeconds(61));
        // A round end that arrives after the payout, even one claiming a win, must neither add a
        // second record nor replace the first.
        await dropped.Battle.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = true });
        await RoundTripAsync(dropped.Battle, "late end");
        Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Single(Records.Recorded);
    }
}
