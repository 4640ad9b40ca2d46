using Velthornix.Engine.Core;
using Velthornix.Engine.Input;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The earlier outfitting window over the hangar's shared panels (item list, item panel, slot overview), the hangar
/// camera and the stand: the shipset list, the ship list, the slot overview and the module list of one slot, and four
/// priced operations (apply a shipset, open a new slot, sell the current ship, buy a ship; see the other half of this
/// class). It works on the profile's current shipset each time and keeps no shipset of its own.
/// </summary>
/// <remarks>
/// Its depth is <see cref="m_mode"/> together with the global count of open windows: 1 at the shipset list, 2 at the
/// ship list and the slot overview, 3 at a module list (with no other window open). The fades of the window base move
/// that count; the window adds to it and takes from it by hand where its flows need, and Back acts on it. The shared
/// panels report their picks and presses to the live outfitting window only, so placed beside this window they do
/// nothing; its record-taking operations are there for direct calls. No hints, sounds or analytics. Main thread only.
/// </remarks>
public partial class UIOutfittingOld : UIWindow
{
    /// <summary>What the window shows.</summary>
    public enum Mode
    {
        /// <summary>The shipset list.</summary>
        shipset = 0,
        /// <summary>The ship list.</summary>
        ship = 1,
        /// <summary>The slot overview.</summary>
        modules = 2,
        /// <summary>The module list of one slot.</summary>
        module = 3,
    }

    /// <summary>Every fade of the window and its panels, seconds.</summary>
    public const float FadeTime = 0.2f;

    /// <summary>The viewer's orbit distance around the ship (shipset and ship lists).</summary>
    public const float ShipViewerDistance = -17f;

    /// <summary>The viewer's orbit distance around the modules (slot overview).</summary>
    public const float ModulesViewerDistance = -15f;

    /// <summary>The viewer's orbit distance around a weapon (module list).</summary>
    public const float WeaponViewerDistance = -5f;

    /// <summary>The hangar camera rig.</summary>
    public HangarCamera? hangarCamera;

    /// <summary>The Back control; fades with the window, and stays while the viewer is on.</summary>
    public UIObject? backButton;

    /// <summary>The item list: shipsets, ships or modules.</summary>
    public UIItemsList? itemsList;

    /// <summary>The item information panel.</summary>
    public UIItemInfo? itemInfo;

    /// <summary>The slot overview.</summary>
    public UIScreenModules? uiScreenModules;

    /// <summary>The hangar's main panel, faded in when the window closes.</summary>
    public UIObject? main;

    /// <summary>What the window shows; the shipset list at first.</summary>
    public Mode m_mode = Mode.shipset;

    /// <summary>The viewer is on.</summary>
    public bool m_viewer;

    /// <summary>A Back transition runs.</summary>
    public bool m_blockBackButton;

    /// <summary>The slot of the last module list.</summary>
    public int m_lastSlotId;

    /// <summary>The module of the last module list.</summary>
    public HttpModule? m_lastModule;

    // Whether a dialog or the processing overlay stood over the window when the last frame's check ran, so a key that
    // closes the dialog in this frame does not also reach the window.
    private bool _coveredBefore;

    /// <summary>
    /// The back key while the window is open: Back, unless the global dialog or the processing overlay stood at the
    /// start of this frame (each counts among the open windows, which would send Back down the wrong branch).
    /// </summary>
    protected override void Update()
    {
        bool covered = UIOutfitting.CoveredByModal();
        if (isOpen && Input.GetKeyDown(KeyCode.Escape) && !covered && !_coveredBefore)
        {
            OnBack();
        }
        _coveredBefore = covered;
    }

    // ---- Navigation ----

    /// <summary>
    /// Every fade of the window: the window to <paramref name="alpha"/> and the Back control with it (to 1 while the
    /// viewer is on); <paramref name="callback"/> once both have ended. A fade the window base refuses, because one of
    /// the window runs, never ends, so its callback never runs.
    /// </summary>
    public override void Show(float alpha, float time, Action? callback)
    {
        float back = m_viewer ? 1f : alpha;
        Corousync.WaitForComplete(callback,
            next => base.Show(alpha, time, next),
            next => Fade(backButton, back, time, next));
    }

