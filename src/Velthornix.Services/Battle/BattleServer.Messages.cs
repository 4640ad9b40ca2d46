/*
 * Handles the decoded messages of battle connections: sign-in, joining and leaving rooms, chat,
 * kill reports and round ends. Handle is the way in and lets nothing but a verify message through
 * until the connection has a pilot. Room members, tallies and round-end times are changed under
 * _gate. A kill report passes CheckKill, then the room server's record where the room has a
 * serial, then the repeat check, and only then adds capped rewards to a tally. A round end marks
 * that tally as recorded, after which kills in the room pay nothing.
 */
using Microsoft.Extensions.Logging;
using Velthornix.Services.Backend;
using Velthornix.Wire;

namespace Velthornix.Services.Battle;

public sealed partial class BattleServer
{
    /// <summary>
    /// Counted in UTF-16 characters: a name of 128 passes, one of 129 is refused.
    /// </summary>
    private const int MaxBattleIdLength = 128;

    /// <summary>Acts on one decoded message of a connection; runs on that connection's read loop.</summary>
    internal void Handle(BattleConnection connection, in BattleWireMessage message)
    {
        // The cast checks nothing; a number that names no known type reaches the default case
        // below.
        var type = (BattlesMessageType)message.MessageType;
        if (connection.Pilot is null)
        {
            if (type != BattlesMessageType.VERIFY)
            {
                connection.Close("the first message was not a verify message");
                return;
            }
            Verify(connection, message);
            return;
        }

        switch (type)
        {
            case BattlesMessageType.VERIFY:
                Refuse(connection, "verify", "the connection is already verified");
                break;
            case BattlesMessageType.JOIN_TO_ROOM:
                Join(connection, message);
                break;
            case BattlesMessageType.LEAVE_ROOM:
                // The lock is taken here because LeaveRoomLocked expects its caller to hold it, as
                // Join does.
                lock (_gate)
                {
                    LeaveRoomLocked(connection);
                }
                break;
            case BattlesMessageType.CHAT:
                Chat(connection, message);
                break;
            case BattlesMessageType.ROOM_KILL or BattlesMessageType.ROOM_BOT_KILL or BattlesMessageType.ROOM_BOT_KILL_OTHER_BOT:
                Kill(connection, type, message);
                break;
            case BattlesMessageType.ROOM_ROUND_END:
                RoundEnd(connection, message);
                break;
            default:
                // Unlike Refuse, Bad counts the message, so a client that keeps sending unknown
                // types within the bad-input window is closed.
                connection.Bad($"skipped a message of unknown type {message.MessageType}");
                break;
        }
    }

    /// <summary>
    /// Gives a connection one attempt: a failed check and a refused sign-in both close it, and only
    /// success leaves it open. It runs on the read loop, so the connection's next message is
    /// handled after the pilot is set.
    /// </summary>
    private void Verify(BattleConnection connection, in BattleWireMessage message)
    {
        SignedInPilot? pilot;
        try
        {
            pilot = _options.Store.ValidateSignIn(message.AccessToken, message.VerifyToken);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Connection {Id}: checking the sign-in failed", connection.Id);
            connection.Close("verification could not be checked");
            return;
        }
        if (pilot is null)
        {
            connection.Close("verification refused");
            return;
        }

        // Once the pilot is set, the verify deadline leaves the connection open, chat reaches it
        // and bad input is tolerated up to the limit.
        connection.Pilot = pilot;
        ReleaseUnverifiedPlace(connection.Id);
        _log.LogInformation("Connection {Id} verified as character {CharacterId} (version {Version})", connection.Id, pilot.CharacterId, message.Version);
        connection.Send(BuildStatus());
    }

