/*
 * Runs small rooms of clients in one process to check the life of networked objects: creation,
 * late joining, destruction, a change of master, scene views and offline mode. Each test acts
 * through one peer's service, then ticks the NetHarness until the other peers show the result,
 * because they learn of it only in later ticks. Use() is called on a peer before objects are
 * created or destroyed on its behalf, as the peers share the process. RoundClock gives the scene
 * view test a value to stream.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Rooms.Client;

namespace Velthornix.Engine.Tests.Networking;

public sealed class ObjectTests
{
    [Fact]
    public void Instantiated_objects_appear_everywhere_bound_before_they_wake_and_late_joiners_get_the_cache()
    {
        using var h = new NetHarness();
        var peers = h.StartRoom(2);
        var (a, b) = (peers[0], peers[1]);

        var ship = a.Use().Instantiate("ship", new Vector3(1, 2, 3), Quaternion.Identity, group: 2, data: [7, "red"])!;
        var crate = a.Service.InstantiateRoomObject("crate", Vector3.Zero, Quaternion.Identity)!;
        var shipId = ship.GetComponent<NetworkView>()!.viewID;
        var crateId = crate.GetComponent<NetworkView>()!.viewID;
        // A player's object ids start at 1000 times the actor number plus 1, so actor 1 would get
        // 1001 first. A room object is numbered as if its actor were 0, which gives 1.
        Assert.Equal(a.Actor * 1000 + 1, shipId);
        Assert.Equal(1, crateId);

        h.RunUntil(() => b.View(shipId) is not null && b.View(crateId) is not null, "B has both objects");
        var copy = b.View(shipId)!;
        Assert.Equal(a.Actor, copy.ownerActorNr);
        Assert.True(copy.isOwnerActive);
        Assert.False(copy.isMine);
        Assert.True(a.View(shipId)!.isMine);
        Assert.Equal(2, copy.group);
        Assert.Equal(new object?[] { 7, "red" }, copy.instantiationData);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.True(copy.gameObject.activeSelf);

        // The components woke up with the view already carrying its id and data.
        var probe = copy.GetComponent<ShipProbe>()!;
        // The probe noted these values when it woke. Reading the view now could not tell whether
        // it was bound before or after that moment.
        Assert.Equal(shipId, probe.WokenWithViewId);
        Assert.Equal(new object?[] { 7, "red" }, probe.WokenWithData);

        var crateCopy = b.View(crateId)!;
        Assert.True(crateCopy.isRoomObject);
        Assert.Null(crateCopy.owner);
        // A room object has no owner, so control falls to the master client, here A.
        Assert.Equal(a.Actor, crateCopy.controllerActorNr);
        Assert.False(crateCopy.isMine);
        Assert.True(a.View(crateId)!.isMine);

        // A late joiner that pauses the queue on joining (as the game does while it loads the battle scene) creates
        // nothing until it resumes, then gets every cached object.
        var c = h.AddPeer("P3");
        // The pause is set inside the join handler because a pause after Join returns could come
        // too late to hold back the cached creations.
        c.Service.JoinedRoom += () => c.Service.isMessageQueueRunning = false;
        h.Join(c);
        // These ticks give the cached creations time to arrive; without them the empty check would
        // prove little.
        h.Tick(10);
        Assert.Empty(c.Service.views);
        c.Service.isMessageQueueRunning = true;
        h.RunUntil(() => c.View(shipId) is not null && c.View(crateId) is not null, "C has the cached objects");
        Assert.Equal(a.Actor, c.View(shipId)!.ownerActorNr);
        Assert.Equal(new object?[] { 7, "red" }, c.View(shipId)!.instantiationData);
        Assert.True(c.View(crateId)!.isRoomObject);
    }

    [Fact]
    public void Destroy_for_all_removes_the_object_on_every_client()
    {
        using var h = new NetHarness();
        var peers = h.StartRoom(2);
        var ship = peers[0].Use().Instantiate("ship", Vector3.Zero, Quaternion.Identity)!;
        var id = ship.GetComponent<NetworkView>()!.viewID;
        h.RunUntil(() => peers[1].View(id) is not null, "copy created");
        // The reference is taken now because View(id) finds nothing once the object is gone.
        var copy = peers[1].View(id)!.gameObject;

        // Only the owner or the master client may destroy it: a copy elsewhere refuses.
        var other = h.AddPeer("P3");
        h.Join(other);
        h.RunUntil(() => other.View(id) is not null, "late copy created");
        Assert.False(other.Use().Destroy(other.View(id)!.gameObject));

        Assert.True(peers[0].Use().Destroy(ship));
        // An engine object converts to false once destroyed, so the held references to ship and
        // copy show the destruction themselves.
        h.RunUntil(() => !copy && !ship && other.View(id) is null, "destroyed everywhere");
        Assert.Null(peers[1].View(id));
    }

    [Fact]
    public void Master_leaving_keeps_room_objects_and_the_new_master_takes_them_over()
    {
        using var h = new NetHarness();
        // With this option the ship must vanish with its owner, while the crate, a room object,
        // must outlive the same departure.
        var peers = h.StartRoom(3, new RoomOptions { CleanupCacheOnLeave = true });
        var (a, b, c) = (peers[0], peers[1], peers[2]);
        var crate = a.Use().InstantiateRoomObject("crate", Vector3.Zero, Quaternion.Identity)!;
        var ship = a.Service.Instantiate("ship", Vector3.Zero, Quaternion.Identity)!;
        var crateId = crate.GetComponent<NetworkView>()!.viewID;
        var shipId = ship.GetComponent<NetworkView>()!.viewID;
        h.RunUntil(() => new[] { b, c }.All(p => p.View(crateId) is not null && p.View(shipId) is not null), "copies created");
        Assert.False(b.View(crateId)!.isMine);
        var switched = new List<int>();
        // Subscribing after the setup leaves only the switch caused by A's departure in the list,
        // so the later comparison also proves that it is raised once.
        b.Service.MasterClientSwitched += p => switched.Add(p.ActorNumber);
        var shipOnC = c.View(shipId)!.gameObject;

        a.Service.LeaveRoom();
        h.RunUntil(() => b.Service.isMasterClient, "B became master");
        // The wait above watches only B; one more tick gives C a chance to catch up before its
        // views are checked.
        h.Tick();

        Assert.Equal([b.Actor], switched);
        Assert.NotNull(b.View(crateId));
        Assert.True(b.View(crateId)!.isMine);
        Assert.False(c.View(crateId)!.isMine);
        Assert.Equal(b.Actor, c.View(crateId)!.controllerActorNr);

        // The leaver's own objects went with it (the room cleans up on leave).
        Assert.Null(c.View(shipId));
        Assert.False(shipOnC);

        // The new master now streams the room object: C's copy follows B's.
        b.Use();
        b.View(crateId)!.transform.position = new Vector3(0, 0, 4);
        // The test waits for a distance under 0.01 instead of equality, since a copy may glide
        // towards the streamed pose.
        h.RunUntil(() => Vector3.Distance(c.View(crateId)!.transform.position, new Vector3(0, 0, 4)) < 0.01f, "C follows B's stream");
    }

    [Fact]
    public void Scene_views_are_bound_in_the_room_and_follow_the_master()
    {
        using var h = new NetHarness();
        var a = h.AddPeer("P1");
        var b = h.AddPeer("P2");
        // Both peers build their own object with the same sceneViewId, which pairs the two views
        // without any Instantiate call. Select is lazy, so ToArray is what creates them before the
        // room exists.
        var clocks = new[] { a, b }.Select(p =>
        {
            p.Use();
            var go = new GameObject("round");
            // The object stays inactive until its id, mode and observed list are set, so turning
            // it on finds a complete view.
            go.SetActive(false);
            var view = go.AddComponent<NetworkView>();
            view.sceneViewId = 5;
            view.synchronization = ViewSynchronization.Unreliable;
            var clock = go.AddComponent<RoundClock>();
            view.observedComponents.Add(clock);
            go.SetActive(true);
            return clock;
        }).ToArray();
        // Outside a room the scene view is not registered, even though its object is already
        // active.
        Assert.Empty(a.Service.views);

        a.Service.CreateRoom("room");
        h.RunUntil(() => a.Service.inRoom, "room created");
        h.Join(b);
        var viewA = a.View(5)!;
        var viewB = b.View(5)!;
        Assert.True(viewA.isSceneView && viewA.isMine);
        Assert.False(viewB.isMine);

        clocks[0].Elapsed = 12.5;
        // Exact equality works because 12.5 has an exact binary form and is streamed as a double.
        h.RunUntil(() => clocks[1].Elapsed == 12.5, "B reads the master's clock");

        a.Service.LeaveRoom();
        h.RunUntil(() => viewB.isMine, "B controls the scene view");
        // Leaving the room unbinds the scene view on the leaver but keeps its object.
        Assert.False(viewA.isBound);
        Assert.NotNull(viewA.gameObject);
    }

    [Fact]
    public void Offline_mode_runs_the_same_scenario_alone()
    {
        using var h = new NetHarness();
        var solo = h.AddPeer("solo", connect: false);
        var service = solo.Use();
        service.offlineMode = true;
        Assert.True(service.isConnectedAndReady);
        service.CreateRoom(null, new RoomOptions { MaxPlayers = 1, IsVisible = false });
        h.RunUntil(() => service.inRoom, "offline room");

        var ship = service.Instantiate("ship", Vector3.One, Quaternion.Identity, data: [3])!;
        var crate = service.InstantiateRoomObject("crate", Vector3.Zero, Quaternion.Identity)!;
        var view = ship.GetComponent<NetworkView>()!;
        Assert.True(view.isMine && crate.GetComponent<NetworkView>()!.isMine);
        Assert.Equal(new object?[] { 3 }, view.instantiationData);

        var probe = ship.GetComponent<ShipProbe>()!;
        view.RPC("RpcFire", Velthornix.Rooms.RpcTarget.All, true);
        view.RPC("RpcThrottle", Velthornix.Rooms.RpcTarget.Others, 0.5f);
        view.RPC("RpcThrottle", Velthornix.Rooms.RpcTarget.Owner, 0.25f);
        // No tick is needed, as offline calls run inside RPC. Others has nobody to reach, so the
        // 0.5 call leaves no record and the second entry is the Owner call with 0.25.
        Assert.Equal(["RpcFire", "RpcThrottle"], probe.Calls.Select(c => c.Method));
        Assert.Equal(0.25f, probe.Calls[1].Args[0]);

        var events = new List<byte>();
        service.EventReceived += e => events.Add(e.Code);
        service.RaiseEvent(0, new object?[] { view.viewID, view.viewID, (short)5 }, Velthornix.Rooms.EventReceivers.All);
        h.Tick(3);
        // All includes the sender, so the event comes back to the lone player, and the list shows
        // that it does so exactly once.
        Assert.Equal([(byte)0], events);

        Assert.True(service.Destroy(ship));
        h.Tick();
        Assert.False(ship);
        Assert.Null(service.FindView(view.viewID));
    }
}

/// <summary>A round-clock-like component streamed through a scene view.</summary>
internal sealed class RoundClock : Behaviour, INetworkObservable
{
    public double Elapsed { get; set; }

    /// <summary>
    /// One method serves both directions: when writing, the value passes through unchanged, and
    /// when reading, the stream replaces it. The local variable is needed because a property cannot
    /// be passed by ref.
    /// </summary>
    public void SerializeState(NetworkStream stream, NetworkMessageInfo info)
    {
        var value = Elapsed;
        stream.Serialize(ref value);
        Elapsed = value;
    }
}
