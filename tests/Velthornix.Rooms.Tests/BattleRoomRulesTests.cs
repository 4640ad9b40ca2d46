/*
 * Exercises the battle room policy, both by calling its creation check directly and by running it
 * on a server with connected clients. The networked tests build their room through a shared
 * helper, send requests from the master or the other client, advance the harness, and then compare
 * what the clients hold. A refused change shows up as an old value still in place, so those tests
 * advance a fixed number of ticks instead of waiting for a condition.
 */
using System.Numerics;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;

namespace Velthornix.Rooms.Tests;

public sealed class BattleRoomRulesTests
{
    /// <summary>
    /// The first list holds the accepted "rnk" values and the second the template names. Crates are
    /// not listed, yet "crates/crate-repair" is accepted further down, so the policy admits them by
    /// another route.
    /// </summary>
    private static readonly BattleRoomRules Rules = new(["1", "2"], ["ships/fighter", "weapons/gun"]);

    /// <summary>
    /// Builds a new dictionary on each call because the tests overwrite entries in it. The value
    /// types matter as much as the values: "map" is an int, "rnk" a string, "time" a double.
    /// </summary>
    private static Dictionary<string, object?> Table() => new(StringComparer.Ordinal)
    {
        ["gm"] = 0,
        ["scenario"] = "",
        ["missionid"] = "",
        ["complexity"] = 0,
        ["map"] = 3,
        ["rnk"] = "1",
        ["time"] = -1d,
        ["tp"] = new Dictionary<byte, object?> { [2] = 0, [1] = 0 },
    };

    private static Dictionary<byte, object?> Points(int blue, int red) => new() { [2] = blue, [1] = red };

    /// <summary>A server with the battle policy and its rules, and a room "battle" of a master and one more client.</summary>
    private static (RoomsHarness H, RoomClient Master, RoomClient Other) Battle()
    {
        // The caller owns the harness returned here and has to dispose it. The wait after the
        // creation matters: a join sent earlier could reach the server before the room exists.
        var h = new RoomsHarness();
        h.StartRoomServer(new RoomServerSettings { PropertyPolicy = BattleRoomKeys.Policy(Rules) });
        var c = h.StartClients(2);
        c[0].CreateRoom("battle", new RoomOptions { MaxPlayers = 4, CustomRoomProperties = Table() });
        h.RunUntil(() => c[0].InRoom, "master creates");
        c[1].JoinRoom("battle");
        h.RunUntil(() => c[1].InRoom, "join");
        return (h, c[0], c[1]);
    }

