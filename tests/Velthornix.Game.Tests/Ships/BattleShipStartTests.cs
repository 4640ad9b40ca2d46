/*
 * Checks what a fighter built by AssemblyHost.Battle does once it is in play: starting as the
 * local player, a remote copy or a bot, being shown, hidden, respawned or destroyed, and handling
 * its weapons and radar. A test creates the host, adds the camera rig or a FakeShipSide where the
 * case needs one, calls one of the ship's life-cycle methods and reads the components it has
 * changed. Both the rig and the network side must be in place before the ship is started. The last
 * class checks the ship's statistics text on a bare ship.
 */
using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Templates;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;
using static Velthornix.Game.Tests.Ships.AssemblyHost;

namespace Velthornix.Game.Tests.Ships;

/// <summary>
/// Records its Init calls and does not fly, so a test can see how often a bot was started and with
/// which area.
/// </summary>
public sealed class TestBotPilot : Behaviour, IBotPilot
{
    public List<(Vector3 Position, float Range)> calls = [];

    public void Init(Vector3 position, float range) => calls.Add((position, range));
}

public sealed class BattleShipStartTests
{

    /// <summary>
    /// Adds a "player" bundle holding the camera rig. It extends the bundles published by
    /// AssemblyHost, so it must run after that constructor and before OnStartLocalPlayer.
    /// </summary>
    private static void AddRig()
    {
        var rig = new GameObject("player-camera");
        var camera = new GameObject("camera");
        camera.transform.SetParent(rig.transform, false);
        camera.AddComponent<PlayerCameraController>();
        camera.AddComponent<HUDMarkersController>();
        // The camera is stored inactive, so finding it active later proves that the ship's start
        // switched it on.
        camera.SetActive(false);
        var bytes = TemplateSerializer.SerializeToUtf8Bytes(rig);
        EngineObject.DestroyImmediate(rig);
        ShellContent.builtinResources.Add("player", new BundleWriter().Add("player-camera", AssetKind.Template, bytes).ToBytes());
    }

    private static bool Shown(SpaceShipFighter ship)
    {
        // All is true for an empty list, which would pass off a ship without renderers as shown. A
        // false result means that at least one renderer is off.
        Assert.NotEmpty(ship.meshRenderers);
        return ship.meshRenderers.All(r => r.enabled);
    }

    private static PlayerCameraViewMode Mode(bool showShip)
    {
        var mode = new GameObject("mode").AddComponent<PlayerCameraViewMode>();
        mode.showShip = showShip;
        return mode;
    }

    [Fact]
    public void The_local_players_ship_starts_with_its_controls_cameras_and_markers()
    {
        using var host = new AssemblyHost();
        AddRig();
        var handheld = new GameObject("death-camera");
        handheld.AddComponent<HandheldCameraController>();
        // Inactive on purpose: the start must find this camera and give it the ship even though it
        // is switched off.
        handheld.SetActive(false);
        var ship = Battle("s4", ["gun"], []);
        // The ship is placed before it starts, because the camera is expected at the ship's
        // position from the first moment.
        ship.SetupTransfrom(new Vector3(1, 2, 3), Quaternion.Identity);
        SpaceShip? announced = null;
        SpaceShipFighter.OnLocalPlayerSpawn += s => announced = s;

        ship.OnStartLocalPlayer();

        var camera = ship.currentCameraController!;
        Assert.True(camera.gameObject.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), camera.transform.position);
        Assert.Same(ship, camera.ship);
        Assert.Same(ship, PlayerInput.Instance!.spaceShip);
        Assert.Same(ship, camera.GetComponent<HUDMarkersController>()!.spaceship);
        Assert.Same(ship, handheld.GetComponent<HandheldCameraController>()!.playerShip);
        Assert.True(ship.GetComponentInChildren<SphereCollider>(includeInactive: true)!.enabled);
        Assert.Equal(Tags.Player, ship.gameObject.tag);
        Assert.False(ship.GetRigidbody()!.isKinematic);
        Assert.True(ship.GetShipPhysicsModel()!.enabled);
        Assert.Same(ship, announced);

