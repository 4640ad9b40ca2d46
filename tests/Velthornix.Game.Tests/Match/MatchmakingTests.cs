/*
 * Drives the search window of harness clients and checks what the room service and the battle
 * scene end up with. Each test brings its pilots to the hangar with the room service connected,
 * then stores experience and ship and refreshes the profile before searching, so the search works
 * from the values just set. Server answers and scene changes take time, so steps that depend on
 * them are polled with Eventually or Until, and Check then looks at a state that should already
 * hold.
 */
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Tests.Match;

/// <summary>
/// Matchmaking from the hangar's search window against the local services (backend, battle server, room server with
/// the battle rules): the experience threshold, rooms shared by rank, the creation table, the move into battle, and
/// every way a search can fail ending at once in the connection-error notice.
/// </summary>
public sealed class MatchmakingTests
{
    private static void Search(HarnessClient client) => client.Run(() => UIGameSearchWindow.Instance!.Search());

    private static RoomInfo? Room(HarnessClient client) => client.Read(() => client.Network.room);

    /// <summary>
    /// Reaching the hangar is not enough for a search, because the room connection comes up
    /// separately; this waits until each given client's state is ConnectedToMaster.
    /// </summary>
    private static void ReachHangarConnected(GameHarness h, params HarnessClient[] clients)
    {
        h.ReachHangar("the clients reach the hangar", clients);
        h.Eventually("the hangar connected the room service", () => clients.All(c => c.Network.connectionState == ClientState.ConnectedToMaster));
    }

    /// <summary>
    /// Gives null when the dialog window is missing, closed or has no label, so a match with a
    /// title also proves that the window is open.
    /// </summary>
    private static string? DialogTitle(HarnessClient client) =>
        client.Read(() => UIGlobalDialogWindow.Instance is { isOpen: true } d ? d.labelText?.text : null);

    [Fact]
    public async Task Below_8000_a_pilot_gets_a_hidden_room_with_bots_only_entered_once_the_map_is_built()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = h.AddClient();
        ReachHangarConnected(h, pilot);
        // One point under the 8000 threshold, so the highest whole value that still leads to a bot
        // room.
        h.SetPilot(pilot, 7999);
        h.RefreshProfile("the profile holds 7999 experience", pilot);
        string rank = pilot.Read(PhotonNetworkRoomProperties.GetGameRank);

        Search(pilot);
        h.Eventually("the pilot sits in a room", () => Room(pilot) is not null, detail: pilot.Describe);
        var room = Room(pilot)!;
        var table = room.CustomProperties;
        h.Check("the room is hidden, for 4, and cleans up a leaver's objects",
            () => !room.IsVisible && room.MaxPlayers == 4 && room.CleanupCacheOnLeave, () => $"visible {room.IsVisible}, max {room.MaxPlayers}");
        h.Check("its lobby keys are the eight room keys", () => room.LobbyKeys.SequenceEqual(BattleRoomKeys.RoomKeys));
        // The constant patterns also check types: 0 matches a boxed int, so a byte or long zero in
        // the table would fail. The points entry must hold exactly the byte keys 1 and 2, both at
        // int zero.
        h.Check("its creation table is an online match on a random map of the pilot's rank, not started, no points",
            () => table["gm"] is 0 && table["map"] is int map && map is >= 0 and <= 5 && table["scenario"] is ""
                && table["missionid"] is "" && table["complexity"] is 0 && Equals(table["rnk"], rank)
                && table["tp"] is Dictionary<byte, object?> { Count: 2 } tp && tp[1] is 0 && tp[2] is 0,
            () => string.Join(", ", table.Select(kv => $"{kv.Key}={kv.Value}")));

