using System.Globalization;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// The priced operations of the outfitting window: apply a shipset, open a new slot, sell and buy a ship, sell and
/// buy a module, and the guard that keeps the last radar and sighting system. Each asks first, puts the processing
/// overlay up, asks the backend (a refusal offers a retry), writes the answer into the profile, reports its analytics
/// event, refreshes through the hub and ends on a navigation level.
/// </summary>
/// <remarks>
/// The backend charges and fits; the profile only mirrors its answers. A slot that already holds a ship or a module is
/// swapped by the buy alone (the backend sells what is fitted, then buys, in one step), and the balance that follows
/// is the backend's, fetched once.
/// </remarks>
public partial class UIOutfitting
{
    /// <summary>A new slot's price in credits, while the profile holds fewer than <see cref="CreditSlotsBelow"/> shipsets.</summary>
    public const int NewSlotCredits = 100000;

    /// <summary>A new slot's price in crystallit from the second slot on.</summary>
    public const int NewSlotCrystallit = 500;

    /// <summary>Below this many shipsets a new slot is paid in credits.</summary>
    public const int CreditSlotsBelow = 2;

    /// <summary>The longest backend error text shown, in characters.</summary>
    public const int ErrorTextLength = 200;

    /// <summary>The module type names the guard keeps one of.</summary>
    public const string RadarType = "radar";

    /// <inheritdoc cref="RadarType"/>
    public const string SightType = "sightingSystem";

    /// <summary>The analytics events of the operations.</summary>
    public const string BuyShipsetEvent = "Buy shipset";

    /// <inheritdoc cref="BuyShipsetEvent"/>
    public const string SellShipEvent = "Sell ship";

    /// <inheritdoc cref="BuyShipsetEvent"/>
    public const string BuyShipEvent = "Buy ship";

    /// <inheritdoc cref="BuyShipsetEvent"/>
    public const string SellModuleEvent = "Sell module";

    /// <inheritdoc cref="BuyShipsetEvent"/>
    public const string BuyModuleEvent = "Buy module";

    private const string CR = CatalogueNames.CR;
    private const string CRY = CatalogueNames.CRY;

    // ---- T1 apply ----

    /// <summary>The panel's apply control: makes the window's shipset the current one, then reloads the shipset list.</summary>
    public void SelectShipset()
    {
        if (m_currentShipset is not { } shipset)
        {
            return;
        }
        OverlayIn(() => ShipsetApplyProcess(shipset, success =>
        {
            OverlayOut();
            if (success)
            {
                m_currentShipset = Users?.GetCurrentShipSet();
                ShowShipsets();
            }
        }));
    }

    /// <summary>Asks the backend to make <paramref name="shipset"/> current; on its answer the profile follows: the previous one inactive, the answer stored and current.</summary>
    public void ShipsetApplyProcess(HttpShipset shipset, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        BackendStep(callback, (error, done) => BackendManager.SelectShipset(shipset._id ?? "", error, done), applied =>
        {
            var users = RequireUsers();
            if (users.GetCurrentShipSet() is { } previous)
            {
                previous.active = false;
            }
            users.userInfo.SetShipset(applied._id, applied);
            users.userInfo.currentShipSetId = applied._id;
        });
    }

    // ---- T2 new slot ----

