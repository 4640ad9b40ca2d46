/*
 * Tests the battle server's socket protocol from the outside: verification, time-outs, rate
 * limits, status messages, chat, kill reports, round ends and bad input. Raw clients send JSON to
 * a server on loopback, and the tests check what comes back, which connections close and what the
 * fake record store and push notifier collected. Time is the shared fake clock, so deadlines pass
 * when a test advances it, while socket traffic still takes real time. To prove that something was
 * not sent, a test sends a chat line afterwards and checks that this line is the next message to
 * arrive.
 */
using System.Text;
using Velthornix.Services.Battle;
using Velthornix.Wire;

namespace Velthornix.Services.Tests.Battle;

/// <summary>
/// The tests read message types as bare numbers: 0 is verify, 1 the status, 2 a room join and its
/// answer, 4 chat, 21 a player's kill of a player, 23 a player's kill of a bot and 24 a bot's kill
/// of a player. In kill reports, kill type 0 is a kill, 1 an assist and 2 a suicide.
/// </summary>
public sealed class BattleServerTests : BattleServerTestBase
{
    /// <summary>
    /// The base class sets the status interval to an hour and the clock is never advanced here, so
    /// the status can come only from verifying. Pilot 1 is already verified, which makes the
    /// newcomer's count 2. The key comparison also fixes the order of the fields.
    /// </summary>
    [Fact]
    public async Task AVerifiedConnectionGetsTheStatusAtOnce()
    {
        await PilotAsync(1);
        var second = await ConnectAsync();
        await second.SendAsync(new { messageType = BattlesMessageType.VERIFY, accessToken = "token-2", verifyToken = "verify-2", version = "0.1.0" });
        var status = await second.NextAsync(1);
        Assert.Equal(
            ["messageType", "playersOnline", "playersInQueue", "playersInBattles", "battlesOnline"],
            status.Select(p => p.Key).ToArray());
        Assert.Equal(2, status["playersOnline"]!.GetValue<int>());
    }

    /// <summary>
    /// In order: a verify token that belongs to another pilot, an unknown access token, a chat line
    /// and a room join sent before verifying, text that is not JSON, and an access token that is an
    /// object where a string belongs.
    /// </summary>
    public static TheoryData<string> RefusedOpenings => new()
    {
        """{"messageType":0,"accessToken":"token-1","verifyToken":"verify-2","version":"0.1.0"}""",
        """{"messageType":0,"accessToken":"nobody","verifyToken":"verify-1","version":"0.1.0"}""",
        """{"messageType":4,"message":"hello before verifying"}""",
        """{"messageType":2,"battleId":"r","clientId":1,"team":1}""",
        """not json at all""",
        """{"messageType":0,"accessToken":{"nested":1}}""",
    };

    [Theory]
    [MemberData(nameof(RefusedOpenings))]
    public async Task AConnectionThatDoesNotVerifyFirstIsClosed(string opening)
    {
        var watcher = await PilotAsync(9);
        var client = await ConnectAsync();
        await client.SendRawAsync(opening);
        // A correct verification sent after the bad opening must not rescue the connection: the
        // first message decides.
        await client.SendRawAsync("""{"messageType":0,"accessToken":"token-1","verifyToken":"verify-1","version":"0.1.0"}""");
        await client.AssertClosedAsync();
        // A pilot verified earlier still gets chat relayed, so the refusal cost one connection and
        // not the server.
        await RoundTripAsync(watcher, "still here");
    }

    /// <summary>
    /// Each row is an offset added to a limit, with whether the limit then counts as reached: one
    /// millisecond short it does not, exactly on it it does. With a limit of 5 s the rows give
    /// 4.999 s and 5 s. The farming tests use these rows too, so a change here moves their
    /// boundaries as well.
    /// </summary>
    public static TheoryData<string, TimeSpan, bool> ClockBoundaries => new()
    {
        { "just before", -TimeSpan.FromMilliseconds(1), false },
        { "at", TimeSpan.Zero, true },
    };

