namespace Velthornix.Engine.Audio;

/// <summary>The output of a headless host: it plays nothing; play state is still kept by clip length.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <inheritdoc />
    public void StartVoice(int voice, AudioClip clip, float offsetSeconds, bool loop)
    {
    }

    /// <inheritdoc />
    public void StopVoice(int voice)
    {
    }

    /// <inheritdoc />
    public void SetVoicePaused(int voice, bool paused)
    {
    }

    /// <inheritdoc />
    public void SetVoiceParameters(int voice, float gain, float pitch)
    {
    }
}
