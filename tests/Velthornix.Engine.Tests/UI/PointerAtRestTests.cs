/*
 * Covers changes made while the pointer stays still, which the event system and the layout have to
 * notice without any new input. The first test stacks three images under the pointer, makes one
 * change per case and checks which object is hit afterwards. The second adds a child to a layout
 * group that has already settled.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

/// <summary>A pointer resting over the interface keeps its hit until something that decides the hit changes.</summary>
public sealed class PointerAtRestTests
{
    /// <summary>
    /// The field is plain and flipping it notifies nobody, so the new answer is seen only if the
    /// filter is asked again.
    /// </summary>
    private sealed class Gate : Behaviour, ICanvasRaycastFilter
    {
        public bool open = true;

        public bool IsRaycastLocationValid(Vector2 screenPoint) => open;
    }

    /// <summary>
    /// Each string must match a case of the switch in the test; one without a case would change
    /// nothing and leave "top" as the hit.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "raycast target off",
        "sibling to the front",
        "object off",
        "object destroyed",
        "group stops blocking",
        "moved away",
        "scaled down",
        "canvas behind another",
        "filter closes",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_resting_pointer_sees_each_change_that_decides_its_hit(string change)
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var below = UiScene.ImageAt(canvas, "below", 500, 500, 200, 200);
        var top = UiScene.ImageAt(canvas, "top", 500, 500, 100, 100);
        var group = top.gameObject.AddComponent<CanvasGroup>();
        var gate = top.gameObject.AddComponent<Gate>();
        var other = ui.Canvas("other", sortingOrder: -1);
        UiScene.ImageAt(other, "other", 500, 500, 300, 300);
        // The point lies inside "top", which covers 450 to 550, but off its centre. Scaled to a
        // tenth, "top" covers only 495 to 505 and misses it.
        ui.Pointer.MoveTo(540, 540);
        // The second frame brings no new input, so the pointer is at rest when the change comes.
        ui.Frames(2);
        Assert.Same(top.gameObject, ui.Events.pointerData.pointerCurrentRaycast);

        string expected = "below";
        switch (change)
        {
            case "raycast target off": top.raycastTarget = false; break;
            case "sibling to the front": below.transform.SetAsLastSibling(); break;
            case "object off": top.gameObject.SetActive(false); break;
            case "object destroyed": EngineObject.Destroy(top.gameObject); break;
            case "group stops blocking": group.blocksRaycasts = false; break;
            case "moved away": top.rectTransform.anchoredPosition = new Vector2(900, 900); break;
            case "scaled down": top.transform.localScale = new Vector3(0.1f, 0.1f, 1f); break;
            // At -2 the whole canvas drops behind "other" at -1, so "below" loses the hit along
            // with "top".
            case "canvas behind another": canvas.sortingOrder = -2; expected = "other"; break;
            case "filter closes": gate.open = false; break;
        }
        ui.Frames(2);

        Assert.Equal(expected, ui.Events.pointerData.pointerCurrentRaycast?.name);
    }

    [Fact]
    public void A_child_added_under_a_layout_group_at_rest_is_laid_out()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var list = UiScene.Rect(canvas, "list", 960, 540, 400, 400);
        list.gameObject.AddComponent<VerticalLayoutGroup>();
        var first = UiScene.ImageAt(list, "first", 0, 0, 100, 100);
        ui.Frames(2);
        var before = first.rectTransform.GetWorldRect();

        var second = new GameObject("second");
        second.transform.SetParent(list.transform, false);
        second.AddComponent<Image>();
        // As first sibling the new child takes the place "first" had, so "first" must move or
        // shrink if the layout runs again.
        second.transform.SetAsFirstSibling();
        ui.Frames(1);

        Assert.NotEqual(before, first.rectTransform.GetWorldRect());
    }
}
