using System.Collections;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Ships;

public partial class Weapon
{
    /// <summary>How long one network fire request keeps a copy firing, in seconds.</summary>
    public const float ReplayTime = 0.5f;

    /// <summary>The game time the current reload started.</summary>
    public float startTimer;

    /// <summary>The time of the next allowed shot (the fire-cadence timer).</summary>
    public float reloadTimer;

    /// <summary>The current bound of the random shot delay, in seconds.</summary>
    public float faultFactor;

    /// <summary>Euler angles of the last shot.</summary>
    public Vector3 chargeRotation;

    /// <summary>The last spread offset.</summary>
    public Vector3 randomDispersionVector;

    /// <summary>The delay of this slot's first shot after warm-up, in seconds.</summary>
    public float m_shootingTimeOffset;

    /// <summary>A fire request came in since the last drop-back check.</summary>
    public bool isReadyInLastFrame;

    /// <summary>The game time of the last network fire request.</summary>
    public float m_shootingTimer;

    /// <summary>The index of the muzzle the next shot leaves from.</summary>
    public int currentFirePoint;

    /// <summary>The draws of the shot delay and spread; the owner ship's when it has one, else the weapon's own.</summary>
    public SeededRandom? random;

    private Coroutine? m_rechargeRoutine;
    private Coroutine? m_networkShootingRoutine;
    private Coroutine? m_specialShootingRoutine;
    private Coroutine? m_preparationRoutine;
    private Coroutine? m_dropBackRoutine;

    /// <summary>The special firing routine runs.</summary>
    public bool ShootingInProcess => m_specialShootingRoutine is { IsDone: false };

    /// <summary>The muzzle the next shot leaves from.</summary>
    public Transform? projectileStartPoint =>
        firePoint.Count == 0 ? null : firePoint[Math.Clamp(currentFirePoint, 0, firePoint.Count - 1)];

    /// <summary>The barrel, or the weapon's own transform when the template has none.</summary>
    protected Transform Barrel => turretGun ? turretGun! : transform;

    /// <summary>
    /// Module set-up, then a full magazine, no attack point, and the first-shot offset of this slot: the ship's
    /// weapons spread their first shots over one cadence period. A ship without weapon slots gives offset 0.
    /// </summary>
    public override void Init(SpaceShip? inputOwner, int inputModuleId)
    {
        base.Init(inputOwner, inputModuleId);
        currentChargeCount = chargeCount;
        attackPoint = Vector3.Zero;
        int slots = inputOwner is SpaceShipFighter fighter ? fighter.weaponSlots : 0;
        m_shootingTimeOffset = slots > 0 ? tempOfFire / slots * inputModuleId : 0f;
        if (!float.IsFinite(m_shootingTimeOffset))
        {
            m_shootingTimeOffset = 0f;
        }
    }

    /// <inheritdoc/>
    protected override void Start() => isMenu = Utilities.IsMainMenu();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        m_dropBackRoutine = StartCoroutine(DropBackRoutine());
        // A reload cut short by switching the weapon off starts again, so an empty magazine never stays empty.
        if (currentChargeCount <= 0 && chargeCount > 0 && isInit)
        {
            Recharge();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        // The engine stops a disabled behaviour's routines; forget their handles with them.
        StopCoroutine(m_dropBackRoutine);
        m_dropBackRoutine = null;
        m_preparationRoutine = null;
        m_networkShootingRoutine = null;
        m_specialShootingRoutine = null;
        if (m_rechargeRoutine is { IsDone: false })
        {
            StopCoroutine(m_rechargeRoutine);
            m_rechargeRoutine = null;
            m_isRecharging = false;
        }
        if (status == WeaponStatus.preparation)
        {
            m_currentPreparationTime = 0f;
            SetStatus(WeaponStatus.notReady);
        }
    }

    /// <summary>One fire request: warms the weapon up, or fires when the cadence and the random delay allow.</summary>
    public virtual void ActivateWeapon()
    {
        if (m_isRecharging)
        {
            return;
        }
        isReadyInLastFrame = true;
        RaiseActivate();
        switch (status)
        {
            case WeaponStatus.notReady:
                if (isActiveAndEnabled)
                {
                    m_preparationRoutine = StartCoroutine(PreparationRoutine());
                }
                break;
            case WeaponStatus.preparation:
                RaisePreparationProcess(m_currentPreparationTime);
                break;
            case WeaponStatus.ready:
                float delay = Random.Range(0f, faultFactor);
                if (Time.time > reloadTimer + delay)
                {
                    reloadTimer += tempOfFire;
                    if (currentChargeCount < 1)
                    {
                        return;
                    }
                    Shoot();
                    RaiseShoot();
                    if (currentChargeCount <= 0)
                    {
                        Recharge();
                    }
                }
                break;
        }
    }

