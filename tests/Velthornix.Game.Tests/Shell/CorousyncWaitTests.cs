/*
 * Pins down when Corousync.Wait calls back, in scaled game time, and what cancels it. A delay of
 * zero or less completes inside the call; otherwise the routine checks the clock frame by frame
 * until the delay has passed. WaitProcess exposes the same wait as an enumerator, so its lifetime
 * can be tied to another object.
 */
using System.Globalization;
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell;

namespace Velthornix.Game.Tests.Shell;

public class CorousyncWaitTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_zero_or_less_calls_back_inside_the_call(float delay)
    {
        using var flow = new FlowHost();
        int calls = 0;

        var handle = Corousync.Wait(delay, () => calls++);

        Assert.Equal(1, calls);
        Assert.True(handle.IsDone);
        flow.Frames(5);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.1f)]
    [InlineData(1f / 60f)]
    public void Calls_back_in_the_first_frame_at_which_the_delay_has_passed(float frame)
    {
        using var flow = new FlowHost();
        flow.Frames(3, frame);
        float start = Time.time;
        var fired = new List<int>();

        Corousync.Wait(1.5f, () => fired.Add(Time.frameCount));

        // The due frame is found from the clock instead of from 1.5 divided by the frame length,
        // because steps such as 0.1 accumulate rounding errors.
        int firstDue = -1;
        // At the shortest step 200 frames are about 3.3 seconds, so the limit cannot be reached
        // before the delay is due.
        for (int i = 0; i < 200 && firstDue < 0; i++)
        {
            flow.Step(frame);
            if (Time.time >= start + 1.5f)
            {
                firstDue = Time.frameCount;
            }
            else
            {
                Assert.Empty(fired);
            }
        }
        Assert.Equal(new[] { firstDue }, fired);
        flow.Frames(10, frame);
        Assert.Single(fired);
    }

    [Fact]
    public void A_stopped_game_clock_holds_the_wait()
    {
        using var flow = new FlowHost();
        flow.Step();
        int calls = 0;
        Corousync.Wait(1.5f, () => calls++);

        Time.timeScale = 0f;
        flow.Frames(200);
        Assert.Equal(0, calls);

        Time.timeScale = 1f;
        // Eleven frames give 1.375 seconds, just short of 1.5; the twelfth reaches it exactly. The
        // 200 frames at scale zero add nothing.
        flow.Frames(11);
        Assert.Equal(0, calls);
        flow.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_timer_handler_sees_every_frame_then_the_full_delay_just_before_the_callback()
    {
        using var flow = new FlowHost();
        flow.Step();
        var log = new List<string>();

        // The first report, 0, comes inside this call and the eighth frame logs 1 before "done".
        // Two further frames prove that reporting has stopped. Invariant formatting keeps a
        // decimal comma out of the comparison.
        Corousync.Wait(1f, null, t => log.Add($"{Time.frameCount}:{t.ToString(CultureInfo.InvariantCulture)}"), () => log.Add($"{Time.frameCount}:done"));

        int f = Time.frameCount;
        flow.Frames(10);
        Assert.Equal(
            new[] { $"{f}:0", $"{f + 1}:0.125", $"{f + 2}:0.25", $"{f + 3}:0.375", $"{f + 4}:0.5", $"{f + 5}:0.625",
                $"{f + 6}:0.75", $"{f + 7}:0.875", $"{f + 8}:1", $"{f + 8}:done" },
            log);
    }

    [Fact]
    public void A_process_run_on_its_own_object_stops_with_that_object()
    {
        using var flow = new FlowHost();
        var owner = new Velthornix.Engine.Core.GameObject("owner").AddComponent<Owner>();
        int calls = 0;
        // The enumerator runs on owner and not on the shared instance, so destroying owner after
        // one frame ends the wait before its half second is up.
        owner.StartCoroutine(Corousync.WaitProcess(0.5f, null, () => calls++));

        flow.Step();
        Velthornix.Engine.Core.EngineObject.Destroy(owner.gameObject);
        flow.Frames(10);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_stopped_wait_never_calls_back()
    {
        using var flow = new FlowHost();
        int calls = 0;
        var handle = Corousync.Wait(0.5f, () => calls++);

        flow.Step();
        Corousync.StopCorousync(handle);
        flow.Frames(10);

        Assert.Equal(0, calls);
    }

    private sealed class Owner : Velthornix.Engine.Core.Behaviour
    {
    }
}
