/*
 * Creates rooms with chosen properties, then checks which one a random join enters and how the
 * server's stored byte total moves. The helpers below do the waiting: each sends one request and
 * advances the harness until the client's state shows the answer. A client has to be out of a room
 * before it creates or joins another, so tests that reuse a client leave in between.
 */
using System.Numerics;
using Velthornix.Rooms.Client;

namespace Velthornix.Rooms.Tests;

/// <summary>Random join through the lobby index, and the server's count of stored bytes.</summary>
public sealed class LobbyAndStorageTests
{
    /// <summary>
    /// Only these keys can be matched by a random join. "secret" is left out on purpose, so a room
    /// that holds it is still not found by it.
    /// </summary>
    private static readonly string[] Lobby = ["rnk", "map", "tp"];

    /// <summary>
    /// The last column is the room expected, or null when the join should fail. A long 3 does not
    /// match the stored int 3, the "tp" map matches whatever its key order, and an empty table
    /// matches any room and so gives the first.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, string?> Joins => new()
    {
        { "first room holding the value", new() { ["rnk"] = "gold" }, "r1" },
        { "every expected value", new() { ["rnk"] = "gold", ["map"] = 4 }, "r2" },
        { "values are typed", new() { ["map"] = 3L }, null },
        { "no room holds it", new() { ["rnk"] = "bronze" }, null },
        { "a key not lobby-visible", new() { ["secret"] = 1 }, null },
        { "map values are compared whole", new() { ["tp"] = new Dictionary<byte, object?> { [1] = 0, [2] = 0 } }, "r3" },
        { "nothing expected", new(), "r1" },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void Random_join_finds_the_first_room_that_matches(string why, Dictionary<string, object?> expected, string? room)
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var owners = h.StartClients(4);
        // Creation order decides the outcome, since both r1 and r2 hold "gold" and the earlier one
        // must win.
        Create(h, owners[0], "r1", new() { ["rnk"] = "gold", ["map"] = 3, ["secret"] = 1 });
        Create(h, owners[1], "r2", new() { ["rnk"] = "gold", ["map"] = 4 });
        Create(h, owners[2], "r3", new() { ["rnk"] = "silver", ["tp"] = new Dictionary<byte, object?> { [2] = 0, [1] = 0 } });

        var joined = JoinRandom(h, owners[3], expected);
        Assert.True(room == joined, $"{why}: expected {room ?? "no room"}, joined {joined ?? "no room"}");
    }

    [Fact]
    public void The_lobby_follows_property_changes_and_closed_rooms()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var clients = h.StartClients(3);
        Create(h, clients[0], "r1", new() { ["rnk"] = "gold", ["map"] = 3 });
        Create(h, clients[1], "r2", new() { ["rnk"] = "gold", ["map"] = 4 });

        // A null value removes the key, so r1 stops matching "gold" and r2 becomes the first
        // match; the old "map" value 3 must no longer find anything either.
        clients[0].SetRoomProperties(new Dictionary<string, object?> { ["map"] = 5, ["rnk"] = null });
        h.RunTicks(3);
        Assert.Null(JoinRandom(h, clients[2], new() { ["map"] = 3 }));
        Assert.Equal("r2", JoinRandom(h, clients[2], new() { ["rnk"] = "gold" }));
        Leave(h, clients[2]);
        Assert.Equal("r1", JoinRandom(h, clients[2], new() { ["map"] = 5 }));
        Leave(h, clients[2]);

        // The joining client has already left, so r2 becomes empty and closes, and the lobby must
        // forget its values.
        clients[1].LeaveRoom();
        h.RunUntil(() => h.Server.RoomCount == 1, "r2 closes");
        Assert.Null(JoinRandom(h, clients[2], new() { ["rnk"] = "gold", ["map"] = 4 }));
    }

    [Fact]
    public void Stored_bytes_follow_properties_and_objects_and_return_to_zero_when_rooms_close()
    {
        using var h = new RoomsHarness();
        h.StartRoomServer();
        var clients = h.StartClients(2);
        Create(h, clients[0], "r1", new() { ["rnk"] = "gold" });
        // Taken while the room holds only its creation properties; the total has to come back to
        // exactly this figure later.
        var afterCreate = h.Server.StoredBytes;
        Assert.True(afterCreate > 0);

        clients[1].JoinRoom("r1");
        h.RunUntil(() => clients[1].InRoom, "join");
        clients[1].Instantiate("ships/a", Vector3.Zero, Quaternion.Identity, data: [new string('x', 500)]);
        clients[0].SetRoomProperties(new Dictionary<string, object?> { ["rnk"] = new string('y', 300), ["new"] = 1 });
        // Each condition watches the other client's change, so once both hold the server has
        // handled both requests.
        h.RunUntil(() => clients[0].NetworkObjects.Count == 1 && clients[1].CurrentRoom!.CustomProperties.ContainsKey("new"), "object and properties");
        // The two texts add 500 and 300 one-byte characters. The replaced "gold" gives back only 4
        // bytes, which the added key, value and object data outweigh.
        Assert.True(h.Server.StoredBytes > afterCreate + 800);

        // The object goes with its owner (clean-up on leave); the properties with the room.
        clients[1].LeaveRoom();
        h.RunUntil(() => clients[0].NetworkObjects.Count == 0, "the object is cleaned up");
        // Puts back the short value and removes the added key, so nothing but the original table
        // should still be counted.
        clients[0].SetRoomProperties(new Dictionary<string, object?> { ["rnk"] = "gold", ["new"] = null });
        h.RunTicks(3);
        Assert.Equal(afterCreate, h.Server.StoredBytes);

        clients[0].LeaveRoom();
        h.RunUntil(() => h.Server.RoomCount == 0, "the room closes");
        Assert.Equal(0, h.Server.StoredBytes);
    }

    private static void Create(RoomsHarness h, RoomClient client, string name, Dictionary<string, object?> properties)
    {
        client.CreateRoom(name, new RoomOptions { MaxPlayers = 4, CustomRoomPropertiesForLobby = Lobby, CustomRoomProperties = properties });
        h.RunUntil(() => client.InRoom, $"create {name}");
    }

    /// <summary>
    /// Waits for the state from which the client can enter a room again; InRoom turning false alone
    /// is not what is checked.
    /// </summary>
    private static void Leave(RoomsHarness h, RoomClient client)
    {
        client.LeaveRoom();
        h.RunUntil(() => client.State == ClientState.ConnectedToMaster, "leave the room");
    }

    /// <summary>The room a random join entered, or null when it failed.</summary>
    private static string? JoinRandom(RoomsHarness h, RoomClient client, Dictionary<string, object?> expected)
    {
        var failed = false;
        void OnFailed(short code, string text) => failed = true;
        // Attached before the request so that the failure cannot be missed, and removed in the
        // finally block so that repeated calls on one client do not pile up handlers.
        client.JoinRandomFailed += OnFailed;
        try
        {
            client.JoinRandomRoom(expected);
            h.RunUntil(() => failed || client.InRoom, "random join answered");
            // After a failure the client is in no room, so this yields null.
            return client.CurrentRoom?.Name;
        }
        finally
        {
            client.JoinRandomFailed -= OnFailed;
        }
    }
}
