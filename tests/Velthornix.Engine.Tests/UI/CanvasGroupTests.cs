/*
 * Checks how canvas groups affect the objects they sit on and those below: the alpha drawn,
 * whether buttons can be used, and whether the pointer is stopped. Each test builds a small tree
 * with UiScene, then reads the image's draw colour, asks the button, or taps and counts clicks.
 */
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

public sealed class CanvasGroupTests
{
    [Theory]
    // outer alpha, inner alpha, inner ignores parents, image alpha -> drawn alpha
    [InlineData(0.5f, 0.5f, false, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, true, 1f, 0.5f)]
    [InlineData(1f, 0.4f, false, 0.5f, 0.2f)]
    [InlineData(0f, 1f, false, 1f, 0f)]
    public void Alpha_multiplies_down_the_tree(float outer, float inner, bool ignoreParents, float imageAlpha, float expected)
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var a = UiScene.Rect(canvas, "a", 0, 0, 10, 10);
        var b = UiScene.Rect(a, "b", 0, 0, 10, 10);
        UiScene.With<CanvasGroup>(a).alpha = outer;
        var g = UiScene.With<CanvasGroup>(b);
        g.alpha = inner;
        // The drawn alpha is image times inner times outer, so 1 * 0.5 * 0.5 = 0.25. Ignoring the
        // parents leaves the outer factor out and gives 0.5.
        g.ignoreParentGroups = ignoreParents;
        var image = UiScene.ImageAt(b, "img", 0, 0, 10, 10);
        image.color = Velthornix.Engine.Maths.Color.white.WithAlpha(imageAlpha);
        Assert.Equal(expected, image.GetDrawColor().a, 5);
    }

    [Fact]
    public void Disabled_group_has_no_effect()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var a = UiScene.Rect(canvas, "a", 0, 0, 10, 10);
        var g = UiScene.With<CanvasGroup>(a);
        g.alpha = 0.3f;
        g.interactable = false;
        // The button has no group of its own, so what it reports comes from the group on its
        // parent.
        var button = UiScene.With<Button>(UiScene.Rect(a, "b", 0, 0, 10, 10));
        Assert.False(button.IsInteractable());
        g.enabled = false;
        Assert.True(button.IsInteractable());
        // The group's alpha is still 0.3, but while disabled it counts as a factor of 1.
        Assert.Equal(1f, CanvasGroup.GetInheritedAlpha(button.gameObject));
    }

    [Fact]
    public void Group_that_does_not_block_lets_the_pointer_through_and_non_interactable_blocks_clicks()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var back = UiScene.ImageAt(canvas, "back", 100, 100, 100, 100);
        var backButton = back.gameObject.AddComponent<Button>();
        int backClicks = 0;
        backButton.onClick.AddListener(() => backClicks++);
        // Covers the same area as the image behind it and is created later, so it lies on top and
        // meets the tap first.
        var overlay = UiScene.ImageAt(canvas, "overlay", 100, 100, 100, 100);
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        var overlayButton = overlay.gameObject.AddComponent<Button>();
        int overlayClicks = 0;
        overlayButton.onClick.AddListener(() => overlayClicks++);

        scene.Tap(100, 100);
        Assert.Equal((0, 1), (backClicks, overlayClicks));

        group.interactable = false;
        scene.Tap(100, 100);
        // Still hit (it blocks), but not usable.
        Assert.Equal((0, 1), (backClicks, overlayClicks));

        // The tap now passes through the overlay to the button behind. That one is a sibling
        // outside the group, so interactable still being false does not stop it.
        group.blocksRaycasts = false;
        scene.Tap(100, 100);
        Assert.Equal((1, 1), (backClicks, overlayClicks));
    }
}
