/*
 * Writes the mission content as templates: a scenario asset with its pictures for each mission
 * type, and a playable scenario for each mission type on each map that carries scenarios. The
 * scenario asset only describes a mission, taking its map and task terms from the lookups in
 * MissionsContent. The playable templates start in AddTemplates, which turns a map's spawn groups
 * into a player position and an enemy centre and passes both to Build. Build creates the mission
 * component first, then hangs triggers and spawn points under one root object and groups the
 * triggers into ordered tasks. All positions are local to that root.
 */
using System.Globalization;
using System.Numerics;
using Velthornix.Content.Imaging;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Match.Missions.Triggers;
using EngineRotation = Velthornix.Engine.Maths.Rotation;

namespace Velthornix.Content.Maps;

/// <summary>
/// The bundle "missions": one scenario asset per mission type (its map, the agent's portrait and industry emblem,
/// one task term per task) and the pictures it shows.
/// </summary>
public sealed class MissionsBundle : IBundleSource
{
    /// <inheritdoc />
    public string BundleName => MissionScenario.BundleName;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        // The sprites are registered with this instance before the scenario that uses them is
        // written, so both steps must share it.
        var t = new ContentTemplates();
        foreach (var type in Enum.GetValues<MissionType>())
        {
            string name = type.ToString();
            var avatar = Picture(t, bundle, "agent-" + name, IconPainter.Icon(IconPainter.Mark("STANDING"), IconPainter.MarkColor(name)));
            // Emblem and colour use the same index, 0 or 1, so they stay a matching pair; mission
            // types alternate between the two by their enum value.
            var industry = Picture(t, bundle, "industry-" + name, IconPainter.Icon(IconPainter.FactionEmblem((int)type % 2), IconPainter.FactionColor((int)type % 2)));
            bundle.Add(name, AssetKind.Template, t.Write(() =>
            {
                var root = new GameObject(name);
                var scenario = root.AddComponent<MissionScenario>();
                // The map chosen here should also be listed in ScenarioMaps, because AddTemplates
                // writes no "<map>_<type>" template for other maps. The current choices 1, 2, 3
                // and 4 are all listed.
                scenario.mMap = MissionsContent.MapOf(type);
                scenario.mAgentAvatar = avatar;
                scenario.mAgentIndustry = industry;
                scenario._taskList = [.. MissionsContent.TaskTerms(type)];
                return root;
            }));
        }
    }

    /// <summary>
    /// Stores the picture and returns a sprite registered under the same bundle and name. The two
    /// names must stay equal for the sprite to stand for the stored bytes.
    /// </summary>
    private static Sprite Picture(ContentTemplates t, BundleWriter bundle, string name, byte[] png)
    {
        bundle.Add(name, AssetKind.Sprite, png);
        return t.Asset(Sprite.Create(Texture2D.FromPng(png)), MissionScenario.BundleName, name);
    }
}

/// <summary>
/// The scenario templates of "mapsscenario", "&lt;map&gt;_&lt;type&gt;" for every mission type on maps 0 to 4: the
/// mission component with its tasks, the player's spawn point, the enemies' spawn points, navpoints and routes,
/// placed from the map's spawn groups (blue at group A, the enemies towards group B).
/// </summary>
public static class MissionsContent
{
    /// <summary>The maps that carry scenarios.</summary>
    public static readonly IReadOnlyList<int> ScenarioMaps = [0, 1, 2, 3, 4];

    /// <summary>The map a mission type is played on.</summary>
    public static int MapOf(MissionType type) => type switch
    {
        MissionType.KillPirates => 3,
        MissionType.KillBoss => 1,
        MissionType.ConvoyDefence => 2,
        _ => 4,
    };

    /// <summary>The task terms of a mission type, relative to "Missions/".</summary>
    public static IReadOnlyList<string> TaskTerms(MissionType type) => type switch
    {
        MissionType.KillPirates => ["KillPirates/Task0", "KillPirates/Task1"],
        MissionType.KillBoss => ["KillBoss/Task0", "KillBoss/Task1"],
        MissionType.ConvoyDefence => ["ConvoyDefence/Task0", "ConvoyDefence/Task1"],
        _ => ["BaseDefence/Task0", "BaseDefence/Task1", "BaseDefence/Task2"],
    };

    /// <summary>Adds every scenario template to <paramref name="bundle"/>.</summary>
    public static void AddTemplates(BundleWriter bundle, MapsCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(catalogue);
        var t = new ContentTemplates();
        foreach (var map in catalogue.Maps)
        {
            // With the default catalogue this leaves out map 5 only.
            if (!ScenarioMaps.Contains(map.Number))
            {
                continue;
            }
            // The default spacing of 40 and group distance of 900 put a[0] at (-60, 0, -450) and
            // the centre of b at (0, 0, 450).
            var (a, b) = MapsCatalogue.Spots(map);
            foreach (var type in Enum.GetValues<MissionType>())
            {
                string name = MapsContent.Name(map) + "_" + type;
                // The pilot starts on the first spot of group A, while the enemies are laid out
                // around the middle of group B. Both groups need at least one spot, as
                // MapsCatalogue.Validate demands; with none, a[0] throws.
                bundle.Add(name, AssetKind.Template, t.Write(() => Build(name, type, a[0], Centre(b))));
            }
        }
    }

