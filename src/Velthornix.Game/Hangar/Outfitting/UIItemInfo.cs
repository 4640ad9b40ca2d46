using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// The outfitting window's item panel: rank, name, class or module name, faction, description and bonus lines of a
/// shipset, ship or module; the actions that fit the item and the profile; and, in place of the description, one
/// of three gauge groups. Loads set the item and the panel's mode; compares show a candidate against it. The frame
/// is resized to its content after every change.
/// </summary>
/// <remarks>Main thread only; fades, waits and the resize run as routines on the main thread.</remarks>
public partial class UIItemInfo : UIObject
{
    /// <summary>What the panel holds; decides what Buy and Sell do.</summary>
    public enum Mode
    {
        /// <summary>A shipset.</summary>
        shipset = 0,

        /// <summary>A ship.</summary>
        ship = 1,

        /// <summary>A module.</summary>
        module = 2,
    }

    /// <summary>Which body is visible.</summary>
    public enum ViewMode
    {
        /// <summary>The description and bonus lines.</summary>
        description = 0,

        /// <summary>The shipset gauges.</summary>
        shipset = 1,

        /// <summary>The ship gauges.</summary>
        ship = 2,

        /// <summary>The module gauges.</summary>
        module = 3,
    }

    /// <summary>Added to the description's height in the description view.</summary>
    public const float DescriptionMargin = 370f;

    /// <summary>Taken from the root's height in the gauge views.</summary>
    public const float GaugeViewMargin = 150f;

    /// <summary>Seconds of the bodies' fade-out.</summary>
    public const float BodyFadeOut = 0.1f;

    /// <summary>Seconds of the frame's resize.</summary>
    public const float ResizeTime = 0.2f;

    /// <summary>The window whose flows Buy and Sell call.</summary>
    public UIOutfitting? uiOutfitting;

    /// <summary>Animates the panel's height.</summary>
    public UIRectSizeAnimation? rectResizer;

    /// <summary>The faction icon.</summary>
    public Image? industyIcon;

    /// <summary>The rank.</summary>
    public Text? rankLabel;

    /// <summary>The ship name.</summary>
    public Text? shipNameLabel;

    /// <summary>The ship class.</summary>
    public Text? shipSubNameLabel;

    /// <summary>The module name.</summary>
    public Text? moudleNameLabel;

    /// <summary>Description and bonus lines; carries a fading object.</summary>
    public Text? itemDescriptionLabel;

    /// <summary>Set in the scene; nothing writes it.</summary>
    public Text? sizeClassLabel;

    /// <summary>The faction standing compared with the ship's requirement.</summary>
    public Text? standingValue;

    /// <summary>The shipset gauges.</summary>
    public UIShipsetInfo? shipsetInfo;

    /// <summary>The ship gauges.</summary>
    public UIShipInfo? shipInfo;

    /// <summary>The module gauges.</summary>
    public UIModuleInfo? moduleInfo;

    /// <summary>The item-gauges toggle.</summary>
    public GameObject? detailedInfoButton;

    /// <summary>The shipset-gauges toggle.</summary>
    public GameObject? detailedShipsetInfoButton;

    /// <summary>The viewer control.</summary>
    public GameObject? viewerButton;

    /// <summary>The configure control.</summary>
    public GameObject? configureShipsetButton;

    /// <summary>The apply control.</summary>
    public GameObject? applyButton;

    /// <summary>The sell control.</summary>
    public GameObject? sellButton;

    /// <summary>The buy control.</summary>
    public GameObject? buyButton;

    /// <summary>The get-credits notice.</summary>
    public GameObject? crButton;

    /// <summary>The get-crystallit notice.</summary>
    public GameObject? cryButton;

    /// <summary>The standing notice.</summary>
    public GameObject? standingButton;

    /// <summary>The faction sprite beside the standing value.</summary>
    public Image? standingIcon;

    /// <summary>The toggle companion.</summary>
    public UIItemInfoToggle? toggles;

    /// <summary>The visible body.</summary>
    public ViewMode m_viewMode;

    /// <summary>The kind of item loaded.</summary>
    public Mode m_mode;

    /// <summary>The description label's fading object, looked up on first use.</summary>
    public UIObject? _itemDescriptionLabel;

    /// <summary>The item-gauges toggle as the panel last saw it.</summary>
    public bool m_isDetailItem;

