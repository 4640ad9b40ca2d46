using System.Collections;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell.Audio;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>
/// A sound-effect player over one source and a list of clips: every sound gets a short fade-in, a slight random
/// pitch, an optional start delay, a fade-out on stop, and the source goes to the mixer group named by
/// <see cref="audioOutput"/>. The fades leave the source at its former level, ready for the next play.
/// </summary>
/// <remarks>Main thread only. Fades and watchers are routines of the player and end with its object.</remarks>
public class SFXPlayer : Behaviour
{
    /// <summary>The source that plays.</summary>
    public AudioSource? audioSource;

    /// <summary>Clips addressed by index.</summary>
    public AudioClip[] audioClips = [];

    /// <summary>Name of the mixer group the source is routed to when the player starts.</summary>
    public string audioOutput = AudioManager.OutputSFX;

    /// <summary>Play a random clip on the first frame.</summary>
    public bool playOnStart;

    /// <summary>Lower bound of the random pitch factor.</summary>
    public float minRndPitch = 0.98f;

    /// <summary>Upper bound of the random pitch factor.</summary>
    public float maxRndPitch = 1f;

    /// <summary>Length of fade-ins and fade-outs, seconds.</summary>
    public float fadeTime;

    /// <summary>Delay between a play request and the sound, seconds.</summary>
    public float playDelay;

    private float m_startAudioSourceVolume = 1f;
    private float m_startAudioSourcePitch = 1f;
    private bool m_startRecorded;
    private Coroutine? m_volumeFadeProcess;
    private Coroutine? m_playWithFadeToEnd;

    /// <summary>The random source of the pitch and clip choices (the world's by default; tests seed their own).</summary>
    public Random random
    {
        get => _random ??= WorldRandom.Current;
        set => _random = value;
    }

    private Random? _random;

    /// <summary>The source's volume when the player was created.</summary>
    public float startVolume
    {
        get
        {
            RecordStart();
            return m_startAudioSourceVolume;
        }
    }

    /// <summary>The source's pitch when the player was created.</summary>
    public float startPitch
    {
        get
        {
            RecordStart();
            return m_startAudioSourcePitch;
        }
    }

    /// <summary>Plays a uniformly random clip.</summary>
    public virtual void Play() => Play(audioClips.Length == 0 ? 0 : random.Next(audioClips.Length));

    /// <summary>Plays clip <paramref name="audioClipId"/> and sets the source's loop flag.</summary>
    public virtual void Play(int audioClipId, bool loop)
    {
        Play(audioClipId);
        if (audioSource != null)
        {
            audioSource.loop = loop;
        }
    }

    /// <summary>
    /// Plays clip <paramref name="audioClipId"/>: fades in to the start volume over <see cref="fadeTime"/>, draws a
    /// pitch factor in <see cref="minRndPitch"/>..<see cref="maxRndPitch"/> and starts after <see cref="playDelay"/>.
    /// Nothing without clips, without a source or while disabled.
    /// </summary>
    public virtual void Play(int audioClipId)
    {
        if (audioClips.Length == 0 || !enabled || audioSource == null)
        {
            return;
        }
        RecordStart();
        audioSource.clip = audioClips[audioClipId];
        StopFade();
        m_volumeFadeProcess = StartCoroutine(Fade(fadeIn: true, m_startAudioSourceVolume, 0f));
        audioSource.pitch = m_startAudioSourcePitch * (minRndPitch + ((maxRndPitch - minRndPitch) * random.NextSingle()));
        audioSource.PlayDelayed(playDelay);
    }

    /// <summary>Fades out over <see cref="fadeTime"/>, then stops the source.</summary>
    public virtual void Stop() => Stop(0f);

    /// <summary>Fades out after <paramref name="delay"/> seconds, then stops the source.</summary>
    public virtual void Stop(float delay)
    {
        if (audioSource == null)
        {
            return;
        }
        if (!this || !gameObject.activeInHierarchy)
        {
            // No routine runs on an inactive object: the sound stops at once, at its former level.
            audioSource.Stop();
            return;
        }
        StopFade();
        m_volumeFadeProcess = StartCoroutine(Fade(fadeIn: false, audioSource.volume, delay));
    }

