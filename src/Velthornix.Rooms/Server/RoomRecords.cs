namespace Velthornix.Rooms.Server;

/// <summary>
/// What each room saw, as the room server's thread publishes it, for readers on other threads (the battle server of
/// the same host): per room (a name and a creation serial, so a reused name is a new room) its members with the pilots
/// their greetings verified, the room-owned objects it held (the bots), the teams of its ships, the kill events it
/// relayed from the victims' controllers and its team points. A room's record is kept for <see cref="Retention"/>
/// after the room ended. Times are milliseconds of <see cref="NowMs"/>, on the clock the records were made with.
/// </summary>
/// <remarks>Thread-safe: the room server writes, any thread reads copies (<see cref="Find(string)"/>).</remarks>
public sealed class RoomRecords
{
    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly long _epoch;
    private readonly Dictionary<string, Entry> _live = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Name, long Serial), Entry> _bySerial = [];
    private readonly Queue<Entry> _ended = new();

    /// <summary>Creates empty records stamped on <paramref name="time"/> (the system clock when null).</summary>
    public RoomRecords(TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _epoch = _time.GetTimestamp();
    }

    /// <summary>How long a room's record is kept after the room ended.</summary>
    public TimeSpan Retention { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Most ended rooms kept at once; the oldest goes first beyond it.</summary>
    public int MaxEndedRooms { get; init; } = 4096;

    /// <summary>Kill events kept per room; later ones are not recorded (no honest round comes near it).</summary>
    public int MaxKillsPerRoom { get; init; } = 4096;

    /// <summary>Milliseconds since the records were made, on their clock.</summary>
    public long NowMs => (long)_time.GetElapsedTime(_epoch).TotalMilliseconds;

    /// <summary>The room of that name now, or when none is open the last one of that name still kept; null when neither.</summary>
    public RoomRecord? Find(string name)
    {
        lock (_gate)
        {
            Prune();
            if (_live.TryGetValue(name, out var live))
            {
                return live.Copy();
            }

            Entry? latest = null;
            foreach (var e in _ended)
            {
                if (e.Name == name && (latest is null || e.Serial > latest.Serial))
                {
                    latest = e;
                }
            }

            return latest?.Copy();
        }
    }

    /// <summary>The room of that name and serial, open or still kept; null when neither.</summary>
    public RoomRecord? Find(string name, long serial)
    {
        lock (_gate)
        {
            Prune();
            return _bySerial.TryGetValue((name, serial), out var e) ? e.Copy() : null;
        }
    }

    internal void Opened(string name, long serial, IReadOnlyDictionary<string, object?> properties)
    {
        lock (_gate)
        {
            var entry = new Entry(name, serial);
            _live[name] = entry;
            _bySerial[(name, serial)] = entry;
            foreach (var (key, value) in properties)
            {
                entry.Property(key, value);
            }
        }
    }

    internal void Joined(string name, int actor, string? userId, bool master)
    {
        lock (_gate)
        {
            if (_live.TryGetValue(name, out var e))
            {
                e.Members[actor] = new RecordedMember(actor, userId, Present: true, Dropped: false, NowMs);
                if (master)
                {
                    e.Master = actor;
                }
            }
        }
    }

    internal void Left(string name, int actor, bool dropped)
    {
        lock (_gate)
        {
            if (_live.TryGetValue(name, out var e) && e.Members.TryGetValue(actor, out var m))
            {
                e.Members[actor] = m with { Present = false, Dropped = dropped };
            }
        }
    }

    internal void MasterChanged(string name, int actor)
    {
        lock (_gate)
        {
            if (_live.TryGetValue(name, out var e))
            {
                e.Master = actor;
            }
        }
    }

    internal void RoomObject(string name, int viewId)
    {
        lock (_gate)
        {
            if (_live.TryGetValue(name, out var e))
            {
                e.Bots.Add(viewId);
            }
        }
    }

    internal void PropertiesChanged(string name, IReadOnlyDictionary<string, object?> changes)
    {
        lock (_gate)
        {
            if (_live.TryGetValue(name, out var e))
            {
                foreach (var (key, value) in changes)
                {
                    e.Property(key, value);
                }
            }
        }
    }

    internal void Kill(string name, int senderActor, int attackerView, int victimView, short damage)
    {
        lock (_gate)
        {
            if (_live.TryGetValue(name, out var e) && e.Kills.Count < MaxKillsPerRoom)
            {
                e.Kills.Add(new RecordedKill(e.Kills.Count, senderActor, attackerView, victimView, damage, NowMs,
                    e.Teams.GetValueOrDefault(attackerView), e.Teams.GetValueOrDefault(victimView)));
            }
        }
    }

    internal void Ended(string name)
    {
        lock (_gate)
        {
            if (_live.Remove(name, out var e))
            {
                e.EndedAtMs = NowMs;
                _ended.Enqueue(e);
                Prune();
            }
        }
    }

    private void Prune()
    {
        var now = NowMs;
        var keep = (long)Retention.TotalMilliseconds;
        while (_ended.TryPeek(out var e) && (now - e.EndedAtMs > keep || _ended.Count > MaxEndedRooms))
        {
            _ended.Dequeue();
            _bySerial.Remove((e.Name, e.Serial));
        }
    }

    private sealed class Entry(string name, long serial)
    {
        public string Name { get; } = name;
        public long Serial { get; } = serial;
        public long? EndedAtMs { get; set; }
        public int Master { get; set; }
        public Dictionary<int, RecordedMember> Members { get; } = [];
        public HashSet<int> Bots { get; } = [];
        public Dictionary<int, byte> Teams { get; } = [];
        public List<RecordedKill> Kills { get; } = [];
        public Dictionary<byte, int> TeamPoints { get; } = [];

        public void Property(string key, object? value)
        {
            if (key == BattleRoomKeys.TeamPoints)
            {
                TeamPoints.Clear();
                if (value is System.Collections.IDictionary table)
                {
                    foreach (System.Collections.DictionaryEntry pair in table)
                    {
                        if (pair.Key is byte team && pair.Value is int points)
                        {
                            TeamPoints[team] = points;
                        }
                    }
                }

                return;
            }

            // The team of a ship: "plr" + view id + "t", a byte. A destroyed ship's key goes to none (0) or away; the
            // record keeps the team it played for.
            if (key.EndsWith('t') && BattleRoomKeys.ViewIdOfShipKey(key) is { } view && key == BattleRoomKeys.ShipKey("t", view)
                && value is byte shipTeam && shipTeam != 0)
            {
                Teams[view] = shipTeam;
            }
        }

        public RoomRecord Copy() => new(Name, Serial, EndedAtMs, Master, [.. Members.Values.OrderBy(m => m.Actor)], new HashSet<int>(Bots),
            new Dictionary<int, byte>(Teams), [.. Kills], new Dictionary<byte, int>(TeamPoints));
    }
}

