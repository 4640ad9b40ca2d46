using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Routines;
using Velthornix.Game.Presentation.Effects;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>
/// Base of the weapon sounds: the weapon's animation hub (the one on this object when empty), subscribed on the first
/// frame when <see cref="Serves"/> says so and unsubscribed with the same handlers when destroyed.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class SFXWeaponSound : Behaviour
{
    /// <summary>The time before the end of a reload at which the second reload clip plays, seconds.</summary>
    public const float ReloadEndLead = 1.5f;

    /// <summary>The weapon's animation hub.</summary>
    public FXWeaponAnimationHandler? eventCaster;

    private FXWeaponAnimationHandler? _subscribed;

    /// <summary>Whether this weapon's sounds play on this client.</summary>
    protected abstract bool Serves(FXWeaponAnimationHandler handler);

    /// <summary>Subscribes the member's handlers.</summary>
    protected abstract void Subscribe(FXWeaponAnimationHandler handler);

    /// <summary>Removes the member's handlers.</summary>
    protected abstract void Unsubscribe(FXWeaponAnimationHandler handler);

    /// <summary>Plays reload clip 0 at once and clip 1 <paramref name="rechargeTime"/> − 1.5 s later (at least one frame later).</summary>
    protected void PlayReload(SFXPlayer? rechargingPlayer, float rechargeTime)
    {
        if (rechargingPlayer == null)
        {
            return;
        }
        rechargingPlayer.Play(0);
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(ReloadEnd(rechargingPlayer, rechargeTime - ReloadEndLead));
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (eventCaster == null)
        {
            eventCaster = GetComponent<FXWeaponAnimationHandler>();
        }
        if (eventCaster != null && Serves(eventCaster))
        {
            _subscribed = eventCaster;
            Subscribe(eventCaster);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            if (_subscribed)
            {
                Unsubscribe(_subscribed);
            }
            _subscribed = null;
        }
    }

    private static IEnumerator ReloadEnd(SFXPlayer player, float delay)
    {
        if (float.IsFinite(delay) && delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }
        else
        {
            yield return null;
        }
        if (player)
        {
            player.Play(1);
        }
    }
}