    /// <summary>The list's new-slot control: asks, tests the balance, and opens a new shipset slot (credits for the second slot, crystallit after).</summary>
    public void BuyNewShipset()
    {
        var info = RequireUsers().userInfo;
        bool crBuy = (info.shipSets?.Length ?? 0) < CreditSlotsBelow;
        Confirm(Up("buy-new-slot"), NewSlotContent(crBuy), Up("buy"), () =>
        {
            var balance = RequireUsers().userInfo;
            if (crBuy ? balance.credits >= NewSlotCredits : balance.crystallit >= NewSlotCrystallit)
            {
                OverlayIn(() => BuyNewShipSetProcess(success =>
                {
                    if (!success)
                    {
                        OverlayOut();
                        return;
                    }
                    Hangar.UpdateForShipset(() =>
                    {
                        OverlayOut();
                        ShowShipsets();
                    });
                    Report(BuyShipsetEvent, ("price", crBuy ? NewSlotCredits : NewSlotCrystallit));
                }));
            }
            else if (crBuy)
            {
                Confirm(Up("not-enough") + " CR", T("do-you-want-to-get-cr") + "?", Up("get-cr"), () => Menus.UIStore.Instance?.ShowCR());
            }
            else
            {
                Confirm(Up("not-enough") + " CRY", T("do-you-want-to-get-cry") + "?", Up("get-cry"), () => Menus.UIStore.Instance?.ShowCRY());
            }
        });
    }

    /// <summary>Asks the backend for a new shipset slot; its answer is not kept (the refresh brings it).</summary>
    public void BuyNewShipSetProcess(Action<bool> callback) => BackendStep(callback, BackendManager.AddShipset, _ => { });

    // ---- T3 sell ship ----

    /// <summary>The panel's sell control in ship mode: refused for the last ship; otherwise asks, sells the ship with its modules and keeps the ship shop open for the emptied slot.</summary>
    public void SellShip()
    {
        var users = RequireUsers();
        int ships = users.GetShipSets()?.Count(s => s is not null && IsShip(BackendManager.GetShip(s.shipId))) ?? 0;
        if (ships < 2)
        {
            UIGlobalDialogWindow.GlobalNotify(Up("error"), T("cantSellOneShip"), Up("cancel"), null);
            return;
        }
        var shipset = m_currentShipset;
        var ship = BackendManager.GetShip(shipset?.shipId);
        Confirm(Up("sell") + " " + Name(ship.name).ToUpperInvariant(), SellShipContent(shipset, ship, users.userInfo.sellTax), Up("sell"), () =>
            OverlayIn(() => SellShipProcess(success =>
            {
                if (!success)
                {
                    OverlayOut();
                    return;
                }
                Hangar.UpdateForShipset(() =>
                {
                    OverlayOut();
                    Show(0f, FadeTime, () =>
                    {
                        HangarShipBuilder.ResetShip();
                        Panel.LoadShip(BackendManager.GetShip(Users?.GetCurrentShipSet()?.shipId));
                        List.LoadShips(BackendManager.GetAllShips());
                        hangarCamera?.ShipsCamera();
                        AudioManager.PlayUISound(onSellSound);
                        Show();
                    });
                });
            })));
    }

    /// <summary>Sells the current shipset's ship; on the backend's answer the sale value is credited and the emptied shipset stored.</summary>
    public void SellShipProcess(Action<bool> callback)
    {
        var users = RequireUsers();
        var ship = BackendManager.GetShip(users.GetCurrentShipSet()?.shipId);
        var currency = BackendManager.GetCurrency(ship.currencyId);
        float shipPrice = SaleValue(ship.price, users.userInfo.sellTax);
        BackendStep(callback, BackendManager.SellShip, sold =>
        {
            Report(SellShipEvent, ("id", ship._id), ("currency", currency.name), ("price", shipPrice));
            MoneyText.Credit(users.userInfo, currency.name, shipPrice);
            Store(users, sold);
        });
    }

    // ---- T4 buy ship ----

    /// <summary>
    /// The panel's buy control in ship mode: asks, with the sale of the fitted ship and its modules listed when the
    /// slot holds one, then buys (the backend swaps a fitted slot in the same step) and goes Back.
    /// </summary>
    public void BuyShip(HttpShip ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        var users = RequireUsers();
        var current = users.GetCurrentShipSet();
        var currentShip = BackendManager.GetShip(current?.shipId);
        bool sellOperationRequire = !Placeholders.IsEmptyShip(currentShip);
        Confirm(Up("buy") + " " + Name(ship.name).ToUpperInvariant(), BuyShipContent(ship, current, users.userInfo.sellTax), Up("buy"), () =>
            OverlayIn(() => BuyShipProcess(ship, sellOperationRequire ? currentShip : null, success =>
            {
                if (!success)
                {
                    OverlayOut();
                    return;
                }
                Hangar.UpdateForOutfitting(() =>
                {
                    OverlayOut();
                    m_currentShipset = Users?.GetCurrentShipSet();
                    LoadShipset(m_currentShipset, null);
                    OnBuyShipSucces();
                    Back();
                });
            })));
    }

