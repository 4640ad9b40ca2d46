using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Storage;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Services;

namespace Velthornix.Game.Ships;

/// <summary>
/// The local player's controls on the local player's ship: what the HUD's steering, throttle and buttons call,
/// with the blocks that missions and the tutorial set, and automatic firing when the pilot chose it. One per world,
/// from the local ship's start until the battle scene ends.
/// </summary>
/// <remarks>Main thread only. Blocked or dead states make every control return without effect.</remarks>
public partial class PlayerInput : SingletonBehaviour<PlayerInput>
{
    /// <summary>Preferences key of the pilot's automatic firing (1 = on).</summary>
    public const string AutoShootingKey = "auto-shooting";

    /// <summary>The throttle a freshly started ship gets: it barely moves until the pilot raises it.</summary>
    public const float StartThrottle = 0.0001f;

    /// <summary>Throttle change per second while the throttle is held up or down.</summary>
    public const float ThrottleRate = 0.5f;

    /// <summary>The controls of the current world's local player; none outside a battle.</summary>
    public static PlayerInput? Instance => Registered;

    /// <summary>The ship the controls fly.</summary>
    public SpaceShipFighter? spaceShip;

    /// <summary>Firing is blocked.</summary>
    public bool blockFire;

    /// <summary>The special weapon is blocked.</summary>
    public bool blockSpecialWeapon;

    /// <summary>The throttle is blocked.</summary>
    public bool blockThrottle;

    /// <summary>The afterburner is blocked.</summary>
    public bool blockForsage;

    /// <summary>Steering and consumables are blocked.</summary>
    public bool blockControl;

    /// <summary>The pilot's choice of automatic firing; the settings may change it during play.</summary>
    public bool autoShooting;

    private SpaceShipFighter? _respawnSource;

    /// <summary>True while the ship is alive.</summary>
    public bool PossibleAction => spaceShip is not null && !spaceShip.isDeath;

    /// <summary>
    /// Binds the controls to <paramref name="ship"/>. The registered controls of the world also start the ship at
    /// <see cref="StartThrottle"/> and listen to its respawns; every call reads the pilot's automatic-firing choice.
    /// </summary>
    public virtual void Init(SpaceShipFighter ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (IsRegistered)
        {
            spaceShip = ship;
            ship.SetThrottle(StartThrottle);
            Listen(ship);
        }
        int fallback = RemoteSettingsVariables.SettingsControlAutoshooting;
        autoShooting = (Preferences.Current?.GetInt(AutoShootingKey, fallback) ?? fallback) == 1;
    }

    /// <summary>Fires the guns (fire group 0).</summary>
    public void Fire()
    {
        if (!PossibleAction || blockFire)
        {
            return;
        }
        spaceShip!.ActivateWeapon(0);
    }

    /// <summary>Fires the missiles (fire group 1), with the launch call when one is ready.</summary>
    public void FireMissiles()
    {
        if (!PossibleAction || blockFire)
        {
            return;
        }
        var ship = spaceShip!;
        if (ship.WeaponIsReady(1))
        {
            VoiceController.PlayVoice("launch_missiles", ship.faction, 1f, true);
        }
        ship.ActivateWeapon(1);
    }

    /// <summary>Fires the special weapon.</summary>
    public void SpecialWeapon()
    {
        if (!PossibleAction || blockSpecialWeapon)
        {
            return;
        }
        spaceShip!.ActivateSpecialWeapon();
    }

    /// <summary>The radar drops its target and picks a new one.</summary>
    public void UpdateTarget()
    {
        if (!PossibleAction || blockFire)
        {
            return;
        }
        spaceShip!.ResetTarget();
    }

    /// <summary>
    /// Uses a kit (0 repair, 1 shield charge): false when dead, blocked, without a kits manager or when the manager
    /// refuses; otherwise the kit is spent and true. Once it is spent, the use goes to every copy of the ship, the
    /// shield call plays for a shield charge and the use is reported.
    /// </summary>
    public bool UseConsumable(int type)
    {
        if (!PossibleAction || blockControl || !Enum.IsDefined((ConsumableType)type))
        {
            return false;
        }
        var ship = spaceShip!;
        var kind = (ConsumableType)type;
        var manager = ship.GetComponent<ConsumablesManager>();
        if (manager is null || !manager.CanUseConsumable(kind))
        {
            return false;
        }
        return manager.SpendConsumable(kind, () => Spent(ship, type));
    }

