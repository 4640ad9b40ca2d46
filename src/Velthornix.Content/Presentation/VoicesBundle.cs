using Velthornix.Content.Maps;
using Velthornix.Content.Sound;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Presentation;

/// <summary>
/// The bundle "voices": one voice per faction ("usi", "mars", "no_fraction"), each a template whose root holds the
/// <see cref="VoiceContainer"/> with every line id and two synthesised radio clips per line ("usi-init-0" ...).
/// </summary>
public sealed class VoicesBundle : IBundleSource
{
    /// <summary>The bundle's name.</summary>
    public const string Name = "voices";

    /// <summary>Clips per line.</summary>
    public const int ClipsPerLine = 2;

    /// <summary>The line ids the game asks for (matched exactly, so "scaning" keeps its one n).</summary>
    public static readonly IReadOnlyList<string> VoiceIds =
    [
        "init", "shield_damaged", "ship_damaged", "target_locked", "scaning", "fire_range", "special_weapon_ready", "alert",
        "target_destroyed", "launch_missiles", "shield_restore", "full_speed", "proximity_alert", "hyperspace_init",
        "hyperspace_completed",
    ];

    /// <summary>The factions with a voice, with the base pitch of their pilot's radio voice.</summary>
    public static readonly IReadOnlyList<(Faction Faction, float BaseHz)> Voices =
    [
        (Faction.USI, 185f),
        (Faction.MARS, 140f),
        (Faction.NO_FRACTION, 230f),
    ];

    /// <inheritdoc />
    public string BundleName => Name;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var templates = new ContentTemplates();
        foreach (var (faction, baseHz) in Voices)
        {
            string voice = VoiceController.AssetName(faction);
            var lines = new List<(string Id, AudioClip[] Clips)>();
            foreach (var id in VoiceIds)
            {
                var clips = new AudioClip[ClipsPerLine];
                for (int k = 0; k < ClipsPerLine; k++)
                {
                    string clipName = $"{voice}-{id}-{k}";
                    var wav = Line(id, k, baseHz).ToWav();
                    bundle.Add(clipName, AssetKind.Audio, wav);
                    clips[k] = templates.Asset(AudioClip.FromBytes(clipName, wav), Name, clipName);
                }
                lines.Add((id, clips));
            }
            bundle.Add(voice, AssetKind.Template, templates.Write(() =>
            {
                var root = new GameObject(voice);
                var container = root.AddComponent<VoiceContainer>();
                container.faction = faction;
                container.defaulVoice = faction == Faction.NO_FRACTION;
                foreach (var (id, clips) in lines)
                {
                    container.voices.Add(new VoiceReference { voiceId = id, voiceClips = [.. clips] });
                }
                return root;
            }));
        }
    }

    // A radio line: a squelch click, a few "syllables" whose pitches and lengths come from the id, and a closing click.
    private static Synth Line(string id, int variant, float baseHz)
    {
        uint h = 2166136261u;
        foreach (char c in id)
        {
            h = (h ^ c) * 16777619u;
        }
        h = (h ^ (uint)variant) * 16777619u;
        int syllables = 3 + (int)(h % 3u);
        float t = 0.06f;
        var parts = new List<(float Start, float Length, float From, float To)>();
        for (int i = 0; i < syllables; i++)
        {
            h = (h * 1103515245u) + 12345u;
            float length = 0.07f + ((h >> 8) % 60u) / 1000f;
            float from = baseHz * (0.85f + ((h >> 16) % 40u) / 100f);
            float to = from * (0.9f + ((h >> 4) % 25u) / 100f);
            parts.Add((t, length, from, to));
            t += length + 0.02f;
        }
        var synth = new Synth(t + 0.08f)
            .Tone(Waveform.Noise, 0f, 0.04f, 0f, 0f, 0.25f, 0.001f, 0.03f)
            .Tone(Waveform.Noise, t, 0.05f, 0f, 0f, 0.2f, 0.001f, 0.04f);
        foreach (var (start, length, from, to) in parts)
        {
            synth.Tone(Waveform.Square, start, length, from, to, 0.35f, 0.008f, 0.03f)
                .Tone(Waveform.Sine, start, length, from * 3.1f, to * 3.1f, 0.2f, 0.008f, 0.03f)
                .Tone(Waveform.Noise, start, length, 0f, 0f, 0.04f, 0.005f, 0.02f);
        }
        return synth.Normalize(0.7f);
    }
}