    [Theory]
    [MemberData(nameof(ClockBoundaries))]
    public async Task AnUnverifiedConnectionIsClosedWhenTheVerifyTimeoutIsReached(string when, TimeSpan offset, bool closes)
    {
        var silent = await ConnectAsync();
        // Connections are accepted in order: once a later one is verified, the silent one's deadline is running.
        var watcher = await PilotAsync(1);

        Clock.Advance(new BattleServerOptions { Store = Records }.VerifyTimeout + offset);

        // The clock's timers fire inside Advance, so the count can be read straight away: the
        // watcher alone if the silent connection was closed, otherwise both.
        Assert.True((closes ? 1 : 2) == Server.ConnectionCount, $"{when} the time-out: {Server.ConnectionCount} connections");
        if (closes)
        {
            await silent.AssertClosedAsync();
        }
        else
        {
            // Verified now, the connection outlives the deadline.
            await silent.SendAsync(new { messageType = BattlesMessageType.VERIFY, accessToken = "token-2", verifyToken = "verify-2", version = "0.1.0" });
            await silent.NextAsync(1);
            // A minute is well past the old deadline, so a time-out that verifying had failed to
            // cancel would show up here.
            Clock.Advance(TimeSpan.FromMinutes(1));
            await RoundTripAsync(silent, "verified in time");
        }
        await RoundTripAsync(watcher, "watching");
    }

    [Theory]
    [MemberData(nameof(ClockBoundaries))]
    public async Task TheMessageRateIsCountedPerSecondOfTheServersClock(string when, TimeSpan offset, bool windowEnds)
    {
        // With a limit of 5, the verify message and four chat lines use up the window. A sixth
        // message after 999 ms still falls in it and closes the connection; after 1,000 ms a new
        // window has begun and the line is relayed.
        var server = StartServer(o => new BattleServerOptions { Store = o.Store, Time = o.Time, StatusInterval = o.StatusInterval, MaxMessagesPerSecond = 5 });
        var pilot = await PilotAsync(1, server);
        // The verify message and four lines: the limit, all handled at the connection's first instant.
        for (int i = 0; i < 4; i++)
        {
            // Waiting for each relay makes sure the line was handled, and so counted, before the
            // clock moves.
            await RoundTripAsync(pilot, "line " + i);
        }

        Clock.Advance(TimeSpan.FromSeconds(1) + offset);
        await pilot.ChatAsync("one more");

        if (windowEnds)
        {
            Assert.Equal("pilot 1: one more", (await pilot.NextAsync(4))["message"]!.GetValue<string>());
        }
        else
        {
            await pilot.AssertClosedAsync();
            Assert.True(server.ConnectionCount == 0, $"{when} the second: still open");
        }
    }

    /// <summary>
    /// Runs two rounds, so that a timer which fires once and does not repeat would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClockBoundaries))]
    public async Task TheStatusGoesOutEveryIntervalOfTheServersClock(string when, TimeSpan offset, bool sent)
    {
        var interval = TimeSpan.FromSeconds(5);
        var server = StartServer(o => new BattleServerOptions { Store = o.Store, Time = o.Time, StatusInterval = interval });
        var pilot = await PilotAsync(1, server);

        for (int round = 1; round <= 2; round++)
        {
            Clock.Advance(interval + offset);
            await pilot.ChatAsync("round " + round);
            // The outbox keeps order: a status sent during the advance arrives before the chat line.
            var first = await pilot.NextAnyAsync();
            Assert.True((sent ? 1 : 4) == first["messageType"]!.GetValue<int>(), $"{when} the interval, round {round}: {first.ToJsonString()}");
            if (sent)
            {
                // Takes the chat line off the queue, so that the next round starts by reading its
                // own first message.
                await pilot.NextAsync(4);
            }
            else
            {
                // Adds the missing millisecond: 4,999 ms plus 1 ms reaches the interval and the
                // status must follow. Each round thereby ends on a whole multiple of the interval,
                // and the early offset does not build up from round to round.
                Clock.Advance(-offset);
                Assert.Equal(1, (await pilot.NextAnyAsync())["messageType"]!.GetValue<int>());
            }
        }
    }

