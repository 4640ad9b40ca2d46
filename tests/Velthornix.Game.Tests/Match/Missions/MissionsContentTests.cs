/*
 * Checks the shipped mission content against the code that loads it: scenario assets, map
 * templates and translated texts. The bundles are built once from the embedded sources and shared
 * by the tests, and each test that needs them installs them as built-in resources inside its own
 * ShellWorld. Templates are built under an inactive holder and inspected through their components,
 * so no mission runs. The translation test works without a world and reads the language files from
 * the repository on disk.
 */
using Velthornix.Content;
using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Match.Missions.Triggers;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Match.Missions;

/// <summary>
/// A failure here usually points at a gap between content and code, such as a mission type added
/// without its template, and not at a faulty algorithm.
/// </summary>
public sealed class MissionsContentTests
{
    /// <summary>
    /// Lazy, because writing the bundles is costly and their bytes do not depend on the test. Each
    /// entry keeps the bundle name with its bytes, so a test can leave one bundle out.
    /// </summary>
    private static readonly Lazy<(string Name, byte[] Bytes)[]> s_bundles = new(() =>
        new IBundleSource[] { new MapsScenarioBundle(), new MissionsBundle() }
            .Select(source =>
            {
                var writer = new BundleWriter();
                source.AddAssets(writer, ContentSources.Embedded);
                return (source.BundleName, writer.ToBytes());
            })
            .ToArray());

    /// <summary>
    /// With templates set to false the scenario bundle is left out while the missions bundle stays,
    /// which imitates an install that knows a mission but lacks its map template.
    /// </summary>
    private static void InstallContent(bool templates = true)
    {
        var resources = new BuiltinResources();
        foreach (var (name, bytes) in s_bundles.Value.Where(b => templates || b.Name != MapsManager.ScenarioBundle))
        {
            resources.Add(name, bytes);
        }
        ShellContent.builtinResources = resources;
        ShellServiceAdapters.Install();
    }

    // Built under an inactive holder, so the mission never wakes (and spawns nothing).
    private static MissionBase Template(string name, Transform holder)
    {
        // Template names join map number and mission type, for example "3_KillPirates".
        var asset = MapTemplates.Load(MapsManager.ScenarioBundle, name);
        Assert.NotNull(asset);
        return MapTemplates.Build(asset!, holder).GetComponent<MissionBase>()!;
    }

    /// <summary>
    /// Goes through every mission type on five maps and gathers the mission and trigger classes it
    /// meets. The final comparison then shows whether some class is not used by any content.
    /// </summary>
    [Fact]
    public void Every_mission_type_has_a_scenario_asset_and_a_template_on_each_of_maps_0_to_4_that_together_use_every_kind_and_trigger()
    {
        using var world = new ShellWorld();
        InstallContent();
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var kinds = new HashSet<Type>();
        foreach (var type in Enum.GetValues<MissionType>())
        {
            var scenario = MissionScenario.GetMissionScenario(type.ToString());
            Assert.NotNull(scenario);
            Assert.NotNull(scenario!.mAgentAvatar);
            Assert.NotNull(scenario.mAgentIndustry);
            // A scenario's own map must lie in the range for which templates are checked below, or
            // the mission could not find its template.
            Assert.InRange(scenario.mMap, 0, 4);
            for (int map = 0; map <= 4; map++)
            {
                var mission = Template(map + "_" + type, holder.transform);
                Assert.NotNull(mission);
                Assert.NotNull(mission.mPlayerSpawn);
                // The scenario describes the tasks and the template carries out their triggers, so
                // both lists need the same length.
                Assert.Equal(scenario._taskList.Count, mission.mTaskList.Count);
                kinds.Add(mission.GetType());
                foreach (var task in mission.mTaskList)
                {
                    // A task without triggers would have nothing to complete it, and a null entry
                    // would mean a reference lost while building.
                    Assert.NotEmpty(task._triggers);
                    Assert.All(task._triggers, t => Assert.NotNull(t));
                    kinds.UnionWith(task._triggers.Select(t => t!.GetType()));
                }
                // Inactive objects have to be included, because everything under the holder is
                // inactive and the search would otherwise find nothing.
                foreach (var wave in mission.GetComponentsInChildren<MissionSpawnAndDestroyTrigger>(includeInactive: true))
                {
                    // The number of spawn points caps the wave size, so a count of 4 with only 3
                    // points would quietly lose an enemy.
                    Assert.Equal(wave.mSpawnCount, wave.mEnemySpawns.Count);
                    Assert.All(wave.mEnemySpawns, p => Assert.NotNull(p));
                }
            }
        }
        Type[] expected =
        [
            typeof(MissionDestroyFleet), typeof(MissionKillBoss), typeof(MissionIntelligenceData),
            typeof(MissionSpawnAndDestroyTrigger), typeof(MissionSpawnSpaceObjectTrigger), typeof(MissionCrateSpawnTrigger),
            typeof(MissionCrateHuntingTrigger), typeof(MissionNavpoint), typeof(PathPointController), typeof(PlayerDirectionTrigger),
            typeof(ReloadTrigger), typeof(LockTargetTrigger), typeof(ThrottleTrigger), typeof(ShipDeathTrigger), typeof(ForsageTrigger),
        ];
        // Lists the expected classes that were not met. Classes outside the list are tolerated, so
        // a new trigger kind has to be added to it by hand to be covered.
        Assert.Empty(expected.Except(kinds));
    }

