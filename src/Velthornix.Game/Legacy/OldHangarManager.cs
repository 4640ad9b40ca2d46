using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The older window set's stand manager: announces the current shipset through <see cref="HangarInitEvent"/> and
/// <see cref="HangarProcessStartEvent"/> and removes the ship object on the stand; it builds no ship itself.
/// </summary>
/// <remarks>The first instance registers itself; a later copy subscribes to nothing. Main thread only.</remarks>
public class OldHangarManager : SingletonBehaviour<OldHangarManager>
{
    private static readonly WorldEvent<Action> s_init = new();
    private static readonly WorldEvent<Action> s_processStart = new();

    /// <summary>The registered manager, or null.</summary>
    public static OldHangarManager? Instance => Registered;

    /// <summary>Raised first by every load of the current shipset.</summary>
    public static event Action? HangarInitEvent
    {
        add => s_init.Add(value);
        remove => s_init.Remove(value);
    }

    /// <summary>Raised when the current shipset holds a ship to put on the stand.</summary>
    public static event Action? HangarProcessStartEvent
    {
        add => s_processStart.Add(value);
        remove => s_processStart.Remove(value);
    }

    /// <summary>The ship object on the stand.</summary>
    public SpaceShipFighter? currentShip;

    protected override void Awake()
    {
        base.Awake();
        if (IsRegistered)
        {
            UserManager.SelectShipSetEvent += OnShipSelected;
            UserManager.ShipSetsChangeEvent += OnShipSelected;
        }
    }

    protected override void OnDestroy()
    {
        if (IsRegistered)
        {
            UserManager.SelectShipSetEvent -= OnShipSelected;
            UserManager.ShipSetsChangeEvent -= OnShipSelected;
        }
        base.OnDestroy();
    }

    protected override void Start() => LoadCurrentShipSet();

    /// <summary>As the first frame: loads the current shipset.</summary>
    public void Init() => LoadCurrentShipSet();

    /// <summary>Announces the current shipset; a real ship raises <see cref="HangarProcessStartEvent"/>.</summary>
    public void LoadCurrentShipSet()
    {
        s_init.Handlers?.Invoke();
        var shipset = UserManager.Instance?.GetCurrentShipSet();
        if (shipset is null)
        {
            UILog.Debug(this, "current shipSet is null");
            return;
        }
        if (BackendManager.GetShip(shipset.shipId).name == Placeholders.EmptyShip)
        {
            return;
        }
        UILog.Debug(this, "load user ship to hangar, ship name - " + shipset.name);
        s_processStart.Handlers?.Invoke();
    }

    /// <summary>Destroys the ship object on the stand.</summary>
    public void RemoveCurrentShip()
    {
        if (currentShip is null || !currentShip)
        {
            currentShip = null;
            UILog.Debug(this, "current ship is null, can't remove it");
            return;
        }
        UILog.Debug(this, "remove current ship from hangar, ship name - " + currentShip.gameObject.name);
        Destroy(currentShip.gameObject);
        currentShip = null;
    }

    /// <summary>Removes the stand's ship and loads the current shipset again.</summary>
    public void UpdateShipInContainer()
    {
        UILog.Debug(this, "update ship in hangar slot");
        if (Instance is { } manager)
        {
            manager.RemoveCurrentShip();
            manager.LoadCurrentShipSet();
        }
    }

    /// <summary>Mounts <paramref name="weapon"/> in slot <paramref name="slotId"/> of the stand's ship.</summary>
    public void SetWeaponToSlot(Weapon weapon, int slotId)
    {
        if (Ship("set weapon") is { } ship)
        {
            ResourceBuildManager.Instance.ConnectWeapon(ship, weapon, slotId, false);
        }
    }

    /// <summary>Takes the weapon off slot <paramref name="slotId"/> of the stand's ship.</summary>
    public void RemoveWeaponFromSlot(int slotId)
    {
        if (Ship("remove weapon") is { } ship)
        {
            ResourceBuildManager.Instance.DisconnectWeapon(ship, slotId);
        }
    }

    /// <summary>Takes every weapon off the stand's ship.</summary>
    public void RemoveAllWeaponsFromShip()
    {
        if (Ship("remove all weapons") is not { } ship)
        {
            return;
        }
        UILog.Debug(this, "remove all weapons from current ship, name - " + ship.gameObject.name);
        for (int i = 0; i < ship.weaponSlots; i++)
        {
            ResourceBuildManager.Instance.DisconnectWeapon(ship, i);
        }
    }

    /// <summary>A selection or a change of the shipsets: the stand is rebuilt.</summary>
    public void OnShipSelected(string shipId) => UpdateShipInContainer();

    /// <summary>A slot of a shipset changed: the stand is rebuilt when it is the current shipset.</summary>
    public void OnShipSetChange(int slotId, string shipSetId, UIModulesWindow.WindowType wType)
    {
        if (shipSetId == UserManager.Instance?.userInfo.currentShipSetId)
        {
            UpdateShipInContainer();
        }
    }

    private SpaceShipFighter? Ship(string what)
    {
        if (currentShip is not null && currentShip)
        {
            return currentShip;
        }
        UILog.Debug(this, what + ": current ship is null");
        return null;
    }
}