    /// <summary>
    /// Averages the spots. An empty array would divide zero by zero and give NaN coordinates.
    /// </summary>
    private static Vector3 Centre(Vector3[] spots)
    {
        var sum = Vector3.Zero;
        foreach (var s in spots)
        {
            sum += s;
        }
        return sum / spots.Length;
    }

    /// <summary>
    /// Builds the object tree of one scenario. The mission type is switched on twice, first for the
    /// component and then for its tasks, so a new type needs a case in both or it falls through to
    /// the crate mission.
    /// </summary>
    private static GameObject Build(string name, MissionType type, Vector3 player, Vector3 enemy)
    {
        var root = new GameObject(name);
        MissionBase mission;
        // A mission takes over the world and spawns the pilot's ship when it wakes: here it is only written down.
        using (EngineWorld.Current.SuspendActivation())
        {
            // KillPirates and ConvoyDefence share a component and differ only in the task list
            // filled in below.
            mission = type switch
            {
                MissionType.KillPirates or MissionType.ConvoyDefence => root.AddComponent<MissionDestroyFleet>(),
                MissionType.KillBoss => root.AddComponent<MissionKillBoss>(),
                _ => root.AddComponent<MissionIntelligenceData>(),
            };
        }
        // Unit direction from player to enemy. The two points must differ, or normalising gives
        // NaN and spoils each position and rotation derived from it.
        var toward = Vector3.Normalize(enemy - player);
        var mid = Vector3.Lerp(player, enemy, 0.5f);
        mission.mPlayerSpawn = Point(root, "PlayerSpawn", player, toward);
        switch (type)
        {
            case MissionType.KillPirates:
                // The opening task gathers a navpoint halfway to the enemy and two flight
                // triggers; the pirates belong to the next task.
                mission.mTaskList.Add(Task(Navpoint(root, "Navpoint", mid), Add<ThrottleTrigger>(root, "Throttle", x => { x.targetValue = 0.3f; x.sign = true; }), Add<ForsageTrigger>(root, "Afterburner")));
                mission.mTaskList.Add(Task(Wave(root, "Pirates", enemy, -toward, 4, crates: ["crate-repair", "crate-shield"])));
                break;
            case MissionType.KillBoss:
                // With the default layout the groups are about 902 apart, so mid + 400 places the
                // guards roughly 51 short of the boss.
                mission.mTaskList.Add(Task(Wave(root, "Guards", mid + toward * 400f, -toward, 2)));
                // Kept in a variable because the death trigger below needs a reference to this
                // very spawner.
                var boss = Add<MissionSpawnSpaceObjectTrigger>(root, "Boss", x =>
                {
                    x.mTargetName = "Missions/target-boss";
                    x.mTeam = Team.red;
                    x.hullMultiply = 3f;
                    x.shieldMultiply = 2f;
                    x.mSpawnPoints = [Point(root, "BossSpawn", enemy, -toward)];
                });
                mission.mTaskList.Add(Task(boss, Add<ShipDeathTrigger>(root, "BossDeath", x => x.targetSpawner = boss)));
                break;
            case MissionType.ConvoyDefence:
                var convoy = Add<MissionSpawnSpaceObjectTrigger>(root, "Convoy", x =>
                {
                    x.mTargetName = "Missions/target-convoy";
                    x.mTeam = Team.blue;
                    x.passive = true;
                    // The two spawn points flank the player, 120 to each side and so 240 apart.
                    x.mSpawnPoints = [Point(root, "Convoy_0", player + Side(toward) * 120f, toward), Point(root, "Convoy_1", player - Side(toward) * 120f, toward)];
                });
                // The route ends at the midpoint, so the convoy's path covers only the half nearer
                // the player.
                mission.mTaskList.Add(Task(convoy, Route(root, "Route", player, mid, toward)));
                mission.mTaskList.Add(Task(Wave(root, "Raiders", enemy, -toward, 3)));
                break;
            default:
                var crates = Add<MissionCrateSpawnTrigger>(root, "Crates", x =>
                {
                    x.mCrates = ["crateIntelegence"];
                    for (int i = 0; i < 4; i++)
                    {
                        // Offsets of -225, -75, 75 and 225 centre the four crates on the midpoint,
                        // in a row across the flight line.
                        x.mSpawnPoints.Add(Point(root, "Crate_" + I(i), mid + Side(toward) * (i - 1.5f) * 150f, toward));
                    }
                });
                mission.mTaskList.Add(Task(crates, Add<MissionCrateHuntingTrigger>(root, "Hunt")));
                // The look point lies beyond the enemies: 600 past mid is about 149 behind their
                // centre in the default layout.
                mission.mTaskList.Add(Task(Info(root, mid + toward * 600f), Add<ReloadTrigger>(root, "Reload")));
                mission.mTaskList.Add(Task(Wave(root, "Attackers", enemy, -toward, 3), Add<LockTargetTrigger>(root, "Lock")));
                break;
        }
        return root;
    }

