/*
 * Checks when routines start, resume and end on a headless host that is stepped by hand. Routines
 * write to a shared log, mostly as name, step and frame number, so the tests compare both the
 * order and the frame of each step. Starting a routine runs it up to its first yield; after that
 * it moves on only when the host steps. Host, runner and log are fresh for each test, because
 * xUnit creates a new instance of the class for every test case.
 */
using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;

namespace Velthornix.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Runner _runner;
    private readonly List<string> _log = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when this
    /// object is created.
    /// </summary>
    public RoutineTests() => _runner = new GameObject("runner").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An empty behaviour: routines need an owner whose object can be deactivated or destroyed, and
    /// nothing more.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// Logs step 0 before the first yield and step i + 1 after the i-th wait, so n yields give n +
    /// 1 entries and the routine ends in the frame of the last one.
    /// </summary>
    private IEnumerator Steps(string name, params object?[] yields)
    {
        _log.Add($"{name}:0@{Time.frameCount}");
        for (int i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            _log.Add($"{name}:{i + 1}@{Time.frameCount}");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        // The cast makes a one-element array holding null; a bare null would be passed as the
        // params array itself and fail at its Length.
        _runner.StartCoroutine(Steps("r", (object?)null));
        Assert.Equal(new[] { "r:0@0" }, _log);
        _host.Step();
        Assert.Equal(new[] { "r:0@0", "r:1@1" }, _log);
    }

    /// <summary>
    /// A wait ends in the first frame whose elapsed time reaches it: 0.25 s at 0.1 s a frame is
    /// 0.1, 0.2, 0.3, so frame 3. The text "null" stands for a null yield and is turned into one by
    /// the test.
    /// </summary>
    public static TheoryData<string, object, float, int> WaitCases => new()
    {
        // name, what is yielded, frame length, frame at which the routine resumes
        { "next frame", "null", 0.1f, 1 },
        { "seconds", new WaitForSeconds(0.25f), 0.1f, 3 },
        { "zero seconds still waits a frame", new WaitForSeconds(0f), 0.1f, 1 },
        { "realtime", new WaitForSecondsRealtime(0.25f), 0.1f, 3 },
        { "end of frame", WaitForEndOfFrame.Instance, 0.1f, 1 },
        { "fixed step", WaitForFixedUpdate.Instance, 0.1f, 1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_yield_kind_resumes_when_its_wait_is_over(string name, object yielded, float frame, int expectedFrame)
    {
        _ = name;
        var handle = _runner.StartCoroutine(Steps("r", yielded is "null" ? null : yielded));
        Assert.True(_host.StepUntil(() => handle.IsDone, 20, frame));
        Assert.Equal($"r:1@{expectedFrame}", _log[^1]);
    }

    [Fact]
    public void Seconds_never_resume_while_the_time_scale_is_zero_but_realtime_does()
    {
        Time.timeScale = 0f;
        var scaled = _runner.StartCoroutine(Steps("scaled", new WaitForSeconds(0.5f)));
        var real = _runner.StartCoroutine(Steps("real", new WaitForSecondsRealtime(0.5f)));
        // Three seconds of real time pass here but no scaled time, so only the realtime wait can
        // end. With the scale back at 1, six frames give 0.6 s, enough for the 0.5 s wait that had
        // not advanced.
        _host.StepFrames(30, 0.1f);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        Time.timeScale = 1f;
        _host.StepFrames(6, 0.1f);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void Until_while_nested_routines_and_operations()
    {
        bool flag = false;
        var op = new TestOperation();
        // Needs two frames, so it has already ended when the outer routine comes to wait on its
        // handle; waiting on a finished handle must not hang.
        var inner = _runner.StartCoroutine(Steps("inner", null, null));
        var outer = _runner.StartCoroutine(Outer());

        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            _log.Add("until");
            yield return new WaitWhile(() => flag);
            _log.Add("while");
            yield return inner;
            _log.Add("handle");
            yield return Steps("nested", (object?)null);
            _log.Add("nested done");
            yield return op;
            _log.Add("op");
        }

        _host.StepFrames(3);
        Assert.DoesNotContain("until", _log);
        // The flag changes between steps, so each condition is seen by the next step: true
        // releases the first wait, and the second then holds until it is false again.
        flag = true;
        _host.Step();
        Assert.Contains("until", _log);
        flag = false;
        _host.StepFrames(3);
        Assert.Contains("while", _log);
        Assert.Contains("handle", _log);
        // The nested enumerator's first step ran inline, in the same frame as the handle wait ended.
        int handleAt = _log.IndexOf("handle");
        Assert.StartsWith("nested:0", _log[handleAt + 1]);
        _host.StepFrames(2);
        Assert.Contains("nested done", _log);
        // The nested routine is over, so only the unfinished operation holds the outer one; one
        // step after it completes, the outer routine ends.
        Assert.False(outer.IsDone);
        op.Finish();
        _host.Step();
        Assert.True(outer.IsDone);
        Assert.Equal("op", _log[^1]);
    }

    /// <summary>
    /// Exposes completion so that the test picks the moment at which the operation ends.
    /// </summary>
    private sealed class TestOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    [Fact]
    public void Stopping_by_handle_deactivating_or_destroying_ends_routines()
    {
        var byHandle = _runner.StartCoroutine(Forever("h"));
        var byDeactivate = new GameObject("d").AddComponent<Runner>();
        var d = byDeactivate.StartCoroutine(Forever("d"));
        var byDestroy = new GameObject("x").AddComponent<Runner>();
        var x = byDestroy.StartCoroutine(Forever("x"));
        var byDisable = new GameObject("e").AddComponent<Runner>();
        var e = byDisable.StartCoroutine(Forever("e"));

        _runner.StopCoroutine(byHandle);
        byDeactivate.gameObject.SetActive(false);
        EngineObject.Destroy(byDestroy.gameObject);
        byDisable.enabled = false; // disabling the behaviour alone keeps its routines
        // Drops the entries that the start calls wrote, leaving only what runs after the four ways
        // of stopping.
        _log.Clear();
        _host.StepFrames(3);

        Assert.True(byHandle.IsDone);
        Assert.True(d.IsDone);
        Assert.True(x.IsDone);
        Assert.False(e.IsDone);
        // The destroy takes effect at the end of the frame, so that routine ran once more in it.
        Assert.Equal(new[] { "x", "e", "e", "e" }, _log);
    }

    [Fact]
    public void A_routine_that_deactivates_its_own_object_stops_at_once()
    {
        var r = new GameObject("self").AddComponent<Runner>();
        var h = r.StartCoroutine(SelfStop(r));
        // Deactivation does not cut off the running step, which goes on to its next yield; the
        // routine is never resumed from there, so "after" is not logged.
        _host.StepFrames(3);
        Assert.True(h.IsDone);
        Assert.Equal(new[] { "before" }, _log);
    }

    private IEnumerator SelfStop(Runner r)
    {
        yield return null;
        _log.Add("before");
        r.gameObject.SetActive(false);
        yield return null;
        _log.Add("after");
    }

    private IEnumerator Forever(string name)
    {
        while (true)
        {
            _log.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void An_exception_ends_only_its_own_routine()
    {
        var bad = _runner.StartCoroutine(Throws());
        var good = _runner.StartCoroutine(Steps("good", null, null, null));
        // The exception is thrown in the first of these frames and must neither leave the step
        // call nor keep the routine started after it from running to its end in frame 3.
        _host.StepFrames(4);
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
        Assert.Contains("good:3@3", _log);
        Assert.DoesNotContain("after throw", _log);
    }

    private IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("expected failure");
    }

    [Fact]
    public void Starting_on_an_inactive_object_does_nothing()
    {
        var r = new GameObject("off").AddComponent<Runner>();
        r.gameObject.SetActive(false);
        // The caller still gets a handle, one that is already done, and not even the first step
        // runs.
        var h = r.StartCoroutine(Steps("never", (object?)null));
        Assert.True(h.IsDone);
        Assert.Empty(_log);
    }

    public static TheoryData<string, bool> ReuseCases => new()
    {
        // how the earlier routine on the handle ended, and whether its handle is taken again
        { "ran out a frame before", true },
        { "stopped a frame before", true },
        { "stopped in this frame, still in the waiting list", false },
        { "still running", false },
        { "another behaviour's, ran out", false },
    };

    /// <summary>
    /// Restarts a routine while passing in an earlier handle, and checks that the object is reused
    /// only if its routine has ended, the scheduler has dropped it and it belongs to the same
    /// behaviour. Refusing it must not disturb the new routine, which gets another handle and
    /// behaves the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReuseCases))]
    public void A_restart_takes_the_earlier_handle_only_once_the_scheduler_has_let_go_of_it(string how, bool reused)
    {
        var other = new GameObject("other").AddComponent<Runner>();
        var owner = how.StartsWith("another", StringComparison.Ordinal) ? other : _runner;
        var earlier = owner.StartCoroutine(how == "still running" ? Forever("old") : Steps("old", null, null));
        if (how.StartsWith("stopped", StringComparison.Ordinal))
        {
            owner.StopCoroutine(earlier);
        }
        // Two yields end in the second frame, so three frames leave one in which the scheduler can
        // let go. Zero frames keep the stopped routine in the waiting list.
        _host.StepFrames(how == "stopped in this frame, still in the waiting list" ? 0 : 3);
        var before = _runner.StartCoroutine(Forever("before"));
        _log.Clear();

        var restarted = _runner.StartCoroutine(Steps("new", null, null), earlier);
        var after = _runner.StartCoroutine(Forever("after"));
        _host.StepFrames(3);

        Assert.Equal(reused, ReferenceEquals(earlier, restarted));
        // The restarted routine steps once a frame, in the order it was started, and ends as a new one would.
        string[] still = how == "still running" ? ["old"] : [];
        // The first two entries come from the start calls, as the log was cleared after "before"
        // had started. Each frame then runs in start order; "new" has two yields, so it is missing
        // from the third frame.
        string[] expected = ["new:0", "after", .. still, "before", "new:1", "after", .. still, "before", "new:2", "after", .. still, "before", "after"];
        Assert.Equal(expected, _log.Select(e => e.Split('@')[0]));
        Assert.True(restarted.IsDone);
        // A reused handle now stands for the restarted routine, which has also ended, so only the
        // endless one is still running.
        Assert.Equal(how == "still running", !earlier.IsDone);
        Assert.False(before.IsDone || after.IsDone);
    }
}
