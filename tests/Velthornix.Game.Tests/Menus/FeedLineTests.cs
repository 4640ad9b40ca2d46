/*
 * Checks the kill feed and its timed lines at three levels. The first test runs a whole battle,
 * kills two bots under an attacker id that has no ship, and compares the feed and the log
 * afterwards. The timing tests need just a headless host and one line object, whose life is
 * measured by stepping frames of a sixtieth of a second. The layout test builds the feed on a bare
 * canvas, fills the feed's own template line, and works out from the measured text widths where
 * the glyphs fall.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Match;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// The kill feed's kills whose attacker has no ship (no line, one warning per missing view), and the HUD's timed
/// lines: 5 s of life plus the 1 s of their ending, or gone at once through <c>CustomHide(0)</c>; the feed's lines keep
/// their texts apart.
/// </summary>
public sealed class FeedLineTests
{
    /// <summary>
    /// Finds the feed through the HUD singleton, so it has to run inside the pilot's world, as the
    /// callers do with pilot.Read.
    /// </summary>
    private static UIKillLogText2[] FeedLines() =>
        HUDController.Instance!.GetComponentInChildren<UIKillLogController>()!.GetComponentsInChildren<UIKillLogText2>();

    [Fact]
    public async Task Kills_by_a_view_with_no_ship_add_no_line_and_warn_once_for_that_view()
    {
        const int Missing = 987_654;
        await using var h = await GameHarness.StartAsync();
        var pilot = ShippedScenes.Battle(h);
        var log = pilot.Read(() => new WorldLogSink());
        try
        {
            // Takes living bots that this pilot controls, since the damage below is applied
            // through the local object.
            int[] bots = pilot.Read(() => SpaceShipNetworkBehaviour.AllShips
                .Where(s => s && s.IsBotUnderMyControl() && !s.GetOwner()!.IsDeath()).Take(2).Select(s => s.GetNetworkId()).ToArray());
            // Two victims are needed: the second kill is what shows that the warning isn't
            // repeated.
            Assert.Equal(2, bots.Length);
            int before = pilot.Read(() => FeedLines().Length);
            // Subscribed after the feed, so it hears each accepted kill once the feed has had it.
            var accepted = new List<int>();
            // Held in a variable so that the very same delegate can be unsubscribed after the
            // loop.
            Action<int, int, short> probe = (attacker, victim, _) => accepted.Add(victim);
            pilot.Run(() => PhotonNetworkBehaviour.KillAccepted += probe);
            foreach (var bot in bots)
            {
                pilot.Run(() => PhotonUtilities.FindLocalObject(bot)!.GetOwner()!.ApplyDamage(new AttackArgs(1e6f, Vector3.Zero, Vector3.UnitZ, bot, Missing)));
                // Waits for this kill before dealing the next, so the two reach the feed one after
                // the other.
                h.Eventually("the bot's kill is accepted", () => pilot.Read(() => accepted.Contains(bot)), detail: pilot.Describe);
            }
            pilot.Run(() => PhotonNetworkBehaviour.KillAccepted -= probe);
            // Gives a line that turns up some frames late the time to be counted.
            h.Steps.RunFrames(20);
            h.Check("no line for either kill", () => pilot.Read(() => FeedLines().Length) == before);
            h.Check("one warning names the missing view", () => log.Entries.Count(e => e.Level == LogLevel.Warning
                && e.Text.Contains($"view {Missing} has no ship", StringComparison.Ordinal)) == 1,
                () => string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text)));
        }
        finally
        {
            pilot.Run(log.Dispose);
        }
    }

    public static TheoryData<bool> Endings => [false, true];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_timed_line_lives_five_seconds_and_its_one_second_ending(bool customHide)
    {
        using var host = new HeadlessHost();
        var line = new GameObject("line").AddComponent<UIKillLogText>();
        line.SetDelay(5f, customHide);
        // 354 frames are 5.9 s, just short of the 5 s of life plus 1 s of ending.
        host.StepFrames(354, 1f / 60f);
        Assert.True(line, "gone before 5.9 s");
        // Twelve more make 366 frames, or 6.1 s, so the end is pinned to within 0.1 s either side
        // of 6 s.
        host.StepFrames(12, 1f / 60f);
        Assert.False(line, "still there after 6.1 s");
    }

    [Fact]
    public void A_timed_line_hidden_with_no_delay_is_gone_at_once()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("line").AddComponent<UIKillLogText>();
        // With a delay this long the timer can't be what removes the line.
        line.SetDelay(9999f, true);
        host.StepFrames(2, 1f / 60f);
        // The line stops being shown within the call itself, while the object is checked for being
        // gone after one more frame.
        line.CustomHide(0f);
        Assert.False(line.IsShown);
        host.StepFrames(1, 1f / 60f);
        Assert.False(line, "still there a frame after CustomHide(0)");
    }

    // A kill between two pilots with long ship names, a join, and a crash (the whole text in the action).
    public static TheoryData<string, string, string> Lines => new()
    {
        { "Sigrid Hale (MARS INTERCEPTOR VIPER-MK1)", "destroyed by", "Rasmus Tor (USI INTERCEPTOR UBK-1A-V3-MK1)" },
        { "Farrah Quist", "joined the battle", "" },
        { "", "Halcyon crashed (UBK-1A-V3-MK1)", "" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_feed_lines_texts_are_drawn_apart_and_inside_the_feed(string player1, string action, string player2)
    {
        using var host = new HeadlessHost();
        // About the shipped bold font's advance.
        UISystem.For(host.World).TextMeasurer = new FixedAdvanceTextMeasurer(0.62f, 1.2f);
        var canvas = new GameObject("HUD");
        canvas.AddComponent<Canvas>();
        var feed = HUDCanvasBuilder.KillFeed(canvas);
        var line = feed.textTemplate!;
        line.Init(player1, Color.green, action, player2, Color.red);
        var feedRect = RectTransform.Of(feed.gameObject).GetWorldRect();
        var drawn = new List<(string Text, Rect Box)>();
        foreach (var text in new[] { line.playerText1!, line.actionText!, line.playerText2! })
        {
            // A join or a crash leaves some texts empty; they draw nothing and so have no box to
            // compare.
            if (!text.gameObject.activeSelf || text.text.Length == 0)
            {
                continue;
            }
            var lines = text.GetShownLines();
            Assert.True(lines.Count == 1, $"'{text.text}' shows {lines.Count} lines");
            var box = text.rectTransform.GetWorldRect();
            float width = lines[0].Width;
            // The box is that of the drawn glyphs, not of the whole rect. A text that isn't
            // centred is measured from the right edge: in a rect from 0 to 200, a width of 50
            // starts at 75 when centred and at 150 otherwise.
            float left = text.alignment == TextAnchor.MiddleCenter ? box.center.X - width / 2f : box.xMax - width;
            // Keeps a long name from passing the checks below by shrinking until it can't be read.
            Assert.True(text.settings.FontSize >= 12, $"'{text.text}' shrinks to {text.settings.FontSize}");
            drawn.Add((text.text, new Rect(left, box.y, width, box.height)));
        }
        foreach (var (text, box) in drawn)
        {
            Assert.True(box.xMin >= feedRect.xMin - 0.5f && box.xMax <= feedRect.xMax + 0.5f, $"'{text}' leaves the feed");
            // Texts are told apart by their content, so the texts within one case must differ from
            // each other.
            foreach (var (other, otherBox) in drawn.Where(d => d.Text != text))
            {
                Assert.False(box.Overlaps(otherBox), $"'{text}' runs into '{other}'");
            }
        }
    }
}
