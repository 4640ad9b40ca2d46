using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The older window set's manager: opens the shipyard, outfitting, module list and module windows over a darkened
/// screen, shows the loader, and checks and confirms purchases and sales before they go to the backend. After each
/// successful purchase, sale or new slot it refetches the profile and announces the change, so the lists and checks
/// read what the backend now holds.
/// </summary>
/// <remarks>The first instance registers itself; a later copy subscribes to nothing. Main thread only.</remarks>
public class HangarUIManager : SingletonBehaviour<HangarUIManager>
{
    /// <summary>The fade towards black under an opening window or the loader.</summary>
    public static readonly Color Darkened = new(0f, 0f, 0f, 0.8f);

    /// <summary>The registered manager, or null.</summary>
    public static HangarUIManager? Instance => Registered;

    /// <summary>The player's ship list.</summary>
    public UIShipList? uIShipList;

    /// <summary>The shipyard.</summary>
    public UIShipyardWindow? uIShipyardWindow;

    /// <summary>The outfitting window.</summary>
    public UIOutfittingWindow? uIOutfittingWindow;

    /// <summary>The module list.</summary>
    public UIModulesWindow? uIModulesWindow;

    /// <summary>The module window.</summary>
    public UIModuleWindow? uIModuleWindow;

    /// <summary>The confirm window.</summary>
    public UISubmitWindow? uISubmitWindow;

    /// <summary>The player statistics panel.</summary>
    public UIPlayerStatistic? uIPlayerStatistic;

    protected override void Awake()
    {
        base.Awake();
        if (IsRegistered)
        {
            UserManager.ShipSetsChangeEvent += UpdateShipButtonsList;
        }
    }

    protected override void OnDestroy()
    {
        if (IsRegistered)
        {
            UserManager.ShipSetsChangeEvent -= UpdateShipButtonsList;
        }
        base.OnDestroy();
    }

    protected override void Start() => Init();

    /// <summary>Fills the ship list from the profile and fetches the full character data, refreshing the statistics when it arrives.</summary>
    public void Init()
    {
        Live(uIShipList)?.Init(UserManager.Instance?.GetShipSets(), null);
        if (BackendManager.instance is null)
        {
            UILog.Debug(this, "no backend, full character data not fetched");
            return;
        }
        BackendManager.FetchFullCharacterData(ApplicationManager.OnError, _ => UpdateUIPlayerInfo());
    }

    /// <summary>As <see cref="Init"/>; the handler of <see cref="UserManager.ShipSetsChangeEvent"/>.</summary>
    public void UpdateShipButtonsList(string id) => Init();

    /// <summary>Refreshes the player statistics panel.</summary>
    public void UpdateUIPlayerInfo() => Live(uIPlayerStatistic)?.UpdateStatistic();

    /// <summary>Reads the profile anew and then announces the current shipset as changed.</summary>
    public void RefetchProfile() =>
        BackendManager.FetchFullCharacterData(ApplicationManager.OnError,
            _ => UserManager.RaiseShipSetsChange(UserManager.Instance?.userInfo.currentShipSetId ?? ""));

    // ---- loader ----

    /// <summary>Darkens the screen and shows the loader with the translation of <paramref name="descriptionCode"/>.</summary>
    public void ShowLoader(string descriptionCode)
    {
        SceneFadeInOut.Instance?.FadeTo(Darkened);
        UILoader.Instance?.SetLabelText(LegacyText.T(descriptionCode));
        UILoader.Instance?.ShowLoader(true);
    }

    /// <summary>Fades to clear, then switches the fade image off and takes the loader away.</summary>
    public void HideLoader()
    {
        if (SceneFadeInOut.Instance is { } fade)
        {
            fade.FadeTo(Color.clear, () =>
            {
                fade.EnableTexture(false);
                UILoader.Instance?.ShowLoader(false);
            });
        }
        else
        {
            UILoader.Instance?.ShowLoader(false);
        }
    }

    /// <summary>The loader for the hangar.</summary>
    public void HangarLoader() => ShowLoader("hangar-loader-process");

    /// <summary>The loader for a match search.</summary>
    public void SearchMatchesLoader() => ShowLoader("search-matches-process");

    /// <summary>The loader for a match creation.</summary>
    public void CreateMatchLoader() => ShowLoader("create-match-process");

    /// <summary>The loader while connecting.</summary>
    public void ConnectingLoader() => ShowLoader("connecting-process");

    /// <summary>The loader while waiting for players.</summary>
    public void ConnectedLoader() => ShowLoader("waiting-for-a-players-process");

    /// <summary>A request started.</summary>
    public void OnRequestStart(object? request) => ShowLoader("user_data_processing");

