using Velthornix.Engine.Maths;

namespace Velthornix.Engine.UI;

/// <summary>A stretch of plain text with one style, produced by <see cref="RichText.Parse"/>.</summary>
/// <param name="Start">Index of the first character in the plain text.</param>
/// <param name="Length">Number of characters.</param>
/// <param name="Bold">Inside a b tag.</param>
/// <param name="Italic">Inside an i tag.</param>
/// <param name="Color">The innermost color tag's colour, or null for the text's own colour.</param>
/// <param name="Size">The innermost size tag's size, or 0 for the text's own size.</param>
public readonly record struct RichTextRun(int Start, int Length, bool Bold, bool Italic, Color? Color, int Size)
{
    /// <summary>The font style of the run over a base style.</summary>
    public FontStyle StyleOver(FontStyle baseStyle)
    {
        bool b = Bold || baseStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool i = Italic || baseStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        return b ? (i ? FontStyle.BoldAndItalic : FontStyle.Bold) : (i ? FontStyle.Italic : FontStyle.Normal);
    }
}
