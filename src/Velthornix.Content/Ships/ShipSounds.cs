using Velthornix.Content.Maps;
using Velthornix.Content.Sound;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Ships;

/// <summary>
/// A ship's own sounds, all on its root (so the warp's fade reaches them): the engine (loop, throttle up and down,
/// the afterburner on the up clip), bullet hits, collision impacts (light and heavy)
/// and the disable effect on death. The sounds decide at run time whether they play (the local pilot's ship only).
/// </summary>
internal static class ShipSounds
{
    /// <summary>The synthesised clips every ship shares.</summary>
    public sealed record Clips(AudioClip EngineLoop, AudioClip ThrottleUp, AudioClip ThrottleDown, AudioClip BulletHit, AudioClip LightImpact, AudioClip HeavyImpact)
    {
        /// <summary>The special weapon becomes ready.</summary>
        public AudioClip? WeaponReady { get; init; }

        /// <summary>The special weapon is no longer ready.</summary>
        public AudioClip? WeaponSpent { get; init; }
    }

    /// <summary>The layers whose contacts the impact sounds hear: the world's rocks and other ships.</summary>
    public const int ContactLayers = (1 << GameLayers.World) | (1 << GameLayers.Ships);

    /// <summary>Synthesises the clips into the bundle.</summary>
    public static Clips AddClips(ContentTemplates t, BundleWriter bundle, string bundleName)
    {
        AudioClip Clip(string name, Synth synth)
        {
            var bytes = synth.Normalize(0.6f).ToWav();
            bundle.Add(name, AssetKind.Audio, bytes);
            return t.Asset(AudioClip.FromBytes(name, bytes), bundleName, name);
        }
        return new Clips(
            Clip("engine-loop", new Synth(2f).Tone(Waveform.Triangle, 0f, 2f, 55f, 55f, 0.4f, 0f, 0f).Tone(Waveform.Noise, 0f, 2f, 0f, 0f, 0.1f, 0f, 0f)),
            Clip("engine-throttle-up", new Synth(1.2f).Tone(Waveform.Triangle, 0f, 1.2f, 60f, 140f, 0.4f, 0.05f, 0.4f).Tone(Waveform.Noise, 0f, 1.2f, 0f, 0f, 0.15f, 0.05f, 0.4f)),
            Clip("engine-throttle-down", new Synth(1f).Tone(Waveform.Triangle, 0f, 1f, 120f, 50f, 0.4f, 0.02f, 0.5f)),
            Clip("ship-bullet-hit", new Synth(0.3f).Tone(Waveform.Noise, 0f, 0.25f, 0f, 0f, 0.5f, 0.001f, 0.2f).Tone(Waveform.Square, 0f, 0.12f, 220f, 90f, 0.3f, 0.001f, 0.1f)),
            Clip("ship-impact-light", new Synth(0.4f).Tone(Waveform.Noise, 0f, 0.35f, 0f, 0f, 0.5f, 0.002f, 0.3f)),
            Clip("ship-impact-heavy", new Synth(0.9f).Tone(Waveform.Noise, 0f, 0.8f, 0f, 0f, 0.6f, 0.002f, 0.6f).Tone(Waveform.Sine, 0f, 0.8f, 70f, 35f, 0.5f, 0.002f, 0.6f)))
        {
            WeaponReady = Clip("special-weapon-ready", new Synth(0.6f).Tone(Waveform.Triangle, 0f, 0.5f, 330f, 990f, 0.4f, 0.02f, 0.2f)),
            WeaponSpent = Clip("special-weapon-spent", new Synth(0.5f).Tone(Waveform.Triangle, 0f, 0.4f, 880f, 330f, 0.4f, 0.02f, 0.2f)),
        };
    }

    /// <summary>Adds the sounds to a ship root that carries its <see cref="SpaceShipFighter"/>.</summary>
    public static void Add(GameObject root, Clips clips)
    {
        var fighter = root.GetComponent<SpaceShipFighter>()!;

        var engine = root.AddComponent<SFXEngine>();
        engine.eventCaster = fighter;
        engine.loopPlayer = Player(root, [clips.EngineLoop], fade: 0.5f);
        engine.startAndFinishPlayer = Player(root, [clips.ThrottleUp, clips.ThrottleDown], fade: 0.2f);
        engine.minPitch = 0.9f;
        engine.maxPitch = 0.6f;

        var hit = root.AddComponent<SFXBulletHit>();
        hit.owner = fighter;
        Source(root, hit, [clips.BulletHit]);

        var impacts = root.AddComponent<SFXCollisionHits>();
        impacts.owner = fighter;
        impacts.audioSource = root.AddComponent<AudioSource>();
        impacts.lightDamageClips = [clips.LightImpact];
        impacts.heavyDamageDamageClips = [clips.HeavyImpact];
        impacts.contactLayerMask = new LayerMask(ContactLayers);

        root.AddComponent<SFXShipDisable>().owner = fighter;

        ShipEffects.Animations(root, clips.WeaponReady, clips.WeaponSpent);
        ShipEffects.EngineGlow(root, fighter.faction);
    }

    private static SFXPlayer Player(GameObject root, AudioClip[] clips, float fade)
    {
        var player = root.AddComponent<SFXPlayer>();
        Source(root, player, clips);
        player.fadeTime = fade;
        return player;
    }

    private static void Source(GameObject root, SFXPlayer player, AudioClip[] clips)
    {
        player.audioSource = root.AddComponent<AudioSource>();
        player.audioClips = clips;
    }
}
