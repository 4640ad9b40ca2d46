using Velthornix.Rooms.Server;

namespace Velthornix.Rooms;

/// <summary>
/// The shapes of a battle room's property keys, shared by the services host (which installs <see cref="Policy"/>)
/// and the game (which reads and writes them): eight room keys, and the per-ship keys built from "plr" and the ship's
/// network view id.
/// </summary>
/// <remarks>
/// Per-ship keys come in two shapes: "plr" + view id + one of <see cref="ShipSuffixes"/> (bot flag, name, kills,
/// deaths, points, team), and "plr" + "shp" + view id or "plr" + "wpn"/"sub" + view id + one slot digit (the loadout).
/// View ids are written in decimal with no leading zeros.
/// </remarks>
public static class BattleRoomKeys
{
    /// <summary>Mode of the room.</summary>
    public const string GameMode = "gm";

    /// <summary>Mission scenario name.</summary>
    public const string Scenario = "scenario";

    /// <summary>Backend id of the started mission.</summary>
    public const string MissionId = "missionid";

    /// <summary>Mission difficulty in percent.</summary>
    public const string Complexity = "complexity";

    /// <summary>Map number.</summary>
    public const string Map = "map";

    /// <summary>Rank filter of random joins.</summary>
    public const string Rank = "rnk";

    /// <summary>Battle start time on the room's shared clock.</summary>
    public const string BattleStartTime = "time";

    /// <summary>Team points.</summary>
    public const string TeamPoints = "tp";

    /// <summary>Prefix of every per-ship key.</summary>
    public const string PlayerPrefix = "plr";

    /// <summary>Loadout kind of the ship id.</summary>
    public const string Ship = "shp";

    /// <summary>Loadout kind of a weapon slot.</summary>
    public const string Weapons = "wpn";

    /// <summary>Loadout kind of a subsystem slot.</summary>
    public const string Subsystems = "sub";

    /// <summary>The one-letter suffixes of the statistics and identity keys: bot, name, kills, deaths, points, team.</summary>
    public const string ShipSuffixes = "ankdpt";

    /// <summary>Weapon and subsystem slots a loadout covers (0 to 9).</summary>
    public const int LoadoutSlots = 10;

    /// <summary>The eight room keys, in their lobby order.</summary>
    public static IReadOnlyList<string> RoomKeys { get; } = [GameMode, Scenario, MissionId, Complexity, Map, Rank, BattleStartTime, TeamPoints];

    /// <summary>"plr" + view id + suffix.</summary>
    public static string ShipKey(string suffix, int viewId) => PlayerPrefix + viewId.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;

