using Microsoft.Extensions.Logging;
using Velthornix.Rooms.Server;
using Velthornix.Services.Backend;
using Velthornix.Wire;

namespace Velthornix.Services.Battle;

/// <summary>
/// Paying from what the room saw: the host's room server records each room's members, bots, ship teams, relayed kill
/// events and team points (<see cref="BattleServerOptions.Rooms"/>), and with that record a report pays only what the
/// room saw happen.
/// </summary>
public sealed partial class BattleServer
{
    /// <summary>Round ends accepted and waiting for their room to end (or the grace window) before they are paid; guarded by <see cref="_gate"/>.</summary>
    private readonly List<PendingRoundEnd> _pendingRoundEnds = [];

    /// <summary>The record of a battle room's room, read now; null when the host keeps no record or no longer holds it.</summary>
    private RoomRecord? ReadRecord(BattleRoom room)
    {
        if (_options.Rooms is not { } rooms || room.Serial is not { } serial)
        {
            return null;
        }

        var record = rooms.Find(room.Name, serial);
        if (record is not null)
        {
            room.LastRecord = record;
        }

        return record;
    }

    /// <summary>
    /// The kill events that count: one victim's deaths at most once per respawn time (less the margin), so deaths
    /// faster than a ship can come back neither pay nor score.
    /// </summary>
    internal static List<RecordedKill> CountedKills(RoomRecord record, TimeSpan respawn, TimeSpan margin)
    {
        long spacing = (long)Math.Max(0, (respawn - margin).TotalMilliseconds);
        var last = new Dictionary<int, long>();
        var counted = new List<RecordedKill>(record.Kills.Count);
        foreach (var kill in record.Kills)
        {
            if (last.TryGetValue(kill.VictimView, out long at) && kill.AtMs - at < spacing)
            {
                continue;
            }

            last[kill.VictimView] = kill.AtMs;
            counted.Add(kill);
        }

        return counted;
    }

    /// <summary>
    /// The kill event of the record a report stands for, not yet used by a report of its kind from this pilot; null
    /// with the reason when the room saw none. Kills take the earliest such event, assists the latest.
    /// </summary>
    private (RecordedKill? Kill, string? Refusal) MatchRecordedKill(RoomRecord record, BattleRoom room, BattleRoomMember reporter,
        BattlesMessageType type, BattleKillKind kind, int userId, int targetId)
    {
        int Owner(int view) => BattleRoom.ViewIdOwner(view);
        bool Bot(int view) => BattleRoom.IsRoomOwnedView(view) && record.Bots.Contains(view);
        Func<RecordedKill, bool> saw = (type, kind) switch
        {
            (BattlesMessageType.ROOM_KILL, BattleKillKind.Kill) => k => Owner(k.AttackerView) == reporter.Actor && Owner(k.VictimView) == targetId
                && (k.AttackerTeam == 0 || k.AttackerTeam != k.VictimTeam),
            (BattlesMessageType.ROOM_KILL, BattleKillKind.Assist) => k => Owner(k.VictimView) == reporter.Actor && k.AttackerView != userId,
            (BattlesMessageType.ROOM_KILL, BattleKillKind.Suicide) => k => k.AttackerView == userId && k.VictimView == userId,
            (BattlesMessageType.ROOM_BOT_KILL, BattleKillKind.Kill) => k => Owner(k.AttackerView) == reporter.Actor && k.VictimView == targetId && Bot(targetId),
            (BattlesMessageType.ROOM_BOT_KILL, BattleKillKind.Assist) => k => k.VictimView == targetId && Bot(targetId) && k.AttackerView != userId,
            (BattlesMessageType.ROOM_BOT_KILL_OTHER_BOT, BattleKillKind.Kill) => k => k.AttackerView == userId && Bot(userId)
                && (BattleRoom.IsRoomOwnedView(targetId) ? k.VictimView == targetId && Bot(targetId) : Owner(k.VictimView) == targetId),
            (BattlesMessageType.ROOM_BOT_KILL_OTHER_BOT, BattleKillKind.Assist) => k => Bot(k.AttackerView) && k.AttackerView != userId
                && (BattleRoom.IsRoomOwnedView(targetId) ? k.VictimView == targetId : Owner(k.VictimView) == targetId),
            _ => _ => false,
        };

        string prefix = $"{(int)type}:{(int)kind}:{userId}:";
        var counted = CountedKills(record, _options.RespawnTime, _options.RespawnMargin);
        IEnumerable<RecordedKill> order = kind == BattleKillKind.Assist ? Enumerable.Reverse(counted) : counted;
        foreach (var kill in order)
        {
            if (saw(kill) && !room.UsedKills.Contains(prefix + kill.Index))
            {
                room.UsedKills.Add(prefix + kill.Index);
                return (kill, null);
            }
        }

        return (null, $"room {room.Name} relayed no such kill ({(int)type} {kind} {userId}>{targetId}) that was not reported already");
    }