    /// <summary>Opens the window on the shipset list, or goes back to it.</summary>
    public void ShowShipsets() => ShowShipsets(null);

    /// <summary>
    /// The shipset list: the window fades out, the panel takes the current shipset and the list every shipset of the
    /// profile, the window fades in (counted open), then <paramref name="callback"/>.
    /// </summary>
    public void ShowShipsets(Action? callback)
    {
        m_mode = Mode.shipset;
        hangarCamera?.ShipsetsCamera();
        Show(0f, FadeTime, () =>
        {
            if (Users?.GetCurrentShipSet() is { } current)
            {
                Live(itemInfo)?.LoadShipset(current);
            }
            Live(itemsList)?.LoadShipsets(Users?.userInfo.shipSets);
            Show(1f, FadeTime, callback);
        });
    }

    /// <summary>The ship list, one deeper: the current shipset's ship in the panel, the catalogue's ships in the list.</summary>
    public void ShowShipsList()
    {
        if (m_mode == Mode.ship)
        {
            return;
        }
        m_mode = Mode.ship;
        openedWindows++;
        hangarCamera?.ShipsCamera();
        Show(0f, FadeTime, ReloadShips);
    }

    /// <summary>The slot overview of the current shipset, with no callback.</summary>
    public void ConfigureShip() => ConfigureShip(null);

    /// <summary>
    /// The slot overview: the viewer comes on (the window fades out, the camera orbits the modules), the overview takes
    /// the current shipset and fades in, then <paramref name="callback"/>. The Back control stays, as the viewer is on.
    /// </summary>
    public void ConfigureShip(Action? callback)
    {
        if (m_mode == Mode.modules)
        {
            return;
        }
        m_mode = Mode.modules;
        Viewer(-1, true);
        // Refused while the viewer's fade runs, as it always does here.
        Show(0f, FadeTime, null);
        if (Live(uiScreenModules) is not { } overview)
        {
            callback?.Invoke();
            return;
        }
        if (Users?.GetCurrentShipSet() is { } current)
        {
            overview.Init(current);
        }
        overview.Show(1f, FadeTime, callback);
    }

    /// <summary>
    /// The module list of slot <paramref name="id"/> holding <paramref name="module"/>, one deeper: the overview fades
    /// out, the panel shows the module and the list every catalogue module of its kind (weapons unfiltered by slot).
    /// </summary>
    public void OnShipModuleSelect(int id, HttpModule? module)
    {
        if (m_mode == Mode.module)
        {
            return;
        }
        m_mode = Mode.module;
        m_lastSlotId = id;
        m_viewer = false;
        m_lastModule = module;
        openedWindows++;
        bool weapon = module?.isWeapon ?? false;
        if (weapon)
        {
            hangarCamera?.OnWeaponSelect(id);
        }
        Fade(uiScreenModules, 0f, FadeTime, () =>
        {
            if (module is not null)
            {
                Live(itemInfo)?.LoadModule(id, module);
            }
            if (weapon)
            {
                Live(itemsList)?.LoadModules(BackendManager.GetWeaponModules(), "weapon", null, null);
            }
            else
            {
                Live(itemsList)?.LoadModules(BackendManager.GetSubsystemModules(), "subsystem", null, null);
            }
            Show(1f, FadeTime, null);
        });
    }

    /// <summary>The viewer on or off for slot <paramref name="moduleId"/>, with no callback.</summary>
    public void Viewer(int moduleId, bool show) => Viewer(moduleId, show, null);

    /// <summary>
    /// The viewer on (the window fades out; once it has, the window counts as open again) or off (the window fades
    /// in), the camera set by <see cref="m_mode"/>; then <paramref name="callback"/>.
    /// </summary>
    public void Viewer(int moduleId, bool show, Action? callback)
    {
        m_viewer = show;
        ViewerCamera(moduleId, show);
        if (!show)
        {
            Show(1f, FadeTime, callback);
            return;
        }
        Show(0f, FadeTime, () =>
        {
            // The window base has just counted the window closed; it stays open behind the viewer.
            openedWindows++;
            isOpen = true;
            callback?.Invoke();
        });
    }