    /// <summary>"plr" + kind + view id, the loadout key of the ship id.</summary>
    public static string LoadoutKey(string kind, int viewId) => PlayerPrefix + kind + viewId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"plr" + kind + view id + slot digit, the loadout key of one module slot.</summary>
    public static string LoadoutKey(string kind, int viewId, int slot) => LoadoutKey(kind, viewId) + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The view id a per-ship key names, or null when <paramref name="key"/> has neither shape (an unknown suffix or
    /// kind, a leading zero, a missing or extra slot digit, an id out of range).
    /// </summary>
    public static int? ViewIdOfShipKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!key.StartsWith(PlayerPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = key.AsSpan(PlayerPrefix.Length);
        if (rest.StartsWith(Ship, StringComparison.Ordinal))
        {
            return ParseId(rest[Ship.Length..]);
        }

        if (rest.StartsWith(Weapons, StringComparison.Ordinal) || rest.StartsWith(Subsystems, StringComparison.Ordinal))
        {
            var tail = rest[3..];
            return tail.Length >= 2 && char.IsAsciiDigit(tail[^1]) ? ParseId(tail[..^1]) : null;
        }

        return rest.Length >= 2 && ShipSuffixes.Contains(rest[^1]) ? ParseId(rest[..^1]) : null;
    }

    /// <summary>The mission types whose names a mission room's "scenario" holds.</summary>
    public static IReadOnlyList<string> MissionTypes { get; } = ["KillPirates", "KillBoss", "ConvoyDefence", "BaseDefence"];

    /// <summary>The crate templates' asset names (bundle "crates").</summary>
    public static IReadOnlyList<string> Crates { get; } = ["crate-empty", "crate-repair", "crate-shield", "crateIntelegence"];

    /// <summary>Highest map number.</summary>
    public const int MaxMap = 5;

    /// <summary>Highest mission difficulty in percent.</summary>
    public const int MaxComplexity = 1000;

    /// <summary>
    /// The write policy of a battle room: the eight room keys only the master client, "time" only while it holds -1
    /// (the start is stamped once) and "tp" only by a check-and-set against the stored points; a per-ship key only the owner of its view (the master for room-owned views and
    /// for owners no longer in the room); every other key refused. With <paramref name="rules"/>, new rooms are
    /// checked (<see cref="CheckCreation"/>) and only the catalogue's templates and the crates may be instantiated.
    /// </summary>
    public static RoomPropertyPolicy Policy(BattleRoomRules? rules = null)
    {
        var policy = new RoomPropertyPolicy().MasterOnly([.. RoomKeys]).ViewOwnerKeys(ViewIdOfShipKey).Otherwise(PropertyRule.Refused)
            .OnceFrom(BattleStartTime, -1d).CheckedOnly(TeamPoints);
        if (rules is not null)
        {
            policy.CreationCheck((table, maxPlayers) => CheckCreation(table, maxPlayers, rules)).Templates(rules.MayInstantiate);
        }

        return policy;
    }

    /// <summary>
    /// Why a new battle room is refused, or null: "gm" 0 or 1; "map" 0 to 5; "scenario" empty for an online match and
    /// a mission type's name for a mission; "complexity" 0 to 1000; "rnk" a rank name of the catalogue; "time" -1;
    /// "tp" {2: 0, 1: 0}; 1 to 4 players. "missionid" is any text.
    /// </summary>
    public static string? CheckCreation(IReadOnlyDictionary<string, object?> table, byte maxPlayers, BattleRoomRules rules)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(rules);
        if (maxPlayers is < 1 or > 4)
        {
            return "A battle room takes 1 to 4 players.";
        }

        if (table.GetValueOrDefault(GameMode) is not int mode || mode is not (0 or 1))
        {
            return "\"gm\" must be 0 or 1.";
        }

        if (table.GetValueOrDefault(Map) is not int map || map is < 0 or > MaxMap)
        {
            return "\"map\" must be 0 to 5.";
        }

        var scenario = table.GetValueOrDefault(Scenario) as string;
        if (scenario is null || (mode == 0 ? scenario.Length != 0 : !MissionTypes.Contains(scenario)))
        {
            return "\"scenario\" must be empty for a match and a mission type for a mission.";
        }

        if (table.GetValueOrDefault(MissionId) is not string)
        {
            return "\"missionid\" must be a text.";
        }

        if (table.GetValueOrDefault(Complexity) is not int complexity || complexity is < 0 or > MaxComplexity)
        {
            return "\"complexity\" must be 0 to 1000.";
        }

        if (table.GetValueOrDefault(Rank) is not string rank || !rules.Ranks.Contains(rank))
        {
            return "\"rnk\" must be a rank of the catalogue.";
        }

        if (table.GetValueOrDefault(BattleStartTime) is not double time || time != -1d)
        {
            return "\"time\" must be -1.";
        }

        if (table.GetValueOrDefault(TeamPoints) is not Dictionary<byte, object?> { Count: 2 } points
            || points.GetValueOrDefault((byte)2) is not 0 || points.GetValueOrDefault((byte)1) is not 0)
        {
            return "\"tp\" must be {2: 0, 1: 0}.";
        }

        return null;
    }

    private static int? ParseId(ReadOnlySpan<char> digits)
    {
        if (digits.IsEmpty || digits.Length > 9 || digits[0] == '0')
        {
            return null;
        }

        var id = 0;
        foreach (var c in digits)
        {
            if (!char.IsAsciiDigit(c))
            {
                return null;
            }

            id = id * 10 + (c - '0');
        }

        return id;
    }
}
