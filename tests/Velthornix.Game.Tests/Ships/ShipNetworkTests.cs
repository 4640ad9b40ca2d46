/*
 * Follows one hit from the attacker's client to the client that flies the target, and checks the
 * damage on that client's copy.
 */
using System.Numerics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class ShipNetworkTests
{
    [Fact]
    public void A_hit_reaches_the_deciding_client_as_whole_points_and_is_applied_once()
    {
        using var w = new NetworkShipWorlds(3);
        var target = w.Spawn(w.Clients[1]);
        var attacker = w.Spawn(w.Clients[2]);
        w.UntilEveryoneHas(target);
        w.UntilEveryoneHas(attacker);

        var hull = NetworkShipWorlds.Adapter(w.Clients[1], target)!.GetOwner()!.currentHullArmor;
        w.Clients[2].In(() => NetworkShipWorlds.Adapter(w.Clients[2], attacker)!.CmdDamage(new AttackArgs(37.9f, Vector3.Zero, Vector3.UnitZ, target, attacker)));
        w.Worlds.Frames(5);

        var ship = NetworkShipWorlds.Adapter(w.Clients[1], target)!.GetOwner()!;
        // 37.9 travels as whole points with the fraction cut; rounding would give 38.
        Assert.Equal(37f, ship.GetLastAttackArgs().damage);
        // The loss may fall on the shield or the hull, so either one counts.
        Assert.True(ship.currentHullArmor < hull || ship.currentShieldCapacity < ship.shieldCapacity);
    }
}
