/*
 * Covers parsing and printing of HTML colours, conversion between float and byte channels, and
 * colour arithmetic. Parsed results are compared as Color32, so the float channels only have to
 * round to the right bytes. Clamping differs by operation, and the tests pin where it happens:
 * Lerp and the byte conversion clamp, while LerpUnclamped and addition may leave the 0 to 1 range.
 */
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Tests.Maths;

public class ColorTests
{
    /// <summary>
    /// Text without an alpha part gets 255. In the three-digit form each digit is doubled, so #F80
    /// becomes FF, 88, 00. The name green is 128 while lime is the full 255.
    /// </summary>
    public static TheoryData<string, byte, byte, byte, byte> GoodHtml => new()
    {
        { "#FF0000", 255, 0, 0, 255 },
        { "#00c8ffff", 0, 200, 255, 255 },
        { "#00B5FFFF", 0, 181, 255, 255 },
        { "#12345678", 0x12, 0x34, 0x56, 0x78 },
        { "#F80", 0xFF, 0x88, 0x00, 255 },
        { "#abc", 0xAA, 0xBB, 0xCC, 255 },
        { "white", 255, 255, 255, 255 },
        { "WHITE", 255, 255, 255, 255 },
        { "Red", 255, 0, 0, 255 },
        { "lime", 0, 255, 0, 255 },
        { "green", 0, 128, 0, 255 },
        { "grey", 128, 128, 128, 255 },
        { "darkblue", 0, 0, 139, 255 },
        { "lightblue", 173, 216, 230, 255 },
        { "orange", 255, 165, 0, 255 },
        { "aqua", 0, 255, 255, 255 },
        { "fuchsia", 255, 0, 255, 255 },
    };

    [Theory]
    [MemberData(nameof(GoodHtml))]
    public void TryParseHtmlString_accepts_hex_forms_and_names(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out Color color));
        Assert.Equal(new Color32(r, g, b, a), (Color32)color);
    }

    /// <summary>
    /// Only 3, 6 or 8 hex digits after the # pass, so 4, 7 and 10 digits fail. Spaces are not
    /// trimmed, and the spelling gray is refused although grey is accepted.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF0000")]
    [InlineData("#FF00")]
    [InlineData("#FF00000")]
    [InlineData("#FF0000FF00")]
    [InlineData("#GG0000")]
    [InlineData("# FF000")]
    [InlineData(" red")]
    [InlineData("gray")]
    [InlineData("rouge")]
    public void TryParseHtmlString_rejects_other_text(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out Color color));
        // A failed parse must still set the out value, to clear.
        Assert.Equal(Color.clear, color);
    }

    [Fact]
    public void Html_strings_round_trip()
    {
        var color = new Color32(0x00, 0xC8, 0xFF, 0x80);
        Assert.Equal("00C8FF", ColorUtility.ToHtmlStringRGB(color));
        Assert.Equal("00C8FF80", ColorUtility.ToHtmlStringRGBA(color));
        // The printed form has no leading #, so it has to be added before the text can be parsed
        // again.
        Assert.True(ColorUtility.TryParseHtmlString("#" + ColorUtility.ToHtmlStringRGBA(color), out Color back));
        Assert.Equal(color, (Color32)back);
    }

    /// <summary>
    /// A half channel gives 0.5 * 255 = 127.5, which must become 128; truncation would give 127.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(1f, 255)]
    [InlineData(2f, 255)]
    public void Color32_conversion_clamps_and_rounds(float channel, byte expected)
    {
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Lerp_clamps_and_operators_work_per_channel()
    {
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 2f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(new Color(1.5f, 1.5f, 1.5f, 1f), Color.LerpUnclamped(Color.black, Color.white, 1.5f));
        // Scaling by a number includes alpha, so 1 becomes 0.5.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.red * 0.5f);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), Color.cyan * Color.blue);
        // Addition does not clamp: the two alphas of 1 sum to 2.
        Assert.Equal(new Color(1f, 1f, 0f, 2f), Color.red + Color.green);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.red.WithAlpha(0.25f));
        Assert.Equal(Color.gray, Color.grey);
        Assert.Equal(0f, Color.clear.a);
    }
}
