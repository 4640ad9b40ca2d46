/*
 * Checks that CoroutineRunner, used through ICoroutineRunner, runs routines on its own component.
 * They can be stopped by handle and they end when the runner's object is destroyed.
 */
using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Core.Services;

namespace Velthornix.Game.Tests.Shell;

public class CoroutineRunnerTests
{
    [Fact]
    public void Routines_run_on_the_runner_and_stop_by_handle()
    {
        using var flow = new FlowHost();
        var runner = new GameObject("context").AddComponent<CoroutineRunner>();
        ICoroutineRunner service = runner;
        int ticks = 0;

        var handle = service.StartCoroutine(Ticks(() => ticks++));
        // The routine runs to its first yield inside StartCoroutine. Two frames then bring the
        // count to three, and the two frames after the stop add nothing.
        Assert.Equal(1, ticks);
        flow.Frames(2);
        service.StopCoroutine(handle);
        flow.Frames(2);

        Assert.Same(runner, handle.Owner);
        Assert.Equal(3, ticks);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Routines_end_with_the_runner_object()
    {
        using var flow = new FlowHost();
        var runner = new GameObject("context").AddComponent<CoroutineRunner>();
        int ticks = 0;
        var handle = ((ICoroutineRunner)runner).StartCoroutine(Ticks(() => ticks++));

        EngineObject.Destroy(runner.gameObject);
        flow.Frames(3);

        Assert.True(handle.IsDone);
        // One tick comes from the start and one from the frame in which the object is destroyed;
        // the remaining two frames add none.
        Assert.Equal(2, ticks);
    }

    private static IEnumerator Ticks(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
