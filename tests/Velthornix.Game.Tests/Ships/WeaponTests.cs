/*
 * Checks weapon behaviour over simulated time: warm-up, cadence, heat, reload, network-driven fire
 * and turret aim. A test builds a gun through the shared range, calls Watch before any frame runs,
 * then holds a trigger or calls the gun directly, and steps the world. The recorded lists are
 * compared with the figures set on the gun. Intervals carry a frame or so of slack, because events
 * fall on frame boundaries. xUnit creates the class anew for each case, so no world or gun carries
 * over.
 */
using System.Numerics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class WeaponTests : IDisposable
{
    private const float Frame = WeaponRange.Frame;
    private readonly WeaponRange _range = new();

    public void Dispose() => _range.Dispose();

    private sealed record Timeline(List<float> Shots, List<(float Time, WeaponStatus Status)> Statuses, List<float> Activations);

    /// <summary>
    /// Stamps events with the simulated clock, not the wall clock. The returned lists keep filling
    /// while frames run, so subscribe before stepping and read them afterwards.
    /// </summary>
    private Timeline Watch(Weapon weapon)
    {
        var t = new Timeline([], [], []);
        weapon.WeaponShootEvent += (_, _) => t.Shots.Add(_range.Now);
        weapon.WeaponStatusChangeEvent += (_, s) => t.Statuses.Add((_range.Now, s));
        weapon.WeaponActivateEvent += (_, _) => t.Activations.Add(_range.Now);
        return t;
    }

    /// <summary>
    /// Slot 3 of 4 waits three quarters of the 0.2 s between shots, 0.15 s, so the guns of one ship
    /// fire in turn. With no slots the offset must be 0, not the result of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0f)]
    [InlineData(4, 3, 0.15f)]
    [InlineData(0, 2, 0f)]
    public void Held_fire_warms_up_for_the_preparation_time_then_fires_after_the_slot_s_offset(int slots, int slot, float offset)
    {
        var ship = _range.Ship("ship", Vector3.Zero, 1, weaponSlots: slots);
        var gun = _range.Gun(ship, slot);
        var t = Watch(gun);
        // The trigger makes its first request in the next stepped frame, so the warm-up is
        // measured from there.
        float start = _range.Now + Frame;
        WeaponRange.Hold(gun);

        _range.Run(1.5f);

        Assert.Equal(offset, gun.m_shootingTimeOffset, 5);
        // Assert.Single also proves that the weapon became ready just once, so steady fire did not
        // restart the warm-up.
        float ready = Assert.Single(t.Statuses, s => s.Status == WeaponStatus.ready).Time;
        Assert.InRange(ready - start, 0.5f, 0.5f + Frame);
        Assert.InRange(t.Shots[0] - ready, offset, offset + Frame);
        // The cadence then holds at one shot per 0.2 s.
        Assert.InRange(t.Shots[^1] - t.Shots[0], (0.2f * (t.Shots.Count - 1)) - Frame, (0.2f * (t.Shots.Count - 1)) + Frame);
    }

    [Fact]
    public void Releasing_the_trigger_for_one_frame_costs_the_whole_warm_up_again()
    {
        var gun = _range.Gun(_range.Ship("ship", Vector3.Zero, 1));
        var t = Watch(gun);
        var trigger = WeaponRange.Hold(gun);
        _range.Run(1f);
        // The count doubles as the index of the first shot after the release, which is the one
        // timed at the end.
        int before = t.Shots.Count;

        trigger.held = false;
        _range.Step();
        Assert.Equal(WeaponStatus.notReady, gun.status);
        trigger.held = true;
        float again = _range.Now + Frame;
        _range.Run(1f);

        Assert.True(before > 0);
        Assert.InRange(t.Shots[before] - again, 0.5f, 0.5f + (2 * Frame));
    }

    [Fact]
    public void A_request_made_late_in_the_frame_keeps_the_weapon_ready_and_firing()
    {
        // With late set, the request comes after the Update phase of its frame, so it has to hold
        // over into the next frame. Of the 2 s, 0.5 s go to the warm-up, which leaves room for
        // about eight shots; five is a loose floor.
        var gun = _range.Gun(_range.Ship("bot", Vector3.Zero, 1));
        var t = Watch(gun);
        WeaponRange.Hold(gun, late: true);

        _range.Run(2f);

        Assert.Equal(WeaponStatus.ready, gun.status);
        Assert.DoesNotContain(t.Statuses, s => s.Status == WeaponStatus.notReady);
        Assert.True(t.Shots.Count >= 5, $"{t.Shots.Count} shots");
    }

    /// <summary>
    /// The range sets the threshold to 100, so a heat of 150 lies above it. The spread limit then
    /// grows from 2 to 2 * 4 = 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(150f, 1f, 4f)]
    public void Heat_above_the_threshold_delays_shots_and_widens_the_spread(float heat, float faultBound, float spreadFactor)
    {
        var gun = _range.Gun(null, figures: g => { g.dispersion = 2f; g.cooling = 0f; });
        gun.currentHeating = heat;
        gun.CalculateCooling();
        float widest = 0f;
        for (int i = 0; i < 200; i++)
        {
            // Set again before each shot, so that all 200 samples are taken at one heat whatever a
            // shot adds. The magazine of 1000 outlasts them.
            gun.currentHeating = heat;
            gun.Shoot();
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(gun.randomDispersionVector.X), MathF.Abs(gun.randomDispersionVector.Y)));
        }

        Assert.Equal(faultBound, gun.faultFactor, 5);
        // The widest of 400 random values, two axes per shot, should come within a tenth of the
        // limit without passing it: 7.2 to 8 in the hot case.
        Assert.InRange(widest, 0.9f * 2f * spreadFactor, 2f * spreadFactor);
    }

    /// <summary>
    /// One frame of cooling at 100 per second would remove about 0.78, yet 0.0005 stays as it is,
    /// because cooling is skipped that low. At 1e6 per second a frame removes far more than 50, and
    /// the result stops at 0.
    /// </summary>
    [Theory]
    [InlineData(0.0005f, 100f, 0.0005f)]
    [InlineData(50f, 1e6f, 0f)]
    public void Cooling_stops_below_a_thousandth_and_never_goes_below_zero(float heat, float cooling, float after)
    {
        var gun = _range.Gun(null, figures: g => g.cooling = cooling);
        gun.currentHeating = heat;

        _range.Step();

        Assert.Equal(after, gun.currentHeating, 6);
    }

    [Fact]
    public void A_magazine_of_one_reloads_after_every_shot_and_is_silent_while_it_reloads()
    {
        var gun = _range.Gun(_range.Ship("ship", Vector3.Zero, 1), figures: g => { g.chargeCount = 1; g.rechargeTime = 1f; });
        var t = Watch(gun);
        var reloads = new List<float>();
        var completes = new List<float>();
        gun.WeaponReloadStartEvent += (_, _) => reloads.Add(_range.Now);
        gun.WeaponReloadCompleteEvent += _ => completes.Add(_range.Now);
        WeaponRange.Hold(gun);

        _range.Run(3f);

        Assert.True(t.Shots.Count >= 2);
        // Exact equality holds because the shot that empties the magazine starts the reload in the
        // same frame, and both handlers read the same clock.
        Assert.Equal(t.Shots, reloads);
        Assert.InRange(completes[0] - reloads[0], 1f, 1f + Frame);
        // The bounds are strict, as the activation that fired the last round shares its time with
        // the start of the reload.
        Assert.DoesNotContain(t.Activations, a => a > reloads[0] && a < completes[0]);
    }

    [Fact]
    public void A_special_weapon_fires_its_magazine_once_per_request_then_reloads()
    {
        var gun = _range.Gun(_range.Ship("ship", Vector3.Zero, 1), figures: g =>
        {
            g.isSpecialWeapon = true;
            g.chargeCount = 3;
            g.rechargeTime = 5f;
            g.preparationTime = 0f;
            g.tempOfFire = 0.1f;
        });
        var t = Watch(gun);
        var reloads = 0;
        gun.WeaponReloadStartEvent += (_, _) => reloads++;

        gun.ActivateSpecialWeapon();
        _range.Step();
        // This request arrives 1/128 s after the first, while the burst of three shots 0.1 s apart
        // is still running, and must not add shots. The 2 s that follow are shorter than the 5 s
        // reload, so the gun is still recharging at the end.
        gun.ActivateSpecialWeapon();
        _range.Run(2f);

        Assert.Equal(3, t.Shots.Count);
        Assert.Equal(1, reloads);
        Assert.False(gun.ShootingInProcess);
        Assert.True(gun.IsRecharging());
    }

    [Fact]
    public void One_network_request_keeps_a_copy_firing_for_half_a_second()
    {
        var gun = _range.Gun(_range.Ship("copy", Vector3.Zero, 1, local: false), figures: g => { g.preparationTime = 0f; g.tempOfFire = 0.05f; });
        var t = Watch(gun);
        float start = _range.Now;

        gun.ForceActivateWeapon();
        _range.Run(2f);

        Assert.True(t.Shots.Count >= 5);
        // A single call must go on activating the copy up to the last frame within half a second,
        // then stop.
        Assert.InRange(t.Activations[^1] - start, 0.5f - Frame, 0.5f);
        Assert.All(t.Shots, s => Assert.True(s - start <= 0.5f));
    }

    [Fact]
    public void The_gun_group_never_fires_the_missile_group()
    {
        var ship = _range.Ship("ship", Vector3.Zero, 1);
        var gun = _range.Gun(ship, 0, figures: g => g.preparationTime = 0f);
        var launcher = _range.Gun(ship, 1, "missile", g => { g.preparationTime = 0f; g.fireGroup = 1; g.weaponType = WeaponType.MISSILES; });
        ship.weapons = [gun, launcher];
        var missiles = Watch(launcher);
        var shells = Watch(gun);

        // Sixty frames last about 0.47 s, and neither weapon needs a warm-up, so a stray request
        // would show. Activations are checked for the launcher, since they would reveal a request
        // even without a shot.
        for (int i = 0; i < 60; i++)
        {
            ship.ActivateWeapon(0);
            _range.Step();
        }

        Assert.NotEmpty(shells.Shots);
        Assert.Empty(missiles.Activations);
    }

    /// <summary>
    /// The gun sits at the origin and points along +z, so the sideways offset is the distance from
    /// the barrel's line: 3 units give 1 - 0.3 = 0.7. Beyond 10 units the value stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 0.7f)]
    [InlineData(10f, 0f)]
    [InlineData(25f, 0f)]
    public void Accuracy_falls_by_a_tenth_per_unit_off_the_barrel_s_line(float sideways, float accuracy)
    {
        var gun = _range.Gun(null);
        gun.SetAttackPoint(new Vector3(sideways, 0f, 100f));

        Assert.Equal(accuracy, gun.GetAccuracy(), 4);
    }

    /// <summary>
    /// Seven units off give an accuracy of about 0.3, right at the threshold, which no longer
    /// counts as under the crosshair.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(7f, false)]
    public void The_target_is_under_the_crosshair_above_three_tenths(float sideways, bool under)
    {
        var gun = _range.Gun(null);
        gun.SetAttackPoint(new Vector3(0f, sideways, 100f));

        Assert.Equal(under, gun.GetTargetIsUnderCrosshair());
    }

    [Fact]
    public void Without_an_attack_point_accuracy_is_zero_and_the_turret_looks_one_unit_along_the_nose()
    {
        var ship = _range.Ship("ship", new Vector3(5f, 0f, 0f), 1);
        var gun = _range.Gun(ship);

        Assert.Equal(0f, gun.GetAccuracy());
        // With the ship at x = 5 and facing +z, the point is (5, 0, 1), so a result measured from
        // the world origin would fail.
        Assert.Equal(gun.turretGun!.position + ship.transform.forward, gun.GetAttackPoint());
    }

    /// <summary>
    /// Results lie between 0 and 360, so the limit of -90 comes back as 270. An angle of 300 means
    /// -60 and passes unchanged; 200 means -160, below the limit, and becomes 270; 370 means 10.
    /// </summary>
    [Theory]
    [InlineData(5f, -90f, 10f, 5f)]
    [InlineData(20f, -90f, 10f, 10f)]
    [InlineData(300f, -90f, 10f, 300f)]
    [InlineData(200f, -90f, 10f, 270f)]
    [InlineData(-100f, -90f, 10f, 270f)]
    [InlineData(370f, -90f, 10f, 10f)]
    public void ClampAngle_holds_the_pitch_between_its_limits_on_the_circle(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, Weapon.ClampAngle(angle, min, max), 3);
    }

    [Fact]
    public void An_automatic_weapon_ignores_attack_points_but_takes_view_points()
    {
        var gun = _range.Gun(null, figures: g => g.trackingType = WeaponTurretTrackingType.AUTOMATIC);

        gun.SetAttackPoint(new Vector3(1f, 2f, 3f));
        Assert.Equal(Vector3.Zero, gun.attackPoint);
        gun.SetViewPoint(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), gun.attackPoint);
    }

    [Fact]
    public void A_turret_turns_toward_the_attack_point_no_faster_than_its_tracking_speed()
    {
        var gun = _range.Gun(null, figures: g => { g.trackingType = WeaponTurretTrackingType.ROTATION_XY; g.trackingSpeed = 32f; });
        gun.SetAttackPoint(new Vector3(1000f, 0f, 0f));

        _range.Step();

        // The target lies 90 degrees to the right, but one frame at 32 degrees per second allows
        // 32 / 128 = 0.25 degrees.
        Assert.Equal(32f * Frame, gun.transform.localEulerAngles.Y, 3);
    }

    [Fact]
    public void An_empty_weapon_switched_off_during_its_reload_reloads_when_switched_on_again()
    {
        var gun = _range.Gun(_range.Ship("ship", Vector3.Zero, 1), figures: g => { g.chargeCount = 1; g.rechargeTime = 1f; g.preparationTime = 0f; });
        gun.Shoot();
        Assert.True(gun.IsRecharging());

        gun.gameObject.SetActive(false);
        _range.Run(0.5f);
        gun.gameObject.SetActive(true);
        // Longer than the full 1 s reload, so the round is back even if the time spent before the
        // switch-off does not count.
        _range.Run(1.5f);

        Assert.Equal(1, gun.GetCurrentChargeCount());
        Assert.False(gun.IsRecharging());
    }

    [Fact]
    public void A_template_gun_without_a_record_takes_the_charge_its_template_names()
    {
        var gun = _range.Gun(null);
        gun.charge = null;
        gun.chargePath = "charges/missile";

        // This second Init has to load the charge from chargePath, as the field was cleared. The
        // range's missile has guidance and its bolt does not, so the flag tells which template was
        // loaded.
        gun.Init(_range.Ship("destroyer", Vector3.Zero, 1), 0);

        Assert.IsType<Projectile>(gun.charge);
        Assert.True(((Projectile)gun.charge!).guidance);
    }
}
