using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;

namespace Velthornix.Game.Menus;

/// <summary>One row of the reward popup: the reward's icon, a glow behind it and its name, in the kind's colour.</summary>
public class UIGlobalRewardWindowItem : Behaviour
{
    /// <summary>The reward's icon.</summary>
    public Image? icon;

    /// <summary>The glow behind the icon, tinted with the reward kind's colour.</summary>
    public Image? glow;

    /// <summary>The reward's name, tinted with the reward kind's colour.</summary>
    public Text? itemName;

    /// <summary>Fills the row from <paramref name="reward"/>.</summary>
    public void Setup(Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var color = reward.rewardType.GetRewardColor();
        if (icon is not null && icon)
        {
            icon.sprite = null;
            icon.sprite = reward.rewardIcon;
        }
        if (itemName is not null && itemName)
        {
            itemName.text = reward.rewardName ?? "";
            itemName.color = color;
        }
        if (glow is not null && glow)
        {
            glow.color = color;
        }
    }
}
