using Velthornix.Content.Maps;
using Velthornix.Content.Sound;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Effects;

namespace Velthornix.Content.Weapons;

/// <summary>
/// A weapon's shot sound: an <see cref="SFXShoot"/> on the weapon's root listening to its animation hub, which
/// passes on the shots of the local pilot's own weapons only.
/// </summary>
internal static class WeaponSounds
{
    /// <summary>Synthesises the shot clips into the bundle: a gun's and a missile launcher's.</summary>
    public static (AudioClip Gun, AudioClip Missile) AddClips(ContentTemplates t, BundleWriter bundle, string bundleName)
    {
        AudioClip Clip(string name, Synth synth)
        {
            var bytes = synth.Normalize(0.6f).ToWav();
            bundle.Add(name, AssetKind.Audio, bytes);
            return t.Asset(AudioClip.FromBytes(name, bytes), bundleName, name);
        }
        return (Clip("shot-gun", new Synth(0.25f).Tone(Waveform.Square, 0f, 0.18f, 900f, 260f, 0.4f, 0.001f, 0.12f).Tone(Waveform.Noise, 0f, 0.1f, 0f, 0f, 0.3f, 0.001f, 0.08f)),
            Clip("shot-missile", new Synth(0.7f).Tone(Waveform.Noise, 0f, 0.6f, 0f, 0f, 0.5f, 0.02f, 0.4f).Tone(Waveform.Triangle, 0f, 0.5f, 180f, 420f, 0.3f, 0.02f, 0.3f)));
    }

    /// <summary>Adds the shot sound to a weapon root that carries its <see cref="FXWeaponAnimationHandler"/>.</summary>
    public static void Add(GameObject root, AudioClip shot)
    {
        var player = root.AddComponent<SFXPlayer>();
        player.audioSource = root.AddComponent<AudioSource>();
        player.audioClips = [shot];
        var sound = root.AddComponent<SFXShoot>();
        sound.eventCaster = root.GetComponent<FXWeaponAnimationHandler>();
        sound.shootPlayer = player;
    }
}
