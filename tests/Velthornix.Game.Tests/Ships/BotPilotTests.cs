/*
 * Runs AI pilots in a headless engine and checks what they decide: when to attack, break away,
 * fire, patrol, pick up a target, take a name or fill a loadout. Most pilot tests start an empty
 * gameplay scene with Battle, build ships with Bot and then call one decision directly, such as
 * Think or Consider, so that no other step blurs the result. The name and loadout tests need no
 * pilot in a scene and call the name picker or AIShipConfig on their own. The last test uses Armed
 * to fit two complete ships and lets the simulation run until each has reported a hit.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Match.World;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Game.Tests.Backend;

namespace Velthornix.Game.Tests.Ships;

public sealed class BotPilotTests
{

    /// <summary>A weapon that counts its fire requests.</summary>
    private sealed class CountingWeapon : Weapon
    {
        /// <summary>
        /// Starts at zero for each gun, so a test that calls Think once can read the outcome of
        /// that call from it.
        /// </summary>
        public int Requests;

        /// <summary>
        /// Does not call the base method, so a request is only counted and no shot is made that
        /// could alter the scene.
        /// </summary>
        public override void ActivateWeapon() => Requests++;
    }

    /// <summary>
    /// Loads the gameplay scene with a callback that adds nothing, so a test decides which ships
    /// are there. The step comes after the load and before any ship is built. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Battle()
    {
        var host = new HeadlessHost();
        SceneManager.RegisterScene(Utilities.GAMEPLAY_SCENE, _ => { });
        SceneManager.LoadScene(Utilities.GAMEPLAY_SCENE);
        host.Step();
        return host;
    }

    /// <summary>
    /// Builds a ship with one counting gun and a pilot on the same object. The network side, flight
    /// model and gun are in place before the pilot is added and initialised. The patrol area is
    /// 2000 around the world origin, whatever the position given.
    /// </summary>
    private static (AIShipFighter Pilot, SpaceShipFighter Ship, CountingWeapon Gun) Bot(string name, Team team, Vector3 position)
    {
        var go = new GameObject(name) { layer = GameLayers.Ships };
        go.transform.position = position;
        var ship = go.AddComponent<SpaceShipFighter>();
        // The instance id gives each ship its own view id. OwnBot marks the bot as run by this
        // client, and without it Think leaves the ship alone.
        ship.networkBehaviour = new FakeShipSide(go.GetInstanceID(), team: team) { OwnBot = true };
        ship.spaceShipPhysicalBasedModel = go.AddComponent<SpaceShipPhysicalBasedModel>();
        var gun = go.AddComponent<CountingWeapon>();
        ship.weapons.Add(gun);
        var pilot = go.AddComponent<AIShipFighter>();
        pilot.Init(Vector3.Zero, 2000f);
        return (pilot, ship, gun);
    }

    /// <summary>
    /// Columns are the distance to the enemy, its angle off the nose, whether the radar holds a
    /// lock, the state expected after one Think, and whether the gun is asked to fire.
    /// </summary>
    public static TheoryData<float, float, bool, AIShipFighter.AIState, bool> Rank1Ranges => new()
    {
        // Closer than 100: break away, no fire.
        { 90f, 0f, true, AIShipFighter.AIState.changeOfPosition, false },
        // In the band, within 8 degrees, locked: fire.
        { 300f, 7f, true, AIShipFighter.AIState.attack, true },
        // In the band but 9 degrees off the nose: no fire.
        { 300f, 9f, true, AIShipFighter.AIState.attack, false },
        // In the band and in the cone, but no lock: no fire.
        { 300f, 0f, false, AIShipFighter.AIState.attack, false },
        // Beyond 500: only chases.
        { 600f, 0f, true, AIShipFighter.AIState.attack, false },
    };

    [Theory]
    [MemberData(nameof(Rank1Ranges))]
    public void At_rank_one_the_bot_breaks_away_fires_or_chases_by_distance_and_cone(float distance, float degrees, bool locked, AIShipFighter.AIState after, bool fires)
    {
        using var host = Battle();
        var (pilot, ship, gun) = Bot("bot", Team.red, Vector3.Zero);
        // The limits in the table belong to rank one, so the rank has to be set before Think is
        // called.
        pilot.ApplyDifficulty(1);
        // Turning a point straight ahead about the vertical axis keeps its distance and moves it
        // off the nose by the wanted angle. For 300 and 7 degrees the enemy stands about 297.8
        // ahead and 36.6 to the side.
        var offset = Vector3.Transform(new Vector3(0f, 0f, distance), Velthornix.Engine.Maths.Rotation.Euler(0f, degrees, 0f));
        var (_, enemy, _) = Bot("enemy", Team.blue, offset);
        pilot.target = enemy;
        // Each row starts in attack, so a result of changeOfPosition shows that this Think broke
        // the attack off.
        pilot.State = AIShipFighter.AIState.attack;
        if (locked)
        {
            // The radar's lock may be another ship than the one attacked.
            var (_, other, _) = Bot("other", Team.blue, new Vector3(0f, 5000f, 0f));
            ship.SetTarget(other);
        }
        // Called once by hand with no host step in between, so both the state and the fire count
        // come from this single decision.
        pilot.Think();
        Assert.Equal(after, pilot.state);
        Assert.Equal(fires, gun.Requests > 0);
    }

    [Fact]
    public void A_bot_of_another_client_does_not_think()
    {
        using var host = Battle();
        var (pilot, ship, _) = Bot("bot", Team.red, Vector3.Zero);
        ((FakeShipSide)ship.networkBehaviour!).OwnBot = false;
        // The steering direction is noted before Think, because an unchanged value is the sign
        // that the pilot did nothing.
        var before = ship.GetShipPhysicsModel()!.direction;
        // Places the destination far off to the side, so a pilot that did think would have a
        // reason to steer.
        pilot.newPatrolDestination = new Vector3(5000f, 0f, 0f);
        pilot.Think();
        Assert.Equal(before, ship.GetShipPhysicsModel()!.direction);
    }

    [Fact]
    public void Patrol_points_stay_within_range_and_follow_the_respawn()
    {
        using var host = Battle();
        var (pilot, ship, _) = Bot("bot", Team.red, Vector3.Zero);
        // The centre lies about 108 from the origin. Points wrongly drawn round the origin could
        // then be up to about 408 from it, and over 500 draws some would break the limit of 300.
        var centre = new Vector3(100f, -40f, 7f);
        pilot.Init(centre, 300f);
        for (int i = 0; i < 500; i++)
        {
            // Assigns the State property, not the state field, because entering patrol through it
            // is what sets a destination. Repeating it samples many random points.
            pilot.State = AIShipFighter.AIState.patrol;
            // The small allowance covers float rounding for a point right at the edge.
            Assert.True(Vector3.Distance(pilot.newPatrolDestination, centre) <= 300f + 1e-3f);
        }
        Assert.Equal(1f, ship.throttle);
        // Moves the ship about 3900 from the old centre. A point left over from before the respawn
        // would be at least 3600 away and fail the check below, while the range of 300 must carry
        // over.
        ship.transform.position = new Vector3(4000f, 0f, 0f);
        ship.RespawnNetwork();
        Assert.Equal(new Vector3(4000f, 0f, 0f), pilot.initPosition);
        Assert.True(Vector3.Distance(pilot.newPatrolDestination, pilot.initPosition) <= 300f + 1e-3f);
    }

    /// <summary>
    /// The first row is the one that succeeds, and each other row spoils a single condition. The
    /// test compares these strings literally, so a text it does not recognise sets up the plain
    /// enemy ship.
    /// </summary>
    public static TheoryData<string, bool> PickUps => new()
    {
        { "enemy ship", true },
        { "same team", false },
        { "not on the ships layer", false },
        { "pilot passive", false },
        { "pilot attacking", false },
    };

    [Theory]
    [MemberData(nameof(PickUps))]
    public void Only_an_enemy_ship_is_picked_up_and_only_while_patrolling(string what, bool picked)
    {
        using var host = Battle();
        var (pilot, _, _) = Bot("bot", Team.red, Vector3.Zero);
        var (_, enemy, _) = Bot("enemy", what == "same team" ? Team.red : Team.blue, new Vector3(0f, 0f, 500f));
        var collider = enemy.gameObject.AddComponent<SphereCollider>();
        if (what == "not on the ships layer")
        {
            enemy.gameObject.layer = GameLayers.World;
        }
        if (what == "pilot passive")
        {
            pilot.passive = true;
        }
        if (what == "pilot attacking")
        {
            // Written to the field, so nothing tied to the State property runs. The value is
            // changeOfPosition and not attack, because the last assertion expects a refused target
            // to leave the state different from attack.
            pilot.state = AIShipFighter.AIState.changeOfPosition;
        }
        // Hands the collider over directly, so the result does not depend on the physics step
        // reporting an overlap.
        pilot.TargetingExtension!.Consider(collider);
        Assert.Equal(picked, pilot.target == enemy);
        Assert.Equal(picked, pilot.state == AIShipFighter.AIState.attack);
    }

    [Fact]
    public void The_targeting_sphere_takes_the_rank_range_on_the_ai_layer()
    {
        using var host = Battle();
        var (pilot, _, _) = Bot("bot", Team.red, Vector3.Zero);
        // The rank is applied before Init runs again, and the sphere must then have the rank one
        // radius of 1000, not the patrol range of 2000.
        pilot.ApplyDifficulty(1);
        pilot.Init(Vector3.Zero, 2000f);
        var extension = pilot.TargetingExtension!;
        Assert.Equal(AIShipFighter.TargetingObjectName, extension.gameObject.name);
        Assert.Equal(GameLayers.Ai, extension.gameObject.layer);
        Assert.Equal(1000f, extension.GetComponent<SphereCollider>()!.radius);
        Assert.Contains(extension, pilot.extensions);
        // Copying the pilot copies its child objects too. The copy must end up with exactly one
        // targeting extension, so a pilot that already has one must not gain a second. Inactive
        // children are counted as well.
        var copy = EngineObject.Instantiate(pilot.gameObject);
        Assert.Single(copy.GetComponentsInChildren<AIAutoTargetExtension>(includeInactive: true));
    }

    [Fact]
    public void With_every_name_reserved_a_name_gets_a_number()
    {
        using var host = new HeadlessHost();
        // The closing x stops one name from being the start of another. Without it, Name12 could
        // be read as Name12 or as Name1 with the number 2, and the Single call below would find
        // two stems.
        AIShipFighter.Names = Enumerable.Range(0, 128).Select(i => "Name" + i + "x").ToList();
        var reserved = new List<string>();
        for (int i = 0; i < 128; i++)
        {
            // Each call also adds the name it picked to the list, which is how 128 calls use up
            // all 128 names without a repeat.
            AIShipFighter.GetRandomBotName(reserved);
        }
        Assert.Equal(128, reserved.Distinct().Count());
        for (int i = 0; i < 50; i++)
        {
            string name = AIShipFighter.GetRandomBotName(reserved);
            // Single throws unless exactly one stem fits. Name5x42 gives the stem Name5x and the
            // number 42, while Name5x042 is refused for its leading zero. A bare Name5x fails to
            // parse, which ends the condition before the character after the stem is read.
            var stem = AIShipFighter.Names.Single(n => name.StartsWith(n, StringComparison.Ordinal) && int.TryParse(name[n.Length..], out int k) && k is >= 1 and <= 9998 && name[n.Length] != '0');
            Assert.NotNull(stem);
        }
        // Numbered names are not added to the list, so its length stays at 128.
        Assert.Equal(128, reserved.Count);
    }

    /// <summary>
    /// With no subsystems given, slots 0 and 1 get the default radar and sight. Given ones keep
    /// their order and nothing is put in front of them. The remaining slots hold the empty
    /// placeholder.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "radar-mk1", "sighting-system-mk1")]
    [InlineData(new[] { "shield-extender-mk1", "radar-mk2" }, "shield-extender-mk1", "radar-mk2")]
    public void A_loadout_without_subsystems_gets_the_first_grade_radar_and_sight(string[] subsystems, string slot0, string slot1)
    {
        using var catalogue = new ShipsetHost();
        var config = new GameObject("config").AddComponent<AIShipConfig>();
        config.mConfigs.Add(new ShipConfig { mWeapon = ["gatling-gun-mk1", "no-such-module"], mSubsystems = [.. ShipsetHost.Modules(subsystems)] });
        var shipset = config.ToShipset("ubk-1a-v3-mk2");
        Assert.Equal(ShipsetHost.Ship("ubk-1a-v3-mk2"), shipset.shipId);
        Assert.Equal(ShipsetHost.Modules(slot0, slot1), shipset.subsystems![..2]);
        Assert.All(shipset.subsystems[2..], s => Assert.Equal(CatalogueNames.EmptySubsystemId, s));
        // The catalogue knows modules by id: names are unknown ids and leave the placeholder.
        Assert.Equal([CatalogueNames.EmptyWeaponId, CatalogueNames.EmptyWeaponId], shipset.weapons!);
    }

    [Fact]
    public void A_loadout_longer_than_the_ship_is_cut_with_a_log_line()
    {
        using var catalogue = new ShipsetHost();
        var config = new GameObject("config").AddComponent<AIShipConfig>();
        // Three guns for a ship that takes two: the first two stay in order and the third is
        // dropped.
        string[] guns = ShipsetHost.Modules("gatling-gun-mk1", "machine-gun-mk1", "autocannon-mk1");
        config.mConfigs.Add(new ShipConfig { mWeapon = [.. guns] });
        var shipset = config.ToShipset("ubk-1a-v3-mk2");
        Assert.Equal(guns[..2], shipset.weapons);
        Assert.Contains(catalogue.Log.Entries, e => e.Text == "cant load for: ubk-1a-v3-mk2");
        // A ship the catalogue does not know, asked of a config without loadouts, gives a shipset
        // with a null ship id and does not throw.
        Assert.Null(new GameObject("none").AddComponent<AIShipConfig>().ToShipset("no-such-ship").shipId);
    }

    [Fact]
    public void Two_armed_bots_of_opposite_teams_hit_each_other_within_a_minute()
    {
        using var range = new WeaponRange();
        // A fixed seed makes the pilots' random choices the same on each run.
        AIShipFighter.WorldRandom = new SeededRandom(17);
        // The ships start 900 apart, inside the targeting range of 1000 and the radar's 2000. Both
        // face a point ahead and between them, so each enemy is about 66 degrees off the nose and
        // the pilots have to turn.
        var (a, sideA) = Armed(range, "a", 1, Team.red, new Vector3(-450f, 0f, 0f));
        var (b, sideB) = Armed(range, "b", 2, Team.blue, new Vector3(450f, 0f, 0f));
        // 60 simulated seconds at most.
        for (int frame = 0; frame < 60 * 128 && !(sideA.Sent.Count > 0 && sideB.Sent.Count > 0); frame++)
        {
            range.Step();
        }
        // The loop ends as soon as both sides have sent something, so these checks make sure that
        // what was sent names the right attacker and receiver.
        Assert.Contains(sideA.Sent, hit => hit.receiver == 2 && hit.attacker == 1);
        Assert.Contains(sideB.Sent, hit => hit.receiver == 1 && hit.attacker == 2);
        // A NaN or infinite position would show that the flight simulation had broken down.
        Assert.True(float.IsFinite(a.transform.position.X) && float.IsFinite(b.transform.position.X));
    }

    /// <summary>
    /// Fits a range ship with what a fighting bot needs, in dependency order: network side, body,
    /// flight model, guns, radar, sight, targeting sphere and finally the pilot.
    /// </summary>
    private static (SpaceShipFighter Ship, FakeShipSide Side) Armed(WeaponRange range, string name, int viewId, Team team, Vector3 position)
    {
        var ship = range.Ship(name, position, viewId, local: false, weaponSlots: 2, radius: 2f);
        var side = new FakeShipSide(viewId, team: team) { OwnBot = true };
        ship.networkBehaviour = side;
        ship.SetObjectType((int)ResourceBuildManager.BuildType.ai);
        var go = ship.gameObject;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 28f;
        body.drag = 1f;
        body.angularDrag = 1f;
        ship.rigidbody = body;
        var model = go.AddComponent<SpaceShipPhysicalBasedModel>();
        ship.spaceShipPhysicalBasedModel = model;
        model.engiePower = 3080f;
        model.pitch = 85.7f;
        model.yaw = 68.56f;
        model.roll = 128.55f;
        model.maxPitch = 1464f;
        model.maxYaw = 1171.2f;
        model.maxRoll = 2049.6f;
        model.zAxisPower = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        go.transform.LookAt(new Vector3(0f, 0f, 1000f));
        // Comes after the body and the flight figures are set, so initialisation finds them filled
        // in.
        model.Init();
        // Turrets aimed by the sighting system at the radar's intercept point, as the battle ships' guns are.
        for (int slot = 0; slot < 2; slot++)
        {
            ship.weapons.Add(range.Gun(ship, slot, figures: g =>
            {
                g.trackingType = WeaponTurretTrackingType.ROTATION_XY;
                g.trackingSpeed = 360f;
            }));
        }
        var radarObject = new GameObject("radar");
        radarObject.transform.SetParent(go.transform, false);
        var radar = radarObject.AddComponent<Radar>();
        radar.lockingRange = 2000f;
        radar.lockingField = 0.5f;
        radar.lockingSpeed = 0.5f;
        // The number passed to Init matches the place in the subsystems list: the radar is 0 and
        // the sight is 1. Keep both in step when adding another.
        radar.Init(ship, 0);
        ship.subsystems.Add(radar);
        var sight = new GameObject("sight");
        sight.transform.SetParent(go.transform, false);
        var sighting = sight.AddComponent<SightingSystem>();
        sighting.Init(ship, 1);
        ship.subsystems.Add(sighting);
        // The child carries the name the pilot's targeting object goes by, and it exists before
        // the pilot is added.
        var sense = new GameObject(AIShipFighter.TargetingObjectName);
        sense.transform.SetParent(go.transform, false);
        sense.AddComponent<SphereCollider>().isTrigger = true;
        sense.AddComponent<AIAutoTargetExtension>().targetingRange = 1000f;
        var pilot = go.AddComponent<AIShipFighter>();
        pilot.ApplyDifficulty(1);
        // Patrol areas of 300 round starts 900 apart do not overlap, so destinations of the two
        // bots stay at least 300 apart.
        pilot.Init(position, 300f);
        return (ship, side);
    }
}
