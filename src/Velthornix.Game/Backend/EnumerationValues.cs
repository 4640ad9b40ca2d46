using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;

namespace Velthornix.Game.Backend;

/// <summary>
/// The consumables' constants and the rarities' names and colours. The reward, mission-reward, faction and currency
/// kinds have their own classes beside this one. Main thread only.
/// </summary>
public static class EnumerationValues
{
    private static readonly Logger s_log = Log.For(nameof(EnumerationValues));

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

    private static bool Known(ConsumableType type)
    {
        if (type is ConsumableType.Repair or ConsumableType.ShieldCharge)
        {
            return true;
        }
        s_log.Error("Unknown consumbale type");
        return false;
    }
}
