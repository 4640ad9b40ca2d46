using System.Collections;
using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// A characteristic gauge: the value, and when a candidate is compared, the relative change as a signed percentage,
/// a radial fill (clockwise for an increase) and a good or bad colour; inverted for characteristics where less is
/// better. The change animates along a curve.
/// </summary>
/// <remarks>Numbers are written in the current culture's notation. Main thread only.</remarks>
public class UIRadialInfo : Behaviour
{
    /// <summary>The characteristic's name.</summary>
    public Text? mainLabel;

    /// <summary>The radial fill showing the change.</summary>
    public Image? radialMarker;

    /// <summary>The current value.</summary>
    public Text? valueLabel;

    /// <summary>The change in percent.</summary>
    public Text? percentValueLabel;

    /// <summary>Easing over 0..1.</summary>
    public AnimationCurve animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The animation's duration, in seconds.</summary>
    public float animationSpeed = 0.5f;

    /// <summary>The colour of a good change.</summary>
    public Color positiveColor = Color.green;

    /// <summary>The colour with no change.</summary>
    public Color normalColor = Color.white;

    /// <summary>The colour of a bad change.</summary>
    public Color negativeColor = Color.red;

    /// <summary>The current item's value.</summary>
    public float m_baseValue;

    /// <summary>The compared value.</summary>
    public float m_targetValue;

    /// <summary>The value shown.</summary>
    public float m_currentValue;

    /// <summary>The relative change aimed at (0.25 = +25 %).</summary>
    public float m_targetPercentValue;

    /// <summary>The change shown.</summary>
    public float m_currentPercentValue;

    /// <summary>Written after the value.</summary>
    public string m_valuePostfix = "";

    /// <summary>The colour shown.</summary>
    public Color m_currentColor;

    /// <summary>The colour aimed at.</summary>
    public Color m_targetColor;

    /// <summary>Less is better.</summary>
    public bool m_invert;

    /// <summary>The running animation, or null.</summary>
    public Coroutine? m_currnetAnimation;

    /// <summary>Starts in the normal colour.</summary>
    protected override void Start()
    {
        m_currentColor = normalColor;
        m_targetColor = normalColor;
    }

    /// <summary>Sets the gauge up for a value with no name or postfix.</summary>
    public void Init(float baseValue) => Init("", baseValue, "", false);

    /// <summary>Sets the gauge up for a named value.</summary>
    public void Init(string mainLabelText, float baseValue) => Init(mainLabelText, baseValue, "", false);

    /// <summary>Sets the gauge up for a named value, inverted or not.</summary>
    public void Init(string mainLabelText, float baseValue, bool invert) => Init(mainLabelText, baseValue, "", invert);

    /// <summary>Sets the gauge up for a named value with a postfix.</summary>
    public void Init(string mainLabelText, float baseValue, string valuePostfix) => Init(mainLabelText, baseValue, valuePostfix, false);

    /// <summary>Sets the gauge up for an item: name, base value, postfix and whether less is better; no change shown.</summary>
    public void Init(string mainLabelText, float baseValue, string valuePostfix, bool invert)
    {
        SetMainLabel(mainLabelText);
        m_baseValue = baseValue;
        m_currentValue = baseValue;
        m_invert = invert;
        m_valuePostfix = valuePostfix;
        SetValueLabel(Format(m_baseValue) + m_valuePostfix);
        m_currentColor = normalColor;
        m_targetColor = normalColor;
        ApplyColor();
        SetChangeShown(false);
    }

    /// <summary>Compares a value, keeping the name, with no postfix.</summary>
    public void Compare(float compareValue) => Compare("", compareValue, "");

    /// <summary>Compares a value with no postfix.</summary>
    public void Compare(string mainLabelText, float compareValue) => Compare(mainLabelText, compareValue, "");

    /// <summary>
    /// Compares a candidate with the base: the change is value / base − 1 (0 when the base is 0); the marker and
    /// percentage show when it is not 0; the animation restarts from the values reached, only while active.
    /// </summary>
    public void Compare(string mainLabelText, float compareValue, string valuePostfix)
    {
        if (!string.IsNullOrEmpty(mainLabelText))
        {
            SetMainLabel(mainLabelText);
        }
        m_valuePostfix = valuePostfix;
        m_targetValue = compareValue;
        m_targetPercentValue = m_baseValue == 0f ? 0f : compareValue / m_baseValue - 1f;
        SetChangeShown(m_targetPercentValue != 0f);
        if (m_currnetAnimation is not null)
        {
            StopCoroutine(m_currnetAnimation);
            m_currnetAnimation = null;
        }
        if (gameObject.activeInHierarchy)
        {
            m_currnetAnimation = StartCoroutine(Animate(animationSpeed));
        }
    }

