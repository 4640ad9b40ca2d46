/*
 * Exercises UIPanelsBehaviour, which opens one panel by id and closes others according to each
 * panel's lists and flags, and the colours of CustomTab. Switcher builds the behaviour with named
 * panels, and Open turns the panels now showing into a string to compare. Plain switches are
 * checked straight after the call, while the faded one needs the overlays and time to run.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

public sealed class PanelTests
{
    private static (UIPanelsBehaviour Switcher, Dictionary<string, UIPanel> Panels) Switcher(params string[] names)
    {
        var switcher = new GameObject("switcher").AddComponent<UIPanelsBehaviour>();
        var panels = new Dictionary<string, UIPanel>();
        foreach (var name in names)
        {
            // The object's name serves as the panel's id. New objects start active, so the panels
            // all count as open until the first switch, which the faded test relies on.
            var panel = new UIPanel { Panel = new GameObject(name) };
            switcher.PanelsList.Add(panel);
            panels[name] = panel;
        }
        return (switcher, panels);
    }

    /// <summary>
    /// Follows the order of PanelsList, not the order of opening.
    /// </summary>
    private static string Open(UIPanelsBehaviour s) => string.Join(",", s.PanelsList.Where(p => p.GetPanelState()).Select(p => p.GetPanelId()));

    [Fact]
    public void Opening_a_panel_keeps_its_additional_panels_and_closes_the_rest_and_its_force_hidden_ones()
    {
        using var host = new UiHost();
        var (s, p) = Switcher("A", "B", "C", "D");
        var extra = new GameObject("extra");
        p["A"].additionPanels.Add(extra);
        // C is a panel of its own and also an addition to B, so opening B must leave it open while
        // A and D close.
        p["B"].additionPanels.Add(p["C"].Panel!);
        // Opened along with A, then closed by B because B lists it as force-hidden.
        p["B"].forceHidePanels.Add(extra);
        s.OpenCustomPanel("A");
        Assert.True(extra.activeSelf);
        s.OpenCustomPanel("B");
        Assert.Equal("B,C", Open(s));
        Assert.Same(p["B"], s.GetCurrentPanel());
        Assert.False(extra.activeSelf);
    }

    [Fact]
    public void A_panel_that_ignores_hiding_changes_only_when_forced()
    {
        using var host = new UiHost();
        var (s, p) = Switcher("A", "B");
        p["B"].ignoreHidding = true;
        s.OpenCustomPanel("A");
        // B stays open beside A although it was not asked for, since an ordinary switch does not
        // close it.
        Assert.Equal("A,B", Open(s));
        s.CloseAllPanels(false);
        Assert.Equal("B", Open(s));
        s.CloseAllPanels(true);
        Assert.Equal("", Open(s));
    }

    [Fact]
    public void The_main_panel_and_unknown_ids()
    {
        using var host = new UiHost();
        var (s, p) = Switcher("A", "B");
        // With no panel marked as main, the call selects nothing and does not throw.
        s.OpenMainPanel();
        Assert.Null(s.GetCurrentPanel());
        p["B"].isMainPanel = true;
        s.ReturnBack();
        Assert.Equal("B", Open(s));
        var e = Assert.Throws<NullReferenceException>(() => s.OpenCustomPanel("Z"));
        Assert.Equal("Currend panel by ID: Z is null", e.Message);
        // The failed lookup leaves the open panel as it was, so an unknown id cannot blank the
        // screen.
        Assert.Equal("B", Open(s));
    }

    [Fact]
    public void The_faded_switch_covers_the_screen_for_a_second_each_way()
    {
        using var host = new UiHost();
        GlobalOverlaysBuilder.Build();
        var (s, _) = Switcher("A", "B");
        s.OpenCustomPanel("B", true);
        host.Run(0.5f);
        Assert.Equal("A,B", Open(s)); // unchanged while the screen is being covered
        // Brings the total to 1.0625 s, just past the one-second cover, so the switch has been
        // made and the uncovering has barely begun.
        host.Run(0.5625f);
        Assert.Equal("B", Open(s));
        Assert.InRange(UIGlobalScreenFade.Instance!.alpha, 0.9f, 1f); // switched under a full cover, now uncovering
        host.Run(1.0625f);
        Assert.Equal(0f, UIGlobalScreenFade.Instance.alpha);
    }

    /// <summary>
    /// Active is black text on opaque white; inactive is white text on half-transparent black.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 1f, 1f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(false, 0f, 0f, 0f, 0.5f, 1f, 1f, 1f, 1f)]
    public void Tabs_recolour_with_their_state(bool active, float br, float bg, float bb, float ba, float tr, float tg, float tb, float ta)
    {
        using var host = new UiHost();
        var go = new GameObject("tab");
        var tab = go.AddComponent<CustomTab>();
        tab._background = go.AddComponent<Image>();
        tab._text = new GameObject("label").AddComponent<Text>();
        // The setter recolours at once, with no host step needed, and setting false on a fresh tab
        // still applies the inactive colours.
        tab.Active = active;
        Assert.Equal(new Color(br, bg, bb, ba), tab._background.color);
        Assert.Equal(new Color(tr, tg, tb, ta), tab._text.color);
    }
}