    /// <summary>Buys <paramref name="ship"/> into the current shipset; on the backend's answer the price is charged and the shipset stored.</summary>
    public void BuyShipProcess(HttpShip ship, Action<bool> callback) => BuyShipProcess(ship, null, callback);

    // With a fitted ship the backend sells it and its modules first, in the same step: both events are reported and
    // the balance is the backend's, fetched once, since the sale of the modules is not the client's to count.
    private void BuyShipProcess(HttpShip ship, HttpShip? fitted, Action<bool> callback)
    {
        var users = RequireUsers();
        var currency = BackendManager.GetCurrency(ship.currencyId);
        var fittedCurrency = fitted is null ? null : BackendManager.GetCurrency(fitted.currencyId);
        float fittedPrice = fitted is null ? 0f : SaleValue(fitted.price, users.userInfo.sellTax);
        BackendStep(swapped =>
        {
            if (swapped && fitted is not null)
            {
                Hangar.FetchCharacter(() => callback(true));
                return;
            }
            callback(swapped);
        }, (error, done) => BackendManager.BuyShip(ship._id ?? "", error, done), bought =>
        {
            if (fitted is not null)
            {
                Report(SellShipEvent, ("id", fitted._id), ("currency", fittedCurrency!.name), ("price", fittedPrice));
            }
            Report(BuyShipEvent, ("id", ship._id), ("currency", currency.name), ("price", -ship.price));
            if (fitted is null)
            {
                MoneyText.Credit(users.userInfo, currency.name, -ship.price);
            }
            Store(users, bought);
        });
    }

    // ---- T5 sell module ----

    /// <summary>The panel's sell control in module mode: guarded, asked, sold; the module shop of the same slot shows again.</summary>
    public void SellModule()
    {
        var module = OpenSlotModule();
        if (CheckModule(module, null))
        {
            return;
        }
        Confirm(Up("sell") + " " + Name(module.name).ToUpperInvariant(), SellModuleContent(module, RequireUsers().userInfo.sellTax), Up("sell"), () =>
            OverlayIn(() => SellModuleProcess(success =>
            {
                if (!success)
                {
                    OverlayOut();
                    return;
                }
                Hangar.UpdateForOutfitting(() =>
                {
                    OverlayOut();
                    Show(0f, FadeTime, () =>
                    {
                        HangarShipBuilder.ResetShip();
                        m_iternalWindows--;
                        bool weaponSlot = m_currentModule?.isWeapon ?? false;
                        m_currentModule = ModuleAt(m_currentShipset, m_currentSlotId, weaponSlot);
                        ShowModules(m_currentSlotId, m_currentModule, true, m_currentModule.isWeapon);
                        m_selectedModule = null;
                        AudioManager.PlayUISound(onSellSound);
                        Show();
                    });
                });
            })));
    }

    /// <summary>Sells the module of the open slot; on the backend's answer its sale value is credited and the shipset stored.</summary>
    public void SellModuleProcess(Action<bool> callback)
    {
        var users = RequireUsers();
        var module = OpenSlotModule();
        var currency = BackendManager.GetCurrency(module.currencyId);
        float modulePrice = SaleValue(module.price, users.userInfo.sellTax);
        string slot = m_currentSlotId.ToString(CultureInfo.InvariantCulture);
        BackendStep(callback, (error, done) => BackendManager.SellModule(module._id ?? "", slot, error, done), sold =>
        {
            Report(SellModuleEvent, ("id", module._id), ("currency", currency.name), ("price", modulePrice));
            MoneyText.Credit(users.userInfo, currency.name, modulePrice);
            Store(users, sold);
        });
    }