    private void ViewerCamera(int moduleId, bool show)
    {
        if (hangarCamera is not { } camera || !camera)
        {
            return;
        }
        switch (m_mode)
        {
            case Mode.shipset when show:
            case Mode.ship when show:
                camera.ActiveShipCameraOrbit(ShipViewerDistance);
                break;
            case Mode.shipset:
                camera.ShipsetsCamera();
                break;
            case Mode.modules when show:
                camera.ActiveModulesCameraOrbit(ModulesViewerDistance);
                break;
            case Mode.ship:
            case Mode.modules:
                camera.ShipsCamera();
                break;
            case Mode.module when show:
                camera.ActiveWeaponCameraOrbit(moduleId, WeaponViewerDistance);
                break;
            case Mode.module:
                camera.OnWeaponSelect(moduleId);
                break;
        }
    }

    // ---- Picks ----

    /// <summary>A shipset pick: shown on the stand and compared in the panel; not kept.</summary>
    public void OnShipsetSelect(HttpShipset shipset)
    {
        ArgumentNullException.ThrowIfNull(shipset);
        HangarShipBuilder.ChangeShip(shipset);
        Live(itemInfo)?.CompareShipset(shipset);
        hangarCamera?.ShipsetsCamera();
    }

    /// <summary>A ship pick: the bare ship on the stand, compared in the panel.</summary>
    public void OnShipSelect(HttpShip ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        HangarShipBuilder.ChangeShip(ship);
        Live(itemInfo)?.CompareShip(ship);
        hangarCamera?.ShipsCamera();
    }

    /// <summary>A module pick: nothing.</summary>
    public void OnModuleSelect(HttpModule module)
    {
    }

    // ---- Back ----

    /// <summary>
    /// Back: the viewer off when it is on (from the slot overview to the ship list); else by the open-window count, 3
    /// back to the slot overview, 2 back to the shipset list, 1 closes the window over the main panel. A press while a
    /// Back transition runs does nothing.
    /// </summary>
    public void OnBack()
    {
        if (m_blockBackButton)
        {
            return;
        }
        m_blockBackButton = true;
        if (m_viewer)
        {
            Viewer(-1, false, () =>
            {
                m_blockBackButton = false;
                if (m_mode == Mode.modules)
                {
                    m_mode = Mode.ship;
                    Fade(uiScreenModules, 0f, FadeTime, null);
                }
                if (openedWindows == 3)
                {
                    HangarShipBuilder.ResetShip();
                    OnShipModuleSelect(m_lastSlotId, m_lastModule);
                    openedWindows--;
                }
            });
            return;
        }
        switch (openedWindows)
        {
            case 3:
                HangarShipBuilder.ResetShip();
                ConfigureShip(() => m_blockBackButton = false);
                openedWindows--;
                break;
            case 2:
                HangarShipBuilder.ResetShip();
                ShowShipsets(() => m_blockBackButton = false);
                openedWindows--;
                break;
            case 1:
                HangarShipBuilder.ResetShip();
                Show(0f, FadeTime, () => Fade(main, 1f, FadeTime, () => m_blockBackButton = false));
                hangarCamera?.DefaultCamera();
                break;
            default:
                m_blockBackButton = false;
                break;
        }
    }

    // ---- Helpers ----

    private static UserManager? Users => UserManager.Instance is { } users && users ? users : null;

    private static T? Live<T>(T? target)
        where T : EngineObject => target is not null && target ? target : null;

    // The ship list's contents once the window has faded out: the current shipset's ship in the panel, every
    // catalogue ship in the list, the ship camera; then the window fades in.
    private void ReloadShips()
    {
        if (Live(itemInfo) is { } info)
        {
            info.LoadShip(BackendManager.GetShip(Users?.GetCurrentShipSet()?.shipId));
        }
        Live(itemsList)?.LoadShips(BackendManager.GetAllShips());
        hangarCamera?.ShipsCamera();
        Show(1f, FadeTime, null);
    }

    private static void Fade(UIObject? target, float alpha, float time, Action? callback)
    {
        if (Live(target) is { } o)
        {
            o.Show(alpha, time, callback);
        }
        else
        {
            callback?.Invoke();
        }
    }
}
