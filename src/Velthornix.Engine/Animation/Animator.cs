using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time.</summary>
    Normal,

    /// <summary>Unscaled time (runs while the game is paused by a time scale of 0).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: one current state whose clip plays,
/// parameters (floats, ints, bools, triggers) and transitions between states, checked once per frame after the
/// clip advanced.
/// </summary>
/// <remarks>
/// Advances in the animation phase. Unknown parameter or state names are logged once each and ignored. Only one
/// layer exists (index 0).
/// </remarks>
public sealed class Animator : Behaviour
{
    private static readonly Logger s_log = Log.For("Animation");
    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    [SerializeField]
    private AnimatorController? _controller;
    private AnimatorController? _parametersOf;
    private AnimatorState? _current;
    private BoundClip? _bound;
    private float _stateTime;
    private bool _firstStep;

    private sealed class Parameter
    {
        public AnimatorControllerParameterType Type;
        public float Value;
        public float Velocity;
    }

    /// <summary>Raised with the state's name after a state is entered.</summary>
    public event Action<Animator, string>? StateEntered;

    /// <summary>Raised with the state's name after a state is left.</summary>
    public event Action<Animator, string>? StateExited;

    /// <summary>The controller; setting it resets the parameters to their defaults and enters its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _parametersOf = null;
            EnsureParameters();
        }
    }

    // A copy or a template sets the controller field directly: its parameters are made on first use.
    private void EnsureParameters()
    {
        if (ReferenceEquals(_parametersOf, _controller))
        {
            return;
        }
        _parametersOf = _controller;
        _parameters.Clear();
        _current = null;
        _bound = null;
        if (_controller is not null)
        {
            foreach (var (pname, p) in _controller.parameters)
            {
                _parameters[pname] = new Parameter { Type = p.Type, Value = p.Default };
            }
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    [field: SerializeField]
    public float speed { get; set; } = 1f;

    /// <summary>Which clock the animator follows.</summary>
    [field: SerializeField]
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Whether a controller is set.</summary>
    public bool isInitialized => _controller is not null;

    /// <summary>Whether the controller has a state named <paramref name="stateName"/>.</summary>
    public bool HasState(int layer, string stateName) => layer == 0 && _controller?.FindState(stateName) is not null;

    /// <summary>The current state; before the first frame, the default state at time 0.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureParameters();
        var s = _current ?? _controller?.defaultState;
        if (s is null)
        {
            return default;
        }
        return new AnimatorStateInfo(s.name, _current is null ? 0f : _stateTime / s.length, s.length, s.speed, s.isLooping);
    }

    /// <summary>
    /// Switches to <paramref name="stateName"/> at once, from <paramref name="normalizedTime"/> (0: the start);
    /// the old state's exit and the new state's enter callbacks run inside this call.
    /// </summary>
    /// <param name="stateName">The state.</param>
    /// <param name="layer">The layer: -1 or 0.</param>
    /// <param name="normalizedTime">Where to start, in plays (0 to 1 within the first).</param>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        EnsureParameters();
        var target = _controller?.FindState(stateName);
        if (target is null)
        {
            ReportOnce("state:" + stateName, $"Animator on '{name}' has no state named '{stateName}'.");
            return;
        }
        SwitchTo(target, float.IsNaN(normalizedTime) ? 0f : normalizedTime * target.length);
    }

    /// <summary>Sets a trigger: it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string parameterName) => SetValue(parameterName, AnimatorControllerParameterType.Trigger, 1f);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string parameterName) => SetValue(parameterName, AnimatorControllerParameterType.Trigger, 0f);

    /// <summary>Sets a bool.</summary>
    public void SetBool(string parameterName, bool value) => SetValue(parameterName, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    /// <summary>Reads a bool (false when unknown).</summary>
    public bool GetBool(string parameterName) => GetValue(parameterName, AnimatorControllerParameterType.Bool) != 0f;

    /// <summary>Sets an int.</summary>
    public void SetInteger(string parameterName, int value) => SetValue(parameterName, AnimatorControllerParameterType.Int, value);

    /// <summary>Reads an int (0 when unknown).</summary>
    public int GetInteger(string parameterName) => (int)GetValue(parameterName, AnimatorControllerParameterType.Int);

    /// <summary>Sets a float.</summary>
    public void SetFloat(string parameterName, float value)
    {
        if (Find(parameterName, AnimatorControllerParameterType.Float) is { } p)
        {
            p.Value = value;
            p.Velocity = 0f;
        }
    }

    /// <summary>
    /// Moves a float toward <paramref name="value"/> smoothly: call once per frame; it gets most of the way in
    /// about <paramref name="dampTime"/> seconds (a critically damped spring over <paramref name="deltaTime"/>).
    /// </summary>
    public void SetFloat(string parameterName, float value, float dampTime, float deltaTime)
    {
        if (Find(parameterName, AnimatorControllerParameterType.Float) is not { } p)
        {
            return;
        }
        if (dampTime <= 0f)
        {
            p.Value = value;
            p.Velocity = 0f;
            return;
        }
        p.Value = Mathf.SmoothDamp(p.Value, value, ref p.Velocity, dampTime, float.PositiveInfinity, deltaTime);
    }

    /// <summary>Reads a float (0 when unknown).</summary>
    public float GetFloat(string parameterName) => GetValue(parameterName, AnimatorControllerParameterType.Float);

    internal void Advance(float gameDelta, float unscaledDelta)
    {
        EnsureParameters();
        if (_controller is null)
        {
            return;
        }
        if (_current is null)
        {
            if (_controller.defaultState is not { } start)
            {
                return;
            }
            SwitchTo(start, 0f);
            if (IsDestroyed || _current is null)
            {
                return;
            }
        }
        var state = _current;
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : gameDelta) * speed * state.speed;
        float previous = _stateTime;
        _stateTime += dt;
        bool first = _firstStep;
        _firstStep = false;
        _bound?.Advance(previous, _stateTime, first, state.isLooping ? WrapMode.Loop : WrapMode.ClampForever);
        if (IsDestroyed || !ReferenceEquals(state, _current))
        {
            return;
        }
        var info = GetCurrentAnimatorStateInfo(0);
        var behaviours = state.behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            CallBehaviour(behaviours[i], StateCall.Update, info);
        }
        if (!ReferenceEquals(state, _current))
        {
            return;
        }
        float prevNormalized = previous / state.length;
        float normalized = _stateTime / state.length;
        var transition = FindTransition(_controller.anyStateTransitions, state, prevNormalized, normalized, fromAny: true)
            ?? FindTransition(state.transitions, state, prevNormalized, normalized, fromAny: false);
        if (transition is not null)
        {
            var conditions = transition.conditions;
            for (int i = 0; i < conditions.Count; i++)
            {
                var c = conditions[i];
                if (_parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorControllerParameterType.Trigger)
                {
                    p.Value = 0f;
                }
            }
            SwitchTo(transition.destinationState, 0f);
        }
    }

    private AnimatorStateTransition? FindTransition(IReadOnlyList<AnimatorStateTransition> list, AnimatorState state,
        float prevNormalized, float normalized, bool fromAny)
    {
        // Indexed loops: the lists are read-only views, whose enumerators would be allocated on every step.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (fromAny && !t.canTransitionToSelf && ReferenceEquals(t.destinationState, state))
            {
                continue;
            }
            if (t.conditions.Count == 0 && !t.hasExitTime)
            {
                continue;
            }
            if (t.hasExitTime && !ExitReached(t.exitTime, state, prevNormalized, normalized))
            {
                continue;
            }
            bool ok = true;
            var conditions = t.conditions;
            for (int k = 0; k < conditions.Count; k++)
            {
                if (!Holds(conditions[k]))
                {
                    ok = false;
                    break;
                }
            }
            if (ok)
            {
                return t;
            }
        }
        return null;
    }

    private static bool ExitReached(float exitTime, AnimatorState state, float prev, float now)
    {
        if (state.isLooping && exitTime < 1f)
        {
            // Once per loop, when play passes the exit point.
            return MathF.Floor(now - exitTime) > MathF.Floor(prev - exitTime) || now == exitTime;
        }
        return now >= exitTime;
    }

    private bool Holds(AnimatorCondition c)
    {
        EnsureParameters();
        if (!_parameters.TryGetValue(c.Parameter, out var p))
        {
            ReportOnce("param:" + c.Parameter, $"Animator on '{name}' has no parameter named '{c.Parameter}'.");
            return false;
        }
        return c.Mode switch
        {
            AnimatorConditionMode.If => p.Value != 0f,
            AnimatorConditionMode.IfNot => p.Value == 0f,
            AnimatorConditionMode.Greater => p.Value > c.Threshold,
            AnimatorConditionMode.Less => p.Value < c.Threshold,
            AnimatorConditionMode.Equals => p.Value == c.Threshold,
            _ => p.Value != c.Threshold,
        };
    }

    private void SwitchTo(AnimatorState target, float time)
    {
        var old = _current;
        if (old is not null)
        {
            var oldInfo = GetCurrentAnimatorStateInfo(0);
            var leaving = old.behaviours;
            for (int i = 0; i < leaving.Count; i++)
            {
                CallBehaviour(leaving[i], StateCall.Exit, oldInfo);
            }
            RaiseState(StateExited, old.name, "StateExited");
            if (IsDestroyed)
            {
                return;
            }
        }
        _current = target;
        _stateTime = time;
        _firstStep = true;
        _bound = target.motion?.Bind(gameObject);
        _bound?.Sample(MathF.Min(time, target.motion!.length));
        var info = GetCurrentAnimatorStateInfo(0);
        var entering = target.behaviours;
        for (int i = 0; i < entering.Count; i++)
        {
            CallBehaviour(entering[i], StateCall.Enter, info);
        }
        RaiseState(StateEntered, target.name, "StateEntered");
    }

    private enum StateCall { Enter, Update, Exit }

    // Direct calls, no delegate or closure: an animator steps every frame without allocating.
    private void CallBehaviour(StateMachineBehaviour b, StateCall call, AnimatorStateInfo info)
    {
        try
        {
            switch (call)
            {
                case StateCall.Enter: b.OnStateEnter(this, info, 0); break;
                case StateCall.Update: b.OnStateUpdate(this, info, 0); break;
                default: b.OnStateExit(this, info, 0); break;
            }
        }
        catch (Exception ex)
        {
            s_log.Error($"OnState{call} on animator of '{name}' failed: {ex}");
        }
    }

    private void RaiseState(Action<Animator, string>? handler, string state, string what)
    {
        try
        {
            handler?.Invoke(this, state);
        }
        catch (Exception ex)
        {
            s_log.Error($"{what} on animator of '{name}' failed: {ex}");
        }
    }

    private Parameter? Find(string parameterName, AnimatorControllerParameterType type)
    {
        EnsureParameters();
        if (_parameters.TryGetValue(parameterName, out var p) && p.Type == type)
        {
            return p;
        }
        ReportOnce("param:" + parameterName, $"Animator on '{name}' has no {type} parameter named '{parameterName}'.");
        return null;
    }

    private void SetValue(string parameterName, AnimatorControllerParameterType type, float value)
    {
        if (Find(parameterName, type) is { } p)
        {
            p.Value = value;
        }
    }

    private float GetValue(string parameterName, AnimatorControllerParameterType type) => Find(parameterName, type)?.Value ?? 0f;

    private void ReportOnce(string key, string text)
    {
        if (_reported.Add(key))
        {
            s_log.Warning(text);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => AnimationSystem.For(World).Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => AnimationSystem.For(World).Unregister(this);
}
