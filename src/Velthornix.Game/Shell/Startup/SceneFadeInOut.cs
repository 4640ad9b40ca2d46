using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.Startup;

/// <summary>A colour fade of a full-screen image, used by the older start-screen flow and older hangar screens.</summary>
public class SceneFadeInOut : SingletonBehaviour<SceneFadeInOut>
{
    /// <summary>The first instance, until it is destroyed.</summary>
    public static SceneFadeInOut? Instance => Registered;

    /// <summary>The full-screen image.</summary>
    public Image? fadeTexture;

    /// <summary>Seconds of game time a fade takes.</summary>
    public float fadeLength = 1.5f;

    /// <summary>Whether the scene starts opaque black and fades to transparent by itself.</summary>
    public bool autoFadeOut;

    /// <summary>The running fade, or null.</summary>
    public Coroutine? m_ShowProcess;

    /// <inheritdoc />
    protected override void Start()
    {
        if (autoFadeOut && fadeTexture is not null && fadeTexture)
        {
            fadeTexture.color = Color.black;
            FadeTo(Color.clear, () => EnableTexture(false));
        }
    }

    /// <summary>Fades to <paramref name="targetColor"/>.</summary>
    public void FadeTo(Color targetColor) => FadeTo(targetColor, null);

    /// <summary>
    /// Stops every fade of this component and fades the image to <paramref name="targetColor"/>, then runs
    /// <paramref name="callback"/>. On an inactive object nothing happens and the callback never runs.
    /// </summary>
    public void FadeTo(Color targetColor, Action? callback)
    {
        StopAllCoroutines();
        m_ShowProcess = null;
        if (gameObject.activeInHierarchy)
        {
            m_ShowProcess = StartCoroutine(Fade(targetColor, callback));
        }
    }

    /// <summary>Enables or disables the image.</summary>
    public void EnableTexture(bool enable)
    {
        if (fadeTexture is not null && fadeTexture)
        {
            fadeTexture.enabled = enable;
        }
    }

    /// <summary>Stops the running fade and makes the image transparent (it stays enabled).</summary>
    public void StopShowProcess()
    {
        if (m_ShowProcess is not null)
        {
            StopCoroutine(m_ShowProcess);
            m_ShowProcess = null;
        }
        if (fadeTexture is not null && fadeTexture)
        {
            fadeTexture.color = Color.clear;
        }
    }

    private IEnumerator Fade(Color target, Action? callback)
    {
        EnableTexture(true);
        float start = Time.time;
        var from = fadeTexture is not null && fadeTexture ? fadeTexture.color : target;
        while (Time.time - start < fadeLength)
        {
            if (fadeTexture is not null && fadeTexture)
            {
                fadeTexture.color = Color.Lerp(from, target, (Time.time - start) / fadeLength);
            }
            yield return null;
        }
        if (fadeTexture is not null && fadeTexture)
        {
            fadeTexture.color = target;
        }
        m_ShowProcess = null;
        callback?.Invoke();
    }
}
