using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Ships;

/// <summary>
/// The damageable object of a battle: shield and hull with their capacities, damage factors and shield recovery; one
/// hit at a time, split between shield and hull; shield regeneration each frame; repairs; the attack list; the kill.
/// Hits are decided on the client that owns the object's network view; the other copies follow through the state
/// stream (shield, hull, velocity) and the ship's remote calls.
/// </summary>
public partial class SpaceObject : Behaviour, INetworkObservable
{
    private static readonly Logger s_log = Log.For<SpaceObject>();
    private static readonly WorldLocal<Registry> s_registry = new(static () => new Registry());
    private static readonly WorldEvent<Action<SpaceObject>> s_created = new();
    private static readonly WorldEvent<Action<SpaceObject>> s_destroyed = new();
    private static readonly WorldEvent<Action<SpaceObject>> s_disabled = new();

    /// <summary>Mesh renderers used to show and hide the object (see <see cref="ChacheMeshRenderers"/>).</summary>
    public List<MeshRenderer> meshRenderers = [];

    /// <summary>The object's rigid body.</summary>
    public Rigidbody? rigidbody;

    /// <summary>The object's mesh collider.</summary>
    public MeshCollider? collider;

    /// <summary>The object's mass, from its record and its installed modules.</summary>
    public float mass;

    /// <summary>The full shield.</summary>
    public float shieldCapacity;

    /// <summary>The full hull.</summary>
    public float hullArmor;

    /// <summary>Turns a hit's damage into shield loss; the shield resistance is 1 minus this.</summary>
    public float shieldDamageFactor;

    /// <summary>Turns the damage left after the shield into hull loss; the hull resistance is 1 minus this.</summary>
    public float hullArmorDamageFactor;

    /// <summary>Shield regeneration in shield points per second.</summary>
    public float shieldRecoveryValue;

    /// <summary>Read by the target markers.</summary>
    public bool alwaysLockedTarget;

    /// <summary>True from the kill until the respawn.</summary>
    public bool isDeath;

    private IShipNetworkSide? _networkBehaviour;

    /// <summary>One applied hit: (shield part, hull part, the hit).</summary>
    public event Action<float, float, AttackArgs>? DamageTakenEvent;

    // The kill events' handlers, made with the first one; a list rather than an event field (see SpaceObjectHandlers).
    private SpaceObjectHandlers? _disableHandlers;
    private SpaceObjectHandlers? _deathHandlers;

    /// <summary>The object was killed on this client (the client that decides its hits).</summary>
    public event Action<SpaceObject>? DisableSpaceObjectEvent
    {
        add => (_disableHandlers ??= new SpaceObjectHandlers()).Add(value);
        remove => _disableHandlers?.Remove(value);
    }

    /// <summary>The kill arrived over the network; raised on every copy, the deciding client's included.</summary>
    public event Action<SpaceObject>? DeathSpaceObjectEvent
    {
        add => (_deathHandlers ??= new SpaceObjectHandlers()).Add(value);
        remove => _deathHandlers?.Remove(value);
    }

    /// <summary>The object picked up a crate.</summary>
    public event Action<Crate>? PickupCrateEvent;

    /// <summary>An object was registered by <see cref="Init"/> (the current world's).</summary>
    public static event Action<SpaceObject>? CreateSpaceObjectEvent
    {
        add => s_created.Add(value);
        remove => s_created.Remove(value);
    }

    /// <summary>An object was destroyed, after leaving <see cref="spaceObjects"/> (the current world's).</summary>
    public static event Action<SpaceObject>? DestroySpaceObjectEvent
    {
        add => s_destroyed.Add(value);
        remove => s_destroyed.Remove(value);
    }

    /// <summary>Any object was killed on this client (the current world's).</summary>
    public static event Action<SpaceObject>? StaticDisableSpaceObjectEvent
    {
        add => s_disabled.Add(value);
        remove => s_disabled.Remove(value);
    }

    /// <summary>The current world's space objects by engine instance id.</summary>
    public static Dictionary<int, SpaceObject> spaceObjects => s_registry.Value.Objects;

    /// <summary>The object's network adapter; the object's own component when not set.</summary>
    public IShipNetworkSide? networkBehaviour
    {
        get => _networkBehaviour ??= GetComponent<IShipNetworkSide>();
        set => _networkBehaviour = value;
    }

    /// <summary>The current shield.</summary>
    public float currentShieldCapacity { get; set; }

    /// <summary>The current hull; not floored, it can go negative.</summary>
    public float currentHullArmor { get; set; }

    /// <summary>The last known world velocity.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>The attack list: one entry per attacker, most recent last; the ship creates it.</summary>
    public List<AttackArgs>? lastAttack { get; set; }

