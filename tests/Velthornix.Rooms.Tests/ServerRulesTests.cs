/*
 * Runs a room server and its clients inside one RoomsHarness to check which requests the server
 * refuses and what the others in the room then see. Tests that need a shared room begin with
 * TwoInRoom, which seats A as actor 1 and master and B as actor 2. Progress is made by RunUntil
 * and RunTicks, and results are read from a Recorder, the clients' state or the server log. Where
 * the client's own method returns false, the test also builds the packet by hand and sends it on
 * that client's transport, so that the server's check is reached too.
 */
using System.Numerics;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Protocol;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Tests;

public sealed class ServerRulesTests
{
    /// <summary>
    /// A is waited into the room before B joins, which fixes the numbers the tests hard-code: A is
    /// actor 1 and master, B is actor 2. The last wait looks at both sides because A hears of B
    /// separately from B's own entry. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static (RoomsHarness H, Recorder A, Recorder B) TwoInRoom(RoomServerSettings? settings = null, RoomOptions? options = null)
    {
        var h = new RoomsHarness();
        h.StartRoomServer(settings);
        var clients = h.StartClients(2);
        var (a, b) = (new Recorder(clients[0]), new Recorder(clients[1]));
        a.Client.CreateRoom("arena", options ?? new RoomOptions { MaxPlayers = 4 });
        h.RunUntil(() => a.Client.InRoom, "A creates");
        b.Client.JoinRoom("arena");
        h.RunUntil(() => b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2, "B joins");
        return (h, a, b);
    }

    /// <summary>
    /// With MaxPlayers = 1 the creator alone fills the room. The closed room has three seats free,
    /// so only IsOpen can explain its refusal.
    /// </summary>
    public static TheoryData<string, RoomOptions, RoomErrorCode> JoinRefusals => new()
    {
        { "full", new RoomOptions { MaxPlayers = 1 }, RoomErrorCode.RoomFull },
        { "closed", new RoomOptions { MaxPlayers = 4, IsOpen = false }, RoomErrorCode.RoomClosed },
    };

