using Velthornix.Game.Services;

namespace Velthornix.Game.Backend;

/// <summary>Maps the game's placements to the advertisement service's placement names.</summary>
public static class AdsPlacementMethods
{
    /// <summary>The service's name of <paramref name="placement"/>; "video" for any value without one.</summary>
    public static string GetPlacementId(AdsPlacementType placement) => placement switch
    {
        AdsPlacementType.Standart => "video",
        AdsPlacementType.Rewarded => "rewardedVideo",
        AdsPlacementType.FreeRewardedCRY => "freeRewardedCry",
        AdsPlacementType.FreeRewardedCR => "freeRewardedCr",
        AdsPlacementType.FreeRewardedConsumables => "freeRewardedConsumables",
        AdsPlacementType.DoubleDailyBonus => "doubleDailyBonus",
        AdsPlacementType.DoubleMissionReward => "doubleMissionReward",
        _ => "video",
    };

    /// <summary>Whether the service has an advertisement ready for the placement.</summary>
    public static bool IsAvailable(AdsPlacementType placement) => PlatformServices.Advertisements.IsReady(GetPlacementId(placement));
}
