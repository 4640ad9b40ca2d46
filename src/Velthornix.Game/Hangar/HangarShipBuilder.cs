using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Hangar;

/// <summary>
/// The ship on the hangar's stand: builds a shipset (or a bare catalogue ship) on the mounting point and previews a
/// weapon in one slot. Its state is static and per engine world, so the hub and the outfitting windows call it without
/// a reference. Asking again for the very record object already shown does nothing; another object, even one with
/// the same id, builds again.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class HangarShipBuilder : Behaviour
{
    private static readonly WorldLocal<BuilderState> s_state = new(static () => new BuilderState());

    /// <summary>The stand's mounting point.</summary>
    public Transform? shipMountingPoint;

    private static BuilderState Stand => s_state.Value;

    /// <summary>The registered builder, or null.</summary>
    public static HangarShipBuilder? m_instance => Stand.instance is { } b && b ? b : null;

    /// <summary>The stand's mounting point of the registered builder, or null.</summary>
    public static Transform? getShipMountingPoint => m_instance is { } b && b.shipMountingPoint is { } t && t ? t : null;

    /// <summary>The ship on the stand, or null.</summary>
    public static SpaceShipFighter? loadedShip
    {
        get => Stand.ship is { } s && s ? s : null;
        private set => Stand.ship = value;
    }

    /// <summary>The shipset the stand's ship was built from, or null.</summary>
    public static HttpShipset? loadedHttpShip
    {
        get => Stand.shipset;
        private set => Stand.shipset = value;
    }

    /// <summary>Raised with <see cref="loadedShip"/> and <see cref="loadedHttpShip"/> after every build, removal and weapon preview change.</summary>
    public static event Action<SpaceShipFighter?, HttpShipset?>? onShipBuildEvent { add => Stand.built += value; remove => Stand.built -= value; }

    /// <summary>Registers the first builder.</summary>
    protected override void Awake()
    {
        if (m_instance is null)
        {
            Stand.instance = this;
        }
    }

    /// <summary>The registered builder clears itself and the stand's records (not the asked-for records).</summary>
    protected override void OnDestroy()
    {
        var state = Stand;
        if (ReferenceEquals(state.instance, this))
        {
            state.instance = null;
            state.ship = null;
            state.shipset = null;
        }
    }

    /// <summary>Shows <paramref name="shipSet"/> on the stand, unless that very object is already shown there; null empties the stand.</summary>
    public static void ChangeShip(HttpShipset? shipSet)
    {
        var state = Stand;
        if (loadedShip is not null && shipSet is not null && ReferenceEquals(state.askedShip, shipSet))
        {
            return;
        }
        state.askedShip = shipSet;
        RemoveShip();
        if (shipSet is not null)
        {
            LoadShip(shipSet);
        }
    }

    /// <summary>Shows a bare catalogue ship (every slot empty), unless that very record was the last asked for.</summary>
    public static void ChangeShip(HttpShip ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        var state = Stand;
        if (ReferenceEquals(state.askedShip, ship))
        {
            return;
        }
        state.askedShip = ship;
        RemoveShip();
        LoadShip(new HttpShipset(ship));
    }

    /// <summary>Shows the profile's current shipset again.</summary>
    public static void ResetShip() => ChangeShip(UserManager.Instance?.GetCurrentShipSet());

    /// <summary>Builds <paramref name="shipSet"/> on the stand; an empty or placeholder ship leaves it empty.</summary>
    public static void LoadShip(HttpShipset shipSet)
    {
        ArgumentNullException.ThrowIfNull(shipSet);
        if (string.IsNullOrEmpty(shipSet.shipId) || shipSet.shipId == Utilities.PlaceholderShipId || getShipMountingPoint is not { } mount)
        {
            return;
        }
        var ship = ShipStand.Build(shipSet, mount);
        if (ship is null)
        {
            return;
        }
        loadedShip = ship;
        loadedHttpShip = shipSet;
        Raise();
    }

    /// <summary>Takes the ship off the stand; nothing when it is empty.</summary>
    public static void RemoveShip()
    {
        if (loadedShip is not { } ship)
        {
            return;
        }
        ShipStand.Remove(ship);
        loadedShip = null;
        loadedHttpShip = null;
        Raise();
    }

    /// <summary>Previews <paramref name="module"/> in weapon slot <paramref name="slotId"/>, unless it is a placeholder or that very module is already previewed.</summary>
    public static void ChangeModule(HttpModule? module, int slotId)
    {
        if (module is null || module.name is CatalogueNames.EmptyWeapon or CatalogueNames.EmptySubsystem || ReferenceEquals(Stand.askedModule, module))
        {
            return;
        }
        Stand.askedModule = module;
        RemoveModuleFormSlot(module, slotId, false);
        SetModuleToSlot(module, slotId);
    }

    /// <summary>Builds a gun or launcher module for display and mounts it in slot <paramref name="slotId"/>; other modules are not previewed.</summary>
    public static void SetModuleToSlot(HttpModule? module, int slotId)
    {
        if (module is null || !module.isWeapon)
        {
            return;
        }
        if (IsPreviewed(module) && loadedShip is { } ship)
        {
            var weapon = ResourceBuildManager.Instance.BuildGun(module, ResourceBuildManager.BuildType.dummy);
            if (weapon is not null && !ResourceBuildManager.Instance.ConnectWeapon(ship, weapon, slotId, false))
            {
                EngineObject.Destroy(weapon.gameObject);
            }
        }
        Raise();
    }

    /// <summary>As <see cref="RemoveModuleFormSlot(HttpModule, int, bool)"/> without forgetting the previewed module.</summary>
    public static void RemoveModuleFormSlot(HttpModule? module, int slotId) => RemoveModuleFormSlot(module, slotId, false);

    /// <summary>Takes the weapon off slot <paramref name="slotId"/> when <paramref name="module"/> is a gun or launcher (its type decides, not the slot's content).</summary>
    public static void RemoveModuleFormSlot(HttpModule? module, int slotId, bool resetHash)
    {
        if (module is null || !module.isWeapon)
        {
            return;
        }
        if (resetHash)
        {
            Stand.askedModule = null;
        }
        if (IsPreviewed(module) && loadedShip is { } ship)
        {
            ResourceBuildManager.Instance.DisconnectWeapon(ship, slotId);
        }
        Raise();
    }

    /// <summary>Forgets the last ship asked for, so the same record builds again.</summary>
    public static void ResetShipHash() => Stand.askedShip = null;

    /// <summary>Forgets the last module previewed, so the same module previews again.</summary>
    public static void ResetModuelHash() => Stand.askedModule = null;

    /// <summary>The ship on the stand, or null.</summary>
    public static SpaceShipFighter? GetCurrentShip() => loadedShip;

    /// <summary>The ship on the stand, or null.</summary>
    public static SpaceShipFighter? GetShip() => loadedShip;

    private static bool IsPreviewed(HttpModule module)
    {
        string? type = string.IsNullOrEmpty(module.moduleTypeId) ? null : BackendManager.GetModuleType(module.moduleTypeId).name;
        return type is CatalogueNames.Projectile or CatalogueNames.Launcher;
    }

    private static void Raise() => Stand.built?.Invoke(loadedShip, loadedHttpShip);

    private sealed class BuilderState
    {
        public HangarShipBuilder? instance;
        public SpaceShipFighter? ship;
        public HttpShipset? shipset;
        // The last records asked for, compared by reference: hash codes of distinct objects can be equal.
        public object? askedShip;
        public object? askedModule;
        public Action<SpaceShipFighter?, HttpShipset?>? built;
    }
}