    /// <summary>
    /// Whether the record gives the actor's team the round: each team's points are the room's last "tp" for it, but
    /// never more than the kill events that count gave it (a kill of a ship of the other team scores for the killer's).
    /// A tie is no win; a ship of no known team wins nothing.
    /// </summary>
    internal static bool RecordedWin(RoomRecord record, int actor, TimeSpan respawn, TimeSpan margin)
    {
        var teams = record.Teams.Where(t => BattleRoom.ViewIdOwner(t.Key) == actor).Select(t => t.Value).Distinct().ToArray();
        if (teams is not [var team and (1 or 2)])
        {
            return false;
        }

        var scored = new Dictionary<byte, int>();
        foreach (var kill in CountedKills(record, respawn, margin))
        {
            byte attackerTeam = kill.AttackerTeam != 0 ? kill.AttackerTeam : record.Teams.GetValueOrDefault(kill.AttackerView);
            byte victimTeam = kill.VictimTeam != 0 ? kill.VictimTeam : record.Teams.GetValueOrDefault(kill.VictimView);
            if (kill.AttackerView != kill.VictimView && attackerTeam != 0 && attackerTeam != victimTeam)
            {
                scored[attackerTeam] = scored.GetValueOrDefault(attackerTeam) + 1;
            }
        }

        int Points(byte t) => Math.Min(record.TeamPoints.GetValueOrDefault(t), scored.GetValueOrDefault(t));
        byte other = team == 1 ? (byte)2 : (byte)1;
        return Points(team) > Points(other);
    }

    /// <summary>Starts the settle timer when the server reads a room record.</summary>
    private ITimer? StartSettling() =>
        _options.Rooms is null ? null : _options.Time.CreateTimer(_ => Track(SettleAsync()), null, SettleInterval, SettleInterval);

    private static readonly TimeSpan SettleInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Pays the round ends whose room ended or whose grace window passed, from what the room saw; then pilots whose
    /// room connection dropped, once their room ended, for what was counted for them there.
    /// </summary>
    private async Task SettleAsync()
    {
        if (Volatile.Read(ref _stopped) == 1 || Interlocked.Exchange(ref _settleRunning, 1) == 1)
        {
            return;
        }

        try
        {
            long now = NowMilliseconds;
            var due = new List<(PilotTally Tally, string Room, bool Win, long PaidAt, long? PaidBefore)>();
            lock (_gate)
            {
                foreach (var pending in _pendingRoundEnds.ToArray())
                {
                    var record = ReadRecord(pending.Room) ?? pending.Room.LastRecord;
                    if (record is { Ended: false } && now < pending.DueAt)
                    {
                        continue;
                    }

                    _pendingRoundEnds.Remove(pending);
                    bool recordWin = record is not null && RecordedWin(record, pending.Actor, _options.RespawnTime, _options.RespawnMargin);
                    if (pending.ClaimedWin && !recordWin)
                    {
                        _log.LogWarning("Connection {Id}: refused the win of character {CharacterId} in room {Room}: the room's points do not give it",
                            pending.ConnectionId, pending.Tally.CharacterId, pending.Room.Name);
                    }

                    due.Add((pending.Tally, pending.Room.Name, pending.ClaimedWin && recordWin, pending.PaidAt, pending.PaidBefore));
                }

                foreach (var room in _rooms.Values)
                {
                    if (room.Serial is null || room.Tallies.Values.All(t => t.Recorded))
                    {
                        continue;
                    }

                    // A record no longer kept belongs to a room that ended long ago.
                    var fresh = ReadRecord(room);
                    var record = fresh ?? room.LastRecord;
                    if (record is null || (fresh is not null && !record.Ended))
                    {
                        continue;
                    }

                    foreach (var tally in room.Tallies.Values)
                    {
                        var seen = record.Members.Where(m => m.UserId == tally.CharacterId).ToArray();
                        if (tally.Recorded || seen.Length == 0 || !seen.Any(m => m.Dropped) || (tally.Kills == 0 && tally.Exp == 0 && tally.Credits == 0))
                        {
                            continue;
                        }

                        tally.Recorded = true;
                        _log.LogInformation("Character {CharacterId} lost its connection to room {Room}; paying what the room saw", tally.CharacterId, room.Name);
                        due.Add((tally, room.Name, false, now, null));
                    }
                }
            }

            // One at a time, in the order they came due.
            foreach (var (tally, room, win, paidAt, paidBefore) in due)
            {
                await PayAsync(tally, room, win, paidAt, paidBefore).ConfigureAwait(false);
            }
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Settling round ends failed");
        }
        finally
        {
            Volatile.Write(ref _settleRunning, 0);
        }
    }