    /// <summary>A request failed: its text, made plain, in the info window.</summary>
    public void OnRequestError(HttpError? error) => Info(LegacyText.ServerText(error?.error));

    /// <summary>A request ended.</summary>
    public void OnRequestComplete(object? request) => HideLoader();

    // ---- windows ----

    /// <summary>The shipyard of every catalogue ship.</summary>
    public void OpenShipyardWindow()
    {
        if (Live(uIShipyardWindow) is not { } window)
        {
            return;
        }
        Darken();
        window.Init(BackendManager.GetAllShips(), () => OpenOver(window));
    }

    /// <summary>The weapon list for slot <paramref name="weaponSlotId"/>.</summary>
    public void OpenWeaponsWindow(int weaponSlotId, bool enableSellButton) =>
        OpenModules(weaponSlotId, BackendManager.GetWeaponModules(), UIModulesWindow.WindowType.wepons, enableSellButton);

    /// <summary>The subsystem list for slot <paramref name="subsystemSlotId"/>.</summary>
    public void OpenSubsystemsWindow(int subsystemSlotId, bool enableSellButton) =>
        OpenModules(subsystemSlotId, BackendManager.GetSubsystemModules(), UIModulesWindow.WindowType.subsystems, enableSellButton);

    private void OpenModules(int slot, List<HttpModule> modules, UIModulesWindow.WindowType wType, bool enableSellButton)
    {
        if (Live(uIModulesWindow) is not { } window)
        {
            return;
        }
        Darken();
        window.Init(slot, modules, wType, enableSellButton, () => OpenOver(window));
    }

    /// <summary>The outfitting window for <paramref name="shipSetInfo"/>; nothing for no shipset or an "empty-ship" one.</summary>
    public void OpenOutfittingWindow(HttpShipset? shipSetInfo, bool enableSellButton)
    {
        if (shipSetInfo is null || BackendManager.GetShip(shipSetInfo.shipId).name == Placeholders.EmptyShip || Live(uIOutfittingWindow) is not { } window)
        {
            return;
        }
        Darken();
        window.Init(shipSetInfo, enableSellButton, () => OpenOver(window));
    }

    /// <summary>The outfitting window for the current shipset, with selling.</summary>
    public void OpenCurrentShipOutfittingWindow() => OpenOutfittingWindow(UserManager.Instance?.GetCurrentShipSet(), true);

    /// <summary>The module window for the catalogue module <paramref name="moduleId"/> in a slot.</summary>
    public void OpenModuleWindow(string moduleId, int moduleSlotId, UIModulesWindow.WindowType wType, bool enableSellButton)
    {
        var module = BackendManager.GetModule(moduleId);
        if (Live(uIModuleWindow) is not { } window)
        {
            return;
        }
        Darken();
        window.Init(moduleSlotId, module, wType, enableSellButton);
        OpenOver(window);
    }

    /// <summary>Closes the shipyard.</summary>
    public void CloseShipyardWindow() => Live(uIShipyardWindow)?.Close();

    /// <summary>Closes the module list.</summary>
    public void CloseModulesWindow() => Live(uIModulesWindow)?.Close();

    /// <summary>Closes the outfitting window.</summary>
    public void CloseOutfittingWindow() => Live(uIOutfittingWindow)?.Close();

    /// <summary>Closes the module window.</summary>
    public void CloseModuleWindow() => Live(uIModuleWindow)?.Close();

    /// <summary>Closes the confirm window.</summary>
    public void CloseSubmitWindow() => Live(uISubmitWindow)?.Close();

    /// <summary>Asks <paramref name="message"/> in the confirm window; <paramref name="submit"/> runs when the player confirms.</summary>
    public void OpenSubmitWindow(string message, Action submit) => Live(uISubmitWindow)?.Init(message, submit);

    // ---- buying and selling ----

    /// <summary>As <see cref="BuyShip(string, HttpShipset, Action?)"/> without a completion.</summary>
    public void BuyShip(string shipSlotId, HttpShipset shipSetInfo) => BuyShip(shipSlotId, shipSetInfo, null);

    /// <summary>Buys the ship of <paramref name="shipSetInfo"/> into the current shipset, which must hold no ship.</summary>
    public void BuyShip(string shipSlotId, HttpShipset shipSetInfo, Action? submit)
    {
        ArgumentNullException.ThrowIfNull(shipSetInfo);
        var current = UserManager.Instance?.GetCurrentShipSet();
        if (current is null || BackendManager.GetShip(current.shipId).name != Placeholders.EmptyShip)
        {
            Refuse("selected slot already in use", "selected_slot_already_in_use");
            return;
        }
        string shipId = shipSetInfo.shipId ?? "";
        Ask("buy", Utilities.ItemNameToLocalizedName(BackendManager.GetShip(shipId).name ?? ""),
            users => users.BuyShip(shipId, Done(submit)));
    }

