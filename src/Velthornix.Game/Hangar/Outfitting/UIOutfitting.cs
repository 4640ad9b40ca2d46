using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Input;
using Velthornix.Engine.Localization;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// The hangar's outfitting window. From the main panel the player moves through four levels: 0 the shipset slots;
/// 1 the ship shop of an empty slot, the slot overview of a fitted ship, or the viewer over the shipset list; 2 the
/// module shop of one slot or the ship shop opened from the overview; 3 the viewer over level 2. Back walks them down
/// and, at level 0, closes the window. The priced operations started from its panels (apply a shipset, open a new
/// slot, buy and sell ships and modules) live in the other half of this class.
/// </summary>
/// <remarks>
/// The window holds references and selections only: the records belong to the catalogue and the profile, which every
/// refresh replaces, so a held record may be an older object with the same content. Main thread only.
/// </remarks>
public partial class UIOutfitting : UIWindow
{
    /// <summary>The analytics event of every opening.</summary>
    public const string ShowEvent = "Show outfitting";

    /// <summary>The hint keys (also their preferences keys and content terms) and the terms of their titles.</summary>
    public const string MainHint = "tutorial-outfitting-main";

    /// <inheritdoc cref="MainHint"/>
    public const string ConfiguringHint = "tutorial-outfitting-configuring";

    /// <inheritdoc cref="MainHint"/>
    public const string ShipsHint = "tutorial-outfitting-ships";

    /// <inheritdoc cref="MainHint"/>
    public const string WeaponsHint = "tutorial-outfitting-weapons";

    /// <inheritdoc cref="MainHint"/>
    public const string SubsystemsHint = "tutorial-outfitting-subsystems";

    /// <summary>The window's fade, seconds.</summary>
    public const float FadeTime = 0.2f;

    /// <summary>The viewer's orbit distance for the whole ship.</summary>
    public const float ShipViewerDistance = -16.5f;

    /// <summary>The viewer's orbit distance for a weapon.</summary>
    public const float WeaponViewerDistance = -12f;

    /// <summary>The viewer's zoom multiplier for the whole ship.</summary>
    public const float ViewerZoom = 1.2f;

    /// <summary>The window's Back control; fades with the window.</summary>
    public UIObject? backButton;

    /// <summary>The hangar's battle control; hidden while the window is open, shown again when it closes.</summary>
    public UIObject? battleButton;

    /// <summary>The hangar camera rig.</summary>
    public HangarCamera? hangarCamera;

    /// <summary>The item list: shipsets, ships or modules.</summary>
    public UIItemsList? itemsList;

    /// <summary>The item information panel.</summary>
    public UIItemInfo? itemInfo;

    /// <summary>The slot overview of the fitted ship.</summary>
    public UIScreenModules? uiScreenModules;

    /// <summary>The hangar's main panel; hidden while the window is open.</summary>
    public UIObject? main;

    /// <summary>The level of the back stack, 0 to 3.</summary>
    public int m_iternalWindows;

    /// <summary>The shipset the window works on.</summary>
    public HttpShipset? m_currentShipset;

    /// <summary>The module installed in the open slot when its module shop was shown, or none.</summary>
    public HttpModule? m_currentModule;

    /// <summary>The candidate module picked in the module list, or none.</summary>
    public HttpModule? m_selectedModule;

    /// <summary>A module picked in the list.</summary>
    public AudioClip? selectModuleSound;

    /// <summary>A ship bought.</summary>
    public AudioClip? buyShipSound;

    /// <summary>A module bought.</summary>
    public AudioClip? buyModuleSound;

    /// <summary>An item sold.</summary>
    public AudioClip? onSellSound;

    /// <summary>Index of the open slot within the weapon or subsystem slots; -1 in the slot overview.</summary>
    public int m_currentSlotId = -1;

    /// <summary>True while a Back transition runs.</summary>
    public bool m_blockBackButton;

    private static readonly WorldSingleton<UIOutfitting> s_registration = new();

    private bool _subscribed;

    /// <summary>The hangar's outfitting window in this world, or none.</summary>
    public static UIOutfitting? Instance => s_registration.Instance;

