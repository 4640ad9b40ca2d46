/*
 * Checks which clients a remote call reaches, when the sender runs its own call, and what becomes
 * of calls that cannot run. Each test creates a ship in a room, sends through its NetworkView,
 * ticks the harness and reads what each peer's ShipProbe recorded. A call rejected by a receiver
 * shows up in that peer's log, while one that cannot be sent makes RPC return false.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Rooms;

namespace Velthornix.Engine.Tests.Networking;

public sealed class RemoteCallTests
{
    /// <summary>
    /// Three players; P1 is master, the ship belongs to P2. Columns: sender, target, the player named by a
    /// <see cref="RpcTarget.Player"/> call, who runs the call, and whether the sender runs it inside the call.
    /// </summary>
    public static TheoryData<int, RpcTarget, int, int[], bool> Targets => new()
    {
        { 1, RpcTarget.All, 0, [0, 1, 2], true },
        { 1, RpcTarget.Others, 0, [0, 2], false },
        { 2, RpcTarget.Owner, 0, [1], false },
        { 1, RpcTarget.Owner, 0, [1], true },
        { 2, RpcTarget.MasterClient, 0, [0], false },
        { 0, RpcTarget.MasterClient, 0, [0], true },
        { 0, RpcTarget.Player, 2, [2], false },
        { 1, RpcTarget.Player, 1, [1], true },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Each_target_reaches_its_clients_once_and_the_sender_runs_its_own_at_once(
        int sender, RpcTarget target, int namedPlayer, int[] receivers, bool runsAtOnce)
    {
        using var h = new NetHarness();
        var peers = h.StartRoom(3);
        // P2 creates the ship so that owner and master are different clients; otherwise the Owner
        // and MasterClient rows could not be told apart.
        var id = peers[1].Use().Instantiate("ship", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.viewID;
        h.RunUntil(() => peers.All(p => p.View(id) is not null), "copies created");

        var view = peers[sender].View(id)!;
        var args = new object?[] { (short)37, Vector3.UnitX, new Vector3(1, 2, 3), 2001, id };
        // The Player target needs the overload that takes a player, because the enum value alone
        // does not say which one.
        var sent = target == RpcTarget.Player
            ? view.RPC("RpcDamage", peers[namedPlayer].Service.localPlayer!, args)
            : view.RPC("RpcDamage", target, args);
        Assert.True(sent);
        // This is checked before any tick, so it counts only a call run inside RPC itself. When P3
        // calls Owner, for example, the count is still 0 here.
        Assert.Equal(runsAtOnce ? 1 : 0, peers[sender].Probe<ShipProbe>(id).Calls.Count);

        // The ticks deliver the call to the others and would also bring back a stray echo to the
        // sender, which Assert.Single would then catch.
        h.Tick(10);
        for (var i = 0; i < peers.Count; i++)
        {
            var calls = peers[i].Probe<ShipProbe>(id).Calls;
            if (receivers.Contains(i))
            {
                var call = Assert.Single(calls);
                Assert.Equal(args, call.Args);
                Assert.Equal(peers[sender].Actor, call.Sender);
            }
            else
            {
                Assert.Empty(calls);
            }
        }
    }

    [Fact]
    public void Unknown_methods_and_arguments_that_do_not_fit_are_logged_and_dropped()
    {
        using var h = new NetHarness();
        var peers = h.StartRoom(2);
        var ship = peers[0].Use().Instantiate("ship", Vector3.Zero, Quaternion.Identity)!;
        var view = ship.GetComponent<NetworkView>()!;
        var id = view.viewID;
        h.RunUntil(() => peers[1].View(id) is not null, "copy created");
        var receiver = peers[1];

        // These calls go to Others, so the sender does not run them and the receiver is the one
        // that must reject them.
        view.RPC("NoSuchCall", RpcTarget.Others, 1);
        view.RPC("Explode", RpcTarget.Others, true);                  // public, but not a remote call
        view.RPC("RpcFire", RpcTarget.Others, 1);                     // int where bool is declared
        view.RPC("RpcThrottle", RpcTarget.Others, 0.5f, 0.5f);        // one argument too many
        // The values 1 and 2.5 fit their parameters, so the log must name argument 2, counted from
        // 0, whose "x" cannot become an int.
        view.RPC("RpcScores", RpcTarget.Others, 1, 2.5, new object?[] { 1, "x" });
        h.Tick(10);

        Assert.Empty(receiver.Probe<ShipProbe>(id).Calls);
        Assert.True(receiver.Log.Contains("RPC NoSuchCall"));
        Assert.True(receiver.Log.Contains("RPC Explode"));
        Assert.True(receiver.Log.Contains("argument 0 is Int32 where Boolean is declared"));
        Assert.True(receiver.Log.Contains("2 arguments where 1 are declared"));
        Assert.True(receiver.Log.Contains("argument 2 is Object[] where Int32[] is declared"));

        // An argument the wire cannot carry fails the send itself, before anything runs anywhere.
        Assert.False(view.RPC("RpcFire", RpcTarget.All, ship));
        // All would run the call on the sender at once, so an empty list proves that the arguments
        // are checked before the local run.
        Assert.Empty(ship.GetComponent<ShipProbe>()!.Calls);

        // Lossless widenings and wire arrays are accepted, and the receiver keeps working after the drops.
        view.RPC("RpcScores", RpcTarget.Others, 12, 2.5f, new object?[] { 1, 2 });
        view.RPC("RpcThrottle", RpcTarget.Others, 0.75f);
        h.Tick(10);
        var calls = receiver.Probe<ShipProbe>(id).Calls;
        Assert.Equal(["RpcScores", "RpcThrottle"], calls.Select(c => c.Method));
        // The int 12 arrives as a long, the float 2.5 as a double and the object array as an
        // int[], because the method's declared types decide the result.
        Assert.Equal(new object?[] { 12L, 2.5, new[] { 1, 2 } }, calls[0].Args);
    }

    [Fact]
    public void A_call_that_throws_is_logged_on_every_runner_and_the_next_calls_still_run()
    {
        using var h = new NetHarness();
        var peers = h.StartRoom(2);
        var view = peers[0].Use().Instantiate("ship", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        var id = view.viewID;
        h.RunUntil(() => peers[1].View(id) is not null, "copy created");

        // RPC returns true although the method throws during the sender's own run: the exception
        // goes to the log, not to the caller.
        Assert.True(view.RPC("RpcBoom", RpcTarget.All));
        view.RPC("RpcFire", RpcTarget.All, true);
        h.Tick(10);

        foreach (var p in peers)
        {
            Assert.Contains(p.Log.Errors, e => e.Contains("RPC RpcBoom") && e.Contains("boom"));
            // RpcBoom leaves no record in the probe, so RpcFire alone shows that both peers kept
            // working after the exception.
            Assert.Equal(["RpcFire"], p.Probe<ShipProbe>(id).Calls.Select(c => c.Method));
            p.Log.Errors.Clear();
        }
    }

    [Fact]
    public void A_call_for_a_view_this_client_does_not_have_is_dropped()
    {
        using var h = new NetHarness();
        var peers = h.StartRoom(2);
        var view = peers[0].Use().Instantiate("ship", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!;
        var id = view.viewID;
        h.RunUntil(() => peers[1].View(id) is not null, "copy created");
        // DestroyImmediate is static and names no peer, so B must be made current first. It takes
        // effect at once, which lets the next check run without a tick.
        peers[1].Use();
        EngineObject.DestroyImmediate(peers[1].View(id)!.gameObject);
        Assert.Null(peers[1].View(id));

        // A still has its ship and sends as usual; only B, which lacks the view, has to drop the
        // call.
        view.RPC("RpcFire", RpcTarget.Others, true);
        h.Tick(10);
        Assert.True(peers[1].Log.Contains($"no view {id} here"));
    }
}
