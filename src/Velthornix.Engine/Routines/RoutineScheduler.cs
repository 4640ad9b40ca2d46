using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Timing;

namespace Velthornix.Engine.Routines;

/// <summary>
/// Runs the routines of one world. Routines waiting on frames, seconds, conditions, other routines and async
/// operations resume after the update phase; fixed-step waits after each physics step; end-of-frame waits
/// after drawing. An exception ends only the routine that threw it, and is logged with its stack.
/// </summary>
public sealed class RoutineScheduler
{
    private static readonly Logger s_log = Log.For("Routines");
    private readonly FrameTime _time;
    private List<Coroutine> _frame = new();
    private List<Coroutine> _frameScratch = new();
    private List<Coroutine> _fixed = new();
    private List<Coroutine> _fixedScratch = new();
    private List<Coroutine> _endOfFrame = new();
    private List<Coroutine> _endScratch = new();
    private readonly List<Coroutine> _stepping = new();
    private readonly Dictionary<Behaviour, int> _runningPerOwner = new(ReferenceEqualityComparer.Instance);

    internal RoutineScheduler(FrameTime time) => _time = time;

    /// <summary>Number of routines that have not ended.</summary>
    public int RunningCount { get; private set; }

    /// <summary>Starts a routine owned by <paramref name="owner"/>; its first step runs before this returns.</summary>
    public Coroutine Start(Behaviour? owner, IEnumerator routine) => Start(owner, routine, reuse: null);

    /// <summary>
    /// Starts a routine as <see cref="Start(Behaviour?, IEnumerator)"/> does, on <paramref name="reuse"/> when that is
    /// a finished handle of the same owner that no waiting list holds any more and that is not stepping, else on a new
    /// handle. For an owner that restarts one routine of its own often (a handle it never gives away, since whoever
    /// waits on it would see it running again): the routine runs and is ordered among the others exactly as on a new
    /// handle.
    /// </summary>
    public Coroutine Start(Behaviour? owner, IEnumerator routine, Coroutine? reuse)
    {
        Coroutine handle;
        if (reuse is not null && reuse.IsDone && !reuse.Queued && ReferenceEquals(reuse.Owner, owner) && !_stepping.Contains(reuse))
        {
            handle = reuse;
            handle.Reuse(routine);
        }
        else
        {
            handle = new Coroutine(owner, routine);
        }
        if (owner is not null && (!owner || !owner.gameObject.activeInHierarchy))
        {
            s_log.Error($"Routine couldn't be started because '{owner.name}' ({owner.GetType().Name}) is inactive or destroyed.");
            handle.IsDone = true;
            return handle;
        }
        RunningCount++;
        if (owner is not null)
        {
            _runningPerOwner[owner] = _runningPerOwner.GetValueOrDefault(owner) + 1;
        }
        Step(handle);
        return handle;
    }

    /// <summary>Stops a routine; its later steps never run.</summary>
    public void Stop(Coroutine routine)
    {
        if (routine.IsDone)
        {
            return;
        }
        Finish(routine);
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopAll(Behaviour owner)
    {
        if (!_runningPerOwner.ContainsKey(owner))
        {
            return;
        }
        // The scratch lists hold the routines of a pass in progress; the stepping stack those running right now.
        StopOwned(_frame, owner);
        StopOwned(_frameScratch, owner);
        StopOwned(_fixed, owner);
        StopOwned(_fixedScratch, owner);
        StopOwned(_endOfFrame, owner);
        StopOwned(_endScratch, owner);
        StopOwned(_stepping, owner);
        _runningPerOwner.Remove(owner);
    }

    private void StopOwned(List<Coroutine> list, Behaviour owner)
    {
        foreach (var r in list)
        {
            if (!r.IsDone && ReferenceEquals(r.Owner, owner))
            {
                Finish(r);
            }
        }
    }

    /// <summary>Resumes routines waiting on frames, time, conditions, routines and operations.</summary>
    internal void ResumeFrame() => Resume(ref _frame, ref _frameScratch);

    /// <summary>Resumes routines waiting for the fixed step.</summary>
    internal void ResumeFixed() => Resume(ref _fixed, ref _fixedScratch);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Resume(ref _endOfFrame, ref _endScratch);

    private void Resume(ref List<Coroutine> waiting, ref List<Coroutine> scratch)
    {
        if (waiting.Count == 0)
        {
            return;
        }
        // Swap so routines that start or re-wait during this pass land in the fresh list and wait for the next pass.
        var current = waiting;
        waiting = scratch;
        scratch = current;
        var target = waiting;
        for (int i = 0; i < current.Count; i++)
        {
            var r = current[i];
            r.Queued = false;
            if (r.IsDone)
            {
                continue;
            }
            if (IsReady(r))
            {
                Step(r);
            }
            else
            {
                target.Add(r);
                r.Queued = true;
            }
        }
        current.Clear();
    }

    private bool IsReady(Coroutine r)
    {
        switch (r.Wait)
        {
            case WaitKind.NextFrame:
                return _time.frameCount >= r.ResumeFrame;
            case WaitKind.EndOfFrame:
            case WaitKind.FixedUpdate:
                return true;
            case WaitKind.Seconds:
                return _time.frameCount >= r.ResumeFrame && _time.time >= r.WakeTime;
            case WaitKind.Realtime:
                return _time.frameCount >= r.ResumeFrame && _time.realtimeSinceStartup >= r.WakeTime;
            case WaitKind.Until:
                return _time.frameCount >= r.ResumeFrame && SafeTest(r, ((WaitUntil)r.WaitObject!).Condition, expected: true);
            case WaitKind.While:
                return _time.frameCount >= r.ResumeFrame && SafeTest(r, ((WaitWhile)r.WaitObject!).Condition, expected: false);
            case WaitKind.Custom:
                return _time.frameCount >= r.ResumeFrame && !((CustomYieldInstruction)r.WaitObject!).keepWaiting;
            case WaitKind.Routine:
                return _time.frameCount >= r.ResumeFrame && ((Coroutine)r.WaitObject!).IsDone;
            case WaitKind.Operation:
                return _time.frameCount >= r.ResumeFrame && ((AsyncOperation)r.WaitObject!).isDone;
            default:
                return true;
        }
    }

    private bool SafeTest(Coroutine r, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception ex)
        {
            Report(r, ex);
            Finish(r);
            return false;
        }
    }

