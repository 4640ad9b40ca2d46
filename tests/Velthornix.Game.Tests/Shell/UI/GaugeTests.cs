/*
 * Tests the radial gauge, which shows a base value and animates to a compared one with a signed
 * percentage, a fill and a colour. Gauge builds the object with its labels and marker, Init sets
 * the base, and Compare sets the targets that the animation then approaches as the host runs. The
 * animation speed is 0.25 and the tests allow 0.5 s, after which the shown values must have
 * reached their targets.
 */
using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

public sealed class GaugeTests
{
    private static readonly Color Good = new(0f, 1f, 0f, 1f);
    private static readonly Color Bad = new(1f, 0f, 0f, 1f);
    private static readonly Color Normal = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Needs an open UiHost. The parts are assigned while activation is suspended, so the gauge
    /// never wakes with missing labels.
    /// </summary>
    private static UIRadialInfo Gauge()
    {
        var root = new GameObject("gauge");
        UIRadialInfo gauge;
        using (EngineWorld.Current.SuspendActivation())
        {
            gauge = root.AddComponent<UIRadialInfo>();
            gauge.mainLabel = Part<Text>(root, "name");
            gauge.valueLabel = Part<Text>(root, "value");
            gauge.percentValueLabel = Part<Text>(root, "percent");
            gauge.radialMarker = Part<Image>(root, "marker");
            // Fill amount and direction affect only an image of the filled type.
            gauge.radialMarker.type = ImageType.Filled;
            gauge.animationSpeed = 0.25f;
            gauge.positiveColor = Good;
            gauge.negativeColor = Bad;
            gauge.normalColor = Normal;
        }
        EngineWorld.Current.ActivateTree(root);
        return gauge;
    }

