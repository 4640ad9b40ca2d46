/*
 * Drives each ship network call from one client and checks which clients run it, with which
 * arguments and from which sender. A theory row names the operation; the first switch gives the
 * expected view, sender, RPC name and arguments, and the second performs the operation inside the
 * sender's world. Probes record what ran on each client, so they are cleared after start-up, read
 * once before any frame passes and read again after ten frames. A new operation needs a row here
 * and an arm in both switches.
 */
using System.Numerics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

/// <summary>
/// Every ship call over a room of four (P1 master): P2 flies ship A, P3 ship B. Columns: the operation, the clients
/// that run the call (index into P1..P4), whether the sender runs it before the operation returns, and the arguments
/// every receiver sees.
/// </summary>
public sealed class ShipNetworkCallsTests
{
    /// <summary>
    /// The flag is true exactly where the sender is among the runners. [0, 2, 3] leaves out the
    /// sender P2, [0, 1, 2, 3] includes it, and [1] is P2 alone: sent by P3 for CmdDamage and
    /// CmdLocking, but by P2 to itself for CmdFireDamage.
    /// </summary>
    public static TheoryData<string, int[], bool> Calls => new()
    {
        { "CmdDamage", [1], false },
        { "CmdFireDamage", [1], true },
        { "CmdLocking", [1], false },
        { "PushForsage", [0, 2, 3], false },
        { "PushSetTarget", [0, 2, 3], false },
        { "PusUnsetTarget", [0, 2, 3], false },
        { "SpecialWeapon", [0, 2, 3], false },
        { "PushConsumable", [0, 1, 2, 3], true },
        { "PushThrottle", [0, 2, 3], false },
        { "PushActivateWeapon", [0, 2, 3], false },
        { "PushFire", [0, 1, 2, 3], true },
        { "PushShipDisable", [0, 1, 2, 3], true },
        { "PushDestroy", [0, 1, 2, 3], true },
        { "PushRespawn", [0, 1, 2, 3], true },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_runs_where_its_target_says_with_its_arguments_in_order(string operation, int[] runners, bool senderAtOnce)
    {
        using var w = new NetworkShipWorlds(4);
        var (p2, p3) = (w.Clients[1], w.Clients[2]);
        var a = w.Spawn(p2);
        var b = w.Spawn(p3);
        w.UntilEveryoneHas(a);
        w.UntilEveryoneHas(b);
        // Past the throttle window of the start-up's throttle; what ran so far is not this call's.
        w.Worlds.Run(SpaceShipNetworkBehaviour.ThrottleInterval + 0.1f);
        foreach (var c in w.Clients)
        {
            NetworkShipWorlds.Probe(c, a).Calls.Clear();
            NetworkShipWorlds.Probe(c, b).Calls.Clear();
        }

        // The ship whose view carries the call, the client that sends it, and what it is expected to carry.
        var (view, sender, name, args) = operation switch
        {
            "CmdDamage" => (a, p3, "RpcDamage", new object?[] { (short)37, Vector3.UnitZ, new Vector3(1, 2, 3), b, a }),
            "CmdFireDamage" => (a, p2, "RpcDamage", new object?[] { (short)25, Vector3.Zero, Vector3.Zero, b, a }),
            "CmdLocking" => (a, p3, "RpcLocking", new object?[] { true, b }),
            "PushForsage" => (a, p2, "RpcForsage", new object?[] { true }),
            "PushSetTarget" => (a, p2, "RpcSetTarget", new object?[] { b }),
            "PusUnsetTarget" => (a, p2, "RpcUnsetTarget", new object?[] { b }),
            "SpecialWeapon" => (a, p2, "RpcSpecialWeapon", new object?[] { }),
            "PushConsumable" => (a, p2, "RpcConsumable", new object?[] { 1 }),
            "PushThrottle" => (a, p2, "RpcThrottle", new object?[] { 0.5f }),
            "PushActivateWeapon" => (a, p2, "RpcActivateWeapon", new object?[] { false, 2 }),
            "PushFire" => (a, p2, "RpcFire", new object?[] { true }),
            "PushShipDisable" => (a, p2, "RpcShipDisable", new object?[] { (short)32767, Vector3.UnitX, Vector3.Zero, b, a }),
            "PushDestroy" => (a, p2, "RpcDestroy", new object?[] { }),
            "PushRespawn" => (a, p2, "RpcRespawn", new object?[] { }),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        var ranAtOnce = sender.In(() =>
        {
            // The names follow P2's side: mine is ship A and other is ship B even when P3 is the
            // sender, and both are the sender's own copies.
            var mine = NetworkShipWorlds.Adapter(sender, a)!;
            var other = NetworkShipWorlds.Adapter(sender, b)!;
            switch (operation)
            {
                // Called on the attacker's ship B but expected on A's view, since A is the target.
                // 37.9 arrives as the short 37, cut and not rounded, and the RPC swaps both pairs:
                // the second vector comes before the first, the attacker before the target.
                case "CmdDamage": other.CmdDamage(new AttackArgs(37.9f, new Vector3(1, 2, 3), Vector3.UnitZ, a, b)); break;
                // P2 reports damage to its own ship, so the only runner is P2 itself; 25.5 is
                // carried as 25.
                case "CmdFireDamage": mine.CmdFireDamage(0f, 25.5f, new AttackArgs(25.5f, Vector3.Zero, Vector3.Zero, a, b)); break;
                case "CmdLocking": other.CmdLocking(true, a); break;
                case "PushForsage": mine.PushForsage(true); break;
                // The method takes the ship object, while the receivers see only its view id b.
                case "PushSetTarget": mine.PushSetTarget(other.GetOwner()); break;
                case "PusUnsetTarget": mine.PusUnsetTarget(other.GetOwner()); break;
                case "SpecialWeapon": mine.SpecialWeapon(); break;
                case "PushConsumable": mine.PushConsumable(1); break;
                case "PushThrottle": mine.PushThrottle(0.5f); break;
                case "PushActivateWeapon": mine.PushActivateWeapon(false, 2); break;
                case "PushFire": mine.PushFire(true); break;
                // Reached by killing A rather than by a direct call; the expected damage, 32767,
                // is the largest value a short can hold.
                case "PushShipDisable": NetworkShipWorlds.Kill(sender, a, b); break;
                case "PushDestroy": mine.PushDestroy(); break;
                case "PushRespawn": mine.PushRespawn(); break;
            }

            // Counted in the same turn as the operation, before any frame runs, so only a call
            // that ran before the operation returned can show up.
            return NetworkShipWorlds.Probe(sender, view).Named(name).Count();
        });
        Assert.Equal(senderAtOnce ? 1 : 0, ranAtOnce);

        w.Worlds.Frames(10);
        for (var i = 0; i < w.Clients.Count; i++)
        {
            // Filtered by name, so that other calls on the same view during these frames do not
            // disturb the count.
            var ran = NetworkShipWorlds.Probe(w.Clients[i], view).Named(name).ToList();
            if (runners.Contains(i))
            {
                // Exactly one entry is required, so a call delivered twice fails as surely as one
                // that never came.
                var call = Assert.Single(ran);
                Assert.Equal(args, call.Args);
                Assert.Equal(sender.Actor, call.Sender);
            }
            else
            {
                Assert.Empty(ran);
            }
        }
    }
}
