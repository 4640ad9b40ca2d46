using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;

namespace Velthornix.Engine.Tests.Rendering;

public sealed class ColorGradingTests
{
    private static readonly Color s_orange = new(0.9f, 0.5f, 0.2f, 0.7f);

    // A table that turns every colour into its negative.
    private static ColorLut Negative(int n)
    {
        var strip = ColorLut.Identity(n).ToStrip();
        for (int i = 0; i < strip.Length; i += 4)
        {
            strip[i] = (byte)(255 - strip[i]);
            strip[i + 1] = (byte)(255 - strip[i + 1]);
            strip[i + 2] = (byte)(255 - strip[i + 2]);
        }
        return ColorLut.FromStrip(strip, n * n, n);
    }

    public static TheoryData<string, float, float> Cases => new()
    {
        // table, blend table, amount -> expected red of the orange
        { "none", 0f, 0.9f }, // a missing table is the identity
        { "identity", 0f, 0.9f },
        { "negative", 0f, 0.1f },
        { "negative", 1f, 0.9f }, // fully blended to the missing blend table: the identity
        { "negative", 0.5f, 0.5f },
        { "negative", float.NaN, 0.1f }, // not finite: no blend
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void GradingLooksUpBlendsAndTreatsAMissingTableAsIdentity(string table, float amount, float red)
    {
        var lut = table switch
        {
            "identity" => ColorLut.Identity(16),
            "negative" => Negative(16),
            _ => null,
        };
        var graded = ColorGradingFilter.Grade(s_orange, lut, null, amount);
        Assert.Equal(red, graded.r, 2);
        Assert.Equal(0.7f, graded.a);
    }

    [Fact]
    public void TheStripLayoutRoundTripsAndInterpolatesBetweenEntries()
    {
        var lut = ColorLut.FromStrip(Negative(4).ToStrip(), 16, 4);
        var c = lut.Sample(new Color(0.5f, 0.25f, 1f, 1f)); // between entries on red, green on the grid
        Assert.Equal(0.5f, c.r, 2);
        Assert.Equal(0.75f, c.g, 2);
        Assert.Equal(0f, c.b, 2);
        Assert.Throws<ArgumentException>(() => ColorLut.FromStrip(new byte[64 * 4], 8, 8));
    }

    [Theory]
    [InlineData(false, false, 0.5f, true)]
    [InlineData(false, true, 0f, true)] // a blend table blended in by nothing
    [InlineData(false, true, 0.5f, false)]
    [InlineData(true, false, 0f, false)]
    public void TheFilterIsIdentityWithoutATableToApply(bool lut, bool blend, float amount, bool identity)
    {
        using var host = new HeadlessHost();
        var filter = new GameObject("camera").AddComponent<ColorGradingFilter>();
        var texture = Texture2D.FromPng(PngOf16x4());
        filter.lutTexture = lut ? texture : null;
        filter.lutBlendTexture = blend ? texture : null;
        filter.blendAmount = amount;
        Assert.Equal(identity, filter.IsIdentity);
    }

    // The smallest valid PNG of 16x4 (the size is all the engine reads).
    private static byte[] PngOf16x4()
    {
        byte[] header = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 16, 0, 0, 0, 4, 8, 6, 0, 0, 0, 0, 0, 0, 0];
        return header;
    }
}
