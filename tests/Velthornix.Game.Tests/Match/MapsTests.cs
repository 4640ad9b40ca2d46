/*
 * Tests MapsManager, MapInstance and MapSpots on small made-up content. Content builds the objects
 * of one map, turns them into templates and puts them behind ShellSeams.Assets, so that
 * InstantiateMap finds them as it would find bundles. BuiltSpots makes a set of spots without a
 * map for the respawn tests, where BattleShips.Current is replaced to place ships at chosen
 * points. A ShellWorld must be open before either helper is used, and a step is needed after
 * building so that the new components start.
 */
using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Templates;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Match;

public sealed class MapsTests
{
    public sealed class FakeMission : Behaviour, IMissionSetup
    {
        /// <summary>
        /// Grows by one entry for each call, so comparing the whole text also shows a mission that
        /// was set up twice.
        /// </summary>
        public string calls = "";

        public void Setup(string missionName, string missionId, int complexity) => calls += $"{missionName}|{missionId}|{complexity};";
    }

    /// <summary>
    /// Gives the respawn code ship positions to measure against and nothing else: there is no local
    /// ship, and damage and effects are ignored.
    /// </summary>
    private sealed class FakeShips(params Vector3[] positions) : IBattleShips
    {
        public int ShipCount => positions.Length;

        public Vector3 GetShipPosition(int index) => positions[index];

        public bool HasLocalShip => false;

        public Vector3 LocalShipPosition => Vector3.Zero;

        public float LocalShipShieldCapacity => 0f;

        public void RequestLocalSelfDamage(float damage)
        {
        }

        public void AddOverGFX(float value)
        {
        }
    }

    /// <summary>
    /// Turns an object tree into a template and destroys the tree at once, so the source can't be
    /// found later as if it were part of a built map. The caller must not use the root afterwards.
    /// </summary>
    private static TemplateAsset Template(GameObject root, string name)
    {
        var asset = new TemplateAsset(TemplateSerializer.SerializeToUtf8Bytes(root)) { name = name };
        EngineObject.DestroyImmediate(root);
        return asset;
    }

    // Spots at x = 10 * i in group A and z = 800 + 10 * i in group B, each with a marker child.
    private static GameObject Spots(int a, int b)
    {
        var root = new GameObject("spots");
        var spots = root.AddComponent<MapSpots>();
        spots.mSpotsA = Group(root, "A", a, new Vector3(10, 0, 0), Vector3.Zero);
        // Group B takes the same x step as group A but starts 800 away on z, so its spots are (0,
        // 0, 800), (10, 0, 800), (20, 0, 800) and so on.
        spots.mSpotsB = Group(root, "B", b, new Vector3(10, 0, 0), new Vector3(0, 0, 800));
        return root;
    }

    /// <summary>
    /// Places count spots at start + step * i, the first one exactly at start. With a step of (10,
    /// 0, 0) from zero, three spots stand at x = 0, 10 and 20.
    /// </summary>
    private static Transform Group(GameObject root, string name, int count, Vector3 step, Vector3 start)
    {
        var group = new GameObject(name).transform;
        group.SetParent(root.transform, false);
        for (int i = 0; i < count; i++)
        {
            var spot = new GameObject($"{name}{i}").transform;
            spot.SetParent(group, false);
            spot.localPosition = start + (step * i);
            // The marker is the child that the built spots are expected to lose; counting a spot's
            // children shows whether it went.
            new GameObject("marker").transform.SetParent(spot, false);
        }
        return group;
    }