    /// <summary>
    /// Moves the connection into a room. A refusal before the lock leaves its present membership
    /// alone; under the lock, the old place has been given up first.
    /// </summary>
    private void Join(BattleConnection connection, in BattleWireMessage message)
    {
        var battleId = message.BattleId;
        // Control characters matter beyond display: a room key is the name, a line feed and the
        // serial, so a name holding a line feed could equal the key of another room.
        if (battleId.Length is 0 or > MaxBattleIdLength || battleId.Any(char.IsControl))
        {
            Refuse(connection, "join", "the room name is empty, too long or holds control characters");
            return;
        }
        // Actor numbers start at 1 because ViewIdOwner answers 0 for a view id that no actor owns.
        if (message.ClientId <= 0 || message.Team is < 0 or > 2)
        {
            Refuse(connection, "join", "the actor number or team is out of range");
            return;
        }

        var pilot = connection.Pilot!;
        long? serial = null;
        // Without room records the client's actor number is taken as sent and the serial stays
        // null, so the room is keyed by name alone and its kills and round ends are not matched to
        // a record.
        if (_options.Rooms is { } records)
        {
            // Only a room of this host's room server that holds this pilot, greeted and verified, as that actor.
            var record = records.Find(battleId);
            if (record is null || record.Ended)
            {
                Refuse(connection, "join", $"the room server holds no room {battleId}");
                return;
            }
            // An unknown actor, one no longer present and one held by another character are all
            // refused here.
            if (record.Member(message.ClientId) is not { Present: true } seen || seen.UserId != pilot.CharacterId)
            {
                Refuse(connection, "join", $"actor {message.ClientId} of room {battleId} is not character {pilot.CharacterId} as the room server saw it");
                return;
            }
            serial = record.Serial;
        }

        lock (_gate)
        {
            // Leaving first keeps a connection in at most one room, and frees its own old actor
            // number when it joins the same room again.
            LeaveRoomLocked(connection);
            var key = BattleRoom.KeyOf(battleId, serial);
            // With a serial in the key, a reused room name gets a new BattleRoom with its own
            // opening time and empty tallies.
            if (!_rooms.TryGetValue(key, out var room))
            {
                room = new BattleRoom(battleId, NowMilliseconds, serial);
                _rooms[key] = room;
            }
            // The actor number may still be held by the same character on another connection; the
            // loop below clears that place.
            if (room.Members.TryGetValue(message.ClientId, out var holder) && holder.Tally.CharacterId != pilot.CharacterId)
            {
                Refuse(connection, "join", $"actor {message.ClientId} of room {battleId} belongs to another pilot");
                return;
            }
            // The same pilot again (a reconnect, or a new actor number after rejoining the room) replaces its old place.
            foreach (var old in room.Members.Values.Where(m => m.Tally.CharacterId == pilot.CharacterId).ToArray())
            {
                // Removing while looping works because the loop runs over an array copy of the
                // matches.
                room.Members.Remove(old.Actor);
                // The older connection stays open but has no room, so its kill and round-end
                // reports are refused until it joins again.
                old.Connection.Member = null;
            }
            // A returning pilot gets the old tally back: with 3900 experience earned under a cap
            // of 4000, only 100 more can be earned after rejoining.
            if (!room.Tallies.TryGetValue(pilot.CharacterId, out var tally))
            {
                tally = new PilotTally(pilot.CharacterId);
                room.Tallies[pilot.CharacterId] = tally;
            }
            var member = new BattleRoomMember(connection, room, message.ClientId, message.Team, tally);
            room.Members[member.Actor] = member;
            room.EmptySince = 0;
            connection.Member = member;
        }
        connection.Send(BattleWire.JoinToRoom(message.Team, battleId, message.ClientId));
    }

    /// <summary>
    /// The caller must hold _gate. The tally stays in the room, and a connection outside any room
    /// is left as it is.
    /// </summary>
    private void LeaveRoomLocked(BattleConnection connection)
    {
        if (connection.Member is not { } member)
        {
            return;
        }
        // The place is removed only if it is still this very member; a newer member under the same
        // actor number stays.
        if (member.Room.Members.TryGetValue(member.Actor, out var current) && ReferenceEquals(current, member))
        {
            member.Room.Members.Remove(member.Actor);
            if (member.Room.Members.Count == 0)
            {
                member.Room.EmptySince = NowMilliseconds;
            }
        }
        connection.Member = null;
    }

    private void Chat(BattleConnection connection, in BattleWireMessage message)
    {
        // Control characters become spaces, so a message cannot start a second line: "a", line
        // feed, "b" is sent as "a b". The length is checked after trimming and without the name
        // prefix.
        var text = new string(message.Message.Select(ch => char.IsControl(ch) ? ' ' : ch).ToArray()).Trim();
        if (text.Length == 0 || text.Length > _options.MaxChatLength)
        {
            Refuse(connection, "chat", "the text is empty or too long");
            return;
        }
        // The line names the verified pilot; nothing in the message can choose the name shown.
        var line = BattleWire.Chat(connection.Pilot!.Name + ": " + text);
        // Chat is not bound to a room: it goes to every verified connection, the sender included.
        foreach (var other in _connections.Values)
        {
            if (other.Pilot is not null)
            {
                other.Send(line);
            }
        }
    }

