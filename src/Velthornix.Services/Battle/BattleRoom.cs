namespace Velthornix.Services.Battle;

/// <summary>One battle room as the server knows it; guarded by the server's lock.</summary>
internal sealed class BattleRoom(string name, long openedAt, long? serial = null)
{
    public string Name { get; } = name;

    /// <summary>The creation serial of the room server's room this is, when the host's room record is read; null otherwise.</summary>
    public long? Serial { get; } = serial;

    /// <summary>The key of the room among the server's rooms: its name, and its serial when known (a reused name is a new room).</summary>
    public string Key => KeyOf(Name, Serial);

    public static string KeyOf(string name, long? serial) => serial is { } s ? name + "\n" + s.ToString(System.Globalization.CultureInfo.InvariantCulture) : name;

    /// <summary>The room record's kill events already used by an accepted report, by report kind, reporter's user id and event.</summary>
    public HashSet<string> UsedKills { get; } = new(StringComparer.Ordinal);

    /// <summary>The room's record as last read; kept for paying dropped pilots once the record itself is gone.</summary>
    public Velthornix.Rooms.Server.RoomRecord? LastRecord { get; set; }

    /// <summary>When the first member joined (the server's clock in milliseconds): no round in the room began before.</summary>
    public long OpenedAt { get; } = openedAt;

    /// <summary>Members by actor number.</summary>
    public Dictionary<int, BattleRoomMember> Members { get; } = [];

    /// <summary>Each pilot's earnings and counts in this room, by character id; kept when the pilot leaves, so rejoining neither resets the caps nor records the round twice.</summary>
    public Dictionary<string, PilotTally> Tallies { get; } = new(StringComparer.Ordinal);

    /// <summary>Recently accepted reports and deaths (key to the server's clock in milliseconds), for refusing repeats.</summary>
    public Dictionary<string, long> RecentReports { get; } = new(StringComparer.Ordinal);

    /// <summary>When the last member left (the server's clock in milliseconds); meaningless while the room has members.</summary>
    public long EmptySince { get; set; }

    public BattleRoomMember? MemberOwningView(int viewId)
    {
        int actor = ViewIdOwner(viewId);
        return actor != 0 && Members.TryGetValue(actor, out var member) ? member : null;
    }

    // The room service's view ids: actor number x 1000 + k (k 1 to 999) for a player's objects, 1 to 999 for the
    // room's own (the bots).
    private const int ViewIdsPerActor = 1000;

    /// <summary>True for the view ids of room-owned objects (the bots).</summary>
    public static bool IsRoomOwnedView(int viewId) => viewId is >= 1 and < ViewIdsPerActor;

    /// <summary>The actor whose view id range holds <paramref name="viewId"/>, or 0.</summary>
    public static int ViewIdOwner(int viewId) => viewId >= ViewIdsPerActor && viewId % ViewIdsPerActor != 0 ? viewId / ViewIdsPerActor : 0;

    /// <summary>True when <paramref name="key"/> was remembered less than <paramref name="windowMs"/> ago.</summary>
    public bool IsRecent(string key, long now, long windowMs) => RecentReports.TryGetValue(key, out long at) && now - at < windowMs;

    /// <summary>Remembers <paramref name="key"/> at <paramref name="now"/>, forgetting old entries now and then.</summary>
    public void Remember(string key, long now)
    {
        if (RecentReports.Count > 512)
        {
            foreach (var (k, t) in RecentReports.ToArray())
            {
                if (now - t >= 60_000)
                {
                    RecentReports.Remove(k);
                }
            }
        }
        RecentReports[key] = now;
    }
}

/// <summary>A connection's place in a room: its actor number and team.</summary>
internal sealed class BattleRoomMember(BattleConnection connection, BattleRoom room, int actor, int team, PilotTally tally)
{
    public BattleConnection Connection { get; } = connection;
    public BattleRoom Room { get; } = room;
    public int Actor { get; } = actor;
    public int Team { get; } = team;
    public PilotTally Tally { get; } = tally;
}

/// <summary>One pilot's counts and earnings in one room.</summary>
internal sealed class PilotTally(string characterId)
{
    public string CharacterId { get; } = characterId;

    public int Kills { get; set; }
    public int Deaths { get; set; }
    public int Exp { get; set; }
    public int Credits { get; set; }

    /// <summary>The round's battle is being recorded or has been: later rewards in this room pay nothing.</summary>
    public bool Recorded { get; set; }
}
