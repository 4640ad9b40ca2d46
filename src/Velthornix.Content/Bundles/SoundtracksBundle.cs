using Velthornix.Content.Sound;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Bundles;

/// <summary>
/// The bundle "soundtracks": a short looping ambient track (<see cref="TrackName"/>) of slow pad chords over
/// a bass pulse and soft noise ticks, and the maps' battle tracks (<see cref="BattleTracks"/>: a driving bass line,
/// a low drone and percussion, each in its own key and tempo), all synthesised and short, so the bundle stays small.
/// </summary>
public sealed class SoundtracksBundle : IBundleSource
{
    /// <summary>The track's asset name.</summary>
    public const string TrackName = "hangar-theme";

    /// <summary>The track's length in seconds.</summary>
    public const float Seconds = 24f;

    // Am - F - C - G, three notes each (Hz).
    private static readonly float[][] s_chords =
    [
        [220f, 261.63f, 329.63f],
        [174.61f, 220f, 261.63f],
        [130.81f, 164.81f, 196f],
        [196f, 246.94f, 293.66f],
    ];

    /// <summary>The battle tracks' asset names, with root note (Hz) and beats per minute.</summary>
    public static readonly IReadOnlyList<(string Name, float Root, float Bpm)> BattleTracks =
    [
        ("battle-drift", 110f, 96f),
        ("battle-pulse", 98f, 124f),
        ("battle-storm", 82.41f, 140f),
    ];

    /// <summary>The battle tracks' length in seconds.</summary>
    public const float BattleSeconds = 16f;

    /// <inheritdoc />
    public string BundleName => "soundtracks";

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var synth = new Synth(Seconds);
        float bar = Seconds / 8f;
        for (int b = 0; b < 8; b++)
        {
            var chord = s_chords[b % s_chords.Length];
            float start = b * bar;
            foreach (var note in chord)
            {
                synth.Tone(Waveform.Sine, start, bar + 0.4f, note, note, 0.18f, 0.8f, 1.2f);
                synth.Tone(Waveform.Triangle, start, bar + 0.4f, note * 2f, note * 2f, 0.03f, 1f, 1.2f);
            }
            for (int beat = 0; beat < 4; beat++)
            {
                float t = start + beat * bar / 4f;
                synth.Tone(Waveform.Sine, t, 0.35f, chord[0] / 2f, chord[0] / 2f, 0.3f, 0.01f, 0.3f);
                synth.Tone(Waveform.Noise, t + bar / 8f, 0.04f, 0f, 0f, 0.04f, 0.001f, 0.035f);
            }
        }
        bundle.Add(TrackName, AssetKind.Audio, synth.Normalize(0.7f).ToWav());
        foreach (var (name, root, bpm) in BattleTracks)
        {
            bundle.Add(name, AssetKind.Audio, BattleTrack(root, bpm));
        }
    }

    private static byte[] BattleTrack(float root, float bpm)
    {
        var synth = new Synth(BattleSeconds);
        float beat = 60f / bpm;
        // Minor-key bass figure: root, root, fifth, minor third, an octave-up pickup.
        float[] figure = [1f, 1f, 1.4983f, 1.1892f, 1f, 2f, 1.4983f, 1.3348f];
        int step = 0;
        for (float t = 0f; t < BattleSeconds - beat; t += beat / 2f, step++)
        {
            float note = root * figure[step % figure.Length];
            synth.Tone(Waveform.Square, t, beat * 0.45f, note, note, 0.08f, 0.005f, 0.08f);
            synth.Tone(Waveform.Sine, t, beat * 0.45f, note / 2f, note / 2f, 0.2f, 0.005f, 0.1f);
            if (step % 2 == 0)
            {
                synth.Tone(Waveform.Sine, t, 0.18f, 120f, 45f, 0.35f, 0.001f, 0.15f);
            }
            if (step % 4 == 2)
            {
                synth.Tone(Waveform.Noise, t, 0.12f, 0f, 0f, 0.12f, 0.001f, 0.1f);
            }
            synth.Tone(Waveform.Noise, t + (beat / 4f), 0.03f, 0f, 0f, 0.03f, 0.001f, 0.025f);
        }
        for (float t = 0f; t < BattleSeconds; t += beat * 8f)
        {
            synth.Tone(Waveform.Triangle, t, beat * 8f + 0.3f, root * 2f, root * 2f, 0.05f, 0.6f, 0.8f);
            synth.Tone(Waveform.Triangle, t, beat * 8f + 0.3f, root * 2.3784f, root * 2.3784f, 0.04f, 0.6f, 0.8f);
        }
        return synth.Normalize(0.7f).ToWav();
    }
}
