using System.Collections;
using System.Numerics;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Game.Presentation.Cameras;

namespace Velthornix.Game.Ships;

/// <summary>
/// A ship: beyond shield and hull, the throttle and direction that drive the flight model, the afterburner and its
/// fuel tank, the on-board fire, the attack list, the push of a hit, and the timed sequence from death through
/// destruction to respawn. Decisions (hits, fire, death, the start of a respawn) are taken on the client that
/// controls the ship; every state change is published as an event.
/// </summary>
public partial class SpaceShip : SpaceObject
{
    /// <summary>Shortest fire, in seconds.</summary>
    public const float onBoardFireMinTimeLength = 5f;

    /// <summary>Longest fire, in seconds.</summary>
    public const float onBoardFireMaxTimeLength = 10f;

    /// <summary>Seconds between fire ticks.</summary>
    public const float onBoardFireTickTime = 0.5f;

    /// <summary>Share of the full hull one fire tick deals.</summary>
    public const float onBoardFireTickShare = 0.05f;

    // The draws of fires, fire chances and death delays; one seeded source per world.
    private static readonly WorldLocal<SeededRandom> s_random = new(static () => new SeededRandom(0x5EED));

    /// <summary>The ship's flight model.</summary>
    public SpaceShipPhysicalBasedModel? spaceShipPhysicalBasedModel;

    /// <summary>The camera view modes this ship offers its pilot, in the order the view toggle goes through them (template data).</summary>
    public List<PlayerCameraViewMode> cameraViewModes = [];

    /// <summary>The ship's faction.</summary>
    public Faction faction = Faction.NO_FRACTION;

    /// <summary>Tank capacity.</summary>
    public float forsageFuel;

    /// <summary>Fuel one afterburner start takes.</summary>
    public float fuelConsumption;

    /// <summary>Fuel regained per second.</summary>
    public float fuelRegeneration;

    /// <summary>Fire resistance in 0..1: a hull-damaging hit starts a fire when a uniform draw in [0, 1] is above it.</summary>
    public float onBoardFireResist;

    /// <summary>The throttle, 0..1.</summary>
    public float throttle;

    /// <summary>The afterburner burns.</summary>
    public bool forsage;

    /// <summary>The running afterburner routine.</summary>
    protected Coroutine? m_forsageProcess;

    /// <summary>The running fire routine.</summary>
    protected Coroutine? m_fireProcess;

    private OfflineShipNetworkSide? _offline;

    /// <summary>Afterburner fuel in the tank.</summary>
    public float currentFuel { get; set; }

    /// <summary>The ship burns.</summary>
    public bool isFireOnBoard { get; set; }

    /// <summary>How the ship was built.</summary>
    public ResourceBuildManager.BuildType objectType { get; set; }

    /// <summary>The source of the ship's random draws (fire length and chance, death delay); the world's own by default.</summary>
    public SeededRandom? random { get; set; }

    /// <summary>The controlling client: the death delay is over.</summary>
    public event Action? DestroyShipEvent;

    /// <summary>Every copy: the ship was destroyed.</summary>
    public event Action? DestroyShipNetworkEvent;

    /// <summary>The controlling client: the respawn wait is over in a playing round.</summary>
    public event Action? RespawnEvent;

    /// <summary>Every copy: the ship is back.</summary>
    public event Action? RespawnCompletedEvent;

    /// <summary>A direction was set (the caller's raw input).</summary>
    public event Action<Vector3>? SetDirectionEvent;

    /// <summary>A throttle was set.</summary>
    public event Action<float>? SetThrottleEvent;

    /// <summary>The afterburner started (true) or ended (false).</summary>
    public event Action<bool>? ForsageModeEvent;

    /// <summary>The special weapon was asked for.</summary>
    public event Action? SpecialWeaponEvent;

    /// <summary>Every copy: the fire state arrived.</summary>
    public event Action<bool>? FireOnBoardEvent;

