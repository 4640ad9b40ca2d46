using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>
/// Impacts on the local pilot's living ship: the voice line "proximity_alert" and an impact clip, heavy above an
/// impulse of 5000, at a volume of the impulse over 1000 (at most 1). A contact while an impact plays stays silent.
/// </summary>
/// <remarks>Main thread only. Runs in the physics callbacks.</remarks>
public class SFXCollisionHits : Behaviour
{
    /// <summary>The impulse that plays an impact at full volume.</summary>
    public const float FullVolumeImpulse = 1000f;

    /// <summary>Above this impulse over <see cref="FullVolumeImpulse"/> the heavy clips play.</summary>
    public const float HeavyImpact = 5f;

    /// <summary>The ship; the one on this object when empty.</summary>
    public SpaceShipFighter? owner;

    /// <summary>The layers whose contacts sound.</summary>
    public LayerMask contactLayerMask = new(-1);

    /// <summary>The source the impacts play on.</summary>
    public AudioSource? audioSource;

    /// <summary>Impacts up to <see cref="HeavyImpact"/>.</summary>
    public AudioClip[] lightDamageClips = [];

    /// <summary>Impacts above <see cref="HeavyImpact"/>.</summary>
    public AudioClip[] heavyDamageDamageClips = [];

    /// <summary>One contact with an impulse of <paramref name="impulse"/> (not finite counts as 0) on a collider of <paramref name="layer"/>.</summary>
    public void OnContact(int layer, float impulse)
    {
        if (owner == null)
        {
            owner = GetComponent<SpaceShipFighter>();
        }
        if (!contactLayerMask.Contains(layer) || owner == null || !SFXShipGate.IsLocalPilot(owner) || owner.isDeath)
        {
            return;
        }
        VoiceController.PlayVoice("proximity_alert", owner.faction, 1f, true);
        float c = float.IsFinite(impulse) ? Math.Abs(impulse) / FullVolumeImpulse : 0f;
        float volume = Math.Clamp(c, 0f, 1f);
        var clips = c > HeavyImpact ? heavyDamageDamageClips : lightDamageClips;
        if (clips.Length == 0)
        {
            return;
        }
        var clip = clips[SoundDraws.Random.Range(0, clips.Length)];
        if (clip != null && audioSource != null && !audioSource.isPlaying && audioSource.isActiveAndEnabled)
        {
            audioSource.PlayOneShot(clip, volume);
        }
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision is null)
        {
            return;
        }
        OnContact(collision.gameObject.layer, collision.impulse.Length());
    }
}
