/*
 * Checks the state a ship keeps between events: its list of attackers, the push a hit gives its
 * body, its throttle and its burns. Each test acts on the ship of a fresh ShipFixture and reads
 * the result at once, or after running frames where physics or a timer is needed. The burn tests
 * share Burner, which adds a flight model and logs throttle and burn events in one list, so their
 * order is checked too.
 */
using System.Numerics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class SpaceShipStateTests
{
    [Fact]
    public void Hits_of_one_attacker_merge_into_one_entry_that_keeps_the_first_point_and_direction()
    {
        using var fixture = new ShipFixture();
        var ship = fixture.Ship;
        var first = ShipFixture.Hit(30f, attacker: 5, point: Vector3.UnitX, direction: Vector3.UnitZ);
        // Another attacker comes first, so the test also shows that merging leaves other entries
        // alone.
        ship.ApplyDamage(ShipFixture.Hit(10f, attacker: 9));
        ship.ApplyDamage(first);

        ship.ApplyDamage(ShipFixture.Hit(20f, attacker: 5, point: Vector3.UnitY, direction: -Vector3.UnitZ));

        // The two hits of attacker 5 become one entry of 30 + 20 = 50, with the point and
        // direction of the first.
        Assert.Equal([9, 5], ship.GetAllAttackArgs()!.Select(a => a.attacker));
        var last = ship.GetLastAttackArgs();
        Assert.Equal(50f, last.damage);
        Assert.Equal((Vector3.UnitX, Vector3.UnitZ), (last.attackPoint, last.attackDirection));
    }

    [Fact]
    public void The_most_recent_attacker_is_last()
    {
        using var fixture = new ShipFixture();
        var ship = fixture.Ship;
        ship.ApplyDamage(ShipFixture.Hit(1f, attacker: 1));
        ship.ApplyDamage(ShipFixture.Hit(1f, attacker: 2));
        ship.ApplyDamage(ShipFixture.Hit(1f, attacker: 1));

        // Attacker 1 struck first and last: its entry moves behind that of attacker 2 and holds 1
        // + 1 = 2.
        Assert.Equal([(2, 1f), (1, 2f)], ship.GetAllAttackArgs()!.Select(a => (a.attacker, a.damage)));

        ship.Respawn();
        Assert.Empty(ship.GetAllAttackArgs()!);
    }

    [Fact]
    public void A_hit_pushes_and_spins_a_real_body_by_its_raw_damage()
    {
        using var fixture = new ShipFixture(body: true);
        var ship = fixture.Ship;
        // The shield can absorb the whole hit, so a push that still appears must come from the raw
        // damage and not from hull loss.
        ship.currentShieldCapacity = ship.shieldCapacity = 1000f;
        // Off the centre line: the push turns the ship as well.
        ship.ApplyDamage(ShipFixture.Hit(3f, point: new Vector3(0.5f, 0f, 0f), direction: Vector3.UnitZ));

        fixture.Run(ShipFixture.Frame);

        var body = ship.GetRigidbody()!;
        // 10 x damage along the direction on a body of mass 2.
        Assert.Equal(15f, body.velocity.Z, 2);
        Assert.Equal(0f, body.velocity.X, 3);
        Assert.NotEqual(0f, body.angularVelocity.Y);
        Assert.Equal(body.velocity, ship.velocity);
    }

    /// <summary>
    /// The hit has a point but no direction, which must leave the body at rest and not produce an
    /// invalid velocity.
    /// </summary>
    [Fact]
    public void A_hit_without_a_direction_does_not_push()
    {
        using var fixture = new ShipFixture(body: true);
        fixture.Ship.ApplyDamage(ShipFixture.Hit(30f, point: Vector3.UnitX));

        fixture.Run(ShipFixture.Frame);

        Assert.Equal(Vector3.Zero, fixture.Ship.GetRigidbody()!.velocity);
    }

    public static TheoryData<float, float> Throttles => new() { { 1.7f, 1f }, { -2f, 0f }, { 0.4f, 0.4f } };

    [Theory]
    [MemberData(nameof(Throttles))]
    public void The_throttle_is_clamped(float input, float throttle)
    {
        using var fixture = new ShipFixture();
        var raised = new List<float>();
        fixture.Ship.SetThrottleEvent += raised.Add;

        fixture.Ship.SetThrottle(input);

        Assert.Equal(throttle, fixture.Ship.GetThrottle());
        // The event carries the clamped value, not the input, and is raised once.
        Assert.Equal([throttle], raised);
    }

    /// <summary>
    /// Sets up a 1 s burn and a refill of 2 fuel a second, starting with a full tank. The handlers
    /// go on last, so the log starts empty. The caller disposes the fixture.
    /// </summary>
    private static (ShipFixture Fixture, SpaceShipPhysicalBasedModel Model, List<string> Events) Burner(float fuel, float consumption)
    {
        var fixture = new ShipFixture();
        var ship = fixture.Ship;
        var model = ship.gameObject.AddComponent<SpaceShipPhysicalBasedModel>();
        model.forsageTime = 1f;
        model.forsagePower = 2.5f;
        ship.spaceShipPhysicalBasedModel = model;
        ship.forsageFuel = fuel;
        ship.fuelConsumption = consumption;
        ship.fuelRegeneration = 2f;
        ship.currentFuel = fuel;
        var events = new List<string>();
        ship.ForsageModeEvent += b => events.Add($"forsage {b}");
        ship.SetThrottleEvent += t => events.Add($"throttle {t}");
        return (fixture, model, events);
    }

    [Fact]
    public void A_burn_takes_its_fuel_and_a_second_start_waits_for_the_tank()
    {
        var (fixture, model, events) = Burner(fuel: 10f, consumption: 10f);
        using var _ = fixture;
        var ship = fixture.Ship;
        ship.SetThrottle(0.2f);
        // Drops the entry of the throttle call above, so the log holds only what the burn raises.
        events.Clear();

        ship.Forsage();

        Assert.True(ship.GetForsage());
        Assert.Equal(0f, ship.currentFuel);
        Assert.Equal(2.5f, model.throttle);
        Assert.Equal(["forsage True"], events);

        // Burn ends after 1 s (throttle 1, whatever it was); 2 fuel a second refills 10 in 5 s.
        fixture.Run(1.5f);
        Assert.False(ship.GetForsage());
        Assert.Equal(1f, ship.GetThrottle());
        Assert.Equal(["forsage True", "throttle 1", "forsage False"], events);
        // After 1.5 s at most 3 of the 10 units are back, too few for a burn that takes 10, so the
        // start is ignored.
        ship.Forsage();
        Assert.False(ship.GetForsage());

        // Brings the refill to 5.5 s, enough for all 10 units.
        fixture.Run(4f);
        ship.Forsage();
        Assert.True(ship.GetForsage());
    }

    [Fact]
    public void During_a_burn_only_a_forced_throttle_cuts_it_short()
    {
        var (fixture, _, events) = Burner(fuel: 10f, consumption: 4f);
        using var __ = fixture;
        var ship = fixture.Ship;
        ship.Forsage();
        events.Clear();

        // An ordinary throttle call is dropped during the burn: the value stays at 0 and no event
        // comes.
        ship.SetThrottle(0.3f);
        Assert.Equal(0f, ship.GetThrottle());
        Assert.Empty(events);

        ship.SetThrottleForce(0.3f);
        // Runs past the 1 s the burn would have lasted; an end that still fired would set the
        // throttle to 1 and log it.
        fixture.Run(2f);

        Assert.False(ship.GetForsage());
        Assert.Equal(0.3f, ship.GetThrottle());
        // The burn's own end never comes.
        Assert.Equal(["throttle 0.3", "forsage False"], events);
    }

    /// <summary>
    /// Filling is a share of the tank size, so an empty tank of size 0 would be 0 / 0; the result
    /// must be 0, not NaN.
    /// </summary>
    [Fact]
    public void Tank_filling_of_a_ship_without_a_tank_is_zero()
    {
        using var fixture = new ShipFixture();
        fixture.Ship.forsageFuel = 0f;
        fixture.Ship.currentFuel = 0f;
        Assert.Equal(0f, fixture.Ship.GetFuelTankFilling());
    }
}
