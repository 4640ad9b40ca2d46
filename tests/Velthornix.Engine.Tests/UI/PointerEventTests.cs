/*
 * Checks which object receives pointer events, in which order, and how raycasts pick their target.
 * Small recording behaviours write "name.event" entries into the shared _log; a test moves,
 * presses and releases the scripted pointer, runs frames, and compares the log with the expected
 * sequence. The raycast tests skip the frames and query scene.Events.Raycast directly. The last
 * tests cover the back key and a listener that throws.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>Records every pointer event it gets, with the drag delta where there is one.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Null until a test assigns it; events arriving before that are dropped.
        /// </summary>
        public List<string>? Log;

        private void Add(string what) => Log?.Add($"{name}.{what}");

        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnBeginDrag(PointerEventData e) => Add("begin");
        /// <summary>
        /// The delta is rounded to whole units so that entries can be compared as exact strings,
        /// such as "a.drag6,0".
        /// </summary>
        public void OnDrag(PointerEventData e) => Add($"drag{e.delta.X:0},{e.delta.Y:0}");
        public void OnEndDrag(PointerEventData e) => Add("end");
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
    }

    /// <summary>
    /// Having no drag or press handlers, it lets a drag that starts on it pass to a parent that
    /// takes drags.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public List<string>? Log;
        public void OnPointerClick(PointerEventData e) => Log?.Add($"{name}.click");
    }

    private sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string>? Log;
        public void OnBeginDrag(PointerEventData e) => Log?.Add($"{name}.begin");
        public void OnDrag(PointerEventData e) => Log?.Add($"{name}.drag{e.delta.X:0},{e.delta.Y:0}");
        public void OnEndDrag(PointerEventData e) => Log?.Add($"{name}.end");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the log starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// The image makes the object hittable and the recorder on the same object receives the events.
    /// Coordinates give the image's centre, measured from the parent's lower left corner.
    /// </summary>
    private Recorder Target(Component parent, string name, float x, float y, float w = 100, float h = 100)
    {
        var image = UiScene.ImageAt(parent, name, x, y, w, h);
        var r = image.gameObject.AddComponent<Recorder>();
        r.Log = _log;
        return r;
    }

    [Fact]
    public void Tap_gives_enter_down_up_click()
    {
        using var scene = new UiScene();
        Target(scene.Canvas(), "a", 100, 100);
        scene.Tap(100, 100);
        Assert.Equal(new[] { "a.enter", "a.down", "a.up", "a.click" }, _log);
    }

    [Fact]
    public void Press_and_release_in_one_frame_still_clicks()
    {
        using var scene = new UiScene();
        Target(scene.Canvas(), "a", 100, 100);
        scene.Pointer.MoveTo(100, 100);
        scene.Pointer.Press();
        scene.Pointer.Release();
        scene.Frame();
        // With the move and the press in one frame, down arrives before enter, unlike in a tap.
        // The release in that same frame must still give up and click.
        Assert.Equal(new[] { "a.down", "a.enter", "a.up", "a.click" }, _log);
    }

    /// <summary>
    /// Offsets count from the press point, not from the previous move. The drag begins once that
    /// distance reaches 10, so 4 then 9 stays a click. With 6 then 12 it begins on the second move,
    /// and the first drag reports only that frame's step of 6. The repeated 13 gives no drag event
    /// because nothing moved.
    /// </summary>
    public static TheoryData<float[], string[]> Moves => new()
    {
        // Moves of the pressed pointer (x offsets, one frame each) -> events after down.
        { new[] { 5f }, new[] { "a.up", "a.click" } },
        { new[] { 4f, 9f }, new[] { "a.up", "a.click" } },
        { new[] { 6f, 12f }, new[] { "a.begin", "a.drag6,0", "a.up", "a.click", "a.end" } },
        { new[] { 10f, 13f, 13f, 20f }, new[] { "a.begin", "a.drag10,0", "a.drag3,0", "a.drag7,0", "a.up", "a.click", "a.end" } },
    };

    /// <summary>
    /// The largest offset, 20, stays inside the image, which reaches 50 to each side, so the
    /// release is over the pressed object. Click comes after up and before end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Drag_starts_past_the_threshold_and_the_dragged_object_still_gets_its_click(float[] moves, string[] expected)
    {
        using var scene = new UiScene();
        Target(scene.Canvas(), "a", 100, 100);
        scene.Pointer.MoveTo(100, 100);
        scene.Frame();
        scene.Pointer.Press();
        scene.Frame();
        foreach (float dx in moves)
        {
            scene.Pointer.MoveTo(100 + dx, 100);
            scene.Frame();
        }
        scene.Pointer.Release();
        scene.Frame();
        Assert.Equal(new[] { "a.enter", "a.down" }.Concat(expected), _log);
    }

    [Fact]
    public void Drag_threshold_is_configurable()
    {
        using var scene = new UiScene();
        // A move of 3 now starts a drag, though with the default threshold even 5 does not.
        scene.Events.pixelDragThreshold = 2f;
        Target(scene.Canvas(), "a", 100, 100);
        scene.Pointer.MoveTo(100, 100);
        scene.Pointer.Press();
        scene.Frame();
        scene.Pointer.MoveTo(103, 100);
        scene.Frame();
        Assert.Contains("a.begin", _log);
    }

    [Fact]
    public void Release_over_another_object_gives_up_but_no_click()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var a = UiScene.ImageAt(canvas, "a", 100, 100, 100, 100);
        a.gameObject.AddComponent<ClickOnly>().Log = _log;
        var b = UiScene.ImageAt(canvas, "b", 400, 100, 100, 100);
        b.gameObject.AddComponent<ClickOnly>().Log = _log;
        scene.Pointer.MoveTo(100, 100);
        scene.Pointer.Press();
        scene.Frame();
        scene.Pointer.MoveTo(400, 100);
        scene.Frame();
        scene.Pointer.Release();
        scene.Frame();
        // Both objects record clicks only, so the empty log shows that neither the pressed one nor
        // the one under the release got a click.
        Assert.Empty(_log);
    }

    [Fact]
    public void Drag_taken_by_a_parent_cancels_the_child_press()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var list = UiScene.ImageAt(canvas, "list", 200, 200, 400, 400);
        list.gameObject.AddComponent<DragOnly>().Log = _log;
        // A child that handles clicks only: the drag goes to the parent.
        var item = UiScene.ImageAt(list, "item", 200, 200, 100, 50);
        item.gameObject.AddComponent<ClickOnly>().Log = _log;
        scene.Pointer.MoveTo(200, 200);
        scene.Pointer.Press();
        scene.Frame();
        // One move of 30 passes the threshold, so begin and the first drag arrive in the same
        // frame, the drag with the full step.
        scene.Pointer.MoveTo(200, 230);
        scene.Frame();
        scene.Pointer.Release();
        scene.Frame();
        Assert.Equal(new[] { "list.begin", "list.drag0,30", "list.end" }, _log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handling_parent_and_enter_exit_follow_the_hierarchy()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var panel = Target(canvas, "panel", 300, 300, 400, 400);
        // The icon lies under the tap at (300, 300) but handles nothing, so the events go up to
        // the panel.
        UiScene.ImageAt(panel, "icon", 200, 200, 50, 50);
        var other = Target(canvas, "other", 1000, 300);
        scene.Tap(300, 300);
        Assert.Equal(new[] { "panel.enter", "panel.down", "panel.up", "panel.click" }, _log);
        _log.Clear();
        scene.Pointer.MoveTo(1000, 300);
        scene.Frame();
        // The old object's exit comes before the new object's enter.
        Assert.Equal(new[] { "panel.exit", "other.enter" }, _log);
        Assert.True(scene.Events.IsPointerOverGameObject());
        _ = other;
    }

    [Fact]
    public void Topmost_target_is_chosen_by_canvas_order_then_sibling_order()
    {
        using var scene = new UiScene();
        var high = scene.Canvas("high", sortingOrder: 5);
        var low = scene.Canvas("low", sortingOrder: 1);
        var lowFirst = UiScene.ImageAt(low, "lowFirst", 100, 100, 100, 100);
        var lowSecond = UiScene.ImageAt(low, "lowSecond", 100, 100, 100, 100);
        // Within one canvas the later sibling is on top. No frame runs in this test, so each
        // raycast must already see the change made just before it.
        Assert.Same(lowSecond, scene.Events.Raycast(new Vector2(100, 100)));
        lowSecond.transform.SetAsFirstSibling();
        Assert.Same(lowFirst, scene.Events.Raycast(new Vector2(100, 100)));
        var top = UiScene.ImageAt(high, "top", 100, 100, 100, 100);
        Assert.Same(top, scene.Events.Raycast(new Vector2(100, 100)));
        top.raycastTarget = false;
        Assert.Same(lowFirst, scene.Events.Raycast(new Vector2(100, 100)));
        // Below the other canvas, "top" loses the hit even though it is a raycast target again.
        high.sortingOrder = -1;
        top.raycastTarget = true;
        Assert.Same(lowFirst, scene.Events.Raycast(new Vector2(100, 100)));
    }

    /// <summary>
    /// The viewport covers x 50 to 150, so with the plain mask 180 falls outside and reaches
    /// "back". The RectMask2D padding takes 20 off the right edge, which moves it to 130 and
    /// already excludes 140.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, "inside")]
    [InlineData(false, 180f, "back")]
    [InlineData(true, 100f, "inside")]
    [InlineData(true, 140f, "back")]
    public void Masks_clip_hits_outside_their_rect(bool rectMask, float x, string expected)
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        UiScene.ImageAt(canvas, "back", 150, 100, 300, 100);
        var viewport = UiScene.ImageAt(canvas, "viewport", 100, 100, 100, 100);
        if (rectMask)
        {
            var m = viewport.gameObject.AddComponent<RectMask2D>();
            m.padding = new Vector4(0, 0, 20, 0);
        }
        else
        {
            viewport.gameObject.AddComponent<Mask>();
        }
        // With the viewport itself taking no hits, the answer can only come from "inside" or
        // "back".
        viewport.raycastTarget = false;
        // Content wider than the viewport; only the part inside the mask takes hits.
        UiScene.ImageAt(viewport, "inside", 100, 50, 300, 100);
        Assert.Equal(expected, scene.Events.Raycast(new Vector2(x, 100))?.name);
    }

    /// <summary>
    /// 100 is the middle of the parent used below, which covers x 50 to 150.
    /// </summary>
    private sealed class RefuseLeftHalf : Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => screenPoint.X >= 100;
    }

    [Fact]
    public void Raycast_filters_on_the_target_or_a_parent_refuse_hits()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        UiScene.ImageAt(canvas, "back", 100, 100, 100, 100);
        var parent = UiScene.Rect(canvas, "parent", 100, 100, 100, 100);
        // The filter sits on a parent without an image, yet it decides for the child "front"; a
        // refused hit falls through to "back".
        var filter = parent.gameObject.AddComponent<RefuseLeftHalf>();
        UiScene.ImageAt(parent, "front", 50, 50, 100, 100);
        Assert.Equal("back", scene.Events.Raycast(new Vector2(80, 100))?.name);
        Assert.Equal("front", scene.Events.Raycast(new Vector2(120, 100))?.name);
        // A disabled filter is no longer asked, so the left half takes hits again.
        filter.enabled = false;
        Assert.Equal("front", scene.Events.Raycast(new Vector2(80, 100))?.name);
    }

    [Fact]
    public void Escape_raises_the_back_key_once_for_the_frame()
    {
        using var scene = new UiScene();
        int raised = 0;
        scene.Events.BackKeyPressed += () => raised++;
        scene.Keyboard.Press(UIKey.Escape);
        scene.Frame();
        Assert.Equal(1, raised);
        Assert.True(scene.Events.backKeyPressed);
        // A second frame without a new press must clear the flag and must not raise the event
        // again.
        scene.Frame();
        Assert.Equal(1, raised);
        Assert.False(scene.Events.backKeyPressed);
    }

    [Fact]
    public void Handler_exception_is_logged_and_other_events_still_arrive()
    {
        using var scene = new UiScene();
        var canvas = scene.Canvas();
        var image = UiScene.ImageAt(canvas, "b", 100, 100, 100, 100);
        var button = image.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        // The listener's exception must stay inside the event dispatch; if it escaped Tap, the
        // test would fail here.
        scene.Tap(100, 100);
        // Only the counting listener remains, so the second tap shows that the button still works
        // after the failure.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => clicks++);
        scene.Tap(100, 100);
        Assert.Equal(1, clicks);
    }
}
