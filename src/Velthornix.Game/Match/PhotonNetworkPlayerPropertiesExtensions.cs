using Velthornix.Engine.Networking;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Rooms;

namespace Velthornix.Game.Match;

/// <summary>
/// Reading and writing the per-ship keys of the current room, by the ship's network view id. Writes send only the
/// keys whose value differs from the room's cached table, so an unchanged value costs nothing and a client never
/// sends back its whole table; outside a room writes do nothing and reads give the defaults.
/// </summary>
/// <remarks>
/// Main thread only. Values other clients wrote are read defensively: another type reads as absent, a team outside
/// 0..2 reads 0, a name is cleaned (<see cref="GetNickName"/>), a module id the catalogue does not know leaves its
/// slot empty.
/// </remarks>
public static class PhotonNetworkPlayerPropertiesExtensions
{
    /// <summary>"plr" + decimal view id + suffix.</summary>
    public static string GetPlayerIdKey(string suffix, int viewId) => BattleRoomKeys.ShipKey(suffix, viewId);

    /// <summary>The table's value for the key; null when absent.</summary>
    public static object? GetCustomProperty(string key, IReadOnlyDictionary<string, object?>? table) =>
        table is not null && table.TryGetValue(key, out var value) ? value : null;

    /// <summary>Writes one per-ship value, when in a room and when it differs from the cached one.</summary>
    public static void SetCustomProperty(string suffix, object value, int viewId)
    {
        var changes = new Dictionary<string, object?>(1, StringComparer.Ordinal) { [GetPlayerIdKey(suffix, viewId)] = value };
        SendChanged(changes);
    }

    /// <summary>Writes the kills as a 16-bit integer.</summary>
    public static void SetKills(int viewId, short kills) => SetCustomProperty(PhotonNetworkPlayerProperties.GetKillsKey(), kills, viewId);

    /// <summary>Writes the deaths as a 16-bit integer.</summary>
    public static void SetDeaths(int viewId, short deaths) => SetCustomProperty(PhotonNetworkPlayerProperties.GetDeathsKey(), deaths, viewId);

    /// <summary>Writes the points as a 16-bit integer.</summary>
    public static void SetPoints(int viewId, short points) => SetCustomProperty(PhotonNetworkPlayerProperties.GetPointsKey(), points, viewId);

    /// <summary>Writes the team as an 8-bit number.</summary>
    public static void SetTeam(int viewId, byte team) => SetCustomProperty(PhotonNetworkPlayerProperties.GetTeamKey(), team, viewId);

    /// <summary>Writes the bot flag.</summary>
    public static void SetIsBot(int viewId, bool isBot) => SetCustomProperty(PhotonNetworkPlayerProperties.GetBotKey(), isBot, viewId);

    /// <summary>Writes the display name (null as the empty text).</summary>
    public static void SetNickName(int viewId, string? name) => SetCustomProperty(PhotonNetworkPlayerProperties.GetNickNameKey(), name ?? "", viewId);

    /// <summary>The kills; 0 when absent.</summary>
    public static short GetKills(int viewId) => Short(PhotonNetworkPlayerProperties.GetKillsKey(), viewId);

    /// <summary>The deaths; 0 when absent.</summary>
    public static short GetDeaths(int viewId) => Short(PhotonNetworkPlayerProperties.GetDeathsKey(), viewId);

    /// <summary>The points; 0 when absent.</summary>
    public static short GetPoints(int viewId) => Short(PhotonNetworkPlayerProperties.GetPointsKey(), viewId);

    /// <summary>The team; 0 (none) outside a room, when absent, or outside 0..2.</summary>
    public static byte GetTeam(int viewId) => GetTeamOfKey(GetPlayerIdKey(PhotonNetworkPlayerProperties.GetTeamKey(), viewId));

    /// <summary>As <see cref="GetTeam(int)"/>, by the ship's team key (<see cref="GetPlayerIdKey"/>), for callers that keep it.</summary>
    public static byte GetTeamOfKey(string teamKey) => RoomValues.ReadTeam(Table, teamKey);

    /// <summary>The bot flag; false outside a room or when absent.</summary>
    public static bool GetIsBot(int viewId) =>
        RoomValues.TryRead(Table, GetPlayerIdKey(PhotonNetworkPlayerProperties.GetBotKey(), viewId), out bool isBot) && isBot;

    /// <summary>
    /// The display name: empty when absent; control characters dropped and cut to 24 units (no split surrogate
    /// pair). The text is otherwise raw: escape it where it enters rich text.
    /// </summary>
    public static string GetNickName(int viewId) => GetNickNameOfKey(GetPlayerIdKey(PhotonNetworkPlayerProperties.GetNickNameKey(), viewId));

    /// <summary>As <see cref="GetNickName(int)"/>, by the ship's name key (<see cref="GetPlayerIdKey"/>), for callers that keep it.</summary>
    public static string GetNickNameOfKey(string nickNameKey) =>
        RoomValues.TryRead(Table, nickNameKey, out string name) ? RoomValues.CleanNickName(name) : "";

