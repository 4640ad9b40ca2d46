/*
 * Starts a room server and clients through RoomsHarness, then puts one kind of abuse or load on it
 * per test: connections that never greet, requests over a configured bound, or a room state too
 * big for one packet. HonestPair seats two players before the trouble begins, and
 * AssertUpdatesFlow shows afterwards that events still pass between room members. SilentPeers
 * holds the raw connections and gathers their disconnect causes on LiteNetLib's threads, so its
 * counters are read through a lock or a volatile read. Waiting is done with RunUntil on a
 * condition, so a step starts only once the one before it has taken effect.
 */
using System.Net;
using System.Numerics;
using LiteNetLib;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Tests;

/// <summary>
/// One peer trying to stall, lock out or bloat the room server over LiteNetLib on loopback: each abuse is refused or
/// bounded, and two honest players in a room keep exchanging updates throughout.
/// </summary>
public sealed class AbuseTests
{
    [Fact]
    public void Connections_that_never_greet_are_dropped_and_one_address_cannot_take_every_place()
    {
        using var h = new RoomsHarness(liteNet: true);
        h.StartRoomServer(new RoomServerSettings { MaxPeersPerAddress = 4, GreetingTimeoutMs = 5000 });
        var (a, b) = HonestPair(h);

        // Ten connections from another loopback address that never greet: four get in, the others are turned away.
        using var silent = new SilentPeers(IPAddress.Parse("127.0.0.2"), h.Server.Port, count: 10);
        // Connected also counts peers the server accepted and then closed, so all ten show up
        // there while 10 - 4 = 6 of them end with a refusal.
        h.RunUntil(() => silent.Connected == 10 && silent.Refused == 6, "silent peers connect and six are turned away");
        // This has to run before the clock is advanced, because the four peers dropped later add
        // HandshakeMissing to the same list.
        Assert.All(silent.Causes, c => Assert.Equal(DisconnectCause.MaxCcuReached, c));
        AssertUpdatesFlow(h, a, b);

        // A newcomer from the honest address is still greeted.
        var late = h.CreateClient();
        late.ConnectUsingSettings();
        h.RunUntil(() => late.State == ClientState.ConnectedToMaster, "a new player is greeted");

        // Past the greeting time-out the silent ones are dropped; the greeted players stay.
        h.AdvanceServerClock(5000);
        // By now the list holds ten causes, six MaxCcuReached and four HandshakeMissing, so the
        // count must filter by cause.
        h.RunUntil(() => silent.Causes.Count(c => c == DisconnectCause.HandshakeMissing) == 4, "silent peers dropped");
        // The late client connected before the clock jumped by the full time-out, so still being
        // connected shows that greeting took it out of the time-out's reach.
        Assert.Equal(ClientState.ConnectedToMaster, late.State);
        AssertUpdatesFlow(h, a, b);
        Assert.True(h.ServerLog.Contains("did not greet in time"));
    }

    [Fact]
    public void Silent_connections_from_many_addresses_give_their_places_to_a_new_player()
    {
        using var h = new RoomsHarness(liteNet: true);
        // Four connections per address exactly meets MaxPeersPerAddress, so that bound refuses
        // nobody and only MaxPendingPeers can. The 60-second time-out keeps greeting expiry from
        // freeing places in its stead.
        h.StartRoomServer(new RoomServerSettings { MaxPeersPerAddress = 4, MaxPendingPeers = 8, GreetingTimeoutMs = 60_000 });
        var (a, b) = HonestPair(h);

        // Four addresses, four silent connections each: every one is let in, but past eight waiting for a greeting the
        // oldest of the address holding the most goes, so eight stay.
        var silent = Enumerable.Range(2, 4).Select(n => new SilentPeers(IPAddress.Parse($"127.0.0.{n}"), h.Server.Port, count: 4)).ToList();
        try
        {
            // Of 4 x 4 = 16 accepted connections, eight may wait for a greeting, so the other 16 -
            // 8 = 8 are closed with the same cause as a refusal.
            h.RunUntil(() => silent.Sum(s => s.Connected) == 16 && silent.Sum(s => s.Refused) == 8, "silent peers connect and eight give way");
            AssertUpdatesFlow(h, a, b);

            // A new player from another address is greeted at once, long before any greeting time-out.
            var late = h.CreateClient();
            late.ConnectUsingSettings();
            h.RunUntil(() => late.State == ClientState.ConnectedToMaster, "a new player is greeted");
            // Until it greets, the new player is itself a ninth waiting connection, so one more
            // silent peer goes: 8 + 1 = 9 refused and seven left.
            h.RunUntil(() => silent.Sum(s => s.Refused) == 9, "one more silent peer gave way");
            Assert.True(h.ServerLog.Contains("its place went to a newer connection"));
            AssertUpdatesFlow(h, a, b);
        }
        finally
        {
            // The peers sit in a list, which a using declaration cannot dispose, so the finally
            // block closes their sockets even when a wait or an assertion fails.
            silent.ForEach(s => s.Dispose());
        }
    }

