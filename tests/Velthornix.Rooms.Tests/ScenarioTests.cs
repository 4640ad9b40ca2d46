using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;

namespace Velthornix.Rooms.Tests;

public sealed class ScenarioTests
{
    [Fact]
    public void Three_clients_over_the_in_memory_transport()
    {
        using var h = new RoomsHarness();
        RoomScenario.Run(h, exactRates: true);
    }

    [Fact]
    public void Three_clients_over_LiteNetLib_on_loopback()
    {
        using var h = new RoomsHarness(liteNet: true);
        RoomScenario.Run(h, exactRates: false);
    }

    /// <summary>
    /// The LiteNetLib transport finds peers by the library's id in a table that starts small and grows: peers past its
    /// first size are answered, and an id that a leaver gave back serves its next holder.
    /// </summary>
    [Fact]
    public void Over_LiteNetLib_many_peers_are_answered_and_a_freed_id_serves_the_next_peer()
    {
        using var h = new RoomsHarness(liteNet: true);
        h.StartRoomServer(new RoomServerSettings { MaxPeersPerAddress = 200 });
        var clients = h.StartClients(70);
        var last = clients[^1];
        last.CreateRoom("far", new RoomOptions { MaxPlayers = 4 });
        h.RunUntil(() => last.InRoom, "the last client made a room");

        clients[0].Disconnect();
        h.RunUntil(() => h.Server.PlayerCount == 69, "the first client left");
        var next = h.CreateClient();
        next.ConnectUsingSettings();
        h.RunUntil(() => next.State == ClientState.ConnectedToMaster, "a new client connected");
        next.JoinRoom("far");
        h.RunUntil(() => next.InRoom && last.CurrentRoom!.PlayerCount == 2, "the new client joined the last one's room");
    }
}
