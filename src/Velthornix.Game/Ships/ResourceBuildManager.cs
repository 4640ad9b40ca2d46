using System.Collections;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Ships;

/// <summary>
/// Builds battle and display ships and their modules from catalogue records and object templates: the ship from its
/// record's template path with the fighter and flight-model figures, each weapon and subsystem from its module record,
/// mounted at the ship's mounting points. A list index is always the slot: an empty slot or a failed build holds null.
/// </summary>
/// <remarks>Main thread only. One instance per engine world, on its own object kept across scene loads.</remarks>
public partial class ResourceBuildManager : SingletonBehaviour<ResourceBuildManager>
{
    /// <summary>Where the special weapons' templates are.</summary>
    public const string SpecialWeaponsPath = "weapons/";

    /// <summary>The name of a template's child that holds its visual effects.</summary>
    public const string EffectsChildName = "VFXs";

    private static readonly Logger s_log = Log.For(nameof(ResourceBuildManager));

    /// <summary>Builds in progress; nothing changes it (see <see cref="DeployBuildsCounterCallback"/>).</summary>
    public int buildsCount;

    /// <summary>The builder of the current world; created (on an object "ResourceBuildManager" kept across scene loads) when there is no live one.</summary>
    public static ResourceBuildManager Instance
    {
        get
        {
            if (Registered is { } manager)
            {
                return manager;
            }
            var go = new GameObject(nameof(ResourceBuildManager));
            manager = go.AddComponent<ResourceBuildManager>();
            Registration.Set(manager);
            DontDestroyOnLoad(go);
            return manager;
        }
    }

    /// <summary>The builder of the current world (see <see cref="Instance"/>).</summary>
    public static ResourceBuildManager sInstance => Instance;

    /// <summary>
    /// Builds the ship of record <paramref name="shipId"/>: a display copy (dummy: kinematic, no network parts), or,
    /// in a room, a networked object (a bot's owned by the room), else a plain copy; then its object type and its
    /// fighter and flight-model figures. None when the record names no loadable ship template.
    /// </summary>
    public SpaceShipFighter? BuildSpaceShipFighter(string? shipId, BuildType buildType)
    {
        var record = BackendManager.GetShip(shipId);
        string? path = record.pathToPrefab;
        if (string.IsNullOrEmpty(path))
        {
            s_log.Warning($"The ship record '{shipId}' names no template");
            return null;
        }
        GameObject? go;
        bool networked = buildType != BuildType.dummy && Network.isInstalled && Network.inRoom;
        if (networked)
        {
            go = buildType == BuildType.ai
                ? Network.InstantiateRoomObject(path, Vector3.Zero, Quaternion.Identity)
                : Network.Instantiate(path, Vector3.Zero, Quaternion.Identity);
        }
        else
        {
            go = Copy(path);
        }
        if (go is null)
        {
            s_log.Warning($"The ship template {path} of the record '{shipId}' can't be built");
            return null;
        }
        var ship = go.GetComponent<SpaceShipFighter>();
        if (ship is null)
        {
            s_log.Warning($"The ship template {path} has no battle ship component");
            if (networked)
            {
                Network.Destroy(go);
            }
            else
            {
                DestroyImmediate(go);
            }
            return null;
        }
        if (buildType == BuildType.dummy)
        {
            MakeDisplayCopy(ship);
        }
        ship.shipRecordId = shipId;
        ship.SetObjectType((int)buildType);
        Configure(ship, record);
        // Whole from the start: the ship is in the battle (and may be bumped) a frame before it starts up, and a hit
        // on a hull that was never filled would be its kill.
        ship.Recharge();
        return ship;
    }