    /// <summary>
    /// Each string must match a case label in the test's switch exactly. An entry without a case
    /// would run no abuse and still pass on the closing update check.
    /// </summary>
    public static TheoryData<string> RefusedAbuses => new()
    {
        "too many lobby keys",
        "too many expected properties",
        "oversized instantiation data",
        "room object cache full",
        "server storage full",
    };

    [Theory]
    [MemberData(nameof(RefusedAbuses))]
    public void Abuses_of_room_bounds_are_refused_with_an_error_to_the_sender(string abuse)
    {
        using var h = new RoomsHarness(liteNet: true);
        // Storage is cut to 16 KB only for the storage case; the other cases keep the default, so
        // that this bound does not get in before the one they aim at.
        h.StartRoomServer(new RoomServerSettings
        {
            MaxObjectDataBytes = 1024,
            MaxCachedObjectBytesPerRoom = 8 * 1024,
            MaxStoredBytes = abuse == "server storage full" ? 16 * 1024 : new RoomServerSettings().MaxStoredBytes,
        });
        var (a, b) = HonestPair(h);
        var abuser = h.StartClients(1)[0];
        // Each failure is kept with its operation, so the assertions check that exactly one
        // arrived, from the expected call and with the expected code.
        var failures = new List<(string Operation, short Code)>();
        abuser.CreateRoomFailed += (code, _) => failures.Add(("create", code));
        abuser.JoinRandomFailed += (code, _) => failures.Add(("random", code));
        var limit = (short)RoomErrorCode.LimitExceeded;

        switch (abuse)
        {
            case "too many lobby keys":
                // The number of names is the abuse here: 33 are refused, while the eight that
                // HonestPair lists are accepted.
                abuser.CreateRoom(null, new RoomOptions { CustomRoomPropertiesForLobby = [.. Enumerable.Range(0, 33).Select(i => $"k{i}")] });
                h.RunUntil(() => failures.Count > 0, "the room is refused");
                Assert.Equal([("create", limit)], failures);
                break;
            case "too many expected properties":
                abuser.JoinRandomRoom(Enumerable.Range(0, 17).ToDictionary(i => $"k{i}", i => (object?)i));
                h.RunUntil(() => failures.Count > 0, "the random join is refused");
                Assert.Equal([("random", limit)], failures);
                break;
            case "oversized instantiation data":
                EnterOwnRoom(h, abuser);
                // A single string of 2000 characters exceeds MaxObjectDataBytes (1024) by itself,
                // so the first object is already refused.
                abuser.Instantiate("ships/a", Vector3.Zero, Quaternion.Identity, data: [new string('x', 2000)]);
                h.RunUntil(() => InstantiateRefused(h, abuser), "the object is refused");
                break;
            case "room object cache full":
                EnterOwnRoom(h, abuser);
                // Each string of 900 characters has to stay under the 1024-byte object bound,
                // because both bounds produce the same log text. Together 12 x 900 = 10,800
                // characters pass the room's 8192 bytes.
                for (var i = 0; i < 12; i++)
                {
                    abuser.Instantiate("ships/a", Vector3.Zero, Quaternion.Identity, data: [new string('x', 900)]);
                }

                h.RunUntil(() => InstantiateRefused(h, abuser), "the object cache refuses more");
                break;
            case "server storage full":
                EnterOwnRoom(h, abuser);
                var refused = 0;
                // Subscribed before the first write so that no refusal is missed.
                abuser.RoomPropertiesRefused += _ => refused++;
                // Eight values of 3000 characters make 24,000, over the 16,384-byte bound; five
                // make 15,000, so the sixth crosses it at the latest.
                for (var i = 0; i < 8; i++)
                {
                    abuser.SetRoomProperties(new Dictionary<string, object?> { [$"blob{i}"] = new string('x', 3000) });
                }

                h.RunUntil(() => refused > 0, "the server refuses to store more");
                // The lower end shows that something was stored, the upper end that a refused
                // write did not push the total past the bound.
                Assert.InRange(h.Server.StoredBytes, 1, 16 * 1024);
                break;
        }

        AssertUpdatesFlow(h, a, b);
    }

