using System.Globalization;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;

namespace Velthornix.Game.Match.Maps;

/// <summary>
/// Remembers the map, scenario, mission and complexity the current room asked for, picks random maps, tells how many
/// players a map takes and builds the chosen map. One per world, kept across scene loads.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class MapsManager : SingletonBehaviour<MapsManager>
{
    /// <summary>Bundle of the map scene objects.</summary>
    public const string InstancesBundle = "mapsinstances";

    /// <summary>Bundle of the maps' look-and-sound settings.</summary>
    public const string DataBundle = "mapsdata";

    /// <summary>Bundle of the maps' spawn spots.</summary>
    public const string SpotsBundle = "mapsspots";

    /// <summary>Bundle of the missions' scenario objects.</summary>
    public const string ScenarioBundle = "mapsscenario";

    private static readonly Logger s_log = Log.For(nameof(MapsManager));

    /// <summary>The game's map numbers, which every manager starts with.</summary>
    public static readonly IReadOnlyList<int> MapNumbers = [0, 1, 2, 3, 4, 5];

    /// <summary>The map numbers.</summary>
    public int[] Maps = [.. MapNumbers];

    private MapInstance? _currentInstantiatedMap;
    private string _currentScenario = "";
    private string _currentMissionId = "";
    private int _currentComplexity;
    private int _currentMap;
    private readonly Dictionary<string, GameObject> _assets = new(StringComparer.Ordinal);
    private GameObject? _assetHolder;

    /// <summary>The manager of the current world, made (and kept across loads) on first use.</summary>
    public static MapsManager Instance
    {
        get
        {
            var live = Registered;
            if (live != null)
            {
                return live;
            }
            var o = new GameObject("MapsManager");
            var manager = o.AddComponent<MapsManager>();
            DontDestroyOnLoad(o);
            return manager;
        }
    }

    /// <summary>The random source of the map choice (the world's by default; tests seed their own).</summary>
    public Random random
    {
        get => _random ??= WorldRandom.Current;
        set => _random = value;
    }

    private Random? _random;

    /// <summary>Map number of the current room.</summary>
    public int Map => _currentMap;

    /// <summary>Scenario name of the current room.</summary>
    public string Scenario => _currentScenario;

    /// <summary>Mission id of the current room.</summary>
    public string MissionId => _currentMissionId;

    /// <summary>Mission complexity of the current room.</summary>
    public int Complexity => _currentComplexity;

    /// <summary>
    /// Selects map <paramref name="map"/>; a number that is not one of <see cref="Maps"/> is refused with an error
    /// naming it, and the selection stays.
    /// </summary>
    /// <returns>True when the map is selected.</returns>
    public bool SetCurrentMap(int map)
    {
        if (!IsMap(map))
        {
            s_log.Error($"Map {map} is not one of the maps ({string.Join(", ", Maps)}); the selection stays {_currentMap}");
            return false;
        }
        _currentMap = map;
        return true;
    }

    /// <summary>Sets the scenario name of the current room.</summary>
    public void SetCurrentScenario(string scenario) => _currentScenario = scenario ?? "";

    /// <summary>Sets the mission id of the current room.</summary>
    public void SetCurrentMissionId(string missionId) => _currentMissionId = missionId ?? "";

    /// <summary>Sets the mission complexity of the current room.</summary>
    public void SetCurrentComplexity(int complexity) => _currentComplexity = complexity;

    /// <summary>Whether <paramref name="map"/> is one of <see cref="Maps"/>.</summary>
    public bool IsMap(int map) => Array.IndexOf(Maps, map) >= 0;

    /// <summary>A uniformly random entry of <see cref="Maps"/>.</summary>
    public int GetRandomMap() => Maps[random.Next(Maps.Length)];

    /// <summary>Twice the number of spots in group A of that map's spots, kept to a room's 2 to 4 players.</summary>
    public int PlayersNeeded(int map)
    {
        var spots = GetMapSpots(map);
        return Math.Clamp(spots != null ? 2 * spots.TeamSpotsCount() : 0, 2, 4);
    }

    /// <summary>The settings of map <paramref name="map"/>, or null when the content has none.</summary>
    public MapData? GetMapData(int map) => LoadAsset(DataBundle, Name(map))?.GetComponent<MapData>();

    /// <summary>The spawn spots of map <paramref name="map"/> as stored (not built into the scene), or null.</summary>
    public MapSpots? GetMapSpots(int map) => LoadAsset(SpotsBundle, Name(map))?.GetComponent<MapSpots>();

    /// <summary>
    /// The scenario template map + "_" + <paramref name="scenario"/>, or null when the content has none; a name that is
    /// not a plain asset name gives none, with a warning.
    /// </summary>
    public TemplateAsset? GetScenario(int map, string scenario)
    {
        string name = Name(map) + "_" + (scenario ?? "");
        if (ContentName.CheckSingleName(name) is not null)
        {
            s_log.Warning($"Scenario name '{scenario}' is not a content name; no scenario");
            return null;
        }
        var template = MapTemplates.Load(ScenarioBundle, name);
        if (template is null && !string.IsNullOrEmpty(scenario))
        {
            s_log.Warning($"The content has no scenario {name}; no scenario");
        }
        return template;
    }

    /// <summary>
    /// Builds map <paramref name="map"/> with its settings, spots and scenario; null, building nothing, when the
    /// number is not a map or its content is incomplete (an error names what is missing).
    /// </summary>
    public MapInstance? InstantiateMap(int map, string scenario, string missionId, int complexity)
    {
        if (!IsMap(map))
        {
            s_log.Error($"Map {map} is not one of the maps ({string.Join(", ", Maps)}); nothing is built");
            return null;
        }
        var instanceTemplate = MapTemplates.Load(InstancesBundle, Name(map));
        var data = GetMapData(map);
        var spots = GetMapSpots(map);
        if (instanceTemplate is null || data is null || spots is null)
        {
            string missing = instanceTemplate is null ? InstancesBundle : data is null ? DataBundle : SpotsBundle;
            s_log.Error($"Map {map} cannot be built: {missing}/{Name(map)} is missing from the content");
            return null;
        }
        var built = MapTemplates.Build(instanceTemplate);
        var instance = built.GetComponent<MapInstance>();
        if (instance == null)
        {
            s_log.Error($"{InstancesBundle}/{Name(map)} has no map instance on its root; nothing is built");
            DestroyImmediate(built);
            return null;
        }
        _currentInstantiatedMap = instance;
        instance.Init(data, spots, GetScenario(map, scenario), missionId, complexity);
        return instance;
    }

    /// <summary>The map built last, or null.</summary>
    public MapInstance? GetCurrentMapInstance() => _currentInstantiatedMap;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        base.OnDestroy();
        _assets.Clear();
    }

    private static string Name(int map) => map.ToString(CultureInfo.InvariantCulture);

    // A stored asset is built once, inside an inactive holder, so none of its behaviours wake.
    private GameObject? LoadAsset(string bundle, string name)
    {
        string key = bundle + "/" + name;
        if (_assets.TryGetValue(key, out var cached) && cached != null)
        {
            return cached;
        }
        var template = MapTemplates.Load(bundle, name);
        if (template is null)
        {
            return null;
        }
        if (_assetHolder == null)
        {
            _assetHolder = new GameObject("MapsAssets");
            _assetHolder.SetActive(false);
            _assetHolder.transform.SetParent(transform, false);
        }
        var built = MapTemplates.Build(template, _assetHolder.transform);
        _assets[key] = built;
        return built;
    }
}
