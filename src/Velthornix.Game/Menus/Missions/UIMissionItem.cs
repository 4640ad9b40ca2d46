using System.Globalization;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Menus.Missions;

/// <summary>
/// One mission of the missions window: the agent and faction pictures, the name with the difficulty, the description,
/// the tasks, the rewards and the areas of the mission's state (start button, claim buttons, completed marks).
/// </summary>
/// <remarks>
/// A mission whose type is not a mission type, or whose scenario the content lacks, shows without avatar and tasks,
/// with its start button disabled (the scenario lookup warns once).
/// </remarks>
public class UIMissionItem : Behaviour
{
    /// <summary>The scenario's agent avatar.</summary>
    public Image? icon;

    /// <summary>The standing faction's sprite.</summary>
    public Image? industryIcon;

    /// <summary>The name with the difficulty.</summary>
    public Text? missionName;

    /// <summary>The scenario's description.</summary>
    public Text? missionDescription;

    /// <summary>Shown while the mission is finished and not rewarded.</summary>
    public RectTransform? missionCompletedBackgroundRectTransform;

    /// <summary>Shown once the mission is finished and rewarded.</summary>
    public RectTransform? missionCompletedRectTransform;

    /// <summary>Holds the claim buttons.</summary>
    public RectTransform? getRewardTransform;

    /// <summary>Holds the start button.</summary>
    public RectTransform? startMissionTransform;

    /// <summary>The parent of the reward entries.</summary>
    public RectTransform? rewardsRectTranfrom;

    /// <summary>The reward entry template.</summary>
    public UIMissionRewardItem? rewardItemReference;

    /// <summary>The parent of the task entries.</summary>
    public RectTransform? taskRectTransform;

    /// <summary>The task entry template.</summary>
    public UIMissionItemTask? taskReference;

    /// <summary>Starts the mission.</summary>
    public Button? startGameButton;

    /// <summary>Claims the doubled reward after an advertisement.</summary>
    public Button? getDoubleRewardButton;

    /// <summary>The owning window.</summary>
    public UIMissions? missions;

    /// <summary>The task entries now shown.</summary>
    public List<UIMissionItemTask> tasksList = [];

    /// <summary>The reward entries now shown.</summary>
    public List<UIMissionRewardItem> rewardList = [];

    /// <summary>The mission shown.</summary>
    public HttpMission? missionReference;

    /// <summary>The mission's scenario asset; null for an unknown type or a missing asset.</summary>
    public MissionScenario? scenario;

    /// <summary>Shows <paramref name="mission"/> for <paramref name="owner"/>.</summary>
    public void Setup(UIMissions? owner, HttpMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        missions = owner;
        missionReference = mission;
        scenario = MissionScenario.GetMissionScenario(ScenarioName(mission.type));

        SetSprite(icon, scenario != null ? scenario.mAgentAvatar : null);
        SetSprite(industryIcon, mission.standing is { } standing
            ? UISpriteIconCollection.Instance?.GetFactionSprite(((FactionType)standing.fraction).ToString())
            : null);

        if (missionName is { } name)
        {
            name.text = NameLine(scenario != null ? scenario.LocalizedName : "", mission.complexity);
        }
        if (missionDescription is { } description)
        {
            description.text = scenario != null ? scenario.LocalizedDescription : "";
        }

        bool claimable = mission.finished && !mission.rewarded;
        SetActive(getRewardTransform, claimable);
        SetActive(startMissionTransform, !mission.finished);
        SetActive(missionCompletedBackgroundRectTransform, claimable);
        SetActive(missionCompletedRectTransform, mission.finished && mission.rewarded);
        if (claimable && getDoubleRewardButton is { } doubled && doubled)
        {
            Utilities.SetActiveFast(doubled.gameObject, AdsPlacementMethods.IsAvailable(UIMissions.AdsPlacement));
        }
        if (startGameButton is { } start && start)
        {
            start.interactable = scenario != null;
        }

        BuildRewards(mission);
        BuildTasks();
    }

