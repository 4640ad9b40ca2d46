/*
 * Covers what happens when a step, callback or timer handler throws inside a Corousync routine.
 * Public compositions are started with a handler that collects exceptions, and the tests then
 * check that the routine has ended and that later work did not run. CorousyncExceptionCatcher,
 * which wraps an enumerator, is also driven directly through MoveNext, without a host, to observe
 * rethrowing and resetting.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Velthornix.Engine.Routines;
using Velthornix.Game.Shell;

namespace Velthornix.Game.Tests.Shell;

public class CorousyncExceptionTests
{
    /// <summary>A composition started with a handler, and whether its later work (next step, callback) ran.</summary>
    public delegate Coroutine Composition(Action<Exception> handler, Exception thrown, Action later);

    /// <summary>
    /// Here later stands for work that must not happen: a following step, a completion callback or
    /// both. The third row calls next before throwing, so its count is already full and the
    /// callback must still be suppressed. The timer row throws on its first report, long before its
    /// one second has passed.
    /// </summary>
    public static TheoryData<string, Composition> ThrowingCompositions => new()
    {
        { "waterfall step", (h, ex, later) => Corousync.Waterfall(h, _ => throw ex, next => { later(); next(); }) },
        { "parallel step", (h, ex, later) => Corousync.WaitForComplete(later, h, _ => throw ex, next => { later(); next(); }) },
        { "next of a parallel step", (h, ex, later) => Corousync.WaitForComplete(later, h, next => { next(); throw ex; }) },
        { "wait callback", (h, ex, later) => Corousync.Wait(0f, h, () => throw ex) },
        { "timer handler", (h, ex, later) => Corousync.Wait(1f, h, _ => throw ex, later) },
    };

    [Theory]
    [MemberData(nameof(ThrowingCompositions))]
    public void The_handler_receives_the_exception_and_nothing_after_it_runs(string what, Composition start)
    {
        using var flow = new FlowHost();
        var thrown = new InvalidOperationException(what);
        var received = new List<Exception>();
        int later = 0;

        var handle = start(received.Add, thrown, () => later++);
        // Twelve frames are 1.5 seconds, enough for the one-second wait to have called back had it
        // survived the exception.
        flow.Frames(12);

        Assert.Same(thrown, Assert.Single(received));
        Assert.Equal(0, later);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_step_that_throws_in_a_later_frame_is_caught_too()
    {
        using var flow = new FlowHost();
        var received = new List<Exception>();
        Action? aNext = null;
        bool cStarted = false;

        // The second step cannot start until aNext is called, so its exception is thrown during a
        // frame and not inside the Waterfall call.
        var handle = Corousync.Waterfall(received.Add, next => aNext = next, _ => throw new FormatException(), _ => cStarted = true);
        flow.Frames(2);
        Assert.Empty(received);

        aNext!();
        flow.Step();

        Assert.IsType<FormatException>(Assert.Single(received));
        Assert.False(cStarted);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Without_a_handler_the_exception_stays_inside_the_routine_and_ends_it()
    {
        using var flow = new FlowHost();
        bool bStarted = false;

        // The explicit Action parameter type makes the first lambda a step. An untyped one could
        // also be taken for the exception handler.
        var handle = Corousync.Waterfall((Action _) => throw new InvalidOperationException("step failed"), (Action _) => bStarted = true);
        flow.Frames(3);

        Assert.True(handle.IsDone);
        Assert.False(bStarted);
    }

    [Fact]
    public void Rethrowing_keeps_the_exception_and_the_frame_that_threw_it()
    {
        // A null handler and Corousync.Rethrow must act alike when the catcher is driven by hand:
        // the exception leaves MoveNext.
        foreach (var handler in new[] { null, Corousync.Rethrow })
        {
            var catcher = new Corousync.CorousyncExceptionCatcher(ThrowingRoutine(), handler);
            Assert.True(catcher.MoveNext());

            var ex = Assert.Throws<InvalidOperationException>(() => catcher.MoveNext());

            Assert.Equal("second step", ex.Message);
            // Throwing the caught object again with a plain throw would restart its stack trace
            // and lose the routine's name.
            Assert.Contains(nameof(ThrowingRoutine), ex.StackTrace);
        }
    }

    [Fact]
    public void The_catcher_shows_and_resets_the_wrapped_routine()
    {
        // An array enumerator is used because it supports Reset, whereas an iterator method's
        // enumerator throws NotSupportedException.
        var catcher = new Corousync.CorousyncExceptionCatcher(new object[] { "first", "second" }.GetEnumerator(), null);

        Assert.True(catcher.MoveNext());
        Assert.True(catcher.MoveNext());
        Assert.Equal("second", catcher.Current);
        catcher.Reset();
        Assert.True(catcher.MoveNext());
        Assert.Equal("first", catcher.Current);
    }

    /// <summary>
    /// The first MoveNext stops at the yield and the second throws. The name appears in the stack
    /// trace through the type the compiler generates for the iterator.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static IEnumerator ThrowingRoutine()
    {
        yield return null;
        throw new InvalidOperationException("second step");
    }
}
