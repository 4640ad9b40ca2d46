using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Animation;

/// <summary>
/// A player of named clips on its object: <see cref="Play(string)"/> starts a clip from its beginning and stops
/// the others; a clip that plays once stops at its end with its last frame applied.
/// </summary>
/// <remarks>Clips advance in the animation phase of each frame, on scaled game time.</remarks>
public sealed class LegacyAnimation : Behaviour
{
    private static readonly Logger s_log = Log.For("Animation");
    private readonly List<AnimationState> _states = new();

    /// <summary>The default clip, played by <see cref="Play()"/> and on enable when <see cref="playAutomatically"/>.</summary>
    [field: SerializeField]
    public AnimationClip? clip { get; set; }

    /// <summary>Whether the default clip starts when the component is enabled.</summary>
    [field: SerializeField]
    public bool playAutomatically { get; set; } = true;

    /// <summary>The end behaviour of clips whose state does not set one; <see cref="WrapMode.Default"/> uses each clip's.</summary>
    [field: SerializeField]
    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    /// <summary>Whether any clip is playing.</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var s in _states)
            {
                if (s.enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The state of the clip added under <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    /// <summary>The number of clips.</summary>
    public int GetClipCount() => _states.Count;

    /// <summary>Adds <paramref name="newClip"/> under its own name.</summary>
    public void AddClip(AnimationClip newClip) => AddClip(newClip, newClip.name);

    /// <summary>Adds <paramref name="newClip"/> under <paramref name="newName"/>, replacing a clip of that name.</summary>
    public void AddClip(AnimationClip newClip, string newName)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        ArgumentNullException.ThrowIfNull(newName);
        RemoveClip(newName);
        _states.Add(new AnimationState(newName, newClip));
    }

    /// <summary>Removes the clip added under <paramref name="name"/>.</summary>
    public void RemoveClip(string name) => _states.RemoveAll(s => s.name == name);

    /// <summary>The clip added under <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name) => Find(name)?.clip;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip is null)
        {
            return false;
        }
        if (Find(clip.name) is null)
        {
            AddClip(clip);
        }
        return Play(clip.name);
    }

    /// <summary>
    /// Plays the clip added under <paramref name="animation"/> from its beginning and stops every other clip. The
    /// first frame is applied in the next animation phase.
    /// </summary>
    /// <returns>False (and a warning) when there is no such clip.</returns>
    public bool Play(string animation)
    {
        var state = Find(animation);
        if (state is null)
        {
            s_log.Warning($"'{name}' has no animation clip named '{animation}'.");
            return false;
        }
        foreach (var s in _states)
        {
            if (!ReferenceEquals(s, state))
            {
                s.enabled = false;
            }
        }
        state.time = 0f;
        state.enabled = true;
        state.FirstStep = true;
        state.Bound ??= state.clip.Bind(gameObject);
        AnimationSystem.For(World).Register(this);
        return true;
    }

    /// <summary>Whether the clip added under <paramref name="name"/> is playing.</summary>
    public bool IsPlaying(string name) => Find(name)?.enabled == true;

    /// <summary>Stops every clip (where they are).</summary>
    public void Stop()
    {
        foreach (var s in _states)
        {
            s.enabled = false;
            s.time = 0f;
        }
    }

    /// <summary>Stops the clip added under <paramref name="name"/>.</summary>
    public void Stop(string name)
    {
        if (Find(name) is { } s)
        {
            s.enabled = false;
            s.time = 0f;
        }
    }

    /// <summary>Puts the clip added under <paramref name="name"/> back to its start.</summary>
    public void Rewind(string name)
    {
        if (Find(name) is { } s)
        {
            s.time = 0f;
            s.FirstStep = true;
        }
    }

    /// <summary>Applies the playing clips at their current times, without advancing them.</summary>
    public void Sample()
    {
        foreach (var s in _states)
        {
            if (s.enabled)
            {
                (s.Bound ??= s.clip.Bind(gameObject)).Sample(MathF.Min(s.time, s.length));
            }
        }
    }

    internal void Advance(float deltaTime)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled)
            {
                continue;
            }
            float previous = s.time;
            float current = previous + deltaTime * s.speed;
            bool first = s.FirstStep;
            s.FirstStep = false;
            s.time = current;
            var mode = s.wrapMode != WrapMode.Default ? s.wrapMode
                : wrapMode != WrapMode.Default ? wrapMode
                : s.clip.wrapMode == WrapMode.Default ? WrapMode.Once : s.clip.wrapMode;
            var bound = s.Bound ??= s.clip.Bind(gameObject);
            bool playing = bound.Advance(previous, current, first, mode);
            if (IsDestroyed)
            {
                return;
            }
            // An event handler may have started another clip; only stop this one if it is still the same play.
            if (!playing && s.enabled && s.time == current)
            {
                s.enabled = false;
                s.time = 0f;
            }
        }
    }

    private AnimationState? Find(string name)
    {
        foreach (var s in _states)
        {
            if (s.name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        AnimationSystem.For(World).Register(this);
        if (playAutomatically && clip is not null && !isPlaying)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => AnimationSystem.For(World).Unregister(this);
}
