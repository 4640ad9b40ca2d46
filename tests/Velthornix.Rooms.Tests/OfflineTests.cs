/*
 * Runs a RoomClient in OfflineMode on an in-memory network where the test starts no room server,
 * and checks that a lone player still gets a room, objects, calls, events and properties. A
 * Recorder attached before the mode is switched on collects the callbacks. Room creation, events
 * and property updates are checked after Service, which advances the manual clock and pumps the
 * client once; calls and destruction are checked straight away.
 */
using System.Numerics;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Transport;
using Velthornix.Testing;

namespace Velthornix.Rooms.Tests;

public sealed class OfflineTests
{
    [Fact]
    public void Offline_mode_runs_the_scenario_alone()
    {
        var log = new RoomLines("offline");
        var clock = new ManualRoomClock();
        using var client = new RoomClient(new InMemoryNetwork().CreateClientTransport(), clock: clock, log: log);
        var r = new Recorder(client);
        var connected = 0;
        // Subscribed before OfflineMode is set, because the setter itself raises the event: the
        // count is 1 with no Service in between.
        client.ConnectedToMaster += () => connected++;

        client.OfflineMode = true;
        Assert.Equal(1, connected);
        Assert.True(client.IsConnectedAndReady);
        Assert.Equal("offline", client.ServerAddress);

        client.CreateRoom(null, new RoomOptions { MaxPlayers = 1, IsVisible = false });
        Service(client, clock);
        Assert.True(client.InRoom);
        Assert.True(client.IsMasterClient);
        Assert.False(client.CurrentRoom!.IsVisible);

        var ship = client.Instantiate("ships/a", Vector3.One, Quaternion.Identity)!;
        var crate = client.InstantiateRoomObject("crates/a", Vector3.Zero, Quaternion.Identity)!;
        Assert.True(ship.IsMine && crate.IsMine);

        client.Rpc(ship.ViewId, "RpcFire", RpcTarget.All, true);
        client.Rpc(ship.ViewId, "RpcDamage", RpcTarget.Owner, (short)1);
        client.Rpc(ship.ViewId, "RpcThrottle", RpcTarget.Others, 1f);
        // Nobody else is in the room, so the call to Others is delivered to no one. The other two
        // have already run, in call order, without a pump.
        Assert.Equal(["RpcFire", "RpcDamage"], r.Rpcs.Select(x => x.MethodName));

        client.RaiseEvent(0, new object?[] { 1, 2, (short)3 }, EventReceivers.All);
        client.RaiseEvent(1, null, EventReceivers.Others);
        client.SetRoomProperties(new Dictionary<string, object?> { ["time"] = 4.5 });
        Service(client, clock);
        // Code 0 went to All, which includes the sender; code 1 went to Others and reaches nobody.
        Assert.Equal([(byte)0], r.Events.Select(e => e.Code));
        Assert.Equal(4.5, client.CurrentRoom.CustomProperties["time"]);
        Assert.Single(r.PropertyUpdates);
        // Still two after the pump: calls already run locally are not delivered a second time.
        Assert.Equal(2, r.Rpcs.Count);

        client.Destroy(ship);
        Assert.Contains(ship.ViewId, r.Destroyed);
        client.LeaveRoom();
        Service(client, clock);
        Assert.Equal(1, r.LeftRooms);

        client.OfflineMode = false;
        Assert.Equal(ClientState.Disconnected, client.State);
        Assert.Empty(log.Errors);
        // The private server's transport is in-process: no line may claim a network port.
        Assert.Contains(log.Lines, l => l.Contains("listening on the in-process address offline:", StringComparison.Ordinal));
        // Matches any substring in any case, so even a log line containing "transport" would fail
        // here.
        Assert.DoesNotContain(log.Lines, l => l.Contains("port", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Random_join_offline_fails_with_the_callback()
    {
        var clock = new ManualRoomClock();
        using var client = new RoomClient(new InMemoryNetwork().CreateClientTransport(), clock: clock);
        var r = new Recorder(client);
        client.OfflineMode = true;
        client.JoinRandomRoom();
        Service(client, clock);
        Assert.Single(r.JoinRandomFailures);
    }

    private static void Service(RoomClient client, ManualRoomClock clock)
    {
        clock.Advance(10);
        client.Service();
    }
}
