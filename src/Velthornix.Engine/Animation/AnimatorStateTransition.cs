namespace Velthornix.Engine.Animation;

/// <summary>
/// A switch from one state (or from any state) to <see cref="destinationState"/>, taken in the first frame in
/// which all its conditions hold and, with <see cref="hasExitTime"/>, the state has played to
/// <see cref="exitTime"/>. A transition with neither conditions nor exit time is never taken. The switch is
/// immediate (no blending).
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState destination)
    {
        destinationState = destination;
    }

    /// <summary>The state switched to.</summary>
    public AnimatorState destinationState { get; }

    /// <summary>Whether the transition waits for <see cref="exitTime"/>.</summary>
    public bool hasExitTime { get; set; }

    /// <summary>
    /// The normalised time (1 is one full play) at which the transition may be taken. In a looping state a value
    /// below 1 is checked once in every loop, when play passes it.
    /// </summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>For transitions from any state: whether it may switch a state to itself.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    /// <summary>The conditions, all of which must hold.</summary>
    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    /// <summary>Adds a condition.</summary>
    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}