    /// <summary>
    /// Writes (as the owner) or reads current shield, current hull and velocity, in that order.
    /// </summary>
    public virtual void SerializeState(NetworkStream stream, NetworkMessageInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.isWriting)
        {
            stream.SendNext(currentShieldCapacity);
            stream.SendNext(currentHullArmor);
            stream.SendNext(velocity);
        }
        else
        {
            currentShieldCapacity = stream.ReceiveSingle();
            currentHullArmor = stream.ReceiveSingle();
            velocity = stream.ReceiveVector3();
        }
    }

    /// <summary>Sets the kind of object; nothing in the base.</summary>
    public virtual void SetObjectType(int type)
    {
    }

    /// <summary>
    /// Prepares a template when it is authored (not during play): caches the mesh renderers, then fills the network
    /// adapter, rigid body and collider from the object's components where they are empty.
    /// </summary>
    public virtual void PrepareTemplate()
    {
        ChacheMeshRenderers();
        _networkBehaviour ??= GetComponent<IShipNetworkSide>();
        if (!rigidbody)
        {
            rigidbody = GetComponent<Rigidbody>();
        }
        if (!collider)
        {
            collider = GetComponent<MeshCollider>();
        }
    }

    /// <summary>Registers the object (once per instance id), raises the created event, then recharges.</summary>
    public virtual void Init()
    {
        var registry = s_registry.Value;
        registry.Objects.TryAdd(GetInstanceID(), this);
        s_created.Handlers?.Invoke(this);
        Recharge();
    }

    /// <summary>Fills shield and hull.</summary>
    public virtual void Recharge()
    {
        currentShieldCapacity = shieldCapacity;
        currentHullArmor = hullArmor;
    }

    /// <summary>The kill arrived from the network: raises <see cref="DeathSpaceObjectEvent"/>.</summary>
    public virtual void ForceDisableSpaceObject() => _deathHandlers?.Raise(this);

    /// <summary>Subtracts both parts unchanged (no factors, no floor, no kill) and raises the damage event.</summary>
    public virtual void ForceApplyDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs)
    {
        currentShieldCapacity -= shieldDamage;
        currentHullArmor -= structureDamage;
        DamageTakenEvent?.Invoke(shieldDamage, structureDamage, attackArgs);
    }

    /// <summary>Adds <paramref name="repairProcent"/> of the shield capacity, capped at the capacity.</summary>
    public virtual void ApplyShieldRepair(float repairProcent) =>
        currentShieldCapacity = MathF.Min(shieldCapacity, currentShieldCapacity + shieldCapacity * repairProcent);

    /// <summary>Adds <paramref name="repairProcent"/> of the full hull, capped at the full hull.</summary>
    public virtual void ApplyStructureRepair(float repairProcent) =>
        currentHullArmor = MathF.Min(hullArmor, currentHullArmor + hullArmor * repairProcent);

    /// <summary>The per-frame step: shield regeneration while alive, then the velocity of a simulated body.</summary>
    public virtual void CalculateShipProperties()
    {
        float shield = currentShieldCapacity;
        if (!isDeath && shieldCapacity > 0f && shield < shieldCapacity)
        {
            // No cap: the last step may overshoot the capacity by part of one frame's increment.
            currentShieldCapacity = shield + (1.01f - shield / shieldCapacity) * shieldRecoveryValue * Time.deltaTime;
        }
        if (rigidbody && !rigidbody!.isKinematic)
        {
            velocity = rigidbody.velocity;
        }
    }

    /// <summary>Raises <see cref="DamageTakenEvent"/>.</summary>
    public virtual void OnDamageTaken(float shieldDamage, float structureDamage, AttackArgs attackArgs) =>
        DamageTakenEvent?.Invoke(shieldDamage, structureDamage, attackArgs);

    /// <summary>The kill on this client: dead flag, then the instance and the static disable events.</summary>
    public virtual void DisableSpaceObject()
    {
        isDeath = true;
        _disableHandlers?.Raise(this);
        s_disabled.Handlers?.Invoke(this);
    }

    /// <summary>Alive again, with an empty attack list.</summary>
    public virtual void Respawn()
    {
        isDeath = false;
        ClearAttackArgs();
    }

    /// <summary>Unregisters the object and raises the destroyed event.</summary>
    protected override void OnDestroy()
    {
        if (!EngineWorld.HasCurrent)
        {
            return;
        }
        var registry = s_registry.Value;
        if (registry.Objects.TryGetValue(GetInstanceID(), out var registered) && ReferenceEquals(registered, this))
        {
            registry.Objects.Remove(GetInstanceID());
        }
        s_destroyed.Handlers?.Invoke(this);
    }

    /// <summary>Shows or hides the object; nothing in the base.</summary>
    public virtual void StateShip(bool showShip)
    {
    }

    /// <summary>Destroys the ship's look; nothing in the base.</summary>
    public virtual void DestroyShip()
    {
    }

    /// <summary>Applies one hit with no callbacks.</summary>
    public void ApplyDamage(AttackArgs attackArgs) => ApplyDamage(attackArgs, null, null);

    /// <summary>Applies one hit and reports its (shield part, hull part).</summary>
    public void ApplyDamage(AttackArgs attackArgs, Action<float, float>? attackCallback) => ApplyDamage(attackArgs, attackCallback, null);

    /// <summary>Applies one hit and reports whether it left the hull at or below 0.</summary>
    public void ApplyDamage(AttackArgs attackArgs, Action<bool>? killedCallback) => ApplyDamage(attackArgs, null, killedCallback);

    /// <summary>
    /// Applies one hit. While the shield is up it takes damage times the shield factor; a hit that the shield can't
    /// hold empties it, and the hull takes the hull factor times the damage the shield did not absorb (the shield
    /// absorbs its points divided by the shield factor), never more than the same hit on no shield. At no shield the
    /// hull takes damage times the hull factor. A hull at or below 0 is the kill. A dead object ignores hits; a
    /// negative or non-finite damage changes and raises nothing.
    /// </summary>
    public void ApplyDamage(AttackArgs attackArgs, Action<float, float>? attackCallback, Action<bool>? killedCallback)
    {
        if (isDeath)
        {
            return;
        }
        float d = attackArgs.damage;
        if (!float.IsFinite(d) || d < 0f)
        {
            s_log.Warning($"'{name}' ignored a hit of damage {d} from {attackArgs.attacker}.");
            return;
        }

        float shieldPart = 0f;
        float hullPart = 0f;
        float shield = currentShieldCapacity;
        float fs = shieldDamageFactor;
        float fh = hullArmorDamageFactor;
        if (shield > 0f)
        {
            float wanted = d * fs;
            if (wanted >= shield)
            {
                // The shield breaks: it reports what it held and the hull takes the damage it did not absorb.
                shieldPart = shield;
                currentShieldCapacity = 0f;
                hullPart = fh * MathF.Max(0f, d - shield / fs);
                currentHullArmor -= hullPart;
            }
            else
            {
                shieldPart = wanted;
                currentShieldCapacity = shield - wanted;
            }
        }
        else if (shield == 0f)
        {
            hullPart = fh * d;
            currentHullArmor -= hullPart;
        }

        attackCallback?.Invoke(shieldPart, hullPart);
        OnDamageTaken(shieldPart, hullPart, attackArgs);

        bool killed = currentHullArmor <= 0f;
        killedCallback?.Invoke(killed);
        // A fire tick inside this hit's side effects may already have killed the object: one kill per death.
        if (killed && !isDeath)
        {
            DisableSpaceObject();
        }
    }

    /// <summary>Applies only the shield step of the split and returns the shield part (0 with no shield up).</summary>
    public float ApplyShieldDamage(float currentDamage)
    {
        float shield = currentShieldCapacity;
        if (shield <= 0f)
        {
            return 0f;
        }
        float wanted = currentDamage * shieldDamageFactor;
        if (wanted >= shield)
        {
            currentShieldCapacity = 0f;
            return shield;
        }
        currentShieldCapacity = shield - wanted;
        return wanted;
    }

    /// <summary>Takes the hull factor times <paramref name="currentDamage"/> off the hull and returns it; no kill test.</summary>
    public float ApplyStructureDamage(float currentDamage)
    {
        float amount = hullArmorDamageFactor * currentDamage;
        currentHullArmor -= amount;
        return amount;
    }

    /// <summary>Raises <see cref="PickupCrateEvent"/>.</summary>
    public void PickupCrate(Crate crate) => PickupCrateEvent?.Invoke(crate);

    /// <summary>Uses a consumable (0 repair, 1 shield charge) through the object's consumables; false without them.</summary>
    public bool UseConsumable(int consmbaleType)
    {
        var consumables = GetComponent<IShipConsumables>();
        if (consumables is null)
        {
            return false;
        }
        consumables.UseConsumable(consmbaleType);
        return true;
    }

    /// <summary>Dead since the kill, until the respawn.</summary>
    public bool IsDeath() => isDeath;

    /// <summary>The object's network adapter.</summary>
    public virtual IShipNetworkSide? GetShipNetworkBehaviour() => networkBehaviour;

    /// <summary>The object's mesh collider.</summary>
    public MeshCollider? GetCollider() => collider ? collider : null;

    /// <summary>The object's rigid body.</summary>
    public Rigidbody? GetRigidbody() => rigidbody ? rigidbody : null;

    /// <summary>The renderers that show the object.</summary>
    public List<MeshRenderer> GetMeshRenderers() => meshRenderers;

    /// <summary>The attack list itself (null until the ship creates it).</summary>
    public List<AttackArgs>? GetAllAttackArgs() => lastAttack;

    /// <summary>A copy of the most recent attack entry, or a record of zeros.</summary>
    public AttackArgs GetLastAttackArgs() => lastAttack is { Count: > 0 } list ? list[^1] : default;

    /// <summary>Empties the attack list when it exists.</summary>
    public void ClearAttackArgs() => lastAttack?.Clear();

    /// <summary>
    /// Lists every mesh renderer under the object, inactive ones included, that has a material whose shader name
    /// contains "Standard"; each once.
    /// </summary>
    public void ChacheMeshRenderers()
    {
        var list = new List<MeshRenderer>();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var shader = renderer.sharedMaterial?.shader;
            if (shader is not null && shader.Contains("Standard", StringComparison.Ordinal) && !list.Contains(renderer))
            {
                list.Add(renderer);
            }
        }
        meshRenderers = list;
    }

    private sealed class Registry
    {
        public readonly Dictionary<int, SpaceObject> Objects = [];
    }
}
