using Velthornix.Engine.Core;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The per-weapon hub of the weapon's animations; display weapons have it disabled.</summary>
public class FXWeaponAnimationHandler : Behaviour
{
    /// <summary>The weapon on the same object.</summary>
    public Weapon? weapon;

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
}
