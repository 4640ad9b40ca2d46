using System.Collections;
using Velthornix.Engine.Routines;
using Velthornix.Game.Presentation.Effects;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>
/// The sound of a weapon of the local pilot's ship that charges before it fires: a start clip and a loop while it
/// prepares, the finish clip once it has sounded at least <see cref="minWorksTime"/>, and the two reload clips.
/// </summary>
public class SFXWeaponPreparing : SFXWeaponSound
{
    /// <summary>Clip 0 start, clip 1 finish.</summary>
    public SFXPlayer? startAndFinishPlayer;

    /// <summary>The charging loop.</summary>
    public SFXPlayer? loopPlayer;

    /// <summary>Clip 0 at the reload start, clip 1 1.5 s before its end.</summary>
    public SFXPlayer? rechargingPlayer;

    /// <summary>The least time the loop sounds before the finish clip, seconds.</summary>
    public float minWorksTime;

    /// <summary>The weapon prepares (raised on every activation): only the first one starts the sound.</summary>
    public virtual void StartPreparing()
    {
        if (loopPlayer?.audioSource is { isPlaying: true })
        {
            return;
        }
        startAndFinishPlayer?.Play(0);
        loopPlayer?.Play();
    }

    /// <summary>The weapon stopped: once the loop plays and has run <see cref="minWorksTime"/>, the finish clip, and the loop stops.</summary>
    public virtual void StopPreparing()
    {
        bool playing = startAndFinishPlayer?.audioSource is { isPlaying: true } || loopPlayer?.audioSource is { isPlaying: true };
        if (playing && gameObject.activeInHierarchy)
        {
            StartCoroutine(StopProcess());
        }
    }

    /// <summary>The weapon started reloading.</summary>
    public void Recharging(float rechargeTime) => PlayReload(rechargingPlayer, rechargeTime);

    /// <inheritdoc />
    protected override bool Serves(FXWeaponAnimationHandler handler)
    {
        var owner = handler.GetWeapon() is { } weapon && weapon ? weapon.owner : null;
        var local = SFXShipGate.LocalShip();
        return owner != null && local != null && ReferenceEquals(owner, local);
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
        while (loopPlayer != null && loopPlayer.audioSource is { isPlaying: false })
        {
            yield return null;
        }
        yield return new WaitForSeconds(minWorksTime);
        startAndFinishPlayer?.Play(1);
        loopPlayer?.Stop();
    }
}
