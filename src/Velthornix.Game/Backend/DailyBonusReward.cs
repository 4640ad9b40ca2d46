namespace Velthornix.Game.Backend;

/// <summary>One day of the daily-bonus sequence: its reward, and whether an advertisement may double it.</summary>
public class DailyBonusReward
{
    public Reward? reward;

    public bool canBeDoubled = true;

    /// <summary>The day's reward.</summary>
    public Reward? Reward => reward;

    /// <summary>Whether the advertisement that doubles the count is offered for this day.</summary>
    public bool CanBeDoubled => canBeDoubled;
}
