/*
 * Checks the HUD's input side: dragging the cursor and the throttle, tapping the throttle, and
 * triggers that run an operation by name. Drags are mostly passed straight to the control, while
 * the tap test sends a synthetic pointer through the event system. Results are read from the ship,
 * the camera rig or the cursor's target. Sensitivity and inversion are stored before the world is
 * built, and the cursor's Init comes before its drags.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Game.Tests.Presentation.HUD;

public class HUDControlsTests
{
    /// <summary>
    /// A drag of 2 is scaled by ten times the sensitivity, held between 0.1 and 1: stored 0 gives 2
    /// × 1 = 2, 0.5 gives 10, and 3 gives 20. Inversion flips the vertical part.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 2f, 0f)]
    [InlineData(0.5f, false, 10f, 0f)]
    [InlineData(3f, false, 20f, 0f)]
    [InlineData(0.5f, true, 10f, -10f)]
    public void A_fixed_view_drag_moves_the_cursor_by_the_scaled_delta(float stored, bool invert, float dx, float dy)
    {
        using var w = new HudRootWorld(p =>
        {
            p.SetFloat(HUDControlCursor.SensitivityKey, stored);
            p.SetInt(HUDControlCursor.InvertKey, invert ? 1 : 0);
        });
        w.Cursor.Init();
        var start = w.Cursor.m_cursorTargetPosition;
        w.Cursor.Drag(new Vector2(2f, invert ? 2f : 0f));
        Assert.Equal(new Vector2(dx, dy), w.Cursor.m_cursorTargetPosition - start);
    }

    /// <summary>
    /// The expected values fit 0.1 × s² for a drag of 2, with s held between 0.1 and 1: 0.5 gives
    /// 0.025 and a stored 0 gives 0.001.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.025f)]
    [InlineData(3f, 0.1f)]
    [InlineData(0f, 0.001f)]
    public void An_orbit_view_drag_turns_the_orbit(float stored, float velocity)
    {
        using var w = new HudRootWorld(p => p.SetFloat(HUDControlCursor.SensitivityKey, stored));
        var rig = CameraWorld.MakeRig((PlayerCameraTranslationType.SMOOTH, PlayerCameraViewType.ORBIT, true, true));
        rig.ChangeViewMode(0);
        w.Cursor.Init();
        var start = w.Cursor.m_cursorTargetPosition;
        w.Cursor.Drag(new Vector2(2f, 0f));
        Assert.Equal(velocity, rig.velocityX, 5);
        // In the orbit view the drag goes to the rig, and the cursor's target must not move.
        Assert.Equal(start, w.Cursor.m_cursorTargetPosition);
    }

    [Fact]
    public void The_first_drag_steers_toward_the_direction_held_before_it()
    {
        using var w = new HudRootWorld();
        w.Cursor.gameCamera = new GameObject("cam").AddComponent<Camera>();
        w.Cursor.Init();
        var steered = new List<Vector3>();
        w.Ship.SetDirectionEvent += steered.Add;
        var before = w.Cursor.m_strobeAnchorPoint;
        w.Cursor.Drag(new Vector2(20f, 0f));
        var afterFirst = w.Cursor.m_strobeAnchorPoint;
        w.Cursor.Drag(new Vector2(20f, 0f));
        // Drag sends the current anchor to the ship before moving it, so steering lags the cursor
        // by one drag.
        Assert.Equal(before, steered[0]);
        Assert.Equal(afterFirst, steered[1]);
        Assert.NotEqual(before, afterFirst);
    }

    [Fact]
    public void Blocked_controls_ignore_drags()
    {
        using var w = new HudRootWorld();
        w.Cursor.Init();
        w.Input.blockControl = true;
        var start = w.Cursor.m_cursorTargetPosition;
        w.Cursor.Drag(new Vector2(5f, 5f));
        Assert.Equal(start, w.Cursor.m_cursorTargetPosition);
    }

    [Fact]
    public void A_throttle_drag_over_a_fifth_of_the_screen_spans_the_range()
    {
        using var w = new HudRootWorld();
        w.Ship.SetThrottle(0f);
        // A drag of 100 gives half the range, so the full range takes 200, a fifth of a screen
        // 1000 high.
        w.Throttle.Drag(100f);
        Assert.Equal(0.5f, w.Ship.throttle, 4);
        Assert.True(w.Throttle.m_isDrag);
    }

    [Fact]
    public void Taps_through_the_pointer_lone_tap_burns_later_double_tap_zeroes_drag_tap_does_nothing()
    {
        using var w = new HudRootWorld();
        var pointer = new SyntheticPointer();
        EventSystem.For(w.Host.World).pointer = pointer;
        var rect = RectTransform.Of(w.Throttle.gameObject);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(200f, 200f);
        // The image gives the pointer something to hit inside the 200 by 200 area.
        w.Throttle.gameObject.AddComponent<Image>();
        w.Throttle.doubleClickDelay = 0.25f;
        var centre = new Vector2(800f, 500f);
        w.Ship.forsageFuel = 10f;
        w.Ship.currentFuel = 10f;
        w.Ship.SetThrottle(0.7f);
        int burns = 0;
        w.Ship.ForsageModeEvent += on => burns += on ? 1 : 0;

        // Two taps two steps apart fall within the double-click delay. They zero the throttle, and
        // the long wait after them shows that no burn follows.
        pointer.MoveTo(centre);
        w.Step();
        Tap(w, pointer);
        w.Step(2);
        Tap(w, pointer);
        w.Step(20);
        Assert.Equal(0f, w.Ship.throttle, 4);
        Assert.Equal(0, burns);

        // Moving 50 units while pressed makes this a drag, so its release must not count as a tap.
        pointer.Press();
        w.Step();
        for (int i = 0; i < 5; i++)
        {
            pointer.MoveTo(centre + new Vector2(0f, 10f * (i + 1)));
            w.Step();
        }
        pointer.Release();
        w.Step(20);
        Assert.Equal(0, burns);
        Assert.False(w.Throttle.m_isDrag);

        // A lone tap cannot burn until the delay has ruled out a second tap: nothing happens after
        // 2 steps, and one burn after 20 more.
        pointer.MoveTo(centre);
        w.Step();
        Tap(w, pointer);
        w.Step(2);
        Assert.Equal(0, burns);
        w.Step(20);
        Assert.Equal(1, burns);
    }

    /// <summary>
    /// The press runs the operation itself and the held state runs it again in the same frame, so
    /// the first frame adds 2 × 0.5 × Dt. After release the throttle stays put.
    /// </summary>
    [Fact]
    public void A_held_trigger_runs_twice_on_its_first_frame_then_once_a_frame()
    {
        using var w = new HudRootWorld();
        var trigger = HudRootWorld.Child(w.Hud.gameObject, "up").AddComponent<HUDDownEventTrigger>();
        trigger.methodName = "ThrottleUp";
        w.Ship.SetThrottle(0f);
        w.Step();
        trigger.Press();
        w.Step();
        Assert.Equal(2f * 0.5f * HudRootWorld.Dt, w.Ship.throttle, 5);
        w.Step();
        Assert.Equal(3f * 0.5f * HudRootWorld.Dt, w.Ship.throttle, 5);
        trigger.Release();
        w.Step();
        Assert.Equal(3f * 0.5f * HudRootWorld.Dt, w.Ship.throttle, 5);
    }

    /// <summary>
    /// Trigger names are looked up in a fixed table of seven operations. A name missing from it
    /// does nothing when pressed, and pressing twice still logs once.
    /// </summary>
    [Fact]
    public void An_unknown_trigger_name_is_logged_once_and_ignored()
    {
        using var w = new HudRootWorld();
        using var log = new WorldLogSink();
        var trigger = HudRootWorld.Child(w.Hud.gameObject, "bad").AddComponent<HUDHitEventTrigger>();
        trigger.methodName = "SelfDestruct";
        trigger.Press();
        trigger.Press();
        Assert.Single(log.Entries, e => e.Text.Contains("SelfDestruct"));
        Assert.Equal(7, HUDTriggerOperations.Names.Count);
        Assert.NotNull(HUDTriggerOperations.Find("UpdateTarget"));
    }

    /// <summary>
    /// Press and release both come before the step, so the whole tap falls within one frame.
    /// </summary>
    private static void Tap(HudRootWorld w, SyntheticPointer pointer)
    {
        pointer.Press();
        pointer.Release();
        w.Step();
    }
}
