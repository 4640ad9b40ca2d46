using Velthornix.Engine.Core;

namespace Velthornix.Engine.Audio;

/// <summary>A group of a mixer that sound sources route into; its volume, in decibels, applies to everything below it.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string groupName, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        name = groupName;
        this.parent = parent;
        path = parent is null ? groupName : parent.path + "/" + groupName;
    }

    /// <summary>The mixer the group belongs to.</summary>
    public AudioMixer audioMixer { get; }

    /// <summary>The group this one feeds into; null for the master group.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>The names from the master group down to this one, joined by "/".</summary>
    public string path { get; }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float gain => audioMixer.GetGroupGain(this);
}
