using System.Collections;
using System.Globalization;
using Velthornix.Engine.Routines;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The legacy module panel: a module's name, faction, battle rating, generation and description, up to seventeen
/// stat icons filled by its type, and view, detail and buy or sell buttons. Each configuration first hides the icons
/// one per frame; only the last configuration's fill and callback follow.
/// </summary>
public class UIModuleInfoOLD : UIWidget
{
    /// <summary>The distance of the weapon view's orbit.</summary>
    public const float WeaponViewDistance = -4f;

    /// <summary>The action button buys (set) or sells.</summary>
    public bool isBuy;

    /// <summary>The module's name.</summary>
    public Text? moduleName;

    /// <summary>The faction.</summary>
    public UIDynamicDescriptionLoader? faction;

    /// <summary>The battle rating.</summary>
    public UIDynamicDescriptionLoader? battleRating;

    /// <summary>The generation.</summary>
    public UIDynamicDescriptionLoader? generation;

    /// <summary>The description.</summary>
    public Text? description;

    /// <summary>Stat icon.</summary>
    public UIStatIcon? mass, tracking, charges, reload, dispersion, dps, speed, alphaStrike, tempOfFire, locking, range, agility, forsage, shield, shieldRecharge, hull, angle;

    /// <summary>Orbits the module's slot.</summary>
    public UIActionButton? viewButton;

    /// <summary>Opens the detail text.</summary>
    public UIActionButton? detailButton;

    /// <summary>Buys or sells.</summary>
    public UIActionButton? actionButton;

    /// <summary>The module shown; none after a reset.</summary>
    public HttpModule? m_currentHttpModule;

    /// <summary>The slot the module belongs to.</summary>
    public int m_slotId;

    /// <summary>The kind of list the module came from.</summary>
    public UIModuleActionButton.ButtonType m_buttonType;

    private Coroutine? m_hiding;

    /// <summary>The seventeen icons in field order, which is the order they are hidden in.</summary>
    public UIStatIcon?[] StatIcons => [mass, tracking, charges, reload, dispersion, dps, speed, alphaStrike, tempOfFire, locking, range, agility, forsage, shield, shieldRecharge, hull, angle];

    /// <summary>Hides the icons (the first at once), then shows the reset texts.</summary>
    protected override void Start()
    {
        DisableAll(null);
        ResetInfo();
    }

    /// <summary>Resets the panel, then hides the icons one per frame and fills it for <paramref name="moduleInfo"/>; <paramref name="callback"/> runs when it is filled. A configuration still hiding is replaced.</summary>
    public void Configure(UIModuleActionButton.ButtonType buttonType, HttpModule? moduleInfo, bool buy, Action? callback)
    {
        ResetInfo();
        m_buttonType = buttonType;
        isBuy = buy;
        m_currentHttpModule = moduleInfo;
        DisableAll(() =>
        {
            Button(viewButton, "view");
            Button(detailButton, "detail");
            Button(actionButton, isBuy ? "buy" : "sell");
            if (moduleInfo is not null && !Placeholders.IsEmptyModule(moduleInfo))
            {
                SetModuleName(Utilities.ItemNameToLocalizedName(moduleInfo.name ?? ""));
                SetDescription(Utilities.ItemNameToLocalizedDescription(moduleInfo.name ?? ""));
                SetFaction(LegacyText.T("federation"));
                SetBattleRating(0);
                SetGeneration(BackendManager.GetRank(moduleInfo.rankId).name ?? "");
                FillStats(moduleInfo);
            }
            callback?.Invoke();
        });
    }

    /// <summary>Stores the slot.</summary>
    public void SetSlotId(int slotId) => m_slotId = slotId;

    /// <summary>The module shown, or none.</summary>
    public HttpModule? GetCurrentHttpModule() => m_currentHttpModule;

    /// <summary>Forgets the module; "empty" texts, rating 0, generation "0", sixteen icons showing 0; buttons not pressable.</summary>
    public void ResetInfo()
    {
        m_currentHttpModule = null;
        string empty = LegacyText.T("empty");
        SetModuleName(empty);
        SetFaction(empty);
        SetDescription(empty);
        SetBattleRating(0);
        SetGeneration("0");
        SetMass(0f);
        SetTracking(0f);
        SetCharges(0);
        SetReload(0f);
        SetDispersion(0f);
        SetDps(0f);
        SetSpeed(0f);
        SetAlphaStrike(0f);
        SetTempOfFire(0f);
        SetLocking(0f);
        SetRange(0f);
        SetAgility(0f);
        SetForsage(0f);
        SetShield(0f);
        SetHull(0f);
        SetAngle(0f);
        foreach (var b in new[] { viewButton, detailButton, actionButton })
        {
            if (UIMainMenuController.Live(b) is { } button)
            {
                button.interactable = false;
            }
        }
    }

