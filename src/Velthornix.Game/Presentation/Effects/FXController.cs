using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Audio;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The player of a pooled effect: every time its object is enabled (also when taken from the pool) it plays its
/// parts; the animation event "CompleteUsing" stops them and hands the object back to the pool.
/// </summary>
public class FXController : Behaviour
{
    /// <summary>The animation event that ends the effect.</summary>
    public const string CompleteUsingEvent = "CompleteUsing";

    /// <summary>The effect's particle system (optional).</summary>
    public ParticleSystem? FXParticleSystem;

    /// <summary>The effect's animation (optional).</summary>
    public LegacyAnimation? FXAnimation;

    /// <summary>The effect's lens flare (optional).</summary>
    public LensFlare? FXFlare;

    /// <summary>Further parts; each must implement <see cref="IFX"/>.</summary>
    public Behaviour[] IFXObjects = [];

    /// <summary>The effect's sound (optional).</summary>
    public AudioSource? audioSource;

    static FXController() => AnimationEventRegistry.Register<FXController>(CompleteUsingEvent, static (c, _) => c.CompleteUsing());

    /// <summary>Plays the sound (routed to "SFX" when it has no group), the particles, the animation, the flare and every part.</summary>
    public void Play()
    {
        if (audioSource)
        {
            if (audioSource!.outputAudioMixerGroup is null)
            {
                audioSource.outputAudioMixerGroup = AudioManager.GetOutput(AudioManager.OutputSFX);
            }
            audioSource.Play();
        }
        if (FXParticleSystem)
        {
            FXParticleSystem!.Play();
        }
        if (FXAnimation)
        {
            FXAnimation!.Play();
        }
        if (FXFlare)
        {
            FXFlare!.enabled = true;
        }
        for (int i = 0; i < IFXObjects.Length; i++)
        {
            if (IFXObjects[i] && IFXObjects[i] is IFX fx)
            {
                fx.Play(i);
            }
        }
    }

    /// <summary>Stops the particles, the animation, the flare and every part; the sound is left to finish.</summary>
    public void Stop()
    {
        if (FXParticleSystem)
        {
            FXParticleSystem!.Stop();
        }
        if (FXAnimation)
        {
            FXAnimation!.Stop();
        }
        if (FXFlare)
        {
            FXFlare!.enabled = false;
        }
        foreach (var part in IFXObjects)
        {
            if (part && part is IFX fx)
            {
                fx.Stop();
            }
        }
    }

    /// <summary>Stops the effect and hands its object back to the pool; nothing for an object already back there.</summary>
    public void CompleteUsing()
    {
        Stop();
        if (gameObject.activeInHierarchy)
        {
            Effects.ReturnPooled(gameObject);
        }
    }

    /// <summary>Refuses, naming it, a part that does not implement <see cref="IFX"/>: the controller is disabled and the load reports it.</summary>
    protected override void Awake()
    {
        for (int i = 0; i < IFXObjects.Length; i++)
        {
            var part = IFXObjects[i];
            if (part is not null && part is not IFX)
            {
                enabled = false;
                throw new TemplateException(
                    $"The effect '{gameObject.name}' lists '{part.gameObject.name}' ({part.GetType().Name}) at {i} of its parts, which is not an effect part");
            }
        }
    }

    /// <summary>Plays the effect.</summary>
    protected override void OnEnable() => Play();
}
