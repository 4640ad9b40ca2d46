/*
 * Checks the property rules of a battle room at two levels. The first test feeds keys straight to
 * BattleRoomKeys.ViewIdOfShipKey, and the second runs a server with BattleRoomKeys.Policy and has
 * one client write a key. That second test builds a present player's ship, a room-owned bot and a
 * ship whose owner has left, then puts their view ids into the key before writing.
 */
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;

namespace Velthornix.Rooms.Tests;

public sealed class BattleRoomPolicyTests
{
    /// <summary>
    /// After plrwpn and plrsub the last digit is a slot, so plrwpn10010 is view 1001, slot 0, and
    /// plrwpn1 has no digits left for a view. The plain plr form needs a known suffix letter
    /// instead, and a number too large for an int gives null.
    /// </summary>
    public static TheoryData<string, int?> Keys => new()
    {
        { "plr1001a", 1001 },
        { "plr1001n", 1001 },
        { "plr1001t", 1001 },
        { "plr7k", 7 },
        { "plrshp1001", 1001 },
        { "plrwpn10010", 1001 },
        { "plrsub10019", 1001 },
        { "plr1001", null },       // no suffix
        { "plr1001x", null },      // unknown suffix
        { "plr01001t", null },     // leading zero
        { "plrshp", null },
        { "plrwpn1", null },       // a slot digit but no view id
        { "plrabc1001", null },
        { "plr9999999999t", null },
        { "gm", null },
        { "secret", null },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Per_ship_keys_name_their_view_and_nothing_else_does(string key, int? viewId) =>
        Assert.Equal(viewId, BattleRoomKeys.ViewIdOfShipKey(key));

    /// <summary>Who writes (0 master, 1 and 2 the others), which key, and whether the room takes it.</summary>
    public static TheoryData<int, string, bool> Writes => new()
    {
        { 1, "time", false },
        { 1, "tp", false },
        { 2, "gm", false },
        { 0, "time", true },
        { 0, "map", true },
        { 2, "plr{B}t", false },   // another player's ship
        { 1, "plr{B}t", true },    // its own
        { 0, "plr{B}t", false },   // the master on a present player's ship
        { 1, "plrwpn{B}3", true },
        { 2, "plrshp{B}", false },
        { 0, "plr{bot}t", true },  // the master on a room-owned bot
        { 1, "plr{bot}a", false },
        { 0, "plr{C}t", true },    // the master on a departed owner's ship
        { 1, "plr{C}n", false },
        { 0, "secret", false },    // unknown keys: nobody
        { 1, "plr{B}", false },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void The_battle_policy_lets_only_the_keys_writer_change_it_and_a_refused_value_stays_everywhere(int writer, string keyShape, bool allowed)
    {
        using var h = new RoomsHarness();
        h.StartRoomServer(new RoomServerSettings { PropertyPolicy = BattleRoomKeys.Policy() });
        var c = h.StartClients(4);
        var (master, b, other, leaver) = (c[0], c[1], c[2], c[3]);
        master.CreateRoom("battle", new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomProperties = new Dictionary<string, object?> { ["time"] = -1.0, ["gm"] = 0, ["map"] = 1, ["tp"] = new Dictionary<byte, object?> { [2] = 0, [1] = 0 } },
        });
        h.RunUntil(() => master.InRoom, "master creates");
        // Joining one at a time, after the creator is in, keeps the creator as master.
        foreach (var joiner in new[] { b, other, leaver })
        {
            joiner.JoinRoom("battle");
            h.RunUntil(() => joiner.InRoom, "join");
        }

        var bView = b.Instantiate("ship", default, System.Numerics.Quaternion.Identity)!.ViewId;
        var botView = master.InstantiateRoomObject("ship", default, System.Numerics.Quaternion.Identity)!.ViewId;
        var leaverView = leaver.Instantiate("ship", default, System.Numerics.Quaternion.Identity)!.ViewId;
        // Gives the three objects time to reach the server before one owner leaves.
        h.RunTicks(5);
        // Leaving for good, not as inactive, takes the player out of the count, which drops from
        // four to three.
        leaver.LeaveRoom(becomeInactive: false);
        h.RunUntil(() => master.CurrentRoom!.PlayerCount == 3, "the owner leaves");

        // View ids exist only once the objects do, so the data rows carry placeholders: with view
        // 1001 for B, plrwpn{B}3 becomes plrwpn10013. Keys without a placeholder pass through
        // unchanged.
        var key = keyShape.Replace("{B}", bView.ToString()).Replace("{bot}", botView.ToString()).Replace("{C}", leaverView.ToString());
        var clients = new[] { master, b, other };
        // Taken before the write; null for a key the room has not got, such as a ship key, and
        // -1.0 for time.
        var before = master.CurrentRoom!.CustomProperties.GetValueOrDefault(key);
        clients[writer].SetRoomProperties(new Dictionary<string, object?> { [key] = 42 });
        // A fixed number of ticks, because a refused write brings no change that could be waited
        // for.
        h.RunTicks(10);

        // The writer is checked too, so its own copy must not keep a refused 42.
        foreach (var client in clients)
        {
            var now = client.CurrentRoom!.CustomProperties.GetValueOrDefault(key);
            if (allowed)
            {
                Assert.Equal(42, now);
            }
            else
            {
                Assert.Equal(before, now);
            }
        }
    }
}
