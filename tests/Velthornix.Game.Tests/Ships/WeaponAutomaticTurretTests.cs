/*
 * Tests how an automatic turret picks a target, holds fire behind an obstacle and looks around
 * when idle. Turret() mounts one on a blue ship at the origin and collects the time of each shot;
 * the tests place ships or a rock along Z, run the range and read the target, the shots or the aim
 * point.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match;
using Velthornix.Game.Match.World;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class WeaponAutomaticTurretTests : IDisposable
{
    private readonly WeaponRange _range = new();

    public void Dispose() => _range.Dispose();

    private (Gun Gun, WeaponAutomaticTurret Turret, List<float> Shots) Turret()
    {
        var ship = _range.Ship("carrier", Vector3.Zero, 1, team: Team.blue);
        // Fast tracking and no preparation time keep aiming delays from deciding whether a shot
        // falls within the run.
        var gun = _range.Gun(ship, figures: g =>
        {
            g.trackingType = WeaponTurretTrackingType.AUTOMATIC;
            g.trackingSpeed = 720f;
            g.preparationTime = 0f;
            g.tempOfFire = 0.1f;
        });
        var turret = gun.gameObject.AddComponent<WeaponAutomaticTurret>();
        turret.weapon = gun;
        var shots = new List<float>();
        gun.WeaponShootEvent += (_, _) => shots.Add(_range.Now);
        return (gun, turret, shots);
    }

    [Theory]
    [InlineData(Team.red, 100f, true)]
    [InlineData(Team.blue, 100f, false)]
    [InlineData(Team.red, 2000f, false)]
    public void The_turret_takes_the_nearest_enemy_in_range_and_fires_at_it(Team team, float distance, bool fires)
    {
        var (gun, turret, shots) = Turret();
        // The farther ship is made first, so taking the first one found would fail the test.
        var far = _range.Ship("far", new Vector3(0f, 0f, distance + 50f), 3, local: false, team: team);
        var near = _range.Ship("near", new Vector3(0f, 0f, distance), 2, local: false, team: team);

        _range.Run(1.5f);

        Assert.Equal(fires ? near : null, turret.currentTarget);
        Assert.Equal(fires, shots.Count > 0);
        Assert.True(far != null);
    }

    [Fact]
    public void An_obstacle_on_the_line_of_sight_stops_the_fire_after_the_next_probe()
    {
        // The probe clock counts one frame per search (a search every 0.1 s): at 128 frames a second it probes
        // after 64 searches, 6.4 s in.
        var (gun, turret, shots) = Turret();
        _range.Ship("enemy", new Vector3(0f, 0f, 200f), 2, local: false, team: Team.red);
        // The rock stands halfway to the enemy and reaches 10 units around the line of fire.
        var rock = new GameObject("rock") { layer = GameLayers.World };
        rock.transform.position = new Vector3(0f, 0f, 100f);
        rock.AddComponent<SphereCollider>().radius = 10f;

        _range.Run(10f);

        Assert.True(turret.obstacleProbeResult);
        Assert.NotEmpty(shots);
        // The limit lies about a second after the probe at 6.4 s, and NotEmpty above proves that
        // the turret fired before it.
        Assert.All(shots, s => Assert.True(s < 7.5f, $"a shot at {s}"));
    }

    [Fact]
    public void Without_a_target_the_turret_looks_at_a_random_point_of_its_zone_every_5_seconds()
    {
        var (gun, turret, _) = Turret();

        // Just past the first 5 s interval, so one point has been chosen.
        _range.Run(5.1f);

        // The zone is measured from the turret, so its position is taken off first.
        var local = gun.attackPoint - turret.transform.position;
        Assert.NotEqual(Vector3.Zero, gun.attackPoint);
        Assert.InRange(local.X, -100f, 100f);
        Assert.InRange(local.Y, 2f, 5f);
        Assert.InRange(local.Z, -100f, 100f);
    }
}