    // ---- T6 buy module ----

    /// <summary>
    /// The panel's buy control in module mode: asks (with the sale of the installed module listed when the slot holds
    /// one, and the guard on the last radar or sighting system), buys (the backend swaps a fitted slot in the same step)
    /// and goes Back to the slot overview.
    /// </summary>
    public void BuyModule(HttpModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        var users = RequireUsers();
        var installed = ModuleAt(users.GetCurrentShipSet(), m_currentSlotId, module.isWeapon);
        bool sellOperationRequire = !Placeholders.IsEmptyModule(installed);
        if (sellOperationRequire && CheckModule(installed, module))
        {
            return;
        }
        string content = BuyModuleContent(module, installed, users.userInfo.sellTax);
        Confirm(Up("buy") + " " + Name(module.name).ToUpperInvariant(), content, Up("buy"), () =>
            OverlayIn(() => BuyModuleProcess(module, sellOperationRequire ? installed : null, success =>
            {
                if (!success)
                {
                    OverlayOut();
                    return;
                }
                Hangar.UpdateForOutfitting(() =>
                {
                    OverlayOut();
                    m_currentShipset = Users?.GetCurrentShipSet();
                    LoadShipset(m_currentShipset, null);
                    m_currentModule = null;
                    m_selectedModule = null;
                    OnBuyModuleSucces();
                    Back();
                });
            })));
    }

    /// <summary>Buys <paramref name="module"/> into the open slot; on the backend's answer the price is charged and the shipset stored.</summary>
    public void BuyModuleProcess(HttpModule module, Action<bool> callback) => BuyModuleProcess(module, null, callback);

    // As the ship purchase: a fitted slot is swapped by the backend, both events are reported and the balance fetched.
    private void BuyModuleProcess(HttpModule module, HttpModule? installed, Action<bool> callback)
    {
        var users = RequireUsers();
        var currency = BackendManager.GetCurrency(module.currencyId);
        var installedCurrency = installed is null ? null : BackendManager.GetCurrency(installed.currencyId);
        float installedPrice = installed is null ? 0f : SaleValue(installed.price, users.userInfo.sellTax);
        string slot = m_currentSlotId.ToString(CultureInfo.InvariantCulture);
        BackendStep(swapped =>
        {
            if (swapped && installed is not null)
            {
                Hangar.FetchCharacter(() => callback(true));
                return;
            }
            callback(swapped);
        }, (error, done) => BackendManager.BuyModule(module._id ?? "", slot, error, done), bought =>
        {
            if (installed is not null)
            {
                Report(SellModuleEvent, ("id", installed._id), ("currency", installedCurrency!.name), ("price", installedPrice));
            }
            Report(BuyModuleEvent, ("id", module._id), ("currency", currency.name), ("price", -module.price));
            if (installed is null)
            {
                MoneyText.Credit(users.userInfo, currency.name, -module.price);
            }
            Store(users, bought);
        });
    }

    // ---- T7 guard ----

    /// <summary>
    /// Whether taking <paramref name="module"/> out of the window's shipset (replaced by <paramref name="NewModule"/>,
    /// when given) is refused: it is the last radar or sighting system and the replacement is not of its type. A refusal
    /// shows its notice.
    /// </summary>
    public bool CheckModule(HttpModule? module, HttpModule? NewModule)
    {
        string? typeName = TypeName(module);
        (int count, string notice) = typeName switch
        {
            RadarType => (GetRadarCount(), "cantSellOneRadar"),
            SightType => (GetSightCount(), "cantSellOneSight"),
            _ => (-1, ""),
        };
        if (count < 0)
        {
            return false;
        }
        if (NewModule is not null && TypeName(NewModule) == typeName)
        {
            count++;
        }
        if (count > 1)
        {
            return false;
        }
        UIGlobalDialogWindow.GlobalNotify(Up("error"), T(notice), Up("cancel"), null);
        return true;
    }

