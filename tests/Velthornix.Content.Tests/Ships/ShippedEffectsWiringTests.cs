/*
 * Checks the effects, sounds and animators of the built content through two tables and a few
 * simulated scenes. A row of Fields goes through Copies, which turns its template key into built
 * objects, and then through Check, which picks the assertion for the component and field. A row of
 * Parameters goes through Animator, which finds the animator behind a descriptive name. The
 * remaining tests gather effect materials, compare two trail copies, run the warp through its
 * states and let a charge pass the local ship. Objects are built only while the test's
 * BuiltContentWorld is open.
 */
using Velthornix.Content.Effects;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Content.Weapons;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Match.World;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Tests.Ships;

/// <summary>
/// The shipped bundles' effects, sounds and animators, read from copies of the shipped templates: every field the game
/// needs is filled, every animator parameter the game writes exists with its kind, every effect texture a material
/// names is in the content, and the warp runs its states and sounds.
/// </summary>
public sealed class ShippedEffectsWiringTests : IClassFixture<ContentBuildFixture>
{
    /// <summary>
    /// The catalogues supply only names, families and template keys; the objects under test are
    /// built from those keys.
    /// </summary>
    private static readonly ShipCatalogue s_ships = ShipCatalogue.Read(ContentSources.Embedded);
    private static readonly WeaponCatalogue s_weapons = WeaponCatalogue.Read(ContentSources.Embedded);
    private readonly ContentBuildFixture _build;

    public ShippedEffectsWiringTests(ContentBuildFixture build) => _build = build;

    /// <summary>
    /// Keys with a slash are a bundle and a template name, which Copies splits and builds directly.
    /// Keys without one name a group that Copies expands from a catalogue, so a new group needs its
    /// own case there; in the default case a missing slash makes the slice throw.
    /// </summary>
    private const string Rig = "player/player-camera";
    private const string Ship = "ship";
    private const string RayWeapon = "ray weapon";
    private const string BoltWeapon = "bolt weapon";
    private const string Charge = "charge";
    private const string HitEffect = "fxs/hit-sparks";
    private const string WreckMap = "wreck map";
    private const string Cockpit = "cockpits/defaultCockpit";

    /// <summary>(template, component, field): what must be set, and a check of it.</summary>
    public static TheoryData<string, string, string> Fields => new()
    {
        { Rig, nameof(FXWarp), nameof(FXWarp.m_animator) },
        { Rig, nameof(FXWarp), nameof(FXWarp.sfxPlayer) },
        { Rig, nameof(FXSpaceParticles), nameof(FXSpaceParticles._particleSystem) },
        { Rig, nameof(FXTransformNoise), nameof(FXTransformNoise.globalMasterControl) },
        { Rig, nameof(FXProFlareScaler), "on the sun's flares" },
        { Rig, nameof(FXCameraNoiseGenerator), nameof(FXCameraNoiseGenerator.noiseFXs) },
        { Rig, nameof(HUDFakeParallaxFX), nameof(HUDFakeParallaxFX.gameCamera) },
        { Rig, nameof(SFXNear), nameof(SFXNear.nearShipPlayer) },
        { Rig, nameof(SFXNear), nameof(SFXNear.nearBulletPlayer) },
        { Rig, nameof(NearPassVolume), "trigger on near-pass" },
        { Ship, nameof(SpaceShipAnimations), nameof(SpaceShipAnimations.shipAnimator) },
        { Ship, nameof(SpaceShipAnimations), nameof(SpaceShipAnimations.shipWeaponAudioSource) },
        { Ship, nameof(SpaceShipAnimations), nameof(SpaceShipAnimations.shipWeaponParticleSystem) },
        { Ship, nameof(ShipSpecialWeaponAnimationState), nameof(ShipSpecialWeaponAnimationState.activateSound) },
        { Ship, nameof(FXEngineJetRotate), nameof(FXEngineJetRotate.speed) },
        { Ship, nameof(FXProFlaresInstantiator), nameof(FXProFlaresInstantiator.flareResourceName) },
        { Ship, nameof(SFXCollisionHits), nameof(SFXCollisionHits.contactLayerMask) },
        { Ship, nameof(SFXEngine), nameof(SFXEngine.maxPitch) },
        { Ship, nameof(FXEmissionMesh), nameof(FXEmissionMesh.meshRenderers) },
        { Ship, nameof(FXEmissionColor), nameof(FXEmissionColor.renderers) },
        { RayWeapon, nameof(SFXWeaponPreparing), nameof(SFXWeaponPreparing.rechargingPlayer) },
        { RayWeapon, nameof(SFXWeaponPreparing), nameof(SFXWeaponPreparing.loopPlayer) },
        { RayWeapon, nameof(LaserRangefinder), nameof(LaserRangefinder.laserMeshes) },
        { BoltWeapon, nameof(SFXSimpleWeaponPreparing), nameof(SFXSimpleWeaponPreparing.rechargingPlayer) },
        { BoltWeapon, nameof(FXGunShell), nameof(FXGunShell.shellsSystem) },
        { Charge, nameof(SFXBulletNear), nameof(SFXBulletNear.audioClips) },
        { HitEffect, nameof(FXShortSplash), nameof(FXShortSplash.textures) },
        { WreckMap, nameof(FXGateHalo), nameof(FXGateHalo.m_renderer) },
        { WreckMap, nameof(FXLightCone), nameof(FXLightCone.renderer) },
        { Cockpit, nameof(CockpitController), nameof(CockpitController.decorationPanels) },
    };

