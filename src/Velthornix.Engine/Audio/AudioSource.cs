using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Audio;

/// <summary>
/// A sound source on an object: plays its clip (once, looped, after a delay) and one-shot clips alongside it,
/// with volume, pitch, mixer routing and 3D falloff from the listener. Play state advances with real time,
/// scaled by pitch, in the audio system's step at the start of each frame; a clip started in a frame first
/// advances in the next one.
/// </summary>
/// <remarks>Main thread only. Disabling the source stops it.</remarks>
public sealed class AudioSource : Behaviour
{
    /// <summary>The sample rate in which <see cref="Play(ulong)"/> counts its delay.</summary>
    public const int DelaySampleRate = 44100;

    private static readonly Logger s_log = Log.For("AudioSource");
    private readonly List<AudioVoice> _oneShots = new();
    private AudioVoice? _main;
    private AudioRegistry? _registry;
    [SerializeField]
    private float _volume = 1f;
    [SerializeField]
    private float _pitch = 1f;
    [SerializeField]
    private float _spatialBlend;
    [SerializeField]
    private float _minDistance = 1f;
    [SerializeField]
    private float _maxDistance = 500f;
    [SerializeField]
    private bool _loop;

    /// <summary>The clip <see cref="Play()"/> plays. Changing it while playing stops the old clip.</summary>
    [field: SerializeField]
    public AudioClip? clip
    {
        get => field;
        set
        {
            if (ReferenceEquals(field, value))
            {
                return;
            }
            field = value;
            EndMain();
        }
    }

    /// <summary>Volume from 0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed from 0 to 3 (1 is normal); it scales how fast play time advances.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Whether the clip starts again when it reaches its end.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main is not null)
            {
                _main.Loop = value;
            }
        }
    }

    /// <summary>Whether the source plays its clip when it is enabled; off unless set.</summary>
    [field: SerializeField]
    public bool playOnAwake { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    [field: SerializeField]
    public bool mute { get; set; }

    /// <summary>The mixer group the source plays into, or null to play unrouted.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>0: a 2D sound at full volume everywhere; 1: fully 3D, falling off with distance; values between blend.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance a 3D sound plays at full volume.</summary>
    public float minDistance
    {
        get => _minDistance;
        set => _minDistance = Math.Max(0f, value);
    }

    /// <summary>The distance at which falloff ends (silence for linear falloff).</summary>
    public float maxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Math.Max(0f, value);
    }

    /// <summary>How a 3D sound falls off with distance.</summary>
    [field: SerializeField]
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>True while paused.</summary>
    public bool isPaused { get; private set; }

    /// <summary>True while the clip is playing or waiting out its delay, or a one-shot is playing, and the source is not paused.</summary>
    public bool isPlaying => !isPaused && (_main is not null || _oneShots.Count > 0);

    /// <summary>Seconds into the clip; setting it while playing moves playback there.</summary>
    public float time
    {
        get => _main?.Position ?? 0f;
        set
        {
            if (_main is null || clip is null)
            {
                return;
            }
            float position = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, clip.length);
            float delay = _main.Delay;
            EndMain();
            _main = new AudioVoice(clip, 1f, _loop, World.Time.frameCount) { Position = position, Delay = delay };
        }
    }

    /// <summary>Plays the clip from its start (restarting it if it plays already).</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip after a delay counted in samples at <see cref="DelaySampleRate"/>.</summary>
    public void Play(ulong delay) => PlayDelayed((float)(delay / (double)DelaySampleRate));

    /// <summary>Plays the clip from its start after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay(clip))
        {
            return;
        }
        EndMain();
        isPaused = false;
        _main = new AudioVoice(clip!, 1f, _loop, World.Time.frameCount) { Delay = float.IsNaN(delay) ? 0f : Math.Max(0f, delay) };
    }

    /// <summary>Plays <paramref name="oneShot"/> once alongside whatever plays, without changing <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            s_log.Warning($"PlayOneShot on '{name}' was given no clip.");
            return;
        }
        if (!CanPlay(oneShot))
        {
            return;
        }
        _oneShots.Add(new AudioVoice(oneShot, Math.Max(0f, volumeScale), false, World.Time.frameCount));
    }

    /// <summary>Stops the clip and every one-shot; the play time returns to 0.</summary>
    public void Stop()
    {
        EndMain();
        foreach (var v in _oneShots)
        {
            Ended(v);
        }
        _oneShots.Clear();
        isPaused = false;
    }

    /// <summary>Pauses playback; <see cref="UnPause"/> resumes where it stopped.</summary>
    public void Pause()
    {
        if (_main is not null || _oneShots.Count > 0)
        {
            isPaused = true;
        }
    }

    /// <summary>Resumes paused playback.</summary>
    public void UnPause() => isPaused = false;

    /// <summary>
    /// The distance factor of this source for a listener at <paramref name="listenerPosition"/>, from 0 to 1:
    /// the falloff of <see cref="rolloffMode"/>, blended with full volume by <see cref="spatialBlend"/>.
    /// </summary>
    public float GetDistanceGain(Vector3 listenerPosition)
    {
        if (_spatialBlend <= 0f)
        {
            return 1f;
        }
        float d = Vector3.Distance(transform.position, listenerPosition);
        float falloff;
        if (d <= _minDistance)
        {
            falloff = 1f;
        }
        else if (rolloffMode == AudioRolloffMode.Linear)
        {
            falloff = _maxDistance <= _minDistance ? 0f : Math.Clamp(1f - (d - _minDistance) / (_maxDistance - _minDistance), 0f, 1f);
        }
        else
        {
            falloff = _minDistance / Math.Min(d, Math.Max(_maxDistance, _minDistance));
            if (_minDistance <= 0f)
            {
                falloff = 0f;
            }
        }
        return 1f + (falloff - 1f) * _spatialBlend;
    }

    /// <summary>Whether the audio system sees this source (it is active and enabled).</summary>
    internal bool Registered => _registry is not null;

    internal AudioVoice? MainVoice => _main;

    internal List<AudioVoice> OneShots => _oneShots;

    /// <summary>Advances play state by <paramref name="seconds"/> of real time.</summary>
    internal void Advance(float seconds, int frame)
    {
        if (isPaused)
        {
            return;
        }
        if (_main is not null && _main.StartFrame != frame && !_main.Advance(seconds, _pitch))
        {
            EndMain();
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (v.StartFrame != frame && !v.Advance(seconds, _pitch))
            {
                Ended(v);
                _oneShots.RemoveAt(i);
            }
        }
    }

    /// <summary>The linear gain of the source before distance: volume, mute and mixer routing.</summary>
    internal float BaseGain => mute ? 0f : _volume * (outputAudioMixerGroup?.gain ?? 1f);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _registry = AudioRegistry.For(World);
        _registry.Sources.Add(this);
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Stop();
        _registry?.Sources.Remove(this);
        _registry = null;
    }

    private bool CanPlay(AudioClip? c)
    {
        if (c is null)
        {
            return false;
        }
        if (!isActiveAndEnabled)
        {
            s_log.Warning($"Cannot play a disabled audio source ('{name}').");
            return false;
        }
        return true;
    }

    private void EndMain()
    {
        if (_main is not null)
        {
            Ended(_main);
            _main = null;
        }
        if (_oneShots.Count == 0)
        {
            isPaused = false;
        }
    }

    private void Ended(AudioVoice v)
    {
        if (v.Sent)
        {
            _registry?.EndedVoices.Add(v.Id);
        }
    }
}
