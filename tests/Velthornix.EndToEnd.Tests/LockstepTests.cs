using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Testing;

namespace Velthornix.EndToEnd.Tests;

/// <summary>The harness's stepper: named failures, one world per host, and waits that keep the clock near real time.</summary>
public sealed class LockstepTests
{
    /// <summary>Real time that moves a fixed amount each time it is read, so a wait's pacing can be followed exactly.</summary>
    private sealed class TickingTime(TimeSpan perRead) : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public double Seconds => (double)Interlocked.Read(ref _ticks) / TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Interlocked.Add(ref _ticks, perRead.Ticks);
    }

    private sealed class WorldProbe : Behaviour
    {
        public readonly List<EngineWorld> Seen = [];

        protected override void Update() => Seen.Add(EngineWorld.Current);
    }

    public static TheoryData<double, double, double, bool, bool> LeadCases => new()
    {
        // stepped so far (s), real time passed (s), step asked for (s), socket work waiting, allowed
        { 0, 0, 0.02, false, true },     // the first frames go at once
        { 0.25, 0, 0.02, false, false }, // then an idle clock waits for real time...
        { 0.25, 0, 0.02, true, true },   // ...unless socket work is waiting
        { 10, 0.5, 0.02, false, true },  // at most twenty times as fast as real time
        { 15, 0, 0.02, true, false },    // never more than the lead ahead, work or not
        { 15, 1, 0.02, true, true },
    };

    [Theory]
    [MemberData(nameof(LeadCases))]
    public void The_clock_may_run_ahead_of_real_time_only_by_the_lead_and_while_idle_only_at_the_speed(double stepped, double real, double step, bool work, bool allowed)
    {
        var at = new ClockLead(Lockstep.MaxLead, TimeSpan.FromMinutes(1), time: new OffsetTime(real));
        at.Step(stepped);
        Assert.Equal(allowed, at.MayStep(step, work));
    }

    /// <summary>Real time standing at a fixed number of seconds after the first read.</summary>
    private sealed class OffsetTime(double seconds) : TimeProvider
    {
        private bool _started;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp()
        {
            if (!_started)
            {
                _started = true;
                return 0;
            }
            return TimeSpan.FromSeconds(seconds).Ticks;
        }
    }

    public static TheoryData<double> AnswerTimes => new() { 0.5, 14, 40 };

    [Theory]
    [MemberData(nameof(AnswerTimes))]
    public void While_an_answer_is_on_its_way_the_clock_stays_within_the_lead_of_real_time(double answerAfter)
    {
        using var host = new HeadlessHost();
        var time = new TickingTime(TimeSpan.FromMilliseconds(1));
        var steps = new Lockstep(0.02f, host) { Time = time };

        steps.Eventually("the answer arrives", () => time.Seconds >= answerAfter, TimeSpan.FromMinutes(2));

        double clock = host.World.Time.realtimeSinceStartup;
        Assert.True(clock <= Math.Min(answerAfter * ClockLead.DefaultSpeed + ClockLead.Grace, answerAfter + Lockstep.MaxLead) + 0.1,
            $"the clock stood at {clock:0.##} s when the answer came after {answerAfter} s");
        // A 30 s time-out on the clock fires only when the answer takes longer than 30 s less the lead.
        Assert.Equal(answerAfter > 30 - Lockstep.MaxLead, clock > 30);
    }

    [Fact]
    public void Failures_name_the_step_and_the_frame()
    {
        using var host = new HeadlessHost();
        var steps = new Lockstep(host);

        var until = Assert.Throws<StepFailedException>(() => steps.Until("the door opens", () => false, 12, () => "still shut"));
        Assert.Equal("Step 'the door opens' failed at frame 12: still false after 12 frames; still shut", until.Message);

        var check = Assert.Throws<StepFailedException>(() => steps.Check("the light is on", () => false));
        Assert.Equal("Step 'the light is on' failed at frame 12: the check does not hold", check.Message);

        var step = Assert.Throws<StepFailedException>(() => steps.Step("press the button", () => throw new InvalidOperationException("no button")));
        Assert.Equal("Step 'press the button' failed at frame 12: no button", step.Message);
        Assert.IsType<InvalidOperationException>(step.InnerException);

        var time = new TickingTime(TimeSpan.FromSeconds(1));
        var eventually = Assert.Throws<StepFailedException>(() => new Lockstep(host) { Time = time }.Eventually("the answer arrives", () => false, TimeSpan.FromSeconds(3)));
        Assert.StartsWith("Step 'the answer arrives' failed at frame ", eventually.Message);
        Assert.Contains("still false after", eventually.Message);
    }

    [Fact]
    public void Each_host_runs_its_frames_in_its_own_world_and_the_callers_world_stays_current()
    {
        using var first = new HeadlessHost();
        var firstProbe = new GameObject("probe").AddComponent<WorldProbe>();
        using var second = new HeadlessHost();
        var secondProbe = new GameObject("probe").AddComponent<WorldProbe>();
        using var outer = new HeadlessHost();

        var steps = new Lockstep(first, second);
        steps.RunFrames(3);

        Assert.Equal(3, steps.Frames);
        Assert.Equal(3, firstProbe.Seen.Count);
        Assert.All(firstProbe.Seen, w => Assert.Same(first.World, w));
        Assert.All(secondProbe.Seen, w => Assert.Same(second.World, w));
        Assert.Same(outer.World, EngineWorld.Current);
    }
}
