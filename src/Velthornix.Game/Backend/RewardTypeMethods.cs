using Velthornix.Engine.Assets;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Backend;

/// <summary>How a reward kind is shown: its name, colour and shop icon. Main thread only.</summary>
public static class RewardTypeMethods
{
    private static readonly Color Crystal = new(0f, 0.8f, 1f, 1f);
    private static readonly Color Supply = new(0f, 0.6f, 1f, 1f);

    /// <summary>The colour a reward of this kind is shown in.</summary>
    public static Color GetRewardColor(this RewardType type) => type switch
    {
        RewardType.CRY => Crystal,
        RewardType.CONSUMABLES or RewardType.LICENSE or RewardType.REPAIRKIT or RewardType.SHIELDKIT or RewardType.EXP => Supply,
        _ => Color.white,
    };

    /// <summary>The name a reward of this kind is shown with.</summary>
    public static string GetLocalizedRewardName(this RewardType type) => type switch
    {
        RewardType.CR => "CR",
        RewardType.CRY => "CRY",
        RewardType.EXP => "EXP",
        RewardType.LICENSE => LocalizationManager.GetTermTranslation("advanced-pilot-license"),
        RewardType.REPAIRKIT => LocalizationManager.GetTermTranslation("consumableRepairKit"),
        RewardType.SHIELDKIT => LocalizationManager.GetTermTranslation("consumableShieldBooster"),
        RewardType.STANDING => "",
        _ => type.ToString(),
    };

    /// <summary>The shop icon of a reward of this kind ("license" for a licence, otherwise the member's name).</summary>
    public static Sprite? GetIcon(this RewardType type) =>
        ShopSprite(type == RewardType.LICENSE ? "license" : type.ToString());

    private static Sprite? ShopSprite(string name) => UISpriteIconCollection.Instance?.GetShopSprite(name);
}