    [Fact]
    public async Task ChatLinesNameTheVerifiedPilotAndReachEveryVerifiedConnection()
    {
        var alice = await PilotAsync(1);
        var stranger = await ConnectAsync();
        var bob = await PilotAsync(2);

        // Split in two writes, with a brace and quotes in the text and a forged sender that must be ignored.
        var json = Encoding.UTF8.GetBytes("""{"messageType":4,"userName":"admin","message":"gg } \"nice\" {"}""");
        // The first 20 bytes end inside the name of the second field, so neither write is a whole
        // object and the server has to join them. The braces inside the text must not be taken for
        // the object's end.
        await alice.SendRawAsync(json[..20]);
        await alice.SendRawAsync(json[20..]);

        foreach (var receiver in new[] { alice, bob })
        {
            var chat = await receiver.NextAsync(4);
            Assert.Equal("pilot 1: gg } \"nice\" {", chat["message"]!.GetValue<string>());
        }

        // Two messages in one write are both relayed, in order.
        await bob.SendRawAsync("""{"messageType":4,"message":"one"}{"messageType":4,"message":"two\nlines"}""");
        Assert.Equal("pilot 2: one", (await alice.NextAsync(4))["message"]!.GetValue<string>());
        // The JSON escape in the message stands for a line break, which is relayed as a space, so
        // one chat message stays on one line.
        Assert.Equal("pilot 2: two lines", (await alice.NextAsync(4))["message"]!.GetValue<string>());
        // The stranger, accepted before Bob, never verifies: its time runs out.
        Clock.Advance(TimeSpan.FromSeconds(10));
        await stranger.AssertClosedAsync();
    }

    /// <summary>
    /// Players are named by the client id they joined with, and ships by view ids: 1001 is Alice's,
    /// who joined as 1. An echo goes to the pilot who earned the reward, which need not be the one
    /// who sent the report.
    /// </summary>
    [Fact]
    public async Task KillsAndAssistsAreEchoedWithTheServersRewardsToThePilotConcerned()
    {
        var rules = new BattleRewardRules();
        var alice = await PilotAsync(1);
        var bob = await PilotAsync(2);
        await alice.JoinAsync("room-a", actor: 1);
        await bob.JoinAsync("room-a", actor: 2, team: 2);
        var joined = await alice.NextAsync(2);
        Assert.Equal(["messageType", "host", "port", "team", "battleId", "clientId"], joined.Select(p => p.Key).ToArray());
        Assert.Equal(("room-a", 1, 1), (joined["battleId"]!.GetValue<string>(), joined["clientId"]!.GetValue<int>(), joined["team"]!.GetValue<int>()));
        await bob.NextAsync(2);

        // Alice kills Bob: only Alice hears, with the server's own rewards (the client's 999999 are ignored).
        await alice.KillAsync(21, 0, userId: 1, targetId: 2);
        // Reading whatever comes next, status messages aside, instead of waiting for a given type
        // lets an unexpected message fail the test.
        var kill = await alice.NextNonStatusAsync();
        Assert.Equal(["messageType", "damage", "killType", "userId", "targetId", "exp", "cr"], kill.Select(p => p.Key).ToArray());
        Assert.Equal((21, 0, 1, 2, rules.PlayerKillExp, rules.PlayerKillCredits),
            (kill["messageType"]!.GetValue<int>(), kill["killType"]!.GetValue<int>(), kill["userId"]!.GetValue<int>(), kill["targetId"]!.GetValue<int>(), kill["exp"]!.GetValue<int>(), kill["cr"]!.GetValue<int>()));

        // Bob, the victim, reports Alice's ship 1001 as assisting a bot's kill of him: Alice is paid for the assist.
        await bob.KillAsync(24, 1, userId: 1001, targetId: 2);
        var assist = await alice.NextNonStatusAsync();
        Assert.Equal((24, 1, 1001, rules.AssistExp, rules.AssistCredits),
            (assist["messageType"]!.GetValue<int>(), assist["killType"]!.GetValue<int>(), assist["userId"]!.GetValue<int>(), assist["exp"]!.GetValue<int>(), assist["cr"]!.GetValue<int>()));

        // Bob kills a bot (view id 5).
        await bob.KillAsync(23, 0, userId: 2, targetId: 5);
        // This is also the check that Bob heard nothing of Alice's kill or her assist: either echo
        // would have been queued before this one and read here in its place.
        var botKill = await bob.NextNonStatusAsync();
        Assert.Equal((23, 5, rules.BotKillExp), (botKill["messageType"]!.GetValue<int>(), botKill["targetId"]!.GetValue<int>(), botKill["exp"]!.GetValue<int>()));

        // Nothing else reached either of them.
        await alice.ChatAsync("end");
        Assert.Equal(4, (await alice.NextNonStatusAsync())["messageType"]!.GetValue<int>());
        Assert.Equal(4, (await bob.NextNonStatusAsync())["messageType"]!.GetValue<int>());
    }

