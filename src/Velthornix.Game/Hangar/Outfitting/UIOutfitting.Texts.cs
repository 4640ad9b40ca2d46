using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>The text pieces of the outfitting dialogs and the slot readings they rest on.</summary>
public partial class UIOutfitting
{
    private static float SaleValue(int price, float sellTax) => MoneyText.SaleValue(sellTax, price);

    internal static string F(float value) => MoneyText.Format(value);

    internal static string I(int value) => MoneyText.Format(value);

    internal static string Name(string? itemName) => Utilities.ItemNameToLocalizedName(itemName ?? "");

    // C4: the sale line of one item in its own currency.
    internal static string SaleLine(string? name, int price, string? currencyId, float sellTax) =>
        "\n" + Name(name) + " +" + F(SaleValue(price, sellTax)) + " " + BackendManager.GetCurrency(currencyId).name;

    // C5: the purchase line of one item.
    internal static string PurchaseLine(string? name, int price, string? currencyId) =>
        "\n" + Name(name) + " -" + I(price) + " " + BackendManager.GetCurrency(currencyId).name;

    // C4 over a shipset: every fitted weapon, then every fitted subsystem, in slot order.
    internal static string ModuleSaleLines(HttpShipset? shipset, float sellTax)
    {
        string lines = "";
        foreach (var id in shipset?.weapons ?? [])
        {
            if (id != Placeholders.EmptyWeaponId)
            {
                var module = BackendManager.GetModule(id);
                lines += SaleLine(module.name, module.price, module.currencyId, sellTax);
            }
        }
        foreach (var id in shipset?.subsystems ?? [])
        {
            if (id != Placeholders.EmptySubsystemId)
            {
                var module = BackendManager.GetModule(id);
                lines += SaleLine(module.name, module.price, module.currencyId, sellTax);
            }
        }
        return lines;
    }

    internal static float CalculatePrice(HttpShipset? shipset, string currency) =>
        shipset is null ? 0 : currency == CR ? shipset.CalculateCRPrice() : shipset.CalculateCRYPrice();

    /// <summary>The catalogue module in slot <paramref name="slot"/> of <paramref name="shipset"/>'s weapons or subsystems; a missing shipset, array or slot reads as the placeholder.</summary>
    public static HttpModule ModuleAt(HttpShipset? shipset, int slot, bool isWeapon) =>
        BackendManager.GetModule(Placeholders.SlotModuleId(shipset, slot, isWeapon));

    // A shipset holds a ship unless its ship has no name or a name containing the placeholder's.
    private static bool IsShip(HttpShip ship) => ship.name is { Length: > 0 } name && !name.Contains(Placeholders.EmptyShip, StringComparison.Ordinal);

    private static bool IsPlaceholder(HttpModule module) => Placeholders.IsEmptyModuleId(module._id) || Placeholders.IsEmptyModule(module);

    private static string? TypeName(HttpModule? module) =>
        module is null || string.IsNullOrEmpty(module.moduleTypeId) ? null : BackendManager.GetModuleType(module.moduleTypeId).name;
}
