using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>
/// The daily bonus window: one tile per day of the bonus cycle, today's selected, and the claim, plain or doubled
/// after a rewarded video. The backend keeps the state (the profile's <c>dailyAvailable</c> and
/// <c>dailyCurrentDay</c>) and pays the rewards; <see cref="config"/> holds the same table for display.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UIDailyBonus : UIWindow
{
    private static readonly Logger s_log = Log.For(nameof(UIDailyBonus));

    /// <summary>The rewards by day (0 = day 1).</summary>
    public DailyBonusConfig? config;

    /// <summary>Claims plainly; shown when the doubled claim is not offered.</summary>
    public Button? bonusButton;

    /// <summary>Claims doubled after a video; shown when today's entry can be doubled and a video is ready.</summary>
    public Button? doubleBonusButton;

    /// <summary>The day tiles, in day order.</summary>
    public List<UIDailyBonusItem> items = [];

    /// <summary>The day being claimed, taken from the profile when the window opens.</summary>
    public int claimedDay;

    /// <summary>The claim is the doubled one.</summary>
    public bool claimedDoubleReward;

    /// <summary>Today's bonus can be claimed.</summary>
    public bool HasBonus => UserManager.Instance?.userInfo.dailyAvailable ?? false;

    /// <summary>Today's day of the cycle, 0-based.</summary>
    public int CurrentDay => UserManager.Instance?.userInfo.dailyCurrentDay ?? 0;

    /// <summary>The hangar's daily button: reports "Show daily" and opens the window.</summary>
    public void ShowDailyBonusFormHangar()
    {
        PlatformServices.Analytics.LogEvent("Show daily");
        Show();
    }

    /// <summary>Lays out the tiles and fades the window in over 0.2 s.</summary>
    public override void Show()
    {
        GenerateBonus();
        Show(1f, DefaultFadeTime, null);
    }

    /// <summary>Fades the window out over 0.2 s, then runs <paramref name="callback"/>.</summary>
    public void Hide(Action? callback) => Show(0f, DefaultFadeTime, callback);

    /// <summary>The window's close control.</summary>
    public void Close() => Hide(null);

    /// <summary>
    /// Sets every tile from the table and today's day and offers the doubled claim when today's entry allows it and a
    /// video is ready. A day outside the table selects no tile and disables both claims, with one warning.
    /// </summary>
    public void GenerateBonus()
    {
        claimedDay = CurrentDay;
        var rewards = config?.rewards ?? [];
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item && item && i < rewards.Count)
            {
                item.Setup(rewards[i], i, claimedDay);
            }
        }
        bool known = claimedDay >= 0 && claimedDay < rewards.Count;
        if (!known)
        {
            s_log.Warning($"The profile's bonus day {claimedDay} is outside the {rewards.Count} days of the table; nothing can be claimed.");
        }
        bool doubled = known && rewards[claimedDay].canBeDoubled && AdsPlacementMethods.IsAvailable(AdsPlacementType.DoubleDailyBonus);
        Offer(doubleBonusButton, doubled, known);
        Offer(bonusButton, !doubled, known);
    }

    /// <summary>The plain claim.</summary>
    public void GetBonus() => ClaimBonus(false);

    /// <summary>The doubled claim, after a video.</summary>
    public void Get2XBonus() => ClaimBonus(true);

    /// <summary>
    /// Claims today's bonus: plainly at once; doubled after the backend is told a video starts and the video has
    /// finished (an unfinished video claims nothing).
    /// </summary>
    public void ClaimBonus(bool doubleBonus)
    {
        claimedDoubleReward = doubleBonus;
        if (!doubleBonus)
        {
            SendClaimBonusRequest(false);
            return;
        }
        BackendManager.AdvertStart(null, null);
        AdsController.Instance?.ShowAds(HandleClaimResult, AdsPlacementType.DoubleDailyBonus);
    }

    /// <summary>The video's result handler: claims, doubled when it finished.</summary>
    public void HandleClaimResult(bool succes)
    {
        claimedDoubleReward = succes;
        SendClaimBonusRequest(succes);
    }

    /// <summary>
    /// Under the processing overlay, claims the bonus; on success refreshes the hangar, lowers the overlay, closes the
    /// window and shows what was credited. A refusal offers cancel (overlay down, window left open) or retry.
    /// </summary>
    public void SendClaimBonusRequest(bool doubleReward)
    {
        UIGlobalOverlayProcessing.Show(1f, () => BackendManager.ClaimDailyBonus(doubleReward, error =>
        {
            UIGlobalDialogWindow.GlobalDialog(Terms.Upper("error"), Terms.Find(error.Message) ?? error.Message, Terms.Upper("cancel"), Terms.Upper("retry"),
                () => UIGlobalOverlayProcessing.Show("", 0f, UIGlobalOverlayProcessing.DefaultTime, null),
                () => SendClaimBonusRequest(doubleReward));
        }, _ => HangarHub.UpdateHangarInfo(
            () => UIGlobalOverlayProcessing.Show("", 0f, UIGlobalOverlayProcessing.DefaultTime, () => Hide(() =>
            {
                if (ClaimedReward() is { } reward)
                {
                    UIGlobalRewardWindow.ShowReward([reward]);
                }
            })), 0f, false)));
    }

    /// <summary>The reward of the day claimed as the popup shows it: its count doubled for a doubled claim; none for a day outside the table.</summary>
    public Reward? ClaimedReward()
    {
        var rewards = config?.rewards ?? [];
        if (claimedDay < 0 || claimedDay >= rewards.Count || rewards[claimedDay].reward is not { } entry)
        {
            return null;
        }
        int count = claimedDoubleReward ? entry.rewardCount * 2 : entry.rewardCount;
        return new Reward(UIDailyBonusItem.RewardText(entry, count), entry.rewardIcon, entry.rewardType, count);
    }

    private static void Offer(Button? button, bool shown, bool interactable)
    {
        if (button is null || !button)
        {
            return;
        }
        if (button.gameObject.activeSelf != shown)
        {
            button.gameObject.SetActive(shown);
        }
        button.interactable = interactable;
    }
}