    /// <summary>
    /// Each row spoils one thing in an otherwise valid table, so a refusal has a single cause. The
    /// last two rows write back the valid "gm" and spoil only the player limit, 5 and 0.
    /// </summary>
    public static TheoryData<string, object?, byte> BadTables => new()
    {
        { "map", 9, 4 },
        { "map", -1, 4 },
        { "gm", 2, 4 },
        { "scenario", "KillPirates", 4 },
        { "complexity", 1001, 4 },
        { "rnk", "99", 4 },
        { "time", 12.5, 4 },
        { "tp", new Dictionary<byte, object?> { [2] = 5, [1] = 0 }, 4 },
        { "map", "1", 4 },
        { "gm", 0, 5 },
        { "gm", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_battle_room_with_a_bad_creation_table_is_refused(string key, object? value, byte maxPlayers)
    {
        var table = Table();
        table[key] = value;
        Assert.NotNull(BattleRoomKeys.CheckCreation(table, maxPlayers, Rules));

        using var h = new RoomsHarness();
        // The server's own cap of 8 lies above the row that asks for 5 players, so that refusal
        // comes from the battle rules and not from the cap.
        h.StartRoomServer(new RoomServerSettings { PropertyPolicy = BattleRoomKeys.Policy(Rules), MaxPlayersPerRoom = 8 });
        var c = h.StartClients(1)[0];
        string? failed = null;
        c.CreateRoomFailed += (_, text) => failed = text;
        c.CreateRoom("battle", new RoomOptions { MaxPlayers = maxPlayers, CustomRoomProperties = table });
        h.RunUntil(() => failed is not null, "the creation is refused");
        Assert.False(c.InRoom);
    }

    [Fact]
    public void A_good_table_and_a_mission_with_its_type_are_accepted()
    {
        Assert.Null(BattleRoomKeys.CheckCreation(Table(), 4, Rules));
        var mission = Table();
        mission["gm"] = 1;
        mission["scenario"] = "ConvoyDefence";
        // The upper bound is inclusive: 1000 passes here, while 1001 is among the refused rows.
        mission["complexity"] = 1000;
        Assert.Null(BattleRoomKeys.CheckCreation(mission, 1, Rules));
    }

    [Fact]
    public void The_start_is_stamped_once_and_only_by_the_master()
    {
        var (h, master, other) = Battle();
        using var _ = h;
        // While "time" is still -1 the stamp is open, but this sender is not the master, so the
        // stored value stays.
        other.SetRoomProperties(new Dictionary<string, object?> { ["time"] = 7d });
        h.RunTicks(10);
        Assert.Equal(-1d, master.CurrentRoom!.CustomProperties["time"]);
        master.SetRoomProperties(new Dictionary<string, object?> { ["time"] = 5d });
        h.RunTicks(10);
        // The sender is now right but the stamp is already 5, so 6 is dropped on both clients.
        master.SetRoomProperties(new Dictionary<string, object?> { ["time"] = 6d });
        h.RunTicks(10);
        Assert.All(new[] { master, other }, c => Assert.Equal(5d, c.CurrentRoom!.CustomProperties["time"]));
    }

    [Fact]
    public void Team_points_change_only_by_a_current_check_and_set_of_the_master()
    {
        var (h, master, other) = Battle();
        using var _ = h;
        var tp = new Dictionary<string, object?> { ["tp"] = Points(0, 0) };

        // Each of these two writes lacks one condition: the master gives no expected value, and
        // the other client gives the correct one without being master.
        master.SetRoomProperties(new Dictionary<string, object?> { ["tp"] = Points(9, 9) });
        other.SetRoomProperties(new Dictionary<string, object?> { ["tp"] = Points(8, 8) }, tp);
        h.RunTicks(10);
        Assert.Equal(Points(0, 0), master.CurrentRoom!.CustomProperties["tp"]);

        master.SetRoomProperties(new Dictionary<string, object?> { ["tp"] = Points(1, 0) }, tp);
        h.RunTicks(10);
        Assert.All(new[] { master, other }, c => Assert.Equal(Points(1, 0), c.CurrentRoom!.CustomProperties["tp"]));

        var refused = new List<IReadOnlyDictionary<string, object?>>();
        master.RoomPropertiesRefused += refused.Add;
        // The expected points are still 0:0 while the room holds 1:0, so the comparison fails. The
        // handler was attached after the earlier refused write, which is why exactly one refusal
        // is counted.
        master.SetRoomProperties(new Dictionary<string, object?> { ["tp"] = Points(1, 1) }, tp);
        h.RunTicks(10);
        Assert.All(new[] { master, other }, c => Assert.Equal(Points(1, 0), c.CurrentRoom!.CustomProperties["tp"]));
        Assert.Single(refused);
        Assert.True(h.ServerLog.Contains("stored value differs"));
    }

    [Fact]
    public void Only_catalogue_templates_and_crates_are_instantiated()
    {
        var (h, master, other) = Battle();
        using var _ = h;
        master.InstantiateRoomObject("crates/crate-repair", Vector3.Zero, Quaternion.Identity);
        master.Instantiate("ships/fighter", Vector3.Zero, Quaternion.Identity);
        master.Instantiate("../secret", Vector3.Zero, Quaternion.Identity);
        master.InstantiateRoomObject("crates/crate-gold", Vector3.Zero, Quaternion.Identity);
        h.RunTicks(10);
        // Looks at the other client because it shows what the server relayed, whereas the master
        // creates its own objects locally. Sorting makes the result independent of dictionary
        // order.
        Assert.Equal(["crates/crate-repair", "ships/fighter"], other.NetworkObjects.Values.Select(o => o.PrefabName).Order());
    }
}
