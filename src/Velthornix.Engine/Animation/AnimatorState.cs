namespace Velthornix.Engine.Animation;

/// <summary>A named state of an animator controller: a clip, a speed, transitions and behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<StateMachineBehaviour> _behaviours = new();

    internal AnimatorState(string name, AnimationClip? motion)
    {
        this.name = name;
        this.motion = motion;
    }

    /// <summary>The state's name.</summary>
    public string name { get; }

    /// <summary>The clip played, or null for an empty state (one second long).</summary>
    public AnimationClip? motion { get; set; }

    /// <summary>Play speed multiplier.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Whether the clip loops (its wrap mode is <see cref="WrapMode.Loop"/>).</summary>
    public bool isLooping => motion?.isLooping == true;

    /// <summary>Seconds of one play: the clip's length, or 1 without a clip or with an empty one.</summary>
    public float length => motion is { length: > 0f } m ? m.length : 1f;

    /// <summary>The transitions from this state, in the order they are checked.</summary>
    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    /// <summary>The behaviours told about this state.</summary>
    public IReadOnlyList<StateMachineBehaviour> behaviours => _behaviours;

    /// <summary>Adds a transition to <paramref name="destination"/>.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour.</summary>
    public void AddBehaviour(StateMachineBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
    }
}
