using System.Buffers;

namespace Velthornix.Engine.UI;

/// <summary>One laid-out line: a range of the plain text and its size.</summary>
/// <param name="Start">Index of the first character in the plain text.</param>
/// <param name="Length">Number of characters shown on the line (the space or line break that ended it excluded).</param>
/// <param name="Width">Advance width of the shown characters, trailing spaces excluded.</param>
/// <param name="Height">The line's height: its tallest character's line height times the line spacing.</param>
public readonly record struct TextLine(int Start, int Length, float Width, float Height);

/// <summary>The font settings a text is laid out with.</summary>
/// <param name="Font">The font's name.</param>
/// <param name="FontSize">The base size; size tags override it.</param>
/// <param name="Style">The base style; bold and italic tags add to it.</param>
/// <param name="LineSpacing">Multiplier of each line's height.</param>
public readonly record struct TextSettings(string Font, int FontSize, FontStyle Style, float LineSpacing);

/// <summary>Breaks styled text into lines.</summary>
/// <remarks>
/// Lines break at line feeds, and, when a width is given, at ordinary spaces (U+0020) so each line fits; a word
/// longer than the width is broken inside. A no-break space (U+00A0) never breaks a line.
/// </remarks>
public static class TextLayout
{
    /// <summary>Lays out <paramref name="document"/> into <paramref name="lines"/> (cleared first).</summary>
    /// <param name="document">The text and its runs.</param>
    /// <param name="settings">Font, size, style and spacing.</param>
    /// <param name="measurer">The font measurer.</param>
    /// <param name="maxWidth">The width to wrap at; <see cref="float.PositiveInfinity"/> for no wrapping.</param>
    /// <param name="lines">Receives the lines.</param>
    public static void Layout(RichTextDocument document, TextSettings settings, ITextMeasurer measurer, float maxWidth, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        string text = document.PlainText;
        int n = text.Length;
        float baseHeight = measurer.GetLineHeight(settings.Font, settings.FontSize);
        if (n == 0)
        {
            return;
        }

        // Pooled: labels are laid out again whenever their value changes.
        var widths = ArrayPool<float>.Shared.Rent(n);
        var heights = ArrayPool<float>.Shared.Rent(n);
        try
        {
            Fill(document, settings, measurer, maxWidth, lines, text, baseHeight, widths, heights);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(widths);
            ArrayPool<float>.Shared.Return(heights);
        }
    }

    private static void Fill(RichTextDocument document, TextSettings settings, ITextMeasurer measurer, float maxWidth, List<TextLine> lines,
        string text, float baseHeight, float[] widths, float[] heights)
    {
        int n = text.Length;
        int runIndex = 0;
        var runs = document.Runs;
        for (int i = 0; i < n; i++)
        {
            while (runIndex < runs.Count - 1 && i >= runs[runIndex].Start + runs[runIndex].Length)
            {
                runIndex++;
            }
            int size = settings.FontSize;
            FontStyle style = settings.Style;
            if (runs.Count > 0)
            {
                var run = runs[runIndex];
                size = run.Size > 0 ? run.Size : settings.FontSize;
                style = run.StyleOver(settings.Style);
            }
            widths[i] = text[i] == '\n' ? 0f : measurer.MeasureWidth(text.AsSpan(i, 1), settings.Font, size, style);
            heights[i] = size == settings.FontSize ? baseHeight : measurer.GetLineHeight(settings.Font, size);
        }

        int lineStart = 0;
        int lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Emit(lines, widths, heights, baseHeight, settings.LineSpacing, text, lineStart, i);
                lineStart = i + 1;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            if (width + widths[i] > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    Emit(lines, widths, heights, baseHeight, settings.LineSpacing, text, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    width = 0f;
                    for (int k = lineStart; k < i; k++)
                    {
                        width += widths[k];
                    }
                }
                else
                {
                    Emit(lines, widths, heights, baseHeight, settings.LineSpacing, text, lineStart, i);
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
            }
            width += widths[i];
        }
        Emit(lines, widths, heights, baseHeight, settings.LineSpacing, text, lineStart, n);
    }

    private static void Emit(List<TextLine> lines, float[] widths, float[] heights, float baseHeight, float spacing, string text, int start, int end)
    {
        float h = 0f;
        float w = 0f;
        int shownEnd = end;
        while (shownEnd > start && text[shownEnd - 1] == ' ')
        {
            shownEnd--;
        }
        for (int i = start; i < end; i++)
        {
            h = MathF.Max(h, heights[i]);
        }
        for (int i = start; i < shownEnd; i++)
        {
            w += widths[i];
        }
        if (end == start)
        {
            h = baseHeight;
        }
        lines.Add(new TextLine(start, end - start, w, h * spacing));
    }
}
