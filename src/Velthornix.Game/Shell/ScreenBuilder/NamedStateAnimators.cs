using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Shell.ScreenBuilder;

/// <summary>
/// Animators whose named states fade an object in or out, for the animator-driven windows and the loader: each
/// state fades the object's canvas group over its length and switches a body child on for its whole play (a state
/// that fades in) or off at its end (a state that fades out), and may raise an animation event at its end. The
/// first state is a resting one that keeps the object hidden, so nothing plays or raises an event until a state is
/// asked for by name.
/// </summary>
public static class NamedStateAnimators
{
    /// <summary>The resting state every controller made here starts in: hidden, body off, no event.</summary>
    public const string Hidden = "hidden";

    /// <summary>The window state that brings a window in.</summary>
    public const string Open = "open";

    /// <summary>The window state that takes a window away.</summary>
    public const string Close = "close";

    /// <summary>Seconds the window states take.</summary>
    public const float WindowLength = 0.3f;

    /// <summary>Seconds the loader states take.</summary>
    public const float LoaderLength = 0.3f;

    /// <summary>One named state: whether it fades in, how long it takes, and the event raised at its end (or none).</summary>
    /// <param name="Name">The state's name.</param>
    /// <param name="Shows">Whether the state fades the object in (else out).</param>
    /// <param name="Length">Seconds of play.</param>
    /// <param name="EndEvent">The animation event raised at the end, or null.</param>
    public readonly record struct FadeState(string Name, bool Shows, float Length, string? EndEvent = null);

    /// <summary>
    /// The window animator on <paramref name="window"/>: "open" and "close" of <see cref="WindowLength"/> seconds,
    /// raising "OnOpen" and "OnClose" at their ends, with <paramref name="body"/> (a child of the window) shown only
    /// while the window is open or opening.
    /// </summary>
    public static Animator Window(GameObject window, GameObject? body) =>
        Build(window, body,
            new FadeState(Open, true, WindowLength, nameof(UIWindowOld2.OnOpen)),
            new FadeState(Close, false, WindowLength, nameof(UIWindowOld2.OnClose)));

    /// <summary>
    /// The loader animator on <paramref name="loader"/>: "loader_fade_out" brings it in and "loader_fade_in" takes it
    /// away, <see cref="LoaderLength"/> seconds each.
    /// </summary>
    public static Animator Loader(GameObject loader, GameObject? body) =>
        Build(loader, body,
            new FadeState(UILoader.ShowState, true, LoaderLength),
            new FadeState(UILoader.HideState, false, LoaderLength));

    /// <summary>
    /// An animator on <paramref name="target"/> (added when it has none) whose controller holds the resting
    /// <see cref="Hidden"/> state and <paramref name="states"/>; the object's canvas group (added when missing)
    /// starts transparent and <paramref name="body"/>, a child of <paramref name="target"/> or null, starts off.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="body"/> is not a child of <paramref name="target"/>, or a state name repeats.</exception>
    public static Animator Build(GameObject target, GameObject? body, params FadeState[] states)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(states);
        string? bodyPath = null;
        if (body is not null)
        {
            if (!ReferenceEquals(body.transform.parent, target.transform))
            {
                throw new ArgumentException($"'{body.name}' is not a child of '{target.name}'.", nameof(body));
            }
            bodyPath = body.name;
            body.SetActive(false);
        }
        var group = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
        group.alpha = 0f;

        var controller = new AnimatorController(target.name);
        controller.defaultState = controller.AddState(Hidden, Clip(Hidden, 0f, 0f, 0f, false, bodyPath, null));
        foreach (var s in states)
        {
            controller.AddState(s.Name, Clip(s.Name, s.Length, s.Shows ? 0f : 1f, s.Shows ? 1f : 0f, s.Shows, bodyPath, s.EndEvent));
        }
        var animator = target.GetComponent<Animator>() ?? target.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    private static AnimationClip Clip(string name, float length, float from, float to, bool shows, string? bodyPath, string? endEvent)
    {
        float end = MathF.Max(length, 0.01f);
        var clip = new AnimationClip(name) { wrapMode = WrapMode.ClampForever, length = end };
        clip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, from, end, to));
        if (bodyPath is not null)
        {
            // A step: on for the whole play of a state that shows, on until the very end of one that hides.
            var active = shows || length <= 0f
                ? AnimationCurve.Constant(0f, end, shows ? 1f : 0f)
                : new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(end, 0f));
            clip.SetCurve(bodyPath, typeof(GameObject), "active", active);
        }
        if (endEvent is not null)
        {
            clip.AddEvent(new AnimationEvent(end, endEvent));
        }
        return clip;
    }
}
