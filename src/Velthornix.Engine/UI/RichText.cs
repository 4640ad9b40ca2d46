/*
 * Turns markup into plain text and styled runs in three passes over one token list. Tokenize cuts
 * the string into text and tag tokens that hold only index ranges and parsed values, MatchTags
 * then pairs closing tags with opening ones by marking those tokens in place, and Build walks the
 * list once more to emit characters and runs. Build relies on the marks, because a tag left
 * unmatched is written out like text. Escape works on the input side: it breaks up every "<" with
 * a mark that no tag name matches and that AppendLiteral later removes.
 */
using System.Globalization;
using System.Text;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.UI;

/// <summary>
/// The interface's rich-text markup: &lt;b&gt;, &lt;i&gt;, &lt;color=NAME|#RRGGBB|#RRGGBBAA&gt; and &lt;size=N&gt;,
/// each closed by its closing tag, names matched in any case. Tags may nest; a closing tag closes the latest
/// open tag of its kind. A tag that is unknown, malformed, unopened or never closed is shown as literal text.
/// </summary>
/// <remarks>
/// Text from servers or other players must go through <see cref="Escape"/> before it is put into rich text, so
/// it cannot restyle the interface. An escaped "&lt;" is followed by a zero-width space, which the parser
/// drops, so the shown text equals the original.
/// </remarks>
public static class RichText
{
    /// <summary>The zero-width space that follows an escaped "&lt;".</summary>
    public const char ZeroWidthSpace = '\u200B';

