using System.Collections;
using System.Runtime.ExceptionServices;
using Velthornix.Engine.Core;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Shell;

/// <summary>
/// Composes callback-style work: waits, parallel steps (<see cref="WaitForComplete(Action, Action{Action}[])"/>),
/// steps in sequence (<see cref="Waterfall(Action{Action}[])"/>), routines under an exception handler, and named
/// stopwatches on real time. Every routine started here runs on one persistent object named "Corousync" that
/// survives scene loads, so callbacks may arrive after the object that asked for them is gone; such an owner
/// stops its handle with <see cref="StopCorousync"/>.
/// </summary>
/// <remarks>
/// A step is a function that receives a completion callback <c>next</c> and calls it, once, when its work is
/// finished: before it returns or later from another callback. Main thread only, inside the frame loop.
/// </remarks>
public sealed partial class Corousync : SingletonBehaviour<Corousync>
{
    // The short overloads' handler: the exception goes on unchanged, stack included, to the routine scheduler,
    // which reports it and ends the routine.
    internal static readonly Action<Exception> Rethrow = static e => ExceptionDispatchInfo.Capture(e).Throw();

    /// <summary>
    /// The persistent instance of the current world, created (on an object named "Corousync", kept across scene
    /// loads) when there is none or the stored one has been destroyed.
    /// </summary>
    public static Corousync Instance
    {
        get
        {
            if (Registered is { } instance)
            {
                return instance;
            }
            var go = new GameObject(nameof(Corousync));
            instance = go.AddComponent<Corousync>();
            DontDestroyOnLoad(go);
            Registration.Set(instance);
            return instance;
        }
    }