    /// <summary>The shipset-gauges toggle as the panel last saw it.</summary>
    public bool m_isDetailShipset;

    /// <summary>The item last loaded or compared (a shipset, ship or module); Buy acts on it.</summary>
    public object? m_lastProcessedItem;

    /// <summary>The slot index given to the last module load.</summary>
    public int m_currentModuleId;

    /// <summary>The module type of the last module loaded that was not a placeholder.</summary>
    public string? m_moduleType;

    /// <summary>
    /// The record last loaded or compared, held by reference: a compare of that very object does nothing, while
    /// another object with the same <c>_id</c> is drawn again.
    /// </summary>
    public object? m_compareItemHash;

    /// <summary>True when neither toggle is on.</summary>
    public bool m_isDescription => !m_isDetailItem && !m_isDetailShipset;

    private int _viewChange;

    private UIObject? DescriptionBody => _itemDescriptionLabel ??= itemDescriptionLabel?.GetComponent<UIObject>();

    private static UserInfo Profile => UserManager.Instance?.userInfo ?? new UserInfo();

    private static HttpShipset? CurrentShipset => UserManager.Instance?.GetCurrentShipSet();

    /// <inheritdoc />
    public override void Show(float alpha, float time, Action? callback) => base.Show(alpha, time, callback);

    /// <summary>Loads a shipset (the slot list's item).</summary>
    public void LoadShipset(HttpShipset shipset) => LoadShipset(shipset, null);

    /// <summary>Loads a shipset; <paramref name="callback"/> once the panel is resized and its gauges filled.</summary>
    public void LoadShipset(HttpShipset shipset, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        m_compareItemHash = shipset;
        ShipsetControls(shipset, compare: false);
        m_lastProcessedItem = shipset;
        Show();
        m_viewMode = ViewMode.description;
        m_mode = Mode.shipset;
        ResetToggles();
        var ship = BackendManager.GetShip(shipset.shipId);
        ShipsetTexts(shipset, ship);
        UpdateViewMode(ViewMode.description);
        SetFaction(ship.fraction);
        StartResize(() =>
        {
            shipsetInfo?.ShowShipset(shipset);
            callback?.Invoke();
        });
    }

    /// <summary>Loads a ship (the ship shop's item).</summary>
    public void LoadShip(HttpShip ship) => LoadShip(ship, null);

    /// <summary>Loads a ship; <paramref name="callback"/> once the panel is resized and its gauges filled.</summary>
    public void LoadShip(HttpShip ship, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(ship);
        m_compareItemHash = ship;
        ShipControls(ship, compare: false);
        m_lastProcessedItem = ship;
        Show();
        m_viewMode = ViewMode.description;
        m_mode = Mode.ship;
        ShipTexts(ship, emptyClassForPlaceholder: true);
        UpdateViewMode(ViewMode.description);
        ResetToggles();
        StartResize(() =>
        {
            shipInfo?.ShowShip(ship);
            callback?.Invoke();
        });
    }

    /// <summary>Loads the module of slot <paramref name="slotId"/> (the module shop's item).</summary>
    public void LoadModule(int slotId, HttpModule module) => LoadModule(slotId, module, null);

    /// <summary>Loads a module; <paramref name="callback"/> once the panel is resized and its gauges filled.</summary>
    public void LoadModule(int slotId, HttpModule module, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(module);
        m_compareItemHash = module;
        m_currentModuleId = slotId;
        if (!Placeholders.IsEmptyModule(module))
        {
            m_moduleType = module.moduleTypeId;
        }
        ModuleControls(module, slotId, compare: false);
        m_lastProcessedItem = module;
        Show();
        ResetToggles();
        m_viewMode = ViewMode.description;
        m_mode = Mode.module;
        ModuleTexts(module);
        UpdateViewMode(ViewMode.description);
        StartResize(() =>
        {
            moduleInfo?.ShowModule(module);
            callback?.Invoke();
        });
    }

