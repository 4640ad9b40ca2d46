using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell;
using HangarHub = Velthornix.Game.Hangar.Hangar;
using Steps = Velthornix.Game.Hangar.Outfitting.UIOutfitting;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The priced operations of the earlier outfitting window: apply a shipset, open a new slot, sell the current ship,
/// buy a ship (selling the fitted one first). Each asks with a plain-text dialog, puts the processing overlay up, asks
/// the backend (a refusal offers a retry) and, on success, reads the profile again through the hub's single fetches
/// before it shows the list it ends on. It writes nothing into the profile itself, tests no balance and keeps no last
/// ship: the backend refuses what it must, and its text is shown.
/// </summary>
/// <remarks>
/// The dialogs, the overlay, the backend step with its retry and the sale and purchase lines are the live outfitting
/// window's, without markup.
/// </remarks>
public partial class UIOutfittingOld
{
    // ---- Apply ----

    /// <summary>Makes <paramref name="shipset"/> the current one; the shipsets are fetched again and the shipset list shown.</summary>
    public void OnShipsetApply(HttpShipset shipset)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        Steps.OverlayIn(() => ShipsetApplyProcess(shipset, success =>
        {
            if (!success)
            {
                Steps.OverlayOut();
                return;
            }
            HangarHub.FetchShipsets(() =>
            {
                Steps.OverlayOut();
                ShowShipsets();
            });
        }));
    }

    /// <summary>Asks the backend to make <paramref name="shipset"/> current; a refusal's action button ("ok") asks again.</summary>
    public void ShipsetApplyProcess(HttpShipset shipset, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        Steps.BackendStep(callback, (error, done) => BackendManager.SelectShipset(shipset._id ?? "", error, done), static _ => { }, "ok");
    }

    // ---- New slot ----

    /// <summary>The new-slot control: asks with the price, then opens a slot; the profile is read again and the shipset list shown.</summary>
    public void BuyNewShipset()
    {
        int count = Users?.GetShipSets()?.Length ?? 0;
        Steps.Confirm(Steps.Up("buy-new-slot"), NewSlotContent(count), Steps.Up("buy"), () =>
            Steps.OverlayIn(() => BuyNewShipSetProcess(success => AfterChange(success, ShowShipsets))));
    }

    /// <summary>Asks the backend for a new shipset slot.</summary>
    public void BuyNewShipSetProcess(Action<bool> callback) => Steps.BackendStep(callback, BackendManager.AddShipset, static _ => { });

    // ---- Sell ship ----

    /// <summary>Sells the ship of <paramref name="shipset"/> (the backend sells the current one) with its modules; the ship list shows the emptied slot.</summary>
    public void SellShip(HttpShipset shipset)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        var ship = BackendManager.GetShip(shipset.shipId);
        Steps.Confirm(Steps.Up("sell") + " " + Steps.Name(ship.name).ToUpperInvariant(), SellShipContent(shipset, SellTax), Steps.Up("sell"), () =>
            Steps.OverlayIn(() => SellShipProcess(success => AfterChange(success, ShowShipsAgain))));
    }

    /// <summary>Asks the backend to sell the current shipset's ship.</summary>
    public void SellShipProcess(Action<bool> callback) => Steps.BackendStep(callback, BackendManager.SellShip, static _ => { });

    // ---- Buy ship ----

    /// <summary>
    /// Buys <paramref name="ship"/> into the current shipset, selling its fitted ship first; the ship list stays open
    /// with the new ship in the panel.
    /// </summary>
    public void BuyShip(HttpShip ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        var current = Users?.GetCurrentShipSet();
        bool sellOperationRequire = !Placeholders.IsEmptyShip(BackendManager.GetShip(current?.shipId));
        Steps.Confirm(Steps.Up("buy") + " " + Steps.Name(ship.name).ToUpperInvariant(), BuyShipContent(ship, current, SellTax), Steps.Up("buy"), () =>
            Steps.OverlayIn(() =>
            {
                Action<bool> bought = success => AfterChange(success, ShowShipsAgain);
                if (!sellOperationRequire)
                {
                    BuyShipProcess(ship, bought);
                    return;
                }
                SellShipProcess(sold =>
                {
                    if (!sold)
                    {
                        Steps.OverlayOut();
                        return;
                    }
                    BuyShipProcess(ship, bought);
                });
            }));
    }

    /// <summary>Asks the backend to buy <paramref name="ship"/> (by its id) into the current shipset.</summary>
    public void BuyShipProcess(HttpShip ship, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(ship);
        Steps.BackendStep(callback, (error, done) => BackendManager.BuyShip(ship._id ?? "", error, done), static _ => { });
    }

    // ---- Dialog contents ----

    /// <summary>The question of a new slot: its price by the number of shipsets, credits for the second slot and crystallit after.</summary>
    public static string NewSlotContent(int shipSetCount) =>
        Steps.T("do-you-really-want-to") + " " + Steps.T("buy-new-slot").ToLowerInvariant() + "?" + Steps.PlainNewSlotPrice(shipSetCount);

    /// <summary>The sale question of <paramref name="shipset"/>'s ship: the ship and its fitted modules with their sale values, and the total.</summary>
    public static string SellShipContent(HttpShipset shipset, float sellTax)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        var ship = BackendManager.GetShip(shipset.shipId);
        float a = shipset.CalculateCRPrice();
        float b = shipset.CalculateCRYPrice();
        return Steps.T("do-you-really-want-to") + " " + Steps.T("sell").ToLowerInvariant() + " " + Steps.Name(ship.name) + "?"
            + "\n" + Steps.T("sell-note") + "\n"
            + "\n" + Steps.Up("cost-breakdown")
            + Steps.SaleLine(ship.name, ship.price, ship.currencyId, sellTax)
            + Steps.ModuleSaleLines(shipset, sellTax)
            + "\n\n" + Steps.Up("total-cost") + " +"
            + (a > 0 ? Steps.F((1 - sellTax) * a) + " CR" : "")
            + (b > 0 ? " / +" + Steps.F((1 - sellTax) * b) + " CRY" : "");
    }

    /// <summary>
    /// The purchase question of <paramref name="ship"/>: its price alone into an empty slot; else the sale of the
    /// fitted ship and its modules, the purchase and the signed total per currency.
    /// </summary>
    public static string BuyShipContent(HttpShip ship, HttpShipset? current, float sellTax)
    {
        ArgumentNullException.ThrowIfNull(ship);
        var currency = BackendManager.GetCurrency(ship.currencyId);
        var currentShip = BackendManager.GetShip(current?.shipId);
        string question = Steps.T("do-you-really-want-to") + " " + Steps.T("buy").ToLowerInvariant() + " " + Steps.Name(ship.nameId) + "?";
        if (Placeholders.IsEmptyShip(currentShip))
        {
            return question + "\n\n" + Steps.Up("total-cost") + " -" + Steps.I(ship.price) + " " + currency.name;
        }
        float dCR = (1 - sellTax) * Steps.CalculatePrice(current, CatalogueNames.CR) - (currency.name == CatalogueNames.CR ? ship.price : 0);
        float dCRY = (1 - sellTax) * Steps.CalculatePrice(current, CatalogueNames.CRY) - (currency.name == CatalogueNames.CRY ? ship.price : 0);
        return question + "\n" + Steps.T("buy-note") + "\n"
            + "\n" + Steps.Up("cost-breakdown")
            + Steps.SaleLine(currentShip.name, currentShip.price, currentShip.currencyId, sellTax)
            + Steps.ModuleSaleLines(current, sellTax)
            + Steps.PurchaseLine(ship.name, ship.price, ship.currencyId)
            + "\n\n" + Steps.Up("total-cost") + " "
            + (dCR != 0 ? (dCR > 0 ? "+" : "-") + Steps.F(MathF.Abs(dCR)) + " CR" : "")
            + (dCRY != 0 ? " / " + (dCRY > 0 ? "+" : "-") + Steps.F(MathF.Abs(dCRY)) + " CRY" : "");
    }

    // ---- Common ----

    private static float SellTax => Users?.userInfo.sellTax ?? 0f;

    // The end of an operation that changed the profile: on success the shipsets, transactions and character are
    // fetched side by side, then the overlay goes and <paramref name="then"/> shows the list; a cancelled step only
    // takes the overlay away.
    private static void AfterChange(bool success, Action then)
    {
        if (!success)
        {
            Steps.OverlayOut();
            return;
        }
        Corousync.WaitForComplete(() =>
        {
            Steps.OverlayOut();
            then();
        },
            HangarHub.FetchShipsets,
            HangarHub.FetchTransactions,
            HangarHub.FetchCharacter);
    }

    // The ship list again after a sale or purchase: the window fades out, the current shipset's ship and every
    // catalogue ship are loaded, the ship camera, the window fades in. The level is left as it is.
    private void ShowShipsAgain() => Show(0f, FadeTime, ReloadShips);
}
