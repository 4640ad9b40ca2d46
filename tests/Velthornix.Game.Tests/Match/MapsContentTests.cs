/*
 * Checks the map content that the game ships with, rather than test doubles: the bundles are
 * written in memory, installed as built-in resources, and the maps are then built from them by
 * MapsManager or by the battle scene. InstallContent needs a ShellWorld to exist and has to run
 * before the first map is asked for. The tests look at the sky, light, music, spots, asteroid
 * field and anomaly zones of the result, at the battle scene's viewer, and at whether a bundle is
 * written the same way twice.
 */
using Velthornix.Content;
using Velthornix.Content.Bundles;
using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Match;

public sealed class MapsContentTests
{
    /// <summary>
    /// Writing the bundles is done once, on first use, and the bytes are shared by the tests of the
    /// class. Each test adds them to resources of its own. The byte comparison at the end also
    /// takes its first build from here.
    /// </summary>
    private static readonly Lazy<(string Name, byte[] Bytes)[]> s_bundles = new(() =>
        new IBundleSource[] { new SkyboxesBundle(), new MapsDataBundle(), new MapsSpotsBundle(), new MapsScenarioBundle(), new MapsInstancesBundle(), new AnomalyBundle(), new SoundtracksBundle() }
            .Select(source =>
            {
                var writer = new BundleWriter();
                source.AddAssets(writer, ContentSources.Embedded);
                return (source.BundleName, writer.ToBytes());
            })
            .ToArray());

