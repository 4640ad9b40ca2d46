namespace Velthornix.Engine.UI;

/// <summary>
/// A measurer with no font: every character advances the same fraction of the font size (a zero-width space
/// advances nothing), and a line is a fixed fraction of the font size high. Used headless and in tests.
/// </summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    /// <summary>Half an em per character, lines 1.2 em high.</summary>
    public static FixedAdvanceTextMeasurer Default { get; } = new(0.5f, 1.2f);

    /// <summary>Creates a measurer.</summary>
    /// <param name="advancePerEm">Advance of each character as a fraction of the font size.</param>
    /// <param name="lineHeightPerEm">Line height as a fraction of the font size.</param>
    public FixedAdvanceTextMeasurer(float advancePerEm, float lineHeightPerEm)
    {
        AdvancePerEm = advancePerEm;
        LineHeightPerEm = lineHeightPerEm;
    }

    /// <summary>Advance of each character as a fraction of the font size.</summary>
    public float AdvancePerEm { get; }

    /// <summary>Line height as a fraction of the font size.</summary>
    public float LineHeightPerEm { get; }

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, string font, int fontSize, FontStyle style)
    {
        int n = 0;
        foreach (char c in text)
        {
            if (c != RichText.ZeroWidthSpace)
            {
                n++;
            }
        }
        return n * fontSize * AdvancePerEm;
    }

    /// <inheritdoc />
    public float GetLineHeight(string font, int fontSize) => fontSize * LineHeightPerEm;
}
