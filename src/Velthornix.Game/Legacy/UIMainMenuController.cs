using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The legacy main menu: switches its panels and the hangar camera by menu state and runs the legacy hangar's
/// flows: a shop ship or module previewed on the stand, a shipset chosen, a new shipset slot, an old battle result,
/// a detail text and the battle server's counters. Leaving a 3D viewer for any other state undoes its preview.
/// </summary>
/// <remarks>Main thread only. Runs only in a scene that holds it; the notification panel's one-button notice calls <see cref="OnShipsBackButtonPressed"/>.</remarks>
public partial class UIMainMenuController : UIMenuController
{
    private static readonly Logger s_log = Log.For(nameof(UIMainMenuController));
    private static readonly WorldSingleton<UIMainMenuController> s_instance = new();

    /// <summary>The full-screen fade element.</summary>
    public UIElement? fade;

    /// <summary>The notification panel for loaders, questions and errors (the scene's global panel).</summary>
    public UINotification? notification;

    /// <summary>The balances.</summary>
    public UITopBarPlayerInfo? topbarInfo;

    /// <summary>The summary of the ship on the stand.</summary>
    public UIShipShortInfo? shipShortInfo;

    /// <summary>The characteristics of the ship on the stand.</summary>
    public UIShipInfoOld? shipInfo;

    /// <summary>One button per slot of the shown shipset.</summary>
    public UIModulesMenu? modulesMenu;

    /// <summary>The pilot's name, rank, experience and statistics.</summary>
    public UIPlayerInfo? playerInfo;

    /// <summary>The missions category menu.</summary>
    public UIMenuController? missionsMenu;

    /// <summary>The battle and transaction log.</summary>
    public UILogMenu? logsMenu;

    /// <summary>The module panel.</summary>
    public UIModuleInfoOLD? moduleInfo;

    /// <summary>The module shop list.</summary>
    public UIModulesList? modulesList;

    /// <summary>The ship shop list.</summary>
    public UIShipsList? shipsList;

    /// <summary>The pilot's shipsets and the add-slot button.</summary>
    public UIShipsMenu? shipsMenu;

    /// <summary>The characteristics panel of the shop preview.</summary>
    public UIShipInfoOld? buyHttpShip;

    /// <summary>The players-online line.</summary>
    public UIGameStatistics? gameStats;

    /// <summary>The detail text panel.</summary>
    public UIDetailedInfo? detailedInfo;

    /// <summary>A message panel switched by state.</summary>
    public UIWidget? notValid;

    /// <summary>A message panel switched by state.</summary>
    public UIWidget? messages;

    /// <summary>The battle server's battle count.</summary>
    public UIDynamicDescriptionLoader? battlesCount;

    /// <summary>The battle server's count of players in battles.</summary>
    public UIDynamicDescriptionLoader? playerInBattles;

    /// <summary>The battle server's count of players waiting.</summary>
    public UIDynamicDescriptionLoader? playerInQueue;

    /// <summary>The old battle result panel.</summary>
    public UIBattleResult? battleResult;

    /// <summary>The hangar camera rig.</summary>
    public HangarCamera? hangarCamera;

    /// <summary>A shop ship stands on the stand in place of the pilot's.</summary>
    public bool isShipChanged;

    /// <summary>A shop module sits in a slot in place of the slot's own.</summary>
    public bool isModuleChanged;

    /// <summary>The slot chosen last in the modules menu; -1 before any.</summary>
    public int m_moduleSlotId = -1;

    private bool _subscribed;

    /// <summary>The legacy main menu, or null.</summary>
    public static UIMainMenuController? Instance => s_instance.Instance;

    /// <summary>Raised by <see cref="OnShipsBackButtonPressed"/> as the ships view starts its return.</summary>
    public event Action? ShipsBackRequested;

    private static HangarShipManager? Stand => HangarManager.Instance?.hangarShipManager is { } m && m ? m : null;

