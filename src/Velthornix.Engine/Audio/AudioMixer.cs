using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Audio;

/// <summary>
/// A tree of groups under a master group, each with a volume in decibels. Volumes come from the current
/// snapshot, blended linearly in decibels during a transition; an exposed parameter names one group's volume
/// and, while set through <see cref="SetFloat"/>, overrides the snapshot for that group until cleared.
/// </summary>
/// <remarks>Main thread only. Transitions are measured in the time of the world that started them.</remarks>
public sealed class AudioMixer : EngineObject
{
    /// <summary>The quietest volume, in decibels; at this level a group is silent.</summary>
    public const float MinVolumeDecibels = -80f;

    /// <summary>The loudest volume, in decibels.</summary>
    public const float MaxVolumeDecibels = 20f;

    /// <summary>The names of the game's groups, which are also the names of their exposed volume parameters.</summary>
    public static readonly IReadOnlyList<string> DefaultGroupNames = ["Master", "ShipSystems", "Music", "SFX", "Voice"];

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly List<AudioMixerSnapshot> _snapshots = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioMixerGroup, float> _overrides = new();
    private Dictionary<AudioMixerGroup, float> _from = new();
    private AudioMixerSnapshot? _target;
    private EngineWorld? _transitionWorld;
    private float _transitionStart;
    private float _transitionLength;

    /// <summary>Creates a mixer with a master group of the given name and a first snapshot "Snapshot".</summary>
    public AudioMixer(string mixerName, string masterGroupName = "Master")
    {
        name = mixerName;
        masterGroup = new AudioMixerGroup(this, masterGroupName, null);
        _groups.Add(masterGroup);
        _target = AddSnapshot("Snapshot");
    }

    /// <summary>
    /// The game's mixer: "Master" with "ShipSystems", "Music", "SFX" and "Voice" below it, each group's volume
    /// exposed under the group's own name, all at 0 dB in the snapshot "Snapshot".
    /// </summary>
    public static AudioMixer CreateDefault(string mixerName = "Mixer")
    {
        var mixer = new AudioMixer(mixerName, DefaultGroupNames[0]);
        mixer.ExposeVolume(DefaultGroupNames[0], mixer.masterGroup);
        foreach (var groupName in DefaultGroupNames.Skip(1))
        {
            mixer.ExposeVolume(groupName, mixer.AddGroup(groupName, mixer.masterGroup));
        }
        return mixer;
    }

    /// <summary>The root group.</summary>
    public AudioMixerGroup masterGroup { get; }

    /// <summary>Which time transitions follow.</summary>
    public AudioMixerUpdateMode updateMode { get; set; } = AudioMixerUpdateMode.Normal;

    /// <summary>The snapshot the mixer is at or moving to.</summary>
    public AudioMixerSnapshot? currentSnapshot => _target;

    /// <summary>Every group, master first, in the order added.</summary>
    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    /// <summary>Every snapshot, in the order added.</summary>
    public IReadOnlyList<AudioMixerSnapshot> snapshots => _snapshots;

    /// <summary>The names of the exposed parameters.</summary>
    public IReadOnlyCollection<string> exposedParameters => _exposed.Keys;

    /// <summary>Adds a group below <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(groupName);
        parent ??= masterGroup;
        if (parent.audioMixer != this)
        {
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        }
        var group = new AudioMixerGroup(this, groupName, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>Adds a snapshot (volumes 0 dB until set).</summary>
    public AudioMixerSnapshot AddSnapshot(string snapshotName)
    {
        ArgumentException.ThrowIfNullOrEmpty(snapshotName);
        var snapshot = new AudioMixerSnapshot(this, snapshotName);
        _snapshots.Add(snapshot);
        return snapshot;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> as the parameter <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (group.audioMixer != this)
        {
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        }
        _exposed[parameter] = group;
    }

    /// <summary>The snapshot of that name, or null.</summary>
    public AudioMixerSnapshot? FindSnapshot(string snapshotName) => _snapshots.FirstOrDefault(s => s.name == snapshotName);

    /// <summary>
    /// The groups whose name is <paramref name="subPath"/>, or whose path ends with "/" + <paramref name="subPath"/>
    /// (so "Master/Music" or "Music" both find the music group), in the order added.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath))
        {
            return _groups.ToArray();
        }
        return _groups.Where(g => g.name == subPath || g.path == subPath || g.path.EndsWith("/" + subPath, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>Sets an exposed parameter, in decibels (clamped to the mixer's range); false when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_exposed.TryGetValue(parameter, out var group) || float.IsNaN(value))
        {
            return false;
        }
        _overrides[group] = ClampDecibels(value);
        return true;
    }

    /// <summary>The current value of an exposed parameter, in decibels; false when no parameter has that name.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        if (!_exposed.TryGetValue(parameter, out var group))
        {
            value = 0f;
            return false;
        }
        value = GetGroupVolume(group);
        return true;
    }

    /// <summary>Returns an exposed parameter to the snapshot's control; false when no parameter has that name.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_exposed.TryGetValue(parameter, out var group))
        {
            return false;
        }
        _overrides.Remove(group);
        return true;
    }

    /// <summary>The current volume of one group, in decibels (its own, not counting the groups above).</summary>
    public float GetGroupVolume(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (_overrides.TryGetValue(group, out var set))
        {
            return set;
        }
        float target = _target?.GetVolume(group) ?? 0f;
        if (_transitionLength <= 0f)
        {
            return target;
        }
        float t = Math.Clamp((Now() - _transitionStart) / _transitionLength, 0f, 1f);
        float from = _from.GetValueOrDefault(group);
        return from + (target - from) * t;
    }

    /// <summary>The linear gain of <paramref name="group"/> and every group above it.</summary>
    public float GetGroupGain(AudioMixerGroup group)
    {
        float gain = 1f;
        for (var g = group; g is not null; g = g.parent)
        {
            gain *= DecibelsToLinear(GetGroupVolume(g));
        }
        return gain;
    }

    /// <summary>Linear gain of a volume in decibels; 0 at <see cref="MinVolumeDecibels"/> or below.</summary>
    public static float DecibelsToLinear(float decibels)
        => decibels <= MinVolumeDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    internal static float ClampDecibels(float decibels) => Math.Clamp(decibels, MinVolumeDecibels, MaxVolumeDecibels);

    internal void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        if (snapshot.audioMixer != this)
        {
            throw new ArgumentException("The snapshot belongs to another mixer.", nameof(snapshot));
        }
        // Start from where each group is now, so that a transition started mid-way does not jump.
        var from = new Dictionary<AudioMixerGroup, float>();
        foreach (var g in _groups)
        {
            from[g] = SnapshotVolume(g);
        }
        _transitionWorld = EngineWorld.HasCurrent ? EngineWorld.Current : null;
        _from = from;
        _target = snapshot;
        _transitionLength = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        _transitionStart = Now();
    }

    private float SnapshotVolume(AudioMixerGroup group)
    {
        bool had = _overrides.Remove(group, out var set);
        float v = GetGroupVolume(group);
        if (had)
        {
            _overrides[group] = set;
        }
        return v;
    }

    private float Now()
    {
        var world = _transitionWorld;
        if (world is null)
        {
            return 0f;
        }
        return updateMode == AudioMixerUpdateMode.Normal ? world.Time.time : world.Time.unscaledTime;
    }
}
