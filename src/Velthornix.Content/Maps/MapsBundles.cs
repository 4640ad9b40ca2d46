/*
 * Writes the map bundles from a MapsCatalogue: sky materials, look and sound settings, spawn
 * groups, mission scenarios and the map objects themselves. The data, spots and instances bundles
 * name a map's template by its number through MapsContent.Name, so one key finds the map in all
 * three. Object trees are built in callbacks that ContentTemplates.Write runs and serialises.
 * MapsInstancesBundle registers the shared meshes, materials and asteroid templates first;
 * BuildMap then assembles each map's tree from them with Child, Model and Dress.
 */
using System.Globalization;
using System.Numerics;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Effects;
using EngineRotation = Velthornix.Engine.Maths.Rotation;

namespace Velthornix.Content.Maps;

/// <summary>The bundle "skyboxes": one sky material (shader "sky") per sky of the catalogue.</summary>
public sealed class SkyboxesBundle(MapsCatalogue? catalogue = null) : IBundleSource
{
    /// <summary>
    /// A null catalogue means the default one. Bundles meant to work together need the same
    /// catalogue, since maps name their skies and are found by number.
    /// </summary>
    private readonly MapsCatalogue _catalogue = catalogue ?? MapsCatalogue.Default;

    /// <inheritdoc />
    public string BundleName => MapInstance.SkyboxesBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        // Validate's result is not used, so it can stop the build only by throwing; running it
        // first means this method has added nothing by then.
        _catalogue.Validate();
        foreach (var sky in _catalogue.Skies)
        {
            // The top and horizon colours are stored twice: as the material's own colour and
            // emission, and again under the keys below beside the sky's other settings.
            var m = new MaterialData { shader = "sky", color = sky.Top, emission = sky.Horizon };
            m.colors["top"] = sky.Top;
            m.colors["horizon"] = sky.Horizon;
            m.colors["bottom"] = sky.Bottom;
            m.colors["nebulaA"] = sky.NebulaA;
            m.colors["nebulaB"] = sky.NebulaB;
            m.floats["nebulaStrength"] = sky.NebulaStrength;
            m.floats["nebulaScale"] = sky.NebulaScale;
            m.floats["seed"] = sky.Seed;
            m.floats["starDensity"] = sky.StarDensity;
            m.floats["starBrightness"] = sky.StarBrightness;
            bundle.Add(sky.Name, AssetKind.Material, m.ToJson());
        }
    }
}

/// <summary>The bundle "mapsdata": each map's look and sound settings, on the root of a template named by its number.</summary>
public sealed class MapsDataBundle(MapsCatalogue? catalogue = null) : IBundleSource
{
    private readonly MapsCatalogue _catalogue = catalogue ?? MapsCatalogue.Default;

    /// <inheritdoc />
    public string BundleName => MapsManager.DataBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        _catalogue.Validate();
        // No asset is registered with this writer, so the callback must not put an asset instance
        // on the template: GetContentPath would throw InvalidDataException for it.
        var templates = new ContentTemplates();
        foreach (var map in _catalogue.Maps)
        {
            // Each map has its own Write call and so its own headless world; objects made for one
            // map do not reach the next.
            bundle.Add(MapsContent.Name(map), AssetKind.Template, templates.Write(() =>
            {
                var root = new GameObject("MapData " + MapsContent.Name(map));
                var d = root.AddComponent<MapData>();
                d.mSkyResource = map.Sky;
                // The sky tint goes into both the single ambient colour and the sky part of the
                // three-colour set, so a change to AmbientSky reaches both.
                d.mAmbientColor = map.AmbientSky;
                d.mAmbientType = AmbientMode.Trilight;
                d.mAmbientSkyColor = map.AmbientSky;
                d.mAmbientEquatorColor = map.AmbientEquator;
                d.mAmbientGroundColor = map.AmbientGround;
                d.mFog = true;
                d.mFogColor = map.FogColor;
                d.mFogDensity = map.FogDensity;
                d.mPostProcessingResourceName = map.PostProcess;
                d.mSoundTrackResourceName = map.Track;
                return root;
            }));
        }
    }
}

/// <summary>
/// The bundle "mapsspots": each map's two spawn groups, facing each other across the map, every spot with a marker
/// child that the built copy removes.
/// </summary>
public sealed class MapsSpotsBundle(MapsCatalogue? catalogue = null) : IBundleSource
{
    private readonly MapsCatalogue _catalogue = catalogue ?? MapsCatalogue.Default;

