/*
 * Runs clients against a server inside the test harness and checks what a client reports about its
 * connection, its room and its objects. Most tests follow one path: start the server, start
 * connected clients, issue a request, then advance the harness until the expected state appears.
 * Nothing arrives between those steps unless the harness is advanced, so every wait has to come
 * before the assertion that depends on it. Where order matters, several events write into one list
 * and the list is compared whole.
 */
using System.Numerics;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;

namespace Velthornix.Rooms.Tests;

public sealed class ClientTests
{
    [Fact]
    public void A_paused_queue_keeps_receiving_and_dispatches_in_order_on_resume()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var c = h.StartClients(2);
        var b = new Recorder(c[1]);
        c[0].CreateRoom("r");
        h.RunUntil(() => c[0].InRoom, "create");
        c[1].JoinRoom("r");
        h.RunUntil(() => c[1].InRoom, "join");

        // From here on the second client holds back incoming messages. It must already be in the
        // room, since the join itself needs dispatching.
        c[1].IsMessageQueueRunning = false;
        c[0].Instantiate("ships/a", Vector3.Zero, Quaternion.Identity);
        c[0].SetRoomProperties(new Dictionary<string, object?> { ["map"] = 2 });
        c[0].RaiseEvent(5, null);
        // Twenty ticks leave ample time for delivery, so the empty lists below show that the
        // messages are held and not merely still under way.
        h.RunTicks(20);
        Assert.Empty(b.Instantiated);
        Assert.Empty(b.PropertyUpdates);
        Assert.Empty(b.Events);
        // The pause holds back the room state as well as the events, so handlers never see a table
        // that is ahead of them.
        Assert.False(c[1].CurrentRoom!.CustomProperties.ContainsKey("map"));

