using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The older outfitting window: one shipset with a module button per slot, and buy and sell buttons for its ship. One
/// of the player's own shipsets can be sold and its slots opened; a shipyard preview can only be bought. It refills
/// on every shipset change, open or not.
/// </summary>
public class UIOutfittingWindow : UIWindowOld2
{
    /// <summary>The parent of the weapon slot buttons.</summary>
    public Transform? weaponButtonsContainer;

    /// <summary>The parent of the subsystem slot buttons.</summary>
    public Transform? subsystemsButtonsContainer;

    /// <summary>The description text.</summary>
    public Text? shipDescription;

    /// <summary>The sell button.</summary>
    public UIButton? sellButton;

    /// <summary>The buy button.</summary>
    public UIButton? buyButton;

    /// <summary>The slot buttons now shown.</summary>
    public List<UIButton> allButtons = [];

    /// <summary>Whether the window shows one of the player's own shipsets.</summary>
    public bool showSellButton;

    /// <summary>The shipset shown.</summary>
    public HttpShipset? currentHttpShipset;

    protected override void Awake()
    {
        base.Awake();
        UserManager.ShipSetsChangeEvent += OnShipSetsChange;
    }

    protected override void OnDestroy()
    {
        UserManager.ShipSetsChangeEvent -= OnShipSetsChange;
        base.OnDestroy();
    }

    /// <summary>Rebuilds the window for <paramref name="shipSetInfo"/>; without a callback it logs the two slot counts, with one their sum, and runs it at the end.</summary>
    public void Init(HttpShipset shipSetInfo, bool enableSellButton, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(shipSetInfo);
        var weapons = shipSetInfo.weapons ?? [];
        var subsystems = shipSetInfo.subsystems ?? [];
        UILog.Debug(this, callback is null
            ? string.Format(CultureInfo.InvariantCulture, "init window, weapon buttons count - {0}, subsystem buttons count - {1}", weapons.Length, subsystems.Length)
            : "init window, buttons count - " + (weapons.Length + subsystems.Length).ToString(CultureInfo.InvariantCulture));
        LegacyWindowButtons.RemoveAll(this, allButtons, "remove all buttons, count - ");
        allButtons = [];
        currentHttpShipset = shipSetInfo;
        showSellButton = enableSellButton;
        if (shipDescription is { } text && text)
        {
            text.text = Utilities.ItemNameToLocalizedDescription(BackendManager.GetShip(shipSetInfo.shipId).name ?? "") + "\n";
        }
        sellButton?.EnableButton(showSellButton);
        buyButton?.EnableButton(!showSellButton);
        AddSlots(weapons, UIModulesWindow.WindowType.wepons, weaponButtonsContainer);
        AddSlots(subsystems, UIModulesWindow.WindowType.subsystems, subsystemsButtonsContainer);
        callback?.Invoke();
    }

    private void AddSlots(string[] ids, UIModulesWindow.WindowType wType, Transform? container)
    {
        for (int i = 0; i < ids.Length; i++)
        {
            string[] buttonParams = [ids[i] ?? "", i.ToString(CultureInfo.InvariantCulture)];
            UILog.Debug(this, "add new button, inputParams - " + buttonParams[0]);
            var button = LegacyWindowButtons.Add<UIModuleButton>(UIModuleButton.Template, container ?? transform, buttonParams, wType, OnSlotButton);
            if (button is not null)
            {
                button.EnableButton(showSellButton);
                allButtons.Add(button);
            }
        }
    }

    /// <summary>Whether a slot holds nothing: the id "empty" or a placeholder module by name.</summary>
    public static bool IsEmptySlot(string moduleId) =>
        moduleId == "empty" || Placeholders.IsEmptyModule(BackendManager.GetModule(moduleId));

    private void OnSlotButton(string[] inputParams, UIModulesWindow.WindowType wType)
    {
        if (HangarUIManager.Instance is not { } manager || !LegacyWindowButtons.TryModuleSlot(this, inputParams, out string moduleId, out int slot))
        {
            return;
        }
        if (!IsEmptySlot(moduleId))
        {
            manager.OpenModuleWindow(moduleId, slot, wType, true);
        }
        else if (wType == UIModulesWindow.WindowType.subsystems)
        {
            manager.OpenSubsystemsWindow(slot, false);
        }
        else if (wType == UIModulesWindow.WindowType.wepons)
        {
            manager.OpenWeaponsWindow(slot, false);
        }
    }

    /// <summary>The buy button: buys the previewed ship into the current shipset, closing this window and the shipyard on success.</summary>
    public void OnBuyShipButtonPressed()
    {
        if (HangarUIManager.Instance is not { } manager || currentHttpShipset is null)
        {
            return;
        }
        manager.BuyShip(UserManager.Instance?.userInfo.currentShipSetId ?? "", currentHttpShipset, () =>
        {
            Close();
            manager.CloseShipyardWindow();
        });
    }

    /// <summary>The sell button: sells the current shipset's ship, closing this window on success.</summary>
    public void OnSellShipButtonPressed() => HangarUIManager.Instance?.SellShip(UserManager.Instance?.userInfo.currentShipSetId ?? "", Close);

    private void OnShipSetsChange(string shipSetId)
    {
        if (UserManager.Instance?.GetShipSet(shipSetId) is not { } shipset)
        {
            UILog.Debug(this, "changed shipSet not found, window not refilled - " + LegacyText.ServerText(shipSetId));
            return;
        }
        Init(shipset, showSellButton, null);
    }
}
