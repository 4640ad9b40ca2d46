using System.Collections;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>Animates the height of its object's rectangle along a curve; a resize asked for during one keeps the first target.</summary>
public class UIRectSizeAnimation : Behaviour
{
    /// <summary>Easing over normalised time 0..1.</summary>
    public AnimationCurve animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The running resize, or null.</summary>
    public Coroutine? resizeProcess;

    /// <summary>Callbacks not yet run.</summary>
    public Action? completeEvent;

    private RectTransform? _rectTransform;

    private RectTransform? Rect => _rectTransform ??= gameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle's current height (the y of its size delta).</summary>
    public float currentHeight => Rect?.sizeDelta.Y ?? 0f;

    /// <summary>Logs a missing rectangle.</summary>
    protected override void Awake()
    {
        if (Rect is null)
        {
            UILog.Error(this, "can't get RectTransform component");
        }
    }

    /// <summary>Animates the height to <paramref name="height"/> over <paramref name="time"/> seconds, then runs <paramref name="callback"/>.</summary>
    public virtual void Resize(float height, float time, Action? callback)
    {
        completeEvent += callback;
        if (height != currentHeight)
        {
            if (resizeProcess is not null)
            {
                return;
            }
            bool completed = false;
            var handle = Corousync.StartCorousync(ResizeProcess(height, time, () => completed = true), null);
            if (!completed)
            {
                resizeProcess = handle;
            }
            return;
        }
        RunPending();
    }

    /// <summary>Receives the normalised time of every frame of a resize.</summary>
    public virtual void OnAnimation(float progress)
    {
    }

    private IEnumerator ResizeProcess(float height, float time, Action done)
    {
        float start = Time.time;
        var rect = Rect;
        float width = rect?.sizeDelta.X ?? 0f;
        float last = rect?.sizeDelta.Y ?? 0f;
        while (Time.time < start + time)
        {
            float t = (Time.time - start) / time;
            last = Mathf.Lerp(last, height, animationCurve.Evaluate(t));
            OnAnimation(t);
            if (rect is not null && rect)
            {
                rect.sizeDelta = new Vector2(width, last);
            }
            yield return null;
        }
        if (rect is not null && rect)
        {
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
        }
        done();
        resizeProcess = null;
        RunPending();
    }

    private void RunPending()
    {
        if (completeEvent is { } pending)
        {
            completeEvent = null;
            pending();
        }
    }
}