    /// <summary>Sets the source's pitch to its start pitch times <paramref name="pitchFactor"/>.</summary>
    public void SetPitch(float pitchFactor)
    {
        if (audioSource != null)
        {
            audioSource.pitch = startPitch * pitchFactor;
        }
    }

    /// <summary>Starts the source with its current clip, volume and pitch.</summary>
    public void SimplePlay() => audioSource?.Play();

    /// <summary>Plays a random clip that fades out so that it ends with the clip.</summary>
    public void PlayWithFadeToEnd() => PlayWithFadeToEnd(RandomClip(), null);

    /// <summary>Plays a random clip that fades out at its end, then calls <paramref name="callback"/>.</summary>
    public void PlayWithFadeToEnd(Action? callback) => PlayWithFadeToEnd(RandomClip(), callback);

    /// <summary>Plays clip <paramref name="audioClipId"/> fading out at its end.</summary>
    public void PlayWithFadeToEnd(int audioClipId) => PlayWithFadeToEnd(audioClipId, null);

    /// <summary>Plays clip <paramref name="audioClipId"/>; once its position reaches the clip's length less <see cref="fadeTime"/>, stops with a fade and calls <paramref name="callback"/>.</summary>
    public void PlayWithFadeToEnd(int audioClipId, Action? callback)
    {
        Play(audioClipId);
        if (m_playWithFadeToEnd is not null)
        {
            StopCoroutine(m_playWithFadeToEnd);
        }
        m_playWithFadeToEnd = StartCoroutine(WatchEnd(callback));
    }

    /// <inheritdoc />
    protected override void Awake() => RecordStart();

    /// <inheritdoc />
    protected override void Start()
    {
        RecordStart();
        if (audioSource != null)
        {
            audioSource.outputAudioMixerGroup = AudioManager.GetOutput(audioOutput);
        }
        if (playOnStart)
        {
            Play();
        }
    }

    // The creation hook: a player wired in code gets its source after it was added, so the first use records it.
    private void RecordStart()
    {
        if (m_startRecorded || audioSource == null)
        {
            return;
        }
        m_startRecorded = true;
        m_startAudioSourceVolume = audioSource.volume;
        m_startAudioSourcePitch = audioSource.pitch;
    }

    private int RandomClip() => audioClips.Length == 0 ? 0 : random.Next(audioClips.Length);

    private void StopFade()
    {
        if (m_volumeFadeProcess is not null)
        {
            StopCoroutine(m_volumeFadeProcess);
            m_volumeFadeProcess = null;
        }
    }

    private IEnumerator Fade(bool fadeIn, float level, float stopDelay)
    {
        if (stopDelay > 0f)
        {
            yield return new WaitForSeconds(stopDelay);
        }
        else
        {
            yield return null;
        }
        float t0 = Time.time;
        while (fadeTime > 0f && Time.time < t0 + fadeTime)
        {
            float r = (t0 + fadeTime - Time.time) / fadeTime;
            if (audioSource != null)
            {
                audioSource.volume = fadeIn ? level * (1f - r) : level * r;
            }
            yield return null;
        }
        if (audioSource != null)
        {
            audioSource.volume = level;
            if (!fadeIn)
            {
                audioSource.Stop();
            }
        }
        m_volumeFadeProcess = null;
    }

    private IEnumerator WatchEnd(Action? callback)
    {
        while (audioSource != null)
        {
            var clip = audioSource.clip;
            // A clip that ended between two checks reads its position as 0, so its end is taken from the source too.
            if (clip is null || !audioSource.isPlaying || audioSource.time >= clip.length - fadeTime)
            {
                break;
            }
            yield return null;
        }
        m_playWithFadeToEnd = null;
        Stop();
        callback?.Invoke();
    }
}