    /// <summary>Registers as the world's window and follows the hub's refreshes: each data-complete event makes the profile's current shipset the window's.</summary>
    protected override void Awake()
    {
        base.Awake();
        s_registration.Register(this);
        Hangar.onDataProcessComplete += OnHangarProcessDataComplete;
        _subscribed = true;
    }

    /// <summary>Stops following the hub.</summary>
    protected override void OnDestroy()
    {
        s_registration.Release(this);
        if (_subscribed)
        {
            Hangar.onDataProcessComplete -= OnHangarProcessDataComplete;
            _subscribed = false;
        }
    }

    /// <summary>The back key: Back, once per press, while the window is open.</summary>
    protected override void Update()
    {
        if (isOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            OnBack();
        }
    }

    /// <summary>The hub's data-complete event: the window works on the profile's current shipset.</summary>
    public void OnHangarProcessDataComplete() => m_currentShipset = Users?.GetCurrentShipSet();

    // ---- Levels ----

    /// <summary>Opens the window over the main panel on the shipset list; the level is left as it is (0 when closed).</summary>
    public void Open()
    {
        PlatformServices.Analytics.LogEvent(ShowEvent);
        m_currentShipset = Users?.GetCurrentShipSet();
        hangarCamera?.ShipsetsCamera();
        FadeOrNow(main, 0f, FadeTime, () => Show(0f, FadeTime, () =>
        {
            LoadShipset(m_currentShipset, null);
            List.LoadShipsets(Users?.userInfo.shipSets);
            Show();
        }));
        Hint(MainHint, "outfitting");
    }

    /// <summary>
    /// Every fade of the window: the window itself and the Back control to <paramref name="alpha"/>, the battle control
    /// to 0, all over <paramref name="time"/>; <paramref name="callback"/> when all three have ended.
    /// </summary>
    public override void Show(float alpha, float time, Action? callback)
    {
        Corousync.WaitForComplete(callback,
            next => base.Show(alpha, time, next),
            next => FadeOrNow(backButton, alpha, time, next),
            next => FadeOrNow(battleButton, 0f, time, next));
    }

    /// <summary>The shipset list again, with no callback.</summary>
    public void ShowShipsets() => ShowShipsets(null);

    /// <summary>The shipset list and the window's shipset in the panel, both reloaded; then <paramref name="callback"/>. The level is left as it is.</summary>
    public void ShowShipsets(Action? callback)
    {
        hangarCamera?.ShipsetsCamera();
        Corousync.WaitForComplete(callback,
            next => LoadShipset(m_currentShipset, next),
            next => List.LoadShipsets(Users?.userInfo.shipSets, next));
    }

    /// <summary>The panel's configure control: the ship shop for an empty slot, else the slot overview.</summary>
    public void ConfigureShipset()
    {
        if (Placeholders.IsEmptyShip(BackendManager.GetShip(m_currentShipset?.shipId)))
        {
            ShowShips(true, true, null);
        }
        else
        {
            ConfigureShipset(true, null);
        }
    }

    /// <summary>The slot overview of the profile's current shipset, one level up when <paramref name="useCounter"/>; then <paramref name="callback"/>.</summary>
    public void ConfigureShipset(bool useCounter, Action? callback)
    {
        if (useCounter)
        {
            m_iternalWindows++;
        }
        m_currentModule = null;
        m_currentSlotId = -1;
        hangarCamera?.ActiveModulesCameraOrbit();
        Corousync.WaitForComplete(() =>
        {
            if (uiScreenModules is { } overview && overview)
            {
                if (Users?.GetCurrentShipSet() is { } current)
                {
                    overview.Init(current);
                }
                overview.Show(1f, FadeTime, callback);
            }
            else
            {
                callback?.Invoke();
            }
        },
            next => FadeOrNow(itemInfo, 0f, FadeTime, next),
            next => FadeOrNow(itemsList, 0f, FadeTime, next));
        Hint(ConfiguringHint, "ship-configuration");
    }

    /// <summary>The slot overview's ship label: the ship shop, one level up.</summary>
    public void ShowShips() => ShowShips(true, true, null);

