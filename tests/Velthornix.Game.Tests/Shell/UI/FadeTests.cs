/*
 * Tests alpha fades on plain objects, windows and the processing overlay. Each test opens a
 * UiHost, usually takes an object with a given alpha from UiHost.Faded, calls Show with a target
 * and a duration, and runs game time past the end of the fade. The cases set out what happens to
 * callbacks, input flags and the active state, and how a request made during a fade is treated.
 * Plain objects keep the running fade, windows drop the new request, and the overlay follows the
 * latest one.
 */
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

public sealed class FadeTests
{
    private readonly List<string> _log = new();

    private Action Note(string what) => () => _log.Add(what);

    [Theory]
    // start alpha, target: already there -> the callback runs within the call; a target of 0 deactivates after it.
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 1f, true)]
    [InlineData(0.5f, 0.5f, true)]
    public void Already_at_target_runs_the_callback_at_once(float start, float target, bool activeAfter)
    {
        using var host = new UiHost();
        var ui = UiHost.Faded<UIObject>(start);
        ui.canvasGroup!.interactable = false;
        bool activeDuringCallback = false;
        // Without a fade the callback runs first and the deactivation for target 0 follows, so the
        // object is still active inside the callback.
        ui.Show(target, 0.2f, () => activeDuringCallback = ui.gameObject.activeSelf);
        Assert.True(activeDuringCallback);
        Assert.Equal(activeAfter, ui.gameObject.activeSelf);
        Assert.Null(ui.showProcess);
        Assert.False(ui.canvasGroup.interactable); // flags untouched when no fade ran
    }

    [Theory]
    // target -> interactable and raycast blocking at the end, and whether the object is still active (no callback pending).
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0f, false)]
    public void Flags_are_set_only_at_alpha_one(float target, bool flags)
    {
        using var host = new UiHost();
        // The start alpha differs from the target in each case, since an object already at its
        // target would start no fade.
        var ui = UiHost.Faded<UIObject>(target == 1f ? 0.3f : 1f);
        ui.Show(target, 0.25f);
        Assert.NotNull(ui.showProcess);
        host.Run(0.125f);
        Assert.InRange(ui.alpha, MathF.Min(target, 0.3f), 1f);
        // Together the two runs last 0.375 s, well past the 0.25 s fade.
        host.Run(0.25f);
        Assert.Null(ui.showProcess);
        Assert.Equal(target, ui.alpha);
        Assert.Equal(flags, ui.canvasGroup!.interactable);
        Assert.Equal(flags, ui.canvasGroup.blocksRaycasts);
        Assert.True(ui.gameObject.activeSelf); // a fade to 0 with no callback leaves the object active
    }

    [Fact]
    public void Show_during_a_fade_keeps_the_running_target_and_runs_both_callbacks_in_order()
    {
        using var host = new UiHost();
        var ui = UiHost.Faded<UIObject>(1f);
        // This fade to 0 sets the target for the whole test; the later request for 1 adds only its
        // callback to it.
        ui.Show(0f, 0.2f, Note("A"));
        host.Run(0.0625f);
        ui.Show(1f, 0.2f, Note("B"));
        bool activeAtEnd = true;
        // Probes the active state at completion. When a fade has really run, deactivation comes
        // first, the reverse of the order for an object already at its target.
        ui.completeEvent += () => activeAtEnd = ui.gameObject.activeSelf;
        host.Run(0.25f);
        Assert.Equal(new[] { "A", "B" }, _log);
        Assert.False(activeAtEnd); // deactivated before the callbacks
        Assert.Equal(0f, ui.alpha);
        host.Run(0.5f);
        Assert.Equal(0f, ui.alpha); // nothing fades to 1
    }

    [Fact]
    public void Window_drops_a_show_during_its_own_transition_with_its_callback()
    {
        using var host = new UiHost();
        var window = UiHost.Faded<UIWindow>(0f, active: false);
        // The window is opened fully first, so that the fade out below starts from an open,
        // counted window.
        window.Show(1f, 0.1f);
        host.Run(0.25f);
        Assert.True(window.isOpen);
        int open = UIWindow.openedWindows;
        window.Show(0f, 0.2f, Note("A"));
        host.Run(0.0625f);
        // Unlike a plain object, a window in transition discards the whole request, so "B" never
        // reaches the log.
        window.Show(1f, 0.2f, Note("B"));
        host.Run(0.5f);
        Assert.Equal(new[] { "A" }, _log);
        Assert.False(window.isOpen);
        Assert.False(window.gameObject.activeSelf);
        Assert.Equal(open - 1, UIWindow.openedWindows);
    }

    /// <summary>
    /// A window counts as soon as its fade in starts and stops counting when a fade to less than 1
    /// ends. The count here goes 1, 2, stays at 2 while a fades to 0.5, then falls to 1.
    /// </summary>
    [Fact]
    public void Windows_count_open_from_the_start_of_the_fade_in_to_the_end_of_the_fade_out()
    {
        using var host = new UiHost();
        var a = UiHost.Faded<UIWindow>(0f, active: false, "a");
        var b = UiHost.Faded<UIWindow>(0f, active: false, "b");
        Assert.Equal(0, UIWindow.openedWindows);
        a.Show(1f, 0.2f);
        Assert.Equal(1, UIWindow.openedWindows);
        b.Show(1f, 0.2f);
        Assert.Equal(2, UIWindow.openedWindows);
        host.Run(0.25f);
        a.Show(1f, 0.2f); // already open and at 1: not counted twice
        Assert.Equal(2, UIWindow.openedWindows);
        a.Show(0.5f, 0.2f);
        Assert.Equal(2, UIWindow.openedWindows);
        host.Run(0.25f);
        Assert.Equal(1, UIWindow.openedWindows);
        Assert.False(a.isOpen);
        // At alpha 0.5 the window is closed for the count but still visible, so its object stays
        // active.
        Assert.True(a.gameObject.activeSelf);
    }

    [Fact]
    public void Windows_of_separate_worlds_are_counted_apart()
    {
        using var first = new UiHost();
        var a = UiHost.Faded<UIWindow>(0f, active: false);
        a.Show(1f, 0f);
        Assert.Equal(1, UIWindow.openedWindows);
        // Opening a second host makes its world the current one, and the count read there is 0
        // although a is still open in the first.
        using var second = new UiHost();
        Assert.Equal(0, UIWindow.openedWindows);
    }

    [Fact]
    public void An_inactive_object_fades_in_from_transparent()
    {
        using var host = new UiHost();
        var ui = UiHost.Faded<UIObject>(0.6f, active: false);
        ui.Show(1f, 0.25f);
        Assert.True(ui.gameObject.activeSelf);
        host.Step();
        // The fade starts from 0 and not from the stored 0.6, so after one step the alpha must
        // still be low.
        Assert.InRange(ui.alpha, 0f, 0.2f);
        host.Run(0.25f);
        Assert.Equal(1f, ui.alpha);
    }

    [Fact]
    public void A_zero_duration_fade_completes_within_the_call_and_leaves_no_fade_running()
    {
        using var host = new UiHost();
        var ui = UiHost.Faded<UIObject>(1f);
        // The flag starts as true, so finding it false afterwards shows that even a fade of no
        // duration writes the flags, unlike a call that is already at its target.
        ui.canvasGroup!.interactable = true;
        ui.Show(0f, 0f, Note("done"));
        Assert.Equal(new[] { "done" }, _log);
        Assert.Equal(0f, ui.alpha);
        Assert.False(ui.canvasGroup.interactable);
        Assert.False(ui.canvasGroup.blocksRaycasts);
        Assert.False(ui.gameObject.activeSelf);
        Assert.Null(ui.showProcess);
        // A fade wrongly left running would swallow this request. Instead the alpha is near 0.5
        // after half of the 0.25 s, and "in" follows at the end.
        ui.Show(1f, 0.25f, Note("in"));
        host.Run(0.125f);
        Assert.InRange(ui.alpha, 0.3f, 0.7f);
        host.Run(0.25f);
        Assert.Equal(1f, ui.alpha);
        Assert.Equal(new[] { "done", "in" }, _log);
    }

    /// <summary>
    /// Only an alpha of exactly 1 keeps the object active; 0.99 already counts as not shown.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.99f, false)]
    [InlineData(0f, false)]
    public void Creation_starts_the_object_active_exactly_at_alpha_one(float alpha, bool active)
    {
        using var host = new UiHost();
        var go = new Velthornix.Engine.Core.GameObject("created");
        UIObject ui;
        // Alpha and canvasGroup must be set before the component wakes, because its start decides
        // the active state from them.
        using (Velthornix.Engine.Hosting.EngineWorld.Current.SuspendActivation())
        {
            var group = go.AddComponent<Velthornix.Engine.UI.CanvasGroup>();
            group.alpha = alpha;
            ui = go.AddComponent<UIObject>();
            ui.canvasGroup = group;
        }
        Velthornix.Engine.Hosting.EngineWorld.Current.ActivateTree(go);
        Assert.Equal(active, go.activeSelf);
    }

    [Fact]
    public void Later_request_wins_on_the_processing_overlay_but_not_on_a_plain_object()
    {
        using var host = new UiHost();
        GlobalOverlaysBuilder.Build();
        var overlay = UIGlobalOverlayProcessing.Instance!;
        var plain = UiHost.Faded<UIObject>(0f, active: false);

        UIGlobalOverlayProcessing.Show("busy", 1f, Note("shown"));
        plain.Show(1f, 0.5f);
        // Both fades in are under way when the opposite requests arrive, so the two objects differ
        // only in the rule they follow.
        host.Run(0.25f);
        UIGlobalOverlayProcessing.Show(0f, Note("hidden"));
        plain.Show(0f, 0.5f);
        host.Run(1.5f);

        // On the overlay the newer request takes over the fade, and both callbacks still run in
        // the order of their requests.
        Assert.Equal(new[] { "shown", "hidden" }, _log);
        Assert.Equal(0f, overlay.alpha);
        Assert.False(overlay.canvasGroup!.blocksRaycasts);
        Assert.False(overlay.gameObject.activeSelf);
        Assert.Equal(1f, plain.alpha); // the plain rule: the hide was dropped
    }
}