    /// <summary>
    /// Each row is checked on every copy its key expands to, so a single ship lacking a field fails
    /// the whole "ship" row, and the message names the template concerned. A new row needs a
    /// matching arm in Check, which throws for pairs it does not know.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void Every_shipped_template_fills_the_effect_fields_the_game_reads(string template, string component, string field)
    {
        using var world = new BuiltContentWorld(_build.Root);
        foreach (var (name, root) in Copies(template))
        {
            string where = $"{name}: {component}.{field}";
            Assert.True(Check(root, component, field), where);
        }
    }

    /// <summary>(where, animator, parameter, kind): every parameter the game writes on a shipped animator.</summary>
    public static TheoryData<string, string, AnimatorControllerParameterType> Parameters => new()
    {
        { "gun slot message", HUDWeaponMarker.OverheatingTrigger, AnimatorControllerParameterType.Trigger },
        { "gun slot message", HUDWeaponMarker.ReloadingTrigger, AnimatorControllerParameterType.Trigger },
        { "gun slot message", HUDWeaponMarker.ShowBool, AnimatorControllerParameterType.Bool },
        { "launcher slot message", HUDWeaponMarker.ReloadingTrigger, AnimatorControllerParameterType.Trigger },
        { "launcher slot message", HUDWeaponMarker.ShowBool, AnimatorControllerParameterType.Bool },
        { "turret slot message", HUDWeaponMarker.OverheatingTrigger, AnimatorControllerParameterType.Trigger },
        { "turret slot message", HUDWeaponMarker.ShowBool, AnimatorControllerParameterType.Bool },
        { "hud root", "Init", AnimatorControllerParameterType.Trigger },
        { "crosshair", "Locked", AnimatorControllerParameterType.Bool },
        { "missile button", "Active", AnimatorControllerParameterType.Bool },
        { "special weapon button", "Active", AnimatorControllerParameterType.Bool },
        { "warp overlay", "Warp", AnimatorControllerParameterType.Bool },
        { "kit button", "Reloading", AnimatorControllerParameterType.Bool },
        { "kit button", "Using", AnimatorControllerParameterType.Bool },
        { "kit button", "Disabled", AnimatorControllerParameterType.Bool },
        { "kit button", "Use", AnimatorControllerParameterType.Trigger },
        { "target marker", "locking-progress", AnimatorControllerParameterType.Float },
        { "target marker", "hit", AnimatorControllerParameterType.Trigger },
        { "target marker", "isShow", AnimatorControllerParameterType.Bool },
        { "target marker", "showHelper", AnimatorControllerParameterType.Bool },
        { "damage number", "Trigger", AnimatorControllerParameterType.Trigger },
        { "ticker line", "show", AnimatorControllerParameterType.Bool },
        { "ticker line", "overheating", AnimatorControllerParameterType.Trigger },
        { "ticker line", "reloading", AnimatorControllerParameterType.Trigger },
        { "warp", "warpin", AnimatorControllerParameterType.Trigger },
        { "warp", "warpout", AnimatorControllerParameterType.Trigger },
        { "ship", SpaceShipAnimations.SpeedParameter, AnimatorControllerParameterType.Float },
        { "ship", SpaceShipAnimations.WeaponParameter, AnimatorControllerParameterType.Bool },
    };

