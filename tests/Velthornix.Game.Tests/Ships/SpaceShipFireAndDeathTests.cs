/*
 * Plays damage, fire, death and respawn of a ship on a fixture that runs time frame by frame and
 * records hits. Fires depend on random draws, so FireSeed searches for a seed with a usable
 * duration, and BurningShip hands out a ship already lit with it. The tests then run past the
 * moment when something should happen, or should no longer happen, and compare hit counts, events
 * and hull. Death tests also follow the order of events from the killing hit through destruction
 * to respawn, with the round rules deciding the last step.
 */
using Velthornix.Engine.Maths;
using Velthornix.Game.Backend;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class SpaceShipFireAndDeathTests
{
    /// <summary>
    /// Two ids keep the one who lit the fire apart from the one who deals a later killing blow.
    /// </summary>
    private const int AttackerA = 11;
    private const int AttackerB = 12;

    /// <summary>A seed whose fire (drawn second, after the fire chance) doesn't end near a tick.</summary>
    private static (int Seed, float Duration) FireSeed()
    {
        for (int seed = 1; ; seed++)
        {
            // Replays the ship's own draws on a second generator with the same seed. The order
            // must match the ship's, chance first and duration second, or the predicted length
            // would be wrong.
            var replay = new SeededRandom(seed);
            float chance = replay.Value;
            float duration = replay.Range(SpaceShip.onBoardFireMinTimeLength, SpaceShip.onBoardFireMaxTimeLength);
            // The part of the fire left after its last tick. A fire of 3.2 s with ticks every 0.5
            // s leaves 0.2, well away from both neighbouring ticks, so a frame of rounding can't
            // change the tick count.
            float past = duration % SpaceShip.onBoardFireTickTime;
            if (chance > 0f && past > 0.1f && past < 0.4f)
            {
                return (seed, duration);
            }
        }
    }

    /// <summary>
    /// Returns a ship lit by a 10 point hit from AttackerA. The seed, the zero resistance and the
    /// event handler must be in place before that hit, since it draws the chance and raises the
    /// first event. Hits[0] is the lighting hit, with the ticks behind it. The caller disposes the
    /// fixture.
    /// </summary>
    private static ShipFixture BurningShip(out float duration, out List<bool> fireEvents)
    {
        var fixture = new ShipFixture().RecordHits();
        var (seed, length) = FireSeed();
        duration = length;
        var ship = fixture.Ship;
        ship.random = new SeededRandom(seed);
        ship.onBoardFireResist = 0f;
        var events = new List<bool>();
        ship.FireOnBoardNetworkEvent += events.Add;
        fireEvents = events;
        ship.ApplyDamage(ShipFixture.Hit(10f, attacker: AttackerA));
        return fixture;
    }

    [Fact]
    public void A_fire_ticks_every_half_second_through_the_hit_path_credited_to_the_last_attacker()
    {
        using var fixture = BurningShip(out float duration, out var fireEvents);
        var ship = fixture.Ship;
        float start = fixture.Hits[0].Time;

        fixture.Run(12f);

        var ticks = fixture.Hits.Skip(1).ToList();
        // The first tick comes at time 0, so a started interval counts as a whole one: 3.2 s gives
        // 6.4 intervals and 7 ticks, at 0 to 3.0 s.
        int expected = (int)MathF.Ceiling(duration / SpaceShip.onBoardFireTickTime);
        Assert.Equal(expected, ticks.Count);
        for (int k = 0; k < ticks.Count; k++)
        {
            // Tick k at k x 0.5 s (frames land on the half seconds); the first at once.
            Assert.Equal(k * 0.5f, ticks[k].Time - start, 4);
            Assert.Equal((0f, 50f), (ticks[k].Shield, ticks[k].Hull));
            Assert.Equal(AttackerA, ticks[k].Args.attacker);
        }
        Assert.Equal([true, false], fireEvents);
        Assert.False(ship.isFireOnBoard);
        // The ship starts with 1000 hull; 7 ticks would leave 1000 - 10 - 350 = 640.
        Assert.Equal(1000f - 10f - 50f * expected, ship.currentHullArmor, 2);
        // The ticks are merged into the entry of the attacker who lit the fire, so its damage is
        // the hit plus all ticks.
        Assert.Equal(10f + 50f * expected, ship.GetLastAttackArgs().damage, 2);
    }

    [Fact]
    public void A_fire_tick_goes_through_the_shield_first()
    {
        var fixture = new ShipFixture().RecordHits();
        using var _ = fixture;
        var ship = fixture.Ship;
        ship.random = new SeededRandom(FireSeed().Seed);
        ship.onBoardFireResist = 0f;
        ship.currentHullArmor = 500f;
        ship.ApplyDamage(ShipFixture.Hit(10f, attacker: AttackerA));
        // The hull hit started a fire; a shield raised since takes the next tick.
        ship.shieldCapacity = ship.currentShieldCapacity = 1000f;

        // The first tick already fell inside the hit, on the bare hull; this run reaches the one
        // at 0.5 s.
        fixture.Run(0.5f);

        Assert.True(ship.isFireOnBoard);
        Assert.Equal((50f, 0f), (fixture.Hits[^1].Shield, fixture.Hits[^1].Hull));
    }

    public static TheoryData<string> Enders => new() { "repair", "recharge", "death", "death from the network" };

    /// <summary>
    /// Lets the fire burn, ends it in one of four ways and then checks that no tick follows. Repair
    /// and recharge put it out and raise the end event, while both kinds of death stop the ticks
    /// without doing so.
    /// </summary>
    [Theory]
    [MemberData(nameof(Enders))]
    public void A_fire_ends_early(string ender)
    {
        using var fixture = BurningShip(out _, out var fireEvents);
        var ship = fixture.Ship;
        // Stops between the ticks at 1.0 and 1.5 s, so no tick falls together with the ender.
        fixture.Run(1.2f);
        int hits = fixture.Hits.Count;

        switch (ender)
        {
            case "repair": ship.ApplyStructureRepair(0.1f); break;
            case "recharge": ship.Recharge(); break;
            // The killing hit is recorded as well, so the expected count grows by one; the other
            // enders add no hit.
            case "death": ship.ApplyDamage(ShipFixture.Hit(5000f, attacker: AttackerB)); hits++; break;
            default: ship.ForceDisableSpaceObject(); break;
        }
        // Read after the ender, because repair, recharge and the killing hit may change the hull
        // themselves.
        float hull = ship.currentHullArmor;
        fixture.Run(12f);

        Assert.Equal(hits, fixture.Hits.Count);
        Assert.Equal(hull, ship.currentHullArmor);
        if (ender is "repair" or "recharge")
        {
            Assert.False(ship.isFireOnBoard);
            Assert.Equal([true, false], fireEvents);
        }
        else
        {
            // A dead ship keeps burning in its state until its destruction resets it.
            Assert.True(ship.isFireOnBoard);
            Assert.Equal([true], fireEvents);
        }
    }

    public static TheoryData<float, float, float, bool> FireChances => new()
    {
        // resist, shield, damage, fire
        { 1f, 0f, 100f, false },
        { 0f, 0f, 100f, true },
        { 0f, 1000f, 100f, false },
    };

    /// <summary>
    /// Splits the damage into 20 small hits, each a new chance, and stops at the first fire. With
    /// resistance 1 no draw wins, and behind the 1000 point shield no hit reaches the hull.
    /// </summary>
    [Theory]
    [MemberData(nameof(FireChances))]
    public void Only_a_hull_hit_that_beats_the_resistance_starts_a_fire(float resist, float shield, float damage, bool fire)
    {
        using var fixture = new ShipFixture();
        var ship = fixture.Ship;
        ship.random = new SeededRandom(FireSeed().Seed);
        ship.onBoardFireResist = resist;
        ship.shieldCapacity = ship.currentShieldCapacity = shield;
        ship.shieldDamageFactor = 0.5f;

        for (int i = 0; i < 20 && !ship.isFireOnBoard; i++)
        {
            ship.ApplyDamage(ShipFixture.Hit(damage / 20f));
        }

        Assert.Equal(fire, ship.isFireOnBoard);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void A_killing_hit_draws_the_fire_chance_and_the_fire_it_lights_ends_with_the_death(float resist, bool fire)
    {
        var fixture = new ShipFixture().RecordHits();
        using var _ = fixture;
        var ship = fixture.Ship;
        ship.random = new SeededRandom(FireSeed().Seed);
        ship.onBoardFireResist = resist;
        ship.currentHullArmor = 5f;
        var fireEvents = new List<bool>();
        ship.FireOnBoardNetworkEvent += fireEvents.Add;

        ship.ApplyDamage(ShipFixture.Hit(10f, attacker: AttackerA));
        // Counted before time runs on, so a tick after the death would show as a difference.
        int hits = fixture.Hits.Count;
        fixture.Run(12f);

        Assert.True(ship.IsDeath());
        Assert.Equal(fire, ship.isFireOnBoard);
        // Lit, it ticked once inside the hit; the death stopped it, so it neither ticks again nor ends by itself.
        Assert.Equal(fire ? [true] : [], fireEvents);
        Assert.Equal(fire ? 2 : 1, hits);
        Assert.Equal(hits, fixture.Hits.Count);
    }

    /// <summary>
    /// The hit leaves 20 of 30 hull, and the first tick of 50, still inside ApplyDamage, kills. The
    /// death therefore happens in a nested call, and the outer hit must not raise it again.
    /// </summary>
    [Fact]
    public void A_fire_tick_that_kills_kills_once()
    {
        using var fixture = new ShipFixture();
        var ship = fixture.Ship;
        ship.random = new SeededRandom(FireSeed().Seed);
        ship.onBoardFireResist = 0f;
        ship.currentHullArmor = 30f;
        int disabled = 0;
        int destroyed = 0;
        ship.DisableSpaceObjectEvent += _ => disabled++;
        ship.DestroyShipEvent += () => destroyed++;

        ship.ApplyDamage(ShipFixture.Hit(10f));
        // Longer than the wait of at most 3 s between death and destruction.
        fixture.Run(4f);

        Assert.True(ship.IsDeath());
        Assert.Equal((1, 1), (disabled, destroyed));
    }

    /// <summary>
    /// Both answers can be changed while a test runs, so a round can end between death and respawn.
    /// </summary>
    private sealed class Rules : IShipRoundRules
    {
        public bool Allowed { get; set; }

        public bool Playing { get; set; }

        public bool RespawnIsAllowed() => Allowed;

        public bool RoundIsPlaying() => Playing;

        public void AncorPlayerToRepawn(SpaceShip ship) => Anchored.Add(ship);

        public List<SpaceShip> Anchored { get; } = [];
    }

    public static TheoryData<ResourceBuildManager.BuildType, string, bool> Respawns => new()
    {
        // build, round rules (none, playing, ended during the wait, not allowed), respawned
        { ResourceBuildManager.BuildType.network, "playing", true },
        { ResourceBuildManager.BuildType.ai, "playing", true },
        { ResourceBuildManager.BuildType.network, "none", false },
        { ResourceBuildManager.BuildType.network, "ended", false },
        { ResourceBuildManager.BuildType.network, "not allowed", false },
        { ResourceBuildManager.BuildType.dummy, "playing", false },
    };

    /// <summary>
    /// Follows one death through all its events with their times. The ship returns only if rules
    /// exist, allow it and still report a playing round after the wait, and only for a build that
    /// respawns; a dummy stays gone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Respawns))]
    public void Death_hides_the_ship_after_one_to_three_seconds_and_a_playing_round_brings_it_back(
        ResourceBuildManager.BuildType build, string round, bool respawned)
    {
        using var fixture = new ShipFixture();
        var ship = fixture.Ship;
        ship.objectType = build;
        var time = fixture.Host.World.Time;
        var rules = new Rules { Allowed = round != "not allowed", Playing = true };
        if (round != "none")
        {
            ShipRoundRules.Current = rules;
        }
        var order = new List<(string Name, float Time)>();
        ship.DamageTakenEvent += (_, _, _) => order.Add(("damage", time.time));
        ship.DisableSpaceObjectEvent += _ => order.Add(("disable", time.time));
        SpaceObject.StaticDisableSpaceObjectEvent += _ => order.Add(("static disable", time.time));
        ship.DestroyShipEvent += () =>
        {
            order.Add(("destroy", time.time));
            // Ends the round as the ship is destroyed, so the respawn wait starts in a playing
            // round and finishes in one that is over.
            rules.Playing = round != "ended";
        };
        ship.RespawnEvent += () => order.Add(("respawn", time.time));
        ship.currentHullArmor = 50f;

        ship.ApplyDamage(ShipFixture.Hit(80f));
        // Covers the longest wait for destruction, the respawn time and a spare second, so a
        // respawn that should not come would be seen.
        fixture.Run(3.2f + RemoteSettingsVariables.GameplayRespawnTime + 1f);

        string[] expected = respawned
            ? ["damage", "disable", "static disable", "destroy", "respawn"]
            : ["damage", "disable", "static disable", "destroy"];
        Assert.Equal(expected, order.Select(o => o.Name));
        float kill = order[1].Time;
        float destroy = order[3].Time;
        // A timer is noticed on the first frame after it runs out, hence the extra frame on the
        // upper bound.
        Assert.InRange(destroy - kill, 1f, 3f + ShipFixture.Frame);
        if (respawned)
        {
            Assert.InRange(order[4].Time - destroy, RemoteSettingsVariables.GameplayRespawnTime - 1e-3f,
                RemoteSettingsVariables.GameplayRespawnTime + ShipFixture.Frame + 1e-3f);
        }
    }

    [Fact]
    public void A_ship_killed_during_a_burn_stays_burning_while_dead()
    {
        using var fixture = new ShipFixture();
        var ship = fixture.Ship;
        var model = ship.gameObject.AddComponent<SpaceShipPhysicalBasedModel>();
        model.forsageTime = 2f;
        ship.spaceShipPhysicalBasedModel = model;
        ship.forsageFuel = ship.currentFuel = ship.fuelConsumption = 5f;
        ship.fuelRegeneration = 1f;
        ship.Forsage();

        ship.ApplyDamage(ShipFixture.Hit(5000f));
        // Outlasts the 2 s burn. A live ship would have ended it and regained fuel at 1 a second.
        fixture.Run(3f);

        Assert.True(ship.GetForsage());
        // Dead ships regain no fuel.
        Assert.Equal(0f, ship.currentFuel);
    }

    [Fact]
    public void Respawn_makes_the_ship_alive_with_an_empty_attack_list()
    {
        using var fixture = new ShipFixture();
        var ship = fixture.Ship;
        int completed = 0;
        ship.RespawnCompletedEvent += () => completed++;
        ship.ApplyDamage(ShipFixture.Hit(5000f, attacker: AttackerA));

        // Called directly, so neither the respawn wait nor the round rules take part.
        ship.Respawn();

        Assert.False(ship.IsDeath());
        Assert.Empty(ship.GetAllAttackArgs()!);
        Assert.Equal(1, completed);
    }
}
