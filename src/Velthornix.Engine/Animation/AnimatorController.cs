namespace Velthornix.Engine.Animation;

/// <summary>
/// The data of an animator: parameters with their defaults, named states (the first added is the default),
/// and transitions from any state, checked before the current state's own.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyStateTransitions = new();
    private readonly Dictionary<string, (AnimatorControllerParameterType Type, float Default)> _parameters = new(StringComparer.Ordinal);

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name = "")
    {
        this.name = name;
    }

    /// <summary>The controller's name.</summary>
    public string name { get; }

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>The state entered first; the first one added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Transitions that may be taken from any state.</summary>
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyStateTransitions;

    /// <summary>The parameters with their types and defaults (bools and triggers: non-zero is true).</summary>
    public IReadOnlyDictionary<string, (AnimatorControllerParameterType Type, float Default)> parameters => _parameters;

    /// <summary>Declares a parameter.</summary>
    public void AddParameter(string parameterName, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        _parameters[parameterName] = (type, defaultValue);
    }

    /// <summary>Adds a state.</summary>
    /// <exception cref="ArgumentException">A state of that name exists.</exception>
    public AnimatorState AddState(string stateName, AnimationClip? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (FindState(stateName) is not null)
        {
            throw new ArgumentException($"The controller already has a state named '{stateName}'.", nameof(stateName));
        }
        var s = new AnimatorState(stateName, motion);
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>Adds a transition from any state to <paramref name="destination"/>.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        _anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>The state named <paramref name="stateName"/>, or null.</summary>
    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states)
        {
            if (s.name == stateName)
            {
                return s;
            }
        }
        return null;
    }
}
