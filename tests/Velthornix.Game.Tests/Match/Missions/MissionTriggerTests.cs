/*
 * Checks the mission triggers: the static arithmetic for wave sizes and enemy strength, and the
 * conditions under which each trigger reports completion. Most tests build a MissionWorld, add a
 * trigger to a GameObject, call Init with a complexity of 100 and an optional callback, change the
 * state of a ship or object, then step frames and read Completed. Init has to come first, because
 * the crate and navpoint tests show that events before it are ignored. Crates, navpoints and
 * routes are driven by direct calls such as OnPickedUp, Reached and Activate instead of through
 * simulated physics.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match.Missions.Triggers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Match.Missions;

public sealed class MissionTriggerTests
{
    /// <summary>
    /// With scaling on, the count is multiplied by complexity / 100 and rounded up: 4 at 75 gives
    /// 3, and 3 at 33 gives 0.99 and so 1. The result is then held between zero and the number of
    /// spawn points, which is why complexity 150 still gives 4 and two points cap the wave at 2.
    /// With scaling off, complexity 50 changes nothing, but the same limits apply, so a count of -3
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(4, true, 100, 4, 4)]
    [InlineData(4, true, 75, 4, 3)]
    [InlineData(4, true, 50, 4, 2)]
    [InlineData(4, true, 1, 4, 1)]
    [InlineData(4, true, 0, 4, 0)]
    [InlineData(4, true, -20, 4, 0)]
    [InlineData(4, true, 150, 4, 4)]
    [InlineData(4, true, 100, 2, 2)]
    [InlineData(3, true, 33, 4, 1)]
    [InlineData(4, false, 50, 4, 4)]
    [InlineData(6, false, 100, 3, 3)]
    [InlineData(-3, false, 100, 4, 0)]
    [InlineData(4, false, 100, 0, 0)]
    public void The_wave_size_scales_by_difficulty_rounding_up_and_never_exceeds_the_spawn_points(int count, bool scaled, int complexity, int points, int expected) =>
        Assert.Equal(expected, MissionSpawnAndDestroyTrigger.WaveSize(count, scaled, complexity, points));

    /// <summary>
    /// Complexity adds its percentage to the base values, so 50 turns 100 / 200 into 150 / 300, and
    /// the separate shield and hull factors multiply that. The hp percent is a multiplier held
    /// between 0.1 and 10: 20 at complexity 100 gives 100 x 2 x 10 = 2000, and 0 gives 100 x 0.1 =
    /// 10. In the last row a negative shield factor yields 0, while the negative complexity and the
    /// NaN percent leave the hull at 200.
    /// </summary>
    [Theory]
    [InlineData(50, true, 1f, 1f, 1f, 150f, 300f)]
    [InlineData(50, false, 1f, 1f, 1f, 100f, 200f)]
    [InlineData(0, true, 2f, 0.5f, 1f, 200f, 100f)]
    [InlineData(100, true, 1f, 1f, 20f, 2000f, 4000f)]
    [InlineData(0, true, 1f, 1f, 0f, 10f, 20f)]
    [InlineData(-50, true, -1f, 1f, float.NaN, 0f, 200f)]
    public void Enemy_shield_and_hull_grow_with_difficulty_then_by_factors_and_the_clamped_hp_percent(
        int complexity, bool byComplexity, float shieldFactor, float hullFactor, float hpPercent, float shield, float hull)
    {
        using var world = new MissionWorld(room: false);
        var ship = new GameObject("enemy").AddComponent<SpaceShip>();
        ship.shieldCapacity = 100f;
        ship.hullArmor = 200f;
        MissionSpawnAndDestroyTrigger.ScaleValues(ship, complexity, byComplexity, shieldFactor, hullFactor, hpPercent);
        Assert.Equal(shield, ship.shieldCapacity, 3);
        Assert.Equal(hull, ship.hullArmor, 3);
    }

    /// <summary>
    /// The offline room is needed here because this client must be the master to run the spawn. An
    /// empty wave still has to complete, or the task that waits for it could not advance.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 0)]
    public void A_wave_without_spawn_points_completes_on_the_master_as_an_empty_wave(int count, int points)
    {
        using var world = new MissionWorld();
        var wave = new GameObject("wave").AddComponent<MissionSpawnAndDestroyTrigger>();
        wave.mSpawnCount = count;
        // Guards the premise of the test: a newly added trigger has no spawn points, whatever
        // spawn count is asked for.
        Assert.Equal(points, wave.mEnemySpawns.Count);
        int called = 0;
        wave.Init(100, () => called++);
        world.Frames(3);
        Assert.True(wave.Completed);
        // The callback must have run once although three frames were stepped, so completion is not
        // reported again on later frames.
        Assert.Equal(1, called);
        Assert.Empty(wave._aiShips);
    }

    /// <summary>
    /// Runs without a room and fills the wave's ship list by hand, so the completion check is
    /// tested apart from network spawning.
    /// </summary>
    [Fact]
    public void A_wave_of_ships_completes_only_when_every_ship_is_dead_or_gone()
    {
        using var world = new MissionWorld(room: false);
        var wave = new GameObject("wave").AddComponent<MissionSpawnAndDestroyTrigger>();
        var a = new GameObject("a").AddComponent<SpaceShipFighter>();
        var b = new GameObject("b").AddComponent<SpaceShipFighter>();
        wave.Init(100, null);
        wave._aiShips.AddRange([a, b]);
        // Marks the spawning as finished. The ships are added after Init and before this flag, so
        // the check sees a full list when it starts to count.
        wave._spawnCompleted = true;
        a.isDeath = true;
        world.Frames(2);
        Assert.False(wave.Completed);
        // The second ship is destroyed without its death flag being set, so the wave has to treat
        // a vanished ship like a dead one. Otherwise a ship that left the match would block the
        // mission.
        EngineObject.Destroy(b.gameObject);
        world.Frames(2);
        Assert.True(wave.Completed);
    }

    /// <summary>
    /// The match is one-way and case-sensitive: the picked name must contain the required one, so a
    /// "(Clone)" suffix is accepted while the shorter "crate" is not. A null or empty pick counts
    /// for nothing. An empty required name also matches nothing, although string.Contains would
    /// return true for it.
    /// </summary>
    [Theory]
    [InlineData("crateIntelegence", "crateIntelegence", true)]
    [InlineData("crateIntelegence(Clone)", "crateIntelegence", true)]
    [InlineData("crate", "crateIntelegence", false)]
    [InlineData("", "crateIntelegence", false)]
    [InlineData(null, "crateIntelegence", false)]
    [InlineData("crateintelegence", "crateIntelegence", false)]
    [InlineData("crate-repair", "crateIntelegence", false)]
    [InlineData("crate-repair", "", false)]
    public void A_pick_up_counts_when_its_name_contains_the_required_one(string? picked, string required, bool counts) =>
        Assert.Equal(counts, MissionCrateHuntingTrigger.Counts(picked, required));

    /// <summary>
    /// Leaves the trigger at its default settings, which ask for three crates of the intelligence
    /// kind. Of the eight pick-ups, one comes before Init, three have other names and one comes
    /// after completion, which leaves exactly three that count.
    /// </summary>
    [Fact]
    public void Crate_hunting_counts_three_intelligence_crates_shows_the_counter_and_completes_once()
    {
        using var world = new MissionWorld(room: false);
        var hunt = new GameObject("hunt").AddComponent<MissionCrateHuntingTrigger>();
        int called = 0;
        hunt.OnPickedUp("crateIntelegence");
        Assert.Equal(0, hunt.currentCrateCount);
        hunt.Init(100, () => called++);
        hunt.OnPickedUp("crateIntelegence");
        // The placeholder receives the coloured counter, here 1 of 3, because the pick-up before
        // Init was not counted.
        Assert.Equal("Collect <color=white>(1/3)</color> data", hunt.UpdateTaskDescription("Collect {0} data"));
        hunt.OnPickedUp("crate");
        hunt.OnPickedUp("");
        hunt.OnPickedUp("crate-shield");
        Assert.False(hunt.Completed);
        hunt.OnPickedUp("crateIntelegence");
        hunt.OnPickedUp("crateIntelegence");
        // This pick-up would be the fourth. It must neither raise the counter past 3 nor run the
        // callback a second time.
        hunt.OnPickedUp("crateIntelegence");
        Assert.True(hunt.Completed);
        Assert.Equal(1, called);
        Assert.Equal(3, hunt.currentCrateCount);
    }

    /// <summary>
    /// The sign selects the direction: true asks for a throttle above the target, false for one
    /// below it. Equality completes neither, so 0.5 against 0.5 fails both ways.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.5f, true, true)]
    [InlineData(0.5f, 0.5f, true, false)]
    [InlineData(0.4f, 0.5f, true, false)]
    [InlineData(0.4f, 0.5f, false, true)]
    [InlineData(0.5f, 0.5f, false, false)]
    public void The_throttle_must_pass_its_threshold_strictly(float throttle, float target, bool above, bool completes)
    {
        using var world = new MissionWorld(room: false);
        var (ship, _) = MissionWorld.Pilot();
        var trigger = new GameObject("throttle").AddComponent<ThrottleTrigger>();
        trigger.targetValue = target;
        trigger.sign = above;
        trigger.Init(100, null);
        ship.throttle = throttle;
        world.Frames(2);
        Assert.Equal(completes, trigger.Completed);
    }

    /// <summary>
    /// Steps frames before the afterburner is lit to show that an idle ship does not complete the
    /// trigger, then allows a single frame for it to notice the change.
    /// </summary>
    [Fact]
    public void The_afterburner_completes_its_trigger()
    {
        using var world = new MissionWorld(room: false);
        var (ship, _) = MissionWorld.Pilot();
        var trigger = new GameObject("burn").AddComponent<ForsageTrigger>();
        trigger.Init(100, null);
        world.Frames(2);
        Assert.False(trigger.Completed);
        ship.forsage = true;
        world.Frames(1);
        Assert.True(trigger.Completed);
    }

    /// <summary>
    /// Both objects share layer 11, so the layer mask alone cannot tell them apart. The ship sits
    /// at the origin and the trigger sphere covers z 30 to 70, in front of the info point at 400;
    /// the ray must pass the trigger volume and hit the solid collider behind it. If it stopped at
    /// trigger volumes, a bot in the line of sight would hide the info point.
    /// </summary>
    [Fact]
    public void The_look_ray_passes_a_bots_targeting_sphere_and_finds_the_info_point()
    {
        using var world = new MissionWorld(room: false);
        var (ship, _) = MissionWorld.Pilot();
        ship.transform.position = Vector3.Zero;
        var sphere = new GameObject("bot-sphere") { layer = 11 };
        sphere.transform.position = new Vector3(0, 0, 50);
        var volume = sphere.AddComponent<SphereCollider>();
        volume.radius = 20f;
        volume.isTrigger = true;
        var info = new GameObject("info") { layer = 11, tag = "info" };
        info.transform.position = new Vector3(0, 0, 400);
        info.AddComponent<SphereCollider>().radius = 5f;
        var trigger = new GameObject("look").AddComponent<PlayerDirectionTrigger>();
        trigger.Init(100, null);
        world.Frames(3);
        Assert.True(trigger.Completed);
        // Finding the info point also switches its object off.
        Assert.False(info.activeSelf);
    }

    /// <summary>
    /// The rock is solid, on the right layer and straight ahead, so the missing "info" tag is the
    /// only thing that keeps the trigger from completing.
    /// </summary>
    [Fact]
    public void The_look_ray_ignores_an_untagged_object()
    {
        using var world = new MissionWorld(room: false);
        MissionWorld.Pilot();
        var rock = new GameObject("rock") { layer = 11 };
        rock.transform.position = new Vector3(0, 0, 100);
        rock.AddComponent<SphereCollider>().radius = 5f;
        var trigger = new GameObject("look").AddComponent<PlayerDirectionTrigger>();
        trigger.Init(100, null);
        world.Frames(3);
        Assert.False(trigger.Completed);
    }

    /// <summary>
    /// Reached takes the collider and whether it belongs to the local ship. The local collider sits
    /// on a child object, so ownership has to be found through the parent chain and not by
    /// comparing the objects themselves.
    /// </summary>
    [Fact]
    public void A_navpoint_completes_for_the_local_ship_only()
    {
        using var world = new MissionWorld(room: false);
        var point = new GameObject("nav");
        var volume = point.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        var nav = point.AddComponent<MissionNavpoint>();
        var local = new GameObject("local");
        var hull = new GameObject("hull");
        hull.transform.SetParent(local.transform, false);
        var localCollider = hull.AddComponent<SphereCollider>();
        var bot = new GameObject("bot").AddComponent<SphereCollider>();
        // Even the right ship is ignored before Init, so a ship already inside the volume cannot
        // complete a task that has not begun.
        nav.Reached(localCollider, Waypoints.IsUnder(localCollider, local.transform));
        Assert.False(nav.Completed);
        nav.Init(100, null);
        nav.Reached(bot, Waypoints.IsUnder(bot, local.transform));
        Assert.False(nav.Completed);
        nav.Reached(localCollider, Waypoints.IsUnder(localCollider, local.transform));
        Assert.True(nav.Completed);
        // On completion both the volume and its object are switched off, so the point cannot be
        // reached again.
        Assert.False(volume.enabled);
        Assert.False(point.activeSelf);
    }

    /// <summary>
    /// The points begin inactive, as Init is responsible for showing them. Its first callback
    /// receives the index of the newly selected point and its second one runs at the end of the
    /// route.
    /// </summary>
    [Fact]
    public void A_route_reports_each_point_and_completes_after_the_last()
    {
        using var world = new MissionWorld(room: false);
        var route = new GameObject("route").AddComponent<PathPointController>();
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("p" + i).AddComponent<PathPointTrigger>();
            p.gameObject.SetActive(false);
            route.pathPoints.Add(p);
        }
        var selected = new List<int>();
        int completed = 0;
        route.Init(selected.Add, () => completed++);
        // Init shows the current point and the one after it, so the pilot sees where to turn next;
        // the third stays hidden.
        Assert.True(route.pathPoints[0]!.gameObject.activeSelf);
        Assert.True(route.pathPoints[1]!.gameObject.activeSelf);
        Assert.False(route.pathPoints[2]!.gameObject.activeSelf);
        route.Activate();
        // Completed already reads true after the first of three activations, while the callback
        // has not yet run even after the second. Code that needs the end of the route has to rely
        // on the callback.
        Assert.True(route.Completed);
        route.Activate();
        Assert.Equal(0, completed);
        route.Activate();
        Assert.Equal([1, 2], selected);
        Assert.Equal(1, completed);
        Assert.Equal(3, route.m_numberOfActivations);
    }

    /// <summary>
    /// Each weapon starts with 3 of 10 charges. A ship without weapons must neither fail nor
    /// complete the trigger.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Reload_watches_the_weapons_the_ship_has(int weapons)
    {
        using var world = new MissionWorld(room: false);
        var (ship, _) = MissionWorld.Pilot();
        for (int i = 0; i < weapons; i++)
        {
            var gun = new GameObject("gun" + i).AddComponent<Weapon>();
            gun.chargeCount = 10;
            gun.currentChargeCount = 3;
            ship.weapons.Add(gun);
        }
        var trigger = new GameObject("reload").AddComponent<ReloadTrigger>();
        trigger.Init(100, null);
        world.Frames(2);
        Assert.False(trigger.Completed);
        if (weapons > 0)
        {
            // Fills only the last weapon. With two weapons the first still holds 3 charges, so one
            // full weapon is enough and the trigger has to look past the first.
            ship.weapons[weapons - 1]!.currentChargeCount = 10;
            world.Frames(1);
            Assert.True(trigger.Completed);
        }
    }

    /// <summary>
    /// Covers the two ways a target can be lost: its death flag is set, or its object is destroyed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_watched_ship_completes_its_trigger_when_dead_or_gone(bool destroy)
    {
        using var world = new MissionWorld(room: false);
        var target = new GameObject("target").AddComponent<SpaceShip>();
        var trigger = new GameObject("death").AddComponent<ShipDeathTrigger>();
        trigger.Init(100, null);
        world.Frames(2);
        // Without a target the trigger must wait. Treating "no target yet" as "target gone" would
        // complete the task before the ship had even spawned.
        Assert.False(trigger.Completed);
        trigger.SetTarget(target);
        world.Frames(2);
        Assert.False(trigger.Completed);
        if (destroy)
        {
            EngineObject.Destroy(target.gameObject);
        }
        else
        {
            target.isDeath = true;
        }
        world.Frames(2);
        Assert.True(trigger.Completed);
        Assert.False(trigger.isActiveTrigger);
    }

    /// <summary>
    /// The first second runs without an enemy in view, so the later completion can only come from
    /// the lock on the ship that is added afterwards.
    /// </summary>
    [Fact]
    public void A_lock_of_the_players_radar_completes_its_trigger()
    {
        using var f = new Tests.Ships.LockFixture();
        // The fixture's locking ship becomes the player's ship through this PlayerInput, which is
        // how the trigger can tell the player's radar from another one.
        f.Locker.gameObject.AddComponent<PlayerInput>().Init(f.Locker);
        var trigger = new GameObject("lock").AddComponent<LockTargetTrigger>();
        trigger.Init(100, null);
        f.Run(1f);
        Assert.False(trigger.Completed);
        f.Fighter("enemy", Tests.Ships.LockFixture.AtScore(0.05f));
        f.Run(3f);
        Assert.Contains(f.Events, e => e.Name == "locked enemy");
        Assert.True(trigger.Completed);
    }
}
