using System.Numerics;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;

namespace Velthornix.Rooms.Tests;

/// <summary>
/// The three-player scenario: matchmaking, properties, every call target, every event receiver group, state streams,
/// a late joiner, the master leaving, write-policy refusals and a client sending garbage. It runs unchanged over the
/// in-memory transport and over LiteNetLib on loopback.
/// </summary>
internal static class RoomScenario
{
    public static RoomServerSettings Settings => new()
    {
        PropertyPolicy = new RoomPropertyPolicy().MasterOnly("time", "tp").ViewOwnerKeys(ShipKeyViewId),
    };

    /// <summary>The per-ship keys: "plr" + view id + suffix letter, "plrshp" + view id, "plrwpn"/"plrsub" + view id + slot digit.</summary>
    public static int? ShipKeyViewId(string key)
    {
        if (!key.StartsWith("plr", StringComparison.Ordinal))
        {
            return null;
        }

        var rest = key[3..];
        var kindWithSlot = rest.StartsWith("wpn", StringComparison.Ordinal) || rest.StartsWith("sub", StringComparison.Ordinal);
        if (kindWithSlot || rest.StartsWith("shp", StringComparison.Ordinal))
        {
            rest = rest[3..];
        }

        var digits = new string(rest.TakeWhile(char.IsAsciiDigit).ToArray());
        if (kindWithSlot)
        {
            digits = digits.Length > 1 ? digits[..^1] : "";
        }

        return int.TryParse(digits, out var id) ? id : null;
    }

