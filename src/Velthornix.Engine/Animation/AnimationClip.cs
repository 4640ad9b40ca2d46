using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Animation;

/// <summary>
/// A named animation: curves that drive registered properties of an object and its children over time, and
/// named events at given times.
/// </summary>
public sealed class AnimationClip
{
    private static readonly Logger s_log = Log.For("Animation");
    private readonly List<CurveBinding> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    /// <summary>Creates an empty clip.</summary>
    public AnimationClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
    }

    /// <summary>The clip's name.</summary>
    public string name { get; }

    /// <summary>What the clip does at its end when the player does not say otherwise.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    /// <summary>Seconds: set explicitly, else the time of the last key or event.</summary>
    public float length
    {
        get
        {
            if (_length is float l)
            {
                return l;
            }
            float max = 0f;
            foreach (var c in _curves)
            {
                if (c.Curve.Length > 0)
                {
                    max = MathF.Max(max, c.Curve[c.Curve.Length - 1].time);
                }
            }
            foreach (var e in _events)
            {
                max = MathF.Max(max, e.time);
            }
            return max;
        }
        set => _length = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), value, "A length cannot be negative.") : value;
    }

    /// <summary>The length when it was set explicitly, else null.</summary>
    internal float? ExplicitLength => _length;

    /// <summary>Whether the clip loops by its own wrap mode.</summary>
    public bool isLooping => wrapMode == WrapMode.Loop;

    /// <summary>The curves.</summary>
    public IReadOnlyList<CurveBinding> curves => _curves;

    /// <summary>The events, in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Adds a curve for the property <paramref name="property"/> of <paramref name="type"/> at <paramref name="path"/>.</summary>
    /// <exception cref="ArgumentException">The property is not registered for the type.</exception>
    public void SetCurve(string path, Type type, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(curve);
        if (!PropertyBindings.IsRegistered(type, property))
        {
            throw new ArgumentException($"No animatable property '{property}' is registered for {type.Name}.", nameof(property));
        }
        _curves.RemoveAll(c => c.Path == path && c.Type == type && c.Property == property);
        _curves.Add(new CurveBinding(path, type, property, curve));
    }

    /// <summary>Adds an event, kept in time order (events at the same time keep the order they were added in).</summary>
    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time)
        {
            i--;
        }
        _events.Insert(i, e);
    }

    /// <summary>Applies every curve at <paramref name="time"/> seconds to <paramref name="root"/>'s tree, at once.</summary>
    public void SampleAnimation(GameObject root, float time) => Bind(root).Sample(time);

    /// <summary>Resolves the curves' targets below <paramref name="root"/>; missing targets are logged once and skipped.</summary>
    internal BoundClip Bind(GameObject root)
    {
        var targets = new object?[_curves.Count];
        var setters = new Action<object, float>[_curves.Count];
        for (int i = 0; i < _curves.Count; i++)
        {
            var c = _curves[i];
            var t = c.Path.Length == 0 ? root.transform : root.transform.Find(c.Path);
            object? target = t is null ? null : c.Type == typeof(GameObject) ? t.gameObject : t.gameObject.GetComponent(c.Type);
            PropertyBindings.TryGetSetter(c.Type, c.Property, out setters[i]);
            if (target is null)
            {
                s_log.Warning($"Clip '{name}' animates {c.Type.Name}.{c.Property} at '{c.Path}', which '{root.name}' does not have.");
            }
            targets[i] = target;
        }
        return new BoundClip(this, root, targets, setters);
    }
}

/// <summary>A clip with its targets resolved on one object, so sampling does no lookups.</summary>
internal sealed class BoundClip
{
    private readonly object?[] _targets;
    private readonly Action<object, float>[] _setters;

    public BoundClip(AnimationClip clip, GameObject root, object?[] targets, Action<object, float>[] setters)
    {
        Clip = clip;
        Root = root;
        _targets = targets;
        _setters = setters;
    }

    public AnimationClip Clip { get; }

    public GameObject Root { get; }

    public void Sample(float time)
    {
        var curves = Clip.curves;
        for (int i = 0; i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target is null || (target is EngineObject eo && eo.IsDestroyed))
            {
                continue;
            }
            _setters[i](target, curves[i].Curve.Evaluate(time));
        }
    }

    /// <summary>Raises the events with times in the window (from, to], or [from, to] when <paramref name="includeFrom"/>.</summary>
    public void FireEvents(float from, float to, bool includeFrom)
    {
        var events = Clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].time;
            if ((t > from || (includeFrom && t == from)) && t <= to)
            {
                if (Root.IsDestroyed)
                {
                    return;
                }
                AnimationEventRegistry.Dispatch(Root, events[i], Clip.name);
            }
        }
    }

    /// <summary>
    /// Moves from <paramref name="previous"/> to <paramref name="current"/> seconds of play: samples the clip at
    /// the wrapped time and raises the events passed on the way (each at most once per pass of the clip).
    /// </summary>
    /// <returns>False when a non-looping clip has reached its end.</returns>
    public bool Advance(float previous, float current, bool first, WrapMode mode)
    {
        float length = Clip.length;
        if (mode == WrapMode.Loop && length > 0f)
        {
            int prevCycle = (int)MathF.Floor(previous / length);
            int curCycle = (int)MathF.Floor(current / length);
            float prevLocal = previous - prevCycle * length;
            float curLocal = current - curCycle * length;
            if (curCycle == prevCycle)
            {
                FireEvents(prevLocal, curLocal, first);
            }
            else
            {
                FireEvents(prevLocal, length, first);
                if (curCycle - prevCycle > 1)
                {
                    FireEvents(0f, length, includeFrom: true);
                }
                FireEvents(0f, curLocal, includeFrom: true);
            }
            Sample(curLocal);
            return true;
        }
        float clamped = MathF.Min(current, length);
        if (previous < length || first)
        {
            FireEvents(MathF.Min(previous, length), clamped, first);
        }
        Sample(clamped);
        return mode == WrapMode.ClampForever || current < length;
    }
}