/// <summary>A copy of one room's record at the moment it was read.</summary>
/// <param name="Name">The room's name.</param>
/// <param name="Serial">The room's creation serial on its server.</param>
/// <param name="EndedAtMs">When the room ended (its last member left); null while it is open.</param>
/// <param name="MasterActor">The master client's actor number, the last one the room had.</param>
/// <param name="Members">Everyone who was a member, by actor number.</param>
/// <param name="Bots">The view ids of every room-owned object the room held.</param>
/// <param name="Teams">The team of each ship, by view id, from its per-ship team key (the last one other than none).</param>
/// <param name="Kills">Every kill event the room relayed from the victim's controller, in order.</param>
/// <param name="TeamPoints">The room's team points ("tp") as last written.</param>
public sealed record RoomRecord(
    string Name,
    long Serial,
    long? EndedAtMs,
    int MasterActor,
    IReadOnlyList<RecordedMember> Members,
    IReadOnlySet<int> Bots,
    IReadOnlyDictionary<int, byte> Teams,
    IReadOnlyList<RecordedKill> Kills,
    IReadOnlyDictionary<byte, int> TeamPoints)
{
    /// <summary>True once the room has ended.</summary>
    public bool Ended => EndedAtMs is not null;

    /// <summary>The member with that actor number, or null.</summary>
    public RecordedMember? Member(int actor) => Members.FirstOrDefault(m => m.Actor == actor);
}

/// <summary>One member of a room as the record saw it.</summary>
/// <param name="Actor">Its actor number.</param>
/// <param name="UserId">The pilot its greeting's sign-in named, as the verifier answered; null when it named none the verifier knew.</param>
/// <param name="Present">Still in the room.</param>
/// <param name="Dropped">Its connection was lost while it was in the room (it did not leave).</param>
/// <param name="JoinedAtMs">When it joined.</param>
public sealed record RecordedMember(int Actor, string? UserId, bool Present, bool Dropped, long JoinedAtMs);

/// <summary>One kill event the room relayed.</summary>
/// <param name="Index">Its place in the room's kill list.</param>
/// <param name="SenderActor">The victim's controller that raised it.</param>
/// <param name="AttackerView">The attacker's view id.</param>
/// <param name="VictimView">The victim's view id.</param>
/// <param name="Damage">The killing hit's damage.</param>
/// <param name="AtMs">When the room relayed it.</param>
/// <param name="AttackerTeam">The attacker's team then (0: none known).</param>
/// <param name="VictimTeam">The victim's team then (0: none known).</param>
public sealed record RecordedKill(int Index, int SenderActor, int AttackerView, int VictimView, short Damage, long AtMs, byte AttackerTeam, byte VictimTeam);
