/*
 * Exercises target locking, the lead calculation and the passing of targets to weapons.
 * LockFixture builds a small battle with a locking ship and its radar, records the radar's events
 * with their times, and steps the host in whole frames. RadarTests places or moves enemies around
 * that ship and reads the radar's targets and events, or calls the static lead functions directly
 * with plain vectors. SightingSystemTests adds weapons and a sighting system to the same ship and
 * checks which weapons receive the target.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match;
using Velthornix.Game.Match.World;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

/// <summary>
/// A locking ship at the origin looking along +Z, with a radar (field 0.2, range 1000, 2 s) and a sighting system,
/// and enemy fighters placed around it; real physics for the line of sight, frames of 1/16 s.
/// </summary>
internal sealed class LockFixture : IDisposable
{
    /// <summary>
    /// Exact in binary, so times and progress add up without error: a 2 s lock takes exactly 32
    /// frames, and tests may compare times without a tolerance.
    /// </summary>
    public const float Frame = 0.0625f;
    private int _nextViewId = 1;

    public LockFixture()
    {
        Host = new HeadlessHost();
        Host.World.Time.fixedDeltaTime = 0.02f;
        Host.Step(0f);
        Locker = Fighter("locker", Vector3.Zero, Team.red);
        // An ai ship's radar searches along the ship's own nose, so the tests need no battle
        // camera.
        Locker.objectType = ResourceBuildManager.BuildType.ai;
        Radar = Module<Radar>(Locker);
        Radar.lockingField = 0.2f;
        Radar.lockingRange = 1000f;
        Radar.lockingSpeed = 2f;
        Locker.subsystems.Add(Radar);
        // Called after the settings are made and the radar is in the ship's list. The recording
        // handlers follow, before any enemy exists, so no event is missed.
        Radar.Init(Locker, 0);
        Radar.TargetLockingStartEvent += t => Events.Add(($"start {t.name}", Host.World.Time.time));
        Radar.TargetLockedEvent += t => Events.Add(($"locked {t.name}", Host.World.Time.time));
        Radar.TargetLostEvent += t => Events.Add(($"lost {t.name}", Host.World.Time.time));
        Radar.TargetLockingEvent += p => Progress.Add(p);
    }

    public HeadlessHost Host { get; }

    public SpaceShipFighter Locker { get; }

    public Radar Radar { get; }

    /// <summary>
    /// Start, lock and loss in the order they came, with the game time of each; progress values are
    /// kept apart in Progress.
    /// </summary>
    public List<(string Name, float Time)> Events { get; } = [];

    public List<float> Progress { get; } = [];

    /// <summary>
    /// Gives a point whose direction has the given sine of the angle away from +Z, the measure the
    /// radar's field is compared with. A score of 0.25 at distance 100 is about (25, 0, 96.8), just
    /// outside the field of 0.2. Scores beyond -1 to 1 would give NaN.
    /// </summary>
    public static Vector3 AtScore(float score, float distance = 100f) =>
        Vector3.Normalize(new Vector3(score, 0f, MathF.Sqrt(1f - score * score))) * distance;

    /// <summary>A fighter on the ships layer with a sphere collider of radius 1 and a view id of its own.</summary>
    public SpaceShipFighter Fighter(string name, Vector3 at, Team team = Team.blue)
    {
        var go = new GameObject(name) { layer = GameLayers.Ships };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 1f;
        // Counting up gives each ship an id of its own, which the test of lock reports relies on
        // to tell locker from target.
        go.AddComponent<NetworkView>().sceneViewId = _nextViewId++;
        var ship = go.AddComponent<SpaceShipFighter>();
        ship.hullArmor = 100f;
        ship.Init();
        Side(ship).team = team;
        return ship;
    }

    /// <summary>
    /// Puts a module on a child placed at the ship's own position. Adding it to the ship's lists
    /// and calling Init are left to the caller.
    /// </summary>
    public static T Module<T>(SpaceShipFighter ship) where T : SpaceShipModule, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(ship.transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The cast throws for a ship whose network side is of another class, so it suits ships still
    /// on their offline side.
    /// </summary>
    public static OfflineShipNetworkSide Side(SpaceShip ship) => (OfflineShipNetworkSide)ship.GetShipNetworkBehaviour();

    /// <summary>
    /// Rounds to whole frames: 2.5 s becomes 40 frames, enough to complete a 2 s lock.
    /// </summary>
    public void Run(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    public void Dispose() => Host.Dispose();
}

public sealed class RadarTests : IDisposable
{
    private readonly LockFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Both enemies are equally far away and inside the field, so the angle alone decides. Creating
    /// them in either order rules out a result that depends on the order of the search.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_enemies_in_the_field_the_one_nearer_the_centre_is_locked_whichever_comes_first(bool nearerFirst)
    {
        if (nearerFirst)
        {
            _f.Fighter("near", LockFixture.AtScore(0.05f));
            _f.Fighter("far", LockFixture.AtScore(0.1f));
        }
        else
        {
            _f.Fighter("far", LockFixture.AtScore(0.1f));
            _f.Fighter("near", LockFixture.AtScore(0.05f));
        }

        _f.Run(LockFixture.Frame);

        Assert.Equal("near", _f.Radar.processedTarget?.name);
    }

    /// <summary>
    /// Each row breaks one condition and meets the others. The ship behind has no sideways offset
    /// at all, so a check of the offset alone would accept it; the one at 1000 shows that the range
    /// limit itself is already too far.
    /// </summary>
    public static TheoryData<string, Vector3, Team> NeverCandidates => new()
    {
        { "behind", new Vector3(0f, 0f, -100f), Team.blue },
        { "at the locking range", new Vector3(0f, 0f, 1000f), Team.blue },
        { "outside the field", LockFixture.AtScore(0.25f), Team.blue },
        { "own team", new Vector3(0f, 0f, 100f), Team.red },
    };

    [Theory]
    [MemberData(nameof(NeverCandidates))]
    public void A_ship_behind_at_range_outside_the_field_or_of_the_own_team_is_never_locked(string why, Vector3 at, Team team)
    {
        _f.Fighter(why, at, team);

        // Longer than a full lock, so a wrongly accepted ship would have been locked by now.
        _f.Run(3f);

        Assert.Null(_f.Radar.processedTarget);
        Assert.Null(_f.Radar.currentTarget);
        Assert.Empty(_f.Events);
    }

    /// <summary>
    /// Completion is reported by the locked event and not by a progress of 1: the values start at
    /// 0, rise strictly and end below 1, at 31/32. Radar and ship must then name the same target.
    /// </summary>
    [Fact]
    public void A_lock_comes_locking_speed_after_its_start_with_rising_progress_and_becomes_the_ships_target()
    {
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));

        _f.Run(3f);

        Assert.Equal(["start enemy", "locked enemy"], _f.Events.Select(e => e.Name));
        Assert.Equal(2f, _f.Events[1].Time - _f.Events[0].Time);
        Assert.Equal(0f, _f.Progress[0]);
        Assert.True(_f.Progress.Zip(_f.Progress.Skip(1)).All(p => p.Second > p.First), string.Join(", ", _f.Progress));
        Assert.True(_f.Progress[^1] < 1f);
        Assert.Same(enemy, _f.Radar.currentTarget);
        Assert.Same(enemy, _f.Locker.currentTarget);
    }

    [Fact]
    public void A_target_that_leaves_the_field_while_locking_is_lost_and_searching_starts_again()
    {
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        _f.Run(1.5f);
        // Still ahead and within range, but its sine of about 0.995 is far beyond the field of
        // 0.2.
        enemy.transform.position = new Vector3(100f, 0f, 10f);

        _f.Run(LockFixture.Frame);

        Assert.Equal(["start enemy", "lost enemy"], _f.Events.Select(e => e.Name));
        Assert.Null(_f.Radar.processedTarget);
        enemy.transform.position = new Vector3(0f, 0f, 100f);
        // Once the target is back in view, two frames are enough for the search to pick it up
        // again.
        _f.Run(2 * LockFixture.Frame);
        Assert.Same(enemy, _f.Radar.processedTarget);
    }

    /// <summary>
    /// The rock sits halfway along the line of sight. On the world layer it breaks a complete lock
    /// within one frame; on the NoRadar layer the radar sees through it.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.World, true)]
    [InlineData(GameLayers.NoRadar, false)]
    public void A_locked_target_behind_an_obstacle_off_the_ships_layer_is_lost_at_the_next_late_phase(int obstacleLayer, bool lost)
    {
        _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        _f.Run(2.5f);
        Assert.NotNull(_f.Radar.currentTarget);
        var rock = new GameObject("rock") { layer = obstacleLayer };
        rock.transform.position = new Vector3(0f, 0f, 50f);
        rock.AddComponent<SphereCollider>().radius = 5f;

        _f.Run(LockFixture.Frame);

        Assert.Equal(lost, _f.Radar.currentTarget is null);
        Assert.Equal(lost, _f.Locker.currentTarget is null);
    }

    /// <summary>
    /// No frame runs between the target's disabling and the checks, so the radar must react inside
    /// the event itself.
    /// </summary>
    [Fact]
    public void A_target_that_dies_while_locked_is_lost()
    {
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        _f.Run(2.5f);

        enemy.DisableSpaceObject();

        Assert.Null(_f.Radar.currentTarget);
        Assert.Equal("lost enemy", _f.Events[^1].Name);
    }

    /// <summary>
    /// Sets the two targets directly without running a frame, so the radar's own search cannot
    /// interfere. When both are set, one loss is reported, for the locked ship, and both are
    /// cleared.
    /// </summary>
    [Theory]
    [InlineData(true, true, "a")]
    [InlineData(true, false, "a")]
    [InlineData(false, true, "b")]
    public void Reset_loses_the_locked_target_or_else_the_one_being_locked(bool locked, bool locking, string lostName)
    {
        var a = _f.Fighter("a", new Vector3(0f, 0f, 100f));
        var b = _f.Fighter("b", new Vector3(0f, 0f, 200f));
        _f.Radar.currentTarget = locked ? a : null;
        _f.Radar.processedTarget = locking ? b : null;
        var lost = new List<SpaceShip>();
        _f.Radar.TargetLostEvent += lost.Add;

        _f.Radar.ResetTarget();

        Assert.Null(_f.Radar.currentTarget);
        Assert.Null(_f.Radar.processedTarget);
        Assert.Equal(lostName, Assert.Single(lost).name);
    }

    /// <summary>
    /// The enemy is moved behind the ship so that a new search finds nothing. The next 2 s would
    /// have completed the old lock had the reset left it running.
    /// </summary>
    [Fact]
    public void Reset_during_a_locking_stops_it()
    {
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        _f.Run(1f);
        _f.Radar.ResetTarget();
        enemy.transform.position = new Vector3(0f, 0f, -100f);

        _f.Run(2f);

        Assert.Equal(["start enemy", "lost enemy"], _f.Events.Select(e => e.Name));
        Assert.Null(_f.Radar.currentTarget);
    }

    [Theory]
    [InlineData(ResourceBuildManager.BuildType.network, false)]
    [InlineData(ResourceBuildManager.BuildType.ai, true)]
    public void The_local_pilot_locks_at_the_centre_of_the_battle_camera_and_a_bot_along_its_ship(ResourceBuildManager.BuildType type, bool locks)
    {
        _f.Locker.SetObjectType((int)type);
        var markers = new GameObject("markers").AddComponent<Velthornix.Game.Presentation.HUD.HUDMarkersController>();
        markers.gameCamera = new GameObject("camera").AddComponent<Velthornix.Engine.Rendering.Camera>();
        // Half a turn makes the camera look along -Z, away from the enemy, while the ship still
        // faces it. The local pilot's radar therefore finds nothing, and the bot's finds the
        // enemy.
        markers.gameCamera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        _f.Fighter("enemy", new Vector3(0f, 0f, 100f));

        _f.Run(LockFixture.Frame);

        Assert.Equal(locks, _f.Radar.processedTarget is not null);
    }

    /// <summary>
    /// The ship has the same build type as the local pilot's; what makes it a remote copy here is
    /// the side assigned to it. An enemy dead ahead must cause neither events nor lock reports to
    /// that side.
    /// </summary>
    [Fact]
    public void A_remote_copys_radar_never_locks()
    {
        _f.Locker.objectType = ResourceBuildManager.BuildType.network;
        var side = new FakeShipSide(99, team: Team.red);
        _f.Locker.networkBehaviour = side;
        _f.Fighter("enemy", new Vector3(0f, 0f, 100f));

        _f.Run(3f);

        Assert.Empty(_f.Events);
        Assert.Empty(side.Locks);
    }

    /// <summary>
    /// Over the whole locking and lock the target hears true once, then false once on the reset,
    /// both with the locker's id. The check that the ids differ keeps the target's own id from
    /// passing.
    /// </summary>
    [Fact]
    public void The_targets_side_hears_of_the_lock_and_its_loss_from_the_locker()
    {
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        var reports = new List<(bool, int)>();
        LockFixture.Side(enemy).LockingEvent += (locked, by) => reports.Add((locked, by));
        _f.Run(2.5f);

        _f.Radar.ResetTarget();

        int locker = _f.Locker.GetShipNetworkBehaviour().GetNetworkId();
        Assert.NotEqual(enemy.GetShipNetworkBehaviour().GetNetworkId(), locker);
        Assert.Equal([(true, locker), (false, locker)], reports);
    }

    /// <summary>
    /// The velocity is only a figure here: no test step moves the ship, so it stays at (0, 0, 100).
    /// Without a weapon that velocity must not shift the point, and after the loss the point keeps
    /// its last value although the ship has moved to 300.
    /// </summary>
    [Fact]
    public void With_no_weapon_the_intercept_point_is_the_targets_position_and_it_stays_after_the_loss()
    {
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        enemy.velocity = new Vector3(5f, 0f, 0f);
        _f.Run(2.5f);
        Assert.Equal(enemy.transform.position, _f.Radar.interceptPoint);

        _f.Radar.ResetTarget();
        enemy.transform.position = new Vector3(0f, 0f, 300f);
        _f.Run(LockFixture.Frame);

        Assert.Equal(new Vector3(0f, 0f, 100f), _f.Radar.interceptPoint);
    }

    [Fact]
    public void A_gun_leads_a_moving_target_so_that_its_shot_and_the_target_meet()
    {
        var gun = LockFixture.Module<Weapon>(_f.Locker);
        gun.charge = new GameObject("charge").AddComponent<Charge>();
        gun.charge.chargeSpeed = 100f;
        _f.Locker.weapons.Add(gun);
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        var v = new Vector3(30f, 0f, 0f);
        enemy.velocity = v;
        _f.Run(2.5f);

        var aim = _f.Radar.interceptPoint;
        // The time is recovered from how far the aim point lies ahead of the target, and a shot of
        // speed 100 must cover the distance to that point in the same time. Here t = 100 /
        // sqrt(100² - 30²), about 1.048 s, which puts the aim point about 31.4 to the side.
        float t = (aim.X - enemy.transform.position.X) / v.X;

        Assert.True(t > 0f);
        Assert.Equal(100f * t, aim.Length(), 2);
    }

    /// <summary>
    /// Shot speed, target position and velocity relative to the shooter, and the expected time.
    /// Approaching at 10 against a shot of 30 gives 100 / (30 + 10) = 2.5, and fleeing gives 100 /
    /// (30 - 10) = 5. The target approaching at 20 meets a shot of 10 after 100 / 30 and again
    /// after 100 / 10, and the earlier one counts. Zero stands for no lead, either because the
    /// target is still or because the shot cannot reach it.
    /// </summary>
    public static TheoryData<string, float, Vector3, Vector3, float> Leads => new()
    {
        { "stationary", 10f, new Vector3(0, 0, 100), Vector3.Zero, 0f },
        { "as fast as the shot, crossing", 10f, new Vector3(0, 0, 100), new Vector3(10, 0, 0), 0f },
        { "as fast as the shot, approaching", 10f, new Vector3(0, 0, 100), new Vector3(0, 0, -10), 5f },
        { "faster than the shot, crossing (no meeting)", 10f, new Vector3(0, 0, 100), new Vector3(20, 0, 0), 0f },
        { "faster than the shot, approaching (two meetings)", 10f, new Vector3(0, 0, 100), new Vector3(0, 0, -20), 100f / 30f },
        { "slower than the shot (one meeting)", 30f, new Vector3(0, 0, 100), new Vector3(0, 0, -10), 2.5f },
        { "slower than the shot, fleeing", 30f, new Vector3(0, 0, 100), new Vector3(0, 0, 10), 5f },
    };

    [Theory]
    [MemberData(nameof(Leads))]
    public void The_intercept_time_is_the_first_meeting_or_zero(string why, float shotSpeed, Vector3 position, Vector3 velocity, float expected)
    {
        Assert.True(MathF.Abs(expected - Radar.FirstOrderInterceptTime(shotSpeed, position, velocity)) < 1e-4f, why);
    }

    /// <summary>
    /// Unlike the intercept time, this function answers -1 when there is no meeting, as for a
    /// target crossing or fleeing at the shot's own speed. It also takes the speed last instead of
    /// first.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f, -10f, 2.5f)]
    [InlineData(10f, 10f, 0f, 0f, -1f)]
    [InlineData(10f, 0f, 0f, 10f, -1f)]
    public void The_projectile_flight_time_is_minus_one_when_it_never_arrives_or_is_undefined(float speed, float vx, float vy, float vz, float expected)
    {
        Assert.Equal(expected, Radar.GetProjFlightTime(new Vector3(0, 0, 100), new Vector3(vx, vy, vz), speed), 4);
    }

    /// <summary>
    /// Inputs that upset the arithmetic: NaN and infinity, values of 1e30 whose squares overflow a
    /// float, a shot and a distance of zero, and a distance of 1e-20 whose square falls below the
    /// normal float range while the equal speeds cancel the quadratic term.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> Wild => new()
    {
        { float.NaN, new Vector3(0, 0, 100), new Vector3(1, 0, 0) },
        { 10f, new Vector3(float.NaN, 0, 100), new Vector3(1, 0, 0) },
        { 10f, new Vector3(0, 0, 100), new Vector3(float.PositiveInfinity, 0, 0) },
        { 1e30f, new Vector3(1e30f, 0, 1e30f), new Vector3(1e30f, 0, 0) },
        { 0f, Vector3.Zero, new Vector3(5, 0, 0) },
        { 10f, new Vector3(0, 0, 1e-20f), new Vector3(10, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Wild))]
    public void Lead_times_are_always_finite(float speed, Vector3 position, Vector3 velocity)
    {
        float intercept = Radar.FirstOrderInterceptTime(speed, position, velocity);
        float flight = Radar.GetProjFlightTime(position, velocity, speed);

        // The intercept time must also not be negative, whereas the flight time may be -1.
        Assert.True(float.IsFinite(intercept) && intercept >= 0f, $"intercept {intercept}");
        Assert.True(float.IsFinite(flight), $"flight {flight}");
    }
}

/// <summary>
/// Runs on the same fixture as the radar tests, since the sighting system hands on what a working
/// radar has locked.
/// </summary>
public sealed class SightingSystemTests : IDisposable
{
    private readonly LockFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_locked_target_and_its_aim_point_reach_the_aimed_weapons_but_not_the_self_aiming_turrets()
    {
        var sighting = LockFixture.Module<SightingSystem>(_f.Locker);
        _f.Locker.subsystems.Add(sighting);
        sighting.Init(_f.Locker, 1);
        var weapons = new[] { WeaponSlotType.GUN_TURRET, WeaponSlotType.MISSILES, WeaponSlotType.AUTO_TURRET, WeaponSlotType.HEAVY_TURRET }
            .Select(type =>
            {
                var weapon = LockFixture.Module<Weapon>(_f.Locker);
                weapon.slotType = (int)type;
                weapon.trackingType = WeaponTurretTrackingType.STATIC;
                return weapon;
            }).ToList();
        // The first three go into the ordinary list, followed by an empty slot that the sighting
        // system has to pass over; the heavy turret goes among the special weapons. Only the gun
        // turret and the missiles are expected to get the target.
        _f.Locker.weapons.AddRange(weapons.Take(3));
        _f.Locker.weapons.Add(null);
        _f.Locker.specialWeapons.Add(weapons[3]);
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));

        _f.Run(2.5f);

        Assert.Equal([true, true, false, false], weapons.Select(w => ReferenceEquals(w.target, enemy)));
        Assert.Equal([enemy.transform.position, enemy.transform.position, Vector3.Zero, Vector3.Zero], weapons.Select(w => w.attackPoint));

        // One frame after the reset the weapons hold neither target nor aim point, although the
        // radar itself keeps its last intercept point after a loss.
        _f.Radar.ResetTarget();
        _f.Run(LockFixture.Frame);

        Assert.All(weapons, w => Assert.Null(w.target));
        Assert.All(weapons, w => Assert.Equal(Vector3.Zero, w.attackPoint));
    }
}
