using Velthornix.Engine.Assets;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Backend;

/// <summary>
/// The display values of the game's enumerations: names, colours, icons (named sprites of the icon cache) and the
/// consumables' constants. Main thread only.
/// </summary>
public static class EnumerationValues
{
    private static readonly Logger s_log = Log.For(nameof(EnumerationValues));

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

    /// <summary>The colour a mission reward of this kind is shown in.</summary>
    public static Color GetRewardColor(this MissionRewardType type) => type switch
    {
        MissionRewardType.REPAIRKIT or MissionRewardType.SHIELDKIT => Supply,
        MissionRewardType.CRY or MissionRewardType.EXP => Crystal,
        _ => Color.white,
    };

    /// <summary>The shop icon of a mission reward of this kind, named as the member.</summary>
    public static Sprite? GetIcon(this MissionRewardType type) => ShopSprite(type.ToString());

    /// <summary>The currency's name: "CR", "CRY", otherwise the empty text.</summary>
    public static string GetCurrencyName(this CurrencyType type) => type switch
    {
        CurrencyType.CR => "CR",
        CurrencyType.CRY => "CRY",
        _ => "",
    };

    /// <summary>The share of the full figure a consumable restores: 0.15; 0 (logged) for an unknown value.</summary>
    public static float GetEffectValue(this ConsumableType type) => Known(type) ? 0.15f : 0f;

    /// <summary>How long a consumable acts, in seconds: 10; 0 (logged) for an unknown value.</summary>
    public static float GetDurationTime(this ConsumableType type) => Known(type) ? 10f : 0f;

    /// <summary>How long a consumable takes to become usable again, in seconds: 5; 0 (logged) for an unknown value.</summary>
    public static float GetReloadTime(this ConsumableType type) => Known(type) ? 5f : 0f;

    /// <summary>The consumable's name on the backend: "repairkit", "shieldkit"; the empty text (logged) otherwise.</summary>
    public static string GetDBName(this ConsumableType type) => !Known(type) ? "" : type == ConsumableType.Repair ? "repairkit" : "shieldkit";

    /// <summary>The consumable's profile field name: "repairskit", "shieldkit"; the empty text (logged) otherwise.</summary>
    public static string GetName(this ConsumableType type) => !Known(type) ? "" : type == ConsumableType.Repair ? "repairskit" : "shieldkit";

    /// <summary>How many of the consumable the pilot's profile holds; 0 without a profile, or (logged) for an unknown value.</summary>
    public static int GetCount(this ConsumableType type)
    {
        if (!Known(type))
        {
            return 0;
        }
        var profile = UserManager.Instance;
        if (profile == null)
        {
            return 0;
        }
        return type == ConsumableType.Repair ? profile.userInfo.repairskit : profile.userInfo.shieldkit;
    }

    /// <summary>The rarity's translated name (the term "Rarity/" and the member's name).</summary>
    public static string GetRarityName(this Rarity type) => LocalizationManager.GetTermTranslation("Rarity/" + type);

    /// <summary>The colour of a rarity's text: gray, white, green, (0, 0.5, 1), magenta.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="type"/> is not a rarity.</exception>
    public static Color GetRarityTextColor(this Rarity type) => type switch
    {
        Rarity.Common => Color.gray,
        Rarity.Uncommon => Color.white,
        Rarity.Rare => Color.green,
        Rarity.Epic => new Color(0f, 0.5f, 1f, 1f),
        Rarity.Legendary => Color.magenta,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>The faction's full name; the empty text for a value that is not a faction.</summary>
    public static string GetName(this Faction faction) => faction switch
    {
        Faction.USI => "UNITED SPACE INDUSTRY",
        Faction.MARS => "MARS",
        Faction.NO_FRACTION => "NO FRACTION",
        _ => "",
    };

    /// <summary>The faction's sprite ("usi", "mars", "no_fraction"); none for a value that is not a faction.</summary>
    public static Sprite? GetIcon(this Faction faction) => faction switch
    {
        Faction.USI => FactionSprite("usi"),
        Faction.MARS => FactionSprite("mars"),
        Faction.NO_FRACTION => FactionSprite("no_fraction"),
        _ => null,
    };

    /// <summary>The faction's sprite, named as the member.</summary>
    public static Sprite? GetIcon(this FactionType faction) => FactionSprite(faction.ToString());

    /// <summary>The faction's name as shown (the member's name, not translated).</summary>
    public static string GetLocalizedName(this FactionType faction) => faction.ToString();

    /// <summary>The faction's translated description.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="faction"/> is neither USI nor MARS.</exception>
    public static string GetLocalizedDescription(this FactionType faction) => faction switch
    {
        FactionType.USI => LocalizationManager.GetTermTranslation("Tips/Tip11"),
        FactionType.MARS => LocalizationManager.GetTermTranslation("Tips/Tip12"),
        _ => throw new ArgumentOutOfRangeException(nameof(faction), faction, null),
    };

    private static bool Known(ConsumableType type)
    {
        if (type is ConsumableType.Repair or ConsumableType.ShieldCharge)
        {
            return true;
        }
        s_log.Error("Unknown consumbale type");
        return false;
    }

    private static Sprite? ShopSprite(string name) => UISpriteIconCollection.Instance?.GetShopSprite(name);

    private static Sprite? FactionSprite(string name) => UISpriteIconCollection.Instance?.GetFactionSprite(name);
}
