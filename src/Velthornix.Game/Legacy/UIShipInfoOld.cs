using System.Globalization;
using System.Text;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The legacy characteristics panel of a ship: slots, mass, agility, speed, afterburner, shield, hull, damage per
/// second and alpha strike by its own formulas, from the built ship or from the catalogue; view, detail and buy or
/// sell buttons with their confirmations on the menu's notification panel.
/// </summary>
public class UIShipInfoOld : UIWidget
{
    /// <summary>Shop mode: the action button buys instead of selling.</summary>
    public bool isBuy;

    /// <summary>Weapon slots.</summary>
    public Text? weapons;

    /// <summary>Subsystem slots.</summary>
    public Text? subsystems;

    /// <summary>Mass.</summary>
    public Text? mass;

    /// <summary>Agility.</summary>
    public Text? agility;

    /// <summary>Speed.</summary>
    public Text? speed;

    /// <summary>Afterburner bonus.</summary>
    public Text? forsage;

    /// <summary>Shield.</summary>
    public Text? shield;

    /// <summary>Hull.</summary>
    public Text? hull;

    /// <summary>Damage per second.</summary>
    public Text? dps;

    /// <summary>Alpha strike.</summary>
    public Text? alphaStrike;

    /// <summary>The values' colour (the labels carry it).</summary>
    public Velthornix.Engine.Maths.Color valueColor;

    /// <summary>Orbits the ship.</summary>
    public UIActionButton? viewButton;

    /// <summary>Opens the detail text.</summary>
    public UIActionButton? detailButton;

    /// <summary>Buys or sells; its parent object is shown or hidden as a whole.</summary>
    public UIActionButton? actionButton;

    /// <summary>The ship id last shown.</summary>
    public string? m_shipId;

    /// <summary>The shipset last shown; none after a reset.</summary>
    public HttpShipset? m_shipSet;

