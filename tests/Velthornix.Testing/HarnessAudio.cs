using Velthornix.Engine.Audio;

namespace Velthornix.Testing;

/// <summary>
/// A client's sound output: what its audio system told the device, voice by voice (the clip, whether it loops, the
/// gain it last had and the highest gain it reached). A gain is the sound as the scene's listener hears it: 0 with no
/// listener.
/// </summary>
public sealed class HarnessAudio : IAudioOutput
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<Voice> _started = [];

    /// <summary>One voice: a clip played on a source, or a one-shot.</summary>
    public sealed class Voice(int id, string clip, bool loop)
    {
        /// <summary>The voice's id.</summary>
        public int Id { get; } = id;

        /// <summary>The clip's name.</summary>
        public string Clip { get; } = clip;

        /// <summary>Whether the clip loops.</summary>
        public bool Loop { get; } = loop;

        /// <summary>The gain it was last given.</summary>
        public float Gain { get; internal set; }

        /// <summary>The highest gain it was given.</summary>
        public float PeakGain { get; internal set; }

        /// <summary>Whether it was stopped.</summary>
        public bool Stopped { get; internal set; }
    }

    /// <summary>Every voice started so far, in order.</summary>
    public IReadOnlyList<Voice> Started => _started;

    /// <summary>The voices of clips named <paramref name="clip"/>, in the order they started.</summary>
    public IEnumerable<Voice> Of(string clip) => _started.Where(v => v.Clip == clip);

    /// <inheritdoc />
    public void StartVoice(int voice, AudioClip clip, float offsetSeconds, bool loop)
    {
        var started = new Voice(voice, clip.name ?? "", loop);
        _voices[voice] = started;
        _started.Add(started);
    }

    /// <inheritdoc />
    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var stopped))
        {
            stopped.Stopped = true;
        }
    }

    /// <inheritdoc />
    public void SetVoicePaused(int voice, bool paused)
    {
    }

    /// <inheritdoc />
    public void SetVoiceParameters(int voice, float gain, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Gain = gain;
            v.PeakGain = Math.Max(v.PeakGain, gain);
        }
    }
}