    private static T Part<T>(GameObject root, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Formats with the current culture, so the expected texts follow the decimal separator of the
    /// machine that runs the tests.
    /// </summary>
    private static string F2(float v) => v.ToString("F2", CultureInfo.CurrentCulture);

    /// <summary>
    /// The change is (compared - base) / base, so 80 against 100 gives -0.2. The fill takes its
    /// size, 0.2, and a rise runs clockwise. Inversion swaps only the colours: a fall is then good
    /// and a rise bad.
    /// </summary>
    public static TheoryData<float, float, bool, string, float, bool, string> Comparisons => new()
    {
        // base, compared, inverted -> percent text, fill, clockwise, target colour.
        { 100f, 125f, false, "+25%", 0.25f, true, "good" },
        { 100f, 80f, true, "-20%", 0.2f, false, "good" },
        { 100f, 80f, false, "-20%", 0.2f, false, "bad" },
        { 100f, 150f, true, "+50%", 0.5f, true, "bad" },
        { 200f, 200f, false, "0%", 0f, false, "normal" },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void A_comparison_animates_to_the_signed_change(float baseValue, float compared, bool invert, string percent, float fill, bool clockwise, string colour)
    {
        using var host = new UiHost();
        var g = Gauge();
        host.Step();
        g.Init("MASS", baseValue, "", invert);
        Assert.Equal(F2(baseValue), g.valueLabel!.text);
        Assert.False(g.radialMarker!.gameObject.activeSelf);
        g.Compare(compared);
        // Equal values leave nothing to compare, so marker and percentage stay hidden, and the
        // percentage text is checked only when it is visible.
        Assert.Equal(compared != baseValue, g.radialMarker.gameObject.activeSelf);
        Assert.Equal(compared != baseValue, g.percentValueLabel!.gameObject.activeSelf);
        host.Run(0.5f);
        // A null animation shows that it ended by itself and was not merely close to its target.
        Assert.Null(g.m_currnetAnimation);
        Assert.Equal("MASS", g.mainLabel!.text);
        Assert.Equal(F2(compared), g.valueLabel.text);
        if (compared != baseValue)
        {
            Assert.Equal(percent, g.percentValueLabel.text);
        }
        Assert.Equal(fill, g.radialMarker.fillAmount, 4);
        Assert.Equal(clockwise, g.radialMarker.fillClockwise);
        var expected = colour switch { "good" => Good, "bad" => Bad, _ => Normal };
        Assert.Equal(expected, g.m_targetColor);
    }

    [Fact]
    public void A_zero_base_shows_no_change_but_still_animates_the_value()
    {
        using var host = new UiHost();
        var g = Gauge();
        g.Init(0f);
        g.Compare("", 40f, "");
        // A percentage of a zero base is undefined, so the change is held at 0 and the marker
        // stays hidden, while the value still moves to 40.
        Assert.Equal(0f, g.m_targetPercentValue);
        Assert.False(g.radialMarker!.gameObject.activeSelf);
        host.Run(0.5f);
        Assert.Equal(F2(40f), g.valueLabel!.text);
        Assert.Equal(Normal, g.m_targetColor);
    }

    [Fact]
    public void The_short_comparison_drops_the_postfix_and_keeps_the_name()
    {
        using var host = new UiHost();
        var g = Gauge();
        g.Init("SHIELD", 50f, "%");
        Assert.Equal(F2(50f) + "%", g.valueLabel!.text);
        // The one-argument form replaces the "%" postfix with none but leaves the name alone. The
        // change is (75 - 50) / 50, or +50%.
        g.Compare(75f);
        host.Run(0.5f);
        Assert.Equal(F2(75f), g.valueLabel.text);
        Assert.Equal("SHIELD", g.mainLabel!.text);
        Assert.Equal("+50%", g.percentValueLabel!.text);
    }

    [Fact]
    public void A_new_comparison_continues_from_the_values_reached()
    {
        using var host = new UiHost();
        var g = Gauge();
        g.Init(100f);
        g.Compare(200f);
        host.Run(0.125f);
        float reached = g.m_currentValue;
        // The bounds lie just inside 100 and 200, so the value must have left the start without
        // arriving.
        Assert.InRange(reached, 100.001f, 199.999f);
        g.Compare(50f);
        host.Step();
        // The value must turn back from where it was; a jump to the old target of 200 would exceed
        // the upper bound.
        Assert.InRange(g.m_currentValue, 50f, reached);
        host.Run(0.5f);
        Assert.Equal(50f, g.m_currentValue, 3);
        // The percentage refers to the base of 100 and not to the value reached: (50 - 100) / 100.
        Assert.Equal("-50%", g.percentValueLabel!.text);
    }

    [Fact]
    public void A_comparison_on_an_inactive_gauge_switches_the_parts_but_moves_nothing()
    {
        using var host = new UiHost();
        var g = Gauge();
        g.Init(100f);
        g.gameObject.SetActive(false);
        g.Compare(150f);
        host.Run(0.5f);
        // activeSelf ignores inactive parents, so it shows that the marker was switched on
        // although the gauge itself is off.
        Assert.True(g.radialMarker!.gameObject.activeSelf);
        Assert.Equal(100f, g.m_currentValue);
        Assert.Equal(F2(100f), g.valueLabel!.text);
    }

    [Fact]
    public void Reset_and_default_return_to_rest()
    {
        using var host = new UiHost();
        var g = Gauge();
        g.Init("HULL", 80f, "");
        g.Compare(120f);
        host.Run(0.5f);
        // Reset drops the comparison but keeps the base: value and target return to 80 and both
        // percentages to 0.
        g.Reset();
        Assert.Equal((80f, 80f, 0f, 0f), (g.m_currentValue, g.m_targetValue, g.m_currentPercentValue, g.m_targetPercentValue));
        Assert.Equal(0f, g.radialMarker!.fillAmount);
        Assert.False(g.radialMarker.fillClockwise);
        Assert.False(g.percentValueLabel!.gameObject.activeSelf);
        Assert.Equal(F2(80f), g.valueLabel!.text);
        Assert.Equal(Normal, g.valueLabel.color);
        // This goes further than Reset and clears the name and the base value too.
        g.SetDefaultValue();
        Assert.Equal(("-", "0.00"), (g.mainLabel!.text, g.valueLabel.text));
        Assert.Equal(0f, g.m_baseValue);
    }

    [Theory]
    [InlineData(0.3f, 0.3f, true)]
    [InlineData(-0.3f, 0.3f, false)]
    [InlineData(0f, 0f, false)]
    public void The_radial_fill_shows_size_and_direction(float percent, float fill, bool clockwise)
    {
        using var host = new UiHost();
        var g = Gauge();
        // The fill takes the absolute size and the sign gives the direction, with zero counting as
        // not clockwise. Inversion is on in all three cases and alters neither.
        g.SetRadialLabel(percent, invert: true);
        Assert.Equal((fill, clockwise), (g.radialMarker!.fillAmount, g.radialMarker.fillClockwise));
    }
}
