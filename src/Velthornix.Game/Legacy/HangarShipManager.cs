using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Routines;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Shell;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The legacy hangar's ship stand: builds the ship of a shipset on its mounting point (through the shared
/// <see cref="ShipStand"/>) and builds or takes out single modules, weapons and subsystems, for preview. Every call
/// builds again; the placeholder ship is told by its name; the menu hears of a built ship 1 s after the build.
/// </summary>
/// <remarks>Main thread only. Reached through <see cref="HangarManager.hangarShipManager"/>.</remarks>
public class HangarShipManager : Behaviour
{
    /// <summary>The delay between a build and the menu's refresh, seconds of game time.</summary>
    public const float ShipUpdateDelay = 1f;

    private static readonly Logger s_log = Log.For(nameof(HangarShipManager));

    /// <summary>The point of the stand that carries the ship.</summary>
    public Transform? shipMountingPoint;

    private SpaceShipFighter? _ship;
    private HttpShipset? _shipset;
    private Coroutine? _pendingUpdate;
    private readonly HashSet<string> _unknownShips = new(StringComparer.Ordinal);

    /// <summary>The ship on the stand, or none.</summary>
    public SpaceShipFighter? loadedShip => _ship is { } s && s ? s : null;

    /// <summary>The shipset <see cref="loadedShip"/> was built from, or none; set and cleared with it.</summary>
    public HttpShipset? loadedHttpShip => loadedShip is null ? null : _shipset;

    /// <summary>
    /// Shows the ship of <paramref name="shipSet"/>. The placeholder "empty-ship" (and a ship the catalogue lacks,
    /// logged) builds nothing, keeps the stand as it is and refreshes the menu for the current shipset, calling back
    /// at once; any other ship replaces the stand's and the menu hears of it, then <paramref name="callback"/>, 1 s later.
    /// </summary>
    public void LoadShip(HttpShipset shipSet, Action callback)
    {
        ArgumentNullException.ThrowIfNull(shipSet);
        ArgumentNullException.ThrowIfNull(callback);
        var ship = BackendManager.GetShip(shipSet.shipId);
        if (string.IsNullOrEmpty(ship.name) && _unknownShips.Add(shipSet.shipId ?? ""))
        {
            s_log.Warning($"The ship '{LegacyText.ServerText(shipSet.shipId)}' is not in the catalogue; the stand stays as it is");
        }
        if (Placeholders.IsEmptyShip(ship))
        {
            UIMainMenuController.Instance?.OnShipUpdate(UserManager.Instance?.GetCurrentShipSet());
            callback();
            return;
        }
        RemoveShip();
        if (shipMountingPoint is { } mount && mount && ShipStand.Build(shipSet, mount) is { } built)
        {
            _ship = built;
            _shipset = shipSet;
        }
        _pendingUpdate = Corousync.Wait(ShipUpdateDelay, () =>
        {
            _pendingUpdate = null;
            if (!this)
            {
                return;
            }
            UIMainMenuController.Instance?.OnShipUpdate(shipSet);
            callback();
        });
    }

    /// <summary>Destroys the ship on the stand and clears both records; nothing when the stand is empty.</summary>
    public void RemoveShip()
    {
        if (loadedShip is { } ship)
        {
            ShipStand.Remove(ship);
        }
        _ship = null;
        _shipset = null;
    }

    /// <summary>Empties the stand, then shows the profile's current shipset.</summary>
    public void ResetShip(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RemoveShip();
        if (UserManager.Instance?.GetCurrentShipSet() is { } current)
        {
            LoadShip(current, callback);
            return;
        }
        // No current shipset: nothing to show, as for the placeholder.
        UIMainMenuController.Instance?.OnShipUpdate(null);
        callback();
    }

    /// <summary>
    /// Builds <paramref name="moduleInfo"/> for display into slot <paramref name="slotId"/> of the ship on the stand,
    /// by its type's name: guns and launchers into the normal weapon slots, the subsystem kinds into the subsystems.
    /// Nothing is built without a ship, for a slot outside the ship's slots of that kind, or for another type; the
    /// callback runs in every case.
    /// </summary>
    public void SetModuleToSlot(HttpModule? moduleInfo, int slotId, Action? callback)
    {
        if (moduleInfo is not null && loadedShip is { } ship)
        {
            Build(ship, moduleInfo, slotId);
        }
        callback?.Invoke();
    }

    /// <summary>Takes whatever module sits in slot <paramref name="slotId"/> of the kind of <paramref name="moduleInfo"/>'s type out of the ship on the stand.</summary>
    public void RemoveModuleFormSlot(HttpModule? moduleInfo, int slotId)
    {
        if (moduleInfo is null || loadedShip is not { } ship)
        {
            return;
        }
        string? type = ResourceBuildManager.ModuleTypeName(moduleInfo);
        if (ResourceBuildManager.IsWeaponType(type))
        {
            ResourceBuildManager.Instance.DisconnectWeapon(ship, slotId);
        }
        else if (ResourceBuildManager.IsSubsystemType(type))
        {
            ResourceBuildManager.Instance.DisconnectSubsystem(ship, slotId);
        }
    }

    /// <summary>Takes the module of that kind out of the slot, then builds <paramref name="module"/> into it.</summary>
    public void ResetModule(HttpModule? module, int slotId, Action? callback)
    {
        RemoveModuleFormSlot(module, slotId);
        SetModuleToSlot(module, slotId, callback);
    }

    /// <summary>Stops the pending menu refresh; a ship still on the stand goes with the scene.</summary>
    protected override void OnDestroy()
    {
        if (_pendingUpdate is not null)
        {
            Corousync.StopCorousync(_pendingUpdate);
            _pendingUpdate = null;
        }
    }

    private static void Build(SpaceShipFighter ship, HttpModule module, int slotId)
    {
        var builder = ResourceBuildManager.Instance;
        string? type = ResourceBuildManager.ModuleTypeName(module);
        if (ResourceBuildManager.IsWeaponType(type))
        {
            if (slotId < 0 || slotId >= ship.weaponMountingPoints.Length)
            {
                s_log.Warning($"Weapon slot {slotId} is outside the ship's {ship.weaponMountingPoints.Length}; nothing is built");
                return;
            }
            if (builder.BuildGun(module, ResourceBuildManager.BuildType.dummy) is { } gun && !builder.ConnectWeapon(ship, gun, slotId, false))
            {
                EngineObject.Destroy(gun.gameObject);
            }
        }
        else if (ResourceBuildManager.IsSubsystemType(type))
        {
            if (slotId < 0 || slotId >= ship.subsystemSlots)
            {
                s_log.Warning($"Subsystem slot {slotId} is outside the ship's {ship.subsystemSlots}; nothing is built");
                return;
            }
            if (builder.BuildSubsystemModule(module, ResourceBuildManager.BuildType.dummy) is { } subsystem)
            {
                builder.ConnectSubsystem(ship, subsystem, slotId);
            }
        }
    }
}