    /// <summary>Starts the hiding routine (replacing one still running, whose callback is dropped) with <paramref name="callback"/>.</summary>
    public void DisableAll(Action? callback)
    {
        if (m_hiding is not null)
        {
            StopCoroutine(m_hiding);
            m_hiding = null;
        }
        if (!this)
        {
            return;
        }
        m_hiding = StartCoroutine(HideIcons(callback));
    }

    /// <summary>Sets the name and shows its label.</summary>
    public void SetModuleName(string text) => ShowText(moduleName, text);

    /// <summary>Sets the description and shows its label.</summary>
    public void SetDescription(string text) => ShowText(description, text);

    /// <summary>Sets the faction and shows it.</summary>
    public void SetFaction(string text) => ShowValue(faction, text);

    /// <summary>Sets the generation and shows it.</summary>
    public void SetGeneration(string text) => ShowValue(generation, text);

    /// <summary>Sets the battle rating as a decimal integer and shows it.</summary>
    public void SetBattleRating(int value) => ShowValue(battleRating, value.ToString(CultureInfo.CurrentCulture));

    /// <summary>Mass, 1 decimal.</summary>
    public void SetMass(float value) => Stat(mass, LegacyText.Rounded(value, 1));

    /// <summary>Tracking, 1 decimal.</summary>
    public void SetTracking(float value) => Stat(tracking, LegacyText.Rounded(value, 1));

    /// <summary>Charges, whole.</summary>
    public void SetCharges(int value) => Stat(charges, value.ToString(CultureInfo.CurrentCulture));

    /// <summary>Reload, 1 decimal.</summary>
    public void SetReload(float value) => Stat(reload, LegacyText.Rounded(value, 1));

    /// <summary>Dispersion, 1 decimal.</summary>
    public void SetDispersion(float value) => Stat(dispersion, LegacyText.Rounded(value, 1));

    /// <summary>Damage per second, 1 decimal.</summary>
    public void SetDps(float value) => Stat(dps, LegacyText.Rounded(value, 1));

    /// <summary>Speed, 1 decimal.</summary>
    public void SetSpeed(float value) => Stat(speed, LegacyText.Rounded(value, 1));

    /// <summary>Alpha strike, 1 decimal.</summary>
    public void SetAlphaStrike(float value) => Stat(alphaStrike, LegacyText.Rounded(value, 1));

    /// <summary>Rate of fire, 1 decimal.</summary>
    public void SetTempOfFire(float value) => Stat(tempOfFire, LegacyText.Rounded(value, 1));

    /// <summary>Locking speed, 1 decimal.</summary>
    public void SetLocking(float value) => Stat(locking, LegacyText.Rounded(value, 1));

    /// <summary>Range, 1 decimal.</summary>
    public void SetRange(float value) => Stat(range, LegacyText.Rounded(value, 1));

    /// <summary>Agility, 1 decimal.</summary>
    public void SetAgility(float value) => Stat(agility, LegacyText.Rounded(value, 1));

    /// <summary>Afterburner, 1 decimal and "%".</summary>
    public void SetForsage(float value) => Stat(forsage, LegacyText.Rounded(value, 1) + "%");

    /// <summary>Shield, whole.</summary>
    public void SetShield(float value) => Stat(shield, LegacyText.Rounded(value, 0));

    /// <summary>Hull, whole.</summary>
    public void SetHull(float value) => Stat(hull, LegacyText.Rounded(value, 0));

    /// <summary>Locking angle, whole.</summary>
    public void SetAngle(float value) => Stat(angle, LegacyText.Rounded(value, 0));

    /// <summary>The mass share taken off: "-", the value x 100 to 1 decimal, "%".</summary>
    public void SetMassPercentBonus(float value) => Stat(mass, "-" + LegacyText.Rounded(value * 100f, 1) + "%");

    /// <summary>"+", the value x 100 to 1 decimal, "%".</summary>
    public void SetSpeedPercentBonus(float value) => Stat(speed, Bonus(value));

    /// <summary>"+", the value x 100 to 1 decimal, "%".</summary>
    public void SetAgilityPercentBonus(float value) => Stat(agility, Bonus(value));