    /// <summary>
    /// Records the pilot's battle (its counted kills and deaths, its capped earnings plus the win bonus) and announces
    /// it; a record that fails is undone so the round end can be sent again.
    /// </summary>
    private async Task PayAsync(PilotTally tally, string roomName, bool win, long paidAt, long? paidBefore)
    {
        var rules = _options.Rewards;
        BattleOutcome outcome;
        lock (_gate)
        {
            int winExp = win ? Math.Clamp(rules.MaxExpPerRoom - tally.Exp, 0, rules.WinExp) : 0;
            int winCredits = win ? Math.Clamp(rules.MaxCreditsPerRoom - tally.Credits, 0, rules.WinCredits) : 0;
            outcome = new BattleOutcome(win, tally.Kills, tally.Deaths, tally.Credits + winCredits, tally.Exp + winExp);
        }

        RecordedBattle? recorded = null;
        try
        {
            recorded = await _options.Store.RecordBattleAsync(tally.CharacterId, outcome).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Recording the battle of character {CharacterId} in room {Room} failed", tally.CharacterId, roomName);
        }
        if (recorded is null)
        {
            lock (_gate)
            {
                tally.Recorded = false;
                // The pilot's mark goes back to the last round end that was paid, unless a later one was paid since.
                if (_lastPaidRoundEnd.TryGetValue(tally.CharacterId, out long mark) && mark == paidAt)
                {
                    if (paidBefore is { } before)
                    {
                        _lastPaidRoundEnd[tally.CharacterId] = before;
                    }
                    else
                    {
                        _lastPaidRoundEnd.Remove(tally.CharacterId);
                    }
                }
            }
            _log.LogWarning("The battle of character {CharacterId} in room {Room} was not recorded", tally.CharacterId, roomName);
            return;
        }

        _log.LogInformation("Recorded battle {BattleId} of character {CharacterId} in room {Room}", recorded.BattleId, tally.CharacterId, roomName);
        try
        {
            _options.PushNotifier.Send(tally.CharacterId, new Dictionary<string, string> { ["battleId"] = recorded.BattleId });
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "The push notification of battle {BattleId} failed", recorded.BattleId);
        }
    }

    /// <summary>
    /// Keeps <paramref name="work"/> (a settle round or a payment started off a connection's read loop) until it
    /// ends, so that stopping the server waits for records already being written.
    /// </summary>
    private void Track(Task work)
    {
        if (work.IsCompleted)
        {
            return;
        }
        _inFlight.TryAdd(work, 0);
        _ = work.ContinueWith(static (done, state) => ((BattleServer)state!)._inFlight.TryRemove(done, out _), this,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>A round end accepted and waiting to be paid from the room's record.</summary>
    private sealed record PendingRoundEnd(long ConnectionId, BattleRoom Room, int Actor, PilotTally Tally, bool ClaimedWin, long DueAt, long PaidAt, long? PaidBefore);
}
