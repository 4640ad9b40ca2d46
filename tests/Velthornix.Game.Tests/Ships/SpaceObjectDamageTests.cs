/*
 * Pins down the damage, repair, regeneration and registry rules of SpaceObject without any
 * network. Damage passes through the shield first and then the hull, each with its own factor, and
 * only ApplyDamage is shown to kill; the direct and forced variants move the numbers alone. Most
 * tests set the fields by hand on an object in a fresh headless world, while the regeneration
 * tests step a ship fixture through time. The host must exist before the object is made, and the
 * static registry always refers to the current world.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class SpaceObjectDamageTests
{
    /// <summary>
    /// With a raised shield S and fs above 0, the shield loses the smaller of S and fs * damage,
    /// and the hull loses fh * (damage - S / fs), not below 0. For S 10, fs 0.25, fh 0.5 and damage
    /// 100, the shield absorbs 40 of the damage and the hull takes 0.5 * 60 = 30. A hull at exactly
    /// 0 is already a kill, and it is not clamped: 50 - 80 leaves -30.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, float, bool> Hits => new()
    {
        // shield, fs, fh, hull, damage -> shield part, hull part, shield after, hull after, killed
        // The shield breaks: it reports what it held; the hull takes what the shield did not absorb (S / fs of it).
        { 30, 0.5f, 1, 1000, 100, 30, 40, 0, 960, false },
        { 10, 0.5f, 1, 1000, 100, 10, 80, 0, 920, false },
        { 50, 0.5f, 1, 1000, 100, 50, 0, 0, 1000, false },
        { 30, 1, 1, 1000, 100, 30, 70, 0, 930, false },
        { 10, 0.25f, 0.5f, 1000, 100, 10, 30, 0, 970, false },
        // The shield holds.
        { 80, 0.5f, 1, 1000, 100, 50, 0, 30, 1000, false },
        // No shield.
        { 0, 0.5f, 0.8f, 1000, 100, 0, 80, 0, 920, false },
        { 0, 1, 1, 80, 80, 0, 80, 0, 0, true },
        { 0, 1, 1, 50, 80, 0, 80, 0, -30, true },
        // A shield factor of 0 makes a raised shield immune; a shield below 0 takes nothing.
        { 100, 0, 1, 1000, 100, 0, 0, 100, 1000, false },
        { -5, 1, 1, 1000, 100, 0, 0, -5, 1000, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_splits_between_shield_and_hull(float shield, float fs, float fh, float hull, float damage,
        float shieldPart, float hullPart, float shieldAfter, float hullAfter, bool killed)
    {
        using var host = new HeadlessHost();
        var target = new GameObject("target").AddComponent<SpaceObject>();
        target.shieldDamageFactor = fs;
        target.hullArmorDamageFactor = fh;
        target.currentShieldCapacity = shield;
        target.currentHullArmor = hull;
        var events = new List<(float, float, AttackArgs)>();
        target.DamageTakenEvent += (s, h, a) => events.Add((s, h, a));
        int disabled = 0;
        target.DisableSpaceObjectEvent += _ => disabled++;
        (float, float)? reported = null;
        // Nullable, so that a callback that never ran differs from one that reported false.
        bool? killReport = null;
        var hit = new AttackArgs(damage, Vector3.One, Vector3.UnitZ, 3, 4);

        target.ApplyDamage(hit, (s, h) => reported = (s, h), k => killReport = k);

        Assert.Equal((shieldPart, hullPart), reported);
        // The event must fire once, with the same split as the callback and the attack record
        // unchanged, even when both parts are 0.
        Assert.Equal([(shieldPart, hullPart, hit)], events);
        Assert.Equal(shieldAfter, target.currentShieldCapacity, 3);
        Assert.Equal(hullAfter, target.currentHullArmor, 3);
        Assert.Equal(killed, killReport);
        Assert.Equal(killed, target.IsDeath());
        // The disable event belongs to the kill alone: once when the hull runs out, otherwise not
        // at all.
        Assert.Equal(killed ? 1 : 0, disabled);
        // A shielded hit never costs the hull more than the same hit on no shield.
        Assert.True(hullPart <= fh * damage);
    }

    /// <summary>
    /// The part is the smaller of the shield and 0.5 * 100 = 50: a shield of 30 gives 30, one of 80
    /// gives 50 and keeps 30. A shield at or below 0 gives 0 and stays as it is.
    /// </summary>
    public static TheoryData<float, float, float, float> ShieldSteps => new()
    {
        // shield, damage (fs 0.5) -> shield part, shield after
        { 30, 100, 30, 0 },
        { 80, 100, 50, 30 },
        { 0, 100, 0, 0 },
        { -4, 100, 0, -4 },
    };

    [Theory]
    [MemberData(nameof(ShieldSteps))]
    public void The_shield_step_alone_reports_at_most_the_shield_it_takes(float shield, float damage, float part, float after)
    {
        using var host = new HeadlessHost();
        var target = new GameObject("target").AddComponent<SpaceObject>();
        target.shieldDamageFactor = 0.5f;
        target.currentShieldCapacity = shield;
        target.currentHullArmor = 100f;

        Assert.Equal(part, target.ApplyShieldDamage(damage));
        // The hull keeps its 100 even when the shield breaks; this step does not pass the rest on.
        Assert.Equal((after, 100f), (target.currentShieldCapacity, target.currentHullArmor));
    }

    [Fact]
    public void Direct_hull_and_forced_damage_never_kill()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("target").AddComponent<SpaceObject>();
        target.hullArmorDamageFactor = 0.5f;
        target.currentShieldCapacity = 10f;
        target.currentHullArmor = 40f;
        var events = new List<(float, float)>();
        target.DamageTakenEvent += (s, h, _) => events.Add((s, h));

        // The hull factor applies and the shield is bypassed: 0.5 * 100 = 50 takes the hull from
        // 40 to -10. The full 50 is returned, although only 40 was left, and no event is raised.
        Assert.Equal(50f, target.ApplyStructureDamage(100f));
        // Forced amounts are taken as given, without factors: the shield goes from 10 to -15 and
        // the hull from -10 to -15. This call does raise the event.
        target.ForceApplyDamage(25f, 5f, default);

        Assert.Equal((-15f, -15f, false), (target.currentShieldCapacity, target.currentHullArmor, target.IsDeath()));
        Assert.Equal([(25f, 5f)], events);
    }

    [Fact]
    public void A_dead_object_ignores_hits()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("target").AddComponent<SpaceObject>();
        target.hullArmorDamageFactor = 1f;
        target.currentHullArmor = 80f;
        int events = 0;
        target.DamageTakenEvent += (_, _, _) => events++;
        // Brings the hull to exactly 0, which kills the object and raises the one event expected
        // below.
        target.ApplyDamage(new AttackArgs { damage = 80f });
        bool called = false;

        target.ApplyDamage(new AttackArgs { damage = 50f }, (_, _) => called = true, _ => called = true);

        Assert.Equal(1, events);
        Assert.False(called);
        // Still 0 and not -50, so the second hit was dropped before it reached the hull.
        Assert.Equal(0f, target.currentHullArmor);
    }

    public static TheoryData<float> BadDamage => new() { -1f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    [Theory]
    [MemberData(nameof(BadDamage))]
    public void Bad_damage_changes_and_raises_nothing_and_warns_once(float damage)
    {
        using var host = new HeadlessHost();
        using var log = new WorldLogSink();
        var target = new GameObject("target").AddComponent<SpaceObject>();
        target.shieldDamageFactor = 1f;
        target.hullArmorDamageFactor = 1f;
        target.currentShieldCapacity = 10f;
        target.currentHullArmor = 100f;
        bool raised = false;
        target.DamageTakenEvent += (_, _, _) => raised = true;

        // The event and both callbacks set the same flag, so any one of them running fails the
        // test.
        target.ApplyDamage(new AttackArgs { damage = damage }, (_, _) => raised = true, _ => raised = true);

        Assert.False(raised);
        Assert.Equal((10f, 100f, false), (target.currentShieldCapacity, target.currentHullArmor, target.isDeath));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The expected rate is recovery * (1.01 - current / capacity) per second. The 0.01 keeps it
    /// above zero near the top, so the shield really reaches its capacity instead of only creeping
    /// towards it.
    /// </summary>
    [Fact]
    public void Regeneration_runs_at_the_formula_rate_up_to_the_capacity_and_not_while_dead()
    {
        using var fixture = new ShipFixture();
        var ship = fixture.Ship;
        ship.shieldCapacity = 100f;
        ship.shieldRecoveryValue = 10f;
        ship.currentShieldCapacity = 0f;

        fixture.Run(ShipFixture.Frame);
        // Empty: 1.01 x recovery per second.
        Assert.Equal(1.01f * 10f * ShipFixture.Frame, ship.currentShieldCapacity, 4);

        ship.currentShieldCapacity = 99f;
        fixture.Run(ShipFixture.Frame);
        // At 99 %: 2 % of the recovery.
        Assert.Equal(99f + 0.02f * 10f * ShipFixture.Frame, ship.currentShieldCapacity, 4);

        // Long enough by far: at this rate the climb from 99 to 100 takes about 7 s.
        fixture.Run(120f);
        float full = ship.currentShieldCapacity;
        // The last step may carry the shield slightly past 100, by no more than one frame at the
        // rate for 99 %.
        Assert.InRange(full, 100f, 100f + 0.02f * 10f * ShipFixture.Frame);
        fixture.Run(1f);
        // Exact equality: once at or over the capacity, the shield no longer moves, not even back
        // down to 100.
        Assert.Equal(full, ship.currentShieldCapacity);

        ship.currentShieldCapacity = 20f;
        ship.isDeath = true;
        fixture.Run(1f);
        Assert.Equal(20f, ship.currentShieldCapacity);
    }

    /// <summary>
    /// With a capacity of 0 there is no fill level to derive a rate from, so the shield stays put,
    /// even below zero and with a recovery value set.
    /// </summary>
    [Fact]
    public void No_shield_capacity_regenerates_nothing()
    {
        using var fixture = new ShipFixture();
        fixture.Ship.shieldCapacity = 0f;
        fixture.Ship.shieldRecoveryValue = 10f;
        fixture.Ship.currentShieldCapacity = -3f;

        fixture.Run(1f);

        Assert.Equal(-3f, fixture.Ship.currentShieldCapacity);
    }

    /// <summary>
    /// The result is current + fraction * capacity, cut at the capacity: 350 + 0.25 * 400 = 450
    /// becomes 400. The share is of the capacity, not of what is missing, and a negative hull is
    /// repaired from where it stands: -20 + 1000 = 980.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Repairs => new()
    {
        // shield repair?, capacity, current, fraction, result
        { true, 400, 350, 0.25f, 400 },
        { true, 400, 100, 0.25f, 200 },
        { false, 1000, 500, 0.1f, 600 },
        { false, 1000, -20, 1f, 980 },
        { false, 1000, 950, 0.5f, 1000 },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void Repairs_add_a_share_of_the_capacity_capped_at_it(bool shield, float capacity, float current, float fraction, float result)
    {
        using var host = new HeadlessHost();
        var target = new GameObject("target").AddComponent<SpaceObject>();
        target.shieldCapacity = target.hullArmor = capacity;
        // Set on purpose: repairs work on a dead object too.
        target.isDeath = true;
        if (shield)
        {
            target.currentShieldCapacity = current;
            target.ApplyShieldRepair(fraction);
            Assert.Equal(result, target.currentShieldCapacity, 3);
        }
        else
        {
            target.currentHullArmor = current;
            target.ApplyStructureRepair(fraction);
            Assert.Equal(result, target.currentHullArmor, 3);
        }
    }

    [Fact]
    public void The_registry_is_per_world_and_follows_init_and_destruction()
    {
        using var host = new HeadlessHost();
        var created = new List<SpaceObject>();
        var destroyed = new List<(SpaceObject, bool)>();
        SpaceObject.CreateSpaceObjectEvent += created.Add;
        // Looks the object up while the event is being raised; the false expected below means it
        // leaves the registry before listeners hear of it.
        SpaceObject.DestroySpaceObjectEvent += o => destroyed.Add((o, SpaceObject.spaceObjects.ContainsKey(o.GetInstanceID())));
        var target = new GameObject("target").AddComponent<SpaceObject>();
        target.shieldCapacity = 5f;
        target.hullArmor = 9f;

        // Registers the object, announces it and fills the current shield and hull from their
        // capacities.
        target.Init();

        Assert.Same(target, SpaceObject.spaceObjects[target.GetInstanceID()]);
        Assert.Equal([target], created);
        Assert.Equal((5f, 9f), (target.currentShieldCapacity, target.currentHullArmor));
        using (var other = new HeadlessHost())
        {
            Assert.Empty(SpaceObject.spaceObjects);
        }
        // The second host had become the current world, so the first must be made current again
        // before its objects and registry are used.
        host.World.MakeCurrent();

        EngineObject.Destroy(target.gameObject);
        // The checks on the destruction come only after a step of the host.
        host.Step();

        Assert.Equal([(target, false)], destroyed);
        Assert.Empty(SpaceObject.spaceObjects);
    }

    /// <summary>
    /// Covers the list as a new object has it and then an explicitly empty one; both must give the
    /// default record instead of throwing.
    /// </summary>
    [Fact]
    public void An_empty_attack_list_gives_a_record_of_zeros()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("target").AddComponent<SpaceObject>();
        Assert.Equal(default, target.GetLastAttackArgs());
        target.lastAttack = [];
        Assert.Equal(default, target.GetLastAttackArgs());
    }
}
