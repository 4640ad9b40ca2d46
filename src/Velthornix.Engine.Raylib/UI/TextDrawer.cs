using System.Numerics;
using System.Runtime.CompilerServices;
using Velthornix.Engine.Raylib.Fonts;
using Velthornix.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Velthornix.Engine.Raylib.UI;

/// <summary>
/// Draws text: the lines the text lays out in its rectangle (wrapped and truncated by its own rules), placed by
/// its alignment, each character at the advance the measurer gave it, in its run's face, size and colour.
/// </summary>
/// <remarks>
/// Baselines are shared across a line: a line's height is its tallest character's line height times the spacing,
/// and every character sits on the baseline of that tallest one.
/// </remarks>
internal sealed class TextDrawer(FontLibrary fonts)
{
    /// <summary>The plain text each text last brought to the font library, so unchanged texts cost no scan.</summary>
    private readonly ConditionalWeakTable<Text, string> _required = new();

    // Around a glyph: the four sides and, a little nearer, the four corners, so the edge is even.
    private static readonly (float X, float Y)[] s_outlineOffsets =
        [(1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f), (0.7f, 0.7f), (-0.7f, 0.7f), (0.7f, -0.7f), (-0.7f, -0.7f)];

    /// <summary>Brings the text's characters to the font library, unless its text is the one it brought last.</summary>
    public void Require(Text text)
    {
        string plain = text.document.PlainText;
        if (!_required.TryGetValue(text, out var seen) || !ReferenceEquals(seen, plain))
        {
            fonts.Require(plain);
            _required.AddOrUpdate(text, plain);
        }
    }

    public void Draw(Text text, in CanvasSpace space)
    {
        var document = text.document;
        string plain = document.PlainText;
        if (plain.Length == 0)
        {
            return;
        }
        Require(text);
        var lines = text.GetShownLines();
        if (lines.Count == 0)
        {
            return;
        }

        var rt = text.rectTransform;
        Rect rect = rt.GetWorldRect();
        Vector2 ownSize = rt.GetSize();
        // The rectangle's own scale (the scales of its parents included), applied to the laid-out text.
        float k = ownSize.Y > 0f ? rect.height / ownSize.Y : ownSize.X > 0f ? rect.width / ownSize.X : 1f;
        if (!(k > 0f))
        {
            return;
        }

        float blockHeight = 0f;
        for (int l = 0; l < lines.Count; l++)
        {
            blockHeight += lines[l].Height;
        }
        blockHeight *= k;
        var alignment = text.alignment;
        float top = rect.yMax - (rect.height - blockHeight) * alignment.FromTop();
        float horizontal = alignment.Horizontal();

        var settings = text.settings;
        var baseFace = fonts.Resolve(settings.Font, FontStyle.Normal);
        float spacing = settings.LineSpacing;
        var runs = document.Runs;
        // The outline first, for the whole text, so that no glyph's outline covers its neighbour's face.
        var outline = text.outlineColor;
        outline.a *= text.GetDrawColor().a;
        float outlineWidth = text.outlineWidth * k;
        bool outlined = outline.a > 0f && outlineWidth > 0f;
        if (outlined)
        {
            DrawGlyphs(text, lines, runs, plain, top, rect, k, horizontal, baseFace, spacing, space, RaylibRenderer.ToColor(outline), outlineWidth);
        }
        DrawGlyphs(text, lines, runs, plain, top, rect, k, horizontal, baseFace, spacing, space, null, 0f);
    }

