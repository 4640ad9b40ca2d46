using Velthornix.Engine.Core;

namespace Velthornix.Game.Backend;

/// <summary>The daily-bonus sequence: one reward per day, in day order (the profile's current day indexes it).</summary>
public sealed class DailyBonusConfig : EngineObject
{
    public List<DailyBonusReward> rewards = [];

    /// <summary>The rewards by day.</summary>
    public List<DailyBonusReward> Rewards => rewards;
}