    /// <summary>The radars fitted in the window's shipset's subsystem slots (placeholders are not radars).</summary>
    public int GetRadarCount() => CountFitted(RadarType);

    /// <summary>The sighting systems fitted in the window's shipset's subsystem slots.</summary>
    public int GetSightCount() => CountFitted(SightType);

    /// <summary>Plays the ship-bought sound.</summary>
    public void OnBuyShipSucces() => AudioManager.PlayUISound(buyShipSound);

    /// <summary>Plays the module-bought sound.</summary>
    public void OnBuyModuleSucces() => AudioManager.PlayUISound(buyModuleSound);

    /// <summary>Plays the sold sound.</summary>
    public void OnSellShipSucces() => AudioManager.PlayUISound(onSellSound);

    /// <summary>Plays the sold sound.</summary>
    public void OnSellModuleSucces() => AudioManager.PlayUISound(onSellSound);

    // ---- Dialog contents ----

    /// <summary>The sale question of a ship: the ship and the modules of <paramref name="shipset"/>, each with its sale value, and the total per currency.</summary>
    public static string SellShipContent(HttpShipset? shipset, HttpShip ship, float sellTax)
    {
        ArgumentNullException.ThrowIfNull(ship);
        float a = CalculatePrice(shipset, CR);
        float b = CalculatePrice(shipset, CRY);
        return T("do-you-really-want-to") + " " + T("sell").ToLowerInvariant() + " " + Utilities.ToBoldItemName(Name(ship.name)) + "?"
            + "\n\n" + Up("sale-warning")
            + "\n" + T("sell-note") + "\n"
            + "\n" + Up("cost-breakdown")
            + SaleLine(ship.name, ship.price, ship.currencyId, sellTax)
            + ModuleSaleLines(shipset, sellTax)
            + "\n\n" + Up("total-cost") + "<b><color=" + Utilities.GetCurrencyColorHex(CR) + ">"
            + (a > 0 ? " +" + F((1 - sellTax) * a) + " CR" : "")
            + (a > 0 && b > 0 ? " / " : "")
            + "</color></b><b><color=" + Utilities.GetCurrencyColorHex(CRY) + ">"
            + (b > 0 ? " +" + F((1 - sellTax) * b) + " CRY" : "")
            + "</color></b>";
    }

    /// <summary>The purchase question of a ship: its price alone into an empty slot, else the sale of what is fitted, the purchase and the signed total per currency.</summary>
    public static string BuyShipContent(HttpShip ship, HttpShipset? current, float sellTax)
    {
        ArgumentNullException.ThrowIfNull(ship);
        var currency = BackendManager.GetCurrency(ship.currencyId);
        var currentShip = BackendManager.GetShip(current?.shipId);
        string question = T("do-you-really-want-to") + " " + T("buy").ToLowerInvariant() + " " + Utilities.ToBoldItemName(Name(ship.name)) + "?";
        if (Placeholders.IsEmptyShip(currentShip))
        {
            return question + "\n\n" + Up("total-cost") + "<b><color=" + Utilities.GetCurrencyColorHex(currency.name) + "> -"
                + I(ship.price) + " " + currency.name + "</color></b>";
        }
        float dCR = (1 - sellTax) * CalculatePrice(current, CR) - (currency.name == CR ? ship.price : 0);
        float dCRY = (1 - sellTax) * CalculatePrice(current, CRY) - (currency.name == CRY ? ship.price : 0);
        string crPart = dCR != 0 ? (dCR > 0 ? "+" : "-") + F(MathF.Abs(dCR)) + " CR" : "";
        // The separator stands only between two parts: a net zero in credits leaves none before the crystallit part.
        string cryPart = dCRY != 0 ? (crPart.Length > 0 ? " / " : "") + (dCRY > 0 ? "+" : "-") + F(MathF.Abs(dCRY)) + " CRY" : "";
        return question + "\n" + T("buy-note") + "\n"
            + "\n" + Up("cost-breakdown")
            + SaleLine(currentShip.name, currentShip.price, currentShip.currencyId, sellTax)
            + ModuleSaleLines(current, sellTax)
            + PurchaseLine(ship.name, ship.price, ship.currencyId)
            + "\n\n" + Up("total-cost") + " <b><color=" + Utilities.GetCurrencyColorHex(CR) + ">" + crPart
            + "</color></b><b><color=" + Utilities.GetCurrencyColorHex(CRY) + ">" + cryPart + "</color></b>";
    }