    /// <summary>
    /// Puts together assets for a single map number, with one scenario named KillPirates. Asking
    /// for another number finds nothing, which the test of incomplete content depends on.
    /// </summary>
    private static FakeAssets Content(int map, float fogDensity = 0.002f, int spotsA = 4, int spotsB = 4)
    {
        // The mission is a type of this test class, so the component registry has to learn of it
        // before a template that holds it is rebuilt.
        ShellContent.componentTypes.Register(typeof(FakeMission));
        var mapObject = new GameObject("map");
        var instance = mapObject.AddComponent<MapInstance>();
        var player = mapObject.AddComponent<SFXPlayer>();
        player.audioSource = mapObject.AddComponent<AudioSource>();
        var sun = new GameObject("sun");
        sun.transform.SetParent(mapObject.transform, false);
        instance.mLight = sun.AddComponent<Light>();
        var environment = new GameObject("debris");
        environment.transform.SetParent(mapObject.transform, false);
        // The order counts: the test of environment objects takes the debris from index 0 and the
        // sun from index 1.
        instance.mMapEnvironmentObjects = [environment, sun];

        var dataObject = new GameObject("data");
        var data = dataObject.AddComponent<MapData>();
        data.mSkyResource = "nebula-blue";
        data.mFogColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        data.mFogDensity = fogDensity;
        data.mAmbientEquatorColor = new Color(0.3f, 0.3f, 0.4f, 1f);
        data.mSoundTrackResourceName = "battle-1";

        var mission = new GameObject("mission");
        mission.AddComponent<FakeMission>();

        // The asset name is the bare map number, in the same form whatever the language of the
        // machine.
        string n = map.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var assets = new FakeAssets()
            .With(MapsManager.InstancesBundle, n, Template(mapObject, n))
            .With(MapsManager.DataBundle, n, Template(dataObject, n))
            .With(MapsManager.SpotsBundle, n, Template(Spots(spotsA, spotsB), n))
            .With(MapsManager.ScenarioBundle, n + "_KillPirates", Template(mission, n + "_KillPirates"))
            .With("soundtracks", "battle-1", AudioClip.Create("battle-1", 44100 * 30, 2, 44100))
            .With(MapInstance.SkyboxesBundle, "nebula-blue", new MaterialData { shader = "sky", color = Color.blue });
        // From here on the game loads from these assets, in place of whatever was installed
        // before.
        ShellSeams.Assets = assets;
        return assets;
    }

    [Fact]
    public void Building_a_map_applies_its_settings_plays_its_music_and_builds_spots_without_markers()
    {
        using var world = new ShellWorld();
        var assets = Content(5);
        var manager = MapsManager.Instance;
        var map = manager.InstantiateMap(5, "", "", 0);
        world.Step();

        Assert.NotNull(map);
        Assert.Same(map, MapInstance.Instance);
        Assert.Same(map, manager.GetCurrentMapInstance());
        Assert.Equal(Vector3.Zero, map.transform.position);
        // An empty scenario is still looked up, as "5_"; the content has no such asset, and the
        // map is built all the same.
        Assert.Contains("load mapsscenario/5_", assets.Log);
        Assert.Equal(FogMode.Exponential, RenderSettings.fogMode);
        Assert.True(RenderSettings.fog);
        Assert.Equal(0.002f, RenderSettings.fogDensity);
        Assert.Equal(new Color(0.3f, 0.3f, 0.4f, 1f), RenderSettings.ambientEquatorColor);
        Assert.Same(map.mLight, RenderSettings.sun);
        Assert.Equal("sky", RenderSettings.skybox!.shader);
        Assert.Equal("nebula-blue", map.mMapData!.mSkyResource);

        var player = map.GetComponent<SFXPlayer>()!;
        Assert.True(player.audioSource!.isPlaying);
        Assert.True(player.audioSource.loop);
        Assert.Equal("battle-1", player.audioSource.clip!.name);
        Assert.Equal("Music", player.audioOutput);

        var spots = map.mMapSpots!;
        Assert.True(spots.gameObject.activeInHierarchy);
        Assert.Equal(4, spots.TeamSpotsCount());
        for (int i = 0; i < 4; i++)
        {
            // The spots of the built map have lost their markers, while GetMapSpots below still
            // gives spots with one child. The removal must work on the built copy and leave the
            // loaded one as it was.
            Assert.Equal(0, spots.GetSpotA(i).childCount);
            Assert.Equal(0, spots.GetSpotB(i).childCount);
        }
        Assert.Equal(4, manager.PlayersNeeded(5));
        Assert.Equal(1, manager.GetMapSpots(5)!.GetSpotA(0).childCount);
    }