    // Every shown glyph in its run's colour, or, with an outline colour, that colour at eight offsets around it.
    private void DrawGlyphs(Text text, IReadOnlyList<TextLine> lines, IReadOnlyList<RichTextRun> runs, string plain, float top, Rect rect, float k,
        float horizontal, FontFace baseFace, float spacing, in CanvasSpace space, Raylib_cs.Color? outline, float outlineWidth)
    {
        var settings = text.settings;
        int runIndex = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float lineHeight = line.Height * k;
            // The line's own height before spacing, which sets where its baseline is.
            float natural = spacing > 0f ? lineHeight / spacing : baseFace.LineHeightPerEm * settings.FontSize * k;
            float baseline = top - natural * (baseFace.AscentPerEm + baseFace.LineGapPerEm * 0.5f) / baseFace.LineHeightPerEm;
            float x = rect.xMin + (rect.width - line.Width * k) * horizontal;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end; i++)
            {
                while (runIndex < runs.Count - 1 && i >= runs[runIndex].Start + runs[runIndex].Length)
                {
                    runIndex++;
                }
                int size = settings.FontSize;
                FontStyle style = settings.Style;
                Raylib_cs.Color color;
                if (runs.Count > 0)
                {
                    var run = runs[runIndex];
                    size = run.Size > 0 ? run.Size : settings.FontSize;
                    style = run.StyleOver(settings.Style);
                    color = RaylibRenderer.ToColor(text.GetRunColor(run));
                }
                else
                {
                    color = RaylibRenderer.ToColor(text.GetDrawColor());
                }
                if (outline is { } edge)
                {
                    color = color.A > 0 ? edge : default;
                }
                var face = fonts.Resolve(settings.Font, style);
                char c = plain[i];
                float advance = FontLibrary.Advance(face, c, size) * k;
                if (color.A > 0 && !IsBlank(c))
                {
                    int cp = c;
                    if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(plain[i + 1]))
                    {
                        cp = char.ConvertToUtf32(c, plain[i + 1]);
                    }
                    float em = size * k;
                    float pixelBox = em * face.BoxPerEm * space.Scale;
                    var font = face.GetAtlas(pixelBox, fonts);
                    Vector2 boxTop = space.ToScreen(new Vector2(x, baseline + face.AscentPerEm * em));
                    if (outline is null)
                    {
                        RL.DrawTextCodepoint(font, cp, boxTop, pixelBox, color);
                    }
                    else
                    {
                        float d = outlineWidth * space.Scale;
                        foreach (var (ox, oy) in s_outlineOffsets)
                        {
                            RL.DrawTextCodepoint(font, cp, boxTop + new Vector2(ox * d, oy * d), pixelBox, color);
                        }
                    }
                }
                x += advance;
            }
            top -= lineHeight;
        }
    }

    /// <summary>
    /// Draws a caret before the character at <paramref name="plainIndex"/> of the shown text (at the aligned start
    /// of an empty text); nothing when that character is on a line cut off by truncation.
    /// </summary>
    public void DrawCaret(Text text, int plainIndex, in CanvasSpace space)
    {
        var rt = text.rectTransform;
        Rect rect = rt.GetWorldRect();
        Vector2 ownSize = rt.GetSize();
        float k = ownSize.Y > 0f ? rect.height / ownSize.Y : ownSize.X > 0f ? rect.width / ownSize.X : 1f;
        if (!(k > 0f))
        {
            return;
        }
        var settings = text.settings;
        var baseFace = fonts.Resolve(settings.Font, FontStyle.Normal);
        float caretHeight = baseFace.LineHeightPerEm * settings.FontSize * k;
        var alignment = text.alignment;
        var lines = text.GetShownLines();
        float x, lineTop;
        if (lines.Count == 0)
        {
            lineTop = rect.yMax - (rect.height - caretHeight) * alignment.FromTop();
            x = rect.xMin + rect.width * alignment.Horizontal();
        }
        else
        {
            float blockHeight = 0f;
            for (int l = 0; l < lines.Count; l++)
            {
                blockHeight += lines[l].Height * k;
            }
            lineTop = rect.yMax - (rect.height - blockHeight) * alignment.FromTop();
            int found = -1;
            for (int l = 0; l < lines.Count; l++)
            {
                if (plainIndex <= lines[l].Start + lines[l].Length)
                {
                    found = l;
                    break;
                }
                lineTop -= lines[l].Height * k;
            }
            if (found < 0 || plainIndex < lines[found].Start)
            {
                return;
            }
            var line = lines[found];
            x = rect.xMin + (rect.width - line.Width * k) * alignment.Horizontal();
            var document = text.document;
            for (int i = line.Start; i < plainIndex; i++)
            {
                x += AdvanceAt(document, settings, i) * k;
            }
        }
        float width = MathF.Max(1f / space.Scale, settings.FontSize * k * 0.06f);
        var caret = Rect.MinMaxRect(x - width * 0.5f, lineTop - caretHeight, x + width * 0.5f, lineTop);
        RL.DrawRectangleRec(space.ToScreen(caret), RaylibRenderer.ToColor(text.GetDrawColor()));
    }

    private float AdvanceAt(RichTextDocument document, TextSettings settings, int index)
    {
        int size = settings.FontSize;
        FontStyle style = settings.Style;
        var runs = document.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            if (index < runs[r].Start + runs[r].Length)
            {
                size = runs[r].Size > 0 ? runs[r].Size : settings.FontSize;
                style = runs[r].StyleOver(settings.Style);
                break;
            }
        }
        return FontLibrary.Advance(fonts.Resolve(settings.Font, style), document.PlainText[index], size);
    }

    private static bool IsBlank(char c) => c is ' ' or '\u00A0' or '\t' or RichText.ZeroWidthSpace || char.IsLowSurrogate(c);
}
