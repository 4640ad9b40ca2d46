using System.Collections;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Routines;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// A timed text line (the HUD ticker's lines): it lives <see cref="m_delay"/> seconds of game time, then fades or,
/// when told so, ends through <see cref="CustomHide"/>; it can be removed earlier.
/// </summary>
public class UIKillLogText : Behaviour
{
    /// <summary>Drives the line's look: bool "show", state "fade", the style triggers.</summary>
    public Animator? anim;

    /// <summary>The text.</summary>
    public Text? logText;

    /// <summary>Seconds the line lives.</summary>
    public float m_delay = 5f;

    /// <summary>End through <see cref="CustomHide"/> rather than the fade.</summary>
    public bool m_customHide;

    private bool _show;

    /// <summary>The line's "show" flag (mirrored to the animator).</summary>
    public bool IsShown => _show;

    /// <summary>Sets the life and how it ends.</summary>
    public void SetDelay(float delay, bool customHide)
    {
        m_delay = delay;
        m_customHide = customHide;
    }

    /// <summary>Sets the text.</summary>
    public void Init(string text)
    {
        if (logText)
        {
            logText!.text = text;
        }
    }

    /// <summary>Sets "show" (written only on change).</summary>
    public void SetShow(bool show)
    {
        if (_show == show)
        {
            return;
        }
        _show = show;
        anim?.SetBool("show", show);
    }

    /// <summary>Fires an animator trigger (the line styles "overheating" and "reloading").</summary>
    public void SetTrigger(string trigger) => anim?.SetTrigger(trigger);

    /// <summary>Clears "show" and destroys the line after <paramref name="delay"/> seconds (at once for 0).</summary>
    public virtual void CustomHide(float delay)
    {
        SetShow(false);
        Destroy(gameObject, delay);
    }

    /// <summary>Sets "show" and destroys the line after <paramref name="delay"/> seconds.</summary>
    public virtual void CustomShow(float delay)
    {
        SetShow(true);
        Destroy(gameObject, delay);
    }

    /// <inheritdoc />
    protected override void Start() => StartCoroutine(Life());

    private IEnumerator Life()
    {
        yield return new WaitForSeconds(m_delay);
        if (m_customHide)
        {
            CustomHide(1f);
        }
        else
        {
            anim?.Play("fade");
            Destroy(gameObject, 1f);
        }
    }
}
