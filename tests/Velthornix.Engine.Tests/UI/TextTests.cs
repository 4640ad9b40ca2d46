/*
 * Checks line breaking, line metrics, overflow, best fit and the caching of measurements for
 * interface text. Lines calls TextLayout directly on a parsed document, while the later tests put
 * a Text component in a UiScene and read its results. Both use a measurer with a fixed advance, so
 * the expected widths and heights can be worked out by hand. The component tests assign the
 * measurer to the scene's UI system before they create the text.
 */
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

public sealed class TextTests
{
    private static readonly FixedAdvanceTextMeasurer Measurer = new(0.5f, 1f);
    private static readonly TextSettings Size20 = new("font", 20, FontStyle.Normal, 1f);

    private static string[] Lines(string markup, float width, TextSettings? settings = null)
    {
        var doc = RichText.Parse(markup);
        var lines = new List<TextLine>();
        // Lines holds positions, so the text of a line has to be cut from the same document that
        // was laid out.
        TextLayout.Layout(doc, settings ?? Size20, Measurer, width, lines);
        return lines.Select(l => doc.PlainText.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// With 10 units a character, "one two" is exactly 70 wide and still fits a box of 70. At 40,
    /// "three" needs 50 and is cut after four characters. The space at a break belongs to neither
    /// line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one two three", 70f, new[] { "one two", "three" })]
    [InlineData("one two three", 50f, new[] { "one", "two", "three" })]
    [InlineData("one two three", 40f, new[] { "one", "two", "thre", "e" })]
    [InlineData("abcdefgh", 30f, new[] { "abc", "def", "gh" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    // A no-break space holds its neighbours together.
    [InlineData("10\u00A0000 kg", 70f, new[] { "10\u00A0000", "kg" })]
    [InlineData("10\u00A0000kg", 40f, new[] { "10\u00A00", "00kg" })]
    public void Lines_break_at_spaces_and_inside_words_too_long(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Size_tags_widen_characters_and_raise_their_line()
    {
        var doc = RichText.Parse("ab<size=40>cd</size>\nef");
        var lines = new List<TextLine>();
        TextLayout.Layout(doc, Size20 with { LineSpacing = 1.5f }, Measurer, float.PositiveInfinity, lines);
        Assert.Equal(2, lines.Count);
        // Two characters at size 20 give 2 * 10 and two at size 40 give 2 * 20.
        Assert.Equal(20f + 40f, lines[0].Width);
        // The largest size on the line sets its height: 40 * 1.5 = 60, while the second line keeps
        // 20 * 1.5 = 30.
        Assert.Equal(60f, lines[0].Height);
        Assert.Equal(30f, lines[1].Height);
    }

    [Fact]
    public void Text_reports_preferred_sizes_and_truncates_lines_that_do_not_fit()
    {
        using var scene = new UiScene();
        scene.Ui.TextMeasurer = Measurer;
        var rt = UiScene.Rect(scene.Canvas(), "t", 100, 100, 70, 45);
        var text = UiScene.With<Text>(rt);
        text.fontSize = 20;
        text.text = "one two <b>three</b>";
        // The preferred width is that of the unwrapped text without its tags: 13 characters * 10.
        Assert.Equal(130f, text.preferredWidth);
        // The preferred height does depend on the box width: at 70 the text wraps into two lines
        // of 20, which a box height of 45 can show.
        Assert.Equal(40f, text.preferredHeight);
        Assert.Equal(2, text.GetShownLines().Count);
        // A height of 30 has room for one line of 20 but not for two.
        rt.sizeDelta = new System.Numerics.Vector2(70, 30);
        Assert.Single(text.GetShownLines());
        text.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(2, text.GetShownLines().Count);
        // Without horizontal wrapping the whole text is one line, whatever the box width.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(text.GetShownLines());
        text.supportRichText = false;
        Assert.Equal("one two <b>three</b>", text.document.PlainText);
    }

    /// <summary>
    /// MESSAGES has 8 characters: at 17 it is 8 * 8.5 = 68 wide, at 18 it would be 72. TWO and
    /// LINES are limited by height, 2 * 15 = 30. NOTIFICATIONS is 65 wide at 10 and 71.5 at 11.
    /// </summary>
    [Theory]
    // Measurer: 0.5 em a character, 1 em a line. Box 70 x 30, nominal size 20, smallest 10.
    [InlineData("ok", 20)]
    [InlineData("MESSAGES", 17)]
    [InlineData("NOTIFICATIONS", 10)]
    [InlineData("TWO\nLINES", 15)]
    public void Best_fit_shrinks_a_label_until_its_lines_fit_unbroken_and_keeps_its_preferred_size(string label, int shown)
    {
        using var scene = new UiScene();
        scene.Ui.TextMeasurer = Measurer;
        var rt = UiScene.Rect(scene.Canvas(), "t", 100, 100, 70, 30);
        var text = UiScene.With<Text>(rt);
        text.fontSize = 20;
        text.resizeTextMinSize = 10;
        text.text = label;
        Assert.Equal(20, text.settings.FontSize);

        text.resizeTextForBestFit = true;
        Assert.Equal(shown, text.settings.FontSize);
        // Shrinking must not wrap a word: the line count comes from the label's own line breaks.
        Assert.Equal(label.Contains('\n', StringComparison.Ordinal) ? 2 : 1, text.GetShownLines().Count);
        Assert.Equal(20, text.fontSize);
        // The preferred width stays based on the nominal size, 10 a character over the longest
        // line, so the shrunken size does not feed back into layout.
        Assert.Equal(text.text.Split('\n').Max(l => l.Length) * 10f, text.preferredWidth);

        // A wider box gives the nominal size back.
        rt.sizeDelta = new System.Numerics.Vector2(400, 100);
        Assert.Equal(20, text.settings.FontSize);
    }

    [Fact]
    public void Layout_passes_measure_a_text_again_only_after_its_text_or_its_wrapping_width_changed()
    {
        using var scene = new UiScene();
        var counting = new CountingMeasurer();
        scene.Ui.TextMeasurer = counting;
        var rt = UiScene.Rect(scene.Canvas(), "t", 100, 100, 70, 45);
        var text = UiScene.With<Text>(rt);
        text.fontSize = 20;
        text.text = "one two three";

        text.CalculateLayoutInputHorizontal();
        text.CalculateLayoutInputVertical();
        int first = counting.Calls;
        text.CalculateLayoutInputHorizontal();
        text.CalculateLayoutInputVertical();
        // The second pair of passes repeats the same inputs and must be answered from the earlier
        // measurement.
        Assert.Equal(first, counting.Calls);

        rt.sizeDelta = new System.Numerics.Vector2(40, 45);
        text.CalculateLayoutInputVertical();
        Assert.True(counting.Calls > first);
        // At width 40 the lines are "one", "two", "thre" and "e": 4 * 20 = 80.
        Assert.Equal(80f, text.preferredHeight);

        int second = counting.Calls;
        text.text = "one";
        text.CalculateLayoutInputHorizontal();
        Assert.True(counting.Calls > second);
        Assert.Equal(30f, text.preferredWidth);
    }

    /// <summary>
    /// Counts width measurements and leaves the results to the shared fixed-advance measurer; line
    /// height queries are not counted.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls;

        public float MeasureWidth(ReadOnlySpan<char> text, string font, int fontSize, FontStyle style)
        {
            Calls++;
            return Measurer.MeasureWidth(text, font, fontSize, style);
        }

        public float GetLineHeight(string font, int fontSize) => Measurer.GetLineHeight(font, fontSize);
    }
}
