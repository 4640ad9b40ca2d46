using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>One day tile of the daily bonus window: the day, the reward's icon and name, and the claimed and selected marks.</summary>
public class UIDailyBonusItem : Behaviour
{
    /// <summary>The animator bool of today's tile.</summary>
    public const string SelectedBool = "Selected";

    /// <summary>The animator bool of a claimed day.</summary>
    public const string ClaimedBool = "Claimed";

    /// <summary>The colour of today's day label.</summary>
    public Color selectionColor = Color.white;

    /// <summary>Drives the two marks through "Selected" and "Claimed".</summary>
    public Animator? animator;

    /// <summary>"DAY n".</summary>
    public Text? day;

    /// <summary>The reward's name, or its count and kind.</summary>
    public Text? itemName;

    /// <summary>The reward's icon.</summary>
    public Image? icon;

    /// <summary>Today's mark.</summary>
    public Image? selection;

    /// <summary>A claimed day's mark.</summary>
    public Image? claimed;

    /// <summary>The entry shown.</summary>
    public DailyBonusReward? currentReward;

    /// <summary>
    /// Shows <paramref name="reward"/> as day <paramref name="rewardDay"/> (0-based) of a cycle now at
    /// <paramref name="currentDay"/>: earlier days are marked claimed, today selected. A mark once set stays set.
    /// </summary>
    public void Setup(DailyBonusReward reward, int rewardDay, int currentDay)
    {
        ArgumentNullException.ThrowIfNull(reward);
        currentReward = reward;
        if (day is { } dayLabel && dayLabel)
        {
            dayLabel.text = DayText(rewardDay);
        }
        var entry = reward.reward;
        if (icon is { } image && image && entry is not null)
        {
            image.sprite = entry.rewardIcon;
        }
        if (itemName is { } name && name && entry is not null)
        {
            name.text = RewardText(entry, entry.rewardCount);
            name.color = entry.rewardType.GetRewardColor();
        }
        if (rewardDay < currentDay)
        {
            SetClaimed(true);
        }
        else if (rewardDay == currentDay)
        {
            SetSelected(true);
            if (day is { } selectedLabel && selectedLabel)
            {
                selectedLabel.color = selectionColor;
            }
        }
    }

    /// <summary>Sets the claimed mark.</summary>
    public void SetClaimed(bool value) => Mark(ClaimedBool, claimed, value);

    /// <summary>Sets today's mark.</summary>
    public void SetSelected(bool value) => Mark(SelectedBool, selection, value);

    /// <summary>A tile's click does nothing.</summary>
    public void OnClick()
    {
    }

    /// <summary>The upper-cased "day", a space and the 1-based day.</summary>
    public static string DayText(int rewardDay) =>
        (LocalizationManager.GetTermTranslation("day") is { Length: > 0 } term ? term : "day").ToUpperInvariant()
        + " " + (rewardDay + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A reward as the tile and the popup write it: a ship by its translated name, anything else as its grouped
    /// <paramref name="count"/>, a space and the kind's name.
    /// </summary>
    public static string RewardText(Reward reward, int count)
    {
        ArgumentNullException.ThrowIfNull(reward);
        return reward.rewardType == RewardType.SHIP
            ? LocalizationManager.GetTermTranslation(reward.rewardName)
            : MoneyText.Format(count) + " " + reward.rewardType.GetLocalizedRewardName();
    }

    private void Mark(string parameter, Image? mark, bool value)
    {
        if (animator is { } a && a && a.isInitialized)
        {
            a.SetBool(parameter, value);
        }
        if (mark is not null && mark && mark.enabled != value)
        {
            mark.enabled = value;
        }
    }
}