    /// <summary>
    /// Judges one kill report and pays for it. Tallies change only after every check has passed,
    /// and the whole judgement runs under _gate, so two reports of one death cannot both get
    /// through.
    /// </summary>
    private void Kill(BattleConnection connection, BattlesMessageType type, in BattleWireMessage message)
    {
        if (message.KillType is < 0 or > 2)
        {
            Refuse(connection, "kill", $"unknown kill type {message.KillType}");
            return;
        }

        var kind = (BattleKillKind)message.KillType;
        var rules = _options.Rewards;
        byte[] echo;
        BattleConnection? recipient;
        lock (_gate)
        {
            if (connection.Member is not { } reporter)
            {
                Refuse(connection, "kill", "the connection has not joined a room");
                return;
            }
            var check = CheckKill(reporter, type, kind, message.UserId, message.TargetId);
            if (check.Refusal is not null)
            {
                Refuse(connection, "kill", check.Refusal);
                return;
            }

            var room = reporter.Room;
            long now = NowMilliseconds;
            long window = (long)rules.RepeatWindow.TotalMilliseconds;
            if (room.Serial is not null)
            {
                // A room with a serial needs its record to bear the report out; if the record can
                // no longer be read, the report is refused as well.
                var record = ReadRecord(room);
                var (_, refusal) = record is null ? (null, $"the room server no longer holds room {room.Name}")
                    : MatchRecordedKill(record, room, reporter, type, kind, message.UserId, message.TargetId);
                if (refusal is not null)
                {
                    Refuse(connection, "kill", refusal);
                    return;
                }
            }
            var reportKey = $"{(int)type}:{(int)kind}:{message.UserId}:{message.TargetId}";
            // The death key leaves out the killer: if actors 3 and 4 both claim actor 5, both
            // reports carry "death:p5" and the second is refused. With a window of 5000 ms, a
            // claim after 4999 ms is a repeat and one after 5000 ms is not.
            var deathKey = check.DeathKey is null ? null : "death:" + check.DeathKey;
            if (room.IsRecent(reportKey, now, window) || (deathKey is not null && room.IsRecent(deathKey, now, window)))
            {
                Refuse(connection, "kill", "a repeat of an earlier report");
                return;
            }
            // Remembered even when nothing is paid. A refused repeat does not get here, so it does
            // not lengthen the window.
            room.Remember(reportKey, now);
            if (deathKey is not null)
            {
                room.Remember(deathKey, now);
            }

            int exp = 0;
            int credits = 0;
            if (check.Rewarded is { } rewarded)
            {
                var tally = rewarded.Tally;
                // The assist rate comes first because it is the same for players and bots; the
                // message type only separates the two kill rates.
                var (ruleExp, ruleCredits) = kind == BattleKillKind.Assist ? (rules.AssistExp, rules.AssistCredits)
                    : type == BattlesMessageType.ROOM_KILL ? (rules.PlayerKillExp, rules.PlayerKillCredits)
                    : (rules.BotKillExp, rules.BotKillCredits);
                if (!tally.Recorded)
                {
                    // Pays what is left under the cap, up to the rule's amount: at 3950 of 4000 a
                    // 100-point kill pays 50, and at 4000 it pays 0. Math.Clamp throws if its
                    // upper bound is below 0, so the rule amounts must not be negative.
                    exp = Math.Clamp(rules.MaxExpPerRoom - tally.Exp, 0, ruleExp);
                    credits = Math.Clamp(rules.MaxCreditsPerRoom - tally.Credits, 0, ruleCredits);
                    tally.Exp += exp;
                    tally.Credits += credits;
                }
                // Kills count even when the cap or a recorded round left nothing to pay; assists
                // are not counted.
                if (kind == BattleKillKind.Kill)
                {
                    tally.Kills++;
                }
            }
            if (check.Victim is { } victim)
            {
                victim.Tally.Deaths++;
            }

            recipient = (check.Rewarded ?? check.Victim)?.Connection;
            // When no one is paid, only a suicide is answered, to the ship's own pilot. Other
            // reports end here with their counts kept.
            if (recipient is null || (check.Rewarded is null && kind != BattleKillKind.Suicide))
            {
                return;
            }
            // The damage is only echoed, with negatives raised to 0; the amounts are those really
            // credited, after the caps.
            echo = BattleWire.Kill(type, Math.Max(message.Damage, 0), message.KillType, message.UserId, message.TargetId, exp, credits);
        }
        // Sent outside the lock because a full outbox makes Send close the connection, and that
        // work should not hold up the other rooms.
        recipient.Send(echo);
    }