    [Fact]
    public void A_scenario_sets_up_its_mission_with_the_template_name_and_a_negative_fog_density_becomes_zero()
    {
        using var world = new ShellWorld();
        Content(3, fogDensity: -1f);
        var map = MapsManager.Instance.InstantiateMap(3, "KillPirates", "m-17", 2);
        world.Step();

        var mission = EngineObject.FindObjectOfType<FakeMission>();
        Assert.NotNull(mission);
        // The mission receives the full template name, "3_KillPirates", and not the scenario name
        // passed in; id and complexity go through unchanged.
        Assert.Equal("3_KillPirates|m-17|2;", mission.calls);
        Assert.Equal(0f, RenderSettings.fogDensity);
    }

    [Theory]
    [InlineData(GamePlayState.Victory, false)]
    [InlineData(GamePlayState.Defeat, false)]
    [InlineData(GamePlayState.Tie, false)]
    [InlineData(GamePlayState.Playing, true)]
    public void The_end_of_the_round_stops_the_music(GamePlayState state, bool stillPlaying)
    {
        using var world = new ShellWorld();
        Content(1);
        var round = new GameObject("round").AddComponent<PhotonNetworkBehaviour>();
        var map = MapsManager.Instance.InstantiateMap(1, "", "", 0)!;
        world.Step();
        // The round starts in a state other than the one it is about to enter, so ending it is a
        // real change in each row. The Playing row starts from Tie and shows that a change of
        // state alone doesn't stop the music.
        round.mState = state == GamePlayState.Playing ? GamePlayState.Tie : GamePlayState.Playing;
        round.ForceEndRound(state);
        world.Step(3);
        Assert.Equal(stillPlaying, map.GetComponent<SFXPlayer>()!.audioSource!.isPlaying);
    }

    [Fact]
    public void A_number_outside_the_maps_or_incomplete_content_builds_nothing_and_leaves_the_selection()
    {
        using var world = new ShellWorld();
        using var log = new WorldLogSink();
        var assets = Content(2);
        var manager = MapsManager.Instance;
        Assert.True(manager.SetCurrentMap(2));
        Assert.False(manager.SetCurrentMap(9));
        Assert.Equal(2, manager.Map);
        // Two different failures: 9 is no map number at all, whereas 4 is a valid one for which
        // the content of map 2 has no assets. Each has its own error in the log.
        Assert.Null(manager.InstantiateMap(9, "", "", 0));
        Assert.Null(manager.InstantiateMap(4, "", "", 0));
        // A scenario name that holds a path is turned down with a warning, and nothing is
        // returned.
        Assert.Null(manager.GetScenario(2, "../x"));
        world.Step();

        Assert.Null(MapInstance.Instance);
        // A failed build mustn't leave its spots behind as active objects in the scene.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<MapSpots>(), s => s.gameObject.activeInHierarchy);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Map 9"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("mapsinstances/4"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("../x"));
    }

    [Fact]
    public void Random_maps_cover_every_number_and_only_those()
    {
        using var world = new ShellWorld();
        var manager = MapsManager.Instance;
        // The fixed seed makes the counts below the same on each run.
        manager.random = new Random(5);
        var seen = Enumerable.Range(0, 600).Select(_ => manager.GetRandomMap()).GroupBy(m => m).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal([0, 1, 2, 3, 4, 5], seen.Keys.Order());
        // 600 draws over 6 maps average 100 each with a spread of about 9, so 60 to 140 is wide
        // for a fair draw and still catches a map that is clearly favoured.
        Assert.All(seen.Values, c => Assert.InRange(c, 60, 140));
    }

    /// <summary>
    /// Builds spots from a copy and steps the world once, so that they have started and dropped
    /// their markers. The seed is set before that step, so the choices that follow can be repeated.
    /// </summary>
    private static MapSpots BuiltSpots(ShellWorld world, int a = 3, int b = 3)
    {
        var spots = EngineObject.Instantiate(Spots(a, b)).GetComponent<MapSpots>()!;
        spots.random = new Random(9);
        world.Step();
        return spots;
    }

