/*
 * Checks the two ways of composing callback steps: WaitForComplete starts its steps together and
 * counts their next calls, while Waterfall starts a step once the previous one has called next.
 * Steps that finish synchronously are carried through inside the starting call. A next kept by the
 * test and invoked later is noticed in the following frame, so the tests store it, call it between
 * frames and then step the host. Frames last 0.125 seconds, which adds up exactly in floating
 * point.
 */
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell;

namespace Velthornix.Game.Tests.Shell;

public class CorousyncCompositionTests
{
    [Fact]
    public void Parallel_steps_that_all_complete_at_once_call_back_inside_the_call()
    {
        using var flow = new FlowHost();
        var log = new List<string>();

        // Both steps call next inline, so the count is already full when the routine first checks
        // it and "done" is logged before the call returns.
        var handle = Corousync.WaitForComplete(() => log.Add("done"), next => { log.Add("a"); next(); }, next => { log.Add("b"); next(); });

        Assert.Equal(new[] { "a", "b", "done" }, log);
        Assert.True(handle.IsDone);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_empty_step_list_calls_back_at_once_and_an_absent_one_never(bool absent, bool expectCallback)
    {
        using var flow = new FlowHost();
        int calls = 0;

        // The two cases differ only in the callback: an empty array counts as complete, while null
        // ends the routine without calling back.
        var handle = Corousync.WaitForComplete(() => calls++, absent ? null : Array.Empty<Action<Action>>());

        Assert.True(handle.IsDone);
        flow.Frames(5);
        Assert.Equal(expectCallback ? 1 : 0, calls);
    }

    [Fact]
    public void Parallel_steps_start_together_and_call_back_in_the_first_frame_after_the_last_next()
    {
        using var flow = new FlowHost();
        flow.Step();
        var log = new List<string>();
        Action? bNext = null;

        var handle = Corousync.WaitForComplete(
            () => log.Add($"done@{Time.frameCount}"),
            next => { log.Add("a"); next(); },
            next => { log.Add("b"); bNext = next; });

        Assert.Equal(new[] { "a", "b" }, log);
        // One second is eight frames, during which a has finished and b still holds the callback
        // back.
        flow.RunUntilTime(Time.time + 1f);
        Assert.Equal(new[] { "a", "b" }, log);

        bNext!();
        // Calling next only records completion. The callback runs when the routine resumes in the
        // next frame, so the log still has two entries here.
        Assert.Equal(2, log.Count);
        flow.Step();
        Assert.Equal(new[] { "a", "b", $"done@{Time.frameCount}" }, log);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Parallel_steps_wait_for_a_step_that_completes_through_its_own_wait()
    {
        using var flow = new FlowHost();
        flow.Step();
        float start = Time.time;
        float doneAt = -1f;

        Corousync.WaitForComplete(() => doneAt = Time.time, next => next(), next => Corousync.Wait(1f, next));

        flow.Frames(20);
        // Exact float equality works because eight frames of 0.125 make exactly 1. The nested wait
        // and the outer callback both land in that frame, with no extra frame between them.
        Assert.Equal(start + 1f, doneAt);
    }

    [Fact]
    public void A_shared_next_called_twice_counts_twice()
    {
        using var flow = new FlowHost();
        int calls = 0;

        // Completion compares the number of next calls with the number of steps. Two calls from
        // the first step satisfy a count of two, although the second step never finishes.
        Corousync.WaitForComplete(() => calls++, next => { next(); next(); }, _ => { });

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Parallel_steps_stopped_by_handle_never_call_back()
    {
        using var flow = new FlowHost();
        Action? aNext = null;
        int calls = 0;
        var handle = Corousync.WaitForComplete(() => calls++, next => aNext = next);

        Corousync.StopCorousync(handle);
        // The stored delegate can still be invoked after the stop, but no routine is left to act
        // on it.
        aNext!();
        flow.Frames(5);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_waterfall_runs_synchronous_steps_inside_the_call_and_ends_the_frame_after_the_last_next()
    {
        using var flow = new FlowHost();
        var log = new List<string>();
        Action? cNext = null;

        // Steps a and b pass control on inline, so c also starts inside the call and then keeps
        // the waterfall open.
        var handle = Corousync.Waterfall(
            next => { log.Add("a"); next(); },
            next => { log.Add("b"); next(); },
            next => { log.Add("c"); cNext = next; });

        Assert.Equal(new[] { "a", "b", "c" }, log);
        flow.Frames(5);
        Assert.False(handle.IsDone);

        cNext!();
        Assert.False(handle.IsDone);
        flow.Step();
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_waterfall_starts_each_step_only_after_the_previous_next()
    {
        using var flow = new FlowHost();
        var log = new List<string>();
        Action? aNext = null;

        Corousync.Waterfall(
            next => { log.Add("a"); aNext = next; },
            next => { log.Add($"b@{Time.frameCount}"); });

        flow.Frames(3);
        Assert.Equal(new[] { "a" }, log);
        // Step b starts in the frame after this call, not inside it, which the frame number in the
        // log confirms.
        aNext!();
        flow.Step();
        Assert.Equal(new[] { "a", $"b@{Time.frameCount}" }, log);
    }

    [Fact]
    public void A_late_second_next_of_an_earlier_step_does_not_complete_a_later_one()
    {
        using var flow = new FlowHost();
        Action? aNext = null;
        bool cStarted = false;

        // Step a calls next inline, so b is already waiting when the stored delegate is called
        // again. Unlike the parallel count, that repeat must not be credited to b, or c would
        // start.
        var handle = Corousync.Waterfall(next => { aNext = next; next(); }, _ => { }, _ => cStarted = true);

        aNext!();
        flow.Frames(5);
        Assert.False(cStarted);
        Assert.False(handle.IsDone);
    }

    [Fact]
    public void A_waterfall_with_no_step_list_ends_at_once()
    {
        using var flow = new FlowHost();

        // The cast makes null the step array itself, not a single null step.
        var handle = Corousync.Waterfall((Action<Action>[]?)null);

        Assert.True(handle.IsDone);
    }
}
