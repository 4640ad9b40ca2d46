using Velthornix.Engine.Core;

namespace Velthornix.Engine.Audio;

/// <summary>A stored set of group volumes of a mixer; the mixer moves to it over a given time.</summary>
public sealed class AudioMixerSnapshot : EngineObject
{
    private readonly Dictionary<AudioMixerGroup, float> _volumes = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string snapshotName)
    {
        audioMixer = mixer;
        name = snapshotName;
    }

    /// <summary>The mixer the snapshot belongs to.</summary>
    public AudioMixer audioMixer { get; }

    /// <summary>Sets the volume, in decibels, that this snapshot gives <paramref name="group"/> (clamped to the mixer's range).</summary>
    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float decibels)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.audioMixer != audioMixer)
        {
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        }
        _volumes[group] = AudioMixer.ClampDecibels(decibels);
        return this;
    }

    /// <summary>The volume this snapshot gives <paramref name="group"/>, in decibels (0 when it sets none).</summary>
    public float GetVolume(AudioMixerGroup group) => _volumes.GetValueOrDefault(group);

    /// <summary>Moves the mixer to this snapshot over <paramref name="timeToReach"/> seconds (at once when 0 or less).</summary>
    public void TransitionTo(float timeToReach) => audioMixer.TransitionTo(this, timeToReach);
}
