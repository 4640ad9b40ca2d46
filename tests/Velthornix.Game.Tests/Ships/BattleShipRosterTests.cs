/*
 * Follows BattleShips.Current through one battle: it appears with the first battle ship, lists
 * ships in the order they were set up, passes damage and shakes to the local one, and is null
 * again after the last is destroyed. Ship makes a bare SpaceShip without any catalogue and calls
 * Init once its values are set.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class BattleShipRosterTests
{
    private static SpaceShip Ship(string name, ResourceBuildManager.BuildType build, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var ship = go.AddComponent<SpaceShip>();
        ship.objectType = build;
        ship.shieldCapacity = 200f;
        ship.hullArmor = 1000f;
        // Factors of 1 leave damage unscaled, so the 30 requested below takes the shield from 200
        // to exactly 170.
        ship.shieldDamageFactor = ship.hullArmorDamageFactor = 1f;
        ship.onBoardFireResist = 1f;
        // Has to come after the assignments, as the build type and the capacities are what it
        // starts from.
        ship.Init();
        return ship;
    }

    [Fact]
    public void The_battle_world_sees_the_battle_ships_and_reaches_the_local_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(BattleShips.Current);
        Ship("display", ResourceBuildManager.BuildType.dummy, Vector3.One);
        // A dummy build is no battle ship and brings no roster into being.
        Assert.Null(BattleShips.Current);
        var bot = Ship("bot", ResourceBuildManager.BuildType.ai, new Vector3(5f, 0f, 0f));
        var local = Ship("local", ResourceBuildManager.BuildType.network, new Vector3(0f, 0f, 9f));
        var hits = new List<(float, float, AttackArgs)>();
        local.DamageTakenEvent += (s, h, a) => hits.Add((s, h, a));
        var shakes = new List<float>();
        local.OverGEvent += shakes.Add;

        var ships = BattleShips.Current!;
        ships.RequestLocalSelfDamage(30f);
        ships.AddOverGFX(1.5f);

        Assert.Equal(2, ships.ShipCount);
        Assert.Equal([bot.transform.position, local.transform.position], [ships.GetShipPosition(0), ships.GetShipPosition(1)]);
        Assert.True(ships.HasLocalShip);
        Assert.Equal((local.transform.position, 200f), (ships.LocalShipPosition, ships.LocalShipShieldCapacity));
        int id = local.GetShipNetworkBehaviour().GetNetworkId();
        // The ship appears as both parties of its own damage, so its id is expected twice. The
        // shield takes all 30 and the hull 0.
        Assert.Equal([(30f, 0f, new AttackArgs(30f, Vector3.Zero, Vector3.Zero, id, id))], hits);
        Assert.Equal(170f, local.currentShieldCapacity);
        Assert.Equal([1.5f], shakes);

        EngineObject.Destroy(local.gameObject);
        // Destroy takes effect within a frame, so one is stepped before the roster is read. The
        // bot is still there, so only the local ship is gone.
        host.Step();
        Assert.False(ships.HasLocalShip);
        EngineObject.Destroy(bot.gameObject);
        host.Step();
        Assert.Null(BattleShips.Current);
    }
}