    /// <summary>The deciding client: a fire started (true) or ended (false).</summary>
    public event Action<bool>? FireOnBoardNetworkEvent;

    /// <summary>An acceleration effect of some power.</summary>
    public event Action<float>? OverGEvent;

    /// <summary>A module was installed in a slot.</summary>
    public event Action<SpaceShipModule, int>? OnModuleInstoldEvent;

    /// <summary>The world's source of ship draws; set it to make a test's draws known.</summary>
    public static SeededRandom WorldRandom
    {
        get => s_random.Value;
        set => s_random.Value = value;
    }

    private SeededRandom Draws => random ?? WorldRandom;

    /// <summary>The ship's network adapter, or its offline form when it has none.</summary>
    public override IShipNetworkSide GetShipNetworkBehaviour() => networkBehaviour ?? (_offline ??= new OfflineShipNetworkSide(this));

    /// <summary>The camera view modes this ship offers.</summary>
    public List<PlayerCameraViewMode> GetCameraViewModes() => cameraViewModes;

    /// <summary>The ship's flight model.</summary>
    public SpaceShipPhysicalBasedModel? GetShipPhysicsModel() => spaceShipPhysicalBasedModel ? spaceShipPhysicalBasedModel : null;

    /// <summary>The base preparation, then the flight model of the same object when empty.</summary>
    public override void PrepareTemplate()
    {
        base.PrepareTemplate();
        if (!spaceShipPhysicalBasedModel)
        {
            spaceShipPhysicalBasedModel = GetComponent<SpaceShipPhysicalBasedModel>();
        }
    }

    /// <summary>A new empty attack list, a full tank, then the base set-up.</summary>
    public override void Init()
    {
        lastAttack = [];
        currentFuel = forsageFuel;
        base.Init();
        if (objectType != ResourceBuildManager.BuildType.dummy)
        {
            BattleShipRoster.Current.Add(this);
        }
    }

    /// <summary>Leaves the battle's ships, then the base destruction.</summary>
    protected override void OnDestroy()
    {
        if (EngineWorld.HasCurrent)
        {
            BattleShipRoster.Current.Remove(this);
        }
        base.OnDestroy();
    }

    /// <summary>Shield and hull to capacity, tank full, fire out.</summary>
    public override void Recharge()
    {
        base.Recharge();
        currentFuel = forsageFuel;
        FireOnBoard(false);
    }

    /// <summary>Sets the flight model's direction to the normalised input, then raises the event with the raw input.</summary>
    public void SetDirection(Vector3 inputDirection)
    {
        var model = GetShipPhysicsModel();
        if (model is not null)
        {
            float length = inputDirection.Length();
            model.direction = length > 0f && float.IsFinite(length) ? inputDirection / length : Vector3.Zero;
        }
        SetDirectionEvent?.Invoke(inputDirection);
    }

    /// <summary>Sets the throttle clamped to 0..1 and raises the event; ignored while the afterburner burns.</summary>
    public void SetThrottle(float inputThrottle)
    {
        if (forsage)
        {
            return;
        }
        throttle = Mathf.Clamp(inputThrottle, 0f, 1f);
        SetThrottleEvent?.Invoke(throttle);
    }

    /// <summary>Cuts a burn short, sets the throttle and raises the afterburner's end.</summary>
    public void SetThrottleForce(float inputThrottle)
    {
        if (m_forsageProcess is not null)
        {
            StopCoroutine(m_forsageProcess);
            m_forsageProcess = null;
        }
        forsage = false;
        SetThrottle(inputThrottle);
        ForsageModeEvent?.Invoke(false);
    }

    /// <summary>Starts the afterburner when the tank holds one start's fuel.</summary>
    public void Forsage()
    {
        if (currentFuel < fuelConsumption)
        {
            return;
        }
        currentFuel -= fuelConsumption;
        forsage = true;
        ForsageModeEvent?.Invoke(true);
        m_forsageProcess = StartCoroutine(BurnRoutine(Time.time));
    }

