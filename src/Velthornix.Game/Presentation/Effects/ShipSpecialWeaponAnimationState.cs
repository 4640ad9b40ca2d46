using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The special-weapon state of the ship's animator: its particles and activation sound on entry, the deactivation sound on exit.</summary>
public class ShipSpecialWeaponAnimationState : StateMachineBehaviour
{
    /// <summary>The state's particle system (given by the ship's animations).</summary>
    public ParticleSystem? particleSystem;

    /// <summary>The state's sound source (given by the ship's animations).</summary>
    public AudioSource? audioSource;

    /// <summary>Played on entering the state.</summary>
    public AudioClip? activateSound;

    /// <summary>Played on leaving the state.</summary>
    public AudioClip? deactivateSound;

    /// <inheritdoc />
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (particleSystem && !particleSystem!.isPlaying)
        {
            particleSystem.Play();
        }
        if (audioSource && activateSound is not null)
        {
            audioSource!.PlayOneShot(activateSound);
        }
    }

    /// <inheritdoc />
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (particleSystem && particleSystem!.isPlaying)
        {
            particleSystem.Stop();
        }
        if (audioSource && deactivateSound is not null)
        {
            audioSource!.PlayOneShot(deactivateSound);
        }
    }
}
