namespace Velthornix.Engine.Animation;

/// <summary>The play state of one clip on a <see cref="LegacyAnimation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    /// <summary>The name the clip was added under.</summary>
    public string name { get; }

    /// <summary>The clip.</summary>
    public AnimationClip clip { get; }

    /// <summary>Whether the clip is playing.</summary>
    public bool enabled { get; internal set; }

    /// <summary>Seconds played since the clip started (not wrapped).</summary>
    public float time { get; set; }

    /// <summary>Play speed multiplier (1).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The end behaviour for this state; <see cref="WrapMode.Default"/> uses the player's, then the clip's.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    /// <summary>The clip's length in seconds.</summary>
    public float length => clip.length;

    /// <summary>Time as a fraction of the length.</summary>
    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    internal bool FirstStep { get; set; }

    internal BoundClip? Bound { get; set; }
}