    /// <summary>Starts the special firing routine (the whole magazine at the weapon's cadence) unless it runs.</summary>
    public virtual void ActivateSpecialWeapon()
    {
        if (ShootingInProcess || !isActiveAndEnabled)
        {
            return;
        }
        m_specialShootingRoutine = StartCoroutine(SpecialShootingRoutine());
    }

    /// <summary>A fire request from the network (or the automatic turret): keeps firing for <see cref="ReplayTime"/>.</summary>
    public void ForceActivateWeapon()
    {
        m_shootingTimer = Time.time;
        if (m_networkShootingRoutine is { IsDone: false } || !isActiveAndEnabled)
        {
            return;
        }
        m_networkShootingRoutine = StartCoroutine(NetworkShootingRoutine());
    }

    /// <summary>Starts a reload unless the magazine is full or one runs.</summary>
    public virtual void Recharge()
    {
        if (currentChargeCount >= chargeCount || m_isRecharging)
        {
            return;
        }
        StopCoroutine(m_rechargeRoutine);
        RaiseReloadStart();
        if (isActiveAndEnabled)
        {
            m_rechargeRoutine = StartCoroutine(RechargeRoutine(rechargeTime));
        }
    }

    /// <summary>Empties the magazine and reloads it: a special weapon starts every life empty.</summary>
    public virtual void SpecialRecharge()
    {
        currentChargeCount = 0;
        m_isRecharging = false;
        Recharge();
    }

    /// <summary>A full magazine and no heat at once (respawn).</summary>
    public override void ForceRecharge()
    {
        StopCoroutine(m_rechargeRoutine);
        m_rechargeRoutine = null;
        m_isRecharging = false;
        currentChargeCount = chargeCount;
        RaiseReloadComplete();
        currentHeating = 0f;
    }

    /// <summary>False only for the local player's weapon while the battle camera's view hides the ship.</summary>
    public override bool CanShowEffects()
    {
        if (!owner || !owner!.GetShipNetworkBehaviour()!.isLocalPlayer)
        {
            return true;
        }
        var mode = PlayerCameraController.Instance?.currentViewMode;
        return mode is null || mode.showShip;
    }

    /// <summary>Heat added, magazine counted, next muzzle, recoil on the ship.</summary>
    public virtual Charge? Shoot()
    {
        currentHeating += heating;
        currentChargeCount--;
        if (currentChargeCount <= 0)
        {
            Recharge();
        }
        currentFirePoint++;
        if (currentFirePoint >= firePoint.Count)
        {
            currentFirePoint = 0;
        }
        if (owner)
        {
            owner!.AddOverGFX(recoilPower);
        }
        return null;
    }

    /// <summary>Proportional cooling, then the shot-delay bound from the heat above the threshold.</summary>
    public virtual void CalculateCooling()
    {
        if (currentHeating > 0.001f && overHeating > 0f)
        {
            currentHeating -= Time.deltaTime * cooling * (currentHeating / overHeating);
            if (currentHeating < 0f)
            {
                currentHeating = 0f;
            }
        }
        faultFactor = Math.Clamp(currentHeating - overHeating, 0f, 100f) * 0.02f;
    }

    /// <summary>Aims at <paramref name="point"/>, unless the weapon is aimed by its automatic turret.</summary>
    public void SetAttackPoint(Vector3 point)
    {
        if (trackingType != WeaponTurretTrackingType.AUTOMATIC)
        {
            attackPoint = point;
        }
    }

    /// <summary>Aims at <paramref name="point"/>, whatever the tracking type.</summary>
    public void SetViewPoint(Vector3 point) => attackPoint = point;

    /// <summary>Sets the target.</summary>
    public virtual void SetTarget(SpaceShip? inputTarget) => target = inputTarget;

    /// <summary>Clears the target.</summary>
    public virtual void UnsetTarget() => target = null;

    /// <summary>The heat as a share of the threshold.</summary>
    public float GetCurrentHeating() => overHeating > 0f ? currentHeating / overHeating : 0f;

    /// <summary>Warm-up progress 0..1.</summary>
    public float GetPreparation() => m_currentPreparationTime;

    /// <summary>The attack point, or one unit ahead of the barrel along the ship's nose when there is none.</summary>
    public Vector3 GetAttackPoint()
    {
        if (attackPoint != Vector3.Zero)
        {
            return attackPoint;
        }
        var nose = owner ? owner!.transform.root : transform.root;
        return Barrel.position + nose.forward;
    }

    /// <summary>The point 1000 units along the barrel (the HUD's crosshair).</summary>
    public Vector3 GetTurretDirection() => Barrel.position + (Barrel.forward * 1000f);

    /// <summary>1 on the barrel's line, falling to 0 at 10 units sideways; 0 without an attack point.</summary>
    public float GetAccuracy()
    {
        if (attackPoint == Vector3.Zero)
        {
            return 0f;
        }
        var barrel = Barrel;
        var v = barrel.InverseTransformDirection(GetAttackPoint() - barrel.position);
        float accuracy = Math.Clamp(1f - (0.1f * MathF.Sqrt((v.X * v.X) + (v.Y * v.Y))), 0f, 1f);
        return float.IsFinite(accuracy) ? accuracy : 0f;
    }