    /// <summary>"+", the value x 100 to 1 decimal, "%".</summary>
    public void SetForsagePercentBonus(float value) => Stat(forsage, Bonus(value));

    /// <summary>"+", the value x 100 to 1 decimal, "%".</summary>
    public void SetShieldRechargeBonus(float value) => Stat(shieldRecharge, Bonus(value));

    /// <summary>"+", the value whole, no "%".</summary>
    public void SetShieldBonus(float value) => Stat(shield, "+" + LegacyText.Rounded(value, 0));

    /// <summary>The panel's buttons by their "params": view, detail, sell, buy; any other word does nothing.</summary>
    public void OnButtonPressed(Dictionary<string, string>? buttonParams)
    {
        switch (UIMainMenuController.Params(buttonParams))
        {
            case "view":
                if (UIMainMenuController.Instance is { } menu)
                {
                    menu.SwitchPanels(MenuState.weaponViewer);
                    UIMainMenuController.Live(menu.hangarCamera)?.ActiveWeaponCameraOrbit(m_slotId, WeaponViewDistance);
                }
                break;
            case "detail":
                OnDetailedInfo();
                break;
            case "sell":
                OnSell(buttonParams);
                break;
            case "buy":
                if (Placeholders.IsEmptyModule(m_currentHttpModule))
                {
                    OnEmptySlotPressed(buttonParams);
                }
                else
                {
                    OnBuy(buttonParams);
                }
                break;
        }
    }

    /// <summary>The main menu's detail view with the module's name; nothing for no module or a placeholder.</summary>
    public void OnDetailedInfo()
    {
        if (m_currentHttpModule is not { } module || Placeholders.IsEmptyModule(module))
        {
            return;
        }
        UIMainMenuController.Instance?.OnDetailedInfo(Utilities.ItemNameToLocalizedName(module.name ?? ""), "");
    }

    /// <summary>A free slot's buy: the module list of the panel's kind opens.</summary>
    public void OnEmptySlotPressed(Dictionary<string, string>? inputParams) => UIMainMenuController.Instance?.ShowModulesList(m_buttonType);

    /// <summary>Asks whether to buy the module at its price in its currency; "no" takes the menu back, "yes" buys it into the slot.</summary>
    public void OnBuy(Dictionary<string, string>? inputParams)
    {
        if (UIMainMenuController.Instance is not { } menu || UIMainMenuController.Live(menu.notification) is not { } panel || m_currentHttpModule is null)
        {
            return;
        }
        var shown = m_currentHttpModule;
        string question = string.Format(CultureInfo.CurrentCulture, "{0} {1} ({2} {3})?", LegacyText.T("buy"),
            Utilities.ItemNameToLocalizedName(shown.name ?? ""), LegacyText.Plain(shown.price), CurrencyName(shown.currencyId));
        panel.ShowFullNotification(question, LegacyText.T("yes"), "true", _ => panel.SwitchToProcess(0.5f, LegacyText.T("hangar-data-processing"), () =>
        {
            // The module read when the pilot confirms.
            var module = m_currentHttpModule ?? shown;
            var before = menu.currentMenuState;
            // Cleared for the switch, so the previewed module stays in its slot while the purchase runs.
            menu.isModuleChanged = false;
            menu.OnMenuStateChange("1");
            if (UserManager.Instance is not { } users || !users)
            {
                return;
            }
            users.BuyModule(module._id ?? "", m_slotId, () => menu.Refresh(panel, before, () => menu.SwitchPanels(MenuState.outfitting)), () =>
            {
                menu.RestoreState(before, hidePanel: true);
                menu.isModuleChanged = true;
            });
        }), LegacyText.T("no"), "false", _ =>
        {
            menu.OnBackButtonPressed(null);
            panel.Hide();
        });
    }

