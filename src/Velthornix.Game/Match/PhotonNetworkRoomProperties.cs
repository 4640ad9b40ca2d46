using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Rooms;

namespace Velthornix.Game.Match;

/// <summary>
/// The eight room keys of a battle room, their typed accessors over a table (the creation table or the room's cached
/// one), the creation table and the lobby key list. A value of another type than its key's reads as absent.
/// </summary>
/// <remarks>Main thread only. Only the master client writes these keys once the room exists.</remarks>
public static class PhotonNetworkRoomProperties
{
    /// <summary>"gm".</summary>
    public static string GetGameModeKey() => BattleRoomKeys.GameMode;

    /// <summary>"scenario".</summary>
    public static string GetScenarioKey() => BattleRoomKeys.Scenario;

    /// <summary>"missionid".</summary>
    public static string GetMissionIdKey() => BattleRoomKeys.MissionId;

    /// <summary>"complexity".</summary>
    public static string GetComplexityKey() => BattleRoomKeys.Complexity;

    /// <summary>"map".</summary>
    public static string GetMapKey() => BattleRoomKeys.Map;

    /// <summary>"rnk".</summary>
    public static string GetRankKey() => BattleRoomKeys.Rank;

    /// <summary>"time".</summary>
    public static string GetBattleStartTimeKey() => BattleRoomKeys.BattleStartTime;

    /// <summary>"tp".</summary>
    public static string GetTeamPointsKey() => BattleRoomKeys.TeamPoints;

    /// <summary>The mode; <see cref="GameMode.OnlineMatch"/> when absent or not a mode.</summary>
    public static GameMode GetGameMode(IReadOnlyDictionary<string, object?>? table) =>
        RoomValues.TryRead(table, GetGameModeKey(), out int mode) && Enum.IsDefined((GameMode)mode) ? (GameMode)mode : GameMode.OnlineMatch;

    /// <summary>Writes the mode as a 32-bit integer.</summary>
    public static void SetGameMode(IDictionary<string, object?> table, GameMode mode) => Set(table, GetGameModeKey(), (int)mode);

    /// <summary>The mission scenario name; empty when absent.</summary>
    public static string GetScenario(IReadOnlyDictionary<string, object?>? table) => Text(table, GetScenarioKey());

    /// <summary>Writes the mission scenario name.</summary>
    public static void SetScenario(IDictionary<string, object?> table, string? scenario) => Set(table, GetScenarioKey(), scenario ?? "");

    /// <summary>The mission's backend id; empty when absent.</summary>
    public static string GetMissionId(IReadOnlyDictionary<string, object?>? table) => Text(table, GetMissionIdKey());

    /// <summary>Writes the mission's backend id.</summary>
    public static void SetMissionId(IDictionary<string, object?> table, string? missionId) => Set(table, GetMissionIdKey(), missionId ?? "");

    /// <summary>The mission difficulty in percent; 0 when absent.</summary>
    public static int GetComplexity(IReadOnlyDictionary<string, object?>? table) => RoomValues.TryRead(table, GetComplexityKey(), out int n) ? n : 0;

    /// <summary>Writes the mission difficulty.</summary>
    public static void SetComplexity(IDictionary<string, object?> table, int complexity) => Set(table, GetComplexityKey(), complexity);

    /// <summary>The map number; 0 when absent.</summary>
    public static int GetMap(IReadOnlyDictionary<string, object?>? table) => RoomValues.TryRead(table, GetMapKey(), out int n) ? n : 0;

    /// <summary>Writes the map number.</summary>
    public static void SetMap(IDictionary<string, object?> table, int map) => Set(table, GetMapKey(), map);

    /// <summary>The rank filter; empty when absent.</summary>
    public static string GetRank(IReadOnlyDictionary<string, object?>? table) => Text(table, GetRankKey());

    /// <summary>Writes the rank filter.</summary>
    public static void SetRank(IDictionary<string, object?> table, string? rank) => Set(table, GetRankKey(), rank ?? "");

    /// <summary>The battle start time in seconds of the room's clock; 0 when absent, -1 before the start.</summary>
    public static double GetBattleStartTime(IReadOnlyDictionary<string, object?>? table) =>
        RoomValues.TryRead(table, GetBattleStartTimeKey(), out double t) ? t : 0d;

    /// <summary>Writes the battle start time as a 64-bit float.</summary>
    public static void SetBattleStartTime(IDictionary<string, object?> table, double seconds) => Set(table, GetBattleStartTimeKey(), seconds);

    /// <summary>The team points by team number; entries whose points are not 32-bit integers are left out; empty when absent.</summary>
    public static Dictionary<byte, int> GetTeamPoints(IReadOnlyDictionary<string, object?>? table)
    {
        var points = new Dictionary<byte, int>();
        if (RoomValues.TryRead(table, GetTeamPointsKey(), out Dictionary<byte, object?> map))
        {
            foreach (var (team, value) in map)
            {
                if (value is int n)
                {
                    points[team] = n;
                }
            }
        }

        return points;
    }

    /// <summary>Writes the team points as a map from 8-bit team to 32-bit points.</summary>
    public static void SetTeamPoints(IDictionary<string, object?> table, IReadOnlyDictionary<byte, int> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var map = new Dictionary<byte, object?>(points.Count);
        foreach (var (team, n) in points)
        {
            map[team] = n;
        }

        Set(table, GetTeamPointsKey(), map);
    }

    /// <summary>A new map {2: 0, 1: 0}, the blue entry first.</summary>
    public static Dictionary<byte, int> GetClearTeamPoints() => new() { [(byte)Team.blue] = 0, [(byte)Team.red] = 0 };

    /// <summary>"1" in the tutorial scene; otherwise the rank name of the signed-in player's current shipset.</summary>
    public static string GetGameRank()
    {
        if (Utilities.IsTutorial())
        {
            return "1";
        }

        return UserManager.Instance?.GetCurrentShipSet()?.GetRank().name ?? "";
    }

    /// <summary>The eight room keys, in lobby order.</summary>
    public static string[] CreateRoomPropertiesForLobby() => [.. BattleRoomKeys.RoomKeys];

    /// <summary>A new creation table: mode, scenario, mission id, complexity, map, rank, "time" = -1, cleared team points.</summary>
    public static Dictionary<string, object?> CreateRoomProperties(int map, string? scenario, string? missionId, int complexity, GameMode gameMode)
    {
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        SetGameMode(table, gameMode);
        SetScenario(table, scenario);
        SetMissionId(table, missionId);
        SetComplexity(table, complexity);
        SetMap(table, map);
        SetRank(table, GetGameRank());
        SetBattleStartTime(table, -1d);
        SetTeamPoints(table, GetClearTeamPoints());
        return table;
    }

    private static string Text(IReadOnlyDictionary<string, object?>? table, string key) => RoomValues.TryRead(table, key, out string s) ? s : "";

    private static void Set(IDictionary<string, object?> table, string key, object value)
    {
        ArgumentNullException.ThrowIfNull(table);
        table[key] = value;
    }
}
