/*
 * Checks when an UpdateableSystem calls OnUpdate: after which waits, in which phase of the frame,
 * and how enabling, disabling, deactivating and forcing change that. A FlowHost advances game
 * time, Probe.Create puts a configured Probe into its world, and the Probe logs the time and the
 * host's current phase at each update. The tests compare that log with the expected times, either
 * as raw entries or as the text made by Updates. The host must exist and have reached the wanted
 * time before the Probe is created, because the first wait depends on the game time at enabling.
 */
using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell.Fundamentals;
using static Velthornix.Game.Shell.Fundamentals.UpdateableSystem;

namespace Velthornix.Game.Tests.Shell;

public class UpdateableSystemTests
{
    // Updates as "seconds after enabling@phase", over the first two seconds after enabling at game time 1.
    public static TheoryData<CallPoint, float, string[]> Cadences => new()
    {
        { CallPoint.endOfFrame, 0.5f, ["0.5@EndOfFrame", "1@EndOfFrame", "1.5@EndOfFrame", "2@EndOfFrame"] },
        { CallPoint.update, 0.5f, ["0.5@Routines", "1@Routines", "1.5@Routines", "2@Routines"] },
        // The interval ends in the routine phase; the update waits for the fixed step of the next frame.
        { CallPoint.fixedUpdate, 0.5f, ["0.625@FixedStep", "1.25@FixedStep", "1.875@FixedStep"] },
        { CallPoint.update, 0f, ["0.125@Routines", "0.25@Routines", "0.375@Routines", "0.5@Routines"] },
        { CallPoint.endOfFrame, 0f, ["0.125@EndOfFrame", "0.25@EndOfFrame", "0.375@EndOfFrame", "0.5@EndOfFrame"] },
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public void Updates_follow_the_interval_and_call_point(CallPoint callPoint, float interval, string[] expected)
    {
        using var flow = new FlowHost();
        // By 1 second more than a whole interval has passed since start-up, so no rest of an
        // interval delays the first update.
        flow.RunUntilTime(1f);
        var system = Probe.Create(flow, interval, callPoint);

        // A zero interval updates in each 0.125 second frame, so half a second already gives the
        // four expected entries, while an interval of 0.5 needs two seconds for its entries.
        flow.RunUntilTime(1f + (interval == 0f ? 0.5f : 2f));

        Assert.Equal(expected, system.Updates(since: 1f));
        Assert.True(system.isRunning);
    }

    [Fact]
    public void An_interval_changed_while_running_sets_the_waits_after_the_current_one()
    {
        using var flow = new FlowHost();
        flow.RunUntilTime(1f);
        var system = Probe.Create(flow, 0.5f, CallPoint.update);
        flow.RunUntilTime(2.1f);
        // The wait begun at game time 2 still ends at 2.5. The short waits then end at 2.75, 3 and
        // 3.25, the last of them begun before the change at 3.1, and the next full wait ends at
        // 3.75, which is 2.75 after enabling.
        system.updateInterval = 0.25f;
        flow.RunUntilTime(3.1f);
        system.updateInterval = 0.5f;
        flow.RunUntilTime(4.1f);

        // The wait running when the interval changes keeps its length; the next ones take the new interval.
        Assert.Equal(["0.5@Routines", "1@Routines", "1.5@Routines", "1.75@Routines", "2@Routines", "2.25@Routines", "2.75@Routines"],
            system.Updates(since: 1f));
    }

    [Fact]
    public void Fixed_step_updates_with_no_interval_come_once_per_fixed_step()
    {
        using var flow = new FlowHost();
        // Fixed updates begin once the counter has started, in the frame after it was added.
        var steps = new GameObject("steps").AddComponent<FixedStepCounter>();
        flow.RunUntilTime(1f);
        // Taken just before the probe is created, so the difference covers the same steps as the
        // probe's log.
        int before = steps.Count;
        var system = Probe.Create(flow, 0f, CallPoint.fixedUpdate);

        flow.Frames(10);

        // More steps than frames means that some frame held several fixed steps. Without this the
        // equality below could not tell one update per step from one update per frame.
        Assert.True(steps.Count - before > 10);
        Assert.Equal(steps.Count - before, system.Log.Count);
        Assert.All(system.Log, u => Assert.Equal(Phase.FixedStep, u.Phase));
    }

    [Fact]
    public void Disabling_stops_updates_at_once_and_enabling_again_runs_one_routine()
    {
        using var flow = new FlowHost();
        flow.RunUntilTime(1f);
        var system = Probe.Create(flow, 0.5f, CallPoint.endOfFrame);
        flow.RunUntilTime(2f);
        Assert.Equal(2, system.Log.Count);
        // A baseline and not a fixed number, so that other routines of the world do not disturb
        // the comparison.
        int routinesWhileRunning = flow.World.Routines.RunningCount;

        system.enabled = false;
        Assert.False(system.isRunning);
        Assert.Equal(routinesWhileRunning - 1, flow.World.Routines.RunningCount);
        flow.RunUntilTime(4f);
        Assert.Equal(2, system.Log.Count);
        // The stop time is the game time at disabling; a later enabling measures the rest of its
        // interval from it.
        Assert.Equal(2f, system.stopTime);

        system.enabled = true;
        // The repeated assignment must not start a second routine; one would raise the running
        // count and double the log entries below.
        system.enabled = true;
        Assert.True(system.isRunning);
        Assert.Equal(routinesWhileRunning, flow.World.Routines.RunningCount);
        flow.RunUntilTime(6f);
        // The range drops the two entries logged before the stop. Two seconds off is longer than
        // the interval, so the first new update comes one full interval after 4.
        Assert.Equal(["4.5@EndOfFrame", "5@EndOfFrame", "5.5@EndOfFrame", "6@EndOfFrame"], system.Updates(since: 0f)[2..]);
    }

    // The first wait is shortened by the time elapsed since the last stop (since start-up before any stop).
    [Theory]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 0.5f)]
    public void Enabling_again_within_an_interval_first_waits_out_its_rest(float disabledFor, float firstUpdateAfter)
    {
        using var flow = new FlowHost();
        flow.RunUntilTime(1f);
        var system = Probe.Create(flow, 0.5f, CallPoint.update);
        // Disabled in the moment of its creation, the probe has a stop time of 1 and an empty log,
        // so Log[0] is the first update after the second enabling.
        system.enabled = false;

        flow.RunUntilTime(1f + disabledFor);
        system.enabled = true;
        // The extra 0.25 seconds carries the run past the expected update, so it is in the log
        // when it is read.
        flow.RunUntilTime(1f + disabledFor + firstUpdateAfter + 0.25f);

        Assert.Equal(disabledFor, system.relativeStartTime);
        // The rest of the interval is waited out first and a full interval follows. After 0.25
        // seconds off, 0.25 remains and 0.5 is added, so the update comes 0.75 after enabling, at
        // time 2. After 0.5 or 3 seconds nothing remains and the full 0.5 is waited alone.
        Assert.Equal(1f + disabledFor + firstUpdateAfter, system.Log[0].Time);
    }

    [Fact]
    public void At_start_up_the_first_wait_counts_from_time_zero()
    {
        using var flow = new FlowHost();
        flow.RunUntilTime(0.25f);

        var system = Probe.Create(flow, 0.5f, CallPoint.update);
        flow.RunUntilTime(1.5f);

        // Enabled at 0.25, half of the 0.5 interval counted from zero is left: 0.25 + 0.25 + 0.5 =
        // 1.
        Assert.Equal(1f, system.Log[0].Time);
    }

    [Fact]
    public void ForceUpdate_runs_at_once_enabled_or_not_and_starts_nothing()
    {
        using var flow = new FlowHost();
        flow.Step();
        // Ten seconds is far longer than the few frames run here, so the log entries can come from
        // ForceUpdate alone.
        var system = Probe.Create(flow, 10f, CallPoint.update);

        system.ForceUpdate();
        Assert.Single(system.Log);

        system.enabled = false;
        system.ForceUpdate();
        Assert.Equal(2, system.Log.Count);
        Assert.False(system.isRunning);
        flow.Frames(5);
        Assert.Equal(2, system.Log.Count);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_updates()
    {
        using var flow = new FlowHost();
        var system = Probe.Create(flow, 0f, CallPoint.update);
        flow.Frames(3);
        // With a zero interval an update would be logged in each frame, so an unchanged count
        // after five more frames shows that the routine has stopped.
        int before = system.Log.Count;

        system.gameObject.SetActive(false);
        flow.Frames(5);

        Assert.False(system.isRunning);
        Assert.Equal(before, system.Log.Count);
    }

    private sealed class Probe : UpdateableSystem
    {
        /// <summary>
        /// Set by Create before the object is activated. OnUpdate reads it without a null check, so
        /// a Probe has to be made through Create.
        /// </summary>
        private FlowHost? _flow;

        public List<(float Time, Phase Phase)> Log { get; } = new();

        /// <summary>Builds the component switched off, configures it, then switches it on.</summary>
        public static Probe Create(FlowHost flow, float interval, CallPoint callPoint)
        {
            var go = new GameObject("probe");
            // The object is inactive before the component is added; otherwise the probe would be
            // enabled, and could start its routine, before it had its interval and call point.
            go.SetActive(false);
            var probe = go.AddComponent<Probe>();
            probe._flow = flow;
            probe.updateInterval = interval;
            probe.callPoint = callPoint;
            go.SetActive(true);
            return probe;
        }

        /// <summary>
        /// Formats times relative to since, for example 1.5 with since 1 as "0.5@Routines". The
        /// invariant culture keeps the decimal point the same on machines with other regional
        /// settings.
        /// </summary>
        public string[] Updates(float since) => Log
            .Select(u => $"{(u.Time - since).ToString(CultureInfo.InvariantCulture)}@{u.Phase}")
            .ToArray();

        protected override void OnUpdate() => Log.Add((Time.time, _flow!.CurrentPhase));
    }

    /// <summary>
    /// Counts the engine's fixed steps independently of UpdateableSystem, as the measure for
    /// updates made at the fixedUpdate call point.
    /// </summary>
    private sealed class FixedStepCounter : Behaviour
    {
        public int Count { get; private set; }

        protected override void FixedUpdate() => Count++;
    }
}