    /// <summary>The price text of a new slot without markup, after its question mark: credits below <see cref="CreditSlotsBelow"/> shipsets, else crystallit.</summary>
    public static string PlainNewSlotPrice(int shipSetCount) => shipSetCount < CreditSlotsBelow ? "\n 100 000 CR" : "\n 500 CRY";

    /// <summary>The question of a new shipset slot, with its price in credits (<paramref name="crBuy"/>) or crystallit.</summary>
    public static string NewSlotContent(bool crBuy) =>
        T("do-you-really-want-to") + " " + Utilities.ToBoldItemName(T("buy-new-slot")).ToLowerInvariant()
        + (crBuy ? "?\n <b>100 000 CR</b>" : "?\n <b><color=" + Utilities.GetCurrencyColorHex(CRY) + ">500 CRY</color></b>");

    /// <summary>The sale question of a module, with its sale value in its currency.</summary>
    public static string SellModuleContent(HttpModule module, float sellTax)
    {
        ArgumentNullException.ThrowIfNull(module);
        var currency = BackendManager.GetCurrency(module.currencyId);
        int p = currency.name == CR ? module.price : 0;
        int q = currency.name == CRY ? module.price : 0;
        return T("do-you-really-want-to") + " " + T("sell").ToLowerInvariant() + " " + Utilities.ToBoldItemName(Name(module.name)) + "?"
            + "\n\n" + Up("sale-warning")
            + "\n\n" + Up("total-cost") + "<b><color=" + Utilities.GetCurrencyColorHex(CR) + ">"
            + (p > 0 ? " +" + F(SaleValue(p, sellTax)) + " CR" : "")
            + (p > 0 && q > 0 ? " / " : "")
            + "</color></b><b><color=" + Utilities.GetCurrencyColorHex(CRY) + ">"
            + (q > 0 ? " +" + F(SaleValue(q, sellTax)) + " CRY" : "")
            + "</color></b>";
    }

    /// <summary>
    /// The purchase question of a module: its price alone into an empty slot, else the sale of <paramref name="installed"/>,
    /// the purchase and the signed whole total per currency.
    /// </summary>
    public static string BuyModuleContent(HttpModule module, HttpModule installed, float sellTax)
    {
        ArgumentNullException.ThrowIfNull(module);
        ArgumentNullException.ThrowIfNull(installed);
        var currency = BackendManager.GetCurrency(module.currencyId);
        string question = T("do-you-really-want-to") + " " + T("buy").ToLowerInvariant() + " " + Utilities.ToBoldItemName(Name(module.name)) + "?";
        if (Placeholders.IsEmptyModule(installed))
        {
            return question + "\n\n" + Up("total-cost") + "<b><color=" + Utilities.GetCurrencyColorHex(currency.name) + "> -"
                + I(module.price) + " " + currency.name + "</color></b>";
        }
        var installedCurrency = BackendManager.GetCurrency(installed.currencyId);
        int sale = MoneyText.Truncate(SaleValue(installed.price, sellTax));
        int saleCR = installedCurrency.name == CR ? sale : 0;
        int saleCRY = installedCurrency.name == CRY ? sale : 0;
        int dCR = saleCR - (currency.name == CR ? module.price : 0);
        int dCRY = saleCRY - (currency.name == CRY ? module.price : 0);
        string crPart = dCR != 0 ? (dCR > 0 ? "+" : "-") + I(Math.Abs(dCR)) + " CR" : "";
        string cryPart = dCRY != 0
            ? (dCR != 0 ? " / " : "") + "<b><color=" + Utilities.GetCurrencyColorHex(CRY) + ">" + (dCRY > 0 ? "+" : "-") + I(Math.Abs(dCRY)) + " CRY</color></b>"
            : "";
        return question + "\n" + T("buy-module-note") + "\n"
            + "\n" + Up("cost-breakdown")
            + SaleLine(installed.name, installed.price, installed.currencyId, sellTax)
            + PurchaseLine(module.name, module.price, module.currencyId)
            + "\n\n" + Up("total-cost") + " <b><color=" + Utilities.GetCurrencyColorHex(CR) + ">" + crPart + "</color></b>" + cryPart;
    }

