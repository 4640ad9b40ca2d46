/*
 * Keeps starts, stops, pauses and resumes as text in call order, so a test can compare the whole
 * sequence. Gain and pitch go into a separate dictionary that holds just the latest pair for each
 * voice, which keeps repeated updates out of that sequence.
 */
using Velthornix.Engine.Audio;

namespace Velthornix.Engine.Tests.Audio;

/// <summary>An output that records what the audio system told it.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    public List<string> Calls { get; } = new();
    public Dictionary<int, (float Gain, float Pitch)> Parameters { get; } = new();
    public HashSet<int> Playing { get; } = new();

    public void StartVoice(int voice, AudioClip clip, float offsetSeconds, bool loop)
    {
        Calls.Add($"start {clip.name} at {offsetSeconds:0.##}{(loop ? " loop" : "")}");
        Playing.Add(voice);
    }

    public void StopVoice(int voice)
    {
        Calls.Add("stop");
        Playing.Remove(voice);
    }

    public void SetVoicePaused(int voice, bool paused) => Calls.Add(paused ? "pause" : "resume");

    public void SetVoiceParameters(int voice, float gain, float pitch) => Parameters[voice] = (gain, pitch);
}