    /// <summary>The accuracy is above 0.3.</summary>
    public virtual bool GetTargetIsUnderCrosshair() => GetAccuracy() > 0.3f;

    /// <summary>
    /// Turns the turret toward the attack point at most <see cref="trackingSpeed"/> degrees per second: the
    /// weapon about its own y axis, the barrel about its x axis; with clamping, the barrel keeps a pure pitch
    /// within <see cref="trackingGunClampAngle"/>.
    /// </summary>
    public void RotateTurret()
    {
        if (trackingType == WeaponTurretTrackingType.STATIC
            || (trackingType == WeaponTurretTrackingType.ROTATION_XY && isMenu)
            || trackingType is not (WeaponTurretTrackingType.ROTATION_XY or WeaponTurretTrackingType.AUTOMATIC)
            || !turretGun)
        {
            return;
        }
        var barrel = turretGun!;
        var local = barrel.InverseTransformDirection(GetAttackPoint() - barrel.position);
        if (local.LengthSquared() < 1e-12f)
        {
            return;
        }
        var v = Vector3.Normalize(local) * 1000f;
        float yaw = Math.Clamp(v.X, -trackingSpeed, trackingSpeed);
        float pitch = Math.Clamp(v.Y, -trackingSpeed, trackingSpeed);
        float dt = Time.deltaTime;
        transform.Rotate(0f, yaw * dt, 0f);
        barrel.Rotate(-pitch * dt, 0f, 0f);
        if (trackingAngleClamping)
        {
            float current = barrel.localEulerAngles.X;
            barrel.localRotation = Rotation.Euler(ClampAngle(current, trackingGunClampAngle.Y, trackingGunClampAngle.X), 0f, 0f);
        }
    }

    /// <summary>
    /// Holds an angle between <paramref name="min"/> and <paramref name="max"/> on the circle (degrees): all three
    /// are brought into [0, 360) and compared by their offsets within each half turn. The result is in [0, 360).
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        angle = Wrap(angle);
        min = Wrap(min);
        max = Wrap(max);
        float r;
        if ((angle > 180f) != (min > 180f))
        {
            r = Half(angle) < Half(min) ? angle : min;
        }
        else
        {
            r = Half(angle) > Half(min) ? angle : min;
        }
        if ((r > 180f) != (max > 180f))
        {
            return Half(r) > Half(max) ? r : max;
        }
        return Half(r) < Half(max) ? r : max;

        static float Wrap(float w)
        {
            if (!float.IsFinite(w))
            {
                return 0f;
            }
            w %= 360f;
            return w < 0f ? w + 360f : w;
        }

        static float Half(float w) => w > 180f ? w - 180f : w;
    }

    /// <summary>The random source of this weapon's draws.</summary>
    protected SeededRandom Random => random ??= owner?.random ?? new SeededRandom(GetInstanceID());

    private IEnumerator PreparationRoutine()
    {
        SetStatus(WeaponStatus.preparation);
        float end = Time.time + preparationTime;
        while (end > Time.time)
        {
            m_currentPreparationTime = 1f - ((end - Time.time) / (preparationTime + 0.001f));
            yield return null;
        }
        m_currentPreparationTime = 1f;
        reloadTimer = MathF.Max(reloadTimer, Time.time + m_shootingTimeOffset);
        SetStatus(WeaponStatus.ready);
        m_preparationRoutine = null;
    }

    // After every late update of the frame (a late fire request, from a bot say, still counts): a ready
    // weapon that got no request since the last check cools back to not ready.
    private IEnumerator DropBackRoutine()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            DropBack();
        }
    }

    /// <summary>Drops a ready weapon that got no fire request since the last call back to not ready.</summary>
    protected void DropBack()
    {
        if (status == WeaponStatus.ready && !isReadyInLastFrame)
        {
            m_currentPreparationTime = 0f;
            SetStatus(WeaponStatus.notReady);
        }
        else
        {
            isReadyInLastFrame = false;
        }
    }

    private IEnumerator RechargeRoutine(float delay)
    {
        m_isRecharging = true;
        startTimer = Time.time;
        while (Time.time < startTimer + delay)
        {
            RaiseReloadingProcess(delay - (Time.time - startTimer));
            yield return null;
        }
        m_isRecharging = false;
        currentChargeCount = chargeCount;
        m_rechargeRoutine = null;
        RaiseReloadComplete();
    }

    private IEnumerator SpecialShootingRoutine()
    {
        while (currentChargeCount > 0)
        {
            ActivateWeapon();
            yield return null;
        }
        m_specialShootingRoutine = null;
    }

    private IEnumerator NetworkShootingRoutine()
    {
        while (Time.time < m_shootingTimer + ReplayTime)
        {
            ActivateWeapon();
            yield return null;
        }
        m_networkShootingRoutine = null;
    }
}