    /// <summary>
    /// The invariant culture keeps object names the same on whatever machine builds the content.
    /// </summary>
    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Horizontal unit vector at right angles to the direction: (0, 0, 1) gives (1, 0, 0). A
    /// vertical direction makes the cross product vanish, so X is used instead of normalising a
    /// zero vector.
    /// </summary>
    private static Vector3 Side(Vector3 toward)
    {
        var side = Vector3.Cross(Vector3.UnitY, toward);
        return side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
    }

    /// <summary>
    /// Copies the triggers into the task's own list, in the order they are passed.
    /// </summary>
    private static MissionTask Task(params MissionTrigger[] triggers) => new() { _triggers = [.. triggers] };

    /// <summary>
    /// Puts each trigger on its own child object. The child stays at the root's origin unless the
    /// caller moves it, and the set callback runs only after the component has been added.
    /// </summary>
    private static T Add<T>(GameObject root, string name, Action<T>? set = null) where T : MissionTrigger, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var trigger = go.AddComponent<T>();
        set?.Invoke(trigger);
        return trigger;
    }

    /// <summary>
    /// Marks a place and a heading. The point hangs on the root rather than on the trigger using
    /// it, so moving a trigger leaves its points where they are. The facing must not be zero.
    /// </summary>
    private static Transform Point(GameObject root, string name, Vector3 position, Vector3 facing)
    {
        var point = new GameObject(name).transform;
        point.SetParent(root.transform, false);
        point.localPosition = position;
        point.localRotation = EngineRotation.LookRotation(facing);
        return point;
    }

    /// <summary>
    /// Spawns a row of enemies, 80 apart and centred: four stand at -120, -40, 40 and 120, while a
    /// single one stands exactly on the centre.
    /// </summary>
    private static MissionSpawnAndDestroyTrigger Wave(GameObject root, string name, Vector3 centre, Vector3 facing, int count, List<string>? crates = null) =>
        Add<MissionSpawnAndDestroyTrigger>(root, name, x =>
        {
            // The object name also selects the target: "Pirates" becomes
            // "Missions/target-pirates". Renaming a wave therefore changes what it spawns.
            x.mTargetName = "Missions/target-" + name.ToLowerInvariant();
            x.mSpawnCount = count;
            x.mChangeSpawnCountByComplexity = true;
            x.mCrates = crates ?? [];
            for (int i = 0; i < count; i++)
            {
                // One point per enemy, so the list length matches mSpawnCount.
                x.mEnemySpawns.Add(Point(root, name + "_" + I(i), centre + Side(facing) * (i - (count - 1) / 2f) * 80f, facing));
            }
        });

    private static MissionNavpoint Navpoint(GameObject root, string name, Vector3 position)
    {
        var nav = Add<MissionNavpoint>(root, name);
        nav.transform.localPosition = position;
        var volume = nav.gameObject.AddComponent<SphereCollider>();
        volume.radius = 60f;
        volume.isTrigger = true;
        nav.mCollider = volume;
        // Left inactive once it is fully set up, so the volume takes no part until the navpoint is
        // switched on.
        nav.gameObject.SetActive(false);
        return nav;
    }

    /// <summary>
    /// Lays three trigger volumes in a zigzag from start to end. They sit at 1/3, 2/3 and 3/3 of
    /// the way, shifted sideways by +100, -100 and +100, so the last one is beside the end point,
    /// not on it.
    /// </summary>
    private static PathPointController Route(GameObject root, string name, Vector3 from, Vector3 to, Vector3 toward)
    {
        var route = Add<PathPointController>(root, name);
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject(name + "_" + I(i));
            // The route object stays at the root's origin, which is why these local positions can
            // use the same coordinates as the other points.
            go.transform.SetParent(route.transform, false);
            go.transform.localPosition = Vector3.Lerp(from, to, (i + 1) / 3f) + Side(toward) * (i % 2 == 0 ? 100f : -100f);
            var volume = go.AddComponent<SphereCollider>();
            volume.radius = 50f;
            volume.isTrigger = true;
            route.pathPoints.Add(go.AddComponent<PathPointTrigger>());
            // Only the points are switched off; the route object that lists them stays active.
            go.SetActive(false);
        }
        return route;
    }

    // The point to look at is solid, on the layer "ai", so the look ray (which skips trigger volumes) finds it.
    private static PlayerDirectionTrigger Info(GameObject root, Vector3 position)
    {
        var look = Add<PlayerDirectionTrigger>(root, "Look");
        // The trigger receives no reference to this object, so the tag is what links the two and
        // must remain InfoTag.
        var info = new GameObject("InfoPoint") { layer = 11, tag = PlayerDirectionTrigger.InfoTag };
        info.transform.SetParent(root.transform, false);
        info.transform.localPosition = position;
        info.AddComponent<SphereCollider>().radius = 40f;
        return look;
    }
}