    /// <summary>
    /// Starts <paramref name="routine"/> on the persistent instance inside a <see cref="CorousyncExceptionCatcher"/>;
    /// its first step runs before this returns.
    /// </summary>
    /// <param name="routine">The routine to run.</param>
    /// <param name="exceptionHandler">
    /// Receives an exception thrown while the routine resumes, which then ends; when absent the exception goes to
    /// the engine's routine scheduler, which reports it and ends the routine.
    /// </param>
    public static Coroutine StartCorousync(IEnumerator routine, Action<Exception>? exceptionHandler)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Instance.StartCoroutine(new CorousyncExceptionCatcher(routine, exceptionHandler));
    }

    /// <summary>
    /// Stops a routine started through this class. Steps already started keep their own work running; their
    /// later <c>next</c> calls have no effect.
    /// </summary>
    public static void StopCorousync(Coroutine? handle)
    {
        if (handle is null)
        {
            return;
        }
        Instance.StopCoroutine(handle);
    }

    /// <summary>Calls <paramref name="callback"/> once <paramref name="delay"/> seconds of game time have passed.</summary>
    /// <remarks>A delay of 0 or less calls back before this returns; a time scale of 0 holds the wait.</remarks>
    public static Coroutine Wait(float delay, Action? callback)
        => StartCorousync(WaitProcess(delay, null, callback), Rethrow);

    /// <summary>As <see cref="Wait(float, Action)"/>, with an exception handler.</summary>
    public static Coroutine Wait(float delay, Action<Exception>? exceptionHandler, Action? callback)
        => StartCorousync(WaitProcess(delay, null, callback), exceptionHandler);

    /// <summary>
    /// As <see cref="Wait(float, Action)"/>, with an exception handler and a timer handler that receives the elapsed
    /// seconds every frame and once more, with at least <paramref name="delay"/>, just before the callback.
    /// </summary>
    public static Coroutine Wait(float delay, Action<Exception>? exceptionHandler, Action<float>? timerHandler, Action? callback)
        => StartCorousync(WaitProcess(delay, timerHandler, callback), exceptionHandler);

    /// <summary>
    /// The waiting routine, not started: run it on your own behaviour so that it stops when that object goes.
    /// </summary>
    /// <param name="delay">Seconds of game time, counted from the routine's first step.</param>
    /// <param name="timerHandler">Receives the elapsed seconds at every step; may be absent.</param>
    /// <param name="callback">Called once the delay has passed; may be absent.</param>
    public static IEnumerator WaitProcess(float delay, Action<float>? timerHandler, Action? callback)
    {
        float start = Time.time;
        while (true)
        {
            float now = Time.time;
            if (now < start + delay)
            {
                timerHandler?.Invoke(now - start);
                yield return null;
                continue;
            }
            timerHandler?.Invoke(now - start);
            callback?.Invoke();
            yield break;
        }
    }

    /// <summary>
    /// Starts every step at once and calls <paramref name="callback"/> when all of them have called <c>next</c>:
    /// before this returns when all complete synchronously, else in the first frame that finds them done.
    /// </summary>
    /// <remarks>An empty list calls back at once; an absent list never calls back.</remarks>
    public static Coroutine WaitForComplete(Action? callback, params Action<Action>[]? steps)
        => StartCorousync(WaitForCompleteProcess(callback, steps), Rethrow);

    /// <summary>As <see cref="WaitForComplete(Action, Action{Action}[])"/>, with an exception handler.</summary>
    public static Coroutine WaitForComplete(Action? callback, Action<Exception>? exceptionHandler, params Action<Action>[]? steps)
        => StartCorousync(WaitForCompleteProcess(callback, steps), exceptionHandler);

    /// <summary>The routine of <see cref="WaitForComplete(Action, Action{Action}[])"/>, not started.</summary>
    /// <remarks>
    /// All steps share one <c>next</c> that counts down, so a step that calls it twice counts twice, and a step
    /// that never calls it withholds the callback for ever.
    /// </remarks>
    public static IEnumerator WaitForCompleteProcess(Action? callback, params Action<Action>[]? steps)
    {
        if (steps is null)
        {
            yield break;
        }
        int remaining = steps.Length;
        Action next = () => remaining--;
        foreach (var step in steps)
        {
            step(next);
        }
        while (remaining > 0)
        {
            yield return null;
        }
        callback?.Invoke();
    }

    /// <summary>
    /// Runs the steps one after another, each started when the previous one has called its <c>next</c> (in the same
    /// frame when that happened synchronously). There is no final callback: the last step is the continuation.
    /// </summary>
    public static Coroutine Waterfall(params Action<Action>[]? steps)
        => StartCorousync(WaterfallProcess(steps), Rethrow);

    /// <summary>As <see cref="Waterfall(Action{Action}[])"/>, with an exception handler.</summary>
    public static Coroutine Waterfall(Action<Exception>? exceptionHandler, params Action<Action>[]? steps)
        => StartCorousync(WaterfallProcess(steps), exceptionHandler);

    /// <summary>
    /// Runs the steps one after another without a routine: each step starts inside the previous one's <c>next</c>,
    /// at once and on the same stack, exactly as the callbacks would if written nested. Exceptions go to whoever
    /// called the failing step's <c>next</c>; a step that calls it twice starts the rest twice, and one that never
    /// calls it ends the chain.
    /// </summary>
    public static void Chain(params Action<Action>[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ChainFrom(steps, 0);
    }

    private static void ChainFrom(Action<Action>[] steps, int index)
    {
        if (index < steps.Length)
        {
            steps[index](() => ChainFrom(steps, index + 1));
        }
    }

    /// <summary>The routine of <see cref="Waterfall(Action{Action}[])"/>, not started.</summary>
    /// <remarks>
    /// Each step gets its own <c>next</c>: calling it late or twice touches no other step. A step that never calls
    /// it stalls the sequence, and later steps are never started.
    /// </remarks>
    public static IEnumerator WaterfallProcess(params Action<Action>[]? steps)
    {
        if (steps is null)
        {
            yield break;
        }
        foreach (var step in steps)
        {
            bool done = false;
            step(() => done = true);
            while (!done)
            {
                yield return null;
            }
        }
    }
}
