using System.Globalization;

namespace Velthornix.Engine.Maths;

/// <summary>Conversions between <see cref="Color"/> and HTML-style colour text.</summary>
public static class ColorUtility
{
    private static readonly Dictionary<string, Color32> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color32(0xFF, 0x00, 0x00, 0xFF),
        ["cyan"] = new Color32(0x00, 0xFF, 0xFF, 0xFF),
        ["blue"] = new Color32(0x00, 0x00, 0xFF, 0xFF),
        ["darkblue"] = new Color32(0x00, 0x00, 0x8B, 0xFF),
        ["lightblue"] = new Color32(0xAD, 0xD8, 0xE6, 0xFF),
        ["purple"] = new Color32(0x80, 0x00, 0x80, 0xFF),
        ["yellow"] = new Color32(0xFF, 0xFF, 0x00, 0xFF),
        ["lime"] = new Color32(0x00, 0xFF, 0x00, 0xFF),
        ["fuchsia"] = new Color32(0xFF, 0x00, 0xFF, 0xFF),
        ["white"] = new Color32(0xFF, 0xFF, 0xFF, 0xFF),
        ["silver"] = new Color32(0xC0, 0xC0, 0xC0, 0xFF),
        ["grey"] = new Color32(0x80, 0x80, 0x80, 0xFF),
        ["black"] = new Color32(0x00, 0x00, 0x00, 0xFF),
        ["orange"] = new Color32(0xFF, 0xA5, 0x00, 0xFF),
        ["brown"] = new Color32(0xA5, 0x2A, 0x2A, 0xFF),
        ["maroon"] = new Color32(0x80, 0x00, 0x00, 0xFF),
        ["green"] = new Color32(0x00, 0x80, 0x00, 0xFF),
        ["olive"] = new Color32(0x80, 0x80, 0x00, 0xFF),
        ["navy"] = new Color32(0x00, 0x00, 0x80, 0xFF),
        ["teal"] = new Color32(0x00, 0x80, 0x80, 0xFF),
        ["aqua"] = new Color32(0x00, 0xFF, 0xFF, 0xFF),
        ["magenta"] = new Color32(0xFF, 0x00, 0xFF, 0xFF),
    };

    /// <summary>
    /// Parses "#RGB", "#RRGGBB", "#RRGGBBAA" (hex digits in either case) or one of the named colours
    /// (red, cyan, blue, darkblue, lightblue, purple, yellow, lime, fuchsia, white, silver, grey, black, orange,
    /// brown, maroon, green, olive, navy, teal, aqua, magenta; any case). Forms without alpha are opaque.
    /// </summary>
    /// <param name="htmlString">The text; surrounding spaces are not allowed.</param>
    /// <param name="color">The colour on success, <see cref="Color.clear"/> otherwise.</param>
    /// <returns>Whether the text was a colour.</returns>
    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        color = Color.clear;
        if (string.IsNullOrEmpty(htmlString))
            return false;

        if (htmlString[0] != '#')
        {
            if (!s_named.TryGetValue(htmlString, out Color32 named))
                return false;
            color = named;
            return true;
        }

        ReadOnlySpan<char> hex = htmlString.AsSpan(1);
        int r, g, b, a = 255;
        switch (hex.Length)
        {
            case 3:
                if (!TryHexDigit(hex[0], out r) || !TryHexDigit(hex[1], out g) || !TryHexDigit(hex[2], out b))
                    return false;
                // #RGB doubles each digit: #F80 is #FF8800.
                r *= 17;
                g *= 17;
                b *= 17;
                break;
            case 6:
            case 8:
                if (!TryHexByte(hex[0..2], out r) || !TryHexByte(hex[2..4], out g) || !TryHexByte(hex[4..6], out b))
                    return false;
                if (hex.Length == 8 && !TryHexByte(hex[6..8], out a))
                    return false;
                break;
            default:
                return false;
        }

        color = new Color32((byte)r, (byte)g, (byte)b, (byte)a);
        return true;
    }

    /// <summary>The colour as six upper-case hex digits "RRGGBB", without a leading "#".</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}");
    }

    /// <summary>The colour as eight upper-case hex digits "RRGGBBAA", without a leading "#".</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }

    private static bool TryHexByte(ReadOnlySpan<char> pair, out int value)
    {
        value = 0;
        if (!TryHexDigit(pair[0], out int high) || !TryHexDigit(pair[1], out int low))
            return false;
        value = high * 16 + low;
        return true;
    }

    private static bool TryHexDigit(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }
}
