/*
 * Checks how player and room properties are keyed, written, replicated and read back. The key and
 * creation-table tests call the helpers directly, the second of them inside a headless host whose
 * active scene is the tutorial. The replication tests build a set of connected worlds, write on
 * one client, step or wait until the change has travelled, and read on another. Each call that
 * depends on a client's state goes through that client's In, so writer and reader never share a
 * view of the room.
 */
using Velthornix.Engine.Logging;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Tests.Ships;
using P = Velthornix.Game.Match.PhotonNetworkPlayerPropertiesExtensions;

namespace Velthornix.Game.Tests.Match;

public sealed class RoomPropertiesTests
{
    /// <summary>
    /// Slot numbers follow the view id with no separator, so plrwpn10010 is weapon slot 0 of view
    /// 1001 and plrsub10019 is subsystem slot 9. The ship key takes no slot.
    /// </summary>
    [Fact]
    public void Keys_of_view_1001_and_the_creation_table()
    {
        Assert.Equal(
            ["plr1001a", "plr1001n", "plr1001t", "plrshp1001", "plrwpn10010", "plrsub10019"],
            [P.GetPlayerIdKey("a", 1001), P.GetPlayerIdKey("n", 1001), P.GetPlayerIdKey("t", 1001),
                Rooms.BattleRoomKeys.LoadoutKey("shp", 1001), Rooms.BattleRoomKeys.LoadoutKey("wpn", 1001, 0), Rooms.BattleRoomKeys.LoadoutKey("sub", 1001, 9)]);
        Assert.Equal(["gm", "scenario", "missionid", "complexity", "map", "rnk", "time", "tp"], PhotonNetworkRoomProperties.CreateRoomPropertiesForLobby());
        Assert.Equal([(byte)2, (byte)1], PhotonNetworkRoomProperties.GetClearTeamPoints().Keys);
        Assert.All(PhotonNetworkRoomProperties.GetClearTeamPoints().Values, v => Assert.Equal(0, v));
    }

