using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// Which of the item panel's priced controls a ship or module offers to the profile: buy, sell, get credits, get
/// crystallit, and the standing notice (null: left as it was).
/// </summary>
public readonly record struct ItemActions(bool Buy, bool Sell, bool GetCredits, bool GetCrystallit, bool? Standing)
{
    /// <summary>
    /// The controls of <paramref name="ship"/>. Locked (a placeholder, or a non-"CRY" ship above the profile's
    /// rank): only the sale of the installed real ship. Otherwise buy needs the standing, the balance and another
    /// ship than the installed one. The standing notice shows for an affordable ship whose faction standing is too
    /// low (a missing standing record counts as a score of 0); a compare leaves it hidden for a locked ship.
    /// </summary>
    public static ItemActions ForShip(HttpShip ship, UserInfo user, HttpShipset? current, bool compare)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ArgumentNullException.ThrowIfNull(user);
        bool placeholder = Placeholders.IsEmptyShip(ship);
        bool locked = placeholder || ItemTexts.LockedByRank(user, ship.currencyId, ship.rankId);
        bool installed = ship._id is not null && current?.shipId == ship._id;
        string? currency = ItemTexts.Currency(ship.currencyId);
        bool affordable = MoneyText.Balance(user, currency) >= ship.price;
        bool standingLow = StandingScore(user, ship) < ship.score;
        bool standing = standingLow && affordable && !(compare && locked);
        if (locked)
        {
            return new ItemActions(false, installed && !placeholder, false, false, standing);
        }
        return new ItemActions(!standingLow && affordable && !installed, installed,
            Short(user, currency, CatalogueNames.CR, ship.price, installed), Short(user, currency, CatalogueNames.CRY, ship.price, installed), standing);
    }

    /// <summary>
    /// The controls of <paramref name="module"/> for slot <paramref name="slot"/> of the current shipset. Locked (a
    /// placeholder by name, or a non-"CRY" module above the profile's rank): only the sale of the installed real
    /// module, and no standing notice. Otherwise buy needs the balance and another module than the installed one,
    /// and the standing notice is left as it was.
    /// </summary>
    public static ItemActions ForModule(HttpModule module, UserInfo user, HttpShipset? current, int slot)
    {
        ArgumentNullException.ThrowIfNull(module);
        ArgumentNullException.ThrowIfNull(user);
        bool placeholder = Placeholders.IsEmptyModule(module);
        bool locked = placeholder || ItemTexts.LockedByRank(user, module.currencyId, module.rankId);
        bool installed = IsInstalled(module, current, slot);
        string? currency = ItemTexts.Currency(module.currencyId);
        if (locked)
        {
            return new ItemActions(false, installed && !placeholder, false, false, false);
        }
        bool affordable = MoneyText.Balance(user, currency) >= module.price;
        return new ItemActions(affordable && !installed, installed,
            Short(user, currency, CatalogueNames.CR, module.price, installed), Short(user, currency, CatalogueNames.CRY, module.price, installed), null);
    }

    /// <summary>Whether <paramref name="current"/> holds the module's id in slot <paramref name="slot"/> of its weapons (weapon module) or subsystems.</summary>
    public static bool IsInstalled(HttpModule module, HttpShipset? current, int slot)
    {
        ArgumentNullException.ThrowIfNull(module);
        var slots = module.isWeapon ? current?.weapons : current?.subsystems;
        return module._id is not null && slots is not null && slot >= 0 && slot < slots.Length && slots[slot] == module._id;
    }

    /// <summary>The profile's standing score in the ship's faction; 0 without a standing record.</summary>
    public static int StandingScore(UserInfo user, HttpShip ship)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(ship);
        return user.GetStanding(ship.fraction)?.score ?? 0;
    }

    private static bool Short(UserInfo user, string? currency, string wanted, int price, bool installed) =>
        currency == wanted && !installed && (wanted == CatalogueNames.CR ? user.credits : user.crystallit) < price;
}