    /// <summary>
    /// Checks a kill report against the reporter's room. Players are named by actor number and their ships by view
    /// id (an actor's range), bots by room-owned view ids; a kill is reported by the killer's client, assists by the
    /// victim's (for a bot, any member: its controller).
    /// </summary>
    private static KillCheck CheckKill(BattleRoomMember reporter, BattlesMessageType type, BattleKillKind kind, int userId, int targetId)
    {
        var room = reporter.Room;
        bool botTarget = BattleRoom.IsRoomOwnedView(targetId);
        switch (type, kind)
        {
            case (BattlesMessageType.ROOM_KILL, BattleKillKind.Kill):
                if (userId != reporter.Actor)
                {
                    return KillCheck.Refused("a kill is reported by the killer");
                }
                // The victim is looked up by actor number, and the death key uses that number too.
                return room.Members.TryGetValue(targetId, out var victim) && victim != reporter
                    ? new KillCheck(reporter, victim, "p" + targetId)
                    : KillCheck.Refused($"the target {targetId} is not another player in the room");

            case (BattlesMessageType.ROOM_KILL, BattleKillKind.Assist):
                if (targetId != reporter.Actor)
                {
                    return KillCheck.Refused("an assist on a player is reported by the victim");
                }
                // Here userId is a view id: 2001 belongs to actor 2. There is no death key, so
                // several pilots can be paid for assists on one death.
                return room.MemberOwningView(userId) is { } assister && assister != reporter
                    ? new KillCheck(assister, null, null)
                    : KillCheck.Refused($"the ship {userId} is not another player's in the room");

            case (BattlesMessageType.ROOM_KILL, BattleKillKind.Suicide):
                if (userId != targetId)
                {
                    return KillCheck.Refused("a suicide names one ship");
                }
                // Any member may report a bot's suicide. It pays no one, but its death key blocks
                // a kill claim on that bot within the window.
                if (BattleRoom.IsRoomOwnedView(userId))
                {
                    return new KillCheck(null, null, "b" + userId);
                }
                // The key uses the actor number, not the view id, so a suicide and a kill of the
                // same player count as one death.
                return room.MemberOwningView(userId) == reporter
                    ? new KillCheck(null, reporter, "p" + reporter.Actor)
                    : KillCheck.Refused($"the ship {userId} is not the reporter's");

            case (BattlesMessageType.ROOM_BOT_KILL, BattleKillKind.Kill):
                if (userId != reporter.Actor)
                {
                    return KillCheck.Refused("a kill is reported by the killer");
                }
                return botTarget ? new KillCheck(reporter, null, "b" + targetId) : KillCheck.Refused($"the target {targetId} is not a bot");

            case (BattlesMessageType.ROOM_BOT_KILL, BattleKillKind.Assist):
                if (!botTarget)
                {
                    return KillCheck.Refused($"the target {targetId} is not a bot");
                }
                // Unlike an assist on a player, the reporter may be the assister here.
                return room.MemberOwningView(userId) is { } botAssister
                    ? new KillCheck(botAssister, null, null)
                    : KillCheck.Refused($"the ship {userId} is not a player's in the room");

            case (BattlesMessageType.ROOM_BOT_KILL_OTHER_BOT, BattleKillKind.Kill):
                if (!BattleRoom.IsRoomOwnedView(userId))
                {
                    return KillCheck.Refused($"the killer {userId} is not a bot");
                }
                if (botTarget)
                {
                    // No one is paid, yet the key is kept, so a player cannot claim the same bot's
                    // death within the window.
                    return new KillCheck(null, null, "b" + targetId);
                }
                return room.Members.TryGetValue(targetId, out var botVictim)
                    ? new KillCheck(null, botVictim, "p" + targetId)
                    : KillCheck.Refused($"the target {targetId} is not in the room");

            case (BattlesMessageType.ROOM_BOT_KILL_OTHER_BOT, BattleKillKind.Assist):
                if (!botTarget && targetId != reporter.Actor)
                {
                    return KillCheck.Refused("an assist on a player is reported by the victim");
                }
                if (BattleRoom.IsRoomOwnedView(userId))
                {
                    // A bot's assist is accepted but pays no one and marks no death.
                    return new KillCheck(null, null, null);
                }
                return room.MemberOwningView(userId) is { } otherAssister
                    ? new KillCheck(otherAssister, null, null)
                    : KillCheck.Refused($"the ship {userId} is not in the room");

            default:
                return KillCheck.Refused($"kill type {kind} is not valid in a report of type {(int)type}");
        }
    }

