/*
 * Fires bolts, beams and missiles at ships in a simulated weapon range and checks how they fly,
 * what they hit and which damage requests come out. A typical test places ships through the shared
 * range, steps it once, launches with Fire, steps time again and reads the shooter's requests
 * through Sent. Requests are recorded on the shooter's network side, not the target's. Tests that
 * count frames step the host by 1/60 s themselves, while the others use the range's own frame.
 * Splash tests go through Explode, which calls OnHit directly so that the blast centre is exact.
 * xUnit builds a new instance per test, so no ships or requests carry over.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Rotation = Velthornix.Engine.Maths.Rotation;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class ChargeTests : IDisposable
{
    private const float Frame = WeaponRange.Frame;
    private readonly WeaponRange _range = new();

    public void Dispose() => _range.Dispose();

    /// <summary>
    /// Needs a ship whose network side is a FakeShipSide, as the range's ships have; the cast
    /// throws for any other side.
    /// </summary>
    private static List<AttackArgs> Sent(SpaceShip ship) => ((FakeShipSide)ship.networkBehaviour!).Sent;

    /// <summary>
    /// Takes a charge from the resource loader, aims it and launches it for the shooter. Minimum
    /// and maximum damage get the same value, so the damage is fixed and tests can compare exact
    /// numbers. Position, damage and radius are set before StartCharge, so the launch already sees
    /// them. The target is a network id, with -1 for none.
    /// </summary>
    private Charge Fire(SpaceShipFighter shooter, string name, Vector3 at, Vector3 heading, float damage = 100f, float radius = 0f, int target = -1)
    {
        var charge = ResourceLoader.Instance.Load("charges/" + name, true).GetComponent<Charge>()!;
        charge.transform.SetPositionAndRotation(at, Rotation.LookRotation(heading));
        charge.damageMin = damage;
        charge.damageMax = damage;
        charge.damageRadius = radius;
        charge.StartCharge(shooter.transform, target, shooter);
        return charge;
    }

    [Fact]
    public void A_charge_at_600_per_second_flies_10_units_and_probes_20_ahead_each_frame_at_60_fps()
    {
        var shooter = _range.Ship("shooter", Vector3.Zero, 1);
        var target = _range.Ship("target", new Vector3(0f, 0f, 119f), 2, local: false, radius: 1f);
        _range.Step();
        var charge = Fire(shooter, "bolt", new Vector3(0f, 0f, 5f), Vector3.UnitZ);
        const float frame = 1f / 60f;

        // 10 frames: the head reaches 105; the probe reaches 125, past the target's near side at 118.
        for (int i = 0; i < 9; i++)
        {
            // At 600 a second a frame moves the charge 10 units. After nine frames the head is at
            // 5 + 90 = 95 and the probe ends at 115, 3 short of the target's near side, so nothing
            // may be sent yet.
            _range.Host.Step(frame);
            Assert.Empty(Sent(shooter));
        }
        Assert.Equal(95f, charge.transform.position.Z, 2);
        _range.Host.Step(frame);

        var hit = Assert.Single(Sent(shooter));
        Assert.False(charge.IsFlying);
        Assert.Equal((2, 1, 100f), (hit.receiver, hit.attacker, hit.damage));
    }

    [Fact]
    public void A_charge_turned_in_flight_flies_and_probes_along_its_new_heading()
    {
        // The first frame moves the charge from 5 to 15 along z and probes to 35 at x = 0, which
        // passes the target 15 units to the side. After the turn the head moves to x = 10 and the
        // probe reaches x = 30, past the near side at x = 14.
        var shooter = _range.Ship("shooter", Vector3.Zero, 1);
        // Off the first heading, 15 to the side of where the charge is after one frame: only the turned probe meets it.
        var target = _range.Ship("target", new Vector3(15f, 0f, 15f), 2, local: false, radius: 1f);
        _range.Step();
        var charge = Fire(shooter, "bolt", new Vector3(0f, 0f, 5f), Vector3.UnitZ);
        const float frame = 1f / 60f;
        _range.Host.Step(frame);
        Assert.Empty(Sent(shooter));
        Assert.Equal(15f, charge.transform.position.Z, 2);

        // Only the transform is turned and no speed is set, so the next assertion holds only if
        // WorldSpeed is derived from the current heading.
        charge.transform.rotation = Rotation.LookRotation(Vector3.UnitX);
        Assert.True(Vector3.Distance(new Vector3(600f, 0f, 0f), charge.WorldSpeed) < 1e-2f, $"speed {charge.WorldSpeed}");
        _range.Host.Step(frame);

        Assert.Equal(new Vector3(10f, 0f, 15f), Round(charge.transform.position));
        var hit = Assert.Single(Sent(shooter));
        Assert.Equal(2, hit.receiver);
    }

    [Fact]
    public void A_charge_sped_up_in_flight_probes_over_two_frames_of_its_new_speed()
    {
        var shooter = _range.Ship("shooter", Vector3.Zero, 1);
        var target = _range.Ship("target", new Vector3(0f, 0f, 60f), 2, local: false, radius: 1f);
        _range.Step();
        // The first frame takes the head to 15 and the probe to 35, well short of 59. The hit in
        // the second frame can therefore come only from the changed speed.
        var charge = Fire(shooter, "bolt", new Vector3(0f, 0f, 5f), Vector3.UnitZ);
        const float frame = 1f / 60f;
        _range.Host.Step(frame);
        Assert.Empty(Sent(shooter));

        // At 1,200 a second the head moves to 35 and the probe reaches 75, past the target's near side at 59; the
        // old speed's probe would stop at 55.
        charge.chargeSpeed = 1200f;
        _range.Host.Step(frame);

        Assert.Equal(35f, charge.transform.position.Z, 2);
        Assert.Equal(2, Assert.Single(Sent(shooter)).receiver);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    [Fact]
    public void A_hit_on_a_ship_collider_sends_one_whole_damage_with_both_parties_and_the_local_hit_point()
    {
        var shooter = _range.Ship("shooter", Vector3.Zero, 1);
        var target = _range.Ship("target", new Vector3(0f, 0f, 10f), 2, local: false);
        _range.Step();

        // The fraction is dropped, not rounded, so 37.9 is sent as 37. The hit point is expected
        // in the target's own space: its centre is at z = 10 and the ray meets its surface at z =
        // 8, which gives -2.
        Fire(shooter, "bolt", Vector3.Zero, Vector3.UnitZ, damage: 37.9f);
        _range.Step();

        var hit = Assert.Single(Sent(shooter));
        Assert.Equal((37f, 2, 1), (hit.damage, hit.receiver, hit.attacker));
        Assert.Equal(-2f, hit.attackPoint.Z, 2);
        Assert.Equal(Vector3.UnitZ, hit.attackDirection);
        Assert.Empty(Sent(target));
    }

    /// <summary>
    /// Covers a value that is no number, one below the range, one above it and one with a fraction.
    /// NaN needs its own row because it compares false with both limits and could slip through a
    /// plain clamp; 12.99 gives 12, which rules out rounding.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(1e9f, 32767f)]
    [InlineData(12.99f, 12f)]
    public void Damage_is_sent_as_a_whole_number_within_0_and_32767(float raw, float sent)
    {
        Assert.Equal(sent, Charge.WholeDamage(raw));
    }

    [Fact]
    public void The_shooter_s_own_colliders_and_triggers_are_flown_through()
    {
        // The charge starts at the shooter's centre, inside its sphere of radius 3, and must also
        // cross the wing, a child box from z = 5.5 to 6.5. Both belong to the shooter's hierarchy
        // and must not stop it.
        var shooter = _range.Ship("shooter", Vector3.Zero, 1, radius: 3f);
        var wing = new GameObject("wing") { layer = GameLayers.Ships };
        wing.transform.SetParent(shooter.transform, false);
        wing.transform.localPosition = new Vector3(0f, 0f, 6f);
        wing.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        // The zone spans z = 10 to 14, lies on the ships layer and carries a SpaceShip, so being a
        // trigger is what sets it apart from a valid target. A single request to receiver 2 shows
        // that it was passed.
        var zone = new GameObject("zone") { layer = GameLayers.Ships };
        zone.transform.position = new Vector3(0f, 0f, 12f);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.radius = 2f;
        sphere.isTrigger = true;
        zone.AddComponent<SpaceShip>();
        var target = _range.Ship("target", new Vector3(0f, 0f, 30f), 2, local: false);
        _range.Step();

        var charge = Fire(shooter, "bolt", Vector3.Zero, Vector3.UnitZ);
        _range.Run(0.1f);

        var hit = Assert.Single(Sent(shooter));
        Assert.Equal(2, hit.receiver);
        Assert.False(charge.IsFlying);
    }

    [Fact]
    public void A_remote_copy_s_charge_never_asks_for_damage()
    {
        var copy = _range.Ship("copy", Vector3.Zero, 1, local: false);
        var target = _range.Ship("target", new Vector3(0f, 0f, 10f), 2);
        _range.Step();

        // In 0.2 s the bolt covers about 120 units, far beyond the target at 10. It must send
        // nothing and still be in flight, so meeting the target does not end it either.
        var charge = Fire(copy, "bolt", new Vector3(0f, 0f, 5f), Vector3.UnitZ);
        _range.Run(0.2f);

        Assert.Empty(Sent(copy));
        Assert.True(charge.IsFlying);
    }

    [Fact]
    public void A_charge_goes_back_to_the_pool_when_its_life_ends_and_is_reused()
    {
        var shooter = _range.Ship("shooter", Vector3.Zero, 1);
        _range.Step();
        // Fired away from everything, so that only its lifetime can end the flight.
        var charge = Fire(shooter, "bolt", Vector3.Zero, -Vector3.UnitZ);
        float start = _range.Now;

        // Stops one frame short of two seconds, which pins the end to a single frame: still flying
        // here, finished after the next step.
        _range.Run(2f - Frame);
        Assert.True(charge.IsFlying);
        _range.Step();

        Assert.False(charge.IsFlying);
        Assert.False(charge.gameObject.activeInHierarchy);
        // Loading the same name again must return the very same object, which proves that the
        // finished charge was kept for reuse and not destroyed.
        Assert.Same(charge.gameObject, ResourceLoader.Instance.Load("charges/bolt", true));
        Assert.Equal(2f, _range.Now - start, 4);
    }

    [Fact]
    public void A_missile_turns_at_most_its_guidance_speed_per_frame()
    {
        var shooter = _range.Ship("shooter", Vector3.Zero, 1);
        var target = _range.Ship("target", new Vector3(500f, 0f, 0f), 2, local: false);
        _range.Step();
        // The target id 2 has to resolve to the ship's game object at launch, which the next
        // assertion checks. The target lies far off to the side, so the missile needs to turn for
        // the whole run.
        var missile = Fire(shooter, "missile", new Vector3(0f, 0f, 5f), Vector3.UnitZ, target: 2);
        Assert.Same(target.gameObject, missile.targetObject);

        var headings = new List<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            // Recorded before each step, so the first entry is the launch heading and 20 entries
            // hold 19 turns.
            headings.Add(missile.transform.forward);
            _range.Step();
        }

        for (int i = 1; i < headings.Count; i++)
        {
            // The clamp matters because rounding can push the dot product of two nearly equal unit
            // vectors just above 1, where Acos returns NaN. The limit of 2.01 allows 2 degrees a
            // frame plus rounding error.
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(headings[i - 1], headings[i]), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(turn, 0f, 2.01f);
        }
        // Guards against a missile that passes the limit by not turning at all. At 2 degrees a
        // frame, 19 turns make 38 degrees, an X of about 0.62, so 0.3 leaves a wide margin.
        Assert.True(headings[^1].X > 0.3f, "the missile turns toward the target");
    }

    [Fact]
    public void A_ray_hits_damages_in_full_and_flies_on_drawing_its_line_from_the_muzzle()
    {
        var shooter = _range.Ship("shooter", Vector3.Zero, 1);
        var target = _range.Ship("target", new Vector3(0f, 0f, 20f), 2, local: false, radius: 1f);
        _range.Step();

        // The beam is placed at z = 12 while the shooter stands at the origin, so the last
        // assertion can tell a line drawn from the shooter from one drawn from the beam's own
        // start.
        var ray = (ChargeRay)Fire(shooter, "beam", new Vector3(0f, 0f, 12f), Vector3.UnitZ, damage: 50f);
        _range.Step();

        Assert.Equal(50f, Sent(shooter)[0].damage);
        Assert.True(ray.IsFlying);
        Assert.Equal(shooter.transform.position, ray.lineRenderer!.GetPosition(0));
    }

    // A projectile of 100 with a radius of 10 at the centre, hitting the ship whose surface is 0.5 ahead along z.
    private void Explode(SpaceShipFighter shooter, Vector3 centre)
    {
        var bolt = (Projectile)Fire(shooter, "bolt", centre, Vector3.UnitZ, damage: 100f, radius: 10f);
        // Casts a real ray to obtain a hit on the struck ship's collider, whose surface lies 0.5
        // ahead.
        Assert.True(Physics.Raycast(centre, Vector3.UnitZ, out var hit, 5f, Charge.HitMask, QueryTriggerInteraction.Ignore, shooter.transform));
        // Called without stepping the world, so the projectile stays at the given centre and the
        // distances used for the splash are exact.
        bolt.OnHit(hit);
        Assert.False(bolt.IsFlying);
    }

    /// <summary>
    /// The share falls in a straight line from full damage at the centre to nothing at the radius:
    /// 100 x (1 - 5 / 10) = 50. The expected arrays hold the nearby ships only, without the direct
    /// hit.
    /// </summary>
    public static TheoryData<string, Vector3[], float[]> Splashes => new()
    {
        // Another ship 5 units from the projectile, radius 10, damage 100: 50.
        { "half way", [new(5f, 0f, 0f)], [50f] },
        // At the projectile's own position: the full damage.
        { "at the centre", [Vector3.Zero], [100f] },
        // Its centre at 15 with its collider reaching into the sphere: none.
        { "centre outside", [new(15f, 0f, 0f)], [] },
    };

    [Theory]
    [MemberData(nameof(Splashes))]
    public void A_splash_deals_each_other_object_its_share_by_distance(string why, Vector3[] offsets, float[] expected)
    {
        var shooter = _range.Ship("shooter", new Vector3(0f, 0f, -200f), 1);
        var struck = _range.Ship("struck", new Vector3(0f, 0f, 52f), 2, local: false);
        var centre = new Vector3(0f, 0f, 49.5f);
        for (int i = 0; i < offsets.Length; i++)
        {
            // Ids start at 10 to keep these ships apart from the shooter and the struck ship. A
            // radius of 6 lets the ship at 15 reach to 9, inside the blast, so its missing share
            // shows that the centre's distance decides, not the collider's.
            _range.Ship("near" + i, centre + offsets[i], 10 + i, local: false, radius: 6f);
        }
        _range.Step();

        Explode(shooter, centre);

        var sent = Sent(shooter);
        // The direct hit comes first. The struck ship's centre is only 2.5 from the blast, yet the
        // requests after the first go to ids from 10 up, so it gets no splash share on top.
        Assert.Equal(2, sent[0].receiver);
        Assert.Equal(expected, sent.Skip(1).Select(a => a.damage).ToArray());
        Assert.True(sent.Skip(1).All(a => a.receiver >= 10), why);
    }

    [Fact]
    public void An_object_with_three_colliders_in_the_sphere_gets_one_request()
    {
        var shooter = _range.Ship("shooter", new Vector3(0f, 0f, -200f), 1);
        var struck = _range.Ship("struck", new Vector3(0f, 0f, 52f), 2, local: false);
        var centre = new Vector3(0f, 0f, 49.5f);
        var wide = _range.Ship("wide", centre + new Vector3(5f, 0f, 0f), 3, local: false, radius: 1f);
        // Adds two child spheres to the ship's own collider, so an overlap query can find the same
        // ship three times. The share of exactly 50 also shows that distance is taken to the ship,
        // 5 away, since a child part is about 5.1 away.
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("part" + i) { layer = GameLayers.Ships };
            part.transform.SetParent(wide.transform, false);
            part.transform.localPosition = new Vector3(0f, i == 0 ? 1f : -1f, 0f);
            part.AddComponent<SphereCollider>().radius = 1f;
        }
        _range.Step();

        Explode(shooter, centre);

        Assert.Equal([2, 3], Sent(shooter).Select(a => a.receiver));
        Assert.Equal(50f, Sent(shooter)[1].damage);
    }

    [Fact]
    public void A_shooter_inside_its_own_splash_takes_its_share()
    {
        // The shooter stands 5 behind the blast centre, half the radius, so it takes 50 after the
        // struck ship's full 100.
        var shooter = _range.Ship("shooter", new Vector3(0f, 0f, 44.5f), 1, radius: 1f);
        var struck = _range.Ship("struck", new Vector3(0f, 0f, 52f), 2, local: false);
        _range.Step();

        Explode(shooter, new Vector3(0f, 0f, 49.5f));

        Assert.Equal([(2, 100f), (1, 50f)], Sent(shooter).Select(a => (a.receiver, a.damage)));
    }

    /// <summary>
    /// Rows in order: no distance to cover; a shot without speed; 600 units at 600 a second, 1 s; a
    /// target fleeing as fast as the shot, never caught; a target closing at 600, so 100 units
    /// shrink at 1200 a second, 1/12 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 600f, -1f)]
    [InlineData(100f, 0f, 0f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(600f, 0f, 0f, 0f, 0f, 0f, 600f, 1f)]
    [InlineData(100f, 0f, 0f, 600f, 0f, 0f, 600f, -1f)]
    [InlineData(100f, 0f, 0f, -600f, 0f, 0f, 600f, 1f / 12f)]
    public void Flight_time_is_minus_one_when_the_shot_never_meets_or_the_figures_give_no_answer(float dx, float dy, float dz, float vx, float vy, float vz, float speed, float expected)
    {
        float t = Projectile.GetProjFlightTime(new Vector3(dx, dy, dz), new Vector3(vx, vy, vz), speed);

        Assert.Equal(expected, t, 4);
    }

    [Fact]
    public void A_predictive_missile_whose_target_sits_on_it_never_gets_a_non_finite_heading()
    {
        var shooter = _range.Ship("shooter", Vector3.Zero, 1);
        var target = _range.Ship("target", new Vector3(0f, 0f, 300f), 2, local: false);
        _range.Step();
        // Launched exactly on the target's position, so the offset to it is zero. Normalising a
        // zero vector divides by zero and gives NaN, which would then spoil the transform's
        // heading.
        var missile = Fire(shooter, "missile", new Vector3(0f, 0f, 300f), Vector3.UnitZ, target: 2);

        _range.Step();

        var forward = missile.transform.forward;
        Assert.True(float.IsFinite(forward.X) && float.IsFinite(forward.Y) && float.IsFinite(forward.Z));
    }

    [Fact]
    public void A_missile_shows_a_threat_marker_while_it_flies_and_removes_it_when_it_ends()
    {
        // The controller has to exist before the missile is fired, because the marker is expected
        // as soon as Fire returns.
        var markers = new GameObject("markers").AddComponent<HUDDangerMarkersController>();
        var shooter = _range.Ship("shooter", Vector3.Zero, 1);
        _range.Step();

        var missile = (Projectile)Fire(shooter, "missile", Vector3.Zero, -Vector3.UnitZ);
        var marker = missile.dangerMarkerElement;
        Assert.NotNull(marker);
        Assert.Same(missile.transform, marker.target);
        missile.CompleteUsing();
        _range.Step();

        // An engine object converts to false once it is destroyed, so this checks the marker
        // itself and not just the missile's reference. The controller must outlive it.
        Assert.False(marker);
        Assert.Null(missile.dangerMarkerElement);
        Assert.True(markers);
    }

    /// <summary>
    /// Records each damage number and leaves out the base call, so the test can check the object
    /// and amount without any text being made.
    /// </summary>
    private sealed class CountingCounter : HUDCounter
    {
        public List<(Velthornix.Engine.Core.Transform? On, int Damage)> Texts { get; } = [];

        public override void CreateText(Velthornix.Engine.Core.Transform? attachObject, int damage, Velthornix.Engine.Maths.Color color) => Texts.Add((attachObject, damage));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_the_local_player_s_hits_on_a_space_object_put_a_damage_number_on_it(bool local, int numbers)
    {
        var counter = new GameObject("counter").AddComponent<CountingCounter>();
        var shooter = _range.Ship("shooter", Vector3.Zero, 1, local: local);
        ((SpaceShip)shooter).objectType = local ? ResourceBuildManager.BuildType.network : ResourceBuildManager.BuildType.ai;
        var target = _range.Ship("target", new Vector3(0f, 0f, 10f), 2, local: false);
        _range.Step();

        Fire(shooter, "bolt", Vector3.Zero, Vector3.UnitZ, damage: 42.7f);
        _range.Step();

        // Holds for both rows: the AI ship's hit is sent as damage too, so its missing number
        // cannot be explained by a missed shot. The number shown is the whole damage, 42 for 42.7.
        Assert.Single(Sent(shooter));
        Assert.Equal(numbers, counter.Texts.Count);
        Assert.All(counter.Texts, t => Assert.Equal((target.transform, 42), (t.On, t.Damage)));
    }
}