    /// <summary>What a backend refusal shows: the translation of its text when that is a known term, else the general notice with the text itself, escaped and cut.</summary>
    public static string ErrorText(string? message)
    {
        if (!string.IsNullOrEmpty(message) && LocalizationManager.TryGetTermTranslation(message, out string known) && known.Length > 0)
        {
            return known;
        }
        string plain = new((message ?? "").Where(c => !char.IsControl(c)).ToArray());
        if (plain.Length > ErrorTextLength)
        {
            plain = plain[..ErrorTextLength];
        }
        return T("unable-to-complete-action") + (plain.Length > 0 ? "\n" + RichText.Escape(plain) : "");
    }

    // ---- Common pieces ----

    // One backend step: the call, its local writes on success, then callback(true); a failure shows the error dialog,
    // whose retry runs the same step again and whose cancel ends it with callback(false).
    // The action button reads <paramref name="retryTerm"/>, "retry" unless a caller names another.
    internal static void BackendStep(Action<bool> callback, Action<Action<Exception>, Action<HttpShipset>> call, Action<HttpShipset> onSuccess,
        string retryTerm = "retry")
    {
        call(error => UIGlobalDialogWindow.GlobalDialog(Up("error"), ErrorText(error.Message), Up("cancel"), Up(retryTerm),
                () => callback(false),
                () => BackendStep(callback, call, onSuccess, retryTerm)),
            answer =>
            {
                onSuccess(answer);
                callback(true);
            });
    }

    internal static void OverlayIn(Action then) => UIGlobalOverlayProcessing.Show(T(Hangar.ProcessingTerm), 1f, UIGlobalOverlayProcessing.DefaultTime, then);

    internal static void OverlayOut() => UIGlobalOverlayProcessing.Show(T(Hangar.ProcessingTerm), 0f, UIGlobalOverlayProcessing.DefaultTime, null);

    internal static void Confirm(string label, string content, string action, Action then) =>
        UIGlobalDialogWindow.GlobalDialog(label, content, Up("cancel"), action, null, then);

    private void Store(UserManager users, HttpShipset answer)
    {
        m_currentShipset = answer;
        users.SetCurrentShipset(answer);
    }

    private static void Report(string name, params (string Key, object? Value)[] parameters)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in parameters)
        {
            map[key] = value;
        }
        PlatformServices.Analytics.LogEvent(name, map);
    }

    private HttpModule OpenSlotModule() => ModuleAt(m_currentShipset, m_currentSlotId, m_currentModule?.isWeapon ?? false);

    private int CountFitted(string typeName)
    {
        int count = 0;
        foreach (var id in m_currentShipset?.subsystems ?? [])
        {
            var module = BackendManager.GetModule(id);
            if (!IsPlaceholder(module) && TypeName(module) == typeName)
            {
                count++;
            }
        }
        return count;
    }

    private static UserManager RequireUsers() => Users ?? throw new InvalidOperationException("There is no profile.");

    internal static string T(string term) => LocalizationManager.GetTermTranslation(term);

    internal static string Up(string term) => T(term).ToUpperInvariant();
}
