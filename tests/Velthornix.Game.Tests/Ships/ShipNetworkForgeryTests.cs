/*
 * Sends forged or out-of-range calls and events into a running room and checks that the receivers'
 * state stays as it was. The theory compares a text snapshot of ship A on all clients before and
 * after the call; locking reports are counted apart, since the snapshot does not hold them, and
 * the flood case checks a range instead. Two further tests cover kill events, which count once per
 * death and only from the client that decides it, and the log, which gets one line per sender and
 * refused call. Most forgeries go through Forge with a chosen sender, view and receivers; the rest
 * are sent by P2, the ship's own client.
 */
using System.Numerics;
using Velthornix.Game.Ships;
using Velthornix.Rooms;
using W = Velthornix.Game.Tests.Ships.NetworkShipWorlds;

namespace Velthornix.Game.Tests.Ships;

/// <summary>
/// Calls no honest client sends, against ship A of P2, in a room of four (P1 master, P3 flies ship B, P4 forges):
/// every one is refused and changes nothing on any client.
/// </summary>
public sealed class ShipNetworkForgeryTests
{
    public static TheoryData<string> Forgeries => new()
    {
        "damage from a client that controls neither ship",
        "damage -5",
        "damage over the attacker cap",
        "damage with a direction that is not a number",
        "damage naming another receiver",
        "disable from another client",
        "destroy from another client",
        "respawn from another client",
        "throttle from another client",
        "consumable type 7",
        "consumable twice within 15 s",
        "weapon index 99",
        "lock report from a client that does not control the locker",
        "a flood of hits over the budget",
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_call_is_refused_everywhere(string forgery)
    {
        using var w = new W(4);
        var (p2, p3, p4) = (w.Clients[1], w.Clients[2], w.Clients[3]);
        var a = w.Spawn(p2, loadout: W.Loadout("gun"));
        var b = w.Spawn(p3);
        w.UntilEveryoneHas(a);
        w.UntilEveryoneHas(b);
        // The snapshot counts weapons that have fired, so the weapons must exist on each client's
        // copy before it is taken.
        w.Worlds.Until("A's copies build", () => w.Clients.All(c => W.Adapter(c, a)!.GetOwner()!.weapons.Count > 0));
        w.Worlds.Run(0.5f);
        // Everyone except the forger P4, for calls that would normally reach the whole room.
        var others = new[] { w.Clients[0], p2, p3 };
        var locks = 0;
        W.Adapter(p2, a)!.LockingEvent += (_, _) => locks++;
        var state = Snapshot(w, a);

        switch (forgery)
        {
            case "damage from a client that controls neither ship":
                W.Forge(p4, a, "RpcDamage", [p2], (short)10, Vector3.UnitZ, Vector3.Zero, b, a);
                break;
            case "damage -5":
                // P3 does control the attacking ship B, so the negative amount is the only thing
                // wrong here; the next three cases keep the same valid sender and each spoil one
                // other value.
                W.Forge(p3, a, "RpcDamage", [p2], (short)-5, Vector3.UnitZ, Vector3.Zero, b, a);
                break;
            case "damage over the attacker cap":
                W.Forge(p3, a, "RpcDamage", [p2], (short)(SpaceShipNetworkBehaviour.MaxAttackDamage + 1), Vector3.UnitZ, Vector3.Zero, b, a);
                break;
            case "damage with a direction that is not a number":
                W.Forge(p3, a, "RpcDamage", [p2], (short)10, new Vector3(float.NaN, 0, 0), Vector3.Zero, b, a);
                break;
            case "damage naming another receiver":
                // The call arrives on A's view, but its last argument, the target, names B.
                W.Forge(p3, a, "RpcDamage", [p2], (short)10, Vector3.UnitZ, Vector3.Zero, b, b);
                break;
            case "disable from another client":
                W.Forge(p4, a, "RpcShipDisable", others, (short)10, Vector3.UnitZ, Vector3.Zero, b, a);
                break;
            case "destroy from another client":
                W.Forge(p4, a, "RpcDestroy", others);
                break;
            case "respawn from another client":
                W.Forge(p4, a, "RpcRespawn", others);
                break;
            case "throttle from another client":
                W.Forge(p4, a, "RpcThrottle", others, 0.77f);
                break;
            case "consumable type 7":
                // Sent straight through the view, past PushConsumable, so that the receivers' own
                // check of the type is what gets tested. The sender is the ship's rightful client.
                p2.In(() => W.Adapter(p2, a)!.photonView!.RPC("RpcConsumable", RpcTarget.All, 7));
                break;
            case "consumable twice within 15 s":
                // The first use is legitimate and changes the ship, so the baseline is taken again
                // after it. The second comes 14 s later, still inside the 15 s window, and must
                // leave the new baseline untouched.
                p2.In(() => W.Adapter(p2, a)!.PushConsumable(0));
                w.Worlds.Run(14f);
                state = Snapshot(w, a);
                p2.In(() => W.Adapter(p2, a)!.PushConsumable(0));
                break;
            case "weapon index 99":
                p2.In(() => W.Adapter(p2, a)!.CmdActivateWeapon(false, 99));
                break;
            case "lock report from a client that does not control the locker":
                // A lock changes nothing in the snapshot; the locks counter is what would reveal
                // an accepted report.
                W.Forge(p4, a, "RpcLocking", [p2], true, b);
                break;
            case "a flood of hits over the budget":
                // All 300 hits are sent without a frame between them, so time cannot refill the
                // budget along the way.
                for (var i = 0; i < 300; i++)
                {
                    W.Forge(p3, a, "RpcDamage", [p2], (short)1, Vector3.UnitZ, Vector3.Zero, b, a);
                }

                break;
        }

        w.Worlds.Frames(10);
        if (forgery == "a flood of hits over the budget")
        {
            // The burst of honest play gets through; the rest of the flood does not.
            var taken = W.Adapter(p2, a)!.GetOwner()!.GetLastAttackArgs().damage;
            Assert.InRange(taken, 100f, 130f);
            return;
        }

        Assert.Equal(state, Snapshot(w, a));
        Assert.Equal(0, locks);
    }

    [Fact]
    public void A_kill_event_from_a_client_that_does_not_decide_or_a_second_one_for_the_same_death_is_refused()
    {
        using var w = new W(4);
        var (p2, p3, p4) = (w.Clients[1], w.Clients[2], w.Clients[3]);
        var a = w.Spawn(p2);
        var b = w.Spawn(p3);
        w.UntilEveryoneHas(a);
        w.UntilEveryoneHas(b);
        var kills = w.GateKills();

        // Before the ship is seen dead, even its decider's event is refused; then the real kill; then forgeries.
        p2.In(() => p2.Service.RaiseEvent(0, new object?[] { b, a, (short)5 }, EventReceivers.All));
        w.Worlds.Frames(5);
        Assert.Empty(kills);

        W.Kill(p2, a, b);
        w.Worlds.Frames(5);
        // One entry per client: the single real kill is seen by all four.
        Assert.Equal(4, kills.Count);

        // P4 does not decide A's death; P2 does, but its event repeats a death already counted.
        p4.In(() => p4.Service.RaiseEvent(0, new object?[] { b, a, (short)5 }, EventReceivers.All));
        p2.In(() => p2.Service.RaiseEvent(0, new object?[] { b, a, (short)5 }, EventReceivers.All));
        // The last two payloads are also malformed: one lacks the third value, the other carries
        // it as an int instead of a short.
        p2.In(() => p2.Service.RaiseEvent(0, new object?[] { b, a }, EventReceivers.All));
        p2.In(() => p2.Service.RaiseEvent(0, new object?[] { b, a, 5 }, EventReceivers.All));
        w.Worlds.Frames(5);
        Assert.Equal(4, kills.Count);
    }

    [Fact]
    public void A_refusal_is_logged_once_per_sender_and_call()
    {
        using var w = new W(3);
        var (p2, p3) = (w.Clients[1], w.Clients[2]);
        var a = w.Spawn(p2);
        w.UntilEveryoneHas(a);
        // Created inside P2's world because P2 is the only receiver of the forged calls, so the
        // refusals are logged there.
        using var log = p2.In(() => new WorldLogSink());

        // Three rounds of two calls make six refusals, of which only the first of each name may be
        // logged.
        for (var i = 0; i < 3; i++)
        {
            W.Forge(p3, a, "RpcDestroy", [p2]);
            W.Forge(p3, a, "RpcRespawn", [p2]);
            w.Worlds.Frames(2);
        }

        // The first word of a refusal line is the call's name, so the list shows both which calls
        // were logged and in what order.
        var refusals = log.Entries.Where(e => e.Text.Contains("refused", StringComparison.Ordinal)).Select(e => e.Text.Split(' ')[0]).ToList();
        Assert.Equal(["RpcDestroy", "RpcRespawn"], refusals);
    }

    /// <summary>
    /// Builds one text with a section per client, so a change on any single copy breaks the
    /// equality and the failure message shows where. Each client must already have its copy of the
    /// ship, with the TestConsumables component on it. A value left out here is not guarded by the
    /// theory.
    /// </summary>
    private static string Snapshot(W w, int viewId) => string.Join(" | ", w.Clients.Select(c =>
    {
        var adapter = W.Adapter(c, viewId)!;
        var ship = adapter.GetOwner()!;
        var consumables = ship.GetComponent<TestConsumables>()!;
        // A running shooting timer marks a weapon that has fired; empty slots are skipped.
        var fired = ship.weapons.Count(x => x && x!.m_shootingTimer > 0f);
        return $"{ship.currentShieldCapacity};{ship.currentHullArmor};{ship.isDeath};{ship.throttle};{ship.GetAllAttackArgs()!.Count};{consumables.Used.Count};{fired}";
    }));
}
