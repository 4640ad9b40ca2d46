/*
 * Checks a fighter in small headless worlds: what a collision costs, how respawn and destruction
 * change it, which ship keeps its sounds, how a target is dropped, and what a display build or a
 * copy looks like. The battle tests call Battle to load a scene, then MakeFighter to build a ship
 * for one kind of control, then act on it and read its state back. The host comes first because
 * the ship's objects live in its world, and each test disposes it. The current round rules are
 * static, so the respawn test that sets them also takes them back.
 */
using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class SpaceShipFighterTests
{
    /// <summary>
    /// Opens TakeCollision to the tests, so the cost rule can be tried with exact impulses and no
    /// physics step.
    /// </summary>
    private sealed class Fighter : SpaceShipFighter
    {
        /// <summary>
        /// The impulse lies on one axis, so the vector's length is the number given in the table.
        /// </summary>
        public void Collide(float impulse) => TakeCollision(new Vector3(0f, impulse, 0f));
    }

    /// <summary>
    /// Round rules that permit every respawn. The respawn test writes its own entry into Calls too,
    /// so one list shows whether anchoring came before completion.
    /// </summary>
    private sealed class Rules : IShipRoundRules
    {
        public List<string> Calls { get; } = [];

        public bool RespawnIsAllowed() => true;

        public bool RoundIsPlaying() => true;

        public void AncorPlayerToRepawn(SpaceShip ship) => Calls.Add("anchor");
    }

    /// <summary>
    /// Registers an empty scene under the wanted name, loads it and steps one frame before a ship
    /// is made. The ship rules under test depend on the scene's name, not its content. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Battle(string scene)
    {
        var host = new HeadlessHost();
        SceneManager.RegisterScene(scene, _ => { });
        SceneManager.LoadScene(scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// Builds a ship with 100 hull and one renderer. "remote" is no build type: it means a network
    /// build whose network side is a FakeShipSide. Any other string must name a BuildType value, or
    /// Enum.Parse throws.
    /// </summary>
    private static Fighter MakeFighter(string build, bool body = false)
    {
        var go = new GameObject("fighter");
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            // Unit mass without drag keeps the speed a test sets until something is hit, and makes
            // the impulse of a stop equal to that speed.
            rb.mass = 1f;
            rb.drag = rb.angularDrag = 0f;
            go.AddComponent<SphereCollider>().radius = 1f;
        }
        var look = new GameObject("hull");
        look.transform.SetParent(go.transform);
        look.AddComponent<MeshRenderer>().sharedMaterial = new Material { shader = "Standard" };
        var ship = go.AddComponent<Fighter>();
        ship.PrepareTemplate();
        ship.hullArmor = 100f;
        // Factors of 1 keep hull loss equal to damage, and full fire resistance keeps a fire from
        // adding to it.
        ship.shieldDamageFactor = ship.hullArmorDamageFactor = 1f;
        ship.onBoardFireResist = 1f;
        if (build == "remote")
        {
            ship.networkBehaviour = new FakeShipSide();
            ship.SetObjectType((int)ResourceBuildManager.BuildType.network);
        }
        else
        {
            ship.SetObjectType((int)Enum.Parse<ResourceBuildManager.BuildType>(build));
        }
        ship.Init();
        return ship;
    }

    /// <summary>
    /// The rows sit on both sides of each threshold: 100 for the player's build, 10 for an AI ship.
    /// An impulse of 5000 still costs 1, which shows the cap, and the last two rows repeat it
    /// outside the gameplay scene, where it costs nothing.
    /// </summary>
    public static TheoryData<string, string, float, float> Collisions => new()
    {
        // scene, build, impulse, hull lost
        { Utilities.GAMEPLAY_SCENE, "network", 99f, 0f },
        { Utilities.GAMEPLAY_SCENE, "network", 100f, 1f },
        { Utilities.GAMEPLAY_SCENE, "network", 5000f, 1f },
        { Utilities.GAMEPLAY_SCENE, "ai", 9.9f, 0f },
        { Utilities.GAMEPLAY_SCENE, "ai", 10f, 1f },
        { Utilities.GAMEPLAY_SCENE, "remote", 5000f, 0f },
        { Utilities.TRAINING_SCENE, "network", 5000f, 0f },
        { Utilities.MENU_SCENE, "network", 5000f, 0f },
    };

    [Theory]
    [MemberData(nameof(Collisions))]
    public void A_collision_costs_the_controlling_client_at_most_one_point(string scene, string build, float impulse, float lost)
    {
        using var host = Battle(scene);
        var ship = MakeFighter(build);

        ship.Collide(impulse);

        Assert.Equal(100f - lost, ship.currentHullArmor);
        if (lost > 0f)
        {
            // A collision has no outside attacker, so the ship is entered as both receiver and
            // attacker.
            int id = ship.GetShipNetworkBehaviour().GetNetworkId();
            Assert.Equal((id, id), (ship.GetLastAttackArgs().receiver, ship.GetLastAttackArgs().attacker));
        }
    }

    /// <summary>
    /// Runs the same rule through real contacts. The wall's near face is at z = 5 and the ship's
    /// sphere has radius 1, so at 3 units a step it arrives in the second step. Stopping mass 1
    /// from speed 150 takes an impulse of about 150, above the threshold of 100.
    /// </summary>
    [Fact]
    public void A_hard_crash_in_battle_costs_a_point_on_real_physics()
    {
        using var host = Battle(Utilities.GAMEPLAY_SCENE);
        host.World.Time.fixedDeltaTime = 0.02f;
        var ship = MakeFighter("network", body: true);
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 20f, 10f);
        ship.GetRigidbody()!.velocity = new Vector3(0f, 0f, 150f);

        host.StepFrames(10, 0.02f);

        Assert.Equal(99f, ship.currentHullArmor);
    }

    public static TheoryData<string, bool, bool> Respawns => new()
    {
        // build, anchored, throttle cut
        { "network", true, true },
        { "ai", true, false },
        { "remote", false, false },
    };

    /// <summary>
    /// Kills and destroys the ship by direct calls, so no timer is involved, then respawns it. An
    /// AI ship is anchored like the player's but keeps its throttle; a remote one is only shown and
    /// refilled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Respawns))]
    public void Respawn_shows_refills_and_places_the_ships_this_client_controls(string build, bool anchored, bool throttleCut)
    {
        using var host = Battle(Utilities.GAMEPLAY_SCENE);
        var rules = new Rules();
        ShipRoundRules.Current = rules;
        var ship = MakeFighter(build);
        ship.SetThrottle(0.5f);
        ship.ApplyDamage(ShipFixture.Hit(500f));
        ship.DestroyShip();
        Assert.All(ship.GetMeshRenderers(), r => Assert.False(r.enabled));
        // Records the hull at the moment of the event, so "completed 100" after "anchor" proves
        // that both the refill and the placing came before it.
        ship.RespawnCompletedEvent += () => rules.Calls.Add($"completed {ship.currentHullArmor}");

        ship.Respawn();

        Assert.All(ship.GetMeshRenderers(), r => Assert.True(r.enabled));
        string[] calls = anchored ? ["anchor", "completed 100"] : ["completed 100"];
        Assert.Equal(calls, rules.Calls);
        Assert.Equal(throttleCut ? 0f : 0.5f, ship.GetThrottle());
        Assert.False(ship.IsDeath());
        ShipRoundRules.ClearIfSame(rules);
    }

    [Fact]
    public void Destruction_ends_the_local_ships_burn_and_fire_and_hides_it()
    {
        using var host = Battle(Utilities.GAMEPLAY_SCENE);
        var ship = MakeFighter("network");
        // The tank holds just what one burn takes, so the burn can start.
        ship.forsageFuel = ship.currentFuel = ship.fuelConsumption = 1f;
        ship.Forsage();
        ship.ForceFire(true);
        var fire = new List<bool>();
        // Subscribed after the fire is lit, so the list holds only what the destruction raises.
        ship.FireOnBoardEvent += fire.Add;

        ship.DestroyShip();

        Assert.Equal((false, 0f, false), (ship.GetForsage(), ship.GetThrottle(), ship.isFireOnBoard));
        Assert.Equal([false], fire);
        Assert.All(ship.GetMeshRenderers(), r => Assert.False(r.enabled));
    }

    [Theory]
    [InlineData("network", true)]
    [InlineData("remote", false)]
    public void Only_the_local_players_ship_keeps_its_sounds(string build, bool heard)
    {
        using var host = Battle(Utilities.GAMEPLAY_SCENE);
        var ship = MakeFighter(build);
        var source = ship.gameObject.AddComponent<AudioSource>();
        // The local ship is known by a network adapter; offline it is the player's build.
        if (build == "network")
        {
            ship.networkBehaviour = new OfflineShipNetworkSide(ship);
        }

        // The source was added after Init, so it is during these frames that a remote ship has to
        // silence it.
        host.StepFrames(2);

        Assert.Equal(heard, source.enabled);
    }

    /// <summary>
    /// Passing null raises the event but leaves the target alone. Passing a ship clears the target
    /// even if it is another one: b was never targeted, yet a is dropped.
    /// </summary>
    [Fact]
    public void Unsetting_a_target()
    {
        using var host = new HeadlessHost();
        var ship = MakeFighter("network");
        var a = MakeFighter("ai");
        var b = MakeFighter("ai");
        var unset = new List<SpaceShip?>();
        ship.UnsetTargetEvent += unset.Add;
        ship.SetTarget(a);

        ship.UnsetTarget(null);
        Assert.Same(a, ship.currentTarget);
        ship.UnsetTarget(b);
        Assert.Null(ship.currentTarget);
        Assert.Equal([null, b], unset);
    }

    [Fact]
    public void A_display_ship_is_inert()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("display");
        go.AddComponent<Rigidbody>();
        var effects = new GameObject("VFXs");
        effects.transform.SetParent(go.transform);
        var model = go.AddComponent<SpaceShipPhysicalBasedModel>();
        var ship = go.AddComponent<SpaceShipFighter>();
        ship.PrepareTemplate();

        // Init is not called here; setting the dummy type alone has to freeze the body and switch
        // off the ship, its model and its effects child.
        ship.SetObjectType((int)ResourceBuildManager.BuildType.dummy);

        Assert.True(ship.GetRigidbody()!.isKinematic);
        Assert.Equal((false, false, false), (ship.enabled, model.enabled, effects.activeSelf));
    }
}