    /// <summary>The throttle.</summary>
    public float GetThrottle() => throttle;

    /// <summary>The afterburner burns.</summary>
    public bool GetForsage() => forsage;

    /// <summary>How full the tank is, 0..1 (0 for a ship without a tank).</summary>
    public float GetFuelTankFilling() => forsageFuel > 0f ? currentFuel / forsageFuel : 0f;

    /// <summary>Raises <see cref="SpecialWeaponEvent"/>.</summary>
    public void SpecialWeapon() => SpecialWeaponEvent?.Invoke();

    /// <summary>Raises <see cref="OverGEvent"/>.</summary>
    public void AddOverGFX(float power) => OverGEvent?.Invoke(power);

    /// <summary>The base hit event, then the attack list, the push, and the chance of a fire.</summary>
    public override void OnDamageTaken(float shieldDamage, float structureDamage, AttackArgs attackArgs)
    {
        base.OnDamageTaken(shieldDamage, structureDamage, attackArgs);
        ApplyAttackArgs(attackArgs);
        Push(attackArgs.damage, attackArgs);
        // A killing hit draws too: the fire it lights ends with the death's stop of the routines, and the
        // destruction puts it out on every copy.
        if (structureDamage != 0f && !isFireOnBoard)
        {
            float r = Draws.Value;
            if (r > onBoardFireResist)
            {
                FireOnBoard(true);
            }
        }
    }

