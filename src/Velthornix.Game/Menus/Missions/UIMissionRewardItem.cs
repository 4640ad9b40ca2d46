using System.Globalization;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Menus.Missions;

/// <summary>One reward entry of a mission row: the kind's icon and its count (never doubled).</summary>
public class UIMissionRewardItem : Behaviour
{
    /// <summary>The kind's icon.</summary>
    public Image? icon;

    /// <summary>The count.</summary>
    public Text? count;

    /// <summary>A reward other than standing: its shop icon, and its count in the kind's colour.</summary>
    public void Setup(HttpMissionReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var type = (MissionRewardType)reward.rewardType;
        Show(type.GetIcon(), reward.rewardCount, type.GetRewardColor());
    }

    /// <summary>The standing entry: the faction's icon and the score, in white.</summary>
    public void Setup(HttpMissionStanding standing)
    {
        ArgumentNullException.ThrowIfNull(standing);
        Show(((FactionType)standing.fraction).GetIcon(), standing.score, Color.white);
    }

    private void Show(Sprite? sprite, int value, Color colour)
    {
        if (icon is { } image)
        {
            image.sprite = null;
            image.sprite = sprite;
            image.spriteName = sprite?.name;
        }
        if (count is { } label)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
            label.color = colour;
        }
    }
}