    /// <summary>
    /// The names in the first column are resolved by Animator below. A row passes only if the
    /// animator exists, has a controller, and that controller declares the parameter with the
    /// expected kind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parameters))]
    public void Every_animator_parameter_the_game_writes_exists_with_its_kind_on_the_shipped_copies(string where, string parameter, AnimatorControllerParameterType kind)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var animator = Animator(where);

        Assert.True(animator != null, $"{where}: no animator");
        // A missing controller gives null here and is reported by the next assertion as a missing
        // parameter, instead of as a null reference.
        var parameters = animator!.runtimeAnimatorController?.parameters;
        Assert.True(parameters is not null && parameters.ContainsKey(parameter), $"{where}: no parameter '{parameter}'");
        // The name alone is not enough: "warpin" declared as a Bool would be found above and still
        // fail here, because the row expects a Trigger.
        Assert.Equal(kind, parameters![parameter].Type);
    }

    /// <summary>
    /// Collects the materials of particle systems, trails and lines from the groups listed here and
    /// loads each named texture from its bundle. A template is covered only if its group is added
    /// to this list.
    /// </summary>
    [Fact]
    public void Every_effect_material_names_a_texture_of_the_content()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var templates = new List<(string Name, GameObject Root)>();
        templates.AddRange(Copies(Rig));
        templates.AddRange(Copies(Ship));
        templates.AddRange(Copies(Charge));
        templates.AddRange(Copies(BoltWeapon));
        // The effects come from the bundle's own name list, so an effect added there is checked
        // without a change here.
        templates.AddRange(FxsBundle.Names.Select(n => (n, BuiltContentWorld.Build("fxs", n))));
        int seen = 0;
        foreach (var (name, root) in templates)
        {
            // The three renderer kinds share no common list, so each is flattened to a label and a
            // material. Inactive children are included, since effects may be switched off in the
            // template.
            var materials = root.GetComponentsInChildren<ParticleSystem>(true).Select(p => ("particles " + p.name, p.material))
                .Concat(root.GetComponentsInChildren<TrailRenderer>(true).Select(t => ("trail " + t.name, t.material)))
                .Concat(root.GetComponentsInChildren<LineRenderer>(true).Select(l => ("line " + l.name, l.material)));
            foreach (var (what, material) in materials)
            {
                // A missing material and a missing texture name both become the empty string, so
                // one length check reports either.
                string path = material?.mainTextureName ?? "";
                Assert.True(path.Length > 0, $"{name}: {what} has no texture");
                var (bundle, asset) = Velthornix.Engine.Assets.ContentName.SplitPath(path);
                // Loading the texture proves that the path leads to an asset; a well-formed name
                // alone would not.
                Assert.True(Velthornix.Game.Shell.Assets.AssetBundlesResources.Load<Texture2D>(bundle, asset) is not null, $"{name}: {what} names '{path}', which the content lacks");
                seen++;
            }
        }
        // Guards against a silent pass: if no template held any such renderer, the loops above
        // would assert nothing.
        Assert.True(seen > 0);
    }

    /// <summary>
    /// Scrolling a texture writes the offset on the material. If two copies shared one material,
    /// moving the trail of one ship would move the trail of the other.
    /// </summary>
    [Fact]
    public void Copies_of_one_shipped_trail_scroll_their_own_texture()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var template = s_ships.Ships.First(s => s.Name != ShipCatalogue.EmptyShip).Template;
        var a = BuiltContentWorld.Build("ships", template).GetComponentInChildren<TrailRenderer>(true)!;
        // Built from the same template as the first, because only copies of one template could end
        // up sharing its material.
        var b = BuiltContentWorld.Build("ships", template).GetComponentInChildren<TrailRenderer>(true)!;

        a.material!.mainTextureOffset = new System.Numerics.Vector2(0.5f, 0f);

        Assert.NotSame(a.material, b.material);
        // The offset of 0.5 was written to the first copy only, so the second must still read
        // zero.
        Assert.Equal(System.Numerics.Vector2.Zero, b.material!.mainTextureOffset);
    }

    /// <summary>
    /// Follows one full cycle through the four entries of WarpStates: 0 at rest, 1 going in, 2
    /// holding, 3 coming out, then 0 again. The player's three clips go with entries 1, 2 and 3 in
    /// that order, so reordering either array breaks the pairing checked here.
    /// </summary>
    [Fact]
    public void The_shipped_warp_goes_in_holds_and_comes_out_through_its_animator_with_its_three_sounds()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var rig = BuiltContentWorld.Build("player", "player-camera");
        var warp = rig.GetComponentInChildren<FXWarp>(true)!;
        var animator = warp.m_animator!;
        // The animator gets two frames to enter its first state before that state is read.
        world.Host.StepFrames(2);
        string State() => animator.GetCurrentAnimatorStateInfo(0).name;
        Assert.Equal(PlayerRigEffects.WarpStates[0], State());

        warp.Warpin();
        // A few frames are enough for the trigger to be taken and the state to change, but the way
        // in must not be over yet.
        world.Host.StepFrames(3);
        Assert.Equal(PlayerRigEffects.WarpStates[1], State());
        // The overlay target is 0.5 during the warp and has to be back at 0 once the ship is out.
        Assert.Equal(0.5f, warp.m_targetOverGFX);
        Assert.Same(warp.sfxPlayer!.audioClips[0], warp.sfxPlayer.audioSource!.clip);

        // Runs for the length of the way in plus 0.2 s, about ten frames of 0.02 s. The margin
        // absorbs the truncation of the cast and the frames the transition takes.
        world.Host.StepFrames((int)((PlayerRigEffects.WarpInLength + 0.2f) / 0.02f), 0.02f);
        Assert.Equal(PlayerRigEffects.WarpStates[2], State());
        Assert.True(warp.inWarp);
        Assert.Same(warp.sfxPlayer.audioClips[1], warp.sfxPlayer.audioSource.clip);
        // The holding sound has to loop, because the hold lasts until Warpout is called and has no
        // length of its own.
        Assert.True(warp.sfxPlayer.audioSource.loop);

        warp.Warpout();
        // Read soon after the call, while the way out is still running; the longer run below then
        // carries it back to rest.
        world.Host.StepFrames(2);
        Assert.Equal(PlayerRigEffects.WarpStates[3], State());
        world.Host.StepFrames((int)((PlayerRigEffects.WarpOutLength + 0.2f) / 0.02f), 0.02f);
        Assert.False(warp.inWarp);
        Assert.Equal(0f, warp.m_targetOverGFX);
        Assert.Same(warp.sfxPlayer.audioClips[2], warp.sfxPlayer.audioSource.clip);
        Assert.Equal(PlayerRigEffects.WarpStates[0], State());
    }

    /// <summary>
    /// Places the charge by hand, first far away and then close, and reads the near-pass player
    /// after each. The silent first reading matters: it shows that the sound is started by the pass
    /// and not by the charge merely being in the world.
    /// </summary>
    [Fact]
    public void A_shipped_charge_of_another_ship_passing_the_local_ship_is_heard_by_the_shipped_near_pass_volume()
    {
        using var world = new BuiltContentWorld(_build.Root);
        // The null output lets sources report whether they play without needing a sound device.
        world.Host.World.AddSystem(new Velthornix.Engine.Audio.AudioSystem(new Velthornix.Engine.Audio.NullAudioOutput()));
        var own = BareShip("own", 1001, local: true);
        var other = BareShip("other", 2001, local: false);
        var rig = BuiltContentWorld.Build("player", "player-camera");
        var near = rig.GetComponentInChildren<SFXNear>(true)!;
        world.Host.StepFrames(3);
        // The volume must have attached itself to the local ship within these frames; otherwise it
        // would not be around the ship that the charge passes.
        Assert.Same(own.transform, near.transform.parent);

        var chargeName = s_weapons.Weapons.First(w => WeaponLooks.Of(w.Family).Kind == WeaponLooks.ChargeKind.Bolt).Charge;
        var charge = BuiltContentWorld.Build(WeaponCatalogue.ChargesBundle, chargeName);
        var bolt = charge.GetComponent<Velthornix.Game.Ships.Charge>()!;
        // Switched off so that the charge stays where the test puts it instead of flying on its
        // own.
        bolt.enabled = false;
        // The owner has to be the other ship, since the test is about hearing foreign charges and
        // not the local ship's own.
        bolt.owner = other;
        charge.transform.position = new System.Numerics.Vector3(0f, 0f, 200f);
        world.Host.StepFrames(3);
        Assert.False(near.nearBulletPlayer!.audioSource!.isPlaying);

        // About 11 units from the local ship, whose collider has a radius of 2: a near pass, not a
        // hit.
        charge.transform.position = new System.Numerics.Vector3(0f, 5f, 10f);
        world.Host.StepFrames(3);

        Assert.True(near.nearBulletPlayer.audioSource.isPlaying, "the pass is not heard");
    }

    /// <summary>
    /// Assembles a ship from bare components instead of a shipped template, so that the near-pass
    /// test depends on the shipped rig and charge only. The flag for local decides both the side
    /// and the object type: the local ship is a network object, the other one an AI ship with
    /// OwnBot set.
    /// </summary>
    private static SpaceShipFighter BareShip(string name, int viewId, bool local)
    {
        var go = new GameObject(name) { layer = GameLayers.Ships };
        var ship = go.AddComponent<SpaceShipFighter>();
        var body = go.AddComponent<Rigidbody>();
        body.drag = 0f;
        // The body is assigned by hand, as no template has filled the field here.
        ship.rigidbody = body;
        go.AddComponent<SphereCollider>().radius = 2f;
        ship.networkBehaviour = new FakeShipSide(viewId, local) { OwnBot = !local };
        ship.hullArmor = 100f;
        ship.objectType = local ? ResourceBuildManager.BuildType.network : ResourceBuildManager.BuildType.ai;
        // Init comes last, once the body, side, armour and type it may read are in place.
        ship.Init();
        return ship;
    }

    /// <summary>
    /// Turns a key into named, freshly built objects. The catalogue cases are lazy: an object is
    /// built when the caller reaches it, and a second enumeration would build the set again.
    /// Enumerate the result once, and while the test's world is open.
    /// </summary>
    private static IEnumerable<(string Name, GameObject Root)> Copies(string template)
    {
        switch (template)
        {
            case Ship:
                // The empty ship is left out, and Distinct keeps a template used by several ships
                // from being built twice.
                return s_ships.Ships.Where(s => s.Name != ShipCatalogue.EmptyShip).Select(s => s.Template).Distinct()
                    .Select(t => (t, BuiltContentWorld.Build("ships", t)));
            case RayWeapon or BoltWeapon:
                // Weapons carry no kind of their own; it is looked up from their family. The case
                // admits just these two keys, so whatever is not the ray key is the bolt key.
                var kind = template == RayWeapon ? WeaponLooks.ChargeKind.Ray : WeaponLooks.ChargeKind.Bolt;
                return s_weapons.Weapons.Where(w => WeaponLooks.Of(w.Family).Kind == kind).Select(w => w.Template).Distinct()
                    .Select(t => (t, BuiltContentWorld.Build("weapons", t)));
            case Charge:
                return s_weapons.Weapons.Select(w => w.Charge).Distinct().Select(c => (c, BuiltContentWorld.Build(WeaponCatalogue.ChargesBundle, c)));
            case WreckMap:
                // Only maps marked as wrecks are built, because the gate halo and light cone rows
                // ask for parts on those.
                return Maps.MapsCatalogue.Default.Maps.Where(m => m.Wreck).Select(m => Maps.MapsContent.Name(m))
                    .Select(n => ("map " + n, BuiltContentWorld.Build(MapsManager.InstancesBundle, n)));
            default:
                // For "fxs/hit-sparks" the slash is at index 3, which gives the bundle "fxs" and
                // the template "hit-sparks".
                int slash = template.IndexOf('/', StringComparison.Ordinal);
                return [(template, BuiltContentWorld.Build(template[..slash], template[(slash + 1)..]))];
        }
    }

    /// <summary>
    /// Returns whether one field of a component is filled as the game needs it. Failure can also
    /// come as an exception: Single throws when the component is absent or present more than once
    /// under the root, so those arms check the count as well.
    /// </summary>
    private static bool Check(GameObject root, string component, string field)
    {
        // Searches the root and its children, inactive ones included, so parts that start switched
        // off are found too.
        T[] All<T>() where T : class => root.GetComponentsInChildren<T>(true);
        // Arms that name a field check that field, while arms with a discard give the same answer
        // for whatever field the row names. Several test more than presence: the noise list must
        // contain each NoiseFX under the root, the collision mask must be exactly the World and
        // Ships bits, the laser meshes must start inactive, and an engine flare must name an entry
        // of EngineFlares. An unknown pair throws, so a row without a check cannot pass.
        return (component, field) switch
        {
            (nameof(FXWarp), nameof(FXWarp.m_animator)) => All<FXWarp>().Single().m_animator is { } a && a.gameObject == All<FXWarp>()[0].gameObject,
            (nameof(FXWarp), nameof(FXWarp.sfxPlayer)) => All<FXWarp>().Single().sfxPlayer is { audioClips.Length: 3, audioSource: not null },
            (nameof(FXSpaceParticles), _) => All<FXSpaceParticles>().Single()._particleSystem != null,
            (nameof(FXTransformNoise), _) => All<FXTransformNoise>().Single().globalMasterControl,
            (nameof(FXProFlareScaler), _) => All<FXProFlareScaler>().Single().GetComponent<FXProFlaresController>() != null,
            (nameof(FXCameraNoiseGenerator), _) => All<FXCameraNoiseGenerator>().Single().noiseFXs is var n
                && All<NoiseFX>().All(fx => n.Contains(fx)),
            (nameof(HUDFakeParallaxFX), _) => All<HUDFakeParallaxFX>().Single() is { gameCamera: not null } p && p.hudDynamicObjects.Length == p.hudDynamicValues.Length,
            (nameof(SFXNear), nameof(SFXNear.nearShipPlayer)) => All<SFXNear>().Single().nearShipPlayer is { audioClips.Length: > 0 },
            (nameof(SFXNear), nameof(SFXNear.nearBulletPlayer)) => All<SFXNear>().Single().nearBulletPlayer is { audioClips.Length: > 0 },
            (nameof(NearPassVolume), _) => All<NearPassVolume>().Single().gameObject is var o && o.layer == GameLayers.NearPass
                && o.GetComponent<SphereCollider>() is { isTrigger: true } && o.GetComponent<SFXNear>() != null,
            (nameof(SpaceShipAnimations), nameof(SpaceShipAnimations.shipAnimator)) => All<SpaceShipAnimations>().Single().shipAnimator != null,
            (nameof(SpaceShipAnimations), nameof(SpaceShipAnimations.shipWeaponAudioSource)) => All<SpaceShipAnimations>().Single().shipWeaponAudioSource != null,
            (nameof(SpaceShipAnimations), nameof(SpaceShipAnimations.shipWeaponParticleSystem)) => All<SpaceShipAnimations>().Single().shipWeaponParticleSystem != null,
            (nameof(ShipSpecialWeaponAnimationState), _) => All<SpaceShipAnimations>().Single().shipAnimator!.runtimeAnimatorController!.states
                .SelectMany(s => s.behaviours).OfType<ShipSpecialWeaponAnimationState>().Single() is { activateSound: not null, deactivateSound: not null },
            (nameof(FXEngineJetRotate), _) => All<FXEngineJetRotate>() is { Length: > 0 } r && r.All(x => x.speed > 0f),
            (nameof(FXProFlaresInstantiator), _) => All<FXProFlaresInstantiator>() is { Length: > 0 } f
                && f.All(x => FlaresBundle.EngineFlares.Any(e => e.Name == x.flareResourceName) && x.GetComponent<FXFlareIntensity>() != null),
            (nameof(SFXCollisionHits), _) => All<SFXCollisionHits>().Single().contactLayerMask.value == ((1 << GameLayers.World) | (1 << GameLayers.Ships)),
            (nameof(SFXEngine), _) => All<SFXEngine>().Single() is { minPitch: 0.9f, maxPitch: 0.6f },
            (nameof(FXEmissionMesh), _) => All<FXEmissionMesh>().Single() is { spaceShipFighter: not null, meshRenderers.Count: > 0 },
            (nameof(FXEmissionColor), _) => All<FXEmissionColor>().Single().renderers.Count > 0,
            (nameof(SFXWeaponPreparing), nameof(SFXWeaponPreparing.rechargingPlayer)) => All<SFXWeaponPreparing>().Single() is { rechargingPlayer.audioClips.Length: 2, eventCaster: not null },
            (nameof(SFXWeaponPreparing), nameof(SFXWeaponPreparing.loopPlayer)) => All<SFXWeaponPreparing>().Single() is { loopPlayer.audioSource.loop: true, startAndFinishPlayer.audioClips.Length: 2 },
            (nameof(LaserRangefinder), _) => All<LaserRangefinder>().Single() is { eventCaster: not null } l && l.laserMeshes.Count > 0 && l.laserMeshes.All(m => !m.gameObject.activeSelf),
            (nameof(SFXSimpleWeaponPreparing), _) => All<SFXSimpleWeaponPreparing>().Single() is { rechargingPlayer.audioClips.Length: 2, startPlayer.audioClips.Length: > 0, eventCaster: not null },
            (nameof(FXGunShell), _) => All<FXGunShell>().Single() is { shellsSystem: not null, ammoSystem: not null, weaponAnimationHandler: not null },
            (nameof(SFXBulletNear), _) => All<SFXBulletNear>().Single() is { audioClips.Length: 1, projectile: not null } near
                && near.GetComponent<SphereCollider>() is { isTrigger: true },
            (nameof(FXShortSplash), _) => All<FXShortSplash>().Single() is { textures.Length: > 0, mRenderer: not null } s
                && root.GetComponent<FXController>()!.IFXObjects.Contains(s),
            (nameof(FXGateHalo), _) => All<FXGateHalo>().Single() is { m_renderer: not null, speed: > 0f },
            (nameof(FXLightCone), _) => All<FXLightCone>().Single() is { renderer.Length: > 0, particles.Length: > 0 },
            (nameof(CockpitController), _) => All<CockpitController>().Single().decorationPanels.Count > 0,
            _ => throw new ArgumentException($"no check for {component}.{field}"),
        };
    }

    /// <summary>
    /// Finds the animator a Parameters row talks about. Null is a valid answer, which the test
    /// reports as a missing animator; a missing object on the way there throws instead.
    /// </summary>
    private static Animator? Animator(string where)
    {
        // Built on first use and then shared by Hud and Markers, so rows about ships build no
        // player rig and the others build it once.
        GameObject? rig = null;
        HUDController Hud() => (rig ??= BuiltContentWorld.Build("player", "player-camera")).GetComponentInChildren<HUDController>(true)!;
        // Slot messages are read from an instantiated copy of the reference marker, which also
        // proves that the animator reference survives the copying.
        Animator? SlotCopy(HUDWeaponMarker? template) => EngineObject.Instantiate(template!.gameObject).GetComponent<HUDWeaponMarker>()!.textAnimator;
        // The markers live on a canvas of their own, looked up by name under the rig, so renaming
        // it without PlayerHudMarkers.CanvasName breaks the rows that go through here.
        GameObject Markers() => (rig ??= BuiltContentWorld.Build("player", "player-camera")).transform.Find(PlayerHudMarkers.CanvasName)!.gameObject;
        // Markers, counters, ticker lines and kit buttons are copied before reading, like the
        // slots; the rest are read from the rig itself. The discard arm serves "ship" with the
        // first ship that is not the empty one, and takes any unlisted name too, so a new row
        // needs its own arm above it or it will be checked against a ship's animator.
        return where switch
        {
            "gun slot message" => SlotCopy(Hud().weaponMarkerReference),
            "launcher slot message" => SlotCopy(Hud().weaponMissileMarkerReference),
            "turret slot message" => SlotCopy(Hud().weaponTurretMarkerReference),
            "hud root" => Hud().animator,
            "crosshair" => Hud().weaponAnimAnimator,
            "missile button" => Hud().weaponMissilesButtonAnimator,
            "special weapon button" => Hud().weaponSpecialWeaponButtonAnimator,
            "warp overlay" => Hud().warp!.animator,
            "kit button" => EngineObject.Instantiate(Hud().GetComponentInChildren<HUDConsumable>(true)!.gameObject).GetComponent<HUDConsumable>()!.animator,
            "target marker" => EngineObject.Instantiate(Markers().GetComponent<HUDMarkersController>()!.markerTemplate!.gameObject).GetComponent<HUDTargetMarker>()!.currentAnimator,
            "damage number" => EngineObject.Instantiate(Markers().GetComponentInChildren<HUDCounter>(true)!.counterTextReference!.gameObject).GetComponent<HUDCounterElement>()!.animator,
            "ticker line" => EngineObject.Instantiate(Markers().GetComponentInChildren<HUDMessages>(true)!.textTemplate!.gameObject).GetComponent<UIKillLogText>()!.anim,
            "warp" => (rig ??= BuiltContentWorld.Build("player", "player-camera")).GetComponentInChildren<FXWarp>(true)!.m_animator,
            _ => BuiltContentWorld.Build("ships", s_ships.Ships.First(s => s.Name != ShipCatalogue.EmptyShip).Template).GetComponent<SpaceShipAnimations>()!.shipAnimator,
        };
    }
}
