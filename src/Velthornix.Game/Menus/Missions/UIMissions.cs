using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus.Missions;

/// <summary>
/// The missions window: one row per mission of the profile (open ones first), from which the pilot starts a mission,
/// claims its reward, or claims it doubled after a rewarded advertisement. The rows are rebuilt each time the
/// hangar's data processing completes.
/// </summary>
/// <remarks>
/// Main thread only: backend, advertisement and connector callbacks all arrive there. A start in progress is marked
/// only by the disabled start buttons, a claim by the processing overlay.
/// </remarks>
public class UIMissions : UIWindow
{
    /// <summary>The advertisement placement of the doubled claim.</summary>
    public const AdsPlacementType AdsPlacement = AdsPlacementType.DoubleMissionReward;

    private static readonly Logger s_log = Log.For(nameof(UIMissions));
    private static readonly WorldSingleton<UIMissions> s_instance = new();

    /// <summary>The parent of the mission rows.</summary>
    public RectTransform? contentTransform;

    /// <summary>The row template, kept inactive.</summary>
    public UIMissionItem? missionItemReference;

    /// <summary>The rows now shown; created on the first build.</summary>
    public List<UIMissionItem>? missionList;

    /// <summary>The mission whose start is under way.</summary>
    public HttpMission? startedMission;

    /// <summary>The mission whose reward claim is under way.</summary>
    public HttpMission? rewardMission;

    /// <summary>Whether the claim under way is the doubled one.</summary>
    public bool rewardDoubleBonus;

    private bool _subscribed;

    /// <summary>The hangar's missions window, or null.</summary>
    public static UIMissions? Instance => s_instance.Instance;

    /// <summary>Registers the window and follows the hub's data processing.</summary>
    protected override void Awake()
    {
        s_instance.Register(this);
        base.Awake();
        HangarHub.onDataProcessComplete += GenerateMissions;
        _subscribed = true;
    }