    [Fact]
    public void In_the_tutorial_the_game_rank_is_1_and_the_creation_table_holds_every_key()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        host.World.MakeCurrent();
        SceneManager.RegisterScene(Utilities.TRAINING_SCENE, _ => { });
        SceneManager.LoadScene(Utilities.TRAINING_SCENE);
        // The load is requested first and the host stepped once, so the rank is read with the
        // tutorial scene in place.
        host.Step();
        Assert.Equal("1", PhotonNetworkRoomProperties.GetGameRank());
        var table = PhotonNetworkRoomProperties.CreateRoomProperties(3, "", "", 0, GameMode.OnlineMatch);
        // The order is compared too, so a key added to the creation table has to be added to the
        // lobby list at the same position.
        Assert.Equal(PhotonNetworkRoomProperties.CreateRoomPropertiesForLobby(), table.Keys);
        // A start time of -1 marks a room whose battle has not begun.
        Assert.Equal(-1d, PhotonNetworkRoomProperties.GetBattleStartTime(table));
        Assert.Equal(3, PhotonNetworkRoomProperties.GetMap(table));
        Assert.Equal("1", PhotonNetworkRoomProperties.GetRank(table));
        Assert.Equal(new Dictionary<byte, int> { [2] = 0, [1] = 0 }, PhotonNetworkRoomProperties.GetTeamPoints(table));
    }

    [Fact]
    public void A_loadout_is_one_change_of_only_the_keys_that_differ_and_a_smaller_one_clears_the_old_slots()
    {
        using var w = new NetworkShipWorlds(2);
        var (writer, reader) = (w.Clients[1], w.Clients[0]);
        // View ids are built from the actor number: actor 2 gives 2001.
        var id = writer.Actor * 1000 + 1;
        var changes = new List<IReadOnlyDictionary<string, object?>>();
        // One entry is added per update event on the reader, so the list's length counts network
        // changes, not changed keys.
        reader.Service.RoomPropertiesUpdated += changes.Add;

        writer.In(() => P.SunchronizeShipsetProperties(new HttpShipset { shipId = "s4", weapons = ["gun", "gun", "launcher", "gun"], subsystems = ["radar"] }, id));
        w.Worlds.Frames(5);
        var first = Assert.Single(changes);
        // One ship key plus ten weapon and ten subsystem slots make 21; unused slots are written
        // as well.
        Assert.Equal(21, first.Count);

        writer.In(() => P.SunchronizeShipsetProperties(new HttpShipset { shipId = "s4", weapons = ["gun", "launcher"], subsystems = ["radar"] }, id));
        w.Worlds.Frames(5);
        Assert.Equal(2, changes.Count);
        // Slot 0 stays gun. Slot 1 goes from gun to launcher, and slots 2 and 3 go from launcher
        // and gun to empty. The ship, the radar and the slots that were already empty are not
        // sent. Sorting keeps the check independent of dictionary order.
        Assert.Equal(["plrwpn" + id + "1", "plrwpn" + id + "2", "plrwpn" + id + "3"], changes[1].Keys.Order());

        writer.In(() => P.SunchronizeShipsetProperties(new HttpShipset { shipId = "s4", weapons = ["gun", "launcher"], subsystems = ["radar"] }, id));
        writer.In(() => P.SetTeam(id, 2));
        writer.In(() => P.SetTeam(id, 2));
        w.Worlds.Frames(5);
        // Writing the same loadout again sends nothing, and neither does the second SetTeam, so
        // only the first SetTeam adds to the two earlier changes.
        Assert.Equal(3, changes.Count);

        var shipset = reader.In(() => P.GetShipSet(id));
        Assert.Equal("s4", shipset.shipId);
        Assert.Equal(["gun", "launcher", "", "", "", "", "", "", "", ""], shipset.weapons!);
        Assert.Equal("radar", shipset.subsystems![0]);
        Assert.Equal((byte)2, reader.In(() => P.GetTeam(id)));
    }

    [Fact]
    public void A_loadout_never_written_reads_as_an_empty_ship_with_twenty_empty_slots()
    {
        using var w = new NetworkShipWorlds(1);
        var shipset = w.Master.In(() => P.GetShipSet(4242));
        Assert.Equal("", shipset.shipId);
        Assert.Equal(20, shipset.weapons!.Concat(shipset.subsystems!).Count(s => s == ""));
        Assert.False(w.Master.In(() => P.InventoryIsReady(4242)));
    }

    /// <summary>What another client wrote (suffix or loadout key, value) and what this one reads of it.</summary>
    public static TheoryData<string, object, object, bool> Foreign => new()
    {
        { "t", (byte)2, (byte)2, false },
        { "t", (byte)7, (byte)0, false },
        { "t", "blue", (byte)0, true },
        { "a", 1, false, true },
        { "n", 5, "", true },
        { "n", "Ace\u0007\nPilot", "AcePilot", false },
        { "n", "<b>bold</b> is raw", "<b>bold</b> is raw", false },
        { "n", new string('x', 30), new string('x', 24), false },
        { "n", new string('x', 23) + "\U0001F680tail", new string('x', 23), false },
        { "k", 3, (short)0, true },
        { "wpn0", "gun", "gun", false },
        { "wpn0", "not-a-module", "", false },
        { "wpn0", 12, "", true },
    };

    /// <summary>
    /// A value of the wrong type reads as the default and warns; one of the right type but
    /// unusable, such as team 7 or an unknown module, reads as the default silently. Names lose
    /// control characters and are cut to 24 UTF-16 units. With 23 letters before an emoji, the cut
    /// would split its surrogate pair, so the whole emoji goes and 23 letters remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Foreign))]
    public void Values_written_by_others_are_read_defensively(string suffix, object written, object expected, bool warns)
    {
        using var w = new NetworkShipWorlds(2);
        var (writer, reader) = (w.Clients[1], w.Clients[0]);
        var id = writer.Actor * 1000 + 1;
        var key = suffix.StartsWith("wpn", StringComparison.Ordinal) ? Rooms.BattleRoomKeys.LoadoutKey("wpn", id, 0) : P.GetPlayerIdKey(suffix, id);
        // Written straight through the service rather than the typed setters, which is how a value
        // of the wrong type can get into the room.
        writer.In(() => writer.Service.SetRoomProperties(new Dictionary<string, object?> { [key] = written }));
        w.Worlds.Until("the value arrives", () => reader.Service.room!.CustomProperties.ContainsKey(key));

        // Opened in the reader's world just before the first read, so earlier log lines are not
        // captured.
        using var log = reader.In(() => new WorldLogSink());
        object Read() => suffix switch
        {
            "t" => P.GetTeam(id),
            "a" => P.GetIsBot(id),
            "n" => P.GetNickName(id),
            "k" => P.GetKills(id),
            _ => P.GetShipSet(id).weapons![0],
        };
        // Read twice on purpose: the count below then shows that a bad value warns once, not on
        // each read.
        Assert.Equal(expected, reader.In(Read));
        Assert.Equal(expected, reader.In(Read));
        Assert.Equal(warns ? 1 : 0, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains(key, StringComparison.Ordinal)));
    }
}
