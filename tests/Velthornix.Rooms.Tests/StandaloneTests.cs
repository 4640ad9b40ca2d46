/*
 * Starts a room server through RoomServerHost and takes one client over LiteNetLib from
 * connecting, through creating a room, to disconnecting, then checks the lines the server logged.
 * Until keeps the client serviced while each step completes.
 */
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Tests;

public sealed class StandaloneTests
{
    [Fact]
    public void The_server_runs_alone_on_a_loopback_port_and_logs_connects_and_rooms()
    {
        var lines = new List<string>();
        var gate = new Lock();
        // Port 0 lets the system pick a free port, which server.Port then reports. The log
        // callback can run on another thread, so the list is touched only under the gate.
        using var server = RoomServerHost.Start(0, line => { lock (gate) { lines.Add(line); } });
        Assert.NotEqual(0, server.Port);
        using var client = new RoomClient(new LiteNetClientTransport(), new RoomClientSettings { ServerPort = server.Port }) { NickName = "solo" };
        client.ConnectUsingSettings();
        Until(client, () => client.State == ClientState.ConnectedToMaster);
        client.CreateRoom("alone");
        Until(client, () => client.InRoom);
        client.Disconnect();
        Until(client, () => client.State == ClientState.Disconnected);
        // The client can be disconnected before the server has closed the room, so the log line is
        // awaited separately.
        Until(client, () => { lock (gate) { return lines.Any(l => l.Contains("Room alone closed")); } });

        lock (gate)
        {
            Assert.Contains(lines, l => l.Contains($"Room server listening on port {server.Port}."));
            Assert.Contains(lines, l => l.Contains("greeted as \"solo\""));
            Assert.Contains(lines, l => l.Contains("Room alone created"));
            Assert.DoesNotContain(lines, l => l.StartsWith("[Error]"));
        }
    }

    /// <summary>Services the client until <paramref name="condition"/> holds; the packets travel on LiteNetLib's threads.</summary>
    private static void Until(RoomClient client, Func<bool> condition)
    {
        bool held = SpinWait.SpinUntil(() =>
        {
            client.Service();
            return condition();
        }, TimeSpan.FromSeconds(10));
        Assert.True(held, "bounded wait ran out");
    }
}