    /// <summary>The panel from the ship built on the stand (none: buttons only) and its shipset; single precision.</summary>
    public virtual void CalculateStats(SpaceShipFighter? shipFighter, HttpShipset shipset)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        m_shipSet = shipset;
        m_shipId = shipset.shipId;
        ConfigureButtons(true);
        var standShip = HangarManager.Instance?.hangarShipManager?.loadedHttpShip;
        SetActionVisible(standShip is null || ProfileExp() >= BackendManager.GetRank(BackendManager.GetShip(standShip.shipId).rankId).exp);
        if (shipFighter is null || !shipFighter)
        {
            return;
        }
        float m = shipFighter.mass;
        var model = shipFighter.GetShipPhysicsModel();
        float engine = model?.engiePower ?? 0f;
        float turn = ((model?.pitch ?? 0f) + (model?.yaw ?? 0f) + (model?.roll ?? 0f)) / 3f;
        float turnMax = ((model?.maxPitch ?? 0f) + (model?.maxYaw ?? 0f) + (model?.maxRoll ?? 0f)) / 3f;
        float boost = model?.forsagePower ?? 0f;
        float damagePerSecond = 0f;
        float strike = 0f;
        foreach (var weapon in shipFighter.weapons)
        {
            if (weapon is null || !weapon || weapon.charge is not { } charge || !charge)
            {
                continue;
            }
            // A weapon without a rate of fire adds its strike but no damage per second.
            if (weapon.tempOfFire > 0f)
            {
                damagePerSecond += charge.damage / weapon.tempOfFire;
            }
            strike += charge.damage;
        }
        Show(shipFighter.weaponSlots, shipFighter.subsystemSlots, m, turn, turnMax, engine, boost, shipFighter.shieldCapacity, shipFighter.hullArmor, damagePerSecond, strike);
    }

    /// <summary>
    /// The panel from the catalogue records of ship <paramref name="shipId"/> (the placeholder resets it): the flight
    /// figures' two sums of three in double precision, converted, then the same formulas; no damage figures.
    /// </summary>
    public virtual void CalculateStats(HttpShipset shipSet, string shipId)
    {
        m_shipSet = shipSet;
        m_shipId = shipId;
        var ship = BackendManager.GetShip(shipId);
        if (Placeholders.IsEmptyShip(ship))
        {
            Reset();
            return;
        }
        var fighter = BackendManager.GetShipFighter(ship.shipFighterId);
        var model = BackendManager.GetShipPhysicalBasedModel(ship.shipPhysicalBasedModelId);
        ConfigureButtons(true);
        SetActionVisible(ProfileExp() >= BackendManager.GetRank(ship.rankId).exp);
        float turn = (float)(model.pitch + model.yaw + model.roll) / 3f;
        float turnMax = (float)(model.maxPitch + model.maxYaw + model.maxRoll) / 3f;
        Show(fighter.weaponSlots, fighter.subsystemSlots, (float)model.mass, turn, turnMax, (float)model.enginePower, (float)model.forsagePower,
            fighter.shieldCapacity, fighter.hullArmor, 0f, 0f);
    }

    /// <summary>Forgets the shipset; every value 0; view and detail not pressable; the action button buys.</summary>
    public void Reset()
    {
        m_shipSet = null;
        m_shipId = null;
        SetWeapons(0);
        SetSubsystems(0);
        SetMass(0f);
        SetAgility(0f);
        SetSpeed(0f);
        SetForsage(0f);
        SetShield(0f);
        SetHull(0f);
        SetDps(0f);
        SetAlphaStrike(0f);
        Configure(viewButton, "view", false);
        Configure(detailButton, "detail", false);
        Configure(actionButton, "buy", true);
    }

    /// <summary>The panel's buttons by their "params": view, detail, sell, buy; any other word does nothing.</summary>
    public void OnButtonPressed(Dictionary<string, string>? buttonParams)
    {
        switch (UIMainMenuController.Params(buttonParams))
        {
            case "view":
                UIMainMenuController.Instance?.SwitchPanels(MenuState.shipViewer);
                break;
            case "detail":
                if (m_shipSet is null || string.IsNullOrEmpty(m_shipSet.shipId) || Placeholders.IsEmptyShip(BackendManager.GetShip(m_shipSet.shipId)))
                {
                    OnSelectedShipDetailedInfo();
                }
                else
                {
                    OnShipDetailedInfo();
                }
                break;
            case "sell":
                OnSell(buttonParams);
                break;
            case "buy":
                if (m_shipSet is null || Placeholders.IsEmptyShip(BackendManager.GetShip(m_shipSet.shipId)))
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

    /// <summary>A free slot's buy: the ship shop opens.</summary>
    public void OnEmptySlotPressed(Dictionary<string, string>? inputParams) =>
        UIMainMenuController.Instance?.ShowShipsList(UIModuleActionButton.ButtonType.ship);

    /// <summary>Asks whether to buy the panel's ship at its price in its currency; "no" leaves the preview, "yes" buys it and refreshes the menu.</summary>
    public void OnBuy(Dictionary<string, string>? inputParams)
    {
        if (UIMainMenuController.Instance is not { } menu || UIMainMenuController.Live(menu.notification) is not { } panel || m_shipId is not { } shipId)
        {
            return;
        }
        var ship = BackendManager.GetShip(shipId);
        string question = string.Format(CultureInfo.CurrentCulture, "{0} {1} ({2} {3})?", LegacyText.T("buy"),
            Utilities.ItemNameToLocalizedName(ship.name ?? ""), LegacyText.Plain(ship.price), CurrencyName(ship.currencyId));
        panel.ShowFullNotification(question, LegacyText.T("yes"), "true", _ => panel.SwitchToProcess(0.5f, LegacyText.T("hangar-data-processing"), () =>
        {
            var before = menu.currentMenuState;
            // Cleared for the switch, so the shop ship stays on the stand while the purchase runs.
            menu.isShipChanged = false;
            menu.OnMenuStateChange("1");
            if (UserManager.Instance is not { } users || !users)
            {
                return;
            }
            users.BuyShip(shipId, () => menu.Refresh(panel, before, () => menu.OnMenuStateChange("32")), () =>
            {
                menu.RestoreState(before, hidePanel: true);
                menu.isShipChanged = true;
            });
        }), LegacyText.T("no"), "false", _ =>
        {
            menu.OnShipsBackButtonPressed(null);
            panel.Hide();
        });
    }

    /// <summary>Asks whether to sell the current shipset's ship for its sale value (CR, and its CRY part); "yes" sells it and refreshes the menu.</summary>
    public void OnSell(Dictionary<string, string>? inputParams)
    {
        if (UIMainMenuController.Instance is not { } menu || UIMainMenuController.Live(menu.notification) is not { } panel
            || UserManager.Instance is not { } users || !users || users.GetCurrentShipSet() is not { } current)
        {
            return;
        }
        var ship = BackendManager.GetShip(current.shipId);
        float tax = users.userInfo.sellTax;
        string value = LegacyText.Plain(MoneyText.SaleValue(tax, current.CalculateCRPrice())) + " " + CatalogueNames.CR;
        int cry = current.CalculateCRYPrice();
        if (cry != 0)
        {
            value += " / " + LegacyText.Plain(MoneyText.SaleValue(tax, cry)) + " " + CatalogueNames.CRY;
        }
        string question = string.Format(CultureInfo.CurrentCulture, "{0} {1} ({2})?", LegacyText.T("sell"), Utilities.ItemNameToLocalizedName(ship.name ?? ""), value);
        panel.ShowFullNotification(question, LegacyText.T("yes"), "true", _ => panel.SwitchToProcess(0.5f, LegacyText.T("hangar-data-processing"), () =>
        {
            var before = menu.currentMenuState;
            menu.OnMenuStateChange("1");
            users.SellShip(() =>
            {
                HangarManager.Instance?.hangarShipManager?.RemoveShip();
                menu.Refresh(panel, before, () => menu.OnMenuStateChange("32"));
            }, () => menu.RestoreState(before, hidePanel: true));
        }), LegacyText.T("no"), "false", _ => panel.Hide());
    }

    /// <summary>The detail text of the panel's ship: every slot empty.</summary>
    public void OnShipDetailedInfo()
    {
        var ship = BackendManager.GetShip(m_shipSet?.shipId);
        var fighter = BackendManager.GetShipFighter(ship.shipFighterId);
        var text = new StringBuilder();
        text.Append('\n');
        LegacySlotLines.AppendSection(text, "weapons", null, fighter.weaponSlots, true, s_catalogueWeapons);
        text.Append('\n');
        LegacySlotLines.AppendSection(text, "subsystems", null, fighter.subsystemSlots, false, s_catalogueSubsystems);
        UIMainMenuController.Instance?.OnDetailedInfo(Utilities.ItemNameToLocalizedName(ship.name ?? ""), text.ToString());
    }

    /// <summary>The detail text of the pilot's current shipset, slot by slot; nothing for a free slot.</summary>
    public void OnSelectedShipDetailedInfo()
    {
        if (UserManager.Instance?.GetCurrentShipSet() is not { } current)
        {
            return;
        }
        var ship = BackendManager.GetShip(current.shipId);
        if (Placeholders.IsEmptyShip(ship))
        {
            return;
        }
        var fighter = BackendManager.GetShipFighter(ship.shipFighterId);
        var text = new StringBuilder("\n\n\n\n");
        LegacySlotLines.AppendSection(text, "weapons", current.weapons, fighter.weaponSlots, true, s_shipsetWeapons);
        text.Append('\n');
        LegacySlotLines.AppendSection(text, "subsystems", current.subsystems, fighter.subsystemSlots, false, s_shipsetSubsystems);
        UIMainMenuController.Instance?.OnDetailedInfo(LegacyText.T((ship.name ?? "") + "-name"), text.ToString());
    }

    /// <summary>Writes the weapon slot count.</summary>
    public void SetWeapons(int value) => Write(weapons, LegacyText.Plain(value));

    /// <summary>Writes the subsystem slot count.</summary>
    public void SetSubsystems(int value) => Write(subsystems, LegacyText.Plain(value));

    /// <summary>Writes the mass, 1 decimal.</summary>
    public void SetMass(float value) => Write(mass, LegacyText.Rounded(value, 1));

    /// <summary>Writes the agility, 1 decimal.</summary>
    public void SetAgility(float value) => Write(agility, LegacyText.Rounded(value, 1));

    /// <summary>Writes the speed, 1 decimal.</summary>
    public void SetSpeed(float value) => Write(speed, LegacyText.Rounded(value, 1));

    /// <summary>Writes the afterburner bonus, 1 decimal and "%".</summary>
    public void SetForsage(float value) => Write(forsage, LegacyText.Rounded(value, 1) + "%");

    /// <summary>Writes the shield, whole.</summary>
    public void SetShield(float value) => Write(shield, LegacyText.Rounded(value, 0));

    /// <summary>Writes the hull, whole.</summary>
    public void SetHull(float value) => Write(hull, LegacyText.Rounded(value, 0));

    /// <summary>Writes the damage per second, 1 decimal.</summary>
    public void SetDps(float value) => Write(dps, LegacyText.Rounded(value, 1));

    /// <summary>Writes the alpha strike, 1 decimal.</summary>
    public void SetAlphaStrike(float value) => Write(alphaStrike, LegacyText.Rounded(value, 1));

    /// <summary>
    /// The agility of the legacy formula, single precision: the mean turn rate plus the mean maximum turn rate, over
    /// the mass less 40, times 0.33; a mass of 40 shows 0.
    /// </summary>
    public static float Agility(float turn, float turnMax, float m) => m == 40f ? 0f : (turn + turnMax) / (m - 40f) * 0.33f;

    /// <summary>The speed of the legacy formula: v less 1.6 % of it, v = engine power / mass / 0.8.</summary>
    public static float Speed(float enginePower, float m)
    {
        float v = enginePower / m / 0.8f;
        return v + (v * -0.016f);
    }

    private void Show(int weaponSlots, int subsystemSlots, float m, float turn, float turnMax, float engine, float boost, float shieldValue, float hullValue, float damagePerSecond, float strike)
    {
        SetWeapons(weaponSlots);
        SetSubsystems(subsystemSlots);
        SetMass(m);
        SetAgility(Agility(turn, turnMax, m));
        SetSpeed(m == 0f ? 0f : Speed(engine, m));
        SetForsage((boost * 100f) - 100f);
        SetShield(shieldValue);
        SetHull(hullValue);
        SetDps(damagePerSecond);
        SetAlphaStrike(strike);
    }

    private void ConfigureButtons(bool interactable)
    {
        Configure(viewButton, "view", interactable);
        Configure(detailButton, "detail", interactable);
        Configure(actionButton, isBuy ? "buy" : "sell", interactable);
    }

    private void Configure(UIActionButton? button, string word, bool interactable)
    {
        if (UIMainMenuController.Live(button) is not { } b)
        {
            return;
        }
        b.SetParams(word);
        b.SetText(LegacyText.T(word));
        b.SetCallback(OnButtonPressed);
        b.interactable = interactable;
    }

    private void SetActionVisible(bool show)
    {
        if (UIMainMenuController.Live(actionButton) is { } b && b.transform.parent is { } parent)
        {
            parent.gameObject.SetActive(show);
        }
    }

    private static int ProfileExp() => UserManager.Instance?.userInfo.exp ?? 0;

    private static string CurrencyName(string? currencyId) =>
        BackendManager.GetCurrency(currencyId).name is { Length: > 0 } name ? name : CatalogueNames.CR;

    // The detail texts' slot rules: a catalogue ship's every slot reads "empty" (its subsystem slots without a
    // header); a shipset's slots read "empty" for either placeholder, nothing for guns and launchers or for the two
    // sensor kinds, and "unknown" for anything else, a slot past the arrays included.
    private static readonly LegacySlotLines.Rules s_catalogueWeapons = new([], EitherPlaceholder: true, MissingIsEmpty: true, AllEmpty: true);
    private static readonly LegacySlotLines.Rules s_catalogueSubsystems = new([], EitherPlaceholder: true, MissingIsEmpty: true, SlotHeaders: false, AllEmpty: true);
    private static readonly LegacySlotLines.Rules s_shipsetWeapons = new([CatalogueNames.Projectile, CatalogueNames.Launcher], EitherPlaceholder: true, MissingIsEmpty: false);
    private static readonly LegacySlotLines.Rules s_shipsetSubsystems = new([CatalogueNames.Radar, CatalogueNames.SightingSystem], EitherPlaceholder: true, MissingIsEmpty: false);

    private static void Write(Text? label, string value)
    {
        if (label is not null && label && label.text != value)
        {
            label.text = value;
        }
    }
}