        // Mode 0 hides the ship and mode 1 shows it, so the two switches prove that the ship's
        // renderers follow the controller it was given.
        camera.cameraViewModes = [Mode(showShip: false), Mode(showShip: true)];
        camera.ChangeViewMode(0);
        Assert.False(Shown(ship));
        camera.ChangeViewMode(1);
        Assert.True(Shown(ship));
    }

    [Fact]
    public void Without_a_camera_rig_the_local_ship_starts_shown_and_the_miss_is_logged_once()
    {
        using var host = new AssemblyHost();
        // AddRig is not called, so there is no rig to load and the start has to go on without one.
        var ship = Battle("s4", [], []);

        ship.OnStartLocalPlayer();

        Assert.Null(ship.currentCameraController);
        Assert.True(Shown(ship));
        Assert.Single(host.Log.Entries, e => e.Text.Contains(SpaceShipFighter.PlayerCameraPath, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ResourceBuildManager.BuildType.network, 0)]
    [InlineData(ResourceBuildManager.BuildType.ai, 1)]
    public void A_remote_copy_starts_moved_by_the_network_and_a_bots_copy_also_as_a_bot(ResourceBuildManager.BuildType type, int botStarts)
    {
        using var host = new AssemblyHost();
        var ship = Battle("s4", [], []);
        // The network side is given the same role as the build type set below, so the two agree on
        // whether this is a bot of this client.
        var side = new FakeShipSide(local: false) { OwnBot = type == ResourceBuildManager.BuildType.ai };
        ship.networkBehaviour = side;
        ship.objectType = type;
        var bot = ship.gameObject.AddComponent<TestBotPilot>();
        ship.SetupTransfrom(new Vector3(5, 0, 0), Quaternion.Identity);

        ship.OnStartClient();

        Assert.Equal(new Vector3(5, 0, 0), ship.transform.position);
        Assert.Equal(ship.shieldCapacity, ship.currentShieldCapacity);
        Assert.Equal(botStarts, side.BotStarts);
        // Repeat with a count of 0 gives an empty sequence, so one line covers both rows. A bot's
        // area is centred on the world's origin with a range of 2000, not on the ship at x = 5.
        Assert.Equal(Enumerable.Repeat((Vector3.Zero, 2000f), botStarts), bot.calls);
        // A remote player's copy stays kinematic with its flight model off; a bot of this client flies.
        Assert.Equal(botStarts == 0, ship.GetRigidbody()!.isKinematic);
        Assert.Equal(botStarts == 1, ship.GetShipPhysicsModel()!.enabled);
    }

    /// <summary>
    /// For the local ship the result equals what its view shows, as in the first two rows. The last
    /// two rows have a view that hides the ship, yet the copy is shown, because the view counts for
    /// the local ship alone.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, false, true)]
    [InlineData(false, true, false, true)]
    public void After_respawn_the_local_ship_is_shown_as_its_view_shows_it_and_every_other_copy_is_shown(bool local, bool ownBot, bool viewShowsShip, bool shown)
    {
        using var host = new AssemblyHost();
        var ship = Battle("s4", ["gun"], []);
        ship.networkBehaviour = new FakeShipSide(local: local) { OwnBot = ownBot };
        ship.currentCameraController = new GameObject("camera").AddComponent<PlayerCameraController>();
        ship.currentCameraController.currentViewMode = Mode(viewShowsShip);
        // Hidden first, so a ship that is shown afterwards can have been shown by Respawn alone.
        ship.StateShip(false);

        ship.Respawn();

        Assert.Equal(shown, Shown(ship));
        Assert.Equal(shown, ship.weapons[0]!.GetMeshRenderers().All(r => r.enabled));
        Assert.Equal(1, ((TestGun)ship.weapons[0]!).forceRecharges);
        // The counters run from the weapon's creation, so they include calls made before the
        // respawn.
        Assert.Equal(2, ((TestGun)ship.specialWeapons[0]!).specialRecharges);
    }

    [Fact]
    public void Fire_groups_readiness_and_the_aim_test_walk_only_the_weapons_there_are()
    {
        using var host = new AssemblyHost();
        var ship = Battle("s4", [Empty, "launcher", Empty, "launcher"], []);
        // OfType passes over null entries, so the loop reaches just the two launchers.
        foreach (var weapon in ship.weapons.OfType<Weapon>())
        {
            weapon.status = WeaponStatus.ready;
            weapon.currentChargeCount = 4;
        }

        // The mounted weapons are all launchers, in fire group 1, so group 0 has no members; a
        // group without weapons counts as not ready.
        Assert.False(ship.WeaponIsReady(0));
        Assert.True(ship.WeaponIsReady(1));
        // Neither call may fail on slots without a weapon: the first addresses a group with no
        // members, the second goes through all the slots.
        ship.ActivateWeapon(0);
        ship.ActivateAllweapons();
        Assert.False(ship.CheckWeaponOnTarget());
        // Two launchers with 4 charges each give 8; slots without a weapon add nothing.
        Assert.Equal(8, ship.GetCurrentChargeCount());
        Assert.True(ship.HasSpecialWeapon);
        Assert.True(ship.SpecialWeaponIsReady());
        ship.specialWeapons[0]!.m_isRecharging = true;
        Assert.False(ship.SpecialWeaponIsReady());
        ship.SetChargeDamage(6f, 8f, 0f);
        Assert.All(ship.weapons.OfType<Weapon>(), w => Assert.Equal((6f, 8f, 0f), (w.damageMin, w.damageMax, w.damageRadius)));
    }

    private const string Empty = "";

    /// <summary>
    /// Adds nothing to Radar but a type of its own, which is what separates a test for any radar
    /// from a test for exactly Radar.
    /// </summary>
    private sealed class LongRangeRadar : Radar
    {
    }

    [Fact]
    public void The_radar_and_sighting_system_are_found_and_only_exact_radars_are_reset()
    {
        using var host = new AssemblyHost();
        var ship = Battle("s4", [], ["sight", "radar"]);
        var target = Battle("s3", [], []);
        var derived = new GameObject("derived").AddComponent<LongRangeRadar>();
        // Inserted at the front, it moves the sighting system to index 1 and the built radar to
        // index 2, and makes the derived radar the first one a search meets.
        ship.subsystems.Insert(0, derived);
        derived.currentTarget = target;
        ((Radar)ship.subsystems[2]!).currentTarget = target;

        ship.ResetTarget();

        Assert.Same(derived, ship.GetRadar());
        Assert.Same(ship.subsystems[1], ship.GetSightingSystem());
        // GetRadar accepts a derived radar, but ResetTarget passes it over, so it keeps its target
        // while the plain radar loses its own.
        Assert.Same(target, derived.currentTarget);
        Assert.Null(((Radar)ship.subsystems[2]!).currentTarget);
    }

    [Fact]
    public void Hiding_switches_every_effect_the_ship_has()
    {
        using var host = new AssemblyHost();
        var ship = Battle("s4", ["gun"], []);
        var trailObject = new GameObject("trail");
        trailObject.transform.SetParent(ship.transform);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trailObject.AddComponent<FXTrail>();
        var shieldObject = new GameObject("shield");
        shieldObject.transform.SetParent(ship.transform);
        shieldObject.AddComponent<ForceShield>();
        shieldObject.AddComponent<LodSfxController>().minimumGraphicLevel = 0;
        var cone = new GameObject("cone").AddComponent<FXLightCone>();
        cone.transform.SetParent(ship.transform);
        // A template is prepared where it is authored; the copy's renderer list stays the template's.
        var renderers = ship.meshRenderers;
        // The trail, the shield and the cone were added after assembly, so the ship is prepared
        // again to take them in before they can be switched.
        ship.PrepareTemplate();
        ship.meshRenderers = renderers;

        ship.StateShip(false);
        // Comparing tuples puts all four states into one assertion, so a failure shows which
        // effect did not follow.
        Assert.Equal((false, false, false, false), (trail.emitting, shieldObject.activeSelf, cone.isEnabled, Shown(ship)));
        ship.StateShip(true);
        Assert.Equal((true, true, true, true), (trail.emitting, shieldObject.activeSelf, cone.isEnabled, Shown(ship)));
        Assert.Same(shieldObject.GetComponent<ForceShield>(), ship.GetShield());
    }

    [Fact]
    public void A_destroyed_local_ship_stops_following_its_camera()
    {
        using var host = new AssemblyHost();
        AddRig();
        var ship = Battle("s4", [], []);
        ship.OnStartLocalPlayer();
        var camera = ship.currentCameraController!;
        // This renderer is not a child of the ship, so it outlives it. It stands in the ship's
        // list as a witness: a ship still listening to the camera would switch it off at the
        // change to a hiding view.
        var outside = new GameObject("outside").AddComponent<MeshRenderer>();
        ship.meshRenderers.Add(outside);

        // Destroyed immediately, so the ship's clean-up has run before the camera changes its
        // view, with no frame stepped.
        EngineObject.DestroyImmediate(ship.gameObject);
        camera.cameraViewModes = [Mode(showShip: false)];
        camera.ChangeViewMode(0);

        Assert.True(outside.enabled);
        // Destruction must also take the ship out of the static list, which would otherwise keep a
        // reference to it.
        Assert.Empty(SpaceObject.spaceObjects);
    }
}

