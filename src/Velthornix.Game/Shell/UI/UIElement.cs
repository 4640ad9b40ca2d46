using System.Collections;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// An interface element shown and hidden by playing its legacy clips "show" and "hide", optionally switching its
/// children, and then calling back. The logical state (<see cref="isShow"/>) follows the latest request; a new
/// show or hide replaces the running clip routine and drops its callback.
/// </summary>
/// <remarks>Clip waits use scaled game time; the routine runs on the element itself. Main thread only.</remarks>
public class UIElement : Behaviour
{
    /// <summary>The clip shown by <see cref="Show(float, Action)"/>.</summary>
    public const string ShowClip = "show";

    /// <summary>The clip shown by <see cref="Hide(float, Action)"/>.</summary>
    public const string HideClip = "hide";

    /// <summary>The object's legacy animation, taken on creation; holds the clips "show" and "hide".</summary>
    public LegacyAnimation? m_animation;

    /// <summary>Whether the element is logically shown.</summary>
    public bool isShow;

    /// <summary>At the end of a hide the children are switched off when true, on when false (with <see cref="switchActiveObjects"/>).</summary>
    public bool disableIfHide;

    /// <summary>Whether a show switches the children on before its clip and a hide sets them after its clip.</summary>
    public bool switchActiveObjects = true;

    /// <summary>The running clip routine, or null.</summary>
    public Coroutine? m_processAnimationCallback;

    /// <summary>Takes the animation component.</summary>
    protected override void Awake() => m_animation ??= gameObject.GetComponent<LegacyAnimation>();

    /// <summary>Shows at once, with no callback.</summary>
    public virtual void Show() => Show(0f, null);

    /// <summary>Shows after <paramref name="delay"/> seconds.</summary>
    public void Show(float delay) => Show(delay, null);

    /// <summary>Shows after <paramref name="delay"/> seconds and runs <paramref name="callback"/> when the clip has ended; already shown: runs it at once.</summary>
    public virtual void Show(float delay, Action? callback)
    {
        if (isShow)
        {
            callback?.Invoke();
            return;
        }
        isShow = true;
        PlayAnimation(ShowClip, delay, callback);
    }

    /// <summary>Hides at once, with no callback.</summary>
    public virtual void Hide() => Hide(0f, null);

    /// <summary>Hides after <paramref name="delay"/> seconds.</summary>
    public void Hide(float delay) => Hide(delay, null);

    /// <summary>With <paramref name="breaking"/>, stops the running clip and hides even when not shown; else as <see cref="Hide(float, Action)"/>.</summary>
    public virtual void Hide(float delay, bool breaking, Action? callback)
    {
        if (!breaking)
        {
            Hide(delay, callback);
            return;
        }
        StopClipRoutine();
        isShow = false;
        PlayAnimation(HideClip, delay, callback);
    }

    /// <summary>Hides after <paramref name="delay"/> seconds and runs <paramref name="callback"/> when the clip has ended; already hidden: runs it at once.</summary>
    public virtual void Hide(float delay, Action? callback)
    {
        if (!isShow)
        {
            callback?.Invoke();
            return;
        }
        isShow = false;
        PlayAnimation(HideClip, delay, callback);
    }

    /// <summary>Replaces the running clip routine (its callback is lost) by one that plays <paramref name="animationName"/> after <paramref name="delay"/>.</summary>
    public void PlayAnimation(string animationName, float delay, Action? callback)
    {
        if (!this)
        {
            return;
        }
        StopClipRoutine();
        bool completed = false;
        var handle = StartCoroutine(ProcessAnimationCallback(delay, animationName, () =>
        {
            completed = true;
            callback?.Invoke();
        }));
        if (!completed && !handle.IsDone)
        {
            m_processAnimationCallback = handle;
        }
    }

    /// <summary>
    /// The clip routine: waits <paramref name="delay"/> (at least one frame), switches the children on one per frame
    /// for a show, plays the clip and waits until it ends plus one frame, sets the children one per frame for a
    /// hide, then runs <paramref name="callback"/>.
    /// </summary>
    public IEnumerator ProcessAnimationCallback(float delay, string animationName, Action? callback)
    {
        float start = Time.time;
        do
        {
            yield return null;
        }
        while (Time.time < start + delay);
        if (animationName == ShowClip && switchActiveObjects)
        {
            foreach (var child in Children())
            {
                child.SetActive(true);
                yield return null;
            }
        }
        if (m_animation is not null && m_animation && m_animation.Play(animationName))
        {
            while (m_animation && m_animation.IsPlaying(animationName))
            {
                yield return null;
            }
            yield return null;
        }
        if (animationName == HideClip && switchActiveObjects)
        {
            foreach (var child in Children())
            {
                child.SetActive(!disableIfHide);
                yield return null;
            }
        }
        m_processAnimationCallback = null;
        callback?.Invoke();
    }

    private void StopClipRoutine()
    {
        if (m_processAnimationCallback is not null)
        {
            StopCoroutine(m_processAnimationCallback);
            m_processAnimationCallback = null;
        }
    }

    private GameObject[] Children()
    {
        var t = transform;
        var children = new GameObject[t.childCount];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = t.GetChild(i).gameObject;
        }
        return children;
    }
}