    public static void Run(RoomsHarness h, bool exactRates)
    {
        h.StartRoomServer(Settings);
        var clients = h.StartClients(3);
        var (a, b, c) = (new Recorder(clients[0]), new Recorder(clients[1]), new Recorder(clients[2]));

        // Matchmaking: A creates; B's random joins with the wrong rank or maximum fail; the right ones succeed.
        a.Client.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomPropertiesForLobby = ["rnk", "map"],
            CustomRoomProperties = new Dictionary<string, object?> { ["rnk"] = "gold", ["map"] = 3, ["time"] = -1.0, ["secret"] = 7 },
        });
        h.RunUntil(() => a.Client.InRoom, "A creates a room");
        Assert.True(a.Client.IsMasterClient);
        Assert.Equal(1, a.Client.LocalActorNumber);

        b.Client.JoinRandomRoom(new Dictionary<string, object?> { ["rnk"] = "silver" }, 4);
        h.RunUntil(() => b.JoinRandomFailures.Count == 1, "random join with another rank fails");
        b.Client.JoinRandomRoom(new Dictionary<string, object?> { ["rnk"] = "gold" }, 2);
        h.RunUntil(() => b.JoinRandomFailures.Count == 2, "random join with another maximum fails");
        b.Client.JoinRandomRoom(new Dictionary<string, object?> { ["secret"] = 7 }, 4);
        h.RunUntil(() => b.JoinRandomFailures.Count == 3, "random join on a key the lobby does not show fails");
        Assert.All(b.JoinRandomFailures, code => Assert.Equal((short)RoomErrorCode.NoMatchFound, code));
        b.Client.JoinRandomRoom(new Dictionary<string, object?> { ["rnk"] = "gold" }, 4);
        h.RunUntil(() => b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2, "B joins at random");
        Assert.Equal(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);
        Assert.Equal(2, b.Client.LocalActorNumber);
        Assert.Equal(1, b.Client.MasterClientActorNumber);

        // Objects before C arrives: A's ship and a room-owned crate.
        var ship = a.Client.Instantiate("ships/fighter", new Vector3(1, 2, 3), Quaternion.Identity, 0, ["blue", (short)5])!;
        var crate = a.Client.InstantiateRoomObject("crates/ammo", new Vector3(9, 0, 0), Quaternion.Identity)!;
        Assert.Equal(1001, ship.ViewId);
        Assert.Equal(1, crate.ViewId);
        Assert.True(ship.IsMine);
        h.RunUntil(() => b.Client.NetworkObjects.Count == 2, "B sees both objects");
        Assert.False(b.Client.NetworkObjects[1001].IsMine);
        Assert.True(b.Client.NetworkObjects[1].IsRoomObject);

        // Late joiner: C gets the cached objects with template, owner and instantiation data.
        c.Client.JoinRandomRoom(new Dictionary<string, object?> { ["rnk"] = "gold", ["map"] = 3 }, 4);
        h.RunUntil(() => c.Client.InRoom && c.Client.NetworkObjects.Count == 2 && a.Client.CurrentRoom.PlayerCount == 3, "C joins late");
        var cachedShip = c.Client.NetworkObjects[1001];
        Assert.Equal("ships/fighter", cachedShip.PrefabName);
        Assert.Equal(1, cachedShip.OwnerActorNumber);
        Assert.Equal(new Vector3(1, 2, 3), cachedShip.Position);
        Assert.Equal(new object?[] { "blue", (short)5 }, cachedShip.InstantiationData);
        Assert.Equal(0, c.Client.NetworkObjects[1].OwnerActorNumber);

        // Properties: typed values survive the wire, changes merge, everyone gets the update callback.
        var teamPoints = new Dictionary<byte, object?> { [2] = 0, [1] = 0 };
        a.Client.SetRoomProperties(new Dictionary<string, object?> { ["tp"] = teamPoints, ["time"] = 12.5 });
        Assert.Equal(12.5, a.Client.CurrentRoom.CustomProperties["time"]); // the local cache changes at once
        b.Client.SetRoomProperties(new Dictionary<string, object?>
        {
            ["plr2001t"] = (byte)2, ["plr2001n"] = "Bee", ["plr2001k"] = (short)0, ["big"] = long.MaxValue,
            ["f"] = 0.25f, ["arr"] = new[] { 1, 2, 3 }, ["ok"] = true,
        });
        h.RunUntil(() => new[] { a, b, c }.All(r => r.PropertyUpdates.Count >= 2), "property changes reach everyone");
        foreach (var r in new[] { a, b, c })
        {
            var props = r.Client.CurrentRoom!.CustomProperties;
            Assert.Equal("gold", props["rnk"]);
            Assert.Equal(12.5, props["time"]);
            Assert.Equal(teamPoints, (Dictionary<byte, object?>)props["tp"]!);
            Assert.Equal((byte)2, props["plr2001t"]);
            Assert.Equal((short)0, props["plr2001k"]);
            Assert.Equal(long.MaxValue, props["big"]);
            Assert.Equal(0.25f, props["f"]);
            Assert.Equal(new[] { 1, 2, 3 }, props["arr"]);
            Assert.Equal(true, props["ok"]);
        }

        // Remote calls to each target. Calls to all run on the sender before the call returns.
        a.Client.Rpc(1001, "RpcFire", RpcTarget.All, true);
        Assert.Single(a.RpcsNamed("RpcFire"));
        a.Client.Rpc(1001, "RpcThrottle", RpcTarget.Others, 0.5f);
        Assert.Empty(a.RpcsNamed("RpcThrottle"));
        b.Client.Rpc(1001, "ToMaster", RpcTarget.MasterClient, 1);
        c.Client.Rpc(1001, "RpcDamage", RpcTarget.Owner, (short)37, Vector3.UnitX, Vector3.One, 2001, 1001);
        c.Client.RpcToPlayer(1001, "ToB", 2, "hi");
        c.Client.RpcToPlayer(1001, "ToSelf", 3, "me");
        Assert.Single(c.RpcsNamed("ToSelf"));
        h.RunUntil(() => c.RpcsNamed("RpcThrottle").Count == 1 && a.RpcsNamed("RpcDamage").Count == 1 && b.RpcsNamed("ToB").Count == 1
            && a.RpcsNamed("ToMaster").Count == 1 && b.RpcsNamed("RpcFire").Count == 1 && c.RpcsNamed("RpcFire").Count == 1, "calls arrive");
        h.RunTicks(5);
        Assert.Equal(1, b.RpcsNamed("RpcFire")[0].SenderActorNumber);
        Assert.Single(b.RpcsNamed("RpcThrottle"));
        Assert.Empty(a.RpcsNamed("RpcThrottle"));
        Assert.Single(a.RpcsNamed("RpcFire"));
        Assert.Equal(new object?[] { (short)37, Vector3.UnitX, Vector3.One, 2001, 1001 }, a.RpcsNamed("RpcDamage")[0].Args);
        Assert.Equal(3, a.RpcsNamed("RpcDamage")[0].SenderActorNumber);
        Assert.Empty(b.RpcsNamed("RpcDamage").Concat(c.RpcsNamed("RpcDamage")));
        Assert.Empty(a.RpcsNamed("ToB").Concat(c.RpcsNamed("ToB")));
        Assert.Empty(a.RpcsNamed("ToSelf").Concat(b.RpcsNamed("ToSelf")));
        Assert.Single(c.RpcsNamed("ToSelf"));
        Assert.Empty(b.RpcsNamed("ToMaster").Concat(c.RpcsNamed("ToMaster")));

        // Only the view's controller may speak for it to all or to the others: B's forged call reaches nobody else.
        b.Client.Rpc(1001, "RpcShipDisable", RpcTarget.Others);
        h.RunUntil(() => h.ServerLog.Contains("does not control view 1001"), "forged call dropped");
        h.RunTicks(5);
        Assert.Empty(a.RpcsNamed("RpcShipDisable").Concat(c.RpcsNamed("RpcShipDisable")));

        // Raised events to each receiver group.
        a.Client.RaiseEvent(0, new object?[] { 1001, 2001, (short)40 }, EventReceivers.All, reliable: true);
        b.Client.RaiseEvent(1, "others", EventReceivers.Others);
        c.Client.RaiseEvent(2, 3.5, EventReceivers.MasterClient, reliable: false);
        h.RunUntil(() => a.Events.Count == 3 && b.Events.Count == 1 && c.Events.Count == 2, "events arrive");
        h.RunTicks(5);
        Assert.Equal(new byte[] { 0, 1, 2 }, a.Events.Select(e => e.Code).Order().ToArray());
        Assert.Equal(new byte[] { 0 }, b.Events.Select(e => e.Code).ToArray());
        Assert.Equal(new byte[] { 0, 1 }, c.Events.Select(e => e.Code).Order().ToArray());
        Assert.Equal(new object?[] { 1001, 2001, (short)40 }, b.Events[0].Content);
        Assert.Equal(1, b.Events[0].SenderActorNumber);
        Assert.Equal(3, a.Events.Single(e => e.Code == 2).SenderActorNumber);

        // State streams: the owner writes at the serialization rate, the others read it, sequenced.
        var streams = new[] { new PositionStream { Position = new Vector3(5, 6, 7), Kills = 2 }, new PositionStream(), new PositionStream() };
        for (var i = 0; i < 3; i++)
        {
            clients[i].NetworkObjects[1001].StateHandler = streams[i];
        }

        var before = streams[1].Received.Count;
        if (exactRates)
        {
            h.RunTicks(100); // one second of the manual clock at 10 updates per second
            Assert.InRange(streams[0].Written, 10, 11);
            Assert.InRange(streams[1].Received.Count - before, 9, 11);
        }
        else
        {
            h.RunUntil(() => streams[1].Received.Count >= 3 && streams[2].Received.Count >= 3, "state updates arrive");
        }

        Assert.Equal(0, streams[1].Written);
        Assert.Equal((new Vector3(5, 6, 7), 2), (streams[2].Received[^1].Position, streams[2].Received[^1].Kills));
        Assert.Equal(1, streams[2].Received[^1].Info.SenderActorNumber);

        // A non-controller's state for the ship is dropped by the server.
        var forged = new PacketBuilder().State(1001, 1, new Vector3(66, 66, 66));
        h.TransportOf(b.Client).Send(forged, Transport.Delivery.UnreliableSequenced);
        h.RunUntil(() => h.ServerLog.Contains("Dropped State from actor 2"), "forged state dropped");
        h.RunTicks(3);
        Assert.DoesNotContain(streams[2].Received, s => s.Position == new Vector3(66, 66, 66));

        // Write policy: master-only keys and keys tied to someone else's view are refused, and stay as they were.
        c.Client.SetRoomProperties(new Dictionary<string, object?> { ["tp"] = new Dictionary<byte, object?> { [2] = 99, [1] = 0 } });
        h.RunUntil(() => c.Refusals.Count == 1, "master-only key refused");
        c.Client.SetRoomProperties(new Dictionary<string, object?> { ["plr2001t"] = (byte)1, ["free"] = 1 });
        h.RunUntil(() => c.Refusals.Count == 2, "another's view key refused");
        c.Client.SetRoomProperties(new Dictionary<string, object?> { ["plr1t"] = (byte)1 });
        h.RunUntil(() => c.Refusals.Count == 3, "room view key refused for a non-master");
        c.Client.SetRoomProperties(new Dictionary<string, object?> { ["plr3001t"] = (byte)1, ["plrwpn30010"] = "gun" });
        h.RunUntil(() => new[] { a, b, c }.All(r => r.Client.CurrentRoom!.CustomProperties.ContainsKey("plrwpn30010")), "own view keys accepted");
        foreach (var r in new[] { a, b, c })
        {
            var props = r.Client.CurrentRoom!.CustomProperties;
            Assert.Equal(teamPoints, (Dictionary<byte, object?>)props["tp"]!);
            Assert.Equal((byte)2, props["plr2001t"]);
            Assert.False(props.ContainsKey("free"));
            Assert.False(props.ContainsKey("plr1t"));
            Assert.Equal((byte)1, props["plr3001t"]);
        }

        // A sending back its whole cached table (as the round manager does) is not refused: unchanged keys are no writes.
        var whole = a.Client.CurrentRoom.CustomProperties.ToDictionary(kv => kv.Key, kv => kv.Value);
        whole["time"] = 20.0;
        a.Client.SetRoomProperties(whole);
        h.RunUntil(() => Equals(c.Client.CurrentRoom!.CustomProperties["time"], 20.0), "whole-table write by the master");
        Assert.Empty(a.Refusals);

        // The master leaves: B becomes master, A's ship goes, the room's crate stays and B now controls it.
        a.Client.LeaveRoom();
        h.RunUntil(() => b.MasterSwitches.Contains(2) && c.MasterSwitches.Contains(2) && c.Destroyed.Contains(1001) && a.LeftRooms == 1, "master switches");
        Assert.True(b.Client.IsMasterClient);
        Assert.Equal(2, c.Client.MasterClient!.ActorNumber);
        Assert.False(b.Client.NetworkObjects.ContainsKey(1001));
        Assert.True(b.Client.NetworkObjects[1].IsMine);
        Assert.False(c.Client.NetworkObjects[1].IsMine);
        Assert.Equal(1, a.LeftRooms);

        // Garbage: C sends an undecodable packet and is disconnected; B keeps playing.
        h.TransportOf(c.Client).Send([0xEE, 0x01, 0x02], Transport.Delivery.Reliable);
        h.RunUntil(() => c.Disconnects.Count == 1 && b.PlayersLeft.Contains(3), "garbage sender disconnected");
        Assert.Equal(DisconnectCause.ProtocolViolation, c.Client.DisconnectCause);
        Assert.Equal("ProtocolViolation", c.Client.DisconnectCause.ToString());
        Assert.Equal(1, c.LeftRooms);
        b.Client.SetRoomProperties(new Dictionary<string, object?> { ["time"] = 30.0 });
        h.RunUntil(() => b.PropertyUpdates.Any(u => Equals(u.GetValueOrDefault("time"), 30.0)), "B still plays");
        Assert.True(b.Client.InRoom);
    }
}