    /// <summary>A display ship with every weapon and subsystem of <paramref name="shipSetInfo"/>, in slot order; the modules are not initialised.</summary>
    public SpaceShipFighter? BuildFullConstructionSpaceShipFighter(HttpShipset shipSetInfo, BuildType buildType)
    {
        ArgumentNullException.ThrowIfNull(shipSetInfo);
        var ship = BuildSpaceShipFighter(shipSetInfo.shipId, buildType);
        if (ship is null)
        {
            return null;
        }
        var weaponIds = shipSetInfo.weapons ?? [];
        for (int i = 0; i < weaponIds.Length; i++)
        {
            BuildWeapon(ship, weaponIds[i], i, buildType, false);
        }
        var subsystemIds = shipSetInfo.subsystems ?? [];
        for (int i = 0; i < subsystemIds.Length; i++)
        {
            BuildSubsystem(ship, subsystemIds[i], i, buildType);
        }
        return ship;
    }

    /// <summary>
    /// Starts reading on the thread pool the templates a display build of <paramref name="shipSet"/> loads first: its
    /// ship's, its weapons' with their charges', and its subsystems' (<see cref="ResourceLoader.ReadTemplateAhead"/>),
    /// so the frame that builds it reads none of them. Records the catalogue doesn't hold are left to the build,
    /// which reports them.
    /// </summary>
    public static void ReadTemplatesAhead(HttpShipset? shipSet)
    {
        if (shipSet is null || !BackendManager.HasShip(shipSet.shipId))
        {
            return;
        }
        ResourceLoader.ReadTemplateAhead(BackendManager.GetShip(shipSet.shipId).pathToPrefab);
        foreach (var id in (shipSet.weapons ?? []).Concat(shipSet.subsystems ?? []))
        {
            if (!BackendManager.HasModule(id))
            {
                continue;
            }
            var module = BackendManager.GetModule(id);
            ResourceLoader.ReadTemplateAhead(module.pathToPrefab);
            if (module.isWeapon && BackendManager.HasProjectile(module.moduleDetailId))
            {
                ResourceLoader.ReadTemplateAhead(BackendManager.GetProjectile(module.moduleDetailId).pathToCharge);
            }
        }
    }

