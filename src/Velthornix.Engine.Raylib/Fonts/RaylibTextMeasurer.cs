using Velthornix.Engine.UI;

namespace Velthornix.Engine.Raylib.Fonts;

/// <summary>
/// Measures text with the same font files and metrics the window draws with, so wrapping, preferred sizes and
/// the drawn glyphs agree. Sizes are font sizes in canvas units (an em); a line is the font's ascent, descent and
/// line gap high.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    /// <summary>A measurer over <paramref name="fonts"/>.</summary>
    public RaylibTextMeasurer(FontLibrary fonts) => Fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));

    /// <summary>The fonts measured with.</summary>
    public FontLibrary Fonts { get; }

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, string font, int fontSize, FontStyle style)
    {
        var face = Fonts.Resolve(font, style);
        float width = 0f;
        foreach (char c in text)
        {
            width += FontLibrary.Advance(face, c, fontSize);
        }
        return width;
    }

    /// <inheritdoc />
    public float GetLineHeight(string font, int fontSize) => Fonts.Resolve(font, FontStyle.Normal).LineHeightPerEm * fontSize;
}