    /// <summary>Sets the wanted flight direction (world space).</summary>
    public void SetDirection(Vector3 direction)
    {
        if (blockControl || spaceShip is null)
        {
            return;
        }
        spaceShip.SetDirection(direction);
    }

    /// <summary>Raises the throttle by <see cref="ThrottleRate"/> per second of this frame.</summary>
    public void ThrottleUp() => SweepThrottle(ThrottleRate);

    /// <summary>Lowers the throttle by <see cref="ThrottleRate"/> per second of this frame.</summary>
    public void ThrottleDown() => SweepThrottle(-ThrottleRate);

    /// <summary>Sets the throttle (the ship clamps it and ignores it during a burn).</summary>
    public void SetThrottle(float throttle)
    {
        if (blockThrottle || spaceShip is null)
        {
            return;
        }
        spaceShip.SetThrottle(throttle);
    }

    /// <summary>Sets the throttle and ends a burn, whatever the blocks.</summary>
    public void SetThrottleForce(float throttle) => spaceShip?.SetThrottleForce(throttle);

    /// <summary>Starts the afterburner, with the full-speed call now and then when it burns.</summary>
    public void ForsageStart()
    {
        if (!PossibleAction || blockForsage)
        {
            return;
        }
        var ship = spaceShip!;
        ship.Forsage();
        if (ship.forsage)
        {
            VoiceController.PlayVoice("full_speed", ship.faction, 0.2f, true);
        }
    }

    /// <summary>The ship is back: the steering starts again along the ship's nose.</summary>
    public virtual void OnRespawn()
    {
        if (spaceShip is not null && FindObjectOfType<HUDControlCursor>() is { } cursor)
        {
            cursor.ResetStrobe(spaceShip.transform, true);
        }
    }

    /// <summary>Takes the local player's ship when none is bound, then fires automatically when chosen and on target.</summary>
    protected override void Update()
    {
        if (spaceShip is null && SpaceShipNetworkBehaviour.Local?.GetOwner() is { } local)
        {
            spaceShip = local;
        }
        if (autoShooting && spaceShip is not null && spaceShip.GetSightingSystem() is { target: not null } && spaceShip.isWeaponOnTarget)
        {
            Fire();
        }
    }

    /// <summary>Stops listening to the ship, then the base.</summary>
    protected override void OnDestroy()
    {
        if (_respawnSource is not null)
        {
            _respawnSource.RespawnCompletedEvent -= OnRespawn;
            _respawnSource = null;
        }
        base.OnDestroy();
    }

    // The spent kit: its effect on every copy (at once on this one; straight on the ship without an adapter), the
    // shield call, the report.
    private static void Spent(SpaceShipFighter ship, int type)
    {
        if (ship.networkBehaviour is SpaceShipNetworkBehaviour adapter)
        {
            adapter.PushConsumable(type);
        }
        else
        {
            ship.UseConsumable(type);
        }
        if (type == (int)ConsumableType.ShieldCharge)
        {
            VoiceController.PlayVoice("shield_restore", ship.faction, 1f, true);
        }
        PlatformServices.Analytics.LogEvent("Use consumable", new Dictionary<string, object?> { ["type"] = ((ConsumableType)type).ToString() });
    }

    private void Listen(SpaceShipFighter ship)
    {
        if (_respawnSource == ship)
        {
            return;
        }
        if (_respawnSource is not null)
        {
            _respawnSource.RespawnCompletedEvent -= OnRespawn;
        }
        ship.RespawnCompletedEvent += OnRespawn;
        _respawnSource = ship;
    }

    private void SweepThrottle(float rate)
    {
        if (blockThrottle || spaceShip is null)
        {
            return;
        }
        var model = spaceShip.GetShipPhysicsModel();
        float current = model?.throttle ?? spaceShip.throttle;
        spaceShip.SetThrottle(current + rate * Time.deltaTime);
    }
}
