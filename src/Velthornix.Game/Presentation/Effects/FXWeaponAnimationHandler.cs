using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Timing;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The per-weapon hub of the weapon's animations: for the local pilot's own weapons it turns the weapon's
/// preparation, shot and reload into animator states and four simple events; the finish comes one
/// <see cref="stopAnimPlayDelay"/> after the last shot and two after the last preparation tick. Display weapons have it disabled.
/// </summary>
public class FXWeaponAnimationHandler : Behaviour
{
    /// <summary>The weapon on the same object.</summary>
    public Weapon? weapon;

    /// <summary>The weapon's animator (optional).</summary>
    public Animator? animator;

    /// <summary>The state played while preparing; empty for none.</summary>
    public string animationStartStateName = "";

    /// <summary>The state played at each shot; empty for none.</summary>
    public string animationShootStateName = "";

    /// <summary>The state played at the finish; empty for none.</summary>
    public string animationStopStateName = "";

    /// <summary>Seconds between the last activity and the finish.</summary>
    public float stopAnimPlayDelay = 0.3f;

    /// <summary>The game time of the last activity (preparation ticks add one delay).</summary>
    public float startShootTime;

    /// <summary>A finish is pending.</summary>
    public bool playStopAnim;

    private Weapon? _subscribed;

    /// <summary>The weapon the handler animates.</summary>
    public Weapon? GetWeapon() => weapon;

    /// <summary>The weapon started (or goes on) preparing to fire.</summary>
    public event Action? startAnimationEvent;

    /// <summary>The weapon's firing or preparing ended.</summary>
    public event Action? finishAnimationEvent;

    /// <summary>The weapon shot.</summary>
    public event Action? shootAnimationEvent;

    /// <summary>The weapon started reloading; the argument is its reload time, seconds.</summary>
    public event Action<float>? rechargingAnimationEvent;

    /// <summary>Raises <see cref="startAnimationEvent"/>.</summary>
    public void RaiseStart() => startAnimationEvent?.Invoke();

    /// <summary>Raises <see cref="finishAnimationEvent"/>.</summary>
    public void RaiseFinish() => finishAnimationEvent?.Invoke();

    /// <summary>Raises <see cref="shootAnimationEvent"/>.</summary>
    public void RaiseShoot() => shootAnimationEvent?.Invoke();

    /// <summary>Raises <see cref="rechargingAnimationEvent"/> with the reload time.</summary>
    public void RaiseRecharging(float rechargeTime) => rechargingAnimationEvent?.Invoke(rechargeTime);

    /// <summary>Subscribes to the weapon's shot, preparation and reload-start events.</summary>
    protected override void Start()
    {
        if (weapon == null)
        {
            weapon = GetComponent<Weapon>();
        }
        if (weapon != null)
        {
            _subscribed = weapon;
            weapon.WeaponShootEvent += OnShoot;
            weapon.WeaponPreparationProcessEvent += OnPreparation;
            weapon.WeaponReloadStartEvent += OnReloadStart;
        }
    }

    /// <summary>Raises the finish one delay after the last activity.</summary>
    protected override void Update()
    {
        if (playStopAnim && Time.time > startShootTime + stopAnimPlayDelay)
        {
            RaiseFinish();
            PlayFromStart(animationStopStateName);
            playStopAnim = false;
        }
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.WeaponShootEvent -= OnShoot;
            _subscribed.WeaponPreparationProcessEvent -= OnPreparation;
            _subscribed.WeaponReloadStartEvent -= OnReloadStart;
            _subscribed = null;
        }
    }

    /// <summary>The gate of every handler: the weapon's owner is the local pilot's ship.</summary>
    private bool Gate() => weapon != null && weapon.owner != null && weapon.owner.GetShipNetworkBehaviour() is not null && Effects.IsLocalPilot(weapon.owner);

    private void OnPreparation(float _)
    {
        if (!Gate())
        {
            return;
        }
        playStopAnim = true;
        startShootTime = Time.time + stopAnimPlayDelay;
        if (!string.IsNullOrEmpty(animationStartStateName) && animator && animator!.isInitialized
            && !animator.GetCurrentAnimatorStateInfo(0).IsName(animationStartStateName))
        {
            animator.Play(animationStartStateName, 0);
        }
        RaiseStart();
    }

    private void OnShoot(bool isSpecialWeapon, int moduleId)
    {
        if (!Gate())
        {
            return;
        }
        playStopAnim = true;
        startShootTime = Time.time;
        PlayFromStart(animationShootStateName);
        RaiseShoot();
    }

    private void OnReloadStart(bool isSpecialWeapon, int moduleId)
    {
        if (Gate())
        {
            RaiseRecharging(weapon!.rechargeTime);
        }
    }

    private void PlayFromStart(string state)
    {
        if (!string.IsNullOrEmpty(state) && animator && animator!.isInitialized)
        {
            animator.Play(state, 0, 0f);
        }
    }
}