    /// <summary>
    /// The battle assembly of a ship's modules: every weapon slot of <paramref name="weaponIds"/>, every special weapon
    /// the ship's template names, every subsystem slot of <paramref name="subsystemIds"/>, each built, mounted and
    /// initialised on its slot (a subsystem's object activated); with <paramref name="weaponForwarding"/> (the local
    /// player's ship), every weapon's and special weapon's fire requests are forwarded to it; then the ship is
    /// recharged and its special weapons start empty and reloading. A slot whose id is empty or whose build fails
    /// holds null, so a list index is always the slot.
    /// </summary>
    public void BuildBattleModules(SpaceShipFighter ship, IReadOnlyList<string> weaponIds, IReadOnlyList<string> subsystemIds, Action<bool, int>? weaponForwarding)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ArgumentNullException.ThrowIfNull(weaponIds);
        ArgumentNullException.ThrowIfNull(subsystemIds);
        for (int i = 0; i < weaponIds.Count; i++)
        {
            var weapon = BuildWeapon(ship, weaponIds[i], i, BuildType.network, false);
            weapon?.Init(ship, i);
        }
        for (int i = 0; i < ship.specialWeaponIds.Count; i++)
        {
            var weapon = BuildWeapon(ship, ship.specialWeaponIds[i], i, BuildType.network, true);
            weapon?.Init(ship, i);
        }
        for (int i = 0; i < subsystemIds.Count; i++)
        {
            var subsystem = BuildSubsystem(ship, subsystemIds[i], i, BuildType.network);
            if (subsystem is not null)
            {
                subsystem.Init(ship, i);
                subsystem.gameObject.SetActive(true);
            }
        }
        if (weaponForwarding is not null)
        {
            foreach (var weapon in ship.weapons)
            {
                if (weapon)
                {
                    weapon!.WeaponActivateEvent += weaponForwarding;
                }
            }
            foreach (var weapon in ship.specialWeapons)
            {
                if (weapon)
                {
                    weapon!.WeaponActivateEvent += weaponForwarding;
                }
            }
        }
        ship.Recharge();
        foreach (var weapon in ship.specialWeapons)
        {
            if (weapon)
            {
                weapon!.SpecialRecharge();
            }
        }
    }

    /// <summary>
    /// After the ship's base figures were applied again (a bot taken over): the base figures once more when the
    /// ship's record is known, then the installed weapons' and subsystems' masses and the passive subsystems'
    /// effects in assembly order, the rigid body's mass following, so the figures equal a fresh assembly's.
    /// </summary>
    public void ReapplyModules(SpaceShipFighter ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (!string.IsNullOrEmpty(ship.shipRecordId))
        {
            // The base figures are absolute, so applying them again makes the call safe whether or not the caller did.
            ConfigureShip(ship, ship.shipRecordId);
        }
        foreach (var weapon in ship.weapons)
        {
            if (weapon)
            {
                ship.mass += weapon!.mass;
            }
        }
        for (int i = 0; i < ship.subsystems.Count; i++)
        {
            var subsystem = ship.subsystems[i];
            if (!subsystem)
            {
                continue;
            }
            ship.mass += subsystem!.mass;
            if (IsPassive(subsystem))
            {
                // A passive subsystem applies its effect when it is installed; installing it again applies it once more.
                subsystem.Init(ship, i);
            }
        }
        var body = ship.GetShipPhysicsModel()?.GetRigidbody() ?? ship.GetRigidbody();
        if (body is not null)
        {
            body.mass = ship.mass;
        }
    }

    /// <summary>
    /// Builds and mounts the weapon <paramref name="weaponId"/> on <paramref name="slot"/> (a special weapon by its
    /// template name). None for an empty slot, a module that is no projectile or launcher, a template that can't be
    /// built, or a slot without a mounting point (the copy is destroyed then).
    /// </summary>
    public Weapon? BuildWeapon(SpaceShipFighter ship, string? weaponId, int slot, BuildType buildType, bool specialWeapon)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (slot < 0)
        {
            return null;
        }
        EnsureSlot(specialWeapon ? ship.specialWeapons : ship.weapons, slot);
        // A special weapon is named by its template, not by a catalogue module.
        if (specialWeapon ? string.IsNullOrEmpty(weaponId) || weaponId == CatalogueNames.EmptyWeapon : IsEmptySlot(weaponId, CatalogueNames.EmptyWeapon))
        {
            return null;
        }
        Weapon? weapon;
        if (specialWeapon)
        {
            weapon = BuildGun(weaponId!);
        }
        else
        {
            var module = BackendManager.GetModule(weaponId);
            string? type = TypeName(module);
            if (!IsWeaponType(type))
            {
                return null;
            }
            weapon = BuildGun(module, buildType);
        }
        if (weapon is null)
        {
            return null;
        }
        if (!ConnectWeapon(ship, weapon, slot, specialWeapon))
        {
            // An unmounted copy would float free in the scene, outside the ship, for the rest of the battle.
            DestroyImmediate(weapon.gameObject);
            return null;
        }
        return weapon;
    }

    /// <summary>
    /// Builds and mounts the subsystem <paramref name="subsystemId"/> on <paramref name="slot"/>; none for an empty
    /// slot, a module type outside the subsystem kinds, or a template that can't be built.
    /// </summary>
    public Subsystem? BuildSubsystem(SpaceShipFighter ship, string? subsystemId, int slot, BuildType buildType)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (slot < 0)
        {
            return null;
        }
        EnsureSlot(ship.subsystems, slot);
        if (IsEmptySlot(subsystemId, CatalogueNames.EmptySubsystem))
        {
            return null;
        }
        var subsystem = BuildSubsystemModule(BackendManager.GetModule(subsystemId), buildType);
        if (subsystem is null)
        {
            return null;
        }
        ConnectSubsystem(ship, subsystem, slot);
        return subsystem;
    }

    /// <summary>The name of the module type of <paramref name="module"/>; null without a type id.</summary>
    public static string? ModuleTypeName(HttpModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        return TypeName(module);
    }

    /// <summary>Whether <paramref name="typeName"/> names a gun or launcher type (compared exactly).</summary>
    public static bool IsWeaponType(string? typeName) => typeName is CatalogueNames.Projectile or CatalogueNames.Launcher;

    /// <summary>Whether <paramref name="typeName"/> names one of the subsystem kinds (compared exactly).</summary>
    public static bool IsSubsystemType(string? typeName) => SubsystemKinds.Find(typeName) is not null;

    /// <summary>
    /// An inactive, unmounted subsystem of <paramref name="module"/>'s kind, configured from its record; none for a
    /// module whose type is no subsystem kind or whose template can't be built.
    /// </summary>
    public Subsystem? BuildSubsystemModule(HttpModule module, BuildType buildType)
    {
        ArgumentNullException.ThrowIfNull(module);
        return SubsystemKinds.Find(TypeName(module))?.Build(this, module, buildType);
    }

    /// <summary>
    /// An inactive, unmounted copy of the weapon template of <paramref name="module"/>, configured from its projectile
    /// record; a display copy has its effects child deactivated and its animation handler disabled.
    /// </summary>
    public Weapon? BuildGun(HttpModule module, BuildType buildType)
    {
        ArgumentNullException.ThrowIfNull(module);
        var weapon = CopyComponent<Weapon>(module.pathToPrefab, active: false);
        if (weapon is null)
        {
            return null;
        }
        if (weapon is Gun gun && !BackendManager.GetProjectile(module.moduleDetailId).ConfigureProjectile(gun))
        {
            // A gun without a charge can't fire: it is not built (the record's warning names the charge).
            DestroyImmediate(weapon.gameObject);
            return null;
        }
        if (buildType == BuildType.dummy)
        {
            FindChildRecurce(weapon.transform, EffectsChildName)?.gameObject.SetActive(false);
            var animation = weapon.GetComponent<FXWeaponAnimationHandler>();
            if (animation is not null)
            {
                animation.enabled = false;
            }
        }
        return weapon;
    }

    /// <summary>An inactive, unmounted copy of the special weapon template "weapons/" + <paramref name="weaponName"/>, with its template's figures.</summary>
    public Weapon? BuildGun(string weaponName)
    {
        ArgumentException.ThrowIfNullOrEmpty(weaponName);
        var weapon = CopyComponent<Weapon>(SpecialWeaponsPath + weaponName, active: false);
        if (weapon is not null)
        {
            weapon.isSpecialWeapon = true;
        }
        return weapon;
    }

    /// <summary>A radar configured from the module's radar record (disabled on a display copy).</summary>
    public Radar? BuildRadar(HttpModule module, BuildType buildType) =>
        BuildSubsystemComponent<Radar>(module, buildType, r => BackendManager.GetRadar(module.moduleDetailId).ConfigureRadar(r));

    /// <summary>A sighting system configured from the module's record (disabled on a display copy).</summary>
    public SightingSystem? BuildSightingSystem(HttpModule module, BuildType buildType) =>
        BuildSubsystemComponent<SightingSystem>(module, buildType, s => BackendManager.GetSightingSystem(module.moduleDetailId).Configure(s));

    /// <summary>An afterburner injector configured from the module's record (disabled on a display copy).</summary>
    public AfterburnerInjector? BuildAfterburnerInjector(HttpModule module, BuildType buildType) =>
        BuildSubsystemComponent<AfterburnerInjector>(module, buildType, s => BackendManager.GetAfterburnerInjector(module.moduleDetailId).Configure(s));

    /// <summary>An engine injector configured from the module's record (disabled on a display copy).</summary>
    public EngineInjector? BuildEngineInjector(HttpModule module, BuildType buildType) =>
        BuildSubsystemComponent<EngineInjector>(module, buildType, s => BackendManager.GetEngineInjector(module.moduleDetailId).Configure(s));

    /// <summary>A hull optimisation configured from the module's record (disabled on a display copy).</summary>
    public HullOptimization? BuildHullOptimization(HttpModule module, BuildType buildType) =>
        BuildSubsystemComponent<HullOptimization>(module, buildType, s => BackendManager.GetHullOptimization(module.moduleDetailId).Configure(s));

    /// <summary>A thrusters injector configured from the module's record (disabled on a display copy).</summary>
    public ThrustersInjector? BuildThrustersInjector(HttpModule module, BuildType buildType) =>
        BuildSubsystemComponent<ThrustersInjector>(module, buildType, s => BackendManager.GetThrustersInjector(module.moduleDetailId).Configure(s));

    /// <summary>A shield extender configured from the module's record (disabled on a display copy).</summary>
    public ShieldExtender? BuildShieldExtender(HttpModule module, BuildType buildType) =>
        BuildSubsystemComponent<ShieldExtender>(module, buildType, s => BackendManager.GetShieldExtender(module.moduleDetailId).Configure(s));

    /// <summary>A shield recharger configured from the module's record (disabled on a display copy).</summary>
    public ShieldRecharger? BuildShieldRecharger(HttpModule module, BuildType buildType) =>
        BuildSubsystemComponent<ShieldRecharger>(module, buildType, s => BackendManager.GetShieldRecharger(module.moduleDetailId).Configure(s));

    /// <summary>
    /// Mounts <paramref name="weapon"/> at the mounting point of <paramref name="slot"/>, activates it and stores it in
    /// the slot; a normal weapon adds its mass to the ship's. Nothing happens, and false is returned, when the slot has
    /// no mounting point.
    /// </summary>
    public bool ConnectWeapon(SpaceShipFighter ship, Weapon weapon, int slot, bool specialWeapon)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ArgumentNullException.ThrowIfNull(weapon);
        var points = specialWeapon ? ship.specialWeaponMountingPoints : ship.weaponMountingPoints;
        if (slot < 0 || slot >= points.Length || !points[slot])
        {
            return false;
        }
        Mount(weapon.transform, points[slot]!);
        weapon.gameObject.SetActive(true);
        var list = specialWeapon ? ship.specialWeapons : ship.weapons;
        EnsureSlot(list, slot);
        list[slot] = weapon;
        if (!specialWeapon)
        {
            ship.mass += weapon.mass;
        }
        return true;
    }

    /// <summary>
    /// Mounts <paramref name="subsystem"/> at the ship's subsystem mounting point (the ship's own object when the
    /// template has none), activates it, stores it in the slot and adds its mass to the ship's.
    /// </summary>
    public void ConnectSubsystem(SpaceShipFighter ship, Subsystem subsystem, int slot)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ArgumentNullException.ThrowIfNull(subsystem);
        if (slot < 0)
        {
            return;
        }
        Mount(subsystem.transform, ship.subsystemsMountingPoint ? ship.subsystemsMountingPoint! : ship.transform);
        subsystem.gameObject.SetActive(true);
        EnsureSlot(ship.subsystems, slot);
        ship.subsystems[slot] = subsystem;
        ship.mass += subsystem.mass;
    }

    /// <summary>Takes the weapon off <paramref name="slot"/>: its mass off the ship's, its object destroyed, the slot empty.</summary>
    public void DisconnectWeapon(SpaceShipFighter ship, int slot)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (slot < 0 || slot >= ship.weaponMountingPoints.Length || slot >= ship.weapons.Count || !ship.weapons[slot])
        {
            return;
        }
        var weapon = ship.weapons[slot]!;
        ship.mass -= weapon.mass;
        Destroy(weapon.gameObject);
        ship.weapons[slot] = null;
    }

    /// <summary>Takes the subsystem off <paramref name="slot"/>: its mass off the ship's, its object destroyed, the slot empty; effects it applied stay.</summary>
    public void DisconnectSubsystem(SpaceShipFighter ship, int slot)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (slot < 0 || slot >= ship.subsystems.Count || !ship.subsystems[slot])
        {
            return;
        }
        var subsystem = ship.subsystems[slot]!;
        ship.mass -= subsystem.mass;
        Destroy(subsystem.gameObject);
        ship.subsystems[slot] = null;
    }

    /// <summary>Applies the fighter and flight-model records of ship record <paramref name="shipId"/> to <paramref name="ship"/> again (its base figures).</summary>
    public void ConfigureShip(SpaceShipFighter ship, string? shipId)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ship.shipRecordId = shipId;
        Configure(ship, BackendManager.GetShip(shipId));
    }

    /// <summary>The first descendant of <paramref name="transform"/> named <paramref name="childName"/>, depth first in child order; none when absent.</summary>
    public static Transform? FindChildRecurce(Transform? transform, string childName)
    {
        if (transform is null)
        {
            return null;
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.name == childName)
            {
                return child;
            }
            var found = FindChildRecurce(child, childName);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A routine that waits frame by frame while builds are in progress, then calls back with <paramref name="ship"/>.</summary>
    public IEnumerator DeployBuildsCounterCallback(Action<SpaceShipFighter> callback, SpaceShipFighter ship)
    {
        ArgumentNullException.ThrowIfNull(callback);
        while (buildsCount > 0)
        {
            yield return null;
        }
        callback(ship);
    }

    private static void Configure(SpaceShipFighter ship, HttpShip record)
    {
        BackendManager.GetShipFighter(record.shipFighterId).ConfigureSpaceShipFighter(ship);
        BackendManager.GetShipPhysicalBasedModel(record.shipPhysicalBasedModelId).ConfigureSpaceShipFighter(ship);
    }

    // A display copy keeps nothing of the network: no adapter, no transform stream, no view.
    private static void MakeDisplayCopy(SpaceShipFighter ship)
    {
        var body = ship.GetRigidbody();
        if (body is not null)
        {
            body.isKinematic = true;
        }
        foreach (var adapter in ship.GetComponents<IShipNetworkSide>())
        {
            if (adapter is Component component)
            {
                DestroyImmediate(component);
            }
        }
        foreach (var sync in ship.GetComponents<NetworkTransformSync>())
        {
            DestroyImmediate(sync);
        }
        foreach (var view in ship.GetComponents<NetworkView>())
        {
            DestroyImmediate(view);
        }
        ship.networkBehaviour = null;
    }

    private T? BuildSubsystemComponent<T>(HttpModule module, BuildType buildType, Action<T> configure) where T : Subsystem
    {
        ArgumentNullException.ThrowIfNull(module);
        var component = CopyComponent<T>(module.pathToPrefab, active: true);
        if (component is null)
        {
            return null;
        }
        configure(component);
        if (buildType == BuildType.dummy)
        {
            component.enabled = false;
        }
        return component;
    }

    // A copy of the template at path that carries a T; none (and no copy left behind) otherwise.
    private static T? CopyComponent<T>(string? path, bool active) where T : Component
    {
        var go = Copy(path);
        if (go is null)
        {
            return null;
        }
        var component = go.GetComponent<T>();
        if (component is null)
        {
            s_log.Warning($"The template {path} has no {typeof(T).Name} component");
            DestroyImmediate(go);
            return null;
        }
        if (!active)
        {
            go.SetActive(false);
        }
        return component;
    }

    // A plain copy of the template at path (the loader keeps the template itself); none when there is none.
    private static GameObject? Copy(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            s_log.Warning($"No template can be built from the path '{path}'");
            return null;
        }
        GameObject template;
        try
        {
            template = ResourceLoader.Instance.Load(path, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s_log.Warning($"The template {path} can't be loaded: {e.Message}");
            return null;
        }
        var copy = Instantiate(template);
        copy.name = template.name;
        return copy;
    }

    private static void Mount(Transform module, Transform point)
    {
        module.SetParent(point, false);
        module.localPosition = Vector3.Zero;
        module.localRotation = Quaternion.Identity;
        module.localScale = Vector3.One;
    }

    private static void EnsureSlot<T>(List<T?> list, int slot) where T : class
    {
        while (list.Count <= slot)
        {
            list.Add(null);
        }
    }

    private static bool IsEmptySlot(string? id, string placeholderName) =>
        string.IsNullOrEmpty(id) || id == CatalogueNames.EmptyWeapon || BackendManager.GetModule(id).name == placeholderName;

    private static string? TypeName(HttpModule module) =>
        string.IsNullOrEmpty(module.moduleTypeId) ? null : BackendManager.GetModuleType(module.moduleTypeId).name;

    private static bool IsPassive(Subsystem subsystem) =>
        subsystem is AfterburnerInjector or EngineInjector or HullOptimization or ThrustersInjector or ShieldExtender or ShieldRecharger;
}
