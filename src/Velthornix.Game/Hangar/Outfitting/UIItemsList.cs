using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// The outfitting window's scrolling list: on request the profile's shipset slots, the ship shop or the modules
/// that fit one slot. Each load rebuilds the entries from the templates under <see cref="container"/>, fades the list
/// in and then calls back; pressing an entry hands its record to <see cref="uiOutfitting"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UIItemsList : UIObject
{
    private static readonly Logger s_log = Log.For(nameof(UIItemsList));

    /// <summary>Where selections go.</summary>
    public UIOutfitting? uiOutfitting;

    /// <summary>The parent of the entries (the scroll view's content).</summary>
    public RectTransform? container;

    /// <summary>The template of module entries.</summary>
    public UIItemButton? itemButtonTemplate;

    /// <summary>The template of ship and shipset entries.</summary>
    public UIShipItemButton? shipButtonTemplate;

    /// <summary>The entry that buys a new shipset slot: shown in the shipset list only, and kept last.</summary>
    public GameObject? buyNewSlot;

    /// <summary>The current entries, one cell per input record; cells of skipped records stay empty.</summary>
    public UIItemButton?[] m_buttons = [];

    /// <summary>The shipset slot list.</summary>
    public void LoadShipsets(IReadOnlyList<HttpShipset?>? shipsets) => LoadShipsets(shipsets, null);

    /// <summary>The shipset slot list, then <paramref name="callback"/> once it has faded in.</summary>
    public void LoadShipsets(IReadOnlyList<HttpShipset?>? shipsets, Action? callback)
    {
        var list = shipsets ?? [];
        Begin(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } shipset || NewShipButton() is not { } button)
            {
                continue;
            }
            m_buttons[i] = button;
            var ship = BackendManager.GetShip(shipset.shipId);
            button.SetAsyncIcon(ship.name ?? "");
            button.SetSelected(shipset.active);
            button.SetSelectorLabel(LocalizationManager.GetTermTranslation("selected").ToUpperInvariant());
            if (!Placeholders.IsEmptyShip(ship))
            {
                button.SetSubtext(ItemTexts.ShipClass(ship));
                button.SetRank(Placeholders.RankNumeralOf(ship.rankId));
                button.SetAdditionalInfo("");
                button.ApplyColor();
                SetShipName(button, ship);
            }
            else
            {
                button.SetLabel(LocalizationManager.GetTermTranslation("empty"));
            }
            button.SetCallback(shipset, OnShipsetSelected);
        }
        if (buyNewSlot is not null)
        {
            buyNewSlot.SetActive(true);
            buyNewSlot.transform.SetAsLastSibling();
        }
        End(callback);
    }

    /// <summary>The ship shop (the placeholder ship is left out).</summary>
    public void LoadShips(IReadOnlyList<HttpShip?>? ships) => LoadShips(ships, null);

    /// <summary>The ship shop, then <paramref name="callback"/> once it has faded in.</summary>
    public void LoadShips(IReadOnlyList<HttpShip?>? ships, Action? callback)
    {
        var list = ships ?? [];
        var user = UserManager.Instance?.userInfo ?? new UserInfo();
        string? currentShipId = UserManager.Instance?.GetCurrentShipSet()?.shipId;
        Begin(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } ship || ship.name == Placeholders.EmptyShip || NewShipButton() is not { } button)
            {
                continue;
            }
            m_buttons[i] = button;
            button.SetAsyncIcon(ship.name ?? "");
            SetShipName(button, ship);
            button.SetSubtext(ItemTexts.ShipClass(ship));
            button.SetRank(Placeholders.RankNumeralOf(ship.rankId));
            SetPrice(button, user, ship.price, ship.currencyId);
            button.Lock(ItemTexts.LockedByRank(user, ship.currencyId, ship.rankId));
            button.SetSelectorLabel(LocalizationManager.GetTermTranslation("bought").ToUpperInvariant());
            button.SetSelected(currentShipId is not null && ship._id == currentShipId);
            button.SetCallback(ship, OnShipSelected);
        }
        HideNewSlot();
        End(callback);
    }

    /// <summary>The module shop of the window's current slot; <paramref name="iconName"/> is not used.</summary>
    public void LoadModules(IReadOnlyList<HttpModule?>? modules, string? iconName) => LoadModules(modules, iconName, null, null);

    /// <summary>
    /// The module shop of the window's current slot: weapons whose projectile's slot type differs from the slot
    /// filter on <paramref name="mountPoint"/> are dropped (none when there is no filter or it accepts any), then
    /// one entry per remaining module that is not a placeholder; <paramref name="callback"/> once faded in.
    /// </summary>
    public void LoadModules(IReadOnlyList<HttpModule?>? modules, string? iconName, Action? callback, Transform? mountPoint)
    {
        int slotType = SlotTypeOf(mountPoint);
        var kept = new List<HttpModule>(modules?.Count ?? 0);
        foreach (var module in modules ?? [])
        {
            if (module is not null && Fits(module, slotType))
            {
                kept.Add(module);
            }
        }
        var user = UserManager.Instance?.userInfo ?? new UserInfo();
        var current = UserManager.Instance?.GetCurrentShipSet();
        int slot = uiOutfitting?.m_currentSlotId ?? -1;
        string installed = LocalizationManager.GetTermTranslation("installed").ToUpperInvariant();
        Begin(kept.Count);
        for (int i = 0; i < kept.Count; i++)
        {
            var module = kept[i];
            if (Placeholders.IsEmptyModule(module) || NewItemButton() is not { } button)
            {
                continue;
            }
            m_buttons[i] = button;
            button.SetAsyncIcon(module.name ?? "");
            button.SetSelectorLabel(installed);
            button.SetSelected(module._id is not null && module._id == Placeholders.SlotModuleId(current, slot, module.isWeapon));
            button.Lock(ItemTexts.LockedByRank(user, module.currencyId, module.rankId));
            button.SetLabel(ItemTexts.LocalisedName(module.name).ToUpperInvariant());
            button.SetRank(Placeholders.RankNumeralOf(module.rankId));
            SetPrice(button, user, module.price, module.currencyId);
            button.SetCallback(module, OnModuleSelected);
        }
        HideNewSlot();
        End(callback);
    }

    /// <summary>Destroys every entry and forgets them.</summary>
    public void RemoveAllButtons()
    {
        foreach (var button in m_buttons)
        {
            if (button is not null && button)
            {
                Destroy(button.gameObject);
            }
        }
        m_buttons = [];
    }

    /// <summary>A shipset entry's press.</summary>
    public void OnShipsetSelected(object? record)
    {
        if (record is HttpShipset shipset)
        {
            UIOutfitting.Bound(this, uiOutfitting)?.OnListShipsetSelected(shipset);
        }
    }

    /// <summary>A ship entry's press.</summary>
    public void OnShipSelected(object? record)
    {
        if (record is HttpShip ship)
        {
            UIOutfitting.Bound(this, uiOutfitting)?.OnListShipSelected(ship);
        }
    }

    /// <summary>A module entry's press.</summary>
    public void OnModuleSelected(object? record)
    {
        if (record is HttpModule module)
        {
            UIOutfitting.Bound(this, uiOutfitting)?.OnListModuleSelected(module);
        }
    }

    /// <summary>The slot type a mounting point accepts: its weapon slot filter's, or -1 (any) without one.</summary>
    public static int SlotTypeOf(Transform? mountPoint) =>
        mountPoint is not null && mountPoint && mountPoint.GetComponent<WeaponSlotFilter>() is { } filter ? (int)filter.slotType : (int)WeaponSlotType.ANY;

    /// <summary>Whether a module may be listed for a slot type: subsystems always, weapons when the type is any or their projectile's.</summary>
    public static bool Fits(HttpModule module, int slotType)
    {
        ArgumentNullException.ThrowIfNull(module);
        return !module.isWeapon || slotType == (int)WeaponSlotType.ANY || BackendManager.GetProjectile(module.moduleDetailId).slotType == slotType;
    }

    private static void SetShipName(UIItemButton button, HttpShip ship)
    {
        if (ItemTexts.ShipName(ItemTexts.LocalisedName(ship.name)) is { } name)
        {
            button.SetLabel(name);
        }
        else
        {
            s_log.Error("cant load: " + ship.name);
        }
    }

    private static void SetPrice(UIItemButton button, UserInfo user, int price, string? currencyId)
    {
        string? currency = ItemTexts.Currency(currencyId);
        button.SetAdditionalInfo(MoneyText.PriceLine(price, currency));
        button.SetAdditionalColor(MoneyText.PriceColor(price, MoneyText.Balance(user, currency), currency));
        button.ApplyColor();
    }

    private void Begin(int count)
    {
        RemoveAllButtons();
        m_buttons = new UIItemButton?[count];
    }

    private void End(Action? callback) => Show(1f, DefaultFadeTime, callback);

    private void HideNewSlot()
    {
        if (buyNewSlot is not null && buyNewSlot.activeSelf)
        {
            buyNewSlot.SetActive(false);
        }
    }

    private UIShipItemButton? NewShipButton() => shipButtonTemplate is null ? null : Place(shipButtonTemplate);

    private UIItemButton? NewItemButton() => itemButtonTemplate is null ? null : Place(itemButtonTemplate);

    private T Place<T>(T template) where T : UIItemButton
    {
        var button = Instantiate(template, container is not null ? container.transform : transform);
        button.gameObject.SetActive(true);
        button.transform.localScale = Vector3.One;
        // A copy starts without the template's listeners: its control is bound to the copy itself.
        button.GetComponent<Button>()?.onClick.AddListener(button.OnButtonPressed);
        return button;
    }
}