public sealed class BattleShipCharacteristicsTextTests
{
    [Fact]
    public void The_characteristics_text_has_one_localised_line_per_figure()
    {
        using var host = new Velthornix.Engine.Hosting.HeadlessHost();
        host.World.MakeCurrent();
        var package = new Velthornix.Engine.Localization.LocalizationPackage();
        package.LoadLanguage("English", """
            {"hull": "Hull", "shield_capacity": "Shield", "shield_resist": "Shield resist", "shield_recovery": "Recovery",
             "armor": "Armor", "armor_resist": "Armor resist", "fuel_tank_capacity": "Tank", "forsage_fuel_consumption": "Burn",
             "fuel_regeneration": "Refuel", "probably_fire": "Fire"}
            """);
        package.CurrentLanguage = "English";
        // The language is loaded and chosen before the package is installed, and the package is in
        // place before ToStatsString looks up its labels.
        Velthornix.Engine.Localization.LocalizationManager.Package = package;
        var ship = new GameObject("ship").AddComponent<SpaceShipFighter>();
        (ship.shieldCapacity, ship.shieldDamageFactor, ship.shieldRecoveryValue, ship.hullArmor, ship.hullArmorDamageFactor) = (150f, 0.75f, 12f, 500f, 0.5f);
        (ship.forsageFuel, ship.fuelConsumption, ship.fuelRegeneration, ship.onBoardFireResist) = (30f, 10f, 2f, 0.25f);

        // Resists are printed as what the damage factor leaves out: 0.75 gives 25% and 0.5 gives
        // 50%. Fuel figures are multiplied by ten, so 30, 10 and 2 become 300, 100 and 20, while
        // the fire figure of 0.25 is printed directly as 25%. The heading is the translated "Hull"
        // in capitals.
        Assert.Equal(
            "HULL\nShield: 150MJ\nShield resist: 25%\nRecovery: 12MJ/SEC\nArmor: 500HP\nArmor resist: 50%\nTank: 300KG\nBurn: 100KG\nRefuel: 20KG/SEC\nFire: 25%\n",
            ship.ToStatsString());
    }
}