        // Queue and scene are read in one call so they describe the same moment: messages must be
        // held while the menu scene is still active.
        h.Eventually("before the battle scene the room's messages wait",
            () => pilot.Read(() => !pilot.Network.isMessageQueueRunning && SceneManager.GetActiveScene().name == Utilities.MENU_SCENE));
        h.Eventually("the battle scene lets the messages in once its map is built",
            () => pilot.Read(() => SceneManager.GetActiveScene().name == Utilities.GAMEPLAY_SCENE && pilot.Network.isMessageQueueRunning),
            detail: pilot.Describe);
        h.Check("the map built is the room's", () => pilot.Read(() => MapsManager.Instance.GetCurrentMapInstance() != null
            && MapsManager.Instance.Map == (int)table["map"]!));
        // Entries that test false as objects are skipped before IsBot is read. At least one bot
        // and exactly one other ship must remain.
        h.Eventually("the pilot fights bots only", () => pilot.Read(() =>
            SpaceShipNetworkBehaviour.AllShips.Count(s => s && s.IsBot) > 0
            && SpaceShipNetworkBehaviour.AllShips.Count(s => s && !s.IsBot) == 1), detail: pilot.Describe);
    }

    [Fact]
    public async Task From_8000_pilots_of_one_rank_share_a_visible_room_of_four_and_another_rank_gets_its_own()
    {
        await using var h = await GameHarness.StartAsync();
        var first = h.AddClient();
        var second = h.AddClient();
        var other = h.AddClient();
        ReachHangarConnected(h, first, second, other);
        string rank = first.Read(PhotonNetworkRoomProperties.GetGameRank);
        // Takes the first catalogue ship whose rank name differs from the first pilot's, leaving
        // out the empty ship; First throws if there is none, which ends the test here.
        string otherShip = other.Read(() => BackendManager.GetAllShips()
            .First(s => s.name != CatalogueNames.EmptyShip && BackendManager.GetRank(s.rankId).name != rank)._id!);
        foreach (var c in new[] { first, second })
        {
            h.SetPilot(c, 8000);
            h.RefreshProfile($"{c.Name} holds 8000 experience", c);
        }
        h.SetPilot(other, 8000, otherShip);
        h.RefreshProfile("the other pilot flies a ship of another rank", other);

        // The searches run in order, each after the previous pilot's room is known. If the first
        // two searched together, neither might find a room to join yet.
        Search(first);
        h.Eventually("no shared room yet: the first pilot opens a visible one", () => Room(first) is { IsVisible: true, MaxPlayers: 4 });
        Search(second);
        h.Eventually("the second pilot joins it", () => Room(second)?.Name == Room(first)?.Name, detail: second.Describe);
        Search(other);
        h.Eventually("the other rank gets a room of its own", () => Room(other) is { IsVisible: true } r && r.Name != Room(first)!.Name,
            detail: other.Describe);
        h.Check("each room carries its rank", () => Equals(Room(first)!.CustomProperties["rnk"], rank)
            && !Equals(Room(other)!.CustomProperties["rnk"], rank));
    }

    /// <summary>
    /// The test body branches on these exact texts. One it does not know would search with 8000
    /// experience over a live connection and so would not fail as expected.
    /// </summary>
    public static TheoryData<string> Failures => ["not connected", "creation refused", "disconnected mid-search"];

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_search_that_cant_reach_a_room_ends_at_once_in_the_connection_error_notice(string failure)
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = h.AddClient();
        ReachHangarConnected(h, pilot);
        if (failure == "creation refused")
        {
            // A ship the catalogue lacks has no rank, and the room server refuses a room without one.
            h.SetPilot(pilot, 0, "no-such-ship");
            h.RefreshProfile("the shipset holds an unknown ship", pilot);
        }
        else
        {
            h.SetPilot(pilot, 8000);
            h.RefreshProfile("the profile holds 8000 experience", pilot);
        }

        // Disconnect and Search share one Run call, so no wait of the test falls between them: the
        // connection is dropped just before the search in one case and right after it in the
        // other.
        pilot.Run(() =>
        {
            if (failure == "not connected")
            {
                pilot.Network.Disconnect();
            }
            UIGameSearchWindow.Instance!.Search();
            if (failure == "disconnected mid-search")
            {
                pilot.Network.Disconnect();
            }
        });
        if (failure == "creation refused")
        {
            h.Eventually("the room server's refusal arrives", () => pilot.Read(() => UIGameSearchWindow.Instance!.searchFailed), detail: pilot.Describe);
        }
        else
        {
            // No answer from any server is needed: the connector knows at once, or at the next pump of the connection.
            h.Until("the search fails at once", () => pilot.Read(() => UIGameSearchWindow.Instance!.searchFailed), 2, pilot.Describe);
        }
        h.Check("the search failed and the notice shows", () => pilot.Read(() => UIGameSearchWindow.Instance!.searchFailed)
            && DialogTitle(pilot) == "CONNECTION ERROR", () => $"dialog '{DialogTitle(pilot)}'");
        h.Until("the wait window closes", () => pilot.Read(() => !UIGameSearchWindow.Instance!.isOpen), 60);
        h.Check("no room, still in the hangar", () => Room(pilot) is null && pilot.Read(() => SceneManager.GetActiveScene().name) == Utilities.MENU_SCENE);
        // The test makes no call to reconnect, so a return to ConnectedToMaster after a disconnect
        // must come from the game itself.
        h.Eventually("the connector connects again", () => pilot.Network.connectionState == ClientState.ConnectedToMaster);
    }
}
