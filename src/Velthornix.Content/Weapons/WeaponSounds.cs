using Velthornix.Content.Maps;
using Velthornix.Content.Sound;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Effects;

namespace Velthornix.Content.Weapons;

/// <summary>
/// A weapon's sounds, on its root and listening to its animation hub: the shot (<see cref="SFXShoot"/>, the local
/// pilot's own weapons only), and the charging and reload sounds: a ray weapon charges with a start, a loop and a
/// finish (<see cref="SFXWeaponPreparing"/>), any other with one start clip (<see cref="SFXSimpleWeaponPreparing"/>);
/// both play the reload's start at once and its end 1.5 s before the reload ends.
/// </summary>
internal static class WeaponSounds
{
    /// <summary>The charging and reload clips every weapon shares.</summary>
    public sealed record Preparing(AudioClip ChargeStart, AudioClip ChargeLoop, AudioClip ChargeEnd, AudioClip ReloadStart, AudioClip ReloadEnd);

    /// <summary>Synthesises the charging and reload clips into the bundle.</summary>
    public static Preparing AddPreparingClips(ContentTemplates t, BundleWriter bundle, string bundleName)
    {
        AudioClip Clip(string name, Synth synth)
        {
            var bytes = synth.Normalize(0.5f).ToWav();
            bundle.Add(name, AssetKind.Audio, bytes);
            return t.Asset(AudioClip.FromBytes(name, bytes), bundleName, name);
        }
        return new Preparing(
            Clip("weapon-charge-start", new Synth(0.5f).Tone(Waveform.Sine, 0f, 0.5f, 200f, 700f, 0.4f, 0.02f, 0.1f)),
            Clip("weapon-charge-loop", new Synth(1f).Tone(Waveform.Sine, 0f, 1f, 700f, 700f, 0.3f, 0f, 0f).Tone(Waveform.Triangle, 0f, 1f, 1400f, 1400f, 0.1f, 0f, 0f)),
            Clip("weapon-charge-end", new Synth(0.4f).Tone(Waveform.Sine, 0f, 0.4f, 700f, 250f, 0.4f, 0.01f, 0.3f)),
            Clip("weapon-reload-start", new Synth(0.5f).Tone(Waveform.Square, 0f, 0.08f, 300f, 200f, 0.3f, 0.001f, 0.05f).Tone(Waveform.Noise, 0.1f, 0.3f, 0f, 0f, 0.2f, 0.01f, 0.2f)),
            Clip("weapon-reload-end", new Synth(0.4f).Tone(Waveform.Square, 0f, 0.06f, 500f, 700f, 0.3f, 0.001f, 0.04f).Tone(Waveform.Square, 0.12f, 0.06f, 700f, 900f, 0.3f, 0.001f, 0.04f)));
    }

    /// <summary>Adds the charging and reload sounds to a weapon root that carries its <see cref="FXWeaponAnimationHandler"/>.</summary>
    public static void AddPreparing(GameObject root, Preparing clips, bool ray)
    {
        var handler = root.GetComponent<FXWeaponAnimationHandler>();
        if (ray)
        {
            var sound = root.AddComponent<SFXWeaponPreparing>();
            sound.eventCaster = handler;
            sound.startAndFinishPlayer = Player(root, [clips.ChargeStart, clips.ChargeEnd]);
            sound.loopPlayer = Player(root, [clips.ChargeLoop]);
            sound.loopPlayer.audioSource!.loop = true;
            sound.rechargingPlayer = Player(root, [clips.ReloadStart, clips.ReloadEnd]);
            sound.minWorksTime = 0.2f;
        }
        else
        {
            var sound = root.AddComponent<SFXSimpleWeaponPreparing>();
            sound.eventCaster = handler;
            sound.startPlayer = Player(root, [clips.ChargeStart]);
            sound.rechargingPlayer = Player(root, [clips.ReloadStart, clips.ReloadEnd]);
            sound.minWorksTime = 0.2f;
        }
    }

    private static SFXPlayer Player(GameObject root, AudioClip[] clips)
    {
        var player = root.AddComponent<SFXPlayer>();
        player.audioSource = root.AddComponent<AudioSource>();
        player.audioClips = clips;
        return player;
    }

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
