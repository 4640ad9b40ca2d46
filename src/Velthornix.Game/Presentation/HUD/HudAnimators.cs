using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The animator controllers of the HUD's widgets: one that only holds the parameters a widget writes, and one for
/// message strips, which are seen while their bool "show" holds: the object's canvas group fades in within
/// <see cref="FadeIn"/> seconds in the state "shown", is hidden in "hidden" (the first state), and fades out over a
/// second in "fade" (a ticker line's end).
/// </summary>
public static class HudAnimators
{
    /// <summary>The bool that shows a message strip.</summary>
    public const string ShowBool = "show";

    /// <summary>The state of a hidden strip (the first one).</summary>
    public const string Hidden = "hidden";

    /// <summary>The state of a strip that shows.</summary>
    public const string Shown = "shown";

    /// <summary>The state of a line fading out at the end of its life.</summary>
    public const string Fade = "fade";

    /// <summary>Seconds a strip takes to appear.</summary>
    public const float FadeIn = 0.15f;

    /// <summary>An animator on <paramref name="go"/> that holds <paramref name="parameters"/> in one idle state.</summary>
    public static Animator Parameters(GameObject go, params (string Name, AnimatorControllerParameterType Type)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(go);
        var controller = new AnimatorController(go.name);
        controller.defaultState = controller.AddState("idle");
        Add(controller, parameters);
        var animator = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// An animator on <paramref name="go"/> that shows the object while "show" holds, through a canvas group on it
    /// (added, transparent, when it has none), with <paramref name="parameters"/> besides.
    /// </summary>
    public static Animator ShowWhile(GameObject go, params (string Name, AnimatorControllerParameterType Type)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.GetComponent<CanvasGroup>() is null)
        {
            var group = go.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            group.blocksRaycasts = false;
        }
        var controller = new AnimatorController(go.name);
        controller.AddParameter(ShowBool, AnimatorControllerParameterType.Bool);
        Add(controller, parameters.Where(p => p.Name != ShowBool).ToArray());
        var hidden = controller.AddState(Hidden, Alpha(Hidden, AnimationCurve.Linear(0f, 0f, 0.05f, 0f)));
        var shown = controller.AddState(Shown, Alpha(Shown, AnimationCurve.Linear(0f, 0f, FadeIn, 1f)));
        var fade = controller.AddState(Fade, Alpha(Fade, AnimationCurve.Linear(0f, 1f, 1f, 0f)));
        hidden.AddTransition(shown).AddCondition(AnimatorConditionMode.If, 0f, ShowBool);
        shown.AddTransition(hidden).AddCondition(AnimatorConditionMode.IfNot, 0f, ShowBool);
        fade.AddTransition(hidden).AddCondition(AnimatorConditionMode.IfNot, 0f, ShowBool);
        controller.defaultState = hidden;
        var animator = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    private static AnimationClip Alpha(string name, AnimationCurve curve)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.ClampForever };
        clip.SetCurve("", typeof(CanvasGroup), "alpha", curve);
        return clip;
    }

    private static void Add(AnimatorController controller, (string Name, AnimatorControllerParameterType Type)[] parameters)
    {
        foreach (var (name, type) in parameters)
        {
            controller.AddParameter(name, type);
        }
    }
}