    /// <inheritdoc cref="ShowShips(bool, bool, Action)"/>
    public void ShowShips(bool useCounter) => ShowShips(useCounter, true, null);

    /// <inheritdoc cref="ShowShips(bool, bool, Action)"/>
    public void ShowShips(bool useCounter, Action? callback) => ShowShips(useCounter, true, callback);

    /// <summary>
    /// The ship shop, one level up when <paramref name="useCounter"/>: the catalogue's ships in the list and, when
    /// <paramref name="loadCurrentShip"/>, the window's shipset's ship in the panel (else the panel keeps its ship); then <paramref name="callback"/>.
    /// </summary>
    public void ShowShips(bool useCounter, bool loadCurrentShip, Action? callback)
    {
        if (useCounter)
        {
            m_iternalWindows++;
        }
        hangarCamera?.ShipsCamera();
        FadeOrNow(uiScreenModules, 0f, FadeTime, null);
        Corousync.WaitForComplete(callback,
            next =>
            {
                if (loadCurrentShip)
                {
                    Panel.LoadShip(BackendManager.GetShip(m_currentShipset?.shipId), next);
                }
                else
                {
                    FadeOrNow(itemInfo, 1f, FadeTime, next);
                }
            },
            next => List.LoadShips(BackendManager.GetAllShips(), next));
        Hint(ShipsHint, "ships");
    }

    /// <summary>A slot button of the slot overview: the module shop of slot <paramref name="id"/>, one level up.</summary>
    public void ShowModules(int id, HttpModule? module, bool isWeapon) => ShowModules(id, module, true, isWeapon, null);

    /// <inheritdoc cref="ShowModules(int, HttpModule, bool, bool, Action)"/>
    public void ShowModules(int id, HttpModule? module, bool useCounter, bool isWeapon) => ShowModules(id, module, useCounter, isWeapon, null);

    /// <summary>
    /// The module shop of slot <paramref name="id"/> holding <paramref name="module"/>, one level up when
    /// <paramref name="useCounter"/>: the overview fades out, then the panel shows the module and the list every
    /// catalogue module of the slot's kind (a weapon list filtered by the stand ship's mount). <paramref name="callback"/>
    /// runs once both have been started.
    /// </summary>
    public void ShowModules(int id, HttpModule? module, bool useCounter, bool isWeapon, Action? callback)
    {
        if (useCounter)
        {
            m_iternalWindows++;
        }
        // A slot the overview knows no module of holds its kind's placeholder.
        module ??= BackendManager.GetModule(Placeholders.EmptyModuleId(isWeapon));
        m_currentModule = module;
        m_currentSlotId = id;
        if (isWeapon)
        {
            hangarCamera?.OnWeaponSelect(id);
            Hint(WeaponsHint, "weapons");
        }
        else
        {
            hangarCamera?.ShipsCamera();
            Hint(SubsystemsHint, "subsystems");
        }
        FadeOrNow(uiScreenModules, 0f, FadeTime, () =>
        {
            var panel = Panel;
            panel.shipsetInfo?.Reset();
            panel.LoadModule(id, module);
            if (isWeapon)
            {
                List.LoadModules(BackendManager.GetWeaponModules(), "weapon", null, WeaponMount(id));
            }
            else
            {
                List.LoadModules(BackendManager.GetSubsystemModules(), "subsystem", null, null);
            }
            callback?.Invoke();
        });
    }

    // ---- List picks ----

    /// <summary>A shipset picked in the list: the window's shipset, shown on the stand and compared in the panel (not applied).</summary>
    public void OnListShipsetSelected(HttpShipset shipset)
    {
        m_currentShipset = shipset;
        HangarShipBuilder.ChangeShip(shipset);
        Panel.CompareShipset(shipset);
    }

    /// <summary>A ship picked in the ship shop: the bare ship on the stand, compared in the panel.</summary>
    public void OnListShipSelected(HttpShip ship)
    {
        HangarShipBuilder.ChangeShip(ship);
        Panel.CompareShip(ship);
        hangarCamera?.ShipsCamera();
    }

