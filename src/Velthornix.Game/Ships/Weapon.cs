using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Ships;

/// <summary>
/// A weapon mounted at one of a ship's weapon mounting points: it turns fire requests into shots. The figures come
/// from the template and the catalogue's projectile record; the rest is run-time state.
/// </summary>
public partial class Weapon : SpaceShipModule
{
    /// <summary>Warm-up progress 0..1, on each fire request while preparing.</summary>
    public event Action<float>? WeaponPreparationProcessEvent;

    /// <summary>A fire request that was not refused for reloading (special weapon, slot).</summary>
    public event Action<bool, int>? WeaponActivateEvent;

    /// <summary>A shot (special weapon, slot).</summary>
    public event Action<bool, int>? WeaponShootEvent;

    /// <summary>A reload started (special weapon, slot).</summary>
    public event Action<bool, int>? WeaponReloadStartEvent;

    /// <summary>A frame of a reload (slot, seconds left).</summary>
    public event Action<int, float>? WeaponReloadingProcessEvent;

    /// <summary>A reload ended or was forced (slot).</summary>
    public event Action<int>? WeaponReloadCompleteEvent;

    /// <summary>The status changed (slot, new status).</summary>
    public event Action<int, WeaponStatus>? WeaponStatusChangeEvent;

    /// <summary>A special weapon empties its whole magazine on one request.</summary>
    public bool isSpecialWeapon;

    /// <summary>The kind of weapon the HUD shows.</summary>
    public WeaponType weaponType;

    /// <summary>How the turret turns.</summary>
    public WeaponTurretTrackingType trackingType;

    /// <summary>The turret's barrel.</summary>
    public Transform? turretGun;

    /// <summary>The weapon slot type of the catalogue record (a <see cref="WeaponSlotType"/> value).</summary>
    public int slotType;

    /// <summary>The fire group: 0 guns, 1 missiles.</summary>
    public int fireGroup;

    /// <summary>A charge of the kind the weapon fires, read as a template only.</summary>
    public Charge? charge;

    /// <summary>The magazine size.</summary>
    public int chargeCount;

    /// <summary>Seconds of preparation before the first shot.</summary>
    public float preparationTime;

    /// <summary>The least damage of a charge.</summary>
    public float damageMin;

    /// <summary>The greatest damage of a charge.</summary>
    public float damageMax;

    /// <summary>The damage radius of a charge.</summary>
    public float damageRadius;

    /// <summary>Seconds between two shots.</summary>
    public float tempOfFire;

    /// <summary>Seconds to reload the magazine.</summary>
    public float rechargeTime;

    /// <summary>The heat threshold.</summary>
    public float overHeating;

    /// <summary>Heat added per shot.</summary>
    public float heating;

    /// <summary>The cooling rate.</summary>
    public float cooling;

    /// <summary>Over-G added to the ship per shot.</summary>
    public float recoilPower;

    /// <summary>Turn rate limit of a turret, degrees per second.</summary>
    public float trackingSpeed;

    /// <summary>The barrel's pitch is clamped to <see cref="trackingGunClampAngle"/>.</summary>
    public bool trackingAngleClamping;

    /// <summary>The barrel's pitch limits in degrees: x upper, y lower.</summary>
    public Vector2 trackingGunClampAngle = new(10f, -90f);

    /// <summary>The muzzles, in firing order.</summary>
    public List<Transform> firePoint = [];

    /// <summary>Charges left in the magazine.</summary>
    public int currentChargeCount;

    /// <summary>The current heat.</summary>
    public float currentHeating;

    /// <summary>The targeted object, or none.</summary>
    public SpaceObject? target;

    /// <summary>The world point aimed at; zero means none.</summary>
    public Vector3 attackPoint;

    /// <summary>The spread of the shots (catalogue).</summary>
    public float dispersion;

    /// <summary>The warm-up status.</summary>
    public WeaponStatus status;

    /// <summary>A reload is running.</summary>
    public bool m_isRecharging;

    /// <summary>Warm-up progress 0..1.</summary>
    public float m_currentPreparationTime;

    /// <summary>The weapon lives in the hangar scene.</summary>
    public bool isMenu;

    /// <summary>True while no lead is computed for the weapon (automatic or static turrets).</summary>
    public bool DontCalculatePredictive => trackingType is WeaponTurretTrackingType.AUTOMATIC or WeaponTurretTrackingType.STATIC;

    /// <summary>Not reloading, a magazine, and warmed up.</summary>
    public virtual bool IsReady() => !m_isRecharging && currentChargeCount >= 0 && status == WeaponStatus.ready;

    /// <summary>A reload is running.</summary>
    public bool IsRecharging() => m_isRecharging;

    /// <summary>Charges left in the magazine.</summary>
    public int GetCurrentChargeCount() => currentChargeCount;

    /// <summary>Raises <see cref="WeaponPreparationProcessEvent"/>.</summary>
    protected void RaisePreparationProcess(float progress) => WeaponPreparationProcessEvent?.Invoke(progress);

    /// <summary>Raises <see cref="WeaponActivateEvent"/>.</summary>
    protected void RaiseActivate() => WeaponActivateEvent?.Invoke(isSpecialWeapon, moduleId);

    /// <summary>Raises <see cref="WeaponShootEvent"/>.</summary>
    protected void RaiseShoot() => WeaponShootEvent?.Invoke(isSpecialWeapon, moduleId);

    /// <summary>Raises <see cref="WeaponReloadStartEvent"/>.</summary>
    protected void RaiseReloadStart() => WeaponReloadStartEvent?.Invoke(isSpecialWeapon, moduleId);

    /// <summary>Raises <see cref="WeaponReloadingProcessEvent"/>.</summary>
    protected void RaiseReloadingProcess(float secondsLeft) => WeaponReloadingProcessEvent?.Invoke(moduleId, secondsLeft);

    /// <summary>Raises <see cref="WeaponReloadCompleteEvent"/>.</summary>
    protected void RaiseReloadComplete() => WeaponReloadCompleteEvent?.Invoke(moduleId);

    /// <summary>Sets <see cref="status"/>, raising <see cref="WeaponStatusChangeEvent"/> when it changes.</summary>
    protected void SetStatus(WeaponStatus value)
    {
        if (status == value)
        {
            return;
        }
        status = value;
        WeaponStatusChangeEvent?.Invoke(moduleId, value);
    }
}