    /// <inheritdoc />
    public string BundleName => MapsManager.SpotsBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        _catalogue.Validate();
        var templates = new ContentTemplates();
        foreach (var map in _catalogue.Maps)
        {
            // The positions are plain vectors, so they can be worked out before the template's
            // world exists; the game objects have to wait for the callback.
            var (a, b) = MapsCatalogue.Spots(map);
            bundle.Add(MapsContent.Name(map), AssetKind.Template, templates.Write(() =>
            {
                var root = new GameObject("Spots " + MapsContent.Name(map));
                var spots = root.AddComponent<MapSpots>();
                // Group A looks along +Z and group B along -Z, so the two face each other only
                // while Spots puts A on the lower-Z side.
                spots.mSpotsA = Group(root.transform, "SpotsA", a, Vector3.UnitZ);
                spots.mSpotsB = Group(root.transform, "SpotsB", b, -Vector3.UnitZ);
                spots.SetTeams(Team.blue, Team.red);
                return root;
            }));
        }
    }

    /// <summary>
    /// Builds one spawn group under the root and returns its transform for MapSpots to hold. Spots
    /// keep the order of the positions and take their names from it, as in SpotsA_0 and SpotsA_1;
    /// an empty array gives a group without spots.
    /// </summary>
    private static Transform Group(Transform root, string name, Vector3[] positions, Vector3 facing)
    {
        var group = new GameObject(name).transform;
        group.SetParent(root, false);
        for (int i = 0; i < positions.Length; i++)
        {
            var spot = new GameObject(name + "_" + i.ToString(CultureInfo.InvariantCulture)).transform;
            spot.SetParent(group, false);
            spot.localPosition = positions[i];
            // Written through the alias because Velthornix.Game.Match.World, also imported here,
            // has a Rotation of its own.
            spot.localRotation = EngineRotation.LookRotation(facing);
            new GameObject("marker").transform.SetParent(spot, false);
        }
        return group;
    }
}

/// <summary>The bundle "mapsscenario": the missions' scenario objects (<see cref="MissionsContent"/>).</summary>
public sealed class MapsScenarioBundle(MapsCatalogue? catalogue = null) : IBundleSource
{
    /// <summary>
    /// Handed to MissionsContent as it is; unlike the other bundles, this one does not call
    /// Validate itself.
    /// </summary>
    private readonly MapsCatalogue _catalogue = catalogue ?? MapsCatalogue.Default;

    /// <inheritdoc />
    public string BundleName => MapsManager.ScenarioBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources) => MissionsContent.AddTemplates(bundle, _catalogue);
}

/// <summary>
/// The bundle "mapsinstances": the six map objects (sun, music player, asteroid field, anomaly points, decor and its
/// environment lists) and what they are made of: the asteroid models "asteroid-0" to "asteroid-5" (seeded, displaced
/// icospheres with a sphere collider on the layer "world") and the decor meshes and materials.
/// </summary>
public sealed class MapsInstancesBundle(MapsCatalogue? catalogue = null) : IBundleSource
{
    /// <summary>The asteroid models' sphere collider radius (their meshes are about a unit sphere).</summary>
    public const float AsteroidColliderRadius = 0.9f;

    private readonly MapsCatalogue _catalogue = catalogue ?? MapsCatalogue.Default;

    /// <inheritdoc />
    public string BundleName => MapsManager.InstancesBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        _catalogue.Validate();
        // One writer serves the whole bundle, because it holds the table from instance to path
        // that the later Write calls look up.
        var t = new ContentTemplates();
        string b = BundleName;
        var rockMaterial = t.Asset(new MaterialData { color = new Color(0.46f, 0.42f, 0.38f, 1f) }, b, "asteroid-rock");
        var planetMaterial = t.Asset(new MaterialData { color = new Color(0.35f, 0.45f, 0.6f, 1f), emission = new Color(0.02f, 0.03f, 0.05f, 1f) }, b, "planet-surface");
        var hullMaterial = t.Asset(new MaterialData { color = new Color(0.4f, 0.4f, 0.44f, 1f), emission = new Color(0.05f, 0.02f, 0f, 1f) }, b, "wreck-hull");
        bundle.Add(rockMaterial.name, AssetKind.Material, rockMaterial.ToJson());
        bundle.Add(planetMaterial.name, AssetKind.Material, planetMaterial.ToJson());
        bundle.Add(hullMaterial.name, AssetKind.Material, hullMaterial.ToJson());