    /// <summary>
    /// Covers a near miss, a template name with its map prefix, an empty name, a relative path and
    /// a wrong letter case. Only the exact name of a mission type may reach the asset lookup.
    /// </summary>
    [Theory]
    [InlineData("KillPirate")]
    [InlineData("3_KillPirates")]
    [InlineData("")]
    [InlineData("../missions/KillBoss")]
    [InlineData("killboss")]
    public void A_name_that_is_no_mission_type_loads_no_scenario(string name)
    {
        using var world = new ShellWorld();
        InstallContent();
        Assert.Null(MissionScenario.GetMissionScenario(name));
    }

    /// <summary>
    /// The third row has both bundles but no mission of that name. The fourth has the scenario
    /// asset without its template and must also give null, so a player is not sent to a mission
    /// that cannot be built.
    /// </summary>
    [Theory]
    [InlineData(true, "KillPirates", 3)]
    [InlineData(true, "BaseDefence", 4)]
    [InlineData(true, "Tutorial", null)]
    [InlineData(false, "KillPirates", null)]
    public void A_mission_start_finds_its_map_only_with_both_the_scenario_asset_and_its_template(bool templates, string name, int? map)
    {
        using var world = new ShellWorld();
        InstallContent(templates);
        Assert.Equal(map, MissionScenario.MapOf(name));
    }

    [Fact]
    public void The_info_point_is_solid_on_the_layer_of_the_look_ray_and_the_boss_trigger_watches_the_boss_spawner()
    {
        using var world = new ShellWorld();
        InstallContent();
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var defence = Template("4_BaseDefence", holder.transform);
        // Single also requires that exactly one collider in the template carries the info tag.
        var info = defence.GetComponentsInChildren<Velthornix.Engine.Physics.SphereCollider>(includeInactive: true).Single(c => c.gameObject.CompareTag(PlayerDirectionTrigger.InfoTag));
        Assert.False(info.isTrigger);
        // The mask has one bit per layer, so layer 11, for example, needs the value 2048. Together
        // with the solid collider this is what lets the look ray hit the point.
        Assert.Equal(PlayerDirectionTrigger.InfoMask, 1 << info.gameObject.layer);
        var boss = Template("1_KillBoss", holder.transform);
        var death = boss.GetComponentInChildren<ShipDeathTrigger>(includeInactive: true)!;
        // The boss does not exist in the template yet, so the death trigger refers to the spawner
        // that will create it.
        Assert.Same(boss.GetComponentInChildren<MissionSpawnSpaceObjectTrigger>(includeInactive: true), death.targetSpawner);
    }

    public static TheoryData<string> Languages => new() { "english", "russian" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_mission_text_is_translated(string language)
    {
        var package = new LocalizationPackage();
        package.LoadLanguageFile(File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "localization", language + ".json")));
        // Starts with the general mission texts; the loop adds name, description and task texts
        // for each mission type.
        var terms = new List<string> { "mission-list-updated", "mission-complete", "mission-failed", "exit-from-hyperspace-after", "unknown-target", "mission-too-short" };
        foreach (var type in Enum.GetValues<MissionType>())
        {
            terms.Add(MissionScenario.TermPrefix + type);
            terms.Add(MissionScenario.TermPrefix + type + "Description");
            terms.AddRange(MissionsContent.TaskTerms(type).Select(t => MissionScenario.TermPrefix + t));
        }
        // Phrased as "no term lacks a translation", so a failure reports the offending term.
        Assert.DoesNotContain(terms, t => !package.HasTranslation(t));
    }

    /// <summary>
    /// Climbs from the test binaries until a directory holds the solution file. At the drive root
    /// Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velthornix.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new DirectoryNotFoundException("No repository root above the test binaries");
    }
}
