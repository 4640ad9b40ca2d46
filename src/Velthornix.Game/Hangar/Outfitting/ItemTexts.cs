using Velthornix.Engine.Localization;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>The texts the outfitting panels show for catalogue items: names, classes, ranks, locks and balances.</summary>
public static class ItemTexts
{
    /// <summary>
    /// The shown name of a ship: the third space-separated word of its localised name ("USI FRIGATE FALCON-MK1"
    /// shows "FALCON-MK1"), upper-cased; null when the name has fewer than three words.
    /// </summary>
    public static string? ShipName(string? localisedName)
    {
        if (string.IsNullOrEmpty(localisedName))
        {
            return null;
        }
        var words = localisedName.Split(' ');
        return words.Length >= 3 ? words[2].ToUpperInvariant() : null;
    }

    /// <summary>The localised ship name of a catalogue ship (the translation of its name + "-name").</summary>
    public static string LocalisedName(string? itemName) => Utilities.ItemNameToLocalizedName(itemName ?? "");

    /// <summary>The upper-cased translation of "ship-class-" + the class name; "" for a ship without a known class.</summary>
    public static string ShipClass(HttpShip ship) =>
        BackendManager.GetShipClass(ship.shipClassId) is { } shipClass
            ? LocalizationManager.GetTermTranslation("ship-class-" + shipClass.name).ToUpperInvariant()
            : "";

    /// <summary>The currency name of an item's currency record ("CR", "CRY").</summary>
    public static string? Currency(string? currencyId) => BackendManager.GetCurrency(currencyId).name;

    /// <summary>
    /// Whether an item is locked for the profile: its currency is not "CRY" and the profile's experience is below its
    /// rank's. Crystallit items are never locked by rank.
    /// </summary>
    public static bool LockedByRank(UserInfo user, string? currencyId, string? rankId) =>
        Currency(currencyId) != CatalogueNames.CRY && user.exp < BackendManager.GetRank(rankId).exp;
}