        var planet = t.Asset(ProceduralMeshes.Sphere(3), b, "planet");
        var debris = t.Asset(ProceduralMeshes.Rock(90, 1, 0.5f), b, "debris");
        var wreckPart = t.Asset(ProceduralMeshes.Rock(91, 1, 0.2f), b, "wreck-part");
        // Both light meshes are one unit long: the halo is centred on its origin along Y, and the
        // cone runs from its origin along Z. Dress sizes them by scale, so 90 on the cone's Z
        // makes it 90 long.
        var halo = t.Asset(new Ships.MeshBuilder().Cylinder(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 1f, 1f, 24).ToMesh(), b, "wreck-halo");
        var cone = t.Asset(new Ships.MeshBuilder().Cylinder(Vector3.Zero, new Vector3(0f, 0f, 1f), 0.05f, 1f, 16).ToMesh(), b, "wreck-light-cone");
        foreach (var mesh in new[] { planet, debris, wreckPart, halo, cone })
        {
            bundle.Add(mesh.name, AssetKind.Mesh, mesh.ToBytes());
        }
        // The texture is given as a path from EffectTextures, not as an instance, so it needs no
        // registration here.
        var glow = t.Asset(new MaterialData
        {
            color = new Color(0.55f, 0.85f, 1f, 0.35f), emission = new Color(0.3f, 0.6f, 0.9f, 1f), transparent = true,
            texture = Effects.EffectTextures.PathOf(Effects.EffectTextures.Streak),
        }, b, "wreck-glow");
        bundle.Add(glow.name, AssetKind.Material, glow.ToJson());
        var dressing = new WreckDressing(halo, cone, glow);

        // Indexed by model number. The loop below must fill it before the first BuildMap call,
        // which hands the array to the asteroid extension.
        var asteroidTemplates = new TemplateAsset[MapsCatalogue.AsteroidModels];
        for (int k = 0; k < MapsCatalogue.AsteroidModels; k++)
        {
            // The same name serves the model's mesh and its template. The bundle entries differ in
            // kind, and the writer's path table is keyed by instance, so the shared path causes no
            // clash there.
            string name = "asteroid-" + k.ToString(CultureInfo.InvariantCulture);
            // The first argument is what sets the models apart: 700 for asteroid-0, 701 for
            // asteroid-1 and so on. The debris and wreck rocks use 90 and 91.
            var mesh = t.Asset(ProceduralMeshes.Rock(700 + k, 2, 0.35f), b, name);
            bundle.Add(name, AssetKind.Mesh, mesh.ToBytes());
            var bytes = t.Write(() =>
            {
                var root = new GameObject(name) { layer = MapsContent.WorldLayer };
                var model = root.AddComponent<MeshModel>();
                model.mesh = mesh;
                model.material = rockMaterial;
                root.AddComponent<SphereCollider>().radius = AsteroidColliderRadius;
                return root;
            });
            bundle.Add(name, AssetKind.Template, bytes);
            // Wrapping the bytes in a registered asset lets the map templates refer to an asteroid
            // by its path instead of each holding a copy of its tree.
            asteroidTemplates[k] = t.Asset(new TemplateAsset(bytes), b, name);
        }

