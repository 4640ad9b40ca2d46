using System.Globalization;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Match.Missions;

/// <summary>
/// The texts and map of one mission kind: a data asset of the bundle <see cref="BundleName"/> named after its
/// <see cref="MissionType"/>. The missions window lists it and its tasks; the runner shows its task lines.
/// </summary>
public class MissionScenario : Behaviour
{
    /// <summary>The bundle of the scenario assets.</summary>
    public const string BundleName = "missions";

    /// <summary>Prefix of every mission text's localisation term.</summary>
    public const string TermPrefix = "Missions/";

    private static readonly Logger s_log = Log.For(nameof(MissionScenario));

    // Made once: the scoreboard reads the name and the task terms every frame.
    private string? _name;
    private string[]? _taskTerms;

    /// <summary>The map the mission is played on.</summary>
    public int mMap;

    /// <summary>The agent's portrait in the missions window.</summary>
    public Sprite? mAgentAvatar;

    /// <summary>The agent's industry emblem in the missions window.</summary>
    public Sprite? mAgentIndustry;

    /// <summary>One localisation term per task, relative to <see cref="TermPrefix"/>.</summary>
    public List<string> _taskList = [];

    /// <summary>"Missions/" + the asset's name (a loaded template is named by its content path; its last part is the asset's name).</summary>
    public string Name => _name ??= TermPrefix + AssetName(gameObject != null ? gameObject.name : "");

    /// <summary>The translation of <see cref="Name"/>.</summary>
    public string LocalizedName => LocalizationManager.GetTermTranslation(Name);

    /// <summary>The translation of <see cref="Name"/> + "Description".</summary>
    public string LocalizedDescription => LocalizationManager.GetTermTranslation(Name + "Description");

    /// <summary>The task terms.</summary>
    public List<string> Tasks => _taskList;

    /// <summary>
    /// The scenario asset named <paramref name="scenarioName"/>, or null (logged) when the name is not a mission
    /// type or the content has no such asset.
    /// </summary>
    public static MissionScenario? GetMissionScenario(string scenarioName)
    {
        if (!Enum.TryParse<MissionType>(scenarioName, ignoreCase: false, out var type) || !Enum.IsDefined(type)
            || !string.Equals(type.ToString(), scenarioName, StringComparison.Ordinal))
        {
            s_log.Warning($"'{scenarioName}' is not a mission type; no scenario");
            return null;
        }
        try
        {
            var scenario = ResourceLoader.Instance.Load(BundleName + "/" + scenarioName, false).GetComponent<MissionScenario>();
            if (scenario is null)
            {
                s_log.Warning($"The asset {scenarioName} has no scenario component");
            }
            return scenario;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s_log.Warning($"No scenario '{scenarioName}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The map of the scenario named <paramref name="scenarioName"/>; null (so the start fails at once) when the name
    /// is no mission type, or the content has no scenario asset or no template of it on its map.
    /// </summary>
    public static int? MapOf(string scenarioName)
    {
        if (GetMissionScenario(scenarioName) is not { } scenario)
        {
            return null;
        }
        string template = scenario.mMap.ToString(CultureInfo.InvariantCulture) + "_" + scenarioName;
        if (MapTemplates.Load(MapsManager.ScenarioBundle, template) is null)
        {
            s_log.Warning($"The content has no scenario template {template}; the mission cannot start");
            return null;
        }
        return scenario.mMap;
    }

    private static string AssetName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// The translation of task <paramref name="taskId"/>; with <paramref name="removeParams"/> the placeholders "{0}",
    /// "{1}" and "{2}" are cut out (the blanks around them stay). Empty for an index outside the list.
    /// </summary>
    public string GetTaskDescription(int taskId, bool removeParams)
    {
        if ((uint)taskId >= (uint)_taskList.Count)
        {
            return "";
        }
        if (_taskTerms is null || _taskTerms.Length != _taskList.Count)
        {
            _taskTerms = [.. _taskList.Select(t => TermPrefix + t)];
        }
        string text = LocalizationManager.GetTermTranslation(_taskTerms[taskId]);
        if (removeParams)
        {
            text = text.Replace("{0}", "", StringComparison.Ordinal)
                .Replace("{1}", "", StringComparison.Ordinal)
                .Replace("{2}", "", StringComparison.Ordinal);
        }
        return text;
    }
}