    /// <summary>Asks whether to sell the module for its sale value in its currency; "yes" sells it and takes it off the stand once sold.</summary>
    public void OnSell(Dictionary<string, string>? inputParams)
    {
        if (UIMainMenuController.Instance is not { } menu || UIMainMenuController.Live(menu.notification) is not { } panel || m_currentHttpModule is null)
        {
            return;
        }
        var shown = m_currentHttpModule;
        float tax = UserManager.Instance?.userInfo.sellTax ?? 0f;
        string question = string.Format(CultureInfo.CurrentCulture, "{0} {1} ({2} {3})?", LegacyText.T("sell"),
            Utilities.ItemNameToLocalizedName(shown.name ?? ""), LegacyText.Plain(MoneyText.SaleValue(tax, shown.price)), CurrencyName(shown.currencyId));
        panel.ShowFullNotification(question, LegacyText.T("yes"), "true", _ => panel.SwitchToProcess(0.5f, LegacyText.T("hangar-data-processing"), () =>
        {
            var module = m_currentHttpModule ?? shown;
            var before = menu.currentMenuState;
            int slot = m_slotId;
            menu.OnMenuStateChange("1");
            if (UserManager.Instance is not { } users || !users)
            {
                return;
            }
            void Failed() => menu.RestoreState(before, hidePanel: true);
            try
            {
                users.SellModule(slot, module.isWeapon, () =>
                {
                    HangarManager.Instance?.hangarShipManager?.RemoveModuleFormSlot(module, slot);
                    menu.Refresh(panel, before, () => menu.OnMenuStateChange("16"));
                }, Failed);
            }
            catch (Exception e) when (e is IndexOutOfRangeException or InvalidOperationException)
            {
                ApplicationManager.OnError(e);
                Failed();
            }
        }), LegacyText.T("no"), "false", _ => panel.Hide());
    }

    private void FillStats(HttpModule module)
    {
        string? detail = module.moduleDetailId;
        switch (ResourceBuildManager.ModuleTypeName(module))
        {
            case CatalogueNames.Projectile or CatalogueNames.Launcher:
                var p = BackendManager.GetProjectile(detail);
                SetMass((float)p.mass);
                SetTracking((float)p.trackingSpeed);
                SetCharges(p.chargeCount);
                SetReload((float)p.rechargeTime);
                SetDps(module.GetDPS());
                SetAlphaStrike(module.GetAlphaStrike());
                SetDispersion((float)p.dispersion);
                SetTempOfFire((float)p.tempOfFire);
                break;
            case CatalogueNames.Radar:
                var r = BackendManager.GetRadar(detail);
                SetMass((float)r.mass);
                SetLocking((float)r.lockingSpeed);
                SetRange((float)r.lockingRange);
                SetAngle((float)r.lockingField);
                break;
            case CatalogueNames.SightingSystem:
                SetMass((float)BackendManager.GetSightingSystem(detail).mass);
                break;
            case CatalogueNames.AfterburnerInjector:
                SetForsagePercentBonus((float)BackendManager.GetAfterburnerInjector(detail).boostFactor);
                break;
            case CatalogueNames.ThrustersInjector:
                SetAgilityPercentBonus((float)BackendManager.GetThrustersInjector(detail).boostFactor);
                break;
            case CatalogueNames.EngineInjector:
                SetSpeedPercentBonus((float)BackendManager.GetEngineInjector(detail).boostFactor);
                break;
            case CatalogueNames.HullOptimization:
                SetMassPercentBonus((float)BackendManager.GetHullOptimization(detail).massFactor);
                break;
            case CatalogueNames.ShieldRecharger:
                SetShieldRechargeBonus((float)BackendManager.GetShieldRecharger(detail).boostFactor);
                break;
            case CatalogueNames.ShieldExtender:
                SetShieldBonus((float)BackendManager.GetShieldExtender(detail).shield);
                break;
        }
    }

    private IEnumerator HideIcons(Action? callback)
    {
        foreach (var icon in StatIcons)
        {
            if (icon is not null && icon)
            {
                icon.gameObject.SetActive(false);
            }
            yield return null;
        }
        m_hiding = null;
        callback?.Invoke();
    }

    private void Button(UIActionButton? button, string word)
    {
        if (UIMainMenuController.Live(button) is not { } b)
        {
            return;
        }
        b.SetCallback(OnButtonPressed);
        b.SetParams(word);
        b.SetText(LegacyText.T(word));
        b.interactable = true;
    }

    private static string Bonus(float value) => "+" + LegacyText.Rounded(value * 100f, 1) + "%";

    private static string CurrencyName(string? currencyId) =>
        BackendManager.GetCurrency(currencyId).name is { Length: > 0 } name ? name : CatalogueNames.CR;

    private static void Stat(UIStatIcon? icon, string value)
    {
        if (icon is null || !icon)
        {
            return;
        }
        icon.SetValueText(value);
        icon.gameObject.SetActive(true);
    }

    private static void ShowText(Text? label, string text)
    {
        if (label is null || !label)
        {
            return;
        }
        label.text = text;
        label.gameObject.SetActive(true);
    }

    private static void ShowValue(UIDynamicDescriptionLoader? label, string text)
    {
        if (label is null || !label)
        {
            return;
        }
        label.SetValue(text);
        label.gameObject.SetActive(true);
    }
}