    [Fact]
    public void Only_a_spot_farther_than_five_from_every_ship_is_free_and_with_none_free_any_spot_of_the_group_is_given()
    {
        using var world = new ShellWorld();
        var spots = BuiltSpots(world);
        // Group A stands at x = 0, 10 and 20. The first ship is 4.9 from spot 0, the second
        // exactly 5 from spot 1, and the third 5.1 from spot 2. A distance of exactly 5 still
        // counts as taken, so spot 2 is the free one.
        BattleShips.Current = new FakeShips(new Vector3(4.9f, 0, 0), new Vector3(10f, 5f, 0), new Vector3(20f, 0, 5.1f));
        for (int i = 0; i < 20; i++)
        {
            Assert.Same(spots.GetSpotA(2), spots.GetRespawnPointByTeam(Team.blue, -1));
            // A spot that was handed out counts as taken for the rest of its frame, so a new frame
            // is needed before the next ask can get spot 2 again.
            world.Step();
        }

        // Ships placed in one frame (bots spawned together) join the battle's ships only when they start: within the
        // frame the spots handed out count as taken, so three asks get the three spots.
        BattleShips.Current = new FakeShips();
        Assert.Equal(3, Enumerable.Range(0, 3).Select(_ => spots.GetRespawnPointByTeam(Team.blue, -1)).Distinct().Count());
        // Ends the frame, and with it the hold on the spots just given out.
        world.Step();

        // A ship on each spot of group B leaves none free. The asks must still give a spot of that
        // group and never null, and over 30 of them all three come up, so the fallback isn't stuck
        // on the first one.
        BattleShips.Current = new FakeShips(new Vector3(0, 0, 800), new Vector3(10, 0, 800), new Vector3(20, 0, 800));
        var given = Enumerable.Range(0, 30).Select(_ => spots.GetRespawnPointByTeam(Team.red, -1)).ToHashSet();
        Assert.Equal(3, given.Count);
        Assert.All(given, g => Assert.Same(spots.mSpotsB, g!.parent));
    }

    [Fact]
    public void A_team_of_both_groups_gets_group_B_and_a_team_of_neither_is_warned_and_gets_group_A()
    {
        using var world = new ShellWorld();
        using var log = new WorldLogSink();
        var spots = BuiltSpots(world);
        // With the same team on both groups the choice would be open; the result shows that group
        // B wins.
        spots.SetTeams(Team.red, Team.red);
        Assert.Same(spots.mSpotsB, spots.GetRespawnPointByTeam(Team.red, -1)!.parent);

        spots.SetTeams(Team.blue, Team.red);
        // The groups now belong to different teams, so a team that matches neither has to fall
        // back on group A. The warning is counted, and the red request before it must not have
        // logged one.
        var spot = spots.GetRespawnPointByTeam(Team.none, -1);
        Assert.Same(spots.mSpotsA, spot!.parent);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Groups_of_unequal_size_lose_the_markers_of_their_own_spots_only()
    {
        using var world = new ShellWorld();
        // Four against two: a loop that used one group's count for both would miss markers or run
        // past the shorter group. The last check makes sure that the spots themselves were kept.
        var spots = BuiltSpots(world, a: 4, b: 2);
        Assert.All(spots.mSpotsA!, s => Assert.Equal(0, s.childCount));
        Assert.All(spots.mSpotsB!, s => Assert.Equal(0, s.childCount));
        Assert.Equal(2, spots.mSpotsB!.childCount);
    }

    [Fact]
    public void Environment_objects_hide_and_come_back_as_saved_and_a_revert_before_any_save_changes_nothing()
    {
        using var world = new ShellWorld();
        Content(0);
        var map = MapsManager.Instance.InstantiateMap(0, "", "", 0)!;
        var debris = map.mMapEnvironmentObjects[0];
        var sun = map.mMapEnvironmentObjects[1];
        // Puts the sun in a state that differs from the debris, so that restoring each object's
        // own state can be told from switching them all on or all off.
        sun.SetActive(false);
        map.RevertEnvironmentObjects();
        Assert.True(debris.activeSelf);
        Assert.False(sun.activeSelf);

        // Records debris on and sun off; this is what the last revert has to bring back.
        map.SaveEnvironmentState();
        map.StateEnvironmentObjects(false);
        Assert.False(debris.activeSelf);
        // Switches all of them on, the sun too, although it was saved as off. Only the revert
        // looks at the saved state.
        map.StateEnvironmentObjects(true);
        Assert.True(sun.activeSelf);
        map.RevertEnvironmentObjects();
        Assert.True(debris.activeSelf);
        Assert.False(sun.activeSelf);
    }
}
