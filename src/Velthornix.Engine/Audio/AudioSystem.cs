using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Audio;

/// <summary>
/// Keeps the play state of every enabled <see cref="AudioSource"/> of a world and drives an
/// <see cref="IAudioOutput"/>. At the start of each frame (input phase) sources advance by the frame's real
/// time; in the drawing phase the output is told which voices start, stop or pause and each voice's gain.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private float _listenerVolume = 1f;

    /// <summary>Creates the system over an output device (<see cref="NullAudioOutput"/> in a headless host).</summary>
    public AudioSystem(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        this.output = output;
    }

    /// <summary>The output device.</summary>
    public IAudioOutput output { get; }

    /// <summary>The overall volume, from 0 to 1.</summary>
    public float listenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <inheritdoc />
    public void Run(EngineWorld world, FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            Advance(world);
        }
        else if (phase == FramePhase.Render)
        {
            Sync(world);
        }
    }

    private static void Advance(EngineWorld world)
    {
        var registry = AudioRegistry.For(world);
        float dt = world.Time.unscaledDeltaTime;
        int frame = world.Time.frameCount;
        var sources = registry.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].Advance(dt, frame);
        }
    }

    private void Sync(EngineWorld world)
    {
        var registry = AudioRegistry.For(world);
        foreach (var id in registry.EndedVoices)
        {
            output.StopVoice(id);
        }
        registry.EndedVoices.Clear();
        var listener = registry.Listeners.Count > 0 ? registry.Listeners[0] : null;
        foreach (var source in registry.Sources)
        {
            float baseGain = source.BaseGain * _listenerVolume;
            float distance = listener is null ? 0f : source.GetDistanceGain(listener.transform.position);
            if (source.MainVoice is { Delay: <= 0f } main)
            {
                SyncVoice(main, source, baseGain * distance);
            }
            foreach (var shot in source.OneShots)
            {
                SyncVoice(shot, source, baseGain * distance * shot.VolumeScale);
            }
        }
    }

    private void SyncVoice(AudioVoice voice, AudioSource source, float gain)
    {
        if (!voice.Sent)
        {
            output.StartVoice(voice.Id, voice.Clip, voice.Position, voice.Loop);
            voice.Sent = true;
        }
        if (voice.SentPaused != source.isPaused)
        {
            output.SetVoicePaused(voice.Id, source.isPaused);
            voice.SentPaused = source.isPaused;
        }
        output.SetVoiceParameters(voice.Id, gain, source.pitch);
    }
}