    /// <summary>Back to the base value in the normal colour, no change shown.</summary>
    public void Reset()
    {
        SetFill(0f, clockwise: false);
        SetObject(percentValueLabel, false);
        m_targetValue = m_baseValue;
        m_currentValue = m_baseValue;
        m_targetPercentValue = 0f;
        m_currentPercentValue = 0f;
        m_currentColor = normalColor;
        m_targetColor = normalColor;
        ApplyColor();
        SetValueLabel(Format(m_baseValue) + m_valuePostfix);
    }

    /// <summary>The empty gauge: name "-", value "0.00", all values 0.</summary>
    public void SetDefaultValue()
    {
        SetMainLabel("-");
        SetFill(0f, clockwise: radialMarker?.fillClockwise ?? true);
        SetValueLabel("0.00");
        SetObject(percentValueLabel, false);
        m_baseValue = m_targetValue = m_currentValue = 0f;
        m_targetPercentValue = m_currentPercentValue = 0f;
        m_currentColor = normalColor;
        m_targetColor = normalColor;
        ApplyColor();
    }

    /// <summary>Sets the name.</summary>
    public void SetMainLabel(string text) => SetText(mainLabel, text);

    /// <summary>Sets the value text.</summary>
    public void SetValueLabel(string text) => SetText(valueLabel, text);

    /// <summary>Sets the percentage text.</summary>
    public void SetPercentValueLabel(string text) => SetText(percentValueLabel, text);

    /// <summary>Fill = |<paramref name="percent"/>|, clockwise exactly when it is above 0; <paramref name="invert"/> plays no part.</summary>
    public void SetRadialLabel(float percent, bool invert) => SetFill(MathF.Abs(percent), percent > 0f);

    /// <summary>One animation step at curve value <paramref name="progress"/>.</summary>
    public void UpdateAnimation(float progress)
    {
        if (m_targetPercentValue == 0f)
        {
            m_targetColor = normalColor;
        }
        else
        {
            bool up = m_currentPercentValue > 0f;
            m_targetColor = up != m_invert ? positiveColor : negativeColor;
        }
        m_currentValue = Mathf.Lerp(m_currentValue, m_targetValue, progress);
        m_currentPercentValue = Mathf.Lerp(m_currentPercentValue, m_targetPercentValue, progress);
        SetValueLabel(Format(m_currentValue) + m_valuePostfix);
        SetRadialLabel(m_currentPercentValue, m_invert);
        float percent = m_currentPercentValue * 100f;
        SetPercentValueLabel((percent > 0f ? "+" : "") + percent.ToString("N0", CultureInfo.CurrentCulture) + "%");
        m_currentColor = Color.Lerp(m_currentColor, m_targetColor, Mathf.Clamp01(Time.deltaTime * 10f));
        ApplyColor();
    }

    private IEnumerator Animate(float duration)
    {
        float start = Time.time;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            float now = Time.time;
            if (now >= start + duration)
            {
                break;
            }
            UpdateAnimation(animationCurve.Evaluate((now - start) / duration));
        }
        UpdateAnimation(animationCurve.Evaluate(1f));
        m_currnetAnimation = null;
    }

    private static string Format(float value) => value.ToString("F2", CultureInfo.CurrentCulture);

    private void ApplyColor()
    {
        if (valueLabel is not null)
        {
            valueLabel.color = m_currentColor;
        }
        if (radialMarker is not null)
        {
            radialMarker.color = m_currentColor;
        }
        if (percentValueLabel is not null)
        {
            percentValueLabel.color = m_currentColor;
        }
    }

    private void SetChangeShown(bool shown)
    {
        SetObject(radialMarker, shown);
        SetObject(percentValueLabel, shown);
    }

    private void SetFill(float amount, bool clockwise)
    {
        if (radialMarker is not null)
        {
            radialMarker.fillAmount = amount;
            radialMarker.fillClockwise = clockwise;
        }
    }

    private static void SetObject(Component? component, bool active)
    {
        if (component is not null && component)
        {
            component.gameObject.SetActive(active);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
