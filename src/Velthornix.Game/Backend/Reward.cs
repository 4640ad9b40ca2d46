using Velthornix.Engine.Assets;

namespace Velthornix.Game.Backend;

/// <summary>A reward as a reward window shows it: its name (already translated), icon, kind and count.</summary>
public class Reward
{
    public string? rewardName;

    public Sprite? rewardIcon;

    public RewardType rewardType;

    public int rewardCount;

    /// <summary>A reward of <paramref name="count"/> of <paramref name="type"/>, shown as <paramref name="name"/> with <paramref name="icon"/>.</summary>
    public Reward(string? name, Sprite? icon, RewardType type, int count)
    {
        rewardName = name;
        rewardIcon = icon;
        rewardType = type;
        rewardCount = count;
    }

    /// <summary>The reward's shown name.</summary>
    public string? Name => rewardName;

    /// <summary>The reward's icon.</summary>
    public Sprite? Icon => rewardIcon;

    /// <summary>What the reward grants.</summary>
    public RewardType Type => rewardType;

    /// <summary>How many it grants.</summary>
    public int Count => rewardCount;
}