    [Theory]
    [MemberData(nameof(JoinRefusals))]
    public void Joining_a_full_or_closed_room_fails_with_a_callback(string what, RoomOptions options, RoomErrorCode expected)
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var clients = h.StartClients(2);
        var b = new Recorder(clients[1]);
        clients[0].CreateRoom("r", options);
        h.RunUntil(() => clients[0].InRoom, "create " + what);
        clients[1].JoinRoom("r");
        h.RunUntil(() => b.JoinFailures.Count == 1, "join refused");
        Assert.Equal((short)expected, b.JoinFailures[0]);
        // A refused join costs only the join: the client is back on the master with its connection
        // intact.
        Assert.Equal(ClientState.ConnectedToMaster, clients[1].State);
    }

    [Fact]
    public void Random_join_never_finds_invisible_or_closed_rooms_and_unnamed_rooms_get_distinct_names()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var c = h.StartClients(3);
        var seeker = new Recorder(c[2]);
        c[0].CreateRoom(null, new RoomOptions { MaxPlayers = 4, IsVisible = false });
        c[1].CreateRoom(null, new RoomOptions { MaxPlayers = 4 });
        h.RunUntil(() => c[0].InRoom && c[1].InRoom, "both create");
        Assert.NotEqual(c[0].CurrentRoom!.Name, c[1].CurrentRoom!.Name);
        c[1].CurrentRoom!.IsOpen = false;
        // The close has to reach the server before the search starts, or the room could still
        // match.
        h.RunTicks(2);
        c[2].JoinRandomRoom();
        h.RunUntil(() => seeker.JoinRandomFailures.Count == 1, "no match");
        // Both rooms still exist, so the search failed because one is invisible and the other
        // closed, not because the server was empty.
        Assert.Equal(2, h.Server.RoomCount);
    }

    [Fact]
    public void The_master_can_hand_over_and_others_cannot_take_it()
    {
        var (h, a, b) = TwoInRoom();
        using (h)
        {
            // B's client refuses by itself because B is not the master, so this call does not
            // exercise the server; the hand-built packet below does.
            Assert.False(b.Client.SetMasterClient(2));
            var forged = new PacketBuilder().Message(new SetMasterMessage(2));
            h.TransportOf(b.Client).Send(forged, Delivery.Reliable);
            // The log line proves that the server has handled the packet. Without this wait the
            // next assertion would pass simply because nothing had arrived yet.
            h.RunUntil(() => h.ServerLog.Contains("only the master client may hand over"), "forged switch dropped");
            Assert.Equal(1, b.Client.MasterClientActorNumber);

            Assert.True(a.Client.SetMasterClient(2));
            h.RunUntil(() => a.MasterSwitches.Count == 1 && b.MasterSwitches.Count == 1, "switch");
            Assert.True(b.Client.IsMasterClient);
            Assert.False(a.Client.IsMasterClient);
        }
    }

    /// <summary>
    /// View ids come in blocks of a thousand per actor: actor 1's first object is 1001 and actor
    /// 2's is 2001, while 5 lies below the first block and belongs to the room. The forger is B,
    /// actor 2 and not master, so none of these ids is its to use.
    /// </summary>
    public static TheoryData<string, int> ForgedViewIds => new()
    {
        { "another actor's range", 1005 },
        { "room-owned by a non-master", 5 },
        { "an id in use", 1001 },
        { "zero", 0 },
    };

    [Theory]
    [MemberData(nameof(ForgedViewIds))]
    public void Instantiation_outside_the_senders_view_ids_is_dropped(string what, int viewId)
    {
        var (h, a, b) = TwoInRoom();
        using (h)
        {
            // A's ship has to exist first, since it is what makes 1001 an id in use.
            a.Client.Instantiate("ships/a", Vector3.Zero, Quaternion.Identity);
            h.RunUntil(() => b.Client.NetworkObjects.ContainsKey(1001), "A's ship arrives");
            var forged = new PacketBuilder().Message(new InstantiateMessage(viewId, "x", Vector3.Zero, Quaternion.Identity, 0, null));
            h.TransportOf(b.Client).Send(forged, Delivery.Reliable);
            h.RunUntil(() => h.ServerLog.Contains("Dropped Instantiate"), "dropped: " + what);
            // Leaves time for a wrongly relayed object to reach A; checked at once, its absence
            // would prove nothing.
            h.RunTicks(3);
            // The prefab name tells the two apart: had the forged message replaced the entry, 1001
            // would now read "x".
            Assert.Equal("ships/a", a.Client.NetworkObjects[1001].PrefabName);
            Assert.DoesNotContain(a.Instantiated, o => o.PrefabName == "x");
        }
    }

    [Fact]
    public void Only_the_owner_or_the_master_destroys_and_the_sender_is_stamped_by_the_server()
    {
        var (h, a, b) = TwoInRoom();
        using (h)
        {
            var bShip = b.Client.Instantiate("ships/b", Vector3.Zero, Quaternion.Identity)!;
            var aShip = a.Client.Instantiate("ships/a", Vector3.Zero, Quaternion.Identity)!;
            // Each client must hold both ships, because the calls below look up the other player's
            // ship in the caller's own NetworkObjects.
            h.RunUntil(() => a.Client.NetworkObjects.Count == 2 && b.Client.NetworkObjects.Count == 2, "ships arrive");
            // B is neither the owner of A's ship nor the master, so its client already says no;
            // the same request is then sent past the client.
            Assert.False(b.Client.Destroy(b.Client.NetworkObjects[aShip.ViewId]));
            h.TransportOf(b.Client).Send(new PacketBuilder().Message(new DestroyMessage(aShip.ViewId)), Delivery.Reliable);
            h.RunUntil(() => h.ServerLog.Contains("only the owner or the master client may destroy"), "forged destroy dropped");
            Assert.True(a.Client.NetworkObjects.ContainsKey(aShip.ViewId));

            Assert.True(a.Client.Destroy(a.Client.NetworkObjects[bShip.ViewId])); // the master may
            h.RunUntil(() => b.Destroyed.Contains(bShip.ViewId), "master destroys B's ship");

            // Whatever a payload claims, receivers see the sender the server saw.
            b.Client.RaiseEvent(9, new object?[] { "I am actor", 1 });
            h.RunUntil(() => a.Events.Count == 1, "event");
            // The payload says 1, but B is actor 2 and that is the number A receives.
            Assert.Equal(2, a.Events[0].SenderActorNumber);
        }
    }

    [Fact]
    public void A_flooding_client_is_disconnected_and_the_room_goes_on()
    {
        // With a limit of 50, the three rounds of 40 pass one by one, though their total of 120
        // would be far too many for a single second.
        var (h, a, b) = TwoInRoom(new RoomServerSettings { MaxMessagesPerSecond = 50 });
        using (h)
        {
            var ping = new PacketBuilder().Message(new PingMessage(0));
            // The allowance is per second of the server's clock, however fast those seconds pass in real time (a
            // stepped client's): forty a second for three seconds, all sent within a moment, is within it.
            for (var second = 0; second < 3; second++)
            {
                for (var i = 0; i < 40; i++)
                {
                    h.TransportOf(b.Client).Send(ping, Delivery.Unreliable);
                }

                // The server must take in this round's pings before its clock moves on, or pings
                // of two rounds would be counted in the same second.
                h.RunTicks(1);
                h.AdvanceServerClock(1000);
            }

            Assert.True(b.Client.IsConnected);
            // The clock stands still during this burst, so all 60 pings fall within one second and
            // exceed the limit of 50.
            for (var i = 0; i < 60; i++)
            {
                h.TransportOf(b.Client).Send(ping, Delivery.Unreliable);
            }

            // Waits for both ends: B learns of its own disconnection, and A is told that actor 2
            // left.
            h.RunUntil(() => b.Disconnects.Count == 1 && a.PlayersLeft.Contains(2), "flooder dropped");
            Assert.Equal(DisconnectCause.Flooding, b.Client.DisconnectCause);
            Assert.True(a.Client.InRoom);
            Assert.True(a.Client.IsMasterClient);
        }
    }

    [Fact]
    public void A_peer_that_skips_the_greeting_is_disconnected()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var client = h.CreateClient();
        var rec = new Recorder(client);
        var transport = h.TransportOf(client);
        // Connecting through the bare transport bypasses the client's own connect call, so the
        // join request is the first message the server gets from this peer.
        transport.Connect(h.Address, h.Server.Port, 5);
        transport.Send(new PacketBuilder().Message(new JoinRoomMessage("x")), Delivery.Reliable);
        h.RunUntil(() => h.ServerLog.Contains("before greeting"), "kicked");
        Assert.Equal(0, h.Server.PlayerCount);
    }

    /// <summary>
    /// Both values are meant to exceed the 2048 bytes set in the test: 3000 characters need at
    /// least 3000 bytes, and 2000 ints take 8000 in memory.
    /// </summary>
    public static TheoryData<string, object> OversizedProperties => new()
    {
        { "value too large", new string('x', 3000) },
        { "array too long", new int[2000] },
    };

    [Theory]
    [MemberData(nameof(OversizedProperties))]
    public void Room_property_bounds_refuse_the_change_and_keep_the_room(string what, object value)
    {
        var settings = new RoomServerSettings { MaxRoomPropertyBytes = 2048 };
        var (h, a, b) = TwoInRoom(settings);
        using (h)
        {
            a.Client.SetRoomProperties(new Dictionary<string, object?> { ["keep"] = 1 });
            h.RunUntil(() => b.Client.CurrentRoom!.CustomProperties.ContainsKey("keep"), "baseline");
            // One change carries a harmless key and an oversized one. It must be refused as a
            // whole: "keep" stays 1 rather than becoming 2, and "big" never appears.
            b.Client.SetRoomProperties(new Dictionary<string, object?> { ["keep"] = 2, ["big"] = value });
            // Either a refusal callback or a disconnection is accepted here. The check of B's
            // cache below applies only to the first, where B is still in the room.
            h.RunUntil(() => b.Refusals.Count == 1 || b.Disconnects.Count == 1, what);
            h.RunTicks(3);
            Assert.Equal(1, a.Client.CurrentRoom!.CustomProperties["keep"]);
            Assert.False(a.Client.CurrentRoom.CustomProperties.ContainsKey("big"));
            if (b.Refusals.Count == 1)
            {
                Assert.Equal(1, b.Client.CurrentRoom!.CustomProperties["keep"]); // the sender's cache is restored
            }
        }
    }

    [Fact]
    public void Creating_beyond_the_room_limit_fails_with_a_callback()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer(new RoomServerSettings { MaxRooms = 1 });
        var c = h.StartClients(2);
        // Null means that no callback has come yet, which keeps the wait apart from any code the
        // server may send.
        short? code = null;
        c[1].CreateRoomFailed += (x, _) => code = x;
        c[0].CreateRoom("one");
        // The first room must exist before the second is requested, since it is what uses up the
        // limit of one.
        h.RunUntil(() => c[0].InRoom, "first room");
        c[1].CreateRoom("two");
        h.RunUntil(() => code is not null, "second refused");
        Assert.Equal((short)RoomErrorCode.TooManyRooms, code);
    }

    [Fact]
    public void Player_properties_and_nicknames_reach_the_others()
    {
        var (h, a, b) = TwoInRoom();
        using (h)
        {
            var updates = new List<int>();
            a.Client.PlayerPropertiesUpdated += (p, _) => updates.Add(p.ActorNumber);
            b.Client.SetPlayerProperties(new Dictionary<string, object?> { ["team"] = (byte)2 });
            b.Client.NickName = "Renamed";
            // The property change and the new nickname each raise PlayerPropertiesUpdated at A,
            // hence two updates.
            h.RunUntil(() => updates.Count == 2, "player changes");
            var seen = a.Client.FindPlayer(2)!;
            Assert.Equal("Renamed", seen.NickName);
            // The cast matters because a boxed byte does not equal a boxed int of the same value.
            Assert.Equal((byte)2, seen.CustomProperties["team"]);
            Assert.Equal("P1", b.Client.FindPlayer(1)!.NickName);
        }
    }

    [Fact]
    public void Without_cleanup_a_leavers_objects_stay_and_pass_to_the_master()
    {
        var (h, a, b) = TwoInRoom(options: new RoomOptions { MaxPlayers = 4, CleanupCacheOnLeave = false });
        using (h)
        {
            b.Client.Instantiate("ships/b", Vector3.Zero, Quaternion.Identity);
            h.RunUntil(() => a.Client.NetworkObjects.ContainsKey(2001), "B's ship");
            b.Client.LeaveRoom(becomeInactive: false);
            h.RunUntil(() => a.PlayersLeft.Contains(2), "B leaves");
            // Control and ownership part here: A, as master, now speaks for the object, while its
            // owner number remains that of the departed B.
            Assert.True(a.Client.NetworkObjects[2001].IsMine);
            Assert.Equal(2, a.Client.NetworkObjects[2001].OwnerActorNumber);
        }
    }

    /// <summary>
    /// View 5 is never instantiated; A may send its state only as master. The two rows with 1001
    /// are told apart by their text in the switch below.
    /// </summary>
    public static TheoryData<string, int> ControlChanges => new()
    {
        { "the master hands over a room view", 5 },
        { "the owner destroys its ship", 1001 },
        { "the owner leaves and comes back", 1001 },
    };

    /// <summary>
    /// The server remembers a sender's last passed control check for its stream; any change of who speaks for the view
    /// must make it check again, so the old controller's next state is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(ControlChanges))]
    public void A_state_passes_while_its_sender_speaks_for_the_view_and_is_dropped_once_control_moves(string what, int viewId)
    {
        var (h, a, b) = TwoInRoom();
        using (h)
        {
            if (viewId != 5)
            {
                a.Client.Instantiate("ships/a", Vector3.Zero, Quaternion.Identity);
                h.RunUntil(() => b.Client.NetworkObjects.ContainsKey(viewId), "A's ship arrives");
            }

            var dropped = $"Dropped State from actor 1: does not control view {viewId}";
            var state = new PacketBuilder().State(viewId, 1, new Vector3(1, 2, 3));
            h.TransportOf(a.Client).Send(state, Delivery.UnreliableSequenced);
            // A passing state logs nothing to wait for, so a few ticks are run before checking
            // that no drop was logged.
            h.RunTicks(3);
            Assert.False(h.ServerLog.Contains(dropped), what);

            switch (viewId)
            {
                case 5:
                    Assert.True(a.Client.SetMasterClient(2));
                    h.RunUntil(() => a.MasterSwitches.Count == 1, "hand-over");
                    break;
                // Destroying removes the view itself, so even its former owner no longer controls
                // it.
                case 1001 when what.Contains("destroys"):
                    Assert.True(a.Client.Destroy(a.Client.NetworkObjects[viewId]));
                    h.RunUntil(() => b.Destroyed.Contains(viewId), "destroyed");
                    break;
                default:
                    // Back in the room A is a new actor: its old view id is no longer its own.
                    a.Client.LeaveRoom(becomeInactive: false);
                    h.RunUntil(() => b.PlayersLeft.Contains(1), "A leaves");
                    a.Client.JoinRoom("arena");
                    h.RunUntil(() => a.Client.InRoom, "A is back");
                    // The log names the sender's actor number, which changed with the rejoin, so
                    // the expected line can be built only once A is back.
                    dropped = $"Dropped State from actor {a.Client.LocalPlayer!.ActorNumber}: does not control view {viewId}";
                    break;
            }

            // Same sender and same view as the state that passed; only control has changed in
            // between, so the drop must come from a renewed check.
            h.TransportOf(a.Client).Send(new PacketBuilder().State(viewId, 2, new Vector3(4, 5, 6)), Delivery.UnreliableSequenced);
            h.RunUntil(() => h.ServerLog.Contains(dropped), what);
        }
    }
}
