/*
 * Checks how rich-text markup becomes plain text plus styled runs. Markup goes through
 * RichText.Parse, and Describe flattens the resulting runs into one string, so a single comparison
 * covers the text, the run boundaries and the styles. The remaining tests look at the plain text
 * and runs directly: tags that cannot apply must stay visible as characters, and escaped text must
 * come back unchanged without affecting the style around it.
 */
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>Renders runs as "text[flags]" where flags are b, i, a colour's hex and s+size.</summary>
    private static string Describe(RichTextDocument doc) => string.Join("|", doc.Runs.Select(r =>
    {
        // Run positions index the plain text, from which applied tags are already gone, not the
        // markup.
        string text = doc.PlainText.Substring(r.Start, r.Length);
        var flags = new List<string>();
        if (r.Bold)
        {
            flags.Add("b");
        }
        if (r.Italic)
        {
            flags.Add("i");
        }
        if (r.Color is Color c)
        {
            flags.Add("#" + ColorUtility.ToHtmlStringRGBA(c));
        }
        // A size of 0 means that no size tag covers the run, so it adds no flag.
        if (r.Size > 0)
        {
            flags.Add("s" + r.Size);
        }
        return flags.Count == 0 ? text : $"{text}[{string.Join(",", flags)}]";
    }));

    [Theory]
    [InlineData("plain", "plain")]
    // An escape mark counts only after a "<": elsewhere it is a character of the text.
    [InlineData("a\u200B > b", "a\u200B > b")]
    [InlineData("a <b>bold</b> c", "a |bold[b]| c")]
    [InlineData("<B>x</b><I>y</I>", "x[b]|y[i]")]
    [InlineData("<b>a<i>b</i>c</b>", "a[b]|b[b,i]|c[b]")]
    [InlineData("<color=red>r</color>", "r[#FF0000FF]")]
    [InlineData("<COLOR=#00FF0080>g</color>", "g[#00FF0080]")]
    [InlineData("<color=\"blue\">q</color>", "q[#0000FFFF]")]
    [InlineData("<size=30>big<size=10>small</size></size>", "big[s30]|small[s10]")]
    [InlineData("<color=red>a<color=#0000FF>b</color>c</color>", "a[#FF0000FF]|b[#0000FFFF]|c[#FF0000FF]")]
    // Misnested tags: each closing tag closes the latest open tag of its kind.
    [InlineData("<b>a<i>b</b>c</i>", "a[b]|b[b,i]|c[i]")]
    public void Tags_style_runs(string markup, string expected) => Assert.Equal(expected, Describe(RichText.Parse(markup)));

    [Theory]
    [InlineData("<u>x</u>")]
    [InlineData("a < b > c")]
    [InlineData("<b>never closed")]
    [InlineData("closed</b> only")]
    [InlineData("<color=nocolour>x</color>")]
    [InlineData("<color=#12345>x</color>")]
    [InlineData("<size=-4>x</size>")]
    [InlineData("<size=big>x</size>")]
    [InlineData("<b=1>x</b>")]
    [InlineData("<color>x</color>")]
    [InlineData("<b")]
    public void Unknown_malformed_and_unmatched_tags_are_literal(string markup)
    {
        var doc = RichText.Parse(markup);
        Assert.Equal(markup, doc.PlainText);
        // Keeping the characters is not enough: a rejected tag must leave no style behind either.
        Assert.All(doc.Runs, r => Assert.False(r.Bold || r.Italic || r.Color.HasValue || r.Size > 0));
    }

    [Fact]
    public void Unmatched_tag_stays_literal_while_a_matched_one_applies()
    {
        var doc = RichText.Parse("<b>a<i>b</b>");
        Assert.Equal("a<i>b", doc.PlainText);
        // The unmatched italic tag stays inside the bold run as text and does not split it.
        Assert.Equal("a<i>b[b]", Describe(doc));
    }

    [Theory]
    [InlineData("<b>not bold</b>")]
    [InlineData("<color=red>x</color> <size=99>")]
    [InlineData("<\u200Bb>already odd")]
    [InlineData("no tags at all")]
    [InlineData("")]
    public void Escaped_text_shows_exactly_as_given_with_no_styling(string untrusted)
    {
        // The surrounding bold pair is a probe: if a closing tag in the escaped text took effect,
        // part of the text would lose its bold and the check on the runs would fail.
        string markup = "<b>" + RichText.Escape(untrusted) + "</b>";
        var doc = RichText.Parse(markup);
        Assert.Equal(untrusted, doc.PlainText);
        Assert.All(doc.Runs, r => Assert.True(r.Bold && !r.Italic && r.Color is null && r.Size == 0));
    }
}