    /// <summary>
    /// The name line: the scenario's name, then in grey the translation of "difficulty-level" and in orange the
    /// complexity (a negative one reads 0) with "%".
    /// </summary>
    public static string NameLine(string scenarioName, int complexity) =>
        scenarioName + " <color=grey>(" + LocalizationManager.GetTermTranslation("difficulty-level") + "</color> <color=orange>"
        + Math.Max(0, complexity).ToString(CultureInfo.InvariantCulture) + "%</color>)";

    /// <summary>A task entry's text: the number in white bold, " - " and the task with its placeholders removed.</summary>
    public static string TaskLine(int index, string description) =>
        "<color=white><b>" + (index + 1).ToString(CultureInfo.InvariantCulture) + "</b></color> - " + description;

    /// <summary>The start button's click.</summary>
    public void OnClickStartMission()
    {
        if (missions is { } owner && owner && missionReference is { } mission)
        {
            owner.StartMission(mission);
        }
    }

    /// <summary>The claim button's click.</summary>
    public void OnClickGetReward() => GetReward(false);

    /// <summary>The doubled claim button's click.</summary>
    public void OnClickGetDoubleeward() => GetReward(true);

    /// <summary>Passes the claim to the owning window, when the row has one.</summary>
    public void GetReward(bool doubleReward)
    {
        if (missions is { } owner && owner && missionReference is { } mission)
        {
            owner.GetMissionReward(mission, doubleReward);
        }
    }

    /// <summary>Sets this row's start button; a row without a scenario keeps it disabled.</summary>
    public void SetButtonInteractrible(bool state)
    {
        if (startGameButton is { } start && start)
        {
            start.interactable = state && scenario != null;
        }
    }

    private void BuildRewards(HttpMission mission)
    {
        ClearEntries(rewardItemReference, rewardList);
        if (rewardItemReference is not { } template || !template)
        {
            return;
        }
        foreach (var reward in mission.rewards ?? [])
        {
            if (reward is null || reward.rewardType == (int)MissionRewardType.STANDING)
            {
                continue;
            }
            rewardList.Add(Entry(template, rewardsRectTranfrom));
            rewardList[^1].Setup(reward);
        }
        if (mission.standing is { } standing)
        {
            rewardList.Add(Entry(template, rewardsRectTranfrom));
            rewardList[^1].Setup(standing);
        }
    }

    private void BuildTasks()
    {
        ClearEntries(taskReference, tasksList);
        if (taskReference is not { } template || !template || scenario == null)
        {
            return;
        }
        for (int i = 0; i < scenario.Tasks.Count; i++)
        {
            tasksList.Add(Entry(template, taskRectTransform));
            tasksList[^1].Setup(TaskLine(i, scenario.GetTaskDescription(i, true)));
        }
    }

    private static string ScenarioName(int type) =>
        Enum.IsDefined((MissionType)type) ? ((MissionType)type).ToString() : type.ToString(CultureInfo.InvariantCulture);

    private static T Entry<T>(T template, RectTransform? parent) where T : Behaviour
    {
        var copy = Instantiate(template.gameObject, parent is { } p && p ? p.transform : template.transform.parent);
        copy.SetActive(true);
        return copy.GetComponent<T>()!;
    }

    private static void ClearEntries<T>(T? template, List<T> entries) where T : Behaviour
    {
        if (template is not null && template)
        {
            Utilities.SetActiveFast(template.gameObject, false);
        }
        foreach (var entry in entries)
        {
            if (entry)
            {
                Destroy(entry.gameObject);
            }
        }
        entries.Clear();
    }

    private static void SetActive(RectTransform? area, bool state)
    {
        if (area is { } a && a)
        {
            Utilities.SetActiveFast(a.gameObject, state);
        }
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not { } i || !i)
        {
            return;
        }
        i.sprite = null;
        i.sprite = sprite;
        i.spriteName = sprite?.name;
    }
}
