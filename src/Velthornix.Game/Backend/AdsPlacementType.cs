/*
 * Selects an advertisement by value, which AdsPlacementMethods.GetPlacementId turns into the
 * service's name.
 */
namespace Velthornix.Game.Backend;

/// <summary>The game's advertisement placements.</summary>
public enum AdsPlacementType
{
    /// <summary>
    /// Used for hangar interstitials; shares "video" with any unmapped value.
    /// </summary>
    Standart = 0,
    Rewarded = 1,
    FreeRewardedCRY = 2,
    FreeRewardedCR = 3,
    FreeRewardedConsumables = 4,
    DoubleDailyBonus = 5,
    DoubleMissionReward = 6,
}