    /// <summary>Makes <paramref name="text"/> show literally inside rich text: no tag in it takes effect.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        if (!text.Contains('<'))
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            sb.Append(c);
            if (c == '<')
            {
                // "<b>" becomes "<", the mark, then "b>", so the name read by TryParseTag starts
                // with the mark and matches nothing. A "<" at the very end gets one too, which
                // keeps it from forming a tag with markup appended after it.
                sb.Append(ZeroWidthSpace);
            }
        }
        return sb.ToString();
    }

    /// <summary>Splits markup into plain text and styled runs.</summary>
    public static RichTextDocument Parse(string? markup)
    {
        if (string.IsNullOrEmpty(markup))
        {
            return RichTextDocument.Empty;
        }
        if (!markup.Contains('<'))
        {
            // No tag and no escape mark can be in it: the text shows as it is, in one unstyled run.
            return RichTextDocument.Plain(markup);
        }
        var tokens = Tokenize(markup);
        MatchTags(tokens);
        return Build(markup, tokens);
    }

    /// <summary>The text without any markup (literal tags kept, escape marks dropped).</summary>
    public static string StripTags(string? markup) => Parse(markup).PlainText;

    private enum TagKind
    {
        Text,
        Open,
        Close,
    }

    private enum TagType
    {
        /// <summary>
        /// The default value, so text tokens carry it; in TryParseTag it means the name is not a
        /// known tag.
        /// </summary>
        None,
        Bold,
        Italic,
        Color,
        Size,
    }

    /// <summary>
    /// Start is inclusive and End exclusive, both indexes into the markup. Partner is set only on a
    /// matched closing tag and holds the list index of its opening tag; read it only when Matched
    /// is true, since 0 is also a valid index.
    /// </summary>
    private struct Token
    {
        public TagKind Kind;
        public TagType Type;
        public int Start;
        public int End;
        public Color ColorValue;
        public int SizeValue;
        public bool Matched;
        public int Partner;
    }

    private static List<Token> Tokenize(string s)
    {
        var tokens = new List<Token>();
        int textStart = 0;
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<' && TryParseTag(s, i, out Token tag))
            {
                if (i > textStart)
                {
                    tokens.Add(new Token { Kind = TagKind.Text, Start = textStart, End = i });
                }
                tokens.Add(tag);
                i = tag.End;
                textStart = i;
            }
            else
            {
                // A "<" that starts no valid tag is passed over by one character only, so a tag
                // right behind it is still found: in "<<b>" the try at 0 fails on the name "<b"
                // and the try at 1 succeeds.
                i++;
            }
        }
        if (textStart < s.Length)
        {
            tokens.Add(new Token { Kind = TagKind.Text, Start = textStart, End = s.Length });
        }
        return tokens;
    }

    private static bool TryParseTag(string s, int start, out Token tag)
    {
        tag = default;
        int close = s.IndexOf('>', start + 1);
        if (close < 0)
        {
            return false;
        }
        ReadOnlySpan<char> body = s.AsSpan(start + 1, close - start - 1);
        bool closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
        }
        ReadOnlySpan<char> name = body;
        ReadOnlySpan<char> value = default;
        bool hasValue = false;
        int eq = body.IndexOf('=');
        if (eq >= 0)
        {
            name = body[..eq];
            value = body[(eq + 1)..];
            hasValue = true;
        }
        // The comparison must stay ordinal: a culture-sensitive one may ignore zero-width
        // characters, and an escaped tag would then match. Nothing is trimmed, so "<b >" is no
        // tag.
        TagType type = name.Equals("b", StringComparison.OrdinalIgnoreCase) ? TagType.Bold
            : name.Equals("i", StringComparison.OrdinalIgnoreCase) ? TagType.Italic
            : name.Equals("color", StringComparison.OrdinalIgnoreCase) ? TagType.Color
            : name.Equals("size", StringComparison.OrdinalIgnoreCase) ? TagType.Size
            : TagType.None;
        if (type == TagType.None)
        {
            return false;
        }
        tag = new Token { Kind = closing ? TagKind.Close : TagKind.Open, Type = type, Start = start, End = close + 1 };
        if (closing)
        {
            // A closing tag takes no value: "</color=red>" is shown literally and closes nothing.
            return !hasValue;
        }
        switch (type)
        {
            case TagType.Bold:
            case TagType.Italic:
                return !hasValue;
            case TagType.Color:
                if (!hasValue || !TryParseColor(Unquote(value), out Color c))
                {
                    return false;
                }
                tag.ColorValue = c;
                return true;
            default:
                // NumberStyles.None accepts digits alone, so signs, spaces and overflowing numbers
                // fail. Zero is refused because a run uses size 0 for the text's own size.
                if (!hasValue || !int.TryParse(Unquote(value), NumberStyles.None, CultureInfo.InvariantCulture, out int size) || size <= 0)
                {
                    return false;
                }
                tag.SizeValue = size;
                return true;
        }
    }

    /// <summary>
    /// Strips one pair of equal quotes. The length check stops a lone quote from counting as both
    /// ends, which would make the slice throw.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        // After "#" only 6 or 8 characters pass, so a short form such as "#FFF" (length 4) is
        // refused before ColorUtility sees it.
        if (value.Length > 0 && value[0] == '#' && value.Length != 7 && value.Length != 9)
        {
            return false;
        }
        return ColorUtility.TryParseHtmlString(value.ToString(), out color);
    }

    private static void MatchTags(List<Token> tokens)
    {
        var open = new List<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.Kind == TagKind.Open)
            {
                open.Add(i);
            }
            else if (t.Kind == TagKind.Close)
            {
                // Searching from the latest open tag skips other kinds without closing them, so
                // tags may cross: in "<b><i></b></i>" the "</b>" takes token 0 and leaves the
                // italic tag open for token 3.
                for (int k = open.Count - 1; k >= 0; k--)
                {
                    int o = open[k];
                    if (tokens[o].Type == t.Type)
                    {
                        var ot = tokens[o];
                        ot.Matched = true;
                        // The list hands out copies of the struct, so a change is lost unless it
                        // is written back.
                        tokens[o] = ot;
                        t.Matched = true;
                        t.Partner = o;
                        tokens[i] = t;
                        open.RemoveAt(k);
                        break;
                    }
                }
            }
        }
    }

    private static RichTextDocument Build(string s, List<Token> tokens)
    {
        var plain = new StringBuilder(s.Length);
        var runs = new List<RichTextRun>();
        // Token indexes of the tags in force, in the order they were opened. Removing one from the
        // middle keeps that order, which AddRun needs to let the innermost value win.
        var active = new List<int>();

        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.Matched)
            {
                if (t.Kind == TagKind.Open)
                {
                    active.Add(i);
                }
                else
                {
                    active.Remove(t.Partner);
                }
                continue;
            }
            int before = plain.Length;
            AppendLiteral(plain, s, t.Start, t.End);
            if (plain.Length > before)
            {
                AddRun(runs, before, plain.Length - before, tokens, active);
            }
        }
        return new RichTextDocument(plain.ToString(), runs);
    }

    private static void AppendLiteral(StringBuilder plain, string s, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            char c = s[i];
            plain.Append(c);
            // Only one mark is dropped per "<". Text that already held "<" and a zero-width space
            // has two after Escape and gets its own back.
            if (c == '<' && i + 1 < end && s[i + 1] == ZeroWidthSpace)
            {
                i++;
            }
        }
    }

    private static void AddRun(List<RichTextRun> runs, int start, int length, List<Token> tokens, List<int> active)
    {
        bool bold = false, italic = false;
        Color? color = null;
        int size = 0;
        // Later entries overwrite earlier ones, so an inner colour or size replaces the outer one,
        // while bold and italic only add up.
        foreach (int a in active)
        {
            var t = tokens[a];
            switch (t.Type)
            {
                case TagType.Bold:
                    bold = true;
                    break;
                case TagType.Italic:
                    italic = true;
                    break;
                case TagType.Color:
                    color = t.ColorValue;
                    break;
                case TagType.Size:
                    size = t.SizeValue;
                    break;
            }
        }
        var run = new RichTextRun(start, length, bold, italic, color, size);
        if (runs.Count > 0)
        {
            var last = runs[^1];
            // Zeroing Start and Length on both copies leaves just the style to compare. An
            // unclosed "a<b>c" arrives as pieces of 1, 3 and 1 characters and ends as one run of
            // length 5.
            if (last.Start + last.Length == start && last with { Start = 0, Length = 0 } == run with { Start = 0, Length = 0 })
            {
                runs[^1] = last with { Length = last.Length + length };
                return;
            }
        }
        runs.Add(run);
    }
}