    /// <summary>
    /// Columns: what is wrong, message type, kill type, user id, target id. Alice, client 1, sends
    /// each report from a room she shares with Bob, client 2; Carol, client 3, is in another room.
    /// Ships 1001 and 2001 are Alice's and Bob's, and 7001 is nobody's. For example, 23, 0, 1, 2001
    /// has Alice claim a bot kill, but the target is Bob's ship.
    /// </summary>
    public static TheoryData<string, int, int, int, int> RefusedReports => new()
    {
        { "kill claimed for another player", 21, 0, 2, 3 },
        { "victim not in the room", 21, 0, 1, 7 },
        { "kill of oneself as a kill", 21, 0, 1, 1 },
        { "assist on a player reported by someone else", 21, 1, 1001, 2 },
        { "assist by a ship of no member", 23, 1, 7001, 5 },
        { "bot kill whose target is a player's ship", 23, 0, 1, 2001 },
        { "bot kill claimed for another player", 23, 0, 2, 5 },
        { "suicide of another player's ship", 21, 2, 2001, 2001 },
        { "suicide naming two ships", 21, 2, 1001, 2001 },
        { "bot-on-bot kill by a player", 24, 0, 1, 5 },
        { "suicide as a bot kill", 23, 2, 1, 1 },
        { "unknown kill type", 21, 7, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(RefusedReports))]
    public async Task ReportsThatDoNotFitTheRoomAreRefused(string what, int type, int killType, int userId, int targetId)
    {
        var alice = await PilotAsync(1);
        var bob = await PilotAsync(2);
        await bob.JoinAsync("room-r", 2);
        await bob.NextAsync(2);
        await alice.JoinAsync("room-r", 1);
        await alice.NextAsync(2);
        // Carol shows that a refused report does not leak into another room; chat reaches her
        // there because it goes to verified connections whatever their room.
        var carol = await PilotAsync(3);
        await carol.JoinAsync("room-other", 3);
        await carol.NextAsync(2);

        await alice.KillAsync(type, killType, userId, targetId);
        await alice.ChatAsync("after " + what);
        foreach (var client in new[] { alice, bob, carol })
        {
            // Alice's chat line was sent after the report on the same connection, so an echo would
            // have come before it. Its arrival also shows that a refused report leaves the
            // connection open.
            var next = await client.NextNonStatusAsync();
            Assert.True(next["messageType"]!.GetValue<int>() == 4, $"{what}: {next.ToJsonString()}");
        }
    }

    [Fact]
    public async Task RepeatsAndReportsOutsideAJoinedRoomAreRefused()
    {
        var alice = await PilotAsync(1);
        var bob = await PilotAsync(2);
        // Sent before any room is joined. The same bot is reported again from inside the room and
        // is paid there, so the refused report did not use the bot up.
        await alice.KillAsync(23, 0, 1, 5);
        await alice.JoinAsync("room-x", 1);
        await bob.JoinAsync("room-x", 2);
        await bob.NextAsync(2);
        await alice.NextAsync(2);

        await alice.KillAsync(21, 0, 1, 2);
        await alice.KillAsync(21, 0, 1, 2);
        await bob.KillAsync(24, 0, 7, 2); // a bot claims the same death of Bob
        await alice.KillAsync(23, 0, 1, 5);
        await alice.ChatAsync("done");

        Assert.Equal(21, (await alice.NextNonStatusAsync())["messageType"]!.GetValue<int>());
        Assert.Equal(23, (await alice.NextNonStatusAsync())["messageType"]!.GetValue<int>());
        Assert.Equal(4, (await alice.NextNonStatusAsync())["messageType"]!.GetValue<int>());

        // After leaving, the room is no longer Alice's to report in.
        await alice.SendAsync(new { messageType = BattlesMessageType.LEAVE_ROOM });
        // Bot 6 has not been reported before, so what refuses this report is having left the room,
        // not the rule against repeats.
        await alice.KillAsync(23, 0, 1, 6);
        await RoundTripAsync(alice, "left");
        await alice.ChatAsync("check");
        Assert.Equal(4, (await alice.NextNonStatusAsync())["messageType"]!.GetValue<int>());
    }

