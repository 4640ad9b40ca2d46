using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>A canvas group whose alpha follows a toggle: <see cref="maxAlpha"/> while on, <see cref="minAlpha"/> while off.</summary>
public class UIToggleFade : Behaviour
{
    /// <summary>The toggle followed.</summary>
    public Toggle? toggle;

    /// <summary>The group faded.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Alpha while the toggle is on.</summary>
    public float maxAlpha = 1f;

    /// <summary>Alpha while the toggle is off.</summary>
    public float minAlpha;

    /// <summary>Seconds of a fade.</summary>
    public float animationLength = 0.2f;

    /// <summary>Easing over normalised time.</summary>
    public AnimationCurve animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private Coroutine? m_fadeContentAnimation;

    /// <summary>Subscribes to the toggle and sets the alpha at once.</summary>
    protected override void Start()
    {
        if (toggle is null || canvasGroup is null)
        {
            return;
        }
        toggle.onValueChanged.AddListener(OnToggleChanged);
        canvasGroup.alpha = toggle.isOn ? maxAlpha : minAlpha;
    }

    /// <summary>Stops a running fade and, only while active in the hierarchy, fades towards the toggle's alpha.</summary>
    public void OnToggleChanged(bool active)
    {
        if (m_fadeContentAnimation is not null)
        {
            StopCoroutine(m_fadeContentAnimation);
            m_fadeContentAnimation = null;
        }
        float target = active ? maxAlpha : minAlpha;
        if (gameObject.activeInHierarchy)
        {
            m_fadeContentAnimation = StartCoroutine(Fade(target));
        }
    }

    private IEnumerator Fade(float target)
    {
        float start = Time.time;
        while (Time.time < start + animationLength)
        {
            if (canvasGroup is not null)
            {
                canvasGroup.alpha = Mathf.Lerp(canvasGroup.alpha, target, animationCurve.Evaluate((Time.time - start) / animationLength));
            }
            yield return null;
        }
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = target;
        }
        m_fadeContentAnimation = null;
    }
}