    /// <summary>As <see cref="SellShip(string, Action?)"/> without a completion.</summary>
    public void SellShip(string shipSlotId) => SellShip(shipSlotId, null);

    /// <summary>Sells the ship of the current shipset; refused when the shipset <paramref name="shipSlotId"/> is unknown or holds no ship.</summary>
    public void SellShip(string shipSlotId, Action? submit)
    {
        var shipset = UserManager.Instance?.GetShipSet(shipSlotId);
        var ship = BackendManager.GetShip(shipset?.shipId);
        if (shipset is null || ship.name == Placeholders.EmptyShip)
        {
            if (shipset is null)
            {
                UILog.Debug(this, "shipSet not found - " + LegacyText.ServerText(shipSlotId));
            }
            Refuse("selected slot is empty", "selected_slot_is_empty");
            return;
        }
        Ask("sell", LegacyText.T(ship.name ?? ""), users => users.SellShip(Done(submit)));
    }

    /// <summary>Buys <paramref name="moduleInfo"/> into a slot of the shipset <paramref name="shipSetId"/>, which must hold a placeholder.</summary>
    public void BuyModule(int moduleSlotId, HttpModule moduleInfo, UIModulesWindow.WindowType wType, string shipSetId, Action? submit)
    {
        ArgumentNullException.ThrowIfNull(moduleInfo);
        var shipset = UserManager.Instance?.GetShipSet(shipSetId);
        var slots = shipset is null ? null : moduleInfo.isWeapon ? shipset.weapons : shipset.subsystems;
        if (shipset is null || UserManager.Instance?.GetCurrentShipSet() is null)
        {
            Refuse("selected slot is empty", "selected_slot_is_empty");
            return;
        }
        if (slots is null || moduleSlotId < 0 || moduleSlotId >= slots.Length)
        {
            Refuse("slot outside the shipset - " + moduleSlotId.ToString(CultureInfo.InvariantCulture), "wrong-slot");
            return;
        }
        string placeholder = moduleInfo.isWeapon ? Placeholders.EmptyWeapon : Placeholders.EmptySubsystem;
        if (BackendManager.GetModule(slots[moduleSlotId]).name != placeholder)
        {
            Refuse("selected slot already in use", "selected_slot_already_in_use");
            return;
        }
        string moduleId = moduleInfo._id ?? "";
        Ask("buy", Utilities.ItemNameToLocalizedName(moduleInfo.name ?? ""), users => users.BuyModule(moduleId, moduleSlotId, Done(submit)));
    }

    /// <summary>Sells what the current shipset holds in a slot of the kind <paramref name="wType"/>.</summary>
    public void SellModule(int moduleSlotId, HttpModule moduleInfo, UIModulesWindow.WindowType wType, Action? submit)
    {
        ArgumentNullException.ThrowIfNull(moduleInfo);
        var current = UserManager.Instance?.GetCurrentShipSet();
        bool weapon = wType == UIModulesWindow.WindowType.wepons;
        var slots = weapon ? current?.weapons : current?.subsystems;
        if (current is null)
        {
            Refuse("selected slot is empty", "selected_slot_is_empty");
            return;
        }
        if (slots is null || moduleSlotId < 0 || moduleSlotId >= slots.Length)
        {
            Refuse("slot outside the shipset - " + moduleSlotId.ToString(CultureInfo.InvariantCulture), "wrong-slot");
            return;
        }
        Ask("sell", Utilities.ItemNameToLocalizedName(moduleInfo.name ?? ""), users => users.SellModule(moduleSlotId, weapon, Done(submit)));
    }

    // ---- helpers ----

    private void Ask(string verb, string item, Action<UserManager> action) =>
        OpenSubmitWindow(string.Format(CultureInfo.CurrentCulture, "{0} {1}?", LegacyText.T(verb), item), () =>
        {
            if (UserManager.Instance is { } users)
            {
                action(users);
            }
        });

    // The success of a purchase or sale: the caller's completion, then the profile read anew.
    private Action Done(Action? submit) => () =>
    {
        submit?.Invoke();
        RefetchProfile();
    };

    private void Refuse(string line, string term)
    {
        UILog.Debug(this, line);
        Info(LegacyText.T(term));
    }

    private static void Info(string message) => UIInfoWindow.Instance?.Init(message);

    private static void Darken() => SceneFadeInOut.Instance?.FadeTo(Darkened);

    private static void OpenOver(UIWindowOld2 window)
    {
        window.Open();
        if (SceneFadeInOut.Instance is { } fade)
        {
            fade.FadeTo(Color.clear, () => fade.EnableTexture(false));
        }
    }

    private static T? Live<T>(T? component) where T : Component => component is not null && component ? component : null;
}
