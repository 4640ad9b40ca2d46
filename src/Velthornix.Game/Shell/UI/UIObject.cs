using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// An interface object shown and hidden by fading the alpha of its canvas group over scaled game time. At the end
/// of a fade the group is interactable and blocks raycasts exactly when it stands at alpha 1.
/// </summary>
/// <remarks>
/// Fades run on the persistent <see cref="Corousync"/> object, so deactivating the faded object does not stop
/// them. A show asked for while a fade runs keeps the running target; its callback runs when that fade ends.
/// Main thread only.
/// </remarks>
public class UIObject : Behaviour
{
    /// <summary>The default fade of the whole game, in seconds.</summary>
    public const float DefaultFadeTime = 0.2f;

    /// <summary>The canvas group whose alpha is faded.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The running fade routine, or null.</summary>
    public Coroutine? showProcess;

    /// <summary>Every completion callback not yet run, in the order added.</summary>
    public Action? completeEvent;

    // True until the first Show: the creation step then starts the object inactive unless it is at alpha 1.
    private bool _disableOnAwake = true;

    // Requests kept while a fade runs, for objects whose later request wins (see laterRequestWins).
    private bool _hasQueued;
    private float _queuedAlpha;
    private float _queuedTime;
    private Action? _queuedCallbacks;

    /// <summary>
    /// When true, a show asked for while a fade runs is not dropped: the latest such request is carried out, with
    /// every callback asked for meanwhile, once the running fade ends. Off for plain objects; the input-blocking
    /// overlays switch it on so that a hide asked for during their fade-in is never lost.
    /// </summary>
    protected bool laterRequestWins { get; set; }

    /// <summary>The canvas group's alpha.</summary>
    /// <exception cref="InvalidOperationException">"CanvasGroup is null" when there is no group.</exception>
    public float alpha => canvasGroup is { } group && group ? group.alpha : throw new InvalidOperationException("CanvasGroup is null");

    /// <summary>Logs a missing group, then starts the object inactive unless it stands at alpha 1 (when no show ran yet).</summary>
    protected override void Awake()
    {
        if (canvasGroup is null || !canvasGroup)
        {
            UILog.Error(this, "can't get CanvasGroup component");
        }
        if (_disableOnAwake)
        {
            gameObject.SetActive(alpha == 1f);
        }
    }

    /// <summary>Fades in to alpha 1 over 0.2 s.</summary>
    public virtual void Show() => Show(1f, DefaultFadeTime, null);

    /// <summary>Fades to <paramref name="alpha"/> over 0.2 s.</summary>
    public virtual void Show(float alpha) => Show(alpha, DefaultFadeTime, null);

    /// <summary>Fades to <paramref name="alpha"/> over <paramref name="time"/> seconds.</summary>
    public virtual void Show(float alpha, float time) => Show(alpha, time, null);

    /// <summary>
    /// Fades the group to <paramref name="alpha"/> over <paramref name="time"/> seconds of game time, then runs
    /// <paramref name="callback"/> (may be null). An inactive object fades in from transparent; alpha 1 activates
    /// it first; a fade to 0 deactivates it at its end when callbacks are pending. Already at the target: the
    /// pending callbacks run at once. A duration of 0 or less completes within this call.
    /// </summary>
    public virtual void Show(float alpha, float time, Action? callback)
    {
        _disableOnAwake = false;
        var group = canvasGroup is { } g && g ? g : null;
        if (!gameObject.activeSelf && group is not null && group.alpha != 0f)
        {
            group.alpha = 0f;
        }
        if (alpha == 1f)
        {
            gameObject.SetActive(true);
        }
        if (laterRequestWins && showProcess is not null)
        {
            _hasQueued = true;
            _queuedAlpha = alpha;
            _queuedTime = time;
            _queuedCallbacks += callback;
            return;
        }
        completeEvent += callback;
        if (group is not null && group.alpha == alpha)
        {
            if (completeEvent is { } pending)
            {
                completeEvent = null;
                pending();
                if (alpha == 0f && this)
                {
                    gameObject.SetActive(false);
                }
            }
            return;
        }
        if (showProcess is not null || !this)
        {
            return;
        }
        bool completed = false;
        var handle = Corousync.StartCorousync(ShowProcess(alpha, time, () =>
        {
            completed = true;
            OnFadeComplete(alpha);
        }), null);
        if (!completed)
        {
            showProcess = handle;
        }
    }

    /// <summary>Called once per frame of a running fade with the alpha just computed.</summary>
    public virtual void OnAnimation(float progress)
    {
    }

    /// <summary>Sets the group's alpha at once; flags, pending callbacks and a running fade are left alone.</summary>
    public void SetAlpha(float alpha)
    {
        if (canvasGroup is { } group && group)
        {
            group.alpha = alpha;
        }
    }

    /// <summary>The fade routine: linear from the group's alpha at its first step to <paramref name="alpha"/>.</summary>
    public IEnumerator ShowProcess(float alpha, float time, Action? callback)
    {
        float start = Time.time;
        float startAlpha = canvasGroup is { } g0 && g0 ? g0.alpha : 0f;
        while (Time.time < start + time)
        {
            float a = Mathf.Lerp(startAlpha, alpha, (Time.time - start) / time);
            OnAnimation(a);
            if (canvasGroup is { } g && g)
            {
                g.alpha = a;
            }
            yield return null;
        }
        if (canvasGroup is { } group && group)
        {
            group.alpha = alpha;
            group.interactable = alpha == 1f;
            group.blocksRaycasts = alpha == 1f;
        }
        callback?.Invoke();
    }

    private void OnFadeComplete(float target)
    {
        showProcess = null;
        if (completeEvent is { } pending)
        {
            completeEvent = null;
            if (target == 0f && this)
            {
                gameObject.SetActive(false);
            }
            pending();
        }
        if (_hasQueued && this)
        {
            _hasQueued = false;
            var callbacks = _queuedCallbacks;
            _queuedCallbacks = null;
            Show(_queuedAlpha, _queuedTime, callbacks);
        }
    }
}
