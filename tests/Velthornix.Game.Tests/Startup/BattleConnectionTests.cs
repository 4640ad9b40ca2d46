/*
 * Follows the connection step of the start-up chain against a local port that refuses twice and
 * then accepts. Each refusal must open a dialog, whose button starts the next attempt; the
 * continuation runs once, after the third.
 */
using System.Net;
using System.Net.Sockets;
using Velthornix.Engine.Core;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Shell.Startup;

namespace Velthornix.Game.Tests.Startup;

public sealed class BattleConnectionTests
{
    [Fact]
    public void A_battle_server_that_refuses_twice_shows_two_dialogs_and_the_third_try_goes_on()
    {
        using var host = new StartupHost();
        // A port with nothing behind it until the third attempt.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. Stopping the listener releases it, so
        // connections to that number are refused.
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var client = host.Persistent("Application").AddComponent<BattlesClient>();
        client.serverSettings = new VelthornixServerSettings { battleHost = "127.0.0.1", battlePort = port };
        var chain = new GameObject("Start").AddComponent<StartingManager>();
        chain.enabled = false;
        int continued = 0;
        chain.ConnectingToServer(() => continued++);

        for (int attempt = 1; attempt <= 2; attempt++)
        {
            host.Pump($"a dialog opens after attempt {attempt}", () => StartupHost.DialogOpen);
            Assert.Equal("Server error (battle client connection error)", StartupHost.DialogContent);
            Assert.Equal(0, continued);
            if (attempt == 2)
            {
                // The listener must be up before the button is pressed, because the press starts
                // the third attempt.
                probe = new TcpListener(IPAddress.Loopback, port);
                probe.Start();
            }
            host.PressAction();
        }
        try
        {
            host.Pump("the chain goes on once the server listens", () => continued > 0);
            Assert.Equal(1, continued);
            Assert.Equal(2, host.Analytics.Events.Count(e => e == "Retry action!"));
        }
        finally
        {
            // Close the client first, then the listener, even when an assertion above failed.
            client.Disconnect();
            probe.Stop();
        }
    }
}
