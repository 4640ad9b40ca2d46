namespace Velthornix.Content.Sound;

/// <summary>
/// A small additive synthesiser: tones with a frequency sweep and an attack/decay envelope are mixed into a
/// mono buffer. Noise comes from a fixed-seed generator, so every render of the same notes is identical.
/// </summary>
public sealed class Synth
{
    /// <summary>The sample rate of every sound of the content.</summary>
    public const int Frequency = 22050;

    private readonly float[] _buffer;
    private uint _noise = 0x9E3779B9u;

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public Synth(float seconds)
    {
        _buffer = new float[Math.Max(1, (int)(seconds * Frequency))];
    }

    /// <summary>Adds a tone.</summary>
    /// <param name="wave">Oscillator shape.</param>
    /// <param name="start">Start, in seconds.</param>
    /// <param name="duration">Length, in seconds.</param>
    /// <param name="fromHz">Frequency at the start.</param>
    /// <param name="toHz">Frequency at the end (a linear sweep).</param>
    /// <param name="gain">Peak amplitude, 0..1.</param>
    /// <param name="attack">Rise time, in seconds.</param>
    /// <param name="release">Fall time at the end, in seconds.</param>
    public Synth Tone(Waveform wave, float start, float duration, float fromHz, float toHz, float gain, float attack = 0.005f, float release = 0.05f)
    {
        int first = (int)(start * Frequency);
        int count = (int)(duration * Frequency);
        double phase = 0;
        for (int i = 0; i < count && first + i < _buffer.Length; i++)
        {
            float t = (float)i / Frequency;
            float f = fromHz + (toHz - fromHz) * (count <= 1 ? 0f : (float)i / (count - 1));
            phase += f / Frequency;
            float env = Envelope(t, duration, attack, release);
            _buffer[first + i] += gain * env * Sample(wave, phase);
        }
        return this;
    }

    /// <summary>Scales the whole buffer so its loudest sample has amplitude <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.8f)
    {
        float max = 0f;
        foreach (var s in _buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            for (int i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] *= peak / max;
            }
        }
        return this;
    }

    /// <summary>The sound as a WAVE file.</summary>
    public byte[] ToWav() => WavEncoder.Encode(_buffer, Frequency);

    private float Sample(Waveform wave, double phase)
    {
        double frac = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => MathF.Sin((float)(frac * Math.Tau)),
            Waveform.Square => frac < 0.5 ? 0.6f : -0.6f,
            Waveform.Triangle => (float)(frac < 0.5 ? 4 * frac - 1 : 3 - 4 * frac),
            _ => NextNoise(),
        };
    }

    private float NextNoise()
    {
        // xorshift32: tiny, fast and the same on every machine.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }

    private static float Envelope(float t, float duration, float attack, float release)
    {
        float a = attack > 0 ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        float r = release > 0 ? Math.Clamp((duration - t) / release, 0f, 1f) : 1f;
        return a * r;
    }
}