        foreach (var map in _catalogue.Maps)
        {
            bundle.Add(MapsContent.Name(map), AssetKind.Template, t.Write(() => BuildMap(map, asteroidTemplates, planet, planetMaterial, debris, rockMaterial, wreckPart, hullMaterial, dressing)));
        }
    }

    /// <summary>The wreck's lights: a scrolling halo ring and a swaying light cone with its dust.</summary>
    internal sealed record WreckDressing(MeshData Halo, MeshData Cone, MaterialData Glow);

    /// <summary>
    /// Assembles one map's tree and returns its root for the enclosing Write to serialise. The
    /// meshes, materials and asteroid templates passed in must already be registered. The planet
    /// and the wreck depend on the map's flags, the debris does not. A null dressing leaves the
    /// wreck without halo and light cone.
    /// </summary>
    private static GameObject BuildMap(MapDescription map, TemplateAsset[] asteroids, MeshData planet, MaterialData planetMaterial,
        MeshData debris, MaterialData rockMaterial, MeshData wreckPart, MaterialData hullMaterial, WreckDressing? dressing = null)
    {
        // Seeded from the map, so a rebuild gives the same debris. Each rock takes seven draws in
        // a fixed order: three for position, one for scale, two for the axis and one for speed.
        // Adding or moving a draw changes the rocks that come after it.
        var random = new Random(map.AsteroidSeed);
        var root = new GameObject("Map " + MapsContent.Name(map));
        var instance = root.AddComponent<MapInstance>();
        var source = root.AddComponent<AudioSource>();
        var player = root.AddComponent<SFXPlayer>();
        player.audioSource = source;
        player.fadeTime = 2f;
        player.minRndPitch = 1f;
        instance.mAudioPlayer = player;

        var sun = Child(root, "Sun");
        sun.transform.localRotation = EngineRotation.Euler(map.SunEuler);
        instance.mLight = sun.AddComponent<Light>();
        instance.mLight.color = map.SunColor;
        instance.mLight.intensity = map.SunIntensity;

        var fieldObject = Child(root, "AsteroidField");
        var asteroidsExtension = fieldObject.AddComponent<ProceduralAsteroidsExtension>();
        asteroidsExtension.asteroidsTemplates = asteroids;
        asteroidsExtension.asteroidsScale = map.AsteroidScale;
        // Cells whose noise falls below -0.15 stay empty: the field has gaps to fly through.
        asteroidsExtension.intensityCurve = new AnimationCurve(
            new Keyframe(-1f, 0f), new Keyframe(-0.15f, 0f), new Keyframe(0f, 7f), new Keyframe(0.5f, 14f), new Keyframe(1f, 24f));
        var field = fieldObject.AddComponent<ProceduralWorld>();
        // The world component is given the extension explicitly. The grid, offset and noise
        // settings sit on the world, while the models, their scale and the density curve sit on
        // the extension.
        field.extensions = [asteroidsExtension];
        (field.xCount, field.yCount, field.zCount) = (map.FieldX, map.FieldY, map.FieldZ);
        field.offset = map.FieldOffset;
        field.simplexNoiseScale = map.NoiseScale;
        field.maxHeight = map.MaxHeight;

        for (int i = 0; i < map.AnomalyPoints.Length; i++)
        {
            var point = Child(root, "AnomalyPoint_" + i.ToString(CultureInfo.InvariantCulture));
            point.transform.localPosition = map.AnomalyPoints[i];
            // The anomaly is given by name, not by reference, so the map template needs no
            // registered asset for it. The name has to match the template that AnomalyBundle adds,
            // hence the shared constant.
            point.AddComponent<AnomalySpawnPoint>().anomalyName = MapsContent.MagneticField;
        }

        // Collects the planet, if the map has one, and the six debris rocks, so it ends with six
        // or seven objects. The wreck goes into mMapObjects instead.
        var environment = new List<GameObject>();
        if (map.Planet)
        {
            var p = Model(root, "Planet", planet, planetMaterial);
            // About 1125 units from the map's origin, far outside the debris, which starts within
            // 300 on X and Z.
            p.transform.localPosition = new Vector3(-650f, 180f, 900f);
            p.transform.localScale = new Vector3(160f);
            var drift = p.AddComponent<ParralaxItem>();
            drift.minDirection = new Vector3(-0.2f, 0f, -0.1f);
            drift.maxDirection = new Vector3(0.2f, 0f, 0.1f);
            drift.rotationSpeed = 0.5f;
            environment.Add(p);
        }
        for (int i = 0; i < 6; i++)
        {
            var rock = Model(root, "Debris_" + i.ToString(CultureInfo.InvariantCulture), debris, rockMaterial);
            // NextSingle gives 0 up to but not including 1, so subtracting 0.5 centres the spread:
            // X and Z fall between -300 and 300, Y between -80 and 80. A draw of 0.75 gives an X
            // of 150.
            rock.transform.localPosition = new Vector3((random.NextSingle() - 0.5f) * 600f, (random.NextSingle() - 0.5f) * 160f, (random.NextSingle() - 0.5f) * 600f);
            rock.transform.localScale = new Vector3(2f + (random.NextSingle() * 4f));
            var drift = rock.AddComponent<ParralaxItem>();
            drift.minDirection = new Vector3(-1.5f, -0.5f, -1.5f);
            drift.maxDirection = new Vector3(1.5f, 0.5f, 1.5f);
            // The fixed Y of 1 keeps the vector from being zero, which has no direction to
            // normalise. X and Z are not negative, so the axis leans at most about 55 degrees from
            // up.
            drift.rotationAxis = Vector3.Normalize(new Vector3(random.NextSingle(), 1f, random.NextSingle()));
            drift.rotationSpeed = 6f + (random.NextSingle() * 10f);
            rock.AddComponent<RandomRotation>().speed = 8f;
            environment.Add(rock);
        }
        instance.mMapEnvironmentObjects = environment;

        if (map.Wreck)
        {
            var wreck = Child(root, "Wreck");
            wreck.transform.localPosition = new Vector3(420f, -60f, 120f);
            var station = wreck.AddComponent<DamagedStationAnimationNetworkSync>();
            // The two arrays are matched by index: speeds[i] belongs to parts[i], so they must
            // keep the same length and order.
            var parts = new Transform[3];
            var speeds = new Vector3[3];
            for (int i = 0; i < parts.Length; i++)
            {
                var part = Model(wreck, "Part_" + i.ToString(CultureInfo.InvariantCulture), wreckPart, hullMaterial);
                // The parts are stacked at heights 0, 18 and 36 and narrow on X from 28 to 22 to
                // 16.
                part.transform.localPosition = new Vector3(0f, i * 18f, 0f);
                part.transform.localScale = new Vector3(28f - (i * 6f), 8f, 18f);
                parts[i] = part.transform;
                // Neighbouring parts turn opposite ways, each faster than the one below: the Y
                // speeds are 2, -3 and 4.
                speeds[i] = new Vector3(0f, (i % 2 == 0 ? 1f : -1f) * (2f + i), 0f);
            }
            station.stationParts = parts;
            station.partsSpeed = speeds;
            if (dressing is not null)
            {
                Dress(wreck, dressing);
            }
            // Assigned only for a map with a wreck; otherwise the field keeps the value
            // MapInstance starts with.
            instance.mMapObjects = [wreck];
        }
        return root;
    }

    // A halo ring around the wreck whose texture scrolls, and a light cone from its top that sways with its dust.
    private static void Dress(GameObject wreck, WreckDressing dressing)
    {
        // Halo and cone share one glow material instance, so a change to that material alters
        // both.
        var halo = Model(wreck, "Halo", dressing.Halo, dressing.Glow);
        halo.transform.localPosition = new Vector3(0f, 20f, 0f);
        halo.transform.localScale = new Vector3(40f, 3f, 40f);
        var scroll = halo.AddComponent<FXGateHalo>();
        // The renderer is looked up on the halo object itself, so this has to follow the Model
        // call that builds it.
        scroll.m_renderer = halo.GetComponent<MeshRenderer>();
        scroll.speed = 0.15f;

        var cone = Model(wreck, "LightCone", dressing.Cone, dressing.Glow);
        cone.transform.localPosition = new Vector3(0f, 40f, 0f);
        cone.transform.localRotation = EngineRotation.Euler(-60f, 0f, 0f);
        // The mesh runs along its local Z, so the scale lengthens the cone along its own axis
        // whatever the tilt. X and Y are equal to keep it round.
        cone.transform.localScale = new Vector3(12f, 12f, 90f);
        // The dust is a child of the cone, so it follows the cone as it sways.
        var dust = Child(cone, "Dust");
        var particles = dust.AddComponent<ParticleSystem>();
        // The cap lies above the steady count: 8 particles a second living 4 seconds each make
        // about 32 at a time. A rate times lifetime above 40 would run into it.
        particles.maxParticles = 40;
        particles.startLifetime = 4f;
        particles.startSpeed = 0.05f;
        particles.startSize = 0.04f;
        particles.emissionRate = 8f;
        particles.shapeAngle = 20f;
        particles.startColor = new Color(0.7f, 0.9f, 1f, 0.4f);
        particles.playOnAwake = true;
        particles.material = Effects.EffectTextures.Material(Effects.EffectTextures.SoftDot);
        var light = cone.AddComponent<FXLightCone>();
        // The cone's script is handed what it drives: the cone's own renderer here and the dust's
        // particle system below.
        light.renderer = [cone.GetComponent<MeshRenderer>()!];
        light.particles = [particles];
    }

    /// <summary>
    /// Creates an empty object under the parent. Callers set its local position, rotation and scale
    /// afterwards, so those are relative to the parent. It must run inside a Write callback, so
    /// that the object belongs to the template's world.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    /// <summary>
    /// Child plus a MeshModel; the pose is left to the caller. The mesh and material are held by
    /// reference, so many objects can share them, and both must be registered with the
    /// ContentTemplates that writes the tree.
    /// </summary>
    private static GameObject Model(GameObject parent, string name, MeshData mesh, MaterialData material)
    {
        var o = Child(parent, name);
        var model = o.AddComponent<MeshModel>();
        model.mesh = mesh;
        model.material = material;
        return o;
    }
}

/// <summary>Names shared by the maps bundles.</summary>
public static class MapsContent
{
    /// <summary>The layer of the asteroids ("world").</summary>
    public const int WorldLayer = GameLayers.World;

    /// <summary>The anomaly kind the maps place.</summary>
    public const string MagneticField = "magnetic-field";

    /// <summary>A map's asset name: its number in decimal.</summary>
    public static string Name(MapDescription map) => map.Number.ToString(CultureInfo.InvariantCulture);
}
