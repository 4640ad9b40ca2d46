namespace Velthornix.Engine.UI;

/// <summary>Measures text in a font, for wrapping and preferred sizes.</summary>
/// <remarks>The window's implementation reads the real font; a headless host uses <see cref="FixedAdvanceTextMeasurer"/>.</remarks>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> on one line, in canvas units.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, string font, int fontSize, FontStyle style);

    /// <summary>The height of one line (before line spacing), in canvas units.</summary>
    float GetLineHeight(string font, int fontSize);
}
