using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Hosting;

public sealed partial class EngineWorld
{
    /// <summary>At most this many fixed steps run in one frame; the rest of the accumulated time is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly List<IEngineSystem> _systems = new();
    private double _lastClock;
    private double _fixedAccumulator;
    private int _framesSinceBehindWarning = int.MaxValue;
    private static readonly Logger s_loopLog = Log.For("FrameLoop");

    /// <summary>
    /// Counts the next frame's time from now instead of from the world's creation or its last frame. A host that
    /// spends a while setting up between the two (a content build, opening a window) calls it just before its first
    /// frame, so that frame starts the game clock at one frame's time instead of catching up with the set-up in
    /// fixed steps and dropping what is over the cap.
    /// </summary>
    public void RestartFrameClock() => _lastClock = Clock.Now;

    /// <summary>Adds a system; systems run in the order they were added, at each phase.</summary>
    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Whether the application is paused (sent to behaviours as <c>OnApplicationPause</c>).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Set when the application asked to quit; hosts stop their loop.</summary>
    public bool QuitRequested { get; internal set; }

    private bool _quitNotified;

    /// <summary>
    /// Runs one frame: input and the main-thread queue, fixed steps, start and update, routines, animation,
    /// late update, drawing, end-of-frame routines, destroys and a pending scene switch.
    /// </summary>
    public void RunFrame()
    {
        MakeCurrent();
        _ownerThreadId = Environment.CurrentManagedThreadId;
        _inFrame = true;
        try
        {
            AdvanceTime();

            // 1. Input and work posted from other threads.
            MainThread.Drain();
            RunSystems(FramePhase.Input);

            // 2. Fixed steps.
            RunFixedSteps();

            // 3. Start, then update.
            RunStarts();
            var updaters = _updaters;
            for (int i = 0, n = updaters.Count; i < n; i++)
            {
                var b = updaters[i];
                PrefetchAhead(updaters, i, n);
                if (b.Started && b.isActiveAndEnabled)
                {
                    CallUpdate(b);
                }
            }

            // 4. Routines.
            Routines.ResumeFrame();

            // 5. Animation, tweens, particles.
            RunSystems(FramePhase.Animation);

            // 6. Late update.
            var late = _lateUpdaters;
            for (int i = 0, n = late.Count; i < n; i++)
            {
                var b = late[i];
                PrefetchAhead(late, i, n);
                if (b.Started && b.isActiveAndEnabled)
                {
                    CallLateUpdate(b);
                }
            }

            // 7. Drawing.
            RunSystems(FramePhase.Render);

            // 8. End of frame.
            RunSystems(FramePhase.EndOfFrame);
            Routines.ResumeEndOfFrame();
            ProcessDestroys();
            SceneManager.ProcessPending();
        }
        finally
        {
            _inFrame = false;
        }
    }

