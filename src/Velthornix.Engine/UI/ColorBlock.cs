using Velthornix.Engine.Maths;

namespace Velthornix.Engine.UI;

/// <summary>The tints of a selectable control's states.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    /// <summary>Tint when idle.</summary>
    public Color normalColor;

    /// <summary>Tint while the pointer is over the control.</summary>
    public Color highlightedColor;

    /// <summary>Tint while the control is pressed.</summary>
    public Color pressedColor;

    /// <summary>Tint while the control cannot be used.</summary>
    public Color disabledColor;

    /// <summary>Multiplies every tint (1).</summary>
    public float colorMultiplier;

    /// <summary>Seconds of unscaled time a tint change takes (0.1).</summary>
    public float fadeDuration;

    /// <summary>White, light grey, grey, half-transparent grey; multiplier 1; 0.1 s fades.</summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    /// <inheritdoc />
    public readonly bool Equals(ColorBlock other) =>
        normalColor == other.normalColor && highlightedColor == other.highlightedColor && pressedColor == other.pressedColor
        && disabledColor == other.disabledColor && colorMultiplier == other.colorMultiplier && fadeDuration == other.fadeDuration;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is ColorBlock b && Equals(b);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor, colorMultiplier, fadeDuration);

    /// <summary>Equality.</summary>
    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    /// <summary>Inequality.</summary>
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
