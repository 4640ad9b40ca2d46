/*
 * Pins down the pure helpers behind the scoreboard and the feed: the leave countdown, the
 * efficiency ratio and the cleaning of names. They are called directly with plain values, so no
 * scene or test world is built.
 */
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;

namespace Velthornix.Game.Tests.Menus;

/// <summary>The scoreboard's figures and the names it and the feed show.</summary>
public sealed class BattleMenuFiguresTests
{
    public static TheoryData<float, int> LeaveTimes => new()
    {
        { 12.9f, 12 },
        { 0.99f, 0 },
        { 30f, 30 },
        { -3f, 0 },
        { float.NaN, 0 },
        { float.PositiveInfinity, 0 },
        { float.NegativeInfinity, 0 },
    };

    [Theory]
    [MemberData(nameof(LeaveTimes))]
    public void The_countdown_shows_whole_seconds_cut_toward_zero_and_0_for_a_time_that_is_negative_or_not_finite(float remaining, int shown)
        => Assert.Equal(shown, UIBattleResultsTable.LeaveSeconds(remaining));

    /// <summary>
    /// The third row pairs zero kills with deaths and the first mixes both, 3 / (3 + 1) = 0.75.
    /// With neither, a plain division would give NaN, so 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0.75f)]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 4, 0f)]
    [InlineData(5, 0, 1f)]
    public void Efficiency_is_kills_over_kills_and_deaths_and_0_with_neither(int kills, int deaths, float efficiency)
        => Assert.Equal(efficiency, UIPlayerTableInfo.Efficiency(kills, deaths), 5);

    /// <summary>
    /// The guard is a zero-width space placed after "&lt;", which stops the text from being read as
    /// a tag. In the last row 26 characters are cut to 24, ending in "&lt;", and the guard then
    /// makes 25.
    /// </summary>
    public static TheoryData<string?, string> Nicknames => new()
    {
        { null, "" },
        { "Ace", "Ace" },
        { "<color=red>Boss</color>", "<" + RichText.ZeroWidthSpace + "color=red>Boss<" + RichText.ZeroWidthSpace + "/color>" },
        { "Tab\tNew\nLine\u0007", "TabNewLine" },
        { new string('x', 30), new string('x', 24) },
        // The cut comes before the escape, so an escaped "<" never loses its guard.
        { new string('x', 23) + "<b>", new string('x', 23) + "<" + RichText.ZeroWidthSpace },
    };

    [Theory]
    [MemberData(nameof(Nicknames))]
    public void Nicknames_lose_control_characters_are_cut_at_24_and_show_literally(string? nickname, string shown)
        => Assert.Equal(shown, BattleNames.Nickname(nickname));

    /// <summary>
    /// 33 characters go in and 34 come out.
    /// </summary>
    [Fact]
    public void Catalogue_names_are_escaped_but_not_cut()
    {
        var name = new string('y', 30) + "<i>";
        Assert.Equal(new string('y', 30) + "<" + RichText.ZeroWidthSpace + "i>", BattleNames.Literal(name));
    }
}
