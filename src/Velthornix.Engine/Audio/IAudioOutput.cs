namespace Velthornix.Engine.Audio;

/// <summary>
/// The device that makes sound. The audio system tells it which voices play (one per playing clip of a
/// source, plus one per one-shot), and each frame their gain and pitch. A voice id is never reused.
/// </summary>
/// <remarks>Called on the main thread, in the drawing phase of the frame.</remarks>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> on a new voice, <paramref name="offsetSeconds"/> into the clip.</summary>
    void StartVoice(int voice, AudioClip clip, float offsetSeconds, bool loop);

    /// <summary>Stops a voice for good (it may already have ended by itself).</summary>
    void StopVoice(int voice);

    /// <summary>Pauses or resumes a voice.</summary>
    void SetVoicePaused(int voice, bool paused);

    /// <summary>Sets a voice's linear gain (volume, distance, mixer groups and listener combined) and pitch.</summary>
    void SetVoiceParameters(int voice, float gain, float pitch);
}
