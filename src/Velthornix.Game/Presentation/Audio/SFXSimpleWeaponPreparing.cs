using System.Collections;
using Velthornix.Engine.Routines;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>
/// A simpler preparing sound for every weapon this client runs (its own ship and its bots): one start clip, stopped
/// <see cref="minWorksTime"/> after the weapon stops, and the two reload clips.
/// </summary>
public class SFXSimpleWeaponPreparing : SFXWeaponSound
{
    /// <summary>The start clip.</summary>
    public SFXPlayer? startPlayer;

    /// <summary>Clip 0 at the reload start, clip 1 1.5 s before its end.</summary>
    public SFXPlayer? rechargingPlayer;

    /// <summary>The time the start clip goes on after the weapon stopped, seconds.</summary>
    public float minWorksTime;

    /// <summary>The weapon prepares: the start clip unless it plays.</summary>
    public virtual void StartPreparing()
    {
        if (startPlayer != null && startPlayer.audioSource is { isPlaying: false })
        {
            startPlayer.Play();
        }
    }

    /// <summary>The weapon stopped: the start clip stops <see cref="minWorksTime"/> later.</summary>
    public virtual void StopPreparing()
    {
        if (startPlayer?.audioSource is { isPlaying: true } && gameObject.activeInHierarchy)
        {
            StartCoroutine(StopProcess());
        }
    }

    /// <summary>The weapon started reloading.</summary>
    public void Recharging(float rechargeTime) => PlayReload(rechargingPlayer, rechargeTime);

    /// <inheritdoc />
    protected override bool Serves(FXWeaponAnimationHandler handler)
    {
        if (!Utilities.IsGameplayScene())
        {
            return false;
        }
        var owner = handler.GetWeapon() is { } weapon && weapon ? weapon.owner : null;
        if (owner == null)
        {
            return false;
        }
        var side = owner.GetShipNetworkBehaviour();
        return side.isLocalPlayer || side.IsBotUnderMyControl();
    }

    /// <inheritdoc />
    protected override void Subscribe(FXWeaponAnimationHandler handler)
    {
        handler.rechargingAnimationEvent += Recharging;
        handler.startAnimationEvent += StartPreparing;
        handler.finishAnimationEvent += StopPreparing;
    }

    /// <inheritdoc />
    protected override void Unsubscribe(FXWeaponAnimationHandler handler)
    {
        handler.rechargingAnimationEvent -= Recharging;
        handler.startAnimationEvent -= StartPreparing;
        handler.finishAnimationEvent -= StopPreparing;
    }

    private IEnumerator StopProcess()
    {
        yield return new WaitForSeconds(minWorksTime);
        startPlayer?.Stop();
    }
}