    private void Step(Coroutine r)
    {
        _stepping.Add(r);
        try
        {
            StepCore(r);
        }
        finally
        {
            _stepping.RemoveAt(_stepping.Count - 1);
        }
    }

    private void StepCore(Coroutine r)
    {
        while (true)
        {
            bool moved;
            try
            {
                moved = r.Current.MoveNext();
            }
            catch (Exception ex)
            {
                Report(r, ex);
                Finish(r);
                return;
            }
            if (r.IsDone)
            {
                // Stopped from inside its own step.
                return;
            }
            if (!moved)
            {
                if (r.Pop())
                {
                    continue;
                }
                Finish(r);
                return;
            }
            if (Classify(r, r.Current.Current))
            {
                return;
            }
        }
    }

    /// <summary>Puts the routine in the right waiting list; false when it must step again at once (nested routine).</summary>
    private bool Classify(Coroutine r, object? yielded)
    {
        r.WaitObject = yielded;
        switch (yielded)
        {
            case WaitForEndOfFrame:
                r.Wait = WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                r.Queued = true;
                return true;
            case WaitForFixedUpdate:
                r.Wait = WaitKind.FixedUpdate;
                _fixed.Add(r);
                r.Queued = true;
                return true;
            case IEnumerator nested:
                r.Push(nested);
                return false;
            case WaitForSeconds s:
                r.WakeTime = _time.time + s.Seconds;
                break;
            case WaitForSecondsRealtime rt:
                r.WakeTime = _time.realtimeSinceStartup + rt.Seconds;
                break;
        }
        // Every other wait is tested once per frame after the update phase, from the next frame on; anything
        // unknown waits one frame.
        r.Wait = yielded switch
        {
            WaitForSeconds => WaitKind.Seconds,
            WaitForSecondsRealtime => WaitKind.Realtime,
            WaitUntil => WaitKind.Until,
            WaitWhile => WaitKind.While,
            CustomYieldInstruction => WaitKind.Custom,
            Coroutine => WaitKind.Routine,
            AsyncOperation => WaitKind.Operation,
            _ => WaitKind.NextFrame,
        };
        r.ResumeFrame = _time.frameCount + 1;
        _frame.Add(r);
        r.Queued = true;
        return true;
    }

    private void Finish(Coroutine r)
    {
        if (r.IsDone)
        {
            return;
        }
        r.IsDone = true;
        r.WaitObject = null;
        RunningCount--;
        if (r.Owner is { } owner && _runningPerOwner.TryGetValue(owner, out int n))
        {
            if (n <= 1)
            {
                _runningPerOwner.Remove(owner);
            }
            else
            {
                _runningPerOwner[owner] = n - 1;
            }
        }
    }

    private static void Report(Coroutine r, Exception ex)
    {
        var owner = r.Owner is { } o ? $"{o.GetType().Name} on '{o.name}'" : "a detached routine";
        s_log.Error($"Routine of {owner} failed: {ex}");
    }
}
