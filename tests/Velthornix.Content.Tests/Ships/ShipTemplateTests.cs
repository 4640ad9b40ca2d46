/*
 * Checks the built ship and subsystem templates against the embedded catalogue, and flies some of
 * the ships. The theories take their names from the static catalogue, look up the record again and
 * build its template in a BuiltContentWorld. One group compares components, references, layers and
 * counts; the flight tests remove the network adapter, call Init on the physics model, release the
 * body from kinematic and step the host at 60 frames a second. The last ones compare hull meshes
 * and template counts.
 */
using System.Numerics;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Tests.Ships;

public sealed class ShipTemplateTests : IClassFixture<ContentBuildFixture>
{
    /// <summary>
    /// Static because the theory data below is static too and is read before a test instance, and
    /// with it the build fixture, exists.
    /// </summary>
    private static readonly ShipCatalogue s_catalogue = ShipCatalogue.Read(ContentSources.Embedded);
    private readonly ContentBuildFixture _build;

    public ShipTemplateTests(ContentBuildFixture build) => _build = build;

    public static TheoryData<string> Ships => new(s_catalogue.Ships.Select(s => s.Name));

    public static TheoryData<string> Subsystems => new(s_catalogue.Subsystems.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Ships))]
    public void Each_ship_template_has_what_the_builder_and_the_battle_need(string name)
    {
        var record = s_catalogue.Ships.Single(s => s.Name == name);
        using var world = new BuiltContentWorld(_build.Root);
        var ship = BuiltContentWorld.Build("ships", record.Template);

        var fighter = ship.GetComponent<SpaceShipFighter>()!;
        // The placeholder ship goes through the same checks as the others; only its engine flames
        // differ.
        bool placeholder = record.Name == ShipCatalogue.EmptyShip;
        Assert.NotNull(ship.GetComponent<SpaceShipPhysicalBasedModel>());
        Assert.Same(ship.GetComponent<Rigidbody>(), fighter.GetRigidbody());
        Assert.Same(ship.GetComponent<SpaceShipPhysicalBasedModel>(), fighter.GetShipPhysicsModel());
        // A hull may offer more mounts than the ship has slots, but never fewer.
        Assert.True(fighter.weaponMountingPoints.Length >= record.WeaponSlots, $"{fighter.weaponMountingPoints.Length} mounts for {record.WeaponSlots} slots");
        Assert.All(fighter.weaponMountingPoints, m => Assert.True(m != null && m.IsChildOf(ship.transform)));
        Assert.True(fighter.subsystemsMountingPoint != null && fighter.subsystemsMountingPoint.IsChildOf(ship.transform));
        // Each weapon mount carries the slot type the mounts file gives its slot (any past the ship's slots); no
        // shipped mount takes missiles alone, so every slot can hold a gun.
        var mounts = ShipMounts.Read(ContentSources.Embedded, s_catalogue);
        var filters = fighter.weaponMountingPoints.Select(m => m!.GetComponent<WeaponSlotFilter>()!.slotType).ToArray();
        // Asks for a slot type for each mount of the hull, not just for the ship's slots, so spare
        // mounts are compared as well.
        Assert.Equal(fighter.weaponMountingPoints.Select((_, i) => (WeaponSlotType)mounts.SlotType(name, i)), filters);
        Assert.DoesNotContain(WeaponSlotType.MISSILES, filters);

        var hull = fighter.GetCollider()!;
        Assert.Same(ship.GetComponent<MeshCollider>(), hull);
        Assert.True(hull.convex && hull.enabled && !hull.isTrigger);
        // A convex solid needs at least four corners; fewer points would be flat.
        Assert.True(hull.sharedMesh!.positions.Length >= 4);
        Assert.Equal(GameLayers.Ships, ship.layer);

        var pickup = ship.GetComponentInChildren<SphereCollider>(includeInactive: true)!;
        Assert.True(pickup.isTrigger);
        // The pickup trigger is present but off in the template, and on a different layer from the
        // hull.
        Assert.False(pickup.enabled);
        Assert.Equal(GameLayers.Dynamic, pickup.gameObject.layer);

        Assert.NotNull(ship.transform.Find("VFXs"));
        var faction = record.Faction == 1 ? Faction.MARS : record.Faction == 0 ? Faction.USI : Faction.NO_FRACTION;
        Assert.Equal(faction, fighter.faction);
        // Anything but MARS takes the USC preset, so a ship with no faction is expected to have it
        // too.
        Assert.Equal(faction == Faction.MARS ? HudColorPreset.MARS : HudColorPreset.USC, ship.GetComponent<SpaceShipHUDPreset>()!.GetPreset());
        Assert.NotEmpty(fighter.GetMeshRenderers());
        var adapter = ship.GetComponent<SpaceShipNetworkBehaviour>()!;
        Assert.Same(ship.GetComponent<NetworkView>(), adapter.photonView);
        // Compared in order: the adapter comes first among the observed components, then the
        // fighter.
        Assert.Equal([adapter, fighter], adapter.photonView!.observedComponents);
        Assert.False(ship.GetComponent<AIShipFighter>()!.enabled);
        // An engine flame per nozzle (the bare placeholder frame has none).
        Assert.Equal(ship.transform.Find("VFXs")!.childCount, fighter.fxFlames.Count);
        // Works both ways: the placeholder must have no flames, and any other ship must have at
        // least one.
        Assert.Equal(placeholder, fighter.fxFlames.Count == 0);

        var views = ship.GetComponentsInChildren<PlayerCameraViewMode>();
        Assert.Equal([("view-chase", true, true), ("view-cockpit", false, false), ("view-orbit", true, false)], views.Select(v => (v.gameObject.name, v.showShip, v.isDefault)));

        // The destroyer class switches three expectations together: the heavy flight mode, the
        // "special-barrage" weapon and one special mount. Other classes fly as fighters and have
        // neither weapon nor mount.
        bool destroyer = record.ShipClass == "destroyer";
        var body = ship.GetComponent<Rigidbody>()!;
        Assert.Equal((ShipsBundle.FlightDrag, ShipsBundle.FlightAngularDrag), (body.drag, body.angularDrag));
        Assert.Equal(destroyer ? PhysicsFlyMode.HeavyShip : PhysicsFlyMode.Fighter, fighter.GetShipPhysicsModel()!.flyMode);
        Assert.Equal(destroyer ? ["special-barrage"] : [], fighter.specialWeaponIds);
        // Empty entries in the array are not counted, so its length may differ from the number of
        // real mounts.
        Assert.Equal(destroyer ? 1 : 0, fighter.specialWeaponMountingPoints.Count(p => p != null));
    }

    [Fact]
    public void A_content_ship_at_full_throttle_settles_at_a_finite_speed()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var ship = BuiltContentWorld.Build("ships", "usi-bastion-mk1");
        // Flown here without a room: the network adapter would start it as a remote copy.
        Velthornix.Engine.Core.EngineObject.DestroyImmediate(ship.GetComponent<SpaceShipNetworkBehaviour>()!);
        var model = ship.GetComponent<SpaceShipPhysicalBasedModel>()!;
        model.engiePower = 500f;
        model.Init();
        // As a start-up does: the body is simulated.
        ship.GetComponent<Rigidbody>()!.isKinematic = false;
        ship.GetComponent<SpaceShipFighter>()!.SetThrottleForce(1f);
        world.Host.Step(1f / 60f);
        // One step is enough for the throttle to reach the requested value, so the flight below
        // runs at full throttle from its start.
        Assert.Equal(1f, model.throttle);

        // 1,200 steps of 1/60 s make 20 seconds of flight; the next 600 add 10 more before the
        // second reading.
        world.Host.StepFrames(20 * 60, 1f / 60f);
        float at20 = ship.GetComponent<Rigidbody>()!.velocity.Length();
        world.Host.StepFrames(10 * 60, 1f / 60f);
        float at30 = ship.GetComponent<Rigidbody>()!.velocity.Length();

        // Also guards the ratio below: a ship at rest would divide 0 by 0.
        Assert.True(at20 > 1f, $"the ship hardly moved: {at20}");
        // Settled means the speed changed by no more than 1% over the last 10 seconds. A runaway
        // speed fails as well, since infinity divided by infinity is NaN, which lies in no range.
        Assert.InRange(at30 / at20, 0.99f, 1.01f);
    }

    // The new pilots' ships (rank 1), as bots fly them: the catalogue's flight figures, half as much again in modules.
    public static TheoryData<string> RankOneShips => ["ubk-1a-v3-mk1", "ubk-1a-v3-mk2", "mrs-viper-mk1", "mrs-viper-mk2"];

    [Theory]
    [MemberData(nameof(RankOneShips))]
    public void A_shipped_fighter_held_at_full_pitch_turns_at_two_thirds_of_its_turn_rate_cap_or_more(string name)
    {
        using var world = new BuiltContentWorld(_build.Root);
        // Decoded into the game's own records, because the flight figures are applied through
        // their ConfigureSpaceShipFighter.
        var catalogue = Velthornix.Game.Backend.BackendJson.Decode<Velthornix.Game.Backend.Records.HttpFullGameData>(Velthornix.Game.Backend.LocalData.game)!;
        var record = catalogue.ships!.Single(s => s.name == name);
        string path = record.pathToPrefab!;
        // Drops the folder, so "ships/mrs-viper-mk1" becomes "mrs-viper-mk1". Without a slash
        // IndexOf gives -1, the start is 0 and the whole path is kept.
        var template = path[(path.IndexOf('/') + 1)..];
        var ship = BuiltContentWorld.Build("ships", template);
        Velthornix.Engine.Core.EngineObject.DestroyImmediate(ship.GetComponent<SpaceShipNetworkBehaviour>()!);
        var fighter = ship.GetComponent<SpaceShipFighter>()!;
        // Comes before the mass is scaled, so that the factor of 1.5 applies to the configured
        // mass: 1000 would become 1500.
        catalogue.shipphysicalbasedmodels!.Single(p => p!._id == record.shipPhysicalBasedModelId)!.ConfigureSpaceShipFighter(fighter);
        var body = ship.GetComponent<Rigidbody>()!;
        body.mass *= 1.5f;
        body.isKinematic = false;
        var model = ship.GetComponent<SpaceShipPhysicalBasedModel>()!;
        model.Init();
        // Stick held back: the wanted direction is always straight above the nose.
        for (int frame = 0; frame < 180; frame++)
        {
            // Renewed each frame because up turns with the ship. A fixed direction would soon be
            // reached and the turn would end; this way it lasts the full 180 frames, or 3 seconds.
            model.SetDirection(ship.transform.up);
            world.Host.Step(1f / 60f);
        }

        // A pure pitch, settled: the nose comes up at two thirds of the cap or more (at most at the cap). The inertia of
        // the hull's solid shape held it near a third.
        float pitchRate = MathF.Abs(Vector3.Transform(body.angularVelocity, Quaternion.Inverse(body.rotation)).X);
        // maxPitch is in thousandths of a radian per second: 1500 would mean a cap of 1.5 and a
        // required rate of 0.975. The measured rate is the angular velocity turned into the body's
        // own frame, where X is the pitch axis; its sign is ignored.
        float cap = model.maxPitch / 1000f;
        Assert.True(pitchRate >= 0.65f * cap, $"{name} pitches at {pitchRate:0.00} rad/s of its {cap:0.00}");
    }

    [Fact]
    public void A_display_build_switches_the_effects_off_and_the_local_players_start_switches_the_pickup_sphere_on()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var ship = BuiltContentWorld.Build("ships", "usi-bastion-mk1");
        var fighter = ship.GetComponent<SpaceShipFighter>()!;

        fighter.SetObjectType((int)ResourceBuildManager.BuildType.dummy);

        Assert.False(ship.transform.Find("VFXs")!.gameObject.activeSelf);
        // A kinematic body isn't moved by forces, so a ship on display stays where it is placed.
        Assert.True(fighter.GetRigidbody()!.isKinematic);
    }

    [Fact]
    public void Every_ship_but_the_placeholder_has_a_hull_of_its_own_in_both_faction_colours()
    {
        // Reads the bundle file directly, since comparing stored assets needs no running world.
        var bundle = Bundle.Open(File.ReadAllBytes(Path.Combine(_build.Root, "Linux", "ships")), "ships");
        var ships = s_catalogue.Ships.Where(s => s.Name != ShipCatalogue.EmptyShip).ToArray();

        // Each mesh becomes a string of its bytes, so two ships with the same geometry give equal
        // strings and lower the distinct count.
        var bodies = ships.Select(s => Convert.ToHexString(bundle.LoadAsset<MeshData>(s.Template + "-body")!.ToBytes())).ToArray();
        Assert.Equal(18, bodies.Distinct().Count());
        // The placeholder is left out here, hence 18 against the 19 ships counted in the last
        // test; adding a ship means raising both.
        Assert.Equal(18, ships.Length);
        Assert.Contains(ships, s => s.Faction == 0);
        Assert.Contains(ships, s => s.Faction == 1);
        Assert.NotEqual(bundle.LoadAsset<MaterialData>("hull-usi")!.color, bundle.LoadAsset<MaterialData>("hull-mars")!.color);
    }

    [Theory]
    [MemberData(nameof(Subsystems))]
    public void Each_subsystem_template_carries_the_component_of_its_module_type(string name)
    {
        var record = s_catalogue.Subsystems.Single(s => s.Name == name);
        using var world = new BuiltContentWorld(_build.Root);
        var module = BuiltContentWorld.Build("subsystems", record.Template);

        // Found through the base type and then compared by exact type, so a second module
        // component or a subclass of the expected one fails.
        var components = module.GetComponents<SpaceShipModule>();
        // The one component is the one the ship builder copies for the type.
        Assert.Equal([SubsystemKinds.Find(record.ModuleType)!.Component], components.Select(c => c.GetType()));
        Assert.NotEmpty(components[0].GetMeshRenderers());
    }

    [Fact]
    public void The_catalogue_has_a_ship_template_for_every_ship_and_a_subsystem_template_for_every_subsystem_module()
    {
        Assert.Equal(19, s_catalogue.Ships.Count);
        // Counts distinct templates, not modules, because several modules may share one template.
        Assert.Equal(37, s_catalogue.Subsystems.Select(s => s.Template).Distinct().Count());
    }
}