    /// <summary>Merges a hit into the attack list: one entry per attacker, most recent last, damage summed.</summary>
    public AttackArgs ApplyAttackArgs(AttackArgs attackArgs)
    {
        var list = lastAttack ??= [];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].attacker == attackArgs.attacker)
            {
                var merged = list[i];
                merged.damage += attackArgs.damage;
                list.RemoveAt(i);
                list.Add(merged);
                return merged;
            }
        }
        list.Add(attackArgs);
        return attackArgs;
    }

    /// <summary>The base operation, then the push of the hit.</summary>
    public override void ForceApplyDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs)
    {
        base.ForceApplyDamage(shieldDamage, structureDamage, attackArgs);
        Push(attackArgs.damage, attackArgs);
    }

    /// <summary>The base hull repair; a fire burning at the call is put out.</summary>
    public override void ApplyStructureRepair(float repairProcent)
    {
        bool burning = isFireOnBoard;
        base.ApplyStructureRepair(repairProcent);
        if (burning)
        {
            FireOnBoard(false);
        }
    }

    /// <summary>The base step, then fuel regeneration while alive.</summary>
    public override void CalculateShipProperties()
    {
        base.CalculateShipProperties();
        if (!isDeath)
        {
            currentFuel = Mathf.Clamp(currentFuel + fuelRegeneration * Time.deltaTime, 0f, MathF.Max(0f, forsageFuel));
        }
    }

    /// <summary>Starts a fire of 5 to 10 s unless one burns (true); puts a burning one out (false).</summary>
    public void FireOnBoard(bool fire)
    {
        if (fire)
        {
            if (!isFireOnBoard)
            {
                float duration = Draws.Range(onBoardFireMinTimeLength, onBoardFireMaxTimeLength);
                m_fireProcess = StartCoroutine(FireRoutine(duration));
            }
            return;
        }
        if (!isFireOnBoard)
        {
            return;
        }
        if (m_fireProcess is not null)
        {
            StopCoroutine(m_fireProcess);
            m_fireProcess = null;
        }
        isFireOnBoard = false;
        FireOnBoardNetworkEvent?.Invoke(false);
    }

    /// <summary>The fire state from the network: every copy.</summary>
    public void ForceFire(bool fire)
    {
        isFireOnBoard = fire;
        FireOnBoardEvent?.Invoke(fire);
    }

    /// <summary>The kill on the controlling client: routines stop, the base kill, then the death routine.</summary>
    public override void DisableSpaceObject()
    {
        StopShipRoutines();
        base.DisableSpaceObject();
        float delay = Draws.Range(1f, 3f);
        if (isActiveAndEnabled)
        {
            StartCoroutine(DeathRoutine(delay));
        }
    }

    /// <summary>The kill from the network on every copy: the death event, then dead, routines stopped.</summary>
    public override void ForceDisableSpaceObject()
    {
        base.ForceDisableSpaceObject();
        isDeath = true;
        StopShipRoutines();
    }

    /// <summary>Raises <see cref="DestroyShipNetworkEvent"/>.</summary>
    public override void DestroyShip() => DestroyShipNetworkEvent?.Invoke();

    /// <summary>Raises <see cref="RespawnEvent"/>.</summary>
    public void RespawnNetwork() => RespawnEvent?.Invoke();

    /// <summary>Alive, attack list empty, then <see cref="RespawnCompletedEvent"/>.</summary>
    public override void Respawn()
    {
        base.Respawn();
        RespawnCompletedEvent?.Invoke();
    }

    /// <summary>Destroys the ship's object.</summary>
    public void ForceDestroy() => Destroy(gameObject);

    /// <summary>A module was installed: raises <see cref="OnModuleInstoldEvent"/>.</summary>
    public virtual void OnModuleInstold(SpaceShipModule module, int slot) => OnModuleInstoldEvent?.Invoke(module, slot);

    private void StopShipRoutines()
    {
        StopAllCoroutines();
        m_forsageProcess = null;
        m_fireProcess = null;
    }

    private void Push(float damage, AttackArgs attackArgs)
    {
        if (attackArgs.attackDirection == Vector3.Zero)
        {
            return;
        }
        var body = GetShipPhysicsModel()?.GetRigidbody() ?? GetRigidbody();
        if (body is null)
        {
            return;
        }
        var point = transform.TransformPoint(attackArgs.attackPoint);
        body.AddForceAtPosition(10f * damage * attackArgs.attackDirection, point, ForceMode.Impulse);
    }

    private IEnumerator BurnRoutine(float startTime)
    {
        var model = GetShipPhysicsModel();
        float length = model?.forsageTime ?? 0f;
        while (Time.time < startTime + length)
        {
            AddOverGFX(0.3f);
            model!.throttle = model.forsagePower;
            yield return null;
        }
        m_forsageProcess = null;
        forsage = false;
        SetThrottle(1f);
        ForsageModeEvent?.Invoke(false);
    }

    private IEnumerator FireRoutine(float duration)
    {
        float start = Time.time;
        isFireOnBoard = true;
        FireOnBoardNetworkEvent?.Invoke(true);
        var network = GetShipNetworkBehaviour();
        // The last attacker's entry, receiver and all: its receiver is this ship, as every entry of its list.
        var args = GetLastAttackArgs();
        while (Time.time < start + duration)
        {
            args.damage = hullArmor * onBoardFireTickShare;
            network.CmdFireDamage(0f, args.damage, args);
            if (isDeath)
            {
                yield break;
            }
            yield return new WaitForSeconds(onBoardFireTickTime);
        }
        m_fireProcess = null;
        isFireOnBoard = false;
        FireOnBoardNetworkEvent?.Invoke(false);
    }

    private IEnumerator DeathRoutine(float delay)
    {
        yield return new WaitForSeconds(delay);
        DestroyShipEvent?.Invoke();
        var network = GetShipNetworkBehaviour();
        var rules = ShipRoundRules.Current;
        if ((network.isLocalPlayer || network.IsBotUnderMyControl()) && rules is not null && rules.RespawnIsAllowed())
        {
            yield return new WaitForSeconds(RemoteSettingsVariables.GameplayRespawnTime);
            if (ShipRoundRules.Current is { } now && now.RoundIsPlaying())
            {
                RespawnNetwork();
            }
        }
    }
}