    [Fact]
    public void A_room_whose_state_outgrows_one_packet_can_still_be_joined()
    {
        using var h = new RoomsHarness(liteNet: true);
        h.StartRoomServer();
        var (a, b) = HonestPair(h);

        // About 56 KB of room properties (under the 64 KB bound) and a few kilobytes per player.
        for (var batch = 0; batch < 2; batch++)
        {
            // Batch 0 writes big0 to big6 and batch 1 big7 to big13, 28,000 characters a call.
            // Every key has its own letter, so a mixed-up or truncated value shows in the
            // comparison below.
            a.SetRoomProperties(Enumerable.Range(batch * 7, 7).ToDictionary(i => $"big{i}", i => (object?)new string((char)('a' + i), 4000)));
        }

        b.SetPlayerProperties(new Dictionary<string, object?> { ["loadout"] = new string('L', 3500) });
        // Each side waits for the other's write, so both have passed through the server before the
        // newcomer asks for the state. The key big13 belongs to the second batch.
        h.RunUntil(() => b.CurrentRoom!.CustomProperties.ContainsKey("big13") && a.CurrentRoom!.Players.Values.Any(p => p.CustomProperties.ContainsKey("loadout")), "the room fills");

        var newcomer = h.StartClients(1)[0];
        newcomer.JoinRoom(a.CurrentRoom!.Name);
        h.RunUntil(() => newcomer.InRoom, "the newcomer joins");
        var room = newcomer.CurrentRoom!;
        // Equal counts rule out missing or extra keys, including those HonestPair set; the next
        // check compares the large values themselves.
        Assert.Equal(a.CurrentRoom!.CustomProperties.Count, room.CustomProperties.Count);
        Assert.All(Enumerable.Range(0, 14), i => Assert.Equal(new string((char)('a' + i), 4000), room.CustomProperties[$"big{i}"]));
        Assert.Equal(3, room.Players.Count);
        Assert.Equal(new string('L', 3500), room.Players[b.LocalActorNumber].CustomProperties["loadout"]);
        AssertUpdatesFlow(h, a, newcomer);
        AssertUpdatesFlow(h, a, b);
    }

