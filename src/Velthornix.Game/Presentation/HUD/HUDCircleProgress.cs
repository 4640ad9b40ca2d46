using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>A rotating dial with a number between a prefix and a postfix, smoothed toward <see cref="value"/>.</summary>
/// <remarks>Main thread, late update; it stops once the shown value agrees with the target to 3 decimals.</remarks>
public class HUDCircleProgress : HUDText
{
    /// <summary>Text before the number.</summary>
    public string prefix = "";

    /// <summary>Text after the number.</summary>
    public string postfix = "";

    /// <summary>The target fraction.</summary>
    public float value;

    /// <summary>The shown fraction.</summary>
    public float currentValue;

    /// <summary>Dial angle at 0, degrees.</summary>
    public float startAngle;

    /// <summary>Dial angle at 1, degrees.</summary>
    public float endAngle;

    /// <summary>Full-scale number when <see cref="nonPercentValue"/>.</summary>
    public float maxValue = 100f;

    /// <summary>Whether the number is the fraction of <see cref="maxValue"/> rather than a percentage.</summary>
    public bool nonPercentValue;

    /// <summary>Sets the target fraction.</summary>
    public void SetValue(float target) => value = float.IsFinite(target) ? target : 0f;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (MathF.Round(value, 3) == MathF.Round(currentValue, 3))
        {
            return;
        }
        currentValue = Mathf.LerpUnclamped(currentValue, value, Mathf.Clamp01(Time.deltaTime * 3f));
        float number = nonPercentValue ? Mathf.LerpUnclamped(0f, maxValue, currentValue) : currentValue * 100f;
        SetText(prefix + HUDNumbers.Int((int)MathF.Ceiling(number)) + postfix);
        transform.localRotation = Rotation.Euler(0f, 0f, Mathf.LerpUnclamped(startAngle, endAngle, currentValue));
    }
}
