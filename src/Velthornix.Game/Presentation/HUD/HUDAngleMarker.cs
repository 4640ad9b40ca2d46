using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// An arc gauge: a needle turning from <see cref="startAngle"/> to <see cref="endAngle"/>, a radial fill and a
/// number, smoothed toward <see cref="inputValue"/>; turns pure red while critical.
/// </summary>
/// <remarks>Main thread, frame update. The number's label is written only when its whole value changes.</remarks>
public class HUDAngleMarker : Behaviour
{
    private static readonly Logger s_log = Log.For("HUDAngleMarker");
    private static readonly Color s_critical = new(1f, 0f, 0f, 1f);

    /// <summary>The value to show, 0..<see cref="maxValue"/> (clamped every frame).</summary>
    public float inputValue;

    /// <summary>The full-scale value.</summary>
    public float maxValue = 100f;

    /// <summary>Needle angle at 0, degrees.</summary>
    public float startAngle;

    /// <summary>Needle angle at full scale, degrees.</summary>
    public float endAngle;

    /// <summary>Smoothing rate of the shown value, per second.</summary>
    public float smoothFactor = 8f;

    /// <summary>The needle's pivot, or none.</summary>
    public Transform? valueMarkerPivot;

    /// <summary>The number, or none.</summary>
    public Text? valueText;

    /// <summary>A radial fill, or none.</summary>
    public Image? valueImage;

    /// <summary>The fade group, or none.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Fade rate, per second.</summary>
    public float fadeSmoothFactor = 6f;

    /// <summary>Whether the number ends with "%".</summary>
    public bool percentValue;

    /// <summary>The shown fraction, 0..1.</summary>
    public float m_currentValue;

    /// <summary>Whether the gauge is shown.</summary>
    public bool m_isShow = true;

    /// <summary>The colour of the gauge's own image, captured on its first frame.</summary>
    public Color mainColor = Color.white;

    /// <summary>The image on the gauge's own object, or none.</summary>
    public Image? mainImage;

    private bool _criticalState;
    private bool _colourCaptured;
    private int _shownNumber = int.MinValue;

    /// <summary>Whether the gauge shows its critical colour (pure red) instead of <see cref="mainColor"/>.</summary>
    public bool CriticalState
    {
        get => _criticalState;
        set
        {
            _criticalState = value;
            if (valueText == null)
            {
                return;
            }
            var colour = value ? s_critical : mainColor;
            if (valueText.color != colour)
            {
                valueText.color = colour;
            }
            if (mainImage != null && mainImage.color != colour)
            {
                mainImage.color = colour;
            }
        }
    }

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
    protected override void Start() => CaptureColour();

    /// <inheritdoc />
    protected override void Update()
    {
        CaptureColour();
        float dt = Time.deltaTime;
        float max = maxValue;
        inputValue = Mathf.Clamp(float.IsFinite(inputValue) ? inputValue : 0f, 0f, Math.Max(0f, max));
        float target = max > 0f ? inputValue / max : 0f;
        m_currentValue = Mathf.Lerp(m_currentValue, target, smoothFactor * dt);
        if (valueMarkerPivot != null)
        {
            valueMarkerPivot.localRotation = Rotation.Euler(0f, 0f, Mathf.LerpUnclamped(startAngle, endAngle, m_currentValue));
        }
        if (valueText != null)
        {
            int number = (int)Mathf.LerpUnclamped(0f, max, m_currentValue);
            if (number != _shownNumber)
            {
                _shownNumber = number;
                HUDLabel.Set(valueText, percentValue ? HUDNumbers.Percent(number) : HUDNumbers.Int(number));
            }
        }
        if (valueImage != null)
        {
            valueImage.fillAmount = m_currentValue;
        }
        HUDFade.Step(canvasGroup, m_isShow, fadeSmoothFactor, dt, gameObject);
    }

    private void CaptureColour()
    {
        if (_colourCaptured)
        {
            return;
        }
        _colourCaptured = true;
        mainImage = GetComponent<Image>();
        if (mainImage == null)
        {
            s_log.Error("This angle whtout image!");
            return;
        }
        mainColor = mainImage.color;
    }
}
