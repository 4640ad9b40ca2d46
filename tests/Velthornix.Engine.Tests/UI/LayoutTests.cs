/*
 * Checks the layout groups, the grid, the content size fitter and a forced rebuild by comparing
 * the rectangles they produce with sums worked out by hand. Panel makes a scene with one parent
 * rectangle, Child adds children with known preferred and flexible sizes, and scene.Frame() runs
 * the layout before any rectangle is read. The last test instead forces the rebuild and runs no
 * frame.
 */
using System.Numerics;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Centring the panel on (w/2, h/2) puts its lower left corner at the world origin, so expected
    /// world rectangles can be read as positions within the panel. The caller takes over the scene
    /// and must dispose it.
    /// </summary>
    private static (UiScene Scene, RectTransform Group) Panel(float w, float h)
    {
        var scene = new UiScene();
        var panel = UiScene.Rect(scene.Canvas(), "panel", w / 2, h / 2, w, h);
        return (scene, panel);
    }

    /// <summary>
    /// A flexible size of -1 claims no share of spare space, so such a child keeps its preferred
    /// size unless the group forces expansion. The 10 by 10 start size is only a placeholder for
    /// the layout to replace.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW, float prefH, float flexW = -1, float flexH = -1)
    {
        var rt = UiScene.Rect(parent, name, 0, 0, 10, 10);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = prefW;
        le.preferredHeight = prefH;
        le.flexibleWidth = flexW;
        le.flexibleHeight = flexH;
        return rt;
    }

    /// <summary>
    /// Y points up, so the first child's top is 400 - 30 = 370 and its y 370 - 50 = 320; the second
    /// follows at 320 - 5 - 30 = 285. Right alignment gives x = 300 - 20 - 100 = 180. Lower
    /// alignment builds up from the bottom padding: 40, then 40 + 30 + 5 = 75. Expanded, each child
    /// gains 122.5, so the heights are 172.5 and 152.5.
    /// </summary>
    public static TheoryData<TextAnchor, bool, Rect, Rect> VerticalCases => new()
    {
        // alignment, force expand -> rects of two children (preferred 100x50 and 60x30) in a 300x400 panel
        // with padding l10 r20 t30 b40 and spacing 5.
        { TextAnchor.UpperLeft, false, new Rect(10, 320, 100, 50), new Rect(10, 285, 60, 30) },
        { TextAnchor.UpperRight, false, new Rect(180, 320, 100, 50), new Rect(220, 285, 60, 30) },
        { TextAnchor.LowerCenter, false, new Rect(95, 75, 100, 50), new Rect(115, 40, 60, 30) },
        // Expanded: widths fill 270; the 245 spare height is shared equally.
        { TextAnchor.UpperLeft, true, new Rect(10, 197.5f, 270, 172.5f), new Rect(10, 40, 270, 152.5f) },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void Vertical_group_places_children_with_padding_spacing_alignment_and_expansion(TextAnchor alignment, bool expand, Rect first, Rect second)
    {
        var (scene, panel) = Panel(300, 400);
        using var _ = scene;
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 30, 40);
        group.spacing = 5;
        group.childAlignment = alignment;
        group.childForceExpandWidth = expand;
        group.childForceExpandHeight = expand;
        var a = Child(panel, "a", 100, 50);
        var b = Child(panel, "b", 60, 30);
        scene.Frame();
        Assert.Equal(first, a.GetWorldRect());
        Assert.Equal(second, b.GetWorldRect());
    }

    [Fact]
    public void Horizontal_group_shares_spare_width_by_flexible_size_and_skips_ignored_and_inactive_children()
    {
        var (scene, panel) = Panel(400, 100);
        using var _ = scene;
        var group = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Only the width stops expanding; the height still does, so the children fill the panel's
        // 100 instead of keeping their preferred 20.
        group.childForceExpandWidth = false;
        group.spacing = 10;
        var a = Child(panel, "a", 50, 20, flexW: 1);
        var b = Child(panel, "b", 50, 20, flexW: 3);
        var ignored = Child(panel, "ignored", 50, 20);
        ignored.GetComponent<LayoutElement>()!.ignoreLayout = true;
        ignored.anchoredPosition = new Vector2(7, 7);
        var hidden = Child(panel, "hidden", 50, 20);
        hidden.gameObject.SetActive(false);
        scene.Frame();
        // 400 - 100 preferred - 10 spacing = 290 spare: a gets a quarter, b three quarters.
        Assert.Equal(new Rect(0, 0, 122.5f, 100), a.GetWorldRect());
        // b starts after a's 122.5 and one spacing of 10, and is 50 + 217.5 wide. The ignored and
        // the inactive child add neither width nor spacing.
        Assert.Equal(new Rect(132.5f, 0, 267.5f, 100), b.GetWorldRect());
        Assert.Equal(new Vector2(7, 7), ignored.anchoredPosition);

        // Once active, the child joins the layout in the next frame and, having no flexible share,
        // gets just its preferred 50.
        hidden.gameObject.SetActive(true);
        scene.Frame();
        Assert.Equal(50f, hidden.GetWorldRect().width, 3);
    }

    [Fact]
    public void Grid_fills_rows_from_the_start_corner()
    {
        var (scene, panel) = Panel(350, 300);
        using var _ = scene;
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 5);
        grid.padding = new RectOffset(5, 0, 5, 0);
        var cells = Enumerable.Range(0, 4).Select(i => UiScene.Rect(panel, "c" + i, 0, 0, 1, 1)).ToArray();
        scene.Frame();
        // Three 100-wide columns fit in 345; the fourth cell wraps to the second row.
        Assert.Equal(new Rect(5, 245, 100, 50), cells[0].GetWorldRect());
        // Columns step by 110 from the padding, so the third is at 5 + 220 = 225. Rows step down
        // by 55, from 245 to 190.
        Assert.Equal(new Rect(225, 245, 100, 50), cells[2].GetWorldRect());
        Assert.Equal(new Rect(5, 190, 100, 50), cells[3].GetWorldRect());

        // The block of three columns stays where it was and only the filling order flips, so the
        // first cell takes the old third place.
        grid.startCorner = GridLayoutGroup.Corner.UpperRight;
        scene.Frame();
        Assert.Equal(new Rect(225, 245, 100, 50), cells[0].GetWorldRect());
    }

    [Fact]
    public void Content_size_fitter_sizes_a_list_to_its_children_and_follows_new_children()
    {
        var (scene, panel) = Panel(300, 100);
        using var _ = scene;
        panel.pivot = new Vector2(0.5f, 1f);
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        group.spacing = 10;
        group.padding = new RectOffset(0, 0, 5, 5);
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Child(panel, "a", 10, 40);
        Child(panel, "b", 10, 60);
        scene.Frame();
        // Padding 5 + 5, children 40 + 60 and one spacing of 10 make 120. The third child adds 30
        // and another spacing, and its arrival alone must trigger the new layout.
        Assert.Equal(120f, panel.GetWorldRect().height, 3);
        Child(panel, "c", 10, 30);
        scene.Frame();
        Assert.Equal(160f, panel.GetWorldRect().height, 3);
    }

    [Fact]
    public void Forced_rebuild_applies_at_once_and_text_preferred_height_follows_wrapping()
    {
        var (scene, panel) = Panel(100, 100);
        using var _ = scene;
        // Each character advances half the font size and a line is one font size high, so size 20
        // gives 10 by 20 units.
        scene.Ui.TextMeasurer = new FixedAdvanceTextMeasurer(0.5f, 1f);
        panel.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = UiScene.With<Text>(UiScene.Rect(panel, "label", 0, 0, 10, 10));
        label.fontSize = 20;
        // Ten 10-unit characters fit a line: the five words wrap into three lines 20 high.
        label.text = "aaaa bbbb cccc dddd eeee";
        // The width has to be settled before the height: the label starts 10 wide, and its three
        // lines follow only from the final 100.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(100f, label.rectTransform.GetWorldRect().width, 3);
        Assert.Equal(60f, panel.GetWorldRect().height, 3);
    }
}