        var order = new List<string>();
        c[1].ObjectInstantiated += _ => order.Add("object");
        c[1].RoomPropertiesUpdated += _ => order.Add("props");
        c[1].EventReceived += _ => order.Add("event");
        c[1].IsMessageQueueRunning = true;
        // One tick is enough to dispatch the whole backlog, in the order in which the first client
        // sent it.
        h.RunTicks(1);
        Assert.Equal(["object", "props", "event"], order);
    }

    [Fact]
    public void The_client_clock_follows_the_server_clock()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var c = h.StartClients(1)[0];
        h.RunTicks(500);
        // The estimate may be off by up to two ticks in either direction after 500 ticks of
        // running.
        Assert.InRange(c.ServerTimeMs - h.Server.ServerTimeMs, -2 * RoomsHarness.TickMs, 2 * RoomsHarness.TickMs);
        // ServerTime is the same clock in seconds, so 2500 ms reads as 2.5.
        Assert.Equal(c.ServerTimeMs / 1000.0, c.ServerTime);
    }

    [Fact]
    public void The_round_trip_is_the_last_answered_ping_and_starts_afresh_on_each_connection()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var c = h.StartClients(1)[0];
        // Zero stands for no answered ping yet, which is what the wait below relies on.
        Assert.Equal(0, c.RoundTripTimeMs);

        // Over the in-memory transport a ping is answered on the server's next tick: one tick of the clock.
        h.RunUntil(() => c.RoundTripTimeMs > 0, "first answer");
        Assert.Equal(RoomsHarness.TickMs, c.RoundTripTimeMs);

        c.Disconnect();
        h.RunUntil(() => c.State == ClientState.Disconnected, "disconnect");
        c.ConnectUsingSettings();
        h.RunUntil(() => c.State == ClientState.ConnectedToMaster, "reconnect");
        // Checked as soon as the client is connected again, before a new ping has been answered; a
        // value kept from the old connection would show here.
        Assert.Equal(0, c.RoundTripTimeMs);
    }

    [Fact]
    public void Counters_report_rooms_players_and_players_in_rooms_outside_a_room()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var c = h.StartClients(3);
        Assert.Equal("local", c[2].Region);
        c[0].CreateRoom("r");
        h.RunUntil(() => c[0].InRoom, "create");
        // The third client stays outside as the observer. It counts itself among the 3 players but
        // not among the 1 player in a room.
        h.RunUntil(() => c[2].CountOfRooms == 1 && c[2].CountOfPlayers == 3 && c[2].CountOfPlayersInRooms == 1, "counters", 300);
        Assert.Equal($"{h.Address}:{h.Server.Port}", c[2].ServerAddress);

        // A second member changes only the players in rooms; the counters still follow.
        c[1].JoinRoom("r");
        h.RunUntil(() => c[1].InRoom, "join");
        h.RunUntil(() => c[2].CountOfPlayersInRooms == 2, "two in rooms", 300);
        c[0].LeaveRoom();
        c[1].Disconnect();
        // The first client leaves the room but stays connected, while the second drops its
        // connection: 3 - 1 = 2 players remain. The emptied room closes, so its count returns to
        // 0.
        h.RunUntil(() => c[2].CountOfPlayersInRooms == 0 && c[2].CountOfRooms == 0 && c[2].CountOfPlayers == 2, "left", 300);
    }

    [Fact]
    public void The_welcome_names_the_server_region_from_its_settings()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer(new RoomServerSettings { Region = "eu-west" });
        var c = h.StartClients(1)[0];
        Assert.Equal("eu-west", c.Region);
    }

    [Fact]
    public void A_lost_connection_leaves_the_room_then_reports_the_cause_and_can_reconnect()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var c = h.StartClients(1)[0];
        // Both handlers share this list so that their relative order is checked: the room is left
        // before the cause is reported.
        var events = new List<string>();
        c.LeftRoom += () => events.Add("left");
        c.Disconnected += cause => events.Add(cause.ToString());
        c.CreateRoom("r");
        h.RunUntil(() => c.InRoom, "create");
        c.Disconnect();
        h.RunUntil(() => c.State == ClientState.Disconnected, "disconnect");
        Assert.Equal(["left", "DisconnectByClientLogic"], events);
        Assert.Equal(0, h.Server.RoomCount);

        c.ConnectUsingSettings();
        h.RunUntil(() => c.State == ClientState.ConnectedToMaster, "reconnect");
    }

    [Fact]
    public void Connecting_to_nothing_fails_with_a_cause()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var c = h.CreateClient();
        // Replaces the settings with a copy that differs only in the port, on which this test
        // starts no server.
        c.Settings = c.Settings with { ServerPort = 9999 };
        c.ConnectUsingSettings();
        h.RunUntil(() => c.State == ClientState.Disconnected, "fails");
        Assert.Equal(DisconnectCause.ExceptionOnConnect, c.DisconnectCause);
    }

    [Fact]
    public void The_prefab_pool_creates_and_destroys_the_instances()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var c = h.StartClients(2);
        var pools = new[] { new FakePool(), new FakePool() };
        // Each client gets its own pool before any object exists, so creations and destructions
        // can be told apart by side.
        c[0].PrefabPool = pools[0];
        c[1].PrefabPool = pools[1];
        c[0].CreateRoom("r");
        h.RunUntil(() => c[0].InRoom, "create");
        c[1].JoinRoom("r");
        h.RunUntil(() => c[1].InRoom, "join");

        // The pool returns null for this name, and the client then returns null and registers no
        // object.
        Assert.Null(c[0].Instantiate("missing", Vector3.Zero, Quaternion.Identity));
        // Data the wire cannot carry, even deep in a nested array, is refused before any instance is made.
        Assert.Null(c[0].Instantiate("ships/a", Vector3.Zero, Quaternion.Identity, data: [1, new object?[] { "ok", new Uri("http://x") }]));
        Assert.Empty(c[0].NetworkObjects);
        var obj = c[0].Instantiate("ships/a", new Vector3(1, 0, 0), Quaternion.Identity)!;
        // The fake instance is a string made of template and position, so equal text on both sides
        // proves that both values reached each pool.
        Assert.Equal("ships/a@<1, 0, 0>", obj.Instance);
        h.RunUntil(() => c[1].NetworkObjects.ContainsKey(obj.ViewId), "remote copy");
        Assert.Equal("ships/a@<1, 0, 0>", c[1].NetworkObjects[obj.ViewId].Instance);
        c[0].Destroy(obj);
        h.RunUntil(() => pools[1].Destroyed.Count == 1, "remote destroy");
        Assert.Single(pools[0].Destroyed);
    }

    /// <summary>
    /// Uses plain strings as instances and records what is handed back, which lets the test run
    /// without an engine.
    /// </summary>
    private sealed class FakePool : IPrefabPool
    {
        public List<object> Destroyed { get; } = [];

        public object? Instantiate(string prefabId, Vector3 position, Quaternion rotation) =>
            prefabId == "missing" ? null : $"{prefabId}@{position}";

        public void Destroy(object instance) => Destroyed.Add(instance);
    }

    [Fact]
    public void A_nickname_changed_before_joining_is_the_one_the_room_sees()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var c = h.StartClients(2);
        // The client is already connected, so this name differs from the one it connected with and
        // has to reach the server by the time of the join.
        c[1].NickName = "Later";
        c[0].CreateRoom("r");
        h.RunUntil(() => c[0].InRoom, "create");
        c[1].JoinRoom("r");
        h.RunUntil(() => c[0].CurrentRoom!.PlayerCount == 2, "join");
        // The second client to enter has player number 2.
        Assert.Equal("Later", c[0].FindPlayer(2)!.NickName);
        Assert.Equal("Later", c[1].LocalPlayer!.NickName);
    }
}