    /// <summary>Shows a candidate shipset against the loaded item; nothing when it is the very record last shown.</summary>
    public void CompareShipset(HttpShipset shipset)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        if (ReferenceEquals(m_compareItemHash, shipset))
        {
            return;
        }
        m_compareItemHash = shipset;
        ShipsetControls(shipset, compare: true);
        m_lastProcessedItem = shipset;
        var ship = BackendManager.GetShip(shipset.shipId);
        ShipsetTexts(shipset, ship);
        SetFaction(ship.fraction);
        StartResize(() => shipsetInfo?.Compare(shipset));
    }

    /// <summary>Shows a candidate ship against the loaded item; nothing when it is the very record last shown.</summary>
    public void CompareShip(HttpShip ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (ReferenceEquals(m_compareItemHash, ship))
        {
            return;
        }
        m_compareItemHash = ship;
        ShipControls(ship, compare: true);
        m_lastProcessedItem = ship;
        ShipTexts(ship, emptyClassForPlaceholder: false);
        StartResize(() => shipInfo?.Compare(ship));
    }

    /// <summary>
    /// Shows a candidate module for the loaded slot; nothing when it is the very record last shown. Its gauges are
    /// compared when it is of the last real module's type (else shown afresh), and the shipset gauges compare the
    /// current shipset with the candidate fitted in the slot.
    /// </summary>
    public void CompareModule(HttpModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (ReferenceEquals(m_compareItemHash, module))
        {
            return;
        }
        m_compareItemHash = module;
        ModuleControls(module, m_currentModuleId, compare: true);
        m_lastProcessedItem = module;
        ModuleTexts(module);
        int slot = m_currentModuleId;
        StartResize(() =>
        {
            if (m_moduleType is not null && m_moduleType == module.moduleTypeId)
            {
                moduleInfo?.Compare(module);
            }
            else
            {
                moduleInfo?.ShowModule(module);
            }
            if (CurrentShipset is { } current && WithModule(current, module, slot) is { } fitted)
            {
                shipsetInfo?.Compare(fitted);
            }
        });
    }

    /// <summary>
    /// A copy of <paramref name="shipset"/> with <paramref name="module"/>'s id in slot <paramref name="slot"/> of its
    /// weapons (weapon module) or subsystems; the plain copy when the slot is outside the array.
    /// </summary>
    public static HttpShipset WithModule(HttpShipset shipset, HttpModule module, int slot)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        ArgumentNullException.ThrowIfNull(module);
        var copy = SupportMethods.DeepClone(shipset);
        var slots = module.isWeapon ? copy.weapons : copy.subsystems;
        if (slots is not null && slot >= 0 && slot < slots.Length && module._id is not null)
        {
            slots[slot] = module._id;
        }
        return copy;
    }

    /// <summary>The toggles changed: the view follows them and the frame is resized before the new body fades in.</summary>
    public void OnToggle(bool isItem, bool isShipset)
    {
        m_isDetailItem = isItem;
        m_isDetailShipset = isShipset;
        if (!isItem && !isShipset)
        {
            m_viewMode = ViewMode.description;
        }
        if (isItem)
        {
            m_viewMode = m_mode switch
            {
                Mode.shipset => ViewMode.shipset,
                Mode.ship => ViewMode.ship,
                _ => ViewMode.module,
            };
        }
        if (isShipset)
        {
            m_viewMode = ViewMode.shipset;
        }
        UpdateViewMode(m_viewMode, next => StartResize(next));
    }

    /// <summary>Fades every body out, then the body of <paramref name="mode"/> in.</summary>
    public void UpdateViewMode(ViewMode mode) => UpdateViewMode(mode, null);

    /// <summary>
    /// Fades all four bodies out over 0.1 s; then runs <paramref name="beforeShow"/> (when given) and, once it calls
    /// back, fades the body of <paramref name="mode"/> in.
    /// </summary>
    public void UpdateViewMode(ViewMode mode, Action<Action>? beforeShow)
    {
        UIObject? chosen = mode switch
        {
            ViewMode.description => DescriptionBody,
            ViewMode.shipset => shipsetInfo,
            ViewMode.ship => shipInfo,
            ViewMode.module => moduleInfo,
            _ => null,
        };
        if (mode is not (ViewMode.description or ViewMode.shipset or ViewMode.ship or ViewMode.module))
        {
            return;
        }
        // Only the latest view change shows its body: an earlier one still waiting on its fades or its resize when
        // the view changes again ends without showing, so two bodies never stand together.
        int change = ++_viewChange;
        void ShowChosen()
        {
            if (change == _viewChange)
            {
                chosen?.Show(1f);
            }
        }
        Corousync.WaitForComplete(() =>
        {
            if (beforeShow is null)
            {
                ShowChosen();
                return;
            }
            beforeShow(ShowChosen);
        }, FadeOut(DescriptionBody), FadeOut(shipsetInfo), FadeOut(shipInfo), FadeOut(moduleInfo));
    }

    /// <summary>Starts the frame's resize; <paramref name="callback"/> when it has finished.</summary>
    public void OnToggleGroupUpdate(Action? callback) => StartResize(callback);

    /// <summary>The buy control: the module or ship on show is bought; nothing for a shipset.</summary>
    public void Buy()
    {
        switch (m_mode)
        {
            case Mode.module when m_lastProcessedItem is HttpModule module:
                UIOutfitting.Bound(this, uiOutfitting)?.BuyModule(module);
                break;
            case Mode.ship when m_lastProcessedItem is HttpShip ship:
                UIOutfitting.Bound(this, uiOutfitting)?.BuyShip(ship);
                break;
        }
    }

    /// <summary>The sell control: the slot's module or the current ship is sold; nothing for a shipset.</summary>
    public void Sell()
    {
        switch (m_mode)
        {
            case Mode.module:
                UIOutfitting.Bound(this, uiOutfitting)?.SellModule();
                break;
            case Mode.ship:
                UIOutfitting.Bound(this, uiOutfitting)?.SellShip();
                break;
        }
    }

    /// <summary>Sets the ship labels, empties the module label and shows the faction icon.</summary>
    public void SetShipName(string shipName, string shipSubName)
    {
        SetText(shipNameLabel, shipName);
        SetText(shipSubNameLabel, shipSubName);
        SetText(moudleNameLabel, "");
        ShowFactionIcon();
    }

    /// <summary>Sets the module label, empties the ship labels and shows the faction icon.</summary>
    public void SetModuleName(string shipmoduleName)
    {
        SetText(moudleNameLabel, shipmoduleName);
        SetText(shipNameLabel, "");
        SetText(shipSubNameLabel, "");
        ShowFactionIcon();
    }

    /// <summary>The faction icon: "usi" for 0, "mars" for 1, "no_fraction" for -1, none for any other value.</summary>
    public void SetFaction(int fac)
    {
        if (industyIcon is null)
        {
            return;
        }
        industyIcon.sprite = null;
        industyIcon.sprite = ((Faction)fac).GetIcon();
    }

    /// <summary>Sets the rank label.</summary>
    public void SetRankLabel(string rankName) => SetText(rankLabel, rankName);

    /// <summary>Sets the description label.</summary>
    public void SetItemDescriptionName(string descriptionName) => SetText(itemDescriptionLabel, descriptionName);

    /// <summary>
    /// The description of <paramref name="itemName"/> followed by the bonus lines: a line break when either bonus is
    /// above 0, then "EXP BONUS: +n%" and "CR BONUS: +n%" (each when above 0, in that order, upper-cased).
    /// </summary>
    public static string Description(string? itemName, float expBonus, float crBonus)
    {
        string text = Utilities.ItemNameToLocalizedDescription(itemName ?? "");
        if (expBonus > 0f || crBonus > 0f)
        {
            text += "\n";
        }
        string bonus = LocalizationManager.GetTermTranslation("bonus");
        if (expBonus > 0f)
        {
            text += string.Format(CultureInfo.InvariantCulture, "\n <color=#FFFF00FF><b>EXP {0}: +{1}%</b></color>", bonus, (100f * expBonus).ToString("F0", CultureInfo.InvariantCulture)).ToUpperInvariant();
        }
        if (crBonus > 0f)
        {
            text += string.Format(CultureInfo.InvariantCulture, "\n <color=#FFFF00FF><b>CR {0}: +{1}%</b></color>", bonus, (100f * crBonus).ToString("F0", CultureInfo.InvariantCulture)).ToUpperInvariant();
        }
        return text;
    }

    /// <summary>The experience and credit bonuses of a shipset: its ship's plus those of every module in its slots.</summary>
    public static (float Exp, float Cr) Bonuses(HttpShipset shipset)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        var ship = BackendManager.GetShip(shipset.shipId);
        float exp = (float)ship.expMod;
        float cr = (float)ship.crMod;
        foreach (var ids in (string[]?[])[shipset.weapons, shipset.subsystems])
        {
            foreach (var id in ids ?? [])
            {
                if (Placeholders.IsEmptyModuleId(id))
                {
                    continue;
                }
                var module = BackendManager.GetModule(id);
                exp += (float)module.expMod;
                cr += (float)module.crMod;
            }
        }
        return (exp, cr);
    }
}
