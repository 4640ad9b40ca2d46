/*
 * Checks Corousync's named timers, which are started, read and stopped by a string key and measure
 * elapsed real time. Frames of 0.125 seconds make the expected readings easy to derive.
 */
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell;

namespace Velthornix.Game.Tests.Shell;

public class CorousyncTimerTests
{
    [Fact]
    public void Starting_a_running_timer_restarts_it()
    {
        using var flow = new FlowHost();
        Corousync.StartTimer("initialization");
        flow.Frames(8);
        Corousync.StartTimer("initialization");
        // Eight frames before the restart and four after it give 0.5 seconds; without the restart
        // the reading would be 1.5.
        flow.Frames(4);

        Assert.Equal(0.5f, Corousync.GetTimer("initialization"), 4);
        Assert.True(Corousync.Contains("initialization"));
    }

    [Fact]
    public void Timers_run_on_real_time_whatever_the_time_scale()
    {
        using var flow = new FlowHost();
        Corousync.StartTimer("hangar");
        Time.timeScale = 0f;
        // Eight frames still count as one second, although game time stands still at scale zero.
        flow.Frames(8);

        Assert.Equal(1f, Corousync.GetTimer("hangar"), 4);
    }

    [Fact]
    public void An_absent_or_stopped_timer_reads_zero_and_stopping_it_again_is_harmless()
    {
        using var flow = new FlowHost();
        Assert.Equal(0f, Corousync.GetTimer("never started"));
        Assert.False(Corousync.Contains("never started"));

        Corousync.StartTimer("gameSearching");
        flow.Frames(4);
        Corousync.StopTimer("gameSearching");
        Corousync.StopTimer("gameSearching");

        Assert.False(Corousync.Contains("gameSearching"));
        Assert.Equal(0f, Corousync.GetTimer("gameSearching"));
    }
}