/// <summary>
/// Guards copying by Instantiate: plain figures must carry over, while references to components
/// must lead to the copy's own parts and not back to the source.
/// </summary>
public sealed class SpaceShipCopyTests
{
    [Fact]
    public void A_copied_ship_refers_to_its_own_parts()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("ship");
        go.AddComponent<Rigidbody>();
        var look = new GameObject("hull");
        look.transform.SetParent(go.transform);
        look.AddComponent<MeshRenderer>().sharedMaterial = new Material { shader = "Standard" };
        var model = go.AddComponent<SpaceShipPhysicalBasedModel>();
        var ship = go.AddComponent<SpaceShipFighter>();
        ship.PrepareTemplate();
        ship.hullArmor = 321f;
        ship.faction = Faction.MARS;
        // Read before the copy is made, so the source already has a network side that the copy
        // could wrongly share.
        var side = ship.GetShipNetworkBehaviour();

        var copy = EngineObject.Instantiate(go).GetComponent<SpaceShipFighter>()!;

        Assert.Equal((321f, Faction.MARS), (copy.hullArmor, copy.faction));
        Assert.Same(copy.GetComponent<Rigidbody>(), copy.GetRigidbody());
        Assert.Same(copy.GetComponent<SpaceShipPhysicalBasedModel>(), copy.GetShipPhysicsModel());
        Assert.Same(copy.GetComponentInChildren<MeshRenderer>(), Assert.Single(copy.GetMeshRenderers()));
        // The copy's offline network side is its own.
        Assert.NotSame(side, copy.GetShipNetworkBehaviour());
    }
}