    /// <summary>A module picked in the module shop: the candidate, compared in the panel and fitted on the stand.</summary>
    public void OnListModuleSelected(HttpModule module)
    {
        m_selectedModule = module;
        Panel.CompareModule(module);
        HangarShipBuilder.ChangeModule(module, m_currentSlotId);
        AudioManager.PlayUISound(selectModuleSound);
    }

    // ---- Viewer and Back ----

    /// <summary>The panel's viewer control: the panels hide and the camera frames the ship, or the open slot's weapon.</summary>
    public void Viewer()
    {
        var camera = hangarCamera;
        switch (m_iternalWindows)
        {
            case 0:
                if (camera is not null)
                {
                    camera.ActiveShipCameraOrbit(camera.GetDefaultPosition(), Vector3.Zero, ShipViewerDistance, ViewerZoom);
                    camera.SetCameraRotation(new Vector3(30f, 120f, 0f));
                }
                FadeOrNow(itemInfo, 0f, FadeTime, null);
                FadeOrNow(itemsList, 0f, FadeTime, null);
                m_iternalWindows = 1;
                StateShipWeapon(true);
                StateShipShield(false);
                break;
            case 1 or 2:
                if (m_currentModule is { isWeapon: true })
                {
                    camera?.ActiveWeaponCameraOrbit(m_currentSlotId, WeaponViewerDistance);
                }
                else
                {
                    if (camera is not null)
                    {
                        camera.ActiveShipCameraOrbit(camera.GetDefaultPosition(), new Vector3(0f, 120f, 0f), ShipViewerDistance, ViewerZoom);
                    }
                    StateShipShield(false);
                }
                FadeOrNow(itemInfo, 0f, FadeTime, null);
                FadeOrNow(itemsList, 0f, FadeTime, null);
                if (m_iternalWindows == 2)
                {
                    m_iternalWindows = 3;
                }
                StateShipWeapon(true);
                break;
        }
    }

    /// <summary>
    /// The Back control and the back key: one level down, or closing the window at level 0. A press is ignored while a
    /// Back transition runs, while the window's own fade runs, and while a dialog, a hint or the processing overlay stands.
    /// </summary>
    public void OnBack()
    {
        if (!CoveredByModal())
        {
            Back();
        }
    }

    // Back itself, as the priced operations end with it while their overlay fades out.
    private void Back()
    {
        if (m_blockBackButton || m_block || showProcess is not null)
        {
            return;
        }
        m_blockBackButton = true;
        switch (m_iternalWindows)
        {
            case 0:
                HangarShipBuilder.ResetShip();
                hangarCamera?.DefaultCamera();
                Show(0f, FadeTime, () =>
                {
                    FadeOrNow(main, 1f, FadeTime, () => m_blockBackButton = false);
                    FadeOrNow(battleButton, 1f, FadeTime, null);
                });
                break;
            case 1:
                m_iternalWindows = 0;
                Corousync.WaitForComplete(() => m_blockBackButton = false,
                    next => ShowShipsets(next),
                    next => FadeOrNow(uiScreenModules, 0f, FadeTime, next));
                StateShipWeapon(false);
                StateShipShield(false);
                break;
            case 2:
                HangarShipBuilder.ResetShip();
                if (m_selectedModule is { } candidate)
                {
                    HangarShipBuilder.RemoveModuleFormSlot(candidate, m_currentSlotId, true);
                    HangarShipBuilder.ChangeModule(m_currentModule, m_currentSlotId);
                    m_selectedModule = null;
                }
                else
                {
                    HangarShipBuilder.ResetModuelHash();
                }
                m_iternalWindows--;
                ConfigureShipset(false, () => m_blockBackButton = false);
                break;
            case 3:
                m_iternalWindows = 2;
                FadeOrNow(uiScreenModules, 0f, FadeTime, BackFromViewer);
                break;
            default:
                m_blockBackButton = false;
                break;
        }
    }