    /// <summary>Two players in one room, A the master.</summary>
    internal static (RoomClient A, RoomClient B) HonestPair(RoomsHarness h)
    {
        var clients = h.StartClients(2);
        var (a, b) = (clients[0], clients[1]);
        // MaxPlayers leaves two seats free, which the oversized-state test needs for its third
        // player.
        a.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomPropertiesForLobby = ["gm", "scenario", "missionid", "complexity", "map", "rnk", "time", "tp"],
            CustomRoomProperties = new Dictionary<string, object?> { ["gm"] = 0, ["map"] = 2, ["rnk"] = "honest", ["time"] = -1.0 },
        });
        h.RunUntil(() => a.InRoom, "the honest room is created");
        // The random join can only match a room that exists, hence the wait for A above. It
        // filters on rnk, which the room publishes to the lobby.
        b.JoinRandomRoom(new Dictionary<string, object?> { ["rnk"] = "honest" }, 4);
        h.RunUntil(() => b.InRoom, "the honest player joins at random");
        return (a, b);
    }

    /// <summary>An event each way between two members arrives.</summary>
    internal static void AssertUpdatesFlow(RoomsHarness h, RoomClient a, RoomClient b)
    {
        // Tests call this repeatedly on the same clients, so a fresh random number keeps a late
        // event from an earlier call from counting.
        var stamp = Random.Shared.Next();
        var atA = false;
        var atB = false;
        void OnA(RoomEvent e) => atA |= e.Content is int v && v == stamp;
        void OnB(RoomEvent e) => atB |= e.Content is int v && v == stamp;
        a.EventReceived += OnA;
        b.EventReceived += OnB;
        try
        {
            a.RaiseEvent(7, stamp);
            b.RaiseEvent(7, stamp);
            h.RunUntil(() => atA && atB, "honest updates arrive");
        }
        finally
        {
            // The clients outlive this call, so the handlers come off even when the wait fails.
            a.EventReceived -= OnA;
            b.EventReceived -= OnB;
        }
    }

    private static void EnterOwnRoom(RoomsHarness h, RoomClient client)
    {
        // Hidden, so that a random join cannot land in it. The wait matters because the callers
        // instantiate objects or set room properties next.
        client.CreateRoom(null, new RoomOptions { IsVisible = false });
        h.RunUntil(() => client.InRoom, "the abuser has a room");
    }

    /// <summary>
    /// The refusal is read from the client's own log, found by its position in Clients, so the two
    /// lists must keep the same order.
    /// </summary>
    private static bool InstantiateRefused(RoomsHarness h, RoomClient client) =>
        h.ClientLogs[h.Clients.IndexOf(client)].Contains("Instantiate failed: LimitExceeded");

    /// <summary>Raw LiteNetLib connections, one socket each, that never send a byte of the room protocol.</summary>
    private sealed class SilentPeers : IDisposable
    {
        private readonly List<NetManager> _managers = [];
        /// <summary>
        /// Guards _causes, which library threads append to while the test thread reads; _connected
        /// relies on Interlocked and Volatile instead.
        /// </summary>
        private readonly Lock _lock = new();
        private readonly List<DisconnectCause> _causes = [];
        private int _connected;

        public SilentPeers(IPAddress from, int port, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var listener = new EventBasedNetListener();
                listener.PeerConnectedEvent += _ => Interlocked.Increment(ref _connected);
                listener.PeerDisconnectedEvent += (_, info) =>
                {
                    lock (_lock)
                    {
                        _causes.Add(LiteNetDelivery.ToCause(info, serverSide: false));
                    }
                };
                // Nothing here polls for events, so UnsyncedEvents is needed to have them raised
                // directly on the library's threads. The long DisconnectTimeout keeps a slow run
                // from ending connections on the client's side.
                var manager = new NetManager(listener) { UnsyncedEvents = true, DisconnectTimeout = 30_000 };
                // Binding to the given source address is what makes the server see the peers as
                // coming from there; port 0 lets the system pick a free one.
                Assert.True(manager.Start(from, IPAddress.IPv6None, 0), $"cannot bind {from}");
                manager.Connect("127.0.0.1", port, LiteNetDelivery.ConnectionKey);
                _managers.Add(manager);
            }
        }

        /// <summary>Connections the transport accepted, including those the server closed again.</summary>
        public int Connected => Volatile.Read(ref _connected);

        /// <summary>Connections the server turned away as over its bounds.</summary>
        public int Refused
        {
            get
            {
                lock (_lock)
                {
                    return _causes.Count(c => c == DisconnectCause.MaxCcuReached);
                }
            }
        }

        public List<DisconnectCause> Causes
        {
            get
            {
                lock (_lock)
                {
                    // A copy, so callers can enumerate it while further disconnects are being
                    // added.
                    return [.. _causes];
                }
            }
        }

        public void Dispose()
        {
            foreach (var m in _managers)
            {
                m.Stop();
            }
        }
    }
}