    /// <summary>
    /// Accepts a pilot's round end once per room and hands the payment on, either to the pending
    /// list or straight to PayAsync.
    /// </summary>
    private void RoundEnd(BattleConnection connection, in BattleWireMessage message)
    {
        PilotTally tally;
        string roomName;
        long now = NowMilliseconds;
        long? paidBefore;
        lock (_gate)
        {
            if (connection.Member is not { } member)
            {
                Refuse(connection, "round end", "the connection has not joined a room");
                return;
            }
            tally = member.Tally;
            roomName = member.Room.Name;
            if (tally.Recorded)
            {
                Refuse(connection, "round end", "this pilot's round in the room is already recorded");
                return;
            }
            // No round is shorter than the shortest round: not since the room's first member joined (a pilot who came
            // into a running round played the end of that round), and not since the pilot's last paid round end,
            // wherever that was.
            long shortest = (long)_options.ShortestRound.TotalMilliseconds;
            long age = now - member.Room.OpenedAt;
            if (age < shortest)
            {
                Refuse(connection, "round end", $"room {roomName} of character {tally.CharacterId} was opened {age} ms ago, less than the shortest round");
                return;
            }
            paidBefore = _lastPaidRoundEnd.TryGetValue(tally.CharacterId, out long lastPaid) ? lastPaid : null;
            // With no earlier paid round the difference is null, and comparing null gives false,
            // so a first round end passes.
            if (now - paidBefore < shortest)
            {
                Refuse(connection, "round end", $"character {tally.CharacterId} had a round end paid {now - paidBefore} ms ago, less than the shortest round");
                return;
            }
            // Set before anything is written, so a second round end is refused while the first is
            // still being paid.
            tally.Recorded = true;
            _lastPaidRoundEnd[tally.CharacterId] = now;
            // A room with a serial waits in the pending list with its due time, now plus the grace
            // period; only rooms without one go on to PayAsync below.
            if (member.Room.Serial is not null)
            {
                // Paid from what the room saw, once the room has ended or the master's last points had time to come in.
                _pendingRoundEnds.Add(new PendingRoundEnd(connection.Id, member.Room, member.Actor, tally, message.Win,
                    now + (long)_options.RoundEndGrace.TotalMilliseconds, now, paidBefore));
                return;
            }
        }

        // The record is written off the read loop: the connection's next messages don't wait for the database.
        Track(PayAsync(tally, roomName, message.Win, now, paidBefore));
    }

    /// <summary>
    /// Only logs: the client gets no answer, the connection stays open and nothing counts towards
    /// the bad-input limit.
    /// </summary>
    private void Refuse(BattleConnection connection, string what, string why) =>
        _log.LogWarning("Connection {Id}: refused {What}: {Why}", connection.Id, what, why);

    /// <summary>The outcome of checking a kill report: who is paid, who died, the death's repeat key, or why it is refused.</summary>
    private readonly record struct KillCheck(BattleRoomMember? Rewarded, BattleRoomMember? Victim, string? DeathKey, string? Refusal = null)
    {
        /// <summary>
        /// Refusal alone marks a refused report; an accepted one may also have no one paid and no
        /// victim.
        /// </summary>
        public static KillCheck Refused(string why) => new(null, null, null, why);
    }
}