    // The viewer over the module shop goes back to the shop of the installed module, the candidate (when one was
    // picked) compared against it and still fitted, so the next Back takes it off; over the ship shop the panel keeps
    // the candidate ship.
    private void BackFromViewer()
    {
        if (m_currentModule is { } installed)
        {
            var candidate = m_selectedModule;
            ShowModules(m_currentSlotId, installed, false, installed.isWeapon, () =>
            {
                if (candidate is not null)
                {
                    m_selectedModule = candidate;
                    Panel.CompareModule(candidate);
                    HangarShipBuilder.ChangeModule(candidate, m_currentSlotId);
                }
                m_blockBackButton = false;
            });
        }
        else
        {
            ShowShips(false, false, () => m_blockBackButton = false);
        }
    }

    /// <summary>Deploys or retracts the stand ship's weapons, when it has a ship-animation component.</summary>
    public void StateShipWeapon(bool weaponIsOn)
    {
        if (HangarShipBuilder.GetCurrentShip() is { } ship && ship && ship.GetComponent<SpaceShipAnimations>() is { } animations && animations)
        {
            animations.SetWeapon(weaponIsOn);
        }
    }

    /// <summary>Looks the stand ship up; the stand shows no shield, so nothing changes.</summary>
    public void StateShipShield(bool shield) => _ = HangarShipBuilder.GetCurrentShip();

    // ---- Helpers ----

    /// <summary>What a panel logs when it reports to no outfitting window.</summary>
    public const string NoWindowLine = "no outfitting window";

    /// <summary>
    /// <paramref name="window"/> when it is set; otherwise <paramref name="owner"/> logs <see cref="NoWindowLine"/> and
    /// gets none, so a panel placed without this window (the older outfitting window's scene) does nothing on a press.
    /// </summary>
    internal static UIOutfitting? Bound(Component owner, UIOutfitting? window)
    {
        if (window is not null && window)
        {
            return window;
        }
        UILog.Debug(owner, NoWindowLine);
        return null;
    }

    private static UserManager? Users => UserManager.Instance is { } users && users ? users : null;

    private UIItemInfo Panel => itemInfo is { } panel && panel ? panel : throw new InvalidOperationException("The outfitting window has no item panel.");

    private UIItemsList List => itemsList is { } list && list ? list : throw new InvalidOperationException("The outfitting window has no item list.");

    /// <summary>The panel shows <paramref name="shipset"/>, then <paramref name="callback"/>; without a shipset the panel is left as it is.</summary>
    private void LoadShipset(HttpShipset? shipset, Action? callback)
    {
        if (shipset is null)
        {
            callback?.Invoke();
            return;
        }
        Panel.LoadShipset(shipset, callback);
    }

    /// <summary>Fades <paramref name="target"/> when it exists, else calls back at once.</summary>
    private static void FadeOrNow(UIObject? target, float alpha, float time, Action? callback)
    {
        if (target is not null && target)
        {
            target.Show(alpha, time, callback);
        }
        else
        {
            callback?.Invoke();
        }
    }

    /// <summary>The one-time hint <paramref name="key"/> with the translation of <paramref name="title"/> as its title.</summary>
    private static void Hint(string key, string title) =>
        UITutorialDialog.GlobalNotify(key, LocalizationManager.GetTermTranslation(title), LocalizationManager.GetTermTranslation(key),
            LocalizationManager.GetTermTranslation("ok"), null);

    /// <summary>Whether a dialog, a hint or the processing overlay stands over the window.</summary>
    internal static bool CoveredByModal() =>
        UIGlobalDialogWindow.Instance is { isOpen: true }
        || UITutorialDialog.Instance is { isOpen: true }
        || UIGlobalOverlayProcessing.Instance is { } overlay && overlay && overlay.gameObject.activeInHierarchy && overlay.alpha > 0f;

    /// <summary>The stand ship's weapon mount <paramref name="slotId"/>, or none.</summary>
    private static Transform? WeaponMount(int slotId) =>
        HangarShipBuilder.GetCurrentShip() is { } ship && ship && slotId >= 0 && slotId < ship.weaponMountingPoints.Length
            && ship.weaponMountingPoints[slotId] is { } mount && mount ? mount : null;
}
