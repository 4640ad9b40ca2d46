using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Storage;

namespace Velthornix.Game.Shell.Audio;

/// <summary>
/// The game's one audio mixer: applies the player's five volume levels when it starts, changes them when the
/// settings move, hands out mixer groups by name and plays one-shot interface sounds on the main camera.
/// </summary>
/// <remarks>
/// Main thread only. A level is a float from 0 to 1 kept in the preferences; <see cref="volumeCurve"/> turns it
/// into the value of the mixer's exposed parameter of the group's name (decibels).
/// </remarks>
public class AudioManager : SingletonBehaviour<AudioManager>
{
    /// <summary>Name of the master group and of its exposed volume parameter.</summary>
    public const string OutputMaster = "Master";

    /// <summary>Name of the ship-systems group and of its exposed volume parameter.</summary>
    public const string OutputShipSystems = "ShipSystems";

    /// <summary>Name of the music group and of its exposed volume parameter.</summary>
    public const string OutputMusic = "Music";

    /// <summary>Name of the effects group and of its exposed volume parameter.</summary>
    public const string OutputSFX = "SFX";

    /// <summary>Name of the voice group and of its exposed volume parameter.</summary>
    public const string OutputVoice = "Voice";

    /// <summary>Preference key of the master level.</summary>
    public const string MasterKey = "master";

    /// <summary>Preference key of the ship-systems level.</summary>
    public const string ShipSystemsKey = "ship-systems";

    /// <summary>Preference key of the music level.</summary>
    public const string MusicKey = "music";

    /// <summary>Preference key of the effects level.</summary>
    public const string SFXKey = "sfx";

    /// <summary>Preference key of the voice level.</summary>
    public const string VoiceKey = "voice";

    /// <summary>Level of every group but the voices when none is stored.</summary>
    public const float DefaultLevel = 0.75f;

    /// <summary>Level of the voices when none is stored.</summary>
    public const float DefaultVoiceLevel = 1f;

    // Applied at start in this order.
    private static readonly (string Parameter, string Key, float Default)[] s_channels =
    [
        (OutputMaster, MasterKey, DefaultLevel),
        (OutputShipSystems, ShipSystemsKey, DefaultLevel),
        (OutputMusic, MusicKey, DefaultLevel),
        (OutputSFX, SFXKey, DefaultLevel),
        (OutputVoice, VoiceKey, DefaultVoiceLevel),
    ];

    /// <summary>The registered instance: the first created, until it is destroyed.</summary>
    public static AudioManager? m_instance => Registered;

    /// <summary>The mixer, set in the scene; without one nothing is applied.</summary>
    public AudioMixer? audioMixer;

    /// <summary>Maps a level from 0 to 1 to a mixer volume value; the scene sets it (silence to full volume unless changed).</summary>
    public AnimationCurve volumeCurve = AnimationCurve.Linear(0f, AudioMixer.MinVolumeDecibels, 1f, 0f);

    /// <summary>The first group of the registered mixer whose name matches <paramref name="outputName"/>, or null.</summary>
    public static AudioMixerGroup? GetOutput(string outputName)
    {
        var mixer = m_instance?.audioMixer;
        if (mixer is null)
        {
            return null;
        }
        var groups = mixer.FindMatchingGroups(outputName);
        return groups.Length > 0 ? groups[0] : null;
    }

    /// <summary>Sets the "Master" parameter through the curve and stores the level under "master".</summary>
    /// <exception cref="InvalidOperationException">No audio manager is registered.</exception>
    public static void SetMasterLevel(float value) => SetLevel(OutputMaster, MasterKey, value);

    /// <summary>Sets the "ShipSystems" parameter through the curve and stores the level under "ship-systems".</summary>
    /// <exception cref="InvalidOperationException">No audio manager is registered.</exception>
    public static void SetSystemLevel(float value) => SetLevel(OutputShipSystems, ShipSystemsKey, value);

    /// <summary>Sets the "Music" parameter through the curve and stores the level under "music".</summary>
    /// <exception cref="InvalidOperationException">No audio manager is registered.</exception>
    public static void SetMusicLevel(float value) => SetLevel(OutputMusic, MusicKey, value);

    /// <summary>Sets the "Voice" parameter through the curve and stores the level under "voice".</summary>
    /// <exception cref="InvalidOperationException">No audio manager is registered.</exception>
    public static void SetVoiceLevel(float value) => SetLevel(OutputVoice, VoiceKey, value);

    /// <summary>Sets the "SFX" parameter through the curve and stores the level under "sfx".</summary>
    /// <exception cref="InvalidOperationException">No audio manager is registered.</exception>
    public static void SetSFXLevel(float value) => SetLevel(OutputSFX, SFXKey, value);

    /// <summary>
    /// Plays <paramref name="clip"/> once on the main camera's sound source, without replacing its clip. Nothing
    /// happens without a clip, a main camera or a source on it, or while that source is playing already.
    /// </summary>
    public static void PlayUISound(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }
        var source = Camera.main?.GetComponent<AudioSource>();
        if (source is null || source.isPlaying)
        {
            return;
        }
        source.PlayOneShot(clip);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (audioMixer is null)
        {
            return;
        }
        var registered = m_instance ?? this;
        var store = Preferences.Current;
        foreach (var (parameter, key, fallback) in s_channels)
        {
            float level = store is null ? fallback : store.GetFloat(key, fallback);
            audioMixer.SetFloat(parameter, registered.volumeCurve.Evaluate(level));
        }
    }

    private static void SetLevel(string parameter, string key, float value)
    {
        var manager = m_instance ?? throw new InvalidOperationException("No audio manager is registered; volume levels cannot be set.");
        manager.audioMixer?.SetFloat(parameter, manager.volumeCurve.Evaluate(value));
        var store = Preferences.Current ?? throw new InvalidOperationException("No preferences store is open; volume levels cannot be saved.");
        store.SetFloat(key, value);
    }
}
