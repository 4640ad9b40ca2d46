using Velthornix.Content.Sound;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Bundles;

/// <summary>
/// The bundle "soundtracks": a short looping ambient track (<see cref="TrackName"/>) of slow pad chords over
/// a bass pulse and soft noise ticks, synthesised; 24 seconds, so the bundle stays small.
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
    }
}
