using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>Ejected shells at each shot and reloaded ammunition, for the local pilot's own weapons.</summary>
public class FXGunShell : Behaviour
{
    /// <summary>Seconds after a reload starts at which the ammunition shows.</summary>
    public const float AmmoDelay = 1.11f;

    /// <summary>The shells (optional).</summary>
    public ParticleSystem? shellsSystem;

    /// <summary>The ammunition (optional).</summary>
    public ParticleSystem? ammoSystem;

    /// <summary>The weapon's hub.</summary>
    public FXWeaponAnimationHandler? weaponAnimationHandler;

    /// <summary>Particles per shot.</summary>
    public int shellsPerShotCount = 1;

    /// <summary>The shells' local position at start.</summary>
    public Vector3 m_shellsPos;

    /// <summary>The ammunition's local position at start.</summary>
    public Vector3 m_ammoPos;

    private FXWeaponAnimationHandler? _subscribed;

    /// <summary>True unless the hub's weapon may not show its effects now.</summary>
    public bool CanShowEffects()
    {
        var weapon = weaponAnimationHandler ? weaponAnimationHandler!.GetWeapon() : null;
        return weapon == null || weapon.CanShowEffects();
    }

    /// <summary>Only the local pilot's weapons keep the component.</summary>
    protected override void Start()
    {
        var weapon = weaponAnimationHandler ? weaponAnimationHandler!.GetWeapon() : null;
        if (weapon == null || weapon.owner == null || weapon.owner.GetShipNetworkBehaviour() is null || !Effects.IsLocalPilot(weapon.owner))
        {
            enabled = false;
            return;
        }
        if (shellsSystem)
        {
            m_shellsPos = shellsSystem!.transform.localPosition;
        }
        if (ammoSystem)
        {
            m_ammoPos = ammoSystem!.transform.localPosition;
        }
        _subscribed = weaponAnimationHandler;
        _subscribed!.shootAnimationEvent += OnShot;
        _subscribed.rechargingAnimationEvent += OnAmmo;
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.shootAnimationEvent -= OnShot;
            _subscribed.rechargingAnimationEvent -= OnAmmo;
            _subscribed = null;
        }
    }

    private void OnShot()
    {
        if (shellsSystem && CanShowEffects())
        {
            Eject(shellsSystem!, m_shellsPos);
        }
    }

    private void OnAmmo(float rechargingTime)
    {
        if (ammoSystem && CanShowEffects())
        {
            StartCoroutine(Corousync.WaitProcess(AmmoDelay, null, () =>
            {
                if (this && ammoSystem)
                {
                    Eject(ammoSystem!, m_ammoPos);
                }
            }));
        }
    }

    private void Eject(ParticleSystem system, Vector3 at)
    {
        var ship = weaponAnimationHandler ? weaponAnimationHandler!.GetWeapon()?.owner : null;
        var body = ship ? ship!.GetComponent<Rigidbody>() : null;
        var velocity = body is not null ? Effects.Finite(body.velocity) : Vector3.Zero;
        var localVelocity = ship ? ship!.transform.InverseTransformDirection(velocity) : Vector3.Zero;
        system.velocityOverLifetime = velocity;
        system.transform.localPosition = at - localVelocity * Time.deltaTime;
        system.Emit(Math.Max(0, shellsPerShotCount));
    }
}