    private void AdvanceTime()
    {
        double now = Clock.Now;
        float raw = (float)(now - _lastClock);
        _lastClock = now;
        float unscaled = Math.Clamp(raw, 0f, Time.maximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        float scaled = unscaled * Time.timeScale;
        Time.frameDeltaTime = scaled;
        Time.time += scaled;
        _fixedAccumulator += scaled;
    }

    private void RunFixedSteps()
    {
        float step = Time.fixedDeltaTime;
        if (step <= 0f)
        {
            return;
        }
        int steps = 0;
        // A small epsilon keeps 0.02 s of accumulated float time from falling just short of a step.
        while (_fixedAccumulator + 1e-6 >= step)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                if (_framesSinceBehindWarning > 300)
                {
                    s_loopLog.Warning($"Can't keep up: dropping {_fixedAccumulator:0.000} s of fixed steps.");
                    _framesSinceBehindWarning = 0;
                }
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= step;
            steps++;
            Time.fixedTime += step;
            Time.inFixedTimeStep = true;
            try
            {
                var fixedList = _fixedUpdaters;
                for (int i = 0, n = fixedList.Count; i < n; i++)
                {
                    var b = fixedList[i];
                    if (b.Started && b.isActiveAndEnabled)
                    {
                        CallFixedUpdate(b);
                    }
                }
                RunSystems(FramePhase.PhysicsStep);
                RunSystems(FramePhase.PhysicsCallbacks);
                // Fixed-step waits end after the physics step and its callbacks, so a routine sees the step's result.
                Routines.ResumeFixed();
            }
            finally
            {
                Time.inFixedTimeStep = false;
            }
        }
        if (_framesSinceBehindWarning < int.MaxValue)
        {
            _framesSinceBehindWarning++;
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // A behaviour that is not active and enabled now is dropped: enabling it queues it again.
        var batch = _startBatch;
        batch.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (int i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            if (b.IsDestroyed || b.Started || !b.isActiveAndEnabled)
            {
                continue;
            }
            b.Started = true;
            Invoke(b, static x => x.Start(), "Start");
        }
        batch.Clear();
    }

    private readonly List<Behaviour> _startBatch = new();

    private void RunSystems(FramePhase phase)
    {
        var systems = _systems;
        for (int i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].Run(this, phase);
            }
            catch (Exception ex)
            {
                s_loopLog.Error($"{systems[i].GetType().Name} failed in {phase}: {ex}");
            }
        }
    }

    // How many behaviours ahead of the one being called the loop asks for a behaviour's memory, and for its
    // transform's (read from the behaviour, so later, once the behaviour's own memory has come).
    private const int BehaviourLookAhead = 8;
    private const int TransformLookAhead = 4;

    // How many cache lines of each are asked for, from the object's start (3 or 6): a charge's fields that its update and
    // late update read reach past its fifth line, and a transform's place and rotation past its second.
    private const int BehaviourLines = 6;
    private const int TransformLines = 3;

    /// <summary>
    /// Asks the processor for the memory of the behaviour <see cref="BehaviourLookAhead"/> places on in
    /// <paramref name="list"/> and of the transform of the one <see cref="TransformLookAhead"/> on. A battle calls
    /// a thousand charges whose objects lie apart in memory, and each call otherwise starts by waiting on its
    /// behaviour's and its transform's memory. Hints only: nothing is read through them, so an address the
    /// collector has since moved costs a useless fetch and no more.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchAhead(List<Behaviour> list, int i, int n)
    {
        if (!Sse.IsSupported)
        {
            return;
        }
        if (i + BehaviourLookAhead < n)
        {
            PrefetchObject(list[i + BehaviourLookAhead], BehaviourLines);
        }
        if (i + TransformLookAhead < n && list[i + TransformLookAhead].attachedTransform is { } t)
        {
            PrefetchObject(t, TransformLines);
        }
    }

    // The first cache lines of an object. Its address is taken as a number, not through a field of it: reading a
    // field (or the null check a field's address costs) would wait on the very memory asked for.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchObject(object o, int lines)
    {
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128);
        if (lines > 3)
        {
            Sse.Prefetch0(p + 192);
            Sse.Prefetch0(p + 256);
            Sse.Prefetch0(p + 320);
        }
    }

    // Direct calls (no delegate) keep the per-frame path free of allocations.
    private static void CallUpdate(Behaviour b)
    {
        try
        {
            b.Update();
        }
        catch (Exception ex)
        {
            ReportCallback(b, "Update", ex);
        }
    }

    private static void CallLateUpdate(Behaviour b)
    {
        try
        {
            b.LateUpdate();
        }
        catch (Exception ex)
        {
            ReportCallback(b, "LateUpdate", ex);
        }
    }

    private static void CallFixedUpdate(Behaviour b)
    {
        try
        {
            b.FixedUpdate();
        }
        catch (Exception ex)
        {
            ReportCallback(b, "FixedUpdate", ex);
        }
    }

    private static void ReportCallback(Behaviour b, string what, Exception ex)
        => s_log.Error($"{what} of {b.GetType().Name} on '{b.name}' failed: {ex}");

    /// <summary>Tells every active behaviour that the application paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        foreach (var b in _behaviours.ToArray())
        {
            if (b.isActiveAndEnabled)
            {
                try
                {
                    b.OnApplicationPause(paused);
                }
                catch (Exception ex)
                {
                    ReportCallback(b, "OnApplicationPause", ex);
                }
            }
        }
    }

    /// <summary>
    /// Tells every active behaviour that the application quits. Only the first call does: a host that notifies and
    /// then disposes the world (which notifies too) sends <c>OnApplicationQuit</c> once.
    /// </summary>
    public void NotifyQuit()
    {
        if (_quitNotified)
        {
            return;
        }
        _quitNotified = true;
        foreach (var b in _behaviours.ToArray())
        {
            if (b.isActiveAndEnabled)
            {
                Invoke(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
            }
        }
    }
}