    /// <summary>Writes 0 kills, deaths and points.</summary>
    public static void ClearStatisticProperties(int viewId)
    {
        SetKills(viewId, 0);
        SetDeaths(viewId, 0);
        SetPoints(viewId, 0);
    }

    /// <summary>Sets the ship key and the twenty module keys of the view to the empty text (those that differ).</summary>
    public static void ClearPlayerShipsetProperties(int viewId) => SendChanged(ClearedShipset(viewId));

    /// <summary>A new table of the loadout: the ship id, then one key per weapon and per subsystem slot of the shipset (up to ten each).</summary>
    public static Dictionary<string, object?> ToHashtableShipset(HttpShipset shipset, int viewId)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        var table = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [BattleRoomKeys.LoadoutKey(BattleRoomKeys.Ship, viewId)] = shipset.shipId ?? "",
        };
        AddSlots(table, BattleRoomKeys.Weapons, shipset.weapons, viewId);
        AddSlots(table, BattleRoomKeys.Subsystems, shipset.subsystems, viewId);
        return table;
    }

    /// <summary>
    /// Writes the loadout as one change: the twenty-one loadout keys cleared and overwritten by the shipset's, so a slot
    /// the new loadout does not cover reads empty, and no reader ever sees a cleared loadout between two changes.
    /// </summary>
    public static void SunchronizeShipsetProperties(HttpShipset shipset, int viewId)
    {
        var table = ClearedShipset(viewId);
        foreach (var (key, value) in ToHashtableShipset(shipset, viewId))
        {
            table[key] = value;
        }

        SendChanged(table);
    }

    /// <summary>The ship key of the view is in the room's table (an empty value counts).</summary>
    public static bool InventoryIsReady(int viewId) =>
        Table?.ContainsKey(BattleRoomKeys.LoadoutKey(BattleRoomKeys.Ship, viewId)) ?? false;

    /// <summary>
    /// A new shipset from the room: the ship id (empty when absent) and ten weapon and ten subsystem entries; an
    /// absent key, or a module id the catalogue does not know, gives an empty entry.
    /// </summary>
    public static HttpShipset GetShipSet(int viewId)
    {
        var table = Table;
        var shipset = new HttpShipset
        {
            shipId = RoomValues.TryRead(table, BattleRoomKeys.LoadoutKey(BattleRoomKeys.Ship, viewId), out string ship) ? ship : "",
            weapons = new string[PhotonNetworkPlayerProperties.MAX_NETWORK_WEAPONS],
            subsystems = new string[PhotonNetworkPlayerProperties.MAX_NETWORK_SUBSYSTEMS],
        };
        ReadSlots(table, BattleRoomKeys.Weapons, shipset.weapons, viewId);
        ReadSlots(table, BattleRoomKeys.Subsystems, shipset.subsystems, viewId);
        return shipset;
    }

    private static IReadOnlyDictionary<string, object?>? Table =>
        Network.isInstalled && Network.inRoom ? Network.room?.CustomProperties : null;

    private static short Short(string suffix, int viewId) => RoomValues.TryRead(Table, GetPlayerIdKey(suffix, viewId), out short n) ? n : (short)0;

    private static Dictionary<string, object?> ClearedShipset(int viewId)
    {
        var table = new Dictionary<string, object?>(21, StringComparer.Ordinal) { [BattleRoomKeys.LoadoutKey(BattleRoomKeys.Ship, viewId)] = "" };
        for (var i = 0; i < BattleRoomKeys.LoadoutSlots; i++)
        {
            table[BattleRoomKeys.LoadoutKey(BattleRoomKeys.Weapons, viewId, i)] = "";
            table[BattleRoomKeys.LoadoutKey(BattleRoomKeys.Subsystems, viewId, i)] = "";
        }

        return table;
    }

    private static void AddSlots(Dictionary<string, object?> table, string kind, string?[]? ids, int viewId)
    {
        if (ids is null)
        {
            return;
        }

        for (var i = 0; i < ids.Length && i < BattleRoomKeys.LoadoutSlots; i++)
        {
            table[BattleRoomKeys.LoadoutKey(kind, viewId, i)] = ids[i] ?? "";
        }
    }

    private static void ReadSlots(IReadOnlyDictionary<string, object?>? table, string kind, string?[] into, int viewId)
    {
        for (var i = 0; i < into.Length; i++)
        {
            into[i] = RoomValues.TryRead(table, BattleRoomKeys.LoadoutKey(kind, viewId, i), out string id) && BackendManager.HasModule(id) ? id : "";
        }
    }

    // Only the keys whose value differs from the cached table travel; nothing is sent when none does.
    private static void SendChanged(Dictionary<string, object?> changes)
    {
        if (!Network.isInstalled || !Network.inRoom || Network.room is not { } room)
        {
            return;
        }

        var cached = room.CustomProperties;
        var changed = new Dictionary<string, object?>(changes.Count, StringComparer.Ordinal);
        foreach (var (key, value) in changes)
        {
            if (!cached.TryGetValue(key, out var old) || !Rooms.Protocol.ValueCodec.DeepEquals(old, value))
            {
                changed[key] = value;
            }
        }

        if (changed.Count > 0)
        {
            Network.SetRoomProperties(changed);
        }
    }
}