    /// <summary>Stops following the hub.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            HangarHub.onDataProcessComplete -= GenerateMissions;
            _subscribed = false;
        }
        s_instance.Release(this);
        base.OnDestroy();
    }

    /// <summary>Fades the window out over 0.2 s.</summary>
    public void Hide() => Show(0f, DefaultFadeTime, null);

    /// <summary>
    /// The profile's missions in the order the window lists them: unrewarded first, each group in the profile's order.
    /// </summary>
    public static List<HttpMission> SortForList(IEnumerable<HttpMission?>? missions) =>
        [.. (missions ?? []).OfType<HttpMission>().OrderBy(m => m.rewarded)];

    /// <summary>Rebuilds the rows from the profile's missions.</summary>
    public void GenerateMissions()
    {
        if (missionList is null)
        {
            missionList = [];
        }
        else
        {
            foreach (var row in missionList)
            {
                if (row)
                {
                    Destroy(row.gameObject);
                }
            }
            missionList.Clear();
        }
        if (missionItemReference is not { } template || !template)
        {
            return;
        }
        Utilities.SetActiveFast(template.gameObject, false);
        var parent = contentTransform is { } content && content ? content.transform : template.transform.parent;
        foreach (var mission in SortForList(UserManager.Instance?.userInfo.missions))
        {
            var copy = Instantiate(template.gameObject, parent);
            copy.SetActive(true);
            var row = copy.GetComponent<UIMissionItem>()!;
            row.Setup(this, mission);
            missionList.Add(row);
        }
    }

    /// <summary>Sets the interactable state of every row's start button.</summary>
    public void SetButtonsInteractible(bool state)
    {
        if (missionList is null)
        {
            return;
        }
        foreach (var row in missionList)
        {
            if (row)
            {
                row.SetButtonInteractrible(state);
            }
        }
    }

    /// <summary>Starts <paramref name="mission"/> once the processing overlay is up; nothing when no ship is selected.</summary>
    public void StartMission(HttpMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        if (!Utilities.CanStartAnyBattle())
        {
            return;
        }
        UIGlobalOverlayProcessing.Show(LocalizationManager.GetTermTranslation("hangar-data-processing"), 1f, UIGlobalOverlayProcessing.DefaultTime, () =>
        {
            startedMission = mission;
            BackendManager.MissionStart(mission.id ?? "", OnStartMissionError, OnMissionStartSucces);
            SetButtonsInteractible(false);
            PlatformServices.Analytics.LogEvent("Try start mission", MissionParameters(mission));
        });
    }

    /// <summary>The backend accepted the start: the connector opens the mission's hidden room.</summary>
    public void OnMissionStartSucces(HttpMissionStart answer)
    {
        UIGlobalOverlayProcessing.Show(0f, null);
        if (startedMission is not { } mission)
        {
            s_log.Error("mission is null");
            return;
        }
        PhotonNetworkConnector.Instance.StartMission(mission, OnMissionCreatedEvent);
        PlatformServices.Analytics.LogEvent("Start mission success", MissionParameters(mission));
    }

    /// <summary>The backend refused the start: the overlay goes and the start buttons come back; no dialog.</summary>
    public void OnStartMissionError(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        UIGlobalOverlayProcessing.Show(0f, null);
        SetButtonsInteractible(true);
        PlatformServices.Analytics.LogEvent("Start mission error", new Dictionary<string, object?> { ["error"] = error.Message });
    }

    /// <summary>
    /// The connector's answer: false (no connection, no such scenario, the room refused) brings the start buttons
    /// back, with no notice; true does nothing, as the connector moves to battle by itself.
    /// </summary>
    public void OnMissionCreatedEvent(bool success)
    {
        if (!success && this)
        {
            SetButtonsInteractible(true);
        }
    }

    /// <summary>
    /// Claims <paramref name="mission"/>'s reward: plain at once behind the overlay, doubled after an advertisement
    /// watched to the end.
    /// </summary>
    public void GetMissionReward(HttpMission mission, bool doubleReward)
    {
        ArgumentNullException.ThrowIfNull(mission);
        rewardMission = mission;
        rewardDoubleBonus = doubleReward;
        if (!doubleReward)
        {
            SendReward(mission, false);
            return;
        }
        // The start notice's outcome is not needed here.
        BackendManager.AdvertStart(null, null);
        AdsController.Instance?.ShowAds(HandleAdsShowResult, AdsPlacement);
    }

    /// <summary>The advertisement was watched: the doubled claim goes out behind the overlay.</summary>
    public void HandleAdsShowResult(bool result)
    {
        if (result && rewardMission is { } mission)
        {
            SendReward(mission, true);
        }
    }

    /// <summary>The claim was refused: the overlay goes, the row stays claimable.</summary>
    public void OnGetRewardErrorCallback(Exception error) => UIGlobalOverlayProcessing.Show(0f, null);

    /// <summary>The claim was accepted: the hangar refreshes, then the popup opens and the rows are rebuilt.</summary>
    public void OnGetRewardCallback() => RequestCharacterMethod();

    /// <summary>Refreshes the hangar; its refresh calls <see cref="OnOperationSuccess"/>, then rebuilds the rows.</summary>
    public void RequestCharacterMethod() => HangarHub.UpdateHangarInfo(OnOperationSuccess, 0f, false);

    /// <summary>Hides the overlay and shows the claimed rewards in the reward popup.</summary>
    public void OnOperationSuccess()
    {
        UIGlobalOverlayProcessing.Show(0f, null);
        if (rewardMission is { } mission)
        {
            UIGlobalRewardWindow.ShowReward(PopupRewards(mission, rewardDoubleBonus));
        }
    }

    /// <summary>
    /// The popup's rewards for a claim of <paramref name="mission"/>, in the mission's order, counts doubled for a
    /// doubled claim: standing under the faction's name, known kinds as "count name", any other kind as CR with no
    /// name or icon.
    /// </summary>
    public static List<Reward> PopupRewards(HttpMission mission, bool doubled)
    {
        ArgumentNullException.ThrowIfNull(mission);
        var rewards = new List<Reward>();
        foreach (var reward in mission.rewards ?? [])
        {
            if (reward is null)
            {
                continue;
            }
            int count = doubled ? reward.rewardCount * 2 : reward.rewardCount;
            RewardType? shown = (MissionRewardType)reward.rewardType switch
            {
                MissionRewardType.STANDING => RewardType.STANDING,
                MissionRewardType.EXP => RewardType.EXP,
                MissionRewardType.REPAIRKIT => RewardType.REPAIRKIT,
                MissionRewardType.SHIELDKIT => RewardType.SHIELDKIT,
                MissionRewardType.CR => RewardType.CR,
                MissionRewardType.CRY => RewardType.CRY,
                _ => null,
            };
            if (shown == RewardType.STANDING)
            {
                var faction = mission.standing is { } standing ? (FactionType?)standing.fraction : null;
                rewards.Add(new Reward(faction?.GetLocalizedName() ?? "", faction?.GetIcon(), RewardType.STANDING, count));
            }
            else if (shown is { } type)
            {
                rewards.Add(new Reward(MoneyText.Format(count) + " " + type.GetLocalizedRewardName(), type.GetIcon(), type, count));
            }
            else
            {
                rewards.Add(new Reward("", null, RewardType.CR, count));
            }
        }
        return rewards;
    }

    private void SendReward(HttpMission mission, bool doubled) =>
        // Sent once the overlay is up, so a quick refusal hides an overlay that has already shown.
        UIGlobalOverlayProcessing.Show(1f, () =>
            BackendManager.MissionReward(mission.id ?? "", doubled, OnGetRewardErrorCallback, OnGetRewardCallback));

    private static Dictionary<string, object?> MissionParameters(HttpMission mission) => new()
    {
        ["type"] = mission.type.ToString(CultureInfo.InvariantCulture),
        ["complexity"] = mission.complexity,
    };
}