    /// <summary>Wires the menu entries; the first menu also follows the battle server's status and registers.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (Instance is null)
        {
            BattlesClient.statusEvent += OnStatusMessage;
            _subscribed = true;
            s_instance.Register(this);
        }
    }

    /// <summary>The registered menu stops following the status and clears the registration.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            BattlesClient.statusEvent -= OnStatusMessage;
            _subscribed = false;
        }
        s_instance.Release(this);
    }

    /// <summary>
    /// Applies a state given as text (its number or member name) to the menu entries, then switches the panels to it,
    /// also when it was already the current state. A text that is no state is ignored, logged.
    /// </summary>
    public override void OnMenuStateChange(string menuState)
    {
        if (!TryParseState(menuState, out var state))
        {
            return;
        }
        base.OnMenuStateChange(menuState);
        SwitchPanels(state);
    }

    /// <summary>
    /// Shows the panels that share a bit with <paramref name="state"/> and hides the others, turns the camera, hides
    /// the battle result and the detail text, and undoes a ship preview (any state but the ship viewer) or a module
    /// preview (any state but the weapon viewer). The stored menu state does not change.
    /// </summary>
    public void SwitchPanels(MenuState state)
    {
        foreach (var panel in new UIWidget?[] { shipShortInfo, shipInfo, modulesMenu, playerInfo, missionsMenu, logsMenu, moduleInfo, modulesList, shipsList, shipsMenu, buyHttpShip, notValid, messages })
        {
            if (Live(panel) is { } p)
            {
                p.OnWidgetAction(state);
            }
        }
        Live(hangarCamera)?.OnMenuStateSwitch(state);
        Live(battleResult)?.Hide();
        Live(detailedInfo)?.Hide();
        if (state != MenuState.shipViewer && isShipChanged)
        {
            OnShipsBackButtonPressed(null);
        }
        if (state != MenuState.weaponViewer && isModuleChanged)
        {
            OnBackButtonPressed(null);
        }
    }

    /// <summary>Refreshes the modules menu for <paramref name="shipSet"/> and, unless its ship is the placeholder, the ship panels from the ship on the stand; else resets them.</summary>
    public void OnShipUpdate(HttpShipset? shipSet)
    {
        if (Live(modulesMenu) is { } menu)
        {
            if (shipSet is not null)
            {
                menu.Init(shipSet, OnModulesButtonPressed);
            }
            else
            {
                menu.RemoveButtons();
            }
        }
        if (shipSet is not null && !Placeholders.IsEmptyShip(BackendManager.GetShip(shipSet.shipId)))
        {
            var ship = Stand?.loadedShip;
            Live(shipShortInfo)?.Configure(shipSet);
            Live(shipInfo)?.CalculateStats(ship, shipSet);
            Live(buyHttpShip)?.CalculateStats(ship, shipSet);
        }
        else
        {
            Live(shipShortInfo)?.Reset();
            Live(shipInfo)?.Reset();
            Live(buyHttpShip)?.Reset();
        }
    }

    /// <summary>Shows the profile: balances, pilot panel, the log again, and the shipsets menu.</summary>
    public void OnUserInfoUpdate(UserInfo userInfo)
    {
        ArgumentNullException.ThrowIfNull(userInfo);
        Live(topbarInfo)?.SetInfo(userInfo);
        if (Live(playerInfo) is { } pilot)
        {
            UIPlayerInfo.Fill(pilot, userInfo);
        }
        if (Live(logsMenu) is { } log)
        {
            log.RemoveAllButtons();
            log.InitProcess(null);
        }
        Live(shipsMenu)?.Init(OnAddSlotButtonPressed, OnShipButtonPressed, null);
    }

    /// <summary>A slot of the modules menu: the module panel shows the slot's module, in buy mode for a placeholder; the camera looks at the slot.</summary>
    public void OnModulesButtonPressed(UIModuleActionButton.ButtonType buttonType, Dictionary<string, string> buttonParams)
    {
        if (!TryReadSlot(buttonParams, out int slot))
        {
            return;
        }
        m_moduleSlotId = slot;
        SwitchPanels(MenuState.shipModulesList);
        if (Live(hangarCamera) is { } camera)
        {
            if (buttonType == UIModuleActionButton.ButtonType.weapon)
            {
                camera.OnWeaponSelect(m_moduleSlotId);
            }
            else
            {
                camera.OnMenuStateSwitch(MenuState.outfitting);
            }
        }
        var module = BackendManager.GetModule(Params(buttonParams));
        bool buy = Placeholders.IsEmptyModule(module) || module.name == Placeholders.EmptyShip;
        if (Live(moduleInfo) is not { } panel)
        {
            return;
        }
        panel.Hide(0f, true, null);
        panel.SetSlotId(m_moduleSlotId);
        panel.Configure(buttonType, module, buy, () => panel.Show());
    }

    /// <summary>A module of the module list is previewed: shown in the module panel in buy mode and built into the chosen slot of the stand's ship.</summary>
    public void OnShowModuleButtonPressed(UIModuleActionButton.ButtonType buttonType, Dictionary<string, string> buttonParams)
    {
        isModuleChanged = true;
        var module = BackendManager.GetModule(Params(buttonParams));
        if (Live(moduleInfo) is not { } panel)
        {
            return;
        }
        panel.Hide(0f, true, null);
        panel.Configure(buttonType, module, true, () =>
        {
            var stand = Stand;
            stand?.RemoveModuleFormSlot(module, m_moduleSlotId);
            stand?.SetModuleToSlot(module, m_moduleSlotId, null);
            panel.Show();
        });
    }

    /// <summary>Leaves a module preview: the slot gets its own module back (or is emptied when it holds a placeholder), then the panels of the current state.</summary>
    public void OnBackButtonPressed(Dictionary<string, string>? buttonParams)
    {
        if (m_moduleSlotId != -1 && Live(moduleInfo)?.GetCurrentHttpModule() is { } shown && Stand is { } stand)
        {
            var current = UserManager.Instance?.GetCurrentShipSet();
            var slots = shown.isWeapon ? current?.weapons : current?.subsystems;
            string? own = slots is not null && m_moduleSlotId < slots.Length ? slots[m_moduleSlotId] : null;
            if (Placeholders.IsEmptyModuleId(own) || Placeholders.IsEmptyModule(BackendManager.GetModule(own)))
            {
                stand.RemoveModuleFormSlot(shown, m_moduleSlotId);
            }
            else
            {
                stand.ResetModule(BackendManager.GetModule(own), m_moduleSlotId, null);
            }
        }
        isModuleChanged = false;
        SwitchPanels(currentMenuState);
    }

    /// <summary>Builds the module shop list of <paramref name="buttonType"/>, then hides the modules menu and shows the list.</summary>
    public void ShowModulesList(UIModuleActionButton.ButtonType buttonType)
    {
        if (Live(modulesList) is not { } list)
        {
            return;
        }
        list.Init(OnBackButtonPressed, buttonType, OnShowModuleButtonPressed, () =>
        {
            if (Live(modulesMenu) is { } menu)
            {
                menu.Hide(0f, () => list.Show());
            }
            else
            {
                list.Show();
            }
        });
    }

    /// <summary>Builds the ship shop list, then hides the shipsets menu and shows the list (the type is not used).</summary>
    public void ShowShipsList(UIModuleActionButton.ButtonType buttonType)
    {
        if (Live(shipsList) is not { } list)
        {
            return;
        }
        list.Init(OnShipsBackButtonPressed, OnShowShipsButtonPressed, () =>
        {
            if (Live(shipsMenu) is { } menu)
            {
                menu.Hide(0f, () => list.Show());
            }
            else
            {
                list.Show();
            }
        });
    }

    /// <summary>A ship of the ship shop is previewed on the stand with every slot empty; the ship already on the stand changes nothing.</summary>
    public void OnShowShipsButtonPressed(UIModuleActionButton.ButtonType buttonType, Dictionary<string, string> inputButtonParams)
    {
        string shipId = Params(inputButtonParams);
        var shipSet = new HttpShipset(shipId);
        if (Stand?.loadedHttpShip is { } shown && shown.shipId == shipSet.shipId)
        {
            return;
        }
        Corousync.WaitForComplete(() =>
        {
            isShipChanged = true;
            Live(shipShortInfo)?.Configure(shipSet);
            if (Live(buyHttpShip) is { } info)
            {
                info.isBuy = true;
            }
            void ShowBoth()
            {
                Live(shipShortInfo)?.Show();
                Live(buyHttpShip)?.Show();
            }
            if (Stand is { } stand)
            {
                stand.LoadShip(shipSet, ShowBoth);
            }
            else
            {
                ShowBoth();
            }
        }, HideStep(shipShortInfo, false), HideStep(buyHttpShip, true));
    }

    /// <summary>Leaves the ships view: the pilot's current shipset goes back on the stand and the ship panels show it. The argument is not used.</summary>
    public virtual void OnShipsBackButtonPressed(Dictionary<string, string>? inputButtonPatams)
    {
        ShipsBackRequested?.Invoke();
        Corousync.WaitForComplete(() =>
        {
            if (Stand is not { } stand)
            {
                return;
            }
            stand.ResetShip(() =>
            {
                var current = UserManager.Instance?.GetCurrentShipSet();
                if (current is null)
                {
                    return;
                }
                Live(shipShortInfo)?.Configure(current);
                Live(shipInfo)?.CalculateStats(stand.loadedShip, current);
                Live(buyHttpShip)?.CalculateStats(stand.loadedShip, current);
            });
        },
        next =>
        {
            HideStep(shipShortInfo, false)(next);
            // Cleared before the switch, so the switch does not come back here.
            isShipChanged = false;
            SwitchPanels(MenuState.unknown);
        },
        HideStep(buyHttpShip, true));
    }

    /// <summary>A shipset of the shipsets menu is chosen: the backend selects it, then the stand shows it.</summary>
    public void OnShipButtonPressed(UIModuleActionButton.ButtonType buttonType, Dictionary<string, string> buttonParams)
    {
        string id = Params(buttonParams);
        Corousync.WaitForComplete(() =>
        {
            void Shown()
            {
                var current = UserManager.Instance?.GetCurrentShipSet();
                if (Live(buyHttpShip) is { } info)
                {
                    info.isBuy = current is null || Placeholders.IsEmptyShip(BackendManager.GetShip(current.shipId));
                }
                Live(shipShortInfo)?.Show(0.1f);
                Live(buyHttpShip)?.Show();
            }
            if (Stand is { } stand)
            {
                stand.ResetShip(Shown);
            }
            else
            {
                Shown();
            }
        },
        HideStep(shipShortInfo, false),
        HideStep(buyHttpShip, true),
        next => SelectShipset(id, next));
    }

    /// <summary>Asks whether to buy a new shipset slot ("N/A" stands for the price), then buys it and refreshes the menu.</summary>
    public void OnAddSlotButtonPressed(Dictionary<string, string>? inputButtonParams)
    {
        if (Live(notification) is not { } panel)
        {
            return;
        }
        string question = string.Format(CultureInfo.CurrentCulture, "{0} {1} {2} CR?", LegacyText.T("buy"), LegacyText.T("new-slot").ToLower(CultureInfo.CurrentCulture), "N/A");
        panel.ShowFullNotification(question, LegacyText.T("yes"), "true", _ =>
        {
            var before = currentMenuState;
            panel.SwitchToProcess(0.5f, LegacyText.T("hangar-data-processing"), () =>
            {
                OnMenuStateChange("1");
                if (UserManager.Instance is not { } users || !users)
                {
                    return;
                }
                // A refusal shows as the panel's one-button notice, whose "ok" puts the pilot's ship back.
                users.userInfo.AddShipset(_ => Refresh(panel, before, () => OnMenuStateChange("32")), () => RestoreState(before, hidePanel: false));
            });
        }, LegacyText.T("no"), "false", _ => panel.Hide());
    }

    /// <summary>A battle row of the log: its "params" is the battle id.</summary>
    public void OnBattleInfoButton(Dictionary<string, string> buttonParams) => OnBattleInfoButton(Params(buttonParams));

    /// <summary>Shows the old battle result of the profile's battle <paramref name="battleId"/>; an id the profile lacks shows nothing, logged.</summary>
    public void OnBattleInfoButton(string battleId)
    {
        HttpBattle battle;
        try
        {
            battle = UserManager.Instance?.userInfo.GetBattle(battleId) ?? throw new KeyNotFoundException($"Battle {battleId} does not exist");
        }
        catch (KeyNotFoundException e)
        {
            s_log.Warning(LegacyText.ServerText(e.Message));
            return;
        }
        SwitchPanels(MenuState.unknown);
        if (Live(battleResult) is { } result)
        {
            result.Init(battle);
            result.Show(0.2f);
        }
    }

    /// <summary>A transaction row of the log; nothing follows.</summary>
    public void OnTransactionInfoButton(Dictionary<string, string> buttonParams) => _ = buttonParams?.GetValueOrDefault("params");

    /// <summary>Shows the detail text panel with <paramref name="inputLabel"/> and <paramref name="inputContent"/>.</summary>
    public void OnDetailedInfo(string inputLabel, string inputContent)
    {
        SwitchPanels(MenuState.unknown);
        if (Live(detailedInfo) is { } info)
        {
            info.SetContentText(inputLabel, inputContent);
            info.Show(0.2f);
        }
    }

    /// <summary>Changes the notification panel's text after 1 s, then runs <paramref name="callback"/>.</summary>
    public void ChangeNotificationMessage(string notificationMessage, Action? callback) => ChangeNotificationMessage(1f, notificationMessage, callback);

    /// <summary>Changes the notification panel's text after <paramref name="delay"/>, then runs <paramref name="callback"/>; without a panel nothing happens.</summary>
    public void ChangeNotificationMessage(float delay, string notificationMessage, Action? callback) =>
        Live(notification)?.ChangeNotificationMessage(delay, notificationMessage, callback);

    /// <summary>The battle server's status: players online on the online line, and the three counters.</summary>
    public void OnStatusMessage(BattlesStatusMessage statusMessage)
    {
        ArgumentNullException.ThrowIfNull(statusMessage);
        Live(gameStats)?.SetStatisticInfo("", statusMessage.playersOnline.ToString(CultureInfo.CurrentCulture));
        Live(playerInBattles)?.SetValue(statusMessage.playersInBattles.ToString(CultureInfo.CurrentCulture));
        Live(playerInQueue)?.SetValue(statusMessage.playersInQueue.ToString(CultureInfo.CurrentCulture));
        Live(battlesCount)?.SetValue(statusMessage.battlesOnline.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// After a sale, purchase or new slot went through: the profile is fetched again, the menu shows the current
    /// shipset and the profile, the panel hides and <paramref name="then"/> switches the state. A failed fetch shows
    /// the shared error dialog and returns the menu to <paramref name="before"/>.
    /// </summary>
    internal void Refresh(UINotification? panel, MenuState before, Action then)
    {
        BackendManager.FetchFullCharacterData(e =>
        {
            ApplicationManager.OnError(e);
            RestoreState(before, hidePanel: true);
        }, _ =>
        {
            OnShipUpdate(UserManager.Instance?.GetCurrentShipSet());
            if (UserManager.Instance is { } users && users)
            {
                OnUserInfoUpdate(users.userInfo);
            }
            Live(panel)?.Hide();
            then();
        });
    }

    /// <summary>A flow failed after its switch to state 1: the panel hides (unless asked not to) and the menu goes back to <paramref name="before"/>.</summary>
    internal void RestoreState(MenuState before, bool hidePanel)
    {
        if (hidePanel)
        {
            Live(notification)?.Hide();
        }
        if (before != 0)
        {
            OnMenuStateChange(((int)before).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The "params" value of a parameter table ("" when absent).</summary>
    internal static string Params(Dictionary<string, string>? buttonParams) =>
        buttonParams is not null && buttonParams.TryGetValue("params", out string? value) ? value ?? "" : "";

    /// <summary>The component, or null when it is missing or destroyed.</summary>
    internal static T? Live<T>(T? component) where T : Component => component is not null && component ? component : null;

    private static bool TryParseState(string? menuState, out MenuState state)
    {
        state = 0;
        if (menuState is null)
        {
            s_log.Warning("A menu state without a value is ignored");
            return false;
        }
        try
        {
            state = ParseState(menuState);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            s_log.Warning($"'{LegacyText.ServerText(menuState)}' is no menu state; ignored");
            return false;
        }
    }

    private static bool TryReadSlot(Dictionary<string, string>? buttonParams, out int slot)
    {
        slot = -1;
        if (buttonParams is not null && buttonParams.TryGetValue("slot", out string? text)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out slot))
        {
            return true;
        }
        s_log.Warning("A slot button without a readable slot is ignored");
        return false;
    }

    private static Action<Action> HideStep(UIElement? element, bool breaking) => next =>
    {
        if (Live(element) is { } e)
        {
            if (breaking)
            {
                e.Hide(0f, true, next);
            }
            else
            {
                e.Hide(0f, next);
            }
        }
        else
        {
            next();
        }
    };

    // The selection's wait ends also when it fails; the stand then shows the current shipset again.
    private static void SelectShipset(string id, Action next)
    {
        if (UserManager.Instance is not { } users || !users)
        {
            next();
            return;
        }
        users.SelectShipSet(id, next, next);
    }
}
