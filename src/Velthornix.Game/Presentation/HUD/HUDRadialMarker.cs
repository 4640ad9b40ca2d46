using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>A radial fill smoothed toward <see cref="inputValue"/> (0..1), coloured along a ramp.</summary>
/// <remarks>Main thread, frame update.</remarks>
public class HUDRadialMarker : Behaviour
{
    /// <summary>The fraction to show, 0..1 (clamped every frame).</summary>
    public float inputValue;

    /// <summary>Smoothing rate, per second.</summary>
    public float smoothFactor = 8f;

    /// <summary>Fade rate, per second.</summary>
    public float fadeSmoothFactor = 6f;

    /// <summary>Colour at 0.</summary>
    public Color startColor = Color.white;

    /// <summary>Colour at 1.</summary>
    public Color endColor = Color.white;

    /// <summary>The radial fill.</summary>
    public Image? image;

    /// <summary>The fade group, or none.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The shown fraction.</summary>
    public float m_currentValue;

    /// <summary>Whether the gauge is shown.</summary>
    public bool m_isShow = true;

    /// <summary>True shows the gauge at once and fades it in; false fades it out, then deactivates it.</summary>
    public void Show(bool show)
    {
        if (show)
        {
            gameObject.SetActive(true);
        }
        m_isShow = show;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float dt = Time.deltaTime;
        inputValue = Mathf.Clamp01(float.IsFinite(inputValue) ? inputValue : 0f);
        m_currentValue = Mathf.Lerp(m_currentValue, inputValue, smoothFactor * dt);
        if (image != null)
        {
            image.fillAmount = m_currentValue;
            var colour = Color.Lerp(startColor, endColor, m_currentValue);
            if (image.color != colour)
            {
                image.color = colour;
            }
        }
        HUDFade.Step(canvasGroup, m_isShow, fadeSmoothFactor, dt, gameObject);
    }
}