    public static TheoryData<int> MapNumbers => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(MapNumbers))]
    public void Each_map_of_the_content_builds_with_its_sky_music_spots_and_asteroid_field(int map)
    {
        using var world = new ShellWorld();
        InstallContent();

        var instance = MapsManager.Instance.InstantiateMap(map, "", "", 0);
        world.Step(2);

        Assert.NotNull(instance);
        Assert.Equal("sky", RenderSettings.skybox!.shader);
        Assert.True(RenderSettings.skybox.floats["starDensity"] > 0f);
        Assert.True(RenderSettings.fogDensity > 0f);
        // Each map has its own sun, kept through the template.
        var description = MapsCatalogue.Default.Maps.Single(m => m.Number == map);
        Assert.Equal((description.SunColor, description.SunIntensity), (RenderSettings.sun!.color, RenderSettings.sun.intensity));
        // Rules out plain white, which the comparison with the catalogue would accept if the
        // description itself held it.
        Assert.NotEqual(Velthornix.Engine.Maths.Color.white, RenderSettings.sun.color);
        Assert.True(instance.GetComponent<SFXPlayer>()!.audioSource!.isPlaying);
        Assert.Equal(4, instance.mMapSpots!.TeamSpotsCount());
        // The number of players a map needs follows from its spots: four per team in the content
        // gives 4.
        Assert.Equal(4, MapsManager.Instance.PlayersNeeded(map));

        var field = instance.GetComponentInChildren<ProceduralWorld>()!;
        Assert.True(field.isBuilt);
        int cells = field.xCount * field.yCount * field.zCount;
        Assert.InRange(cells, 250, 350);
        // Fails on a whole number such as 2.0, whose floor is itself; the scale must have a
        // fractional part.
        Assert.NotEqual(Math.Floor(field.simplexNoiseScale), field.simplexNoiseScale);
        var container = GameObject.Find(ProceduralAsteroidsExtension.ContainerName)!;
        // Each cell of the grid has a rock object, shown or not, so the children number exactly
        // xCount * yCount * zCount.
        Assert.Equal(cells, container.transform.childCount);
        var rocks = container.transform.Cast<Transform>().Select(c => c.gameObject).ToArray();
        // Cells left empty keep an inactive rock. Finding both kinds shows that the noise neither
        // fills the field nor clears it.
        Assert.Contains(rocks, r => !r.activeSelf);
        Assert.Contains(rocks, r => r.activeSelf);
        // Layer 8 is part of the 768 mask for world and ships, so queries with that mask can hit
        // the rocks.
        Assert.All(rocks, r => Assert.Equal(8, r.layer));
        Assert.NotNull(rocks[0].GetComponent<MeshFilter>()!.sharedMesh);
        Assert.All(rocks, r => Assert.Equal(MapsInstancesBundle.AsteroidColliderRadius, r.GetComponent<SphereCollider>()!.radius));
        var points = instance.GetComponentsInChildren<AnomalySpawnPoint>();
        // A map may have no anomaly at all, in which case the loop below has nothing to check.
        Assert.InRange(points.Length, 0, 2);
        foreach (var point in points)
        {
            var anomaly = point.spawned!.GetComponent<AnomalyMagneticField>()!;
            var zone = anomaly.GetComponent<SphereCollider>()!;
            Assert.True(zone.isTrigger);
            Assert.Equal(AnomalyBundle.Radius, zone.radius);
            // The component must point at the collider of its own spawned object and not at that
            // of the template.
            Assert.Same(zone, anomaly.mCollider);
            Assert.NotNull(anomaly.dischargeClip);
            Assert.True(anomaly.mDefaultParticles[0].isPlaying);
        }
    }

    /// <summary>
    /// Fills the current world's resources with the shared bundles and connects the shell's
    /// services to them. The resources are assigned before Install, and the maps can't be found
    /// until both are done.
    /// </summary>
    private static void InstallContent()
    {
        var resources = new BuiltinResources();
        foreach (var (name, bytes) in s_bundles.Value)
        {
            resources.Add(name, bytes);
        }
        ShellContent.builtinResources = resources;
        ShellServiceAdapters.Install();
    }

    [Fact]
    public void The_battle_scene_builds_the_selected_map_with_a_viewer_at_group_A_facing_the_first_anomaly_point()
    {
        using var world = new ShellWorld();
        InstallContent();
        Velthornix.Game.Scenes.GameScenes.RegisterAll();
        // The map is chosen before the scene is loaded, because the scene builds whichever one is
        // selected at that time.
        Assert.True(MapsManager.Instance.SetCurrentMap(1));
        SceneManager.LoadScene("gameplay-scene");
        world.Step(3);

        var map = MapInstance.Instance!;
        Assert.Equal(1, MapsManager.Instance.Map);
        Assert.Equal("1", map.gameObject.name);
        var viewer = GameObject.FindWithTag("Player")!;
        Assert.NotNull(viewer.GetComponent<Camera>());
        // Exponential fog leaves about 5% of the light at a distance of 3 / density, so the camera
        // must see beyond that for things to fade rather than be cut off. A density of 0.002 would
        // ask for more than 1500.
        Assert.True(viewer.GetComponent<Camera>()!.farClipPlane > 1f / RenderSettings.fogDensity * 3f);
        Assert.Equal(map.mMapSpots!.GetSpotA(0).position, viewer.transform.position);
        var anomaly = map.GetComponentsInChildren<AnomalySpawnPoint>()[0].transform.position;
        var towards = System.Numerics.Vector3.Normalize(anomaly - viewer.transform.position);
        // Both vectors have unit length, so their dot product is the cosine of the angle between
        // them; 0.999 allows about 2.6 degrees.
        Assert.InRange(System.Numerics.Vector3.Dot(towards, viewer.transform.forward), 0.999f, 1.001f);
        // The asteroid field follows its watcher, so it has to be the viewer's transform itself
        // and not a copy of the position.
        Assert.Same(viewer.transform, map.GetComponentInChildren<ProceduralWorld>()!.watcher);
    }

    [Fact]
    public void The_content_anomaly_zone_has_its_full_radius_in_the_physics()
    {
        using var world = new ShellWorld();
        InstallContent();
        world.Host.World.Time.fixedDeltaTime = 0.02f;
        var point = new GameObject("point").AddComponent<AnomalySpawnPoint>();
        point.anomalyName = "magnetic-field";
        world.Step();
        var anomaly = point.spawned!.GetComponent<AnomalyMagneticField>()!;

        var visitor = new GameObject("visitor") { layer = AnomalyMagneticField.DynamicLayer };
        // The centre is 5 inside the edge and the visitor's own radius is 1, so it spans Radius -
        // 6 to Radius - 4. A zone shrunk by more than 6, for instance by a scale on its parent,
        // would miss it.
        visitor.transform.position = new System.Numerics.Vector3(0, 0, AnomalyBundle.Radius - 5f);
        visitor.AddComponent<SphereCollider>().radius = 1f;
        visitor.AddComponent<Rigidbody>().isKinematic = true;
        world.Step(2);
        // The list must hold the visitor alone and once, though two steps have run.
        Assert.Equal([visitor], anomaly.mObjectInside);
    }

    /// <summary>
    /// Builds the instances bundle a second time and compares it byte by byte with the shared one,
    /// so unstable order or a random value in the writing would show.
    /// </summary>
    [Fact]
    public void The_map_content_is_the_same_bytes_on_every_build()
    {
        var writer = new BundleWriter();
        new MapsInstancesBundle().AddAssets(writer, ContentSources.Embedded);
        Assert.Equal(s_bundles.Value.Single(b => b.Name == MapsManager.InstancesBundle).Bytes, writer.ToBytes());
    }
}
