using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Hangar;

/// <summary>The hangar's fly-by: plays its sound when the clip's "PlaySound" event comes.</summary>
public sealed class HangarAnimation : Behaviour
{
    /// <summary>The event name of the clip.</summary>
    public const string PlaySoundEvent = "PlaySound";

    static HangarAnimation() => AnimationEventRegistry.Register<HangarAnimation>(PlaySoundEvent, static (a, _) => a.PlaySound());

    /// <summary>The fly-by sound.</summary>
    public AudioSource? _hangarFlySound;

    /// <summary>Plays the fly-by sound.</summary>
    public void PlaySound()
    {
        if (_hangarFlySound is { } source && source)
        {
            source.Play();
        }
    }
}