    [Fact]
    public async Task RewardsStopAtTheRoomCapAndTheRoundIsRecordedOncePerPilot()
    {
        // The win reward alone, 200 exp and 2,000 credits, is above the room's caps of 120 and
        // 1,200, so the recorded outcome shows whether the cap covers the win as well as the
        // kills.
        var rules = new BattleRewardRules { MaxExpPerRoom = 120, MaxCreditsPerRoom = 1200, WinExp = 200, WinCredits = 2000 };
        var server = StartServer(o => new BattleServerOptions { Store = o.Store, PushNotifier = o.PushNotifier, StatusInterval = o.StatusInterval, Time = o.Time, Rewards = rules });
        var alice = await PilotAsync(1, server);
        await alice.JoinAsync("room-cap", 1);
        await alice.NextAsync(2);

        int exp = 0;
        int credits = 0;
        for (int bot = 1; bot <= 4; bot++)
        {
            await alice.KillAsync(23, 0, 1, bot);
            var echo = await alice.NextAsync(23);
            exp += echo["exp"]!.GetValue<int>();
            credits += echo["cr"]!.GetValue<int>();
        }
        // The echoes carry what was granted, so their sum must land exactly on the caps.
        Assert.Equal((120, 1200), (exp, credits));

        // The round has lasted the shortest round a battle can have.
        Clock.Advance(new BattleServerOptions { Store = Records }.ShortestRound);
        await alice.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = true });
        await alice.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = true });
        // Leaving and rejoining the room does not make a second record possible.
        await alice.SendAsync(new { messageType = BattlesMessageType.LEAVE_ROOM });
        await alice.JoinAsync("room-cap", 1);
        await alice.NextAsync(2);
        await alice.SendAsync(new { messageType = BattlesMessageType.ROOM_ROUND_END, win = false });
        // The relay comes back after the earlier messages were handled, so a second record would
        // be visible by now.
        await RoundTripAsync(alice, "recorded");

        var (characterId, outcome) = Assert.Single(Records.Recorded);
        Assert.Equal("char-1", characterId);
        // Four kills are counted, though exp and credits stay at their caps and the win adds
        // nothing to them. Credits come before exp here.
        Assert.Equal(new Velthornix.Services.Backend.BattleOutcome(true, 4, 0, 1200, 120), outcome);
        var push = Assert.Single(Push.Sent);
        Assert.Equal(("char-1", "battle-1"), (push.CharacterId, push.Data["battleId"]));
    }

    public static TheoryData<string> Offences => new() { "garbage", "oversized objects", "flood", "unknown types" };

    [Theory]
    [MemberData(nameof(Offences))]
    public async Task AConnectionThatKeepsSendingBadInputIsClosedAndNoOtherIs(string offence)
    {
        var offender = await PilotAsync(1);
        var bystander = await PilotAsync(2);
        // The text is 71,680 characters, above the 64 KB (65,536 bytes) an object may have. The
        // space after the opening quote is there because a raw string literal cannot end in a
        // quote right before its delimiter.
        var oversized = """{"messageType":4,"message":" """ + new string('x', 70 * 1024) + "\"}";
        // The clock stands still, so all the sends fall within one second of the server's time.
        // The loop stops as soon as the server closes the connection; 200 sends is the upper
        // bound.
        for (int i = 0; i < 200 && !offender.Closed.IsCompleted; i++)
        {
            // In the garbage case the object at the end of each send closes the run of stray
            // bytes; without it, successive sends could merge into a single bad piece. The flood
            // case takes the default arm: its lines are valid and offend by number alone.
            await (offence switch
            {
                // Stray bytes between objects: each run is one bad piece.
                "garbage" => offender.SendRawAsync("#### not json " + i + " ####" + """{"messageType":3}"""),
                "oversized objects" => offender.SendRawAsync(oversized),
                "unknown types" => offender.SendAsync(new { messageType = 77 }),
                _ => offender.ChatAsync("spam " + i),
            });
        }
        await offender.AssertClosedAsync();
        await RoundTripAsync(bystander, "unharmed");
        // The one connection left is the bystander's.
        Assert.Equal(1, Server.ConnectionCount);
    }

    [Fact]
    public async Task AnObjectThatNeverClosesIsCutAtTheLimitAndItsSenderIsClosedForWhatFollows()
    {
        var offender = await PilotAsync(1);
        var bystander = await PilotAsync(2);

        // Past the 64 KB limit the open object is one bad piece and the lines after it are read again: far more
        // than the connection may send in a second.
        var flood = new StringBuilder("""{"a":""");
        for (int i = 0; i < 2000; i++)
        {
            flood.Append($$"""{"messageType":4,"message":"flood {{i}}"}""");
        }
        await offender.SendRawAsync(flood.ToString());

        await offender.AssertClosedAsync();
        await RoundTripAsync(bystander, "unaffected");
        Assert.Equal(1, Server.ConnectionCount);
    }

    [Fact]
    public async Task OneBadPieceIsSkippedAndTheConnectionCarriesOn()
    {
        // Three kinds of bad piece, all within one second of the server's clock, must not add up
        // to a closed connection: an object over the size limit, a broken string and an unknown
        // message type.
        var alice = await PilotAsync(1);
        await alice.SendRawAsync("""{"messageType":4,"message":" """ + new string('x', 70 * 1024) + "\"}");
        // The string is never closed and holds a real line break, which JSON does not allow inside
        // a string. The server must give this piece up without waiting for a closing quote, or it
        // would swallow the messages that follow.
        await alice.SendRawAsync("""{"messageType":4,"message":"broken""" + "\n}");
        await alice.SendRawAsync("""{"messageType":42}""");
        await alice.ChatAsync("fine");
        Assert.Equal("pilot 1: fine", (await alice.NextAsync(4))["message"]!.GetValue<string>());
    }

    [Fact]
    public async Task TwoHundredPilotsChattingLoseNothing()
    {
        // 200 pilots, each sending 5 lines a second of the server's clock for 2 seconds: every pilot receives every line.
        const int pilots = 200;
        const int linesEach = 10;
        // All of them connect at once from one address.
        var server = StartServer(o => new BattleServerOptions { Store = o.Store, Time = o.Time, StatusInterval = o.StatusInterval, MaxUnverifiedConnectionsPerAddress = pilots });
        var clients = await Task.WhenAll(Enumerable.Range(1, pilots).Select(n => PilotAsync(n, server)));
        // ToArray starts every receiver before the first line is sent. Select alone is lazy, and
        // the receivers would not begin to read until all the sending was over.
        var receiving = clients.Select(async client =>
        {
            var seen = new HashSet<string>();
            // Each pilot waits for 200 × 10 = 2,000 different lines. The set ignores duplicates,
            // so a line delivered twice cannot make up for a lost one.
            while (seen.Count < pilots * linesEach)
            {
                seen.Add((await client.NextAsync(4))["message"]!.GetValue<string>());
            }
            return seen.Count;
        }).ToArray();

        for (int round = 0; round < linesEach; round++)
        {
            await Task.WhenAll(clients.Select((client, i) => client.ChatAsync($"line {round} from {i}")));
            // Ten rounds 200 ms apart make five lines a second from each pilot over two seconds.
            Clock.Advance(TimeSpan.FromMilliseconds(200));
        }

        // A lost line would leave its receiver waiting; this limit, in real time, turns that into
        // a failure.
        var counts = await Task.WhenAll(receiving).WaitAsync(TimeSpan.FromMinutes(5));
        Assert.All(counts, c => Assert.Equal(pilots * linesEach, c));
        Assert.Equal(pilots, server.ConnectionCount);
    }
}
